using System.Collections;
using System.Globalization;
using System.Reflection;
using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Platform.Rooms;
using Kivora.Testing;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>
/// One game instance, living inside its own load context (see <see cref="MatchPeer"/>): a headless host, its room
/// client on the test server and the game's statics. Everything it takes and gives is a primitive, a string or an
/// array of them, so the test side can call it across the context boundary by name.
/// </summary>
public sealed class PeerDriver : IDisposable
{
    public const string ClipHost = "http://clips.test";

    readonly PeerInbox inbox = new();
    readonly RoomClient client;
    readonly ReportTrace trace;
    readonly PeerRoomService rooms;
    int logsTaken;
    int reportsTaken;

    /// <param name="assetsRoot">the assets folder; empty for the repository's</param>
    public PeerDriver(string name, string roomsAddress, string assetsRoot, int seed)
    {
        Name = name;
        Host = new HeadlessHost(assetsRoot.Length == 0 ? null : assetsRoot, seed: seed);
        GameSettings.Current = new GameSettings { ClipHostAddress = ClipHost, AdsMode = "off", RoomServiceAddress = roomsAddress };
        AdsSdk.Current = new NoAdsSdk();
        client = new RoomClient(new Uri(roomsAddress), inbox.Post);
        trace = new ReportTrace(Host.App);
        rooms = new PeerRoomService(client, Host.Clock, trace);
        RoomService.Current = rooms;
    }

    public string Name { get; }

    public HeadlessHost Host { get; }

    public PeerRoomService Rooms => rooms;

    // ---- Running ----

    public void StartGame(string scene) => Host.StartGame(scene.Length == 0 ? null : scene);

    public void LoadScene(string scene) => Host.LoadScene(scene);

    /// <summary>One 1/60 s frame: due messages go out, due reports come in, then the frame runs.</summary>
    public void Frame()
    {
        rooms.Flush();
        inbox.Release(Host.Clock.Now);
        Host.Frames(1);
    }

    public double Now() => Host.Clock.Now;

    public string Scene() => Host.ActiveSceneName;

    public void SetRethrow(bool on) => Host.RethrowComponentExceptions = on;

    public void SetClipLatency(double seconds) => Host.Web.Latency = seconds;

    public void SetInboundDelay(double seconds) => inbox.Delay = seconds;

    public void SetOutboundDelay(double seconds) => rooms.Delay = seconds;

    /// <summary>Serves silent intro and chorus clips of <paramref name="seconds"/> for these song ids.</summary>
    public void ServeClips(int[] songIds, double seconds)
    {
        var clip = SilentMp3.Of(seconds);
        foreach (var id in songIds)
        {
            Host.Web.Serve(ClipAddress.Intro(ClipHost, id), clip);
            Host.Web.Serve(ClipAddress.Chorus(ClipHost, id), clip);
        }
    }

    // ---- Input and the screen: queued for the next frame, which the pair runs ----

    public void Click(string node)
    {
        var p = Host.ClickPoint(node);
        ClickAt(p.X, p.Y);
    }

    /// <summary>A click whose press is stamped <paramref name="at"/> (game time up to the next frame), for exact buzz readings.</summary>
    public void Press(string node, double at)
    {
        var p = Host.ClickPoint(node);
        Host.App.Input.PointerDown(p.X, p.Y, at);
        Host.App.Input.PointerUp(p.X, p.Y, at);
    }

    public void ClickAt(float x, float y)
    {
        Host.App.Input.PointerDown(x, y, Host.Clock.Now);
        Host.App.Input.PointerUp(x, y, Host.Clock.Now);
    }

    public void Key(string key)
    {
        var k = Enum.Parse<Key>(key);
        Host.App.Input.KeyDown(k, Host.Clock.Now);
        Host.App.Input.KeyUp(k, Host.Clock.Now);
    }

    public void Type(string text) => Host.App.Input.Text(text, Host.Clock.Now);

    public void Pause(bool paused) => Host.App.SetPaused(paused);

    public string Text(string node) => Host.Text(node);

    public bool IsShown(string node) => Host.IsShown(node);

    public bool Exists(string node) => Host.Find(node) != null;

    public bool IsActive(string node) => Host.Find(node)?.ActiveInHierarchy ?? false;

    // ---- Game state ----

    static FieldInfo Field(string name)
        => typeof(GameData).GetField(name, BindingFlags.Public | BindingFlags.Static)
           ?? throw new HostAssertionException($"GameData has no static field \"{name}\"");

    public void SetField(string name, object? value)
    {
        var f = Field(name);
        f.SetValue(null, Convert(value, f.FieldType));
    }

    public object? GetField(string name) => Plain(Field(name).GetValue(null));

