using System.Collections.Concurrent;

namespace Kivora.Engine;

/// <summary>One running game: scenes, frame loop and services. A host creates it and calls <see cref="Tick"/> every frame.</summary>
public sealed class EngineApp
{
    static EngineApp? current;

    readonly ConcurrentQueue<Action> posted = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> updateBuffer = new();
    readonly List<Node> destroyQueue = new();
    readonly List<Node> layoutBuffer = new();
    internal readonly List<RoutineHandle> Routines = new();
    Scene? active;
    Scene? building;
    string? pendingLoad;
    Thread mainThread;

    public EngineApp(EnginePlatform platform)
    {
        Platform = platform;
        Clock = platform.Clock;
        Input = new InputQueue(Clock);
        Dispatcher = new InputDispatcher(this);
        KeepAlive = new Scene("DontDestroyOnLoad");
        mainThread = Thread.CurrentThread;
        current = this;
        GameTime.Reset();
        GameTime.NowTicks = Clock.Ticks;
        if (platform.RandomSeed is int seed) Rand.Seed(seed);
        Prefs = new PrefsStore(platform.PrefsStorage);
        Resources = new ResourceLoader(platform.Resources, platform.Audio);
        Textures = platform.Textures ?? new PngTextureInfo(platform.Resources);
    }

    public static EngineApp Current => current ?? throw new InvalidOperationException("no engine is running (create an EngineApp first)");
    public static EngineApp? CurrentOrNull => current;

    public EnginePlatform Platform { get; }
    public IClock Clock { get; }
    public SceneRegistry Scenes { get; } = new();
    public InputQueue Input { get; }
    internal InputDispatcher Dispatcher { get; }
    internal PrefsStore Prefs { get; }
    internal ResourceLoader Resources { get; }
    public ITextureInfo Textures { get; }
    public Scene KeepAlive { get; }
    public Scene? ActiveScene => active;
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    public bool InFrame { get; private set; }
    public bool IsMainThread => Thread.CurrentThread == mainThread;

    /// <summary>The focused input field, pressed button and other pointer state, for renderers.</summary>
    public InputField? FocusedField => Dispatcher.Focused;

    /// <summary>Raised for every exception a component throws inside the frame loop (it is also logged).</summary>
    public event Action<Exception, Component?, string>? ExceptionCaught;

    internal Scene? SceneForNewRoots => building ?? active;

    internal void RequestQuit() => QuitRequested = true;

    internal void Post(Action a) => posted.Enqueue(a);

    internal void QueueStart(Component c) => pendingStart.Add(c);

    internal void QueueDestroy(Node n) => destroyQueue.Add(n);

