using System.Diagnostics;
using System.Net.WebSockets;
using Kivora.Server.Hosting;
using Kivora.Testing;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>
/// Two game instances, <see cref="A"/> and <see cref="B"/>, each in its own load context with its own statics,
/// headless clock and room client, playing through one real server on 127.0.0.1.
/// <para>
/// A test starts the pair, sets each side up and opens a screen, then drives it with clicks and waits:
/// <code>
/// using var songs = new SongFixture();                     // a playlist both sides load
/// songs.WritePlaylist(900021, list);
/// await using var pair = await MatchPair.StartAsync(songs.Root);
/// foreach (var (p, role) in new[] { (pair.A, FriendMatchDirector.CreatorRoomName), (pair.B, "join") })
///     p.Set("aikotoba", "kv-test").Set("roomName", role).Set("playlistId", 900021).Set("nickName", p.Name)
///      .ServeClips(list.Select(s => s.id), 12);
/// pair.B.ClipLatency = 0.3;                                // B's clips start 0.3 s later
/// pair.A.Start(FriendMatchDirector.SceneName);
/// pair.B.Start(FriendMatchDirector.SceneName);
/// pair.RunUntil(() => pair.A.Actors.Length == 2, 5, "the guest's entry");
/// pair.B.Press("donButton", at);                           // queued, then one lock-step runs it
/// pair.RunUntil(() => pair.A.IsShown(FriendMatchControls.FairnessReceipt), 10, "the receipt");
/// pair.Kill(pair.B);                                       // B's process dies: its socket drops without a close
/// /// </code>
/// Every <see cref="Step"/> runs one 1/60 s frame on A, then on B; when either sent a room message in it, the
/// step waits (in real time, bounded by <see cref="SettleTimeout"/>) until each side has received at least the
/// reports it is owed and no report has arrived for <see cref="QuietWindow"/>, so the next frame of both sees
/// them: runs repeat exactly. <see cref="RunUntil"/> and <see cref="Advance"/> count game time in steps.
/// A side's network delay is its <see cref="MatchPeer.InboundDelay"/> and <see cref="MatchPeer.OutboundDelay"/>
/// (game seconds); its clip delay is <see cref="MatchPeer.ClipLatency"/>. What the driver lacks, a test adds as
/// a public static method taking a <see cref="PeerDriver"/> first, run inside the peer by <see cref="MatchPeer.Call"/>.
/// </para>
/// </summary>
public sealed class MatchPair : IAsyncDisposable
{
    /// <summary>Limits out of the way of a test, and a vanished client noticed within a few seconds.</summary>
    public static readonly string[] ServerArgs =
    [
        "--Rooms:SiloStart=eager",
        "--Rooms:MessagesPerSecond=0",
        "--Rooms:RoomAttemptsPerMinutePerAddress=0",
        "--Rooms:SendQueueLength=10000",
        "--Rooms:KeepAliveInterval=00:00:00.5",
        "--Rooms:KeepAliveTimeout=00:00:02",
        "--Rooms:MemberHeartbeat=00:00:00.5",
        "--Rooms:MemberTimeout=00:00:03",
    ];

    static readonly TimeSpan WarmUpTimeout = TimeSpan.FromSeconds(30);
    static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(15);

    readonly RunningServer server;
    readonly string dataDir;
    readonly Dictionary<MatchPeer, long> owedFromOther = new();
    readonly Dictionary<MatchPeer, long> seenOwedThere = new();
    readonly Dictionary<MatchPeer, long> forgiven = new();
    long lastOwedTotal;
    bool changed;

    MatchPair(RunningServer server, string dataDir, string assetsRoot, int seedA, int seedB)
    {
        this.server = server;
        this.dataDir = dataDir;
        RoomsAddress = server.BaseUrl.Replace("http://", "ws://") + "/rooms";
        A = new MatchPeer("A", RoomsAddress, assetsRoot, seedA, Step);
        try
        {
            B = new MatchPeer("B", RoomsAddress, assetsRoot, seedB, Step);
        }
        catch
        {
            A.Dispose();
            throw;
        }
        foreach (var p in Peers)
        {
            owedFromOther[p] = 0;
            seenOwedThere[p] = 0;
            forgiven[p] = 0;
        }
    }

