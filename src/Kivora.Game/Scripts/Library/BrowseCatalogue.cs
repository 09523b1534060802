using Kivora.Engine;

namespace Kivora.Game;

/// <summary>What the find and library screens share about the catalogue: loading its lists, choosing and playing a playlist, the tab bar.</summary>
public static class BrowseCatalogue
{
    public const string PlaylistsPath = "json/playlists";
    public const string SongListPath = "json/songslists";

    /// <summary>Reads the playlist index and the whole-catalogue song list into <see cref="GameData"/>.</summary>
    public static void Load()
    {
        GameData.playlists = Read<Playlists>(PlaylistsPath);
        GameData.songlists = Read<Songs>(SongListPath);
    }

    /// <summary>A catalogue file's records; a missing or broken file gives an empty list and a logged reason.</summary>
    public static List<T> Read<T>(string path) where T : class
    {
        try
        {
            var list = JsonHelper.FromJson<T>(Resources.LoadText(path));
            if (list != null) return list.Where(x => x != null).ToList();
            Log.Error(path + " has no \"songs\" list");
        }
        catch (Exception e) when (e is ResourceMissingException or JsonDataException)
        {
            Log.Error(path + " could not be read: " + e.Message);
        }
        return new List<T>();
    }

    /// <summary>Makes <paramref name="p"/> the current playlist (its id, title and answer kinds).</summary>
    public static void Choose(Playlists p)
    {
        GameData.playlistId = p.id;
        GameData.playlistTitle = p.title ?? "";
        GameData.selectNum = p.select;
    }

    /// <summary>
    /// The playlist button: stores the current playlist and opens home, or the online lobby when the lobby sent the
    /// player here to choose the match playlist.
    /// </summary>
    public static void PlayCurrent()
    {
        Prefs.SetInt("PlaylistId", GameData.playlistId);
        Prefs.SetString("PlaylistTitle", GameData.playlistTitle ?? "");
        Prefs.SetInt("SelectNum", GameData.selectNum);
        SceneLauncher.Load(GameData.isMatch ? "OnlineScene" : "HomeScene");
    }

    /// <summary>The browse screens' tab bar: 0 home, 1 find, 2 online, 3 library, 4 settings; other values do nothing.</summary>
    public static void MovePage(int num)
    {
        if (TabBar.PageScene(num) is { } scene) SceneLauncher.Load(scene);
    }
}