    internal void RequestLoad(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"scene \"{name}\" is not registered; load ignored");
            return;
        }
        pendingLoad = name;
    }

    public string? PendingSceneLoad => pendingLoad;

    internal void ReportException(Exception e, Component? c, string where)
    {
        string who = c == null ? "" : $" in {c.GetType().Name} on {(c.Node == null ? "?" : c.Node.Path)}";
        Log.Error($"{where}{who}: {e}");
        ExceptionCaught?.Invoke(e, c, where);
    }

    /// <summary>One frame. The host advances its clock first and passes the frame's duration.</summary>
    public void Tick(double frameSeconds)
    {
        // The main thread is the one that runs frames; a host may build the app on another thread first.
        mainThread = Thread.CurrentThread;
        InFrame = true;
        try
        {
            GameTime.UnscaledDeltaTime = frameSeconds;
            GameTime.FrameCount++;
            GameTime.NowTicks = Clock.Ticks;

            while (posted.TryDequeue(out var a))
            {
                try { a(); }
                catch (Exception e) { ReportException(e, null, "posted action"); }
            }

            Dispatcher.Dispatch(Input.TakePending());
            RunStarts();
            RunUpdates();
            RunRoutines();
            ApplyDestroys();
            if (pendingLoad != null)
            {
                string name = pendingLoad;
                pendingLoad = null;
                LoadNow(name);
            }
            ApplyDestroys();
            RunLayout();
            try { Platform.Audio.Update(); }
            catch (Exception e) { ReportException(e, null, "audio update"); }
        }
        finally
        {
            Dispatcher.EndFrame();
            InFrame = false;
        }
    }

    void RunStarts()
    {
        // Components added by a Start are started in the same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.startQueued = false;
            if (c.destroyed || c.started) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when enabled
            c.started = true;
            try { c.InvokeStart(); }
            catch (Exception e) { ReportException(e, c, "Start"); }
        }
        pendingStart.Clear();
    }

    void RunUpdates()
    {
        updateBuffer.Clear();
        if (active != null) CollectActive(active.roots, updateBuffer);
        CollectActive(KeepAlive.roots, updateBuffer);
        for (int i = 0; i < updateBuffer.Count; i++)
        {
            var c = updateBuffer[i];
            if (!c.started || !c.IsActiveAndEnabled) continue;
            try { c.InvokeUpdate(); }
            catch (Exception e) { ReportException(e, c, "Update"); }
        }
        updateBuffer.Clear();
    }

    static void CollectActive(List<Node> nodes, List<Component> into)
    {
        for (int i = 0; i < nodes.Count; i++) CollectActive(nodes[i], into);
    }

    static void CollectActive(Node n, List<Component> into)
    {
        if (!n.ActiveSelf) return;
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Enabled) into.Add(comps[i]);
        var ch = n.Children;
        for (int i = 0; i < ch.Count; i++) CollectActive(ch[i], into);
    }

    void RunRoutines()
    {
        int count = Routines.Count;
        for (int i = 0; i < count; i++) Routines[i].Resume(this);
        int w = 0;
        for (int i = 0; i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (r.IsRunning) Routines[w++] = r;
        }
        if (w < Routines.Count) Routines.RemoveRange(w, Routines.Count - w);
    }

    void ApplyDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyImmediate();
        destroyQueue.Clear();
    }

    /// <summary>Applies layouts (lists, grids, scroll positions), deepest first so fitted sizes feed their parents.</summary>
    public void RunLayout()
    {
        if (active != null)
            for (int i = 0; i < active.roots.Count; i++) LayoutTree(active.roots[i]);
        for (int i = 0; i < KeepAlive.roots.Count; i++) LayoutTree(KeepAlive.roots[i]);
    }

    void LayoutTree(Node n)
    {
        if (!n.ActiveSelf) return;
        var ch = n.Children;
        for (int i = 0; i < ch.Count; i++) LayoutTree(ch[i]);
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].Enabled || comps[i] is not ILayoutElement l) continue;
            try { l.ApplyLayout(); }
            catch (Exception e) { ReportException(e, comps[i], "layout"); }
        }
    }

    /// <summary>Replaces the active scene now: the old scene's nodes are destroyed, keep-alive nodes stay. For hosts and boot.</summary>
    public void LoadNow(string name)
    {
        if (!Scenes.TryGet(name, out var builder))
            throw new ArgumentException($"scene \"{name}\" is not registered", nameof(name));
        if (active != null)
        {
            var old = active;
            for (int i = old.roots.Count - 1; i >= 0; i--)
                if (i < old.roots.Count) old.roots[i].DestroyImmediate();
        }
        // A load asked for by the old scene while it was torn down is moot; one asked for by the new scene stands.
        pendingLoad = null;
        Dispatcher.ResetPointer();
        var scene = new Scene(name);
        active = scene;
        building = scene;
        try { builder(scene); }
        catch (Exception e) { ReportException(e, null, $"building scene {name}"); }
        finally { building = null; }
        Log.Info($"scene loaded: {name}");
    }

    /// <summary>The window was minimised (true) or restored (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        var all = new List<Component>();
        if (active != null) CollectActive(active.roots, all);
        CollectActive(KeepAlive.roots, all);
        foreach (var c in all)
        {
            if (!c.awoken || !c.IsActiveAndEnabled) continue;
            try { c.InvokePause(paused); }
            catch (Exception e) { ReportException(e, c, "OnApplicationPause"); }
        }
        if (paused) Prefs.Save();
    }

    /// <summary>Flushes the preferences and destroys every node.</summary>
    public void Shutdown()
    {
        if (active != null)
            for (int i = active.roots.Count - 1; i >= 0; i--)
                if (i < active.roots.Count) active.roots[i].DestroyImmediate();
        for (int i = KeepAlive.roots.Count - 1; i >= 0; i--)
            if (i < KeepAlive.roots.Count) KeepAlive.roots[i].DestroyImmediate();
        Prefs.Save();
        if (current == this) current = null;
    }

    /// <summary>Root nodes to draw, back to front: the active scene's, then the keep-alive ones.</summary>
    public IEnumerable<Node> RenderRoots()
    {
        if (active != null)
            for (int i = 0; i < active.roots.Count; i++) yield return active.roots[i];
        for (int i = 0; i < KeepAlive.roots.Count; i++) yield return KeepAlive.roots[i];
    }

    /// <summary>Allocation-free form of <see cref="RenderRoots"/>: fills <paramref name="into"/> (cleared first).</summary>
    public void GetRenderRoots(List<Node> into)
    {
        into.Clear();
        if (active != null) into.AddRange(active.roots);
        into.AddRange(KeepAlive.roots);
    }

    internal Node? FindNode(string name) => active?.Find(name) ?? KeepAlive.Find(name);

    internal T? FindComponent<T>() where T : Component
    {
        foreach (var root in RenderRoots())
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } c) return c;
        return null;
    }

    /// <summary>The topmost node under a canvas point that takes pointer input, or null.</summary>
    public Node? HitTest(System.Numerics.Vector2 p) => Dispatcher.HitTest(p);
}
