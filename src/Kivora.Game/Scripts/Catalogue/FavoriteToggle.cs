using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The favourite star of one playlist (key "favorite") or one song (key "favoriteSongs"). Every screen with a star
/// uses this, so removal takes the first copy only, adding appends without a copy check, and an emptied list
/// deletes its key instead of storing an empty record.
/// </summary>
public sealed class FavoriteToggle
{
    public const string PlaylistKey = "favorite";
    public const string SongKey = "favoriteSongs";
    public const string OnSprite = "images/tab_favorites_on";
    public const string OffSprite = "images/tab_favorites_un";

    readonly string key;
    readonly int id;
    List<int> list;

    public bool isFavorite { get; private set; }
    public string Sprite => isFavorite ? OnSprite : OffSprite;
    /// <summary>The list as held by the toggle (the record read at the start, or after the last add).</summary>
    public IReadOnlyList<int> Ids => list;

    FavoriteToggle(string key, int id)
    {
        this.key = key;
        this.id = id;
        list = Read(key);
        isFavorite = list.Contains(id);
    }

    /// <summary>Reads the favourite playlists and decides whether <paramref name="playlistId"/> is one.</summary>
    public static FavoriteToggle ForPlaylist(int playlistId) => new(PlaylistKey, playlistId);

    /// <summary>Reads the favourite songs and decides whether <paramref name="songId"/> is one.</summary>
    public static FavoriteToggle ForSong(int songId) => new(SongKey, songId);

    /// <summary>The stored ids under <paramref name="key"/>; empty when the key is missing or unreadable.</summary>
    public static List<int> Read(string key)
    {
        if (!Prefs.HasKey(key)) return new List<int>();
        try
        {
            var ids = key == SongKey
                ? PrefsUtils.GetObject<FavoriteSongs>(key).favoriteSongs
                : PrefsUtils.GetObject<Favorite>(key).favoriteList;
            return ids ?? new List<int>();
        }
        catch (JsonDataException e)
        {
            Log.Error($"favourites under \"{key}\" are unreadable and were set aside: {e.Message}");
            // Keep the damaged text so nothing is lost, and start an empty list in its place.
            Prefs.SetString(key + "_damaged", Prefs.GetString(key));
            Prefs.DeleteKey(key);
            return new List<int>();
        }
    }

    /// <summary>The star was pressed: flips the favourite and stores the list.</summary>
    /// <returns>the new <see cref="isFavorite"/></returns>
    public bool Toggle()
    {
        if (isFavorite)
        {
            list.Remove(id);
            isFavorite = false;
        }
        else
        {
            list = Read(key);
            list.Add(id);
            isFavorite = true;
        }
        if (list.Count > 0) Write();
        else Prefs.DeleteKey(key);
        return isFavorite;
    }

    void Write()
    {
        if (key == SongKey) PrefsUtils.SetObject(key, new FavoriteSongs { favoriteSongs = list });
        else PrefsUtils.SetObject(key, new Favorite { favoriteList = list });
    }
}
