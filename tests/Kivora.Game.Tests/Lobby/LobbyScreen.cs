using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Lobby;

/// <summary>
/// The lobby in a headless host with the real find and library screens (over the shipped catalogue), the real home
/// screen when asked for, and a stand-in for the match screen that records what the lobby left in GameData.
/// </summary>
sealed class LobbyScreen : IDisposable
{
    public const string MatchStub = "FriendMatchStub";
    public const string DefaultPassword = "kivora";

    public HeadlessHost Host { get; }

    /// <summary>What GameData held when the match screen was loaded, or null if it never was.</summary>
    public MatchEntry? Entered { get; private set; }

    LobbyScreen(HeadlessHost host) => Host = host;

    /// <param name="room">the room service for the real match screen; without one a stand-in takes its place</param>
    public static LobbyScreen Start(MemoryPrefsStorage? storage = null, Action? beforeLoad = null, bool realHome = false,
                                    IRoomService? room = null)
    {
        InputAikotobaManager.inputValue = "";
        var host = new HeadlessHost(prefs: storage ?? new MemoryPrefsStorage());
        GameSettings.Current = new GameSettings { DefaultRoomPassword = DefaultPassword, AdsMode = "off" };
        AdsSdk.Current = new NoAdsSdk();
        var lobby = new LobbyScreen(host);
        host.Register(OnlineDirector.SceneName, new OnlineSceneLayout().Build);
        host.Register(FindDirector.SceneName, new FindSceneLayout().Build);
        host.Register(LibraryDirector.SceneName, new LibrarySceneLayout().Build);
        if (realHome) host.Register("HomeScene", new HomeSceneLayout().Build);
        else host.Register("HomeScene", _ => new Node("HomeStub"));
        RoomService.Current = room;
        var matchLayout = new FriendMatchSceneLayout();
        host.Register(OnlineDirector.MatchScene, scene =>
        {
            lobby.Entered = new MatchEntry(GameData.roomName, GameData.aikotoba, GameData.playlistId, GameData.playlistTitle);
            if (room != null) matchLayout.Build(scene);
            else new Node(MatchStub);
        });
        beforeLoad?.Invoke();
        host.LoadScene(OnlineDirector.SceneName);
        host.Frames(2);
        return lobby;
    }

    /// <summary>A store holding the given string preferences, for a lobby started on an earlier run's records.</summary>
    public static MemoryPrefsStorage Stored(params (string Key, string Value)[] prefs)
        => new(prefs.Select(p => KeyValuePair.Create(p.Key, PrefValue.Of(p.Value))));

    public OnlineDirector Director => Scenes.FindComponent<OnlineDirector>()!;
    public string Scene => Host.ActiveSceneName;
    public string Info => Host.Text("infoText");
    public string? Notice => Host.IsShown(NoticeToast.NodeName) ? Host.Text(NoticeToast.NodeName + "/Message") : null;
    public bool IsShown(string name) => Host.IsShown(name);
    public string Text(string name) => Host.Text(name);

    public void Click(string name)
    {
        Host.Click(name);
        Host.Frames(1);
    }

    /// <summary>Opens the create (0) or join (1) dialog.</summary>
    public string Open(int num)
    {
        Click($"onlineButton({num})");
        return num == 0 ? "aikotobaDialog1" : "aikotobaDialog2";
    }

    /// <summary>Opens a password dialog, clears its field, types <paramref name="password"/> and confirms it.</summary>
    public void Confirm(int num, string password)
    {
        var dialog = Open(num);
        Click($"{dialog}/Panel/Body/InitInputField");
        if (password.Length > 0) Host.Type(password);
        Click($"{dialog}/Panel/SetAikotoba(true)");
    }

    /// <summary>The creator's road to the find screen and back with one of its fixed playlists.</summary>
    public void ChoosePlaylistOnFind(int categoryButton)
    {
        Click("SelectButton");
        Assert.Equal(FindDirector.SceneName, Scene);
        var button = Host.Find($"CategoryButton({categoryButton})")!;
        Host.Find("categoryScrollView")!.GetComponent<ScrollView>()!.ScrollTo(button);
        Host.Frames(1);
        Click($"CategoryButton({categoryButton})");
        Click("PlaylistButton");
        Host.Frames(2);
    }

    public void Dispose()
    {
        InputAikotobaManager.inputValue = "";
        RoomService.Current = null;
        Host.Dispose();
    }

    public sealed record MatchEntry(string? RoomName, string? Aikotoba, int PlaylistId, string? PlaylistTitle);
}
