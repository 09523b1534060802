using System.Reflection;
using Kivora.Testing;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>
/// The test side of one game instance: a <see cref="PeerDriver"/> in its own <see cref="PeerLoadContext"/>, called
/// by name with primitives and strings. Input (clicks, keys, typing) is queued and delivered by one lock-step of
/// the <see cref="MatchPair"/>, which each of these calls runs at once, so both sides stay on the same frame.
/// </summary>
public sealed class MatchPeer : IDisposable
{
    readonly Dictionary<(string, int), MethodInfo> methods = new();
    readonly Action step;
    // Dropped on disposal: nothing on this side may keep the context's types alive.
    PeerLoadContext context;
    object driver;
    Action frame;
    Func<long> arrived;
    Func<long> lastArrival;
    Func<long> owedHere;
    Func<long> owedThere;
    bool disposed;

    internal MatchPeer(string name, string roomsAddress, string assetsRoot, int seed, Action step)
    {
        Name = name;
        this.step = step;
        var folder = Path.GetDirectoryName(typeof(PeerDriver).Assembly.Location)!;
        context = new PeerLoadContext(name, folder);
        var type = context.LoadFromAssemblyName(typeof(PeerDriver).Assembly.GetName()).GetType(typeof(PeerDriver).FullName!)!;
        try
        {
            driver = Activator.CreateInstance(type, name, roomsAddress, assetsRoot, seed)!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            context.Unload();
            throw Translate(e.InnerException);
        }
        frame = Bind<Action>(nameof(PeerDriver.Frame));
        arrived = Bind<Func<long>>(nameof(PeerDriver.Arrived));
        lastArrival = Bind<Func<long>>(nameof(PeerDriver.LastArrival));
        owedHere = Bind<Func<long>>(nameof(PeerDriver.OwedHere));
        owedThere = Bind<Func<long>>(nameof(PeerDriver.OwedThere));
    }

    public string Name { get; }

    /// <summary>Killed: no longer stepped, its socket dropped.</summary>
    public bool IsKilled { get; internal set; }

    T Bind<T>(string method) where T : Delegate => Method(method, 0).CreateDelegate<T>(driver);

    MethodInfo Method(string name, int arity)
    {
        if (methods.TryGetValue((name, arity), out var m)) return m;
        m = driver.GetType().GetMethods().SingleOrDefault(x => x.Name == name && x.GetParameters().Length == arity)
            ?? throw new InvalidOperationException($"the peer driver has no method {name} taking {arity} arguments");
        return methods[(name, arity)] = m;
    }

    Exception Translate(Exception inner)
        => inner.GetType().FullName == typeof(HostAssertionException).FullName
            ? new HostAssertionException($"{Name}: {inner.Message}", inner)
            : new MatchPeerException(Name, inner);

