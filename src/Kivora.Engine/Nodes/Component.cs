using System.Collections;

namespace Kivora.Engine;

/// <summary>Behaviour attached to a node. The engine calls the lifecycle methods on the main thread.</summary>
public abstract class Component
{
    bool enabled = true;
    internal bool awoken, started, startQueued, destroyed, enabledCalled;
    internal List<RoutineHandle>? routines;

    public Node Node { get; internal set; } = null!;
    public RectTransform Rect => Node.Rect;
    public bool IsDestroyed => destroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed || Node == null || !Node.ActiveInHierarchy) return;
            // Disabling only the component stops its updates, not its routines.
            if (value) Activate();
            else Deactivate(stopRoutines: false);
        }
    }

    /// <summary>Enabled, not destroyed and on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && Node != null && Node.ActiveInHierarchy;

    // Override these with `protected override`.
    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }

    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokePause(bool paused) => OnApplicationPause(paused);

    /// <summary>Copy made by <see cref="Node.Clone"/>; override to deep-copy owned data. Engine state is reset afterwards.</summary>
    protected internal virtual Component Clone() => (Component)MemberwiseClone();

    internal void ResetEngineState()
    {
        Node = null!;
        awoken = started = startQueued = destroyed = enabledCalled = false;
        routines = null;
    }

    /// <summary>Called when the component becomes active and enabled (or is added to an active node).</summary>
    internal void Activate()
    {
        if (destroyed || !Node.ActiveInHierarchy) return;
        var app = EngineApp.CurrentOrNull;
        if (!awoken)
        {
            awoken = true;
            Safe(app, static c => c.Awake(), "Awake");
            if (destroyed || !Node.ActiveInHierarchy) return;
        }
        if (!enabled || enabledCalled) return;
        enabledCalled = true;
        Safe(app, static c => c.OnEnable(), "OnEnable");
        if (!started && !startQueued && app != null && !destroyed)
        {
            startQueued = true;
            app.QueueStart(this);
        }
    }

    internal void Deactivate(bool stopRoutines = true)
    {
        if (destroyed) return;
        if (stopRoutines) StopAllRoutines();
        if (!enabledCalled) return;
        enabledCalled = false;
        Safe(EngineApp.CurrentOrNull, static c => c.OnDisable(), "OnDisable");
    }

    internal void Teardown(bool active)
    {
        if (destroyed) return;
        var app = EngineApp.CurrentOrNull;
        StopAllRoutines();
        if (active && enabledCalled)
        {
            enabledCalled = false;
            Safe(app, static c => c.OnDisable(), "OnDisable");
        }
        destroyed = true;
        if (awoken) Safe(app, static c => c.OnDestroy(), "OnDestroy");
    }

    void Safe(EngineApp? app, Action<Component> call, string what)
    {
        try { call(this); }
        catch (Exception e) when (app != null)
        {
            app.ReportException(e, this, what);
        }
    }

    /// <summary>Starts a step routine; its first step runs before this returns.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var app = EngineApp.CurrentOrNull ?? throw new InvalidOperationException("StartRoutine needs a running engine");
        var h = new RoutineHandle(this, routine);
        if (destroyed || !Node.ActiveInHierarchy)
        {
            Log.Error($"StartRoutine on inactive or destroyed {GetType().Name} ({Node?.Path}); not started");
            h.Finish();
            return h;
        }
        (routines ??= new List<RoutineHandle>()).Add(h);
        app.Routines.Add(h);
        h.Step(app);
        return h;
    }

    /// <summary>Ends the routine; it never resumes and its finally blocks run.</summary>
    public void StopRoutine(RoutineHandle? h) => h?.Stop();

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count) routines[i].Stop();
        routines.Clear();
    }

    internal void RoutineEnded(RoutineHandle h) => routines?.Remove(h);

    /// <summary>Calls <paramref name="a"/> after <paramref name="seconds"/>, unless the component stops first.</summary>
    public RoutineHandle Invoke(Action a, double seconds) => StartRoutine(InvokeLater(a, seconds));

    static IEnumerator InvokeLater(Action a, double seconds)
    {
        yield return Wait.Seconds(seconds);
        a();
    }
}
