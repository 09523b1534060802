/*
 * Builds a headless host around the settings scene and offers shortcuts for the tests to click and
 * read it. Start wires the window, registers the scenes, runs the optional hook, loads the scene
 * and steps two frames, in that order, so that a test receives a screen ready for input. Dispose
 * must run at the end, because the host and the static input text outlive the test method
 * otherwise.
 */
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Settings;

/// <summary>A headless host with the settings screen (and a stand-in home), on a store the test can restart on.</summary>
sealed class SettingScreen : IDisposable
{
    public HeadlessHost Host { get; }
    public FakeWindow Window { get; } = new();

    SettingScreen(HeadlessHost host) => Host = host;

    public static SettingScreen Start(MemoryPrefsStorage? storage = null, Action<HeadlessHost>? beforeLoad = null)
    {
        // InputManager.inputValue is static, so text left by another test would otherwise show up
        // here.
        InputManager.inputValue = null;
        var host = new HeadlessHost(prefs: storage ?? new MemoryPrefsStorage());
        var screen = new SettingScreen(host);
        host.App.Platform.Window = screen.Window;
        host.Register("SettingScene", new SettingSceneLayout().Build);
        host.Register("HomeScene", _ => new Node("HomeRoot"));
        // The hook runs once the window and scenes are registered but before any settings
        // component exists, so it can prepare state that is read on load.
        beforeLoad?.Invoke(host);
        host.LoadScene("SettingScene");
        host.Frames(2);
        return screen;
    }

    public static SettingScreen Start(params (string Key, PrefValue Value)[] prefs)
        => Start(new MemoryPrefsStorage(prefs.Select(p => KeyValuePair.Create(p.Key, p.Value))));

    public SettingDirector Director => Scenes.FindComponent<SettingDirector>()!;
    public string Text(string name) => Host.Text(name);
    public bool IsShown(string name) => Host.IsShown(name);
    public void Click(string name) => Host.Click(name);

    /// <summary>Brings a row of the scrolling list into view, then clicks it as a player would.</summary>
    public void ClickInList(string name)
    {
        Host.Find("settingList")!.GetComponent<ScrollView>()!.ScrollTo(Host.Find(name)!);
        Host.Frames(1);
        Host.Click(name);
    }

    public void Dispose()
    {
        InputManager.inputValue = null;
        Host.Dispose();
    }

    public sealed class FakeWindow : IGameWindow
    {
        public bool IsFullscreen { get; private set; }
        public int Switches { get; private set; }

        public void SetFullscreen(bool on)
        {
            // Counts real changes only: from the initial windowed state, calls with true, true,
            // false give two switches.
            if (on != IsFullscreen) Switches++;
            IsFullscreen = on;
        }
    }
}
