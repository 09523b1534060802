using Orleans.Concurrency;
using Orleans.Placement;

namespace Kivora.Server.Rooms;

/// <summary>Passes a room's reports to the connection object living in this process.</summary>
[PreferLocalPlacement]
[Reentrant]
public sealed class RoomMemberGrain(RoomConnections connections) : Grain, IRoomMemberGrain
{
    public Task Attach() => Task.CompletedTask;

    public Task Report(Guid memberId, long delivery, byte[] json)
    {
        if (connections.Find(this.GetPrimaryKey()) is { } connection)
        {
            connection.Report(memberId, delivery, json);
        }
        else
        {
            // Placed away from its connection (or the connection is gone): make way for a fresh, local activation.
            this.DeactivateOnIdle();
        }

        return Task.CompletedTask;
    }
}