    /// <summary>Starts the server (room service warmed up) and both peers, neither on a screen yet.</summary>
    /// <param name="assetsRoot">the peers' assets folder (e.g. a song fixture's); the repository's when null</param>
    public static async Task<MatchPair> StartAsync(string? assetsRoot = null, int seedA = 1001, int seedB = 2002, params string[] serverArgs)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kv-match-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var options = new ServerOptions { Url = "http://127.0.0.1:0", DataDir = dataDir, ClipsRoot = dataDir };
        var server = await KivoraServer.StartAsync(options, [.. ServerArgs, .. serverArgs]);
        try
        {
            await WarmUpAsync(server.BaseUrl.Replace("http://", "ws://") + "/rooms");
            return new MatchPair(server, dataDir, assetsRoot ?? "", seedA, seedB);
        }
        catch
        {
            await StopAsync(server, dataDir);
            throw;
        }
    }

    // The first room connection pays for the silo's start; the game's own connect must not.
    static async Task WarmUpAsync(string rooms)
    {
        using var cts = new CancellationTokenSource(WarmUpTimeout);
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(rooms), cts.Token);
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, cts.Token);
    }

    public MatchPeer A { get; }

    public MatchPeer B { get; }

    public IReadOnlyList<MatchPeer> Peers => [A, B];

    public string RoomsAddress { get; }

    /// <summary>How long no report may have arrived before a step that sent something ends.</summary>
    public TimeSpan QuietWindow { get; set; } = TimeSpan.FromMilliseconds(15);

    /// <summary>The longest a step waits for owed reports; past it the step goes on and the miss is noted.</summary>
    public TimeSpan SettleTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Steps that ended before their reports came (should stay empty; each says what was missing).</summary>
    public List<string> SettleMisses { get; } = new();

    public int Frames { get; private set; }

    /// <summary>Game seconds since the pair started stepping.</summary>
    public double GameTime => (double)Frames / HeadlessHost.FramesPerSecond;

    public MatchPeer Other(MatchPeer p) => p == A ? B : A;

    IEnumerable<MatchPeer> Alive => Peers.Where(p => !p.IsKilled);

    /// <summary>One frame on A, then on B (a killed side is skipped), then the wait for the reports it caused.</summary>
    public void Step()
    {
        foreach (var p in Alive) p.Frame();
        Frames++;
        Settle();
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    public void Advance(double seconds) => Steps((int)Math.Round(seconds * HeadlessHost.FramesPerSecond));

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 30, string? what = null)
    {
        int end = Frames + (int)Math.Ceiling(maxSeconds * HeadlessHost.FramesPerSecond);
        while (!condition())
        {
            if (Frames >= end)
                throw new HostAssertionException($"timed out after {maxSeconds} s of game time waiting for {what ?? "the condition"} "
                                                 + $"(A on {Describe(A)}, B on {Describe(B)})");
            Step();
        }
    }

    static string Describe(MatchPeer p) => p.IsKilled ? "nothing: killed" : p.Scene;

    /// <summary>The side's process dies: its socket is dropped without a close and it is stepped no more.</summary>
    public void Kill(MatchPeer p)
    {
        if (p.IsKilled) return;
        var other = Other(p);
        if (!other.IsKilled && p.InRoom && other.InRoom && p.RoomName == other.RoomName) owedFromOther[other]++;
        p.Kill();
        p.IsKilled = true;
        changed = true;
    }

    long Expected(MatchPeer p) => p.OwedHere + owedFromOther[p] - forgiven[p];

    void Settle()
    {
        long total = 0;
        foreach (var p in Alive)
        {
            long there = p.OwedThere;
            long sent = there - seenOwedThere[p];
            seenOwedThere[p] = there;
            if (!Other(p).IsKilled) owedFromOther[Other(p)] += sent;
            total += p.OwedHere + there;
        }
        bool sentNow = total != lastOwedTotal || changed;
        lastOwedTotal = total;
        changed = false;
        if (!sentNow && Alive.All(p => p.Arrived >= Expected(p))) return;

        var start = Stopwatch.GetTimestamp();
        while (true)
        {
            var behind = Alive.Where(p => p.Arrived < Expected(p)).ToList();
            long last = Alive.Select(p => p.LastArrival).DefaultIfEmpty(0).Max();
            if (behind.Count == 0 && Stopwatch.GetElapsedTime(last) >= QuietWindow) return;
            if (Stopwatch.GetElapsedTime(start) >= SettleTimeout)
            {
                if (behind.Count > 0)
                {
                    SettleMisses.Add($"frame {Frames}: " + string.Join(", ", behind.Select(p => $"{p.Name} got {p.Arrived} of {Expected(p)} reports")));
                    // Forget what did not come, so later steps do not each wait for it again.
                    foreach (var p in behind) forgiven[p] += Expected(p) - p.Arrived;
                }
                return;
            }
            Thread.Sleep(1);
        }
    }

    public async ValueTask DisposeAsync()
    {
        List<Exception> errors = new();
        foreach (var p in Peers)
        {
            try
            {
                p.Dispose();
            }
            catch (Exception e)
            {
                errors.Add(e);
            }
        }
        await StopAsync(server, dataDir);
        if (errors.Count > 0) throw new AggregateException("a peer failed to shut down", errors);
    }

    static async Task StopAsync(RunningServer server, string dataDir)
    {
        try
        {
            await server.DisposeAsync().AsTask().WaitAsync(StopTimeout);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
