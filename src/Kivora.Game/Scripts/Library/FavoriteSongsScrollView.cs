using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The favourite songs, in the order they were added (a song stored twice is listed twice).</summary>
public sealed class FavoriteSongsScrollView : BrowseList
{
    public FavoriteSongs favorite = new();
    /// <summary>The id being matched.</summary>
    public int str;

    protected override IEnumerator UpdateListView()
    {
        yield return null;
        favorite = new FavoriteSongs { favoriteSongs = FavoriteToggle.Read(FavoriteToggle.SongKey) };
        var items = new List<Songs>();
        foreach (int id in favorite.favoriteSongs)
        {
            str = id;
            foreach (var s in GameData.songlists ?? new List<Songs>())
                if (s.id == id) items.Add(s);
        }
        Add(items, "FavoriteSong", SongRow, s => Preview(Scenes.FindComponent<LibraryDirector>(), s));
    }
}