    /// <summary>Calls a method of the peer's driver by name; its exceptions come out with the peer's name.</summary>
    public object? Invoke(string method, params object?[] args)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            return Method(method, args.Length).Invoke(driver, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw Translate(e.InnerException);
        }
    }

    T Get<T>(string method, params object?[] args) => (T)Invoke(method, args)!;

    internal void Frame()
    {
        try
        {
            frame();
        }
        catch (Exception e)
        {
            throw Translate(e);
        }
    }

    internal long Arrived => arrived();
    internal long LastArrival => lastArrival();
    internal long OwedHere => owedHere();
    internal long OwedThere => owedThere();

    // ---- Set-up ----

    /// <summary>Registers the game's screens and opens <paramref name="scene"/> (the first screen when empty).</summary>
    public MatchPeer Start(string scene = "")
    {
        Invoke(nameof(PeerDriver.StartGame), scene);
        return this;
    }

    /// <summary>Sets a static field of <c>GameData</c> by name (lists from arrays, enums from names).</summary>
    public MatchPeer Set(string field, object? value)
    {
        Invoke(nameof(PeerDriver.SetField), field, value);
        return this;
    }

    public T Field<T>(string field) => (T)Invoke(nameof(PeerDriver.GetField), field)!;

    /// <summary>Sets a field of the peer's <c>GameSettings.Current</c> by name.</summary>
    public MatchPeer Setting(string field, object? value)
    {
        Invoke(nameof(PeerDriver.SetSetting), field, value);
        return this;
    }

    /// <summary>Stores a preference (int, float or string) as if an earlier run had saved it.</summary>
    public MatchPeer Pref(string key, object value)
    {
        Invoke(nameof(PeerDriver.SetPref), key, value);
        return this;
    }

    public object? StoredPref(string key) => Invoke(nameof(PeerDriver.GetPref), key);

    public MatchPeer ServeClips(IEnumerable<int> songIds, double seconds)
    {
        Invoke(nameof(PeerDriver.ServeClips), songIds.ToArray(), seconds);
        return this;
    }

    /// <summary>Clip answers arrive this many game seconds after they were asked for.</summary>
    public double ClipLatency { set => Invoke(nameof(PeerDriver.SetClipLatency), value); }

    /// <summary>Each report is held this many game seconds before the game sees it.</summary>
    public double InboundDelay { set => Invoke(nameof(PeerDriver.SetInboundDelay), value); }

    /// <summary>Each message is held this many game seconds before it leaves.</summary>
    public double OutboundDelay { set => Invoke(nameof(PeerDriver.SetOutboundDelay), value); }

    /// <summary>Whether a component's exception fails the step (default) or is only recorded.</summary>
    public bool RethrowComponentExceptions { set => Invoke(nameof(PeerDriver.SetRethrow), value); }

    /// <summary>A public static method of a test type run inside this peer (given its <see cref="PeerDriver"/> first when it asks).</summary>
    public object? Call(string typeName, string method, params object?[] args) => Invoke(nameof(PeerDriver.Call), typeName, method, args);

    // ---- Input: each runs one lock-step ----

    public void Click(string node)
    {
        Invoke(nameof(PeerDriver.Click), node);
        step();
    }

    /// <summary>A click pressed at game time <paramref name="at"/> (from the peer's clock now up to its next frame), then one step.</summary>
    public void Press(string node, double at)
    {
        Invoke(nameof(PeerDriver.Press), node, at);
        step();
    }

    public void Key(string key)
    {
        Invoke(nameof(PeerDriver.Key), key);
        step();
    }

    public void Type(string text)
    {
        Invoke(nameof(PeerDriver.Type), text);
        step();
    }

    /// <summary>The app going to the background (true) or coming back.</summary>
    public void Pause(bool paused)
    {
        Invoke(nameof(PeerDriver.Pause), paused);
        step();
    }

    // ---- The screen ----

    public string Scene => Get<string>(nameof(PeerDriver.Scene));
    public double Now => Get<double>(nameof(PeerDriver.Now));
    public string Text(string node) => Get<string>(nameof(PeerDriver.Text), node);
    public bool IsShown(string node) => Get<bool>(nameof(PeerDriver.IsShown), node);
    public bool IsActive(string node) => Get<bool>(nameof(PeerDriver.IsActive), node);
    public bool Exists(string node) => Get<bool>(nameof(PeerDriver.Exists), node);

    // ---- The room client ----

    public bool Connected => Get<bool>(nameof(PeerDriver.RoomConnected));
    public bool InRoom => Get<bool>(nameof(PeerDriver.RoomInRoom));
    public bool IsMaster => Get<bool>(nameof(PeerDriver.RoomIsMaster));
    public int Actor => Get<int>(nameof(PeerDriver.RoomLocalActor));
    public string? RoomName => (string?)Invoke(nameof(PeerDriver.RoomName));
    public int[] Actors => Get<int[]>(nameof(PeerDriver.RoomActors));
    public object? RoomProperty(string key) => Invoke(nameof(PeerDriver.RoomProperty), key);
    public object? PlayerProperty(int actor, string key) => Invoke(nameof(PeerDriver.PlayerProperty), actor, key);

    /// <summary>Room operations as the game would make them (for tests without a match screen).</summary>
    public bool Connect(string version = "1.0") => Get<bool>(nameof(PeerDriver.RoomConnect), version);
    public bool CreateRoom(string name, int maxPlayers = 2) => Get<bool>(nameof(PeerDriver.RoomCreate), name, maxPlayers);
    public bool JoinRoom(string name) => Get<bool>(nameof(PeerDriver.RoomJoin), name);
    public bool SetPlayerProperty(string key, object? value) => Get<bool>(nameof(PeerDriver.RoomSetPlayerProperty), key, value);
    public bool SetRoomProperty(string key, object? value) => Get<bool>(nameof(PeerDriver.RoomSetRoomProperty), key, value);
    public bool LeaveRoom() => Get<bool>(nameof(PeerDriver.RoomLeave));

    /// <summary>Leaving: the client disconnects as the game does when the player quits.</summary>
    public void Disconnect() => Invoke(nameof(PeerDriver.RoomDisconnect));

    internal void Kill() => Invoke(nameof(PeerDriver.Kill));

    // ---- What happened ----

    /// <summary>Reports the game was handed since the last call: "connected", "joined", "entered 2", "player 1 Score=1", "left 2", ...</summary>
    public string[] TakeReports() => Get<string[]>(nameof(PeerDriver.TakeReports));

    /// <summary>Reports that reached the game outside a frame or off the main thread (should stay 0).</summary>
    public int ReportsOffFrame => Get<int>(nameof(PeerDriver.ReportsOffFrame));

    /// <summary>Log lines since the last call, as "Error: message".</summary>
    public string[] TakeLogs() => Get<string[]>(nameof(PeerDriver.TakeLogs));

    public string[] ComponentExceptions => Get<string[]>(nameof(PeerDriver.ComponentExceptions));

    /// <summary>The context, to check that it goes away after disposal.</summary>
    internal WeakReference ContextReference() => new(context);

    public void Dispose()
    {
        if (disposed) return;
        try
        {
            Invoke(nameof(PeerDriver.Dispose));
        }
        finally
        {
            disposed = true;
            methods.Clear();
            context.Unload();
            context = null!;
            driver = null!;
            frame = null!;
            arrived = lastArrival = owedHere = owedThere = null!;
        }
    }
}
