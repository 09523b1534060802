using System.Diagnostics;
using Kivora.Engine;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>
/// Where a peer's room client posts its reports (from socket threads). Each report is counted and stamped on
/// arrival, stamped again with the game time of the first frame that sees it, and handed to the main thread once
/// <see cref="Delay"/> game seconds have passed since then, so a delay holds the client's state and its listener alike.
/// </summary>
public sealed class PeerInbox
{
    readonly object gate = new();
    readonly Queue<Action> arrived = new();
    readonly Queue<(Action Report, double SeenAt)> held = new();
    long count;
    long lastArrival;

    /// <summary>Game seconds each report is held before the game sees it.</summary>
    public double Delay { get; set; }

    /// <summary>Reports posted so far (any thread).</summary>
    public long Count => Interlocked.Read(ref count);

    /// <summary><see cref="Stopwatch"/> timestamp of the latest report, 0 before the first.</summary>
    public long LastArrival => Interlocked.Read(ref lastArrival);

    /// <summary>Reports not yet handed to the game.</summary>
    public int Waiting
    {
        get
        {
            lock (gate) return arrived.Count + held.Count;
        }
    }

    public void Post(Action report)
    {
        lock (gate) arrived.Enqueue(report);
        Interlocked.Exchange(ref lastArrival, Stopwatch.GetTimestamp());
        Interlocked.Increment(ref count);
    }

    /// <summary>On the main thread before a frame at game time <paramref name="now"/>: queues what is due into that frame.</summary>
    public void Release(double now)
    {
        lock (gate)
        {
            while (arrived.TryDequeue(out var r)) held.Enqueue((r, now));
            // Oldest first: a later report never overtakes an earlier one, even if the delay changed between them.
            // Frame times are whole ticks: a delay of whole frames may fall a tick short of its sum.
            while (held.TryPeek(out var h) && h.SeenAt + Delay <= now + 1e-6)
            {
                held.Dequeue();
                MainThread.Post(h.Report);
            }
        }
    }
}
