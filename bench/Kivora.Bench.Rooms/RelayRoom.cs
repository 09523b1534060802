/*
 * Puts a room's writes into one order and fans them out. Connections call Add once they enter and
 * Post for each write; the pump, started by the constructor, does the rest.
 */
using System.Threading.Channels;

namespace Kivora.Bench.Rooms;

/// <summary>One room of the relay: a channel whose single reader numbers the writes and hands them to every member.</summary>
internal sealed class RelayRoom
{
    private readonly Channel<(int Player, string Properties)> writes = Channel.CreateUnbounded<(int, string)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly List<RelayMember> members = [];
    private long seq;

    public RelayRoom() => _ = Task.Run(PumpAsync);

    public int Add(RelayMember member)
    {
        lock (members)
        {
            members.Add(member);
            // Numbers follow the order of entry from 1; the lock keeps two joins from getting the
            // same one.
            member.Number = members.Count;
            return member.Number;
        }
    }

    public void Post(int player, string properties) => writes.Writer.TryWrite((player, properties));

    private async Task PumpAsync()
    {
        await foreach (var (player, properties) in writes.Reader.ReadAllAsync())
        {
            // Only the pump touches the counter, so it needs no lock. The text is built once and
            // shared by all members.
            var json = BareRoomRelay.Report(++seq, player, properties);
            // Guards against a join changing the list during the loop; queuing does not wait, so
            // the lock is held only briefly.
            lock (members)
            {
                foreach (var m in members)
                {
                    m.Enqueue(json);
                }
            }
        }
    }
}