    /// <summary>Sets a field of the settings in force (e.g. DefaultRoomPassword).</summary>
    public void SetSetting(string name, object? value)
    {
        var f = typeof(GameSettings).GetField(name, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new HostAssertionException($"GameSettings has no field \"{name}\"");
        f.SetValue(GameSettings.Current, Convert(value, f.FieldType));
    }

    /// <summary>A stored preference, as the game would read it at its next load (int, float or string).</summary>
    public void SetPref(string key, object value)
    {
        switch (value)
        {
            case int i: Prefs.SetInt(key, i); break;
            case float f: Prefs.SetFloat(key, f); break;
            case double d: Prefs.SetFloat(key, (float)d); break;
            case string t: Prefs.SetString(key, t); break;
            default: throw new HostAssertionException($"a preference cannot hold {value.GetType().Name}");
        }
    }

    /// <summary>A stored preference of whichever kind it holds, null when absent.</summary>
    public object? GetPref(string key)
    {
        if (!Prefs.HasKey(key)) return null;
        const string none = "\u0000";
        if (Prefs.GetString(key, none) is var s && s != none) return s;
        if (Prefs.GetInt(key, int.MinValue) is var i && i != int.MinValue) return i;
        return Prefs.GetFloat(key);
    }

    static object? Convert(object? value, Type to)
    {
        if (value == null || to.IsInstanceOfType(value)) return value;
        if (to.IsEnum) return value is string s ? Enum.Parse(to, s) : Enum.ToObject(to, value);
        if (value is Array items && to.IsGenericType && to.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(to)!;
            foreach (var item in items) list.Add(Convert(item, to.GetGenericArguments()[0]));
            return list;
        }
        return System.Convert.ChangeType(value, to, CultureInfo.InvariantCulture);
    }

    /// <summary>What may cross to the test side: primitives and strings as they are, enums by name, lists of
    /// those as arrays, anything else as JSON.</summary>
    public static object? Plain(object? v)
    {
        switch (v)
        {
            case null: return null;
            case string or decimal: return v;
            case IDictionary: return Json.ToJson(v);
            case Enum e: return e.ToString();
            case IEnumerable seq:
            {
                var items = seq.Cast<object?>().ToList();
                var element = v.GetType().IsArray ? v.GetType().GetElementType()!
                    : v.GetType().IsGenericType ? v.GetType().GetGenericArguments()[0] : typeof(object);
                if (element.IsPrimitive || element == typeof(string))
                {
                    var array = Array.CreateInstance(element, items.Count);
                    for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                    return array;
                }
                return items.Select(i => (string?)Plain(i)?.ToString()).ToArray();
            }
        }
        return v.GetType().IsPrimitive ? v : Json.ToJson(v);
    }

    /// <summary>A public static method of a type of this assembly, given this driver first when it asks for one.</summary>
    public object? Call(string typeName, string method, object?[] args)
    {
        var type = typeof(PeerDriver).Assembly.GetType(typeName)
                   ?? typeof(PeerDriver).Assembly.GetTypes().SingleOrDefault(t => t.Name == typeName)
                   ?? throw new HostAssertionException($"no type {typeName} in {typeof(PeerDriver).Assembly.GetName().Name}");
        var m = type.GetMethod(method, BindingFlags.Public | BindingFlags.Static)
                ?? throw new HostAssertionException($"{type.Name} has no public static method {method}");
        var ps = m.GetParameters();
        var all = ps.Length > 0 && ps[0].ParameterType == typeof(PeerDriver) ? args.Prepend(this).ToArray() : args;
        try
        {
            return Plain(m.Invoke(null, all));
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    // ---- The room client ----

    public bool RoomConnected() => client.IsConnected;

    public bool RoomInRoom() => client.InRoom;

    public bool RoomIsMaster() => client.IsMasterClient;

    public int RoomLocalActor() => client.LocalPlayer?.ActorNumber ?? 0;

    public string? RoomName() => client.CurrentRoom?.Name;

    public int[] RoomActors() => client.CurrentRoom?.Players.Keys.Order().ToArray() ?? [];

    public object? RoomProperty(string key) => Plain(client.CurrentRoom?.CustomProperties.GetValueOrDefault(key));

    public object? PlayerProperty(int actor, string key)
        => Plain(client.CurrentRoom?.Players.GetValueOrDefault(actor)?.CustomProperties.GetValueOrDefault(key));

    public bool RoomConnect(string version) => rooms.Connect(version);

    public bool RoomCreate(string name, int maxPlayers) => rooms.CreateRoom(name, new RoomOptions { MaxPlayers = maxPlayers });

    public bool RoomJoin(string name) => rooms.JoinRoom(name);

    public bool RoomSetPlayerProperty(string key, object? value) => rooms.SetPlayerProperties(new Dictionary<string, object?> { [key] = value });

    public bool RoomSetRoomProperty(string key, object? value) => rooms.SetRoomProperties(new Dictionary<string, object?> { [key] = value });

    public bool RoomLeave() => rooms.LeaveRoom();

    public void RoomDisconnect() => rooms.Disconnect();

    /// <summary>The socket is dropped without a close, as when the process dies.</summary>
    public void Kill() => client.Dispose();

    // ---- What the pair waits on ----

    public long Arrived() => inbox.Count;

    public long LastArrival() => inbox.LastArrival;

    public long OwedHere() => rooms.OwedHere;

    public long OwedThere() => rooms.OwedThere;

    // ---- What happened ----

    /// <summary>Reports the game saw since the last call, one line each ("player 2 Score=1", "left 1", ...).</summary>
    public string[] TakeReports()
    {
        var lines = trace.Lines.Skip(reportsTaken).ToArray();
        reportsTaken = trace.Lines.Count;
        return lines;
    }

    public int ReportsOffFrame() => trace.OffFrame;

    /// <summary>Log lines since the last call, as "Error: message".</summary>
    public string[] TakeLogs()
    {
        lock (Host.Logs)
        {
            var lines = Host.Logs.Skip(logsTaken).Select(l => l.Level + ": " + l.Message).ToArray();
            logsTaken = Host.Logs.Count;
            return lines;
        }
    }

    public string[] ComponentExceptions() => Host.ComponentExceptions.Select(e => e.ToString()).ToArray();

    public void Dispose()
    {
        client.Dispose();
        if (ReferenceEquals(RoomService.Current, rooms)) RoomService.Current = null;
        Host.Dispose();
    }
}
