using System.Numerics;
using System.Runtime.ExceptionServices;
using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Testing;

/// <summary>
/// Runs the engine without a window: a manual clock stepped in 1/60 s frames, fake audio, in-memory preferences,
/// an in-memory clip responder and the repository's assets. Every new host starts with fresh <see cref="GameData"/> statics.
/// Exceptions thrown by components are rethrown from the frame that hit them, unless <see cref="RethrowComponentExceptions"/> is off.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const int FramesPerSecond = 60;

    readonly List<Exception> caught = new();
    int checkedExceptions;
    long baseTicks;
    long framesSinceBase;
    bool disposed;

    /// <param name="storage">preferences storage to run on instead of <paramref name="prefs"/> (e.g. a file, or a failing one)</param>
    public HeadlessHost(string? assetsRoot = null, MemoryPrefsStorage? prefs = null, int seed = 12345, IPrefsStorage? storage = null)
    {
        Clock = new ManualClock();
        Audio = new FakeAudioBackend(Clock);
        PrefsStorage = prefs ?? new MemoryPrefsStorage();
        Web = new InMemoryWebResponder(Clock);
        Resources = new FileResourceStore(assetsRoot ?? RepoPaths.Assets);
        Shell = new InMemorySystemShell();
        GameData.ResetStatics();
        AudioMix.Reset();
        Log.Echo = false;
        Log.Written += OnLog;
        App = new EngineApp(new EnginePlatform
        {
            Clock = Clock,
            Audio = Audio,
            PrefsStorage = storage ?? PrefsStorage,
            Web = Web,
            Resources = Resources,
            Shell = Shell,
            RandomSeed = seed,
        });
        App.ExceptionCaught += OnException;
    }

    public EngineApp App { get; }
    public ManualClock Clock { get; }
    public FakeAudioBackend Audio { get; }
    public MemoryPrefsStorage PrefsStorage { get; }
    public InMemoryWebResponder Web { get; }
    public FileResourceStore Resources { get; }

    /// <summary>The clipboard and the addresses the game asked to open (<see cref="InMemorySystemShell.OpenedUrls"/>).</summary>
    public InMemorySystemShell Shell { get; }

    public bool RethrowComponentExceptions { get; set; } = true;

    /// <summary>Every log line written while the host ran.</summary>
    public List<(LogLevel Level, string Message)> Logs { get; } = new();

    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>Exceptions components threw (also when not rethrown).</summary>
    public IReadOnlyList<Exception> ComponentExceptions => caught;

    public string ActiveSceneName => Scenes.ActiveSceneName;

    void OnLog(LogLevel level, string msg)
    {
        lock (Logs) Logs.Add((level, msg));
    }

    void OnException(Exception e, Component? c, string where) => caught.Add(e);

    /// <summary>Registers the game's screens and loads <paramref name="startScene"/> (default: the first screen), then runs one frame.</summary>
    public HeadlessHost StartGame(string? startScene = null)
    {
        GameBoot.Start(App, startScene);
        RethrowNew();
        Frames(1);
        return this;
    }

    /// <summary>Registers one scene builder (for tests that lay out their own scene).</summary>
    public HeadlessHost Register(string name, Action<Scene> build)
    {
        App.Scenes.Register(name, build);
        return this;
    }

    /// <summary>Loads a scene now and runs one frame, so its components have started and updated once.</summary>
    public void LoadScene(string name)
    {
        if (!App.Scenes.Contains(name))
            throw new HostAssertionException($"scene \"{name}\" is not registered (registered: {string.Join(", ", App.Scenes.Names)})");
        App.LoadNow(name);
        RethrowNew();
        Frames(1);
    }

    /// <summary>Runs whole 1/60 s frames until <paramref name="seconds"/> have passed (a last shorter frame makes up the rest).</summary>
    public void Advance(double seconds)
    {
        long target = Clock.Ticks + (long)Math.Round(seconds * IClock.TicksPerSecond);
        while (true)
        {
            long next = NextFrameTicks();
            if (next <= target)
            {
                Step(next);
                framesSinceBase++;
                if (next == target) return;
                continue;
            }
            if (target > Clock.Ticks)
            {
                Step(target);
                baseTicks = target;
                framesSinceBase = 0;
            }
            return;
        }
    }

    /// <summary>Runs <paramref name="n"/> frames of 1/60 s.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Step(NextFrameTicks());
            framesSinceBase++;
        }
    }

    // Frame times are computed from a base so that 60 frames are exactly one second.
    long NextFrameTicks() => baseTicks + (framesSinceBase + 1) * IClock.TicksPerSecond / FramesPerSecond;

    void Step(long toTicks)
    {
        long before = Clock.Ticks;
        Clock.AdvanceTicks(toTicks - before);
        Web.Pump();
        App.Tick((double)(toTicks - before) / IClock.TicksPerSecond);
        RethrowNew();
    }

    void RethrowNew()
    {
        int first = checkedExceptions;
        checkedExceptions = caught.Count;
        if (RethrowComponentExceptions && caught.Count > first)
            ExceptionDispatchInfo.Capture(caught[first]).Throw();
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="timeoutSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds = 30, string? what = null)
    {
        double end = Clock.Now + timeoutSeconds;
        while (!condition())
        {
            if (Clock.Now >= end)
                throw new HostAssertionException($"timed out after {timeoutSeconds} s waiting for {what ?? "the condition"} (scene {ActiveSceneName})");
            Frames(1);
        }
    }

    /// <summary>A node of the active scene or the keep-alive nodes, by name or path.</summary>
    public Node? Find(string nameOrPath) => Scenes.Find(nameOrPath);

    Node Require(string nameOrPath)
        => Find(nameOrPath) ?? throw new HostAssertionException($"no node named \"{nameOrPath}\" in scene {ActiveSceneName}");

    /// <summary>The text a node shows: its Text, its input field's text, or the first Text below it.</summary>
    public string Text(string nameOrPath)
    {
        var n = Require(nameOrPath);
        if (n.GetComponent<Engine.Text>() is { } t) return t.Value;
        if (n.GetComponent<InputField>() is { } f) return f.Text;
        if (n.GetComponentInChildren<Engine.Text>(includeInactive: true) is { } c) return c.Value;
        throw new HostAssertionException($"node \"{n.Path}\" shows no text");
    }

    /// <summary>Active in the hierarchy and not faded out by a canvas group.</summary>
    public bool IsShown(string nameOrPath)
        => Find(nameOrPath) is { } n && n.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(n) > 0;

    /// <summary>Clicks a button the way a player would; fails naming the reason when a player could not click it.</summary>
    public void Click(string nameOrPath)
    {
        var p = ClickPoint(nameOrPath);
        ClickAt(p.X, p.Y);
    }

    /// <summary>Where a player would click the button; fails naming the reason when a player could not click it.</summary>
    public Vector2 ClickPoint(string nameOrPath)
    {
        var n = Require(nameOrPath);
        if (!n.ActiveInHierarchy)
        {
            var off = n;
            for (var x = n; x != null; x = x.Parent)
                if (!x.ActiveSelf) off = x;
            throw new HostAssertionException($"\"{n.Path}\" is hidden: {(off == n ? "it is" : $"its ancestor \"{off.Path}\" is")} inactive");
        }
        if (CanvasGroup.EffectiveAlpha(n) <= 0)
            throw new HostAssertionException($"\"{n.Path}\" is hidden: faded out by a canvas group (alpha 0)");
        var button = n.GetComponent<Button>();
        var field = n.GetComponent<InputField>();
        if (button == null && field == null)
            throw new HostAssertionException($"\"{n.Path}\" is not a button (components: {string.Join(", ", n.Components.Select(c => c.GetType().Name))})");
        if (button != null && !button.Enabled) throw new HostAssertionException($"\"{n.Path}\" has its Button disabled");
        if (button != null && !button.Interactable) throw new HostAssertionException($"\"{n.Path}\" is not interactable");
        if (button != null && !CanvasGroup.AllowsInteraction(n)) throw new HostAssertionException($"\"{n.Path}\" is not interactable: a canvas group above it turns interaction off");
        var p = n.Rect.WorldCenter;
        if (!new Rect(0, 0, RectTransform.CanvasSize.X, RectTransform.CanvasSize.Y).Contains(p))
            throw new HostAssertionException($"\"{n.Path}\" is off screen (centre at {p})");
        var hit = App.HitTest(p);
        if (hit == null)
            throw new HostAssertionException($"\"{n.Path}\" cannot be hit at its centre {p} (clipped by a scroll view, or a canvas group lets clicks through)");
        bool reaches = false;
        for (var x = hit; x != null; x = x.Parent)
        {
            if (x == n) { reaches = true; break; }
            if (x.GetComponent<Button>() is { Enabled: true } || x.GetComponent<InputField>() is { Enabled: true }) break;
        }
        if (!reaches) throw new HostAssertionException($"\"{n.Path}\" is covered by \"{hit.Path}\" drawn above it");
        return p;
    }

    /// <summary>A press and release at a canvas point, then one frame.</summary>
    public void ClickAt(float x, float y)
    {
        App.Input.PointerDown(x, y, Clock.Now);
        App.Input.PointerUp(x, y, Clock.Now);
        Frames(1);
    }

    /// <summary>A drag from one canvas point to another over a few frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        App.Input.PointerDown(from.X, from.Y, Clock.Now);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / steps);
            App.Input.PointerMove(p.X, p.Y, Clock.Now);
            Frames(1);
        }
        App.Input.PointerUp(to.X, to.Y, Clock.Now);
        Frames(1);
    }

    /// <summary>A key press and release, then one frame (the key reads as down during that frame).</summary>
    public void Key(Key key)
    {
        App.Input.KeyDown(key, Clock.Now);
        App.Input.KeyUp(key, Clock.Now);
        Frames(1);
    }

    /// <summary>Text typed into the focused field, then one frame.</summary>
    public void Type(string text)
    {
        App.Input.Text(text, Clock.Now);
        Frames(1);
    }

    /// <summary>The app going to the background (true) or coming back (false), then one frame.</summary>
    public void Pause(bool paused)
    {
        App.SetPaused(paused);
        Frames(1);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        App.ExceptionCaught -= OnException;
        try { App.Shutdown(); }
        finally
        {
            Log.Written -= OnLog;
            Log.Echo = true;
        }
    }
}
