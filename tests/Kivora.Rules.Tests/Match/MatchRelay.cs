using Kivora.Rules;

namespace Kivora.Rules.Tests.Match;

/// <summary>
/// Two phones and the room between them on a virtual clock. Each phone's link has its own one-way delay (the same
/// up and down); a write goes up the writer's link, takes its place in the room's one order and comes down every
/// link in the room, the writer's own included. Links keep their order, as a socket does.
/// </summary>
public sealed class MatchRelay
{
    /// <summary>A protocol that never settles would otherwise spin the clock for ever.</summary>
    public const int EventLimit = 200_000;

    readonly PriorityQueue<Action, (double at, long seq)> queue = new();
    long seq;
    readonly Func<double>[] delay = new Func<double>[3];
    readonly double[] upFree = new double[3], downFree = new double[3];
    readonly bool[] inRoom = { false, true, true };

    public double Now { get; private set; }
    public int Events { get; private set; }
    public RelayedPhone Creator { get; }
    public RelayedPhone Guest { get; }

    /// <summary>Every write in the room's order: when the room took it, from whom, its "Part".</summary>
    public readonly List<(double at, int player, int part)> Order = new();

    /// <param name="creatorDelay">one-way delay of the creator's link, seconds</param>
    /// <param name="creatorClockAt">when the creator's buzzer opens (its match clock's zero)</param>
    public MatchRelay(double creatorDelay, double guestDelay, double creatorClockAt = 0, double guestClockAt = 0)
        : this(() => creatorDelay, () => guestDelay, creatorClockAt, guestClockAt)
    {
    }

    /// <summary>Links whose delay is drawn again for every message.</summary>
    public MatchRelay(Func<double> creatorDelay, Func<double> guestDelay, double creatorClockAt, double guestClockAt)
    {
        delay[MatchProtocol.Creator] = creatorDelay;
        delay[MatchProtocol.Guest] = guestDelay;
        Creator = new RelayedPhone(this, MatchProtocol.Creator, creatorClockAt);
        Guest = new RelayedPhone(this, MatchProtocol.Guest, guestClockAt);
    }

    public RelayedPhone Phone(int player) => player == MatchProtocol.Creator ? Creator : Guest;

    public void At(double time, Action action) => queue.Enqueue(action, (Math.Max(time, Now), seq++));

    internal void Send(int from, Dictionary<string, object?> table)
    {
        if (!inRoom[from]) return;
        double up = upFree[from] = Math.Max(Now + delay[from](), upFree[from]);
        At(up, () =>
        {
            if (!inRoom[from]) return;
            Order.Add((Now, from, PlayerTable.ToInt(table[PlayerTable.Part]) ?? -1));
            for (int to = MatchProtocol.Creator; to <= MatchProtocol.Guest; to++)
            {
                if (!inRoom[to]) continue;
                int reader = to;
                At(Down(reader), () =>
                {
                    if (inRoom[reader]) Phone(reader).Receive(from, table);
                });
            }
        });
    }

    double Down(int to) => downFree[to] = Math.Max(Now + delay[to](), downFree[to]);

    /// <summary>The player leaves now; the other hears of it down its link, after what the room sent before.</summary>
    public void Leave(int player)
    {
        inRoom[player] = false;
        int other = MatchProtocol.Creator + MatchProtocol.Guest - player;
        At(Down(other), () => Phone(other).OpponentLeft());
    }

    public void RunUntil(double time)
    {
        while (queue.TryPeek(out _, out var key) && key.at <= time) Step();
        Now = Math.Max(Now, time);
    }

    /// <summary>Until nothing is in flight or planned.</summary>
    public void Run()
    {
        while (queue.Count > 0) Step();
    }

    void Step()
    {
        queue.TryDequeue(out var action, out var key);
        Now = key.at;
        if (++Events > EventLimit) throw new InvalidOperationException("the two phones never settled");
        action!();
    }

    /// <summary>The first buzz the room took, or 0: what a first-message-wins rule would pick.</summary>
    public int FirstBuzzInRoom()
    {
        foreach (var (_, player, part) in Order)
            if (part == MatchProtocol.Buzzed) return player;
        return 0;
    }
}
