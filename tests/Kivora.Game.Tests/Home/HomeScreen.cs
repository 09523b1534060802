using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Home;

/// <summary>
/// A headless host with only the home screen registered (plus any stand-in screens a test adds), so the
/// tests do not depend on which other screens exist yet.
/// </summary>
sealed class HomeScreen : IDisposable
{
    public HeadlessHost Host { get; }

    HomeScreen(HeadlessHost host) => Host = host;

    /// <summary>A returning player: "Init" is set, plus whatever <paramref name="prefs"/> holds.</summary>
    public static HomeScreen Returning(params (string Key, object Value)[] prefs)
        => Start(prefs.Prepend(("Init", (object)1)).ToArray());

    /// <summary>Starts the home screen on a store holding exactly <paramref name="prefs"/>.</summary>
    public static HomeScreen Start(params (string Key, object Value)[] prefs)
        => Start(new MemoryPrefsStorage(prefs.Select(p => KeyValuePair.Create(p.Key, Value(p.Value)))));

    public static HomeScreen Start(MemoryPrefsStorage storage, Action<HeadlessHost>? beforeLoad = null)
    {
        InputManager.inputValue = null;
        var host = new HeadlessHost(prefs: storage);
        host.Register("HomeScene", new HomeSceneLayout().Build);
        beforeLoad?.Invoke(host);
        host.LoadScene("HomeScene");
        host.Frames(2);
        return new HomeScreen(host);
    }

    static PrefValue Value(object v) => v switch
    {
        int i => PrefValue.Of(i),
        float f => PrefValue.Of(f),
        string s => PrefValue.Of(s),
        _ => throw new ArgumentException($"unsupported preference value {v}"),
    };

    /// <summary>Registers an empty stand-in for a screen that another part of the game provides.</summary>
    public HomeScreen WithScreen(string name)
    {
        Host.Register(name, _ => new Node(name + "Root"));
        return this;
    }

    public HomeDirector Director => Scenes.FindComponent<HomeDirector>()!;
    public bool IsShown(string name) => Host.IsShown(name);
    public string Text(string name) => Host.Text(name);
    public void Click(string name) => Host.Click(name);
    public string? Sprite(string name) => Host.Find(name)!.GetComponent<Image>()!.Sprite;

    /// <summary>The text of the "準備中" notice while it shows, else null.</summary>
    public string? Notice => Host.IsShown(NoticeToast.NodeName) ? Host.Text(NoticeToast.NodeName + "/Message") : null;

    /// <summary>Opens the class list and waits for its rows.</summary>
    public ScrollView OpenClassList()
    {
        Click("modeButton(0)");
        Click("AiMatchButton(true)");
        Host.Frames(2);
        return Host.Find("levelScrollView")!.GetComponent<ScrollView>()!;
    }

    public void Dispose()
    {
        InputManager.inputValue = null;
        Host.Dispose();
    }
}
