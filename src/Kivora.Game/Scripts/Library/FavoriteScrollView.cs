using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The favourite playlists, in the order they were added; one opens its songs on the library screen.</summary>
public sealed class FavoriteScrollView : BrowseList
{
    public Favorite favorite = new();
    /// <summary>The id being matched.</summary>
    public int str;

    protected override IEnumerator UpdateListView()
    {
        yield return null;
        favorite = new Favorite { favoriteList = FavoriteToggle.Read(FavoriteToggle.PlaylistKey) };
        var items = new List<Playlists>();
        foreach (int id in favorite.favoriteList)
        {
            str = id;
            foreach (var p in GameData.playlists ?? new List<Playlists>())
                if (p.id == id) items.Add(p);
        }
        Add(items, "Playlist", PlaylistRow, Tapped);
    }

    static void Tapped(Playlists p)
    {
        BrowseCatalogue.Choose(p);
        Scenes.FindComponent<LibraryDirector>()?.PlaylistSongs();
    }
}
