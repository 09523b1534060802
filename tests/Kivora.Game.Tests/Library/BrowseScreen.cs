/*
 * Sets up the find and library screens for tests and offers short ways to work them. The
 * constructor writes any given catalogue into the fixture's folder, opens a host on that folder,
 * sets the static settings and current playlist, serves the clips, registers the scenes and loads
 * the requested one. Tests then act through helpers such as Search, Category and Rows, which read
 * or drive nodes by name. One instance owns both the fixture and the host, so it has to be
 * disposed.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.Library;

/// <summary>
/// The find or library screen in a headless host over a catalogue the test writes (or the shipped one), with every
/// song's clips served and stand-ins for the home screen and the online lobby.
/// </summary>
sealed class BrowseScreen : IDisposable
{
    public const string ClipHost = "http://clips.test";

    readonly SongFixture fixture = new();

    public BrowseScreen(string scene, List<Playlists>? playlists = null, List<Songs>? songlists = null,
                        MemoryPrefsStorage? prefs = null, Action<BrowseScreen>? beforeLoad = null)
    {
        // The files have to be on disk before the catalogue is read below to learn which clips to
        // serve. A null list leaves the fixture's own file in place.
        if (playlists != null) WriteCatalogue("playlists", playlists);
        if (songlists != null) WriteCatalogue("songslists", songlists);
        Host = new HeadlessHost(fixture.Root, prefs);
        GameSettings.Current = new GameSettings { ClipHostAddress = ClipHost, AdsMode = "off" };
        AdsSdk.Current = new NoAdsSdk();
        GameData.playlistId = 100000;
        GameData.playlistTitle = "トップ100";
        GameData.selectNum = 1;
        foreach (var s in BrowseCatalogue.Read<Songs>("json/songslists"))
            ServeClips(s.id);
        Host.Register(FindDirector.SceneName, new FindSceneLayout().Build);
        Host.Register(LibraryDirector.SceneName, new LibrarySceneLayout().Build);
        Host.Register("HomeScene", _ => new Node("HomeStub"));
        Host.Register("OnlineScene", _ => new Node("OnlineStub"));
        // The last chance to change the setup before the scene is built. Host and Fixture can be
        // used here, but the requested screen's director does not exist yet.
        beforeLoad?.Invoke(this);
        Host.LoadScene(scene);
        Host.Frames(3);
    }

    public SongFixture Fixture => fixture;
    public HeadlessHost Host { get; }

    public FindDirector Find => Scenes.FindComponent<FindDirector>()!;
    public LibraryDirector Library => Scenes.FindComponent<LibraryDirector>()!;
    /// <summary>
    /// Every scene other than the find screen falls through to Library, so read this only while one
    /// of the two screens is active.
    /// </summary>
    public PreviewPlayer Preview => Scenes.ActiveSceneName == FindDirector.SceneName ? Find.Preview : Library.Preview;

    public void ServeClips(int id)
    {
        // Intro and chorus have separate addresses, and a song needs both served.
        Host.Web.Serve(ClipAddress.Intro(ClipHost, id), SilentMp3.Of(30));
        Host.Web.Serve(ClipAddress.Chorus(ClipHost, id), SilentMp3.Of(30));
    }

    /// <summary>
    /// The wrapper's list is called "songs" for playlists as well, so both catalogues are written
    /// in the same shape.
    /// </summary>
    void WriteCatalogue<T>(string name, List<T> records)
        => File.WriteAllText(Path.Combine(fixture.Root, "json", name + ".json"), Json.ToJson(new Wrapper<T> { songs = records }));

    public void Click(string name) => Host.Click(name);

    /// <summary>Scrolls the category grid to button <paramref name="num"/> and presses it.</summary>
    public void Category(int num)
    {
        // The grid is scrolled first and given a frame to move, so that the button is in view when
        // it is clicked.
        var button = Host.Find($"CategoryButton({num})")!;
        Host.Find("categoryScrollView")!.GetComponent<ScrollView>()!.ScrollTo(button);
        Host.Frames(1);
        Click($"CategoryButton({num})");
    }
    public bool IsShown(string name) => Host.IsShown(name);
    public string Text(string name) => Host.Text(name);
    public string Header => Host.Text("playlistTitle");

    /// <summary>Types a word into the search box and presses Enter.</summary>
    public void Search(string word)
    {
        // The click gives the box the focus. The old text is then cleared directly, or a second
        // search would be added to the first word. An empty word skips typing, so Enter submits an
        // empty box.
        Click("searchInputField");
        Host.Find("searchInputField")!.GetComponent<InputField>()!.Text = "";
        if (word.Length > 0) Host.Type(word);
        Host.Key(Key.Enter);
        Host.Frames(1);
    }

    /// <summary>The texts of a list's made rows, in list order ("TrackName" for songs, "Title" for playlists).</summary>
    public List<string> Rows(string listName, string child)
    {
        // Reads the rows the list has made, not the catalogue behind it, so the result reflects
        // filtering and order as shown.
        var list = Host.Find(listName)!.GetComponent<BrowseList>()!;
        return Enumerable.Range(0, list.Rows.Count).Select(i => RowText(list.Rows.RowAt(i)!, child)).ToList();
    }

    static string RowText(Node row, string child) => row.FindDeep(child)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The optional arguments let a test name only the fields it cares about; the rest get fixed
    /// values.
    /// </summary>
    public static Playlists Playlist(int id, string title, string yomi = "", string extra = "", int category = 1, int select = 1)
        => new() { id = id, title = title, yomi = yomi, extra = extra, category = category, select = select };

    public static Songs Song(int id, string track, string artist = "歌手", string tieup = "", int arrival = 0)
        => new() { id = id, trackName = track, artistName = artist, tieupName = tieup, arrival = arrival, songWriter = "作詞：テスト", release = "2024年1月1日" };

    public void Dispose()
    {
        // The host goes first because it was opened on the folder that the fixture owns.
        Host.Dispose();
        fixture.Dispose();
    }
}
