using Orleans.Concurrency;

namespace Kivora.Server.Rooms;

/// <summary>A connection's end of its room: the grain hands it the reports of one membership, numbered from 1.</summary>
public interface IRoomObserver : IGrainObserver
{
    /// <param name="memberId">The membership the report belongs to; a connection ignores those of an earlier one.</param>
    /// <param name="delivery">1, 2, 3, ... per membership, so the connection can restore the grain's order.</param>
    /// <param name="json">The report as the client receives it.</param>
    [OneWay]
    Task Report(Guid memberId, long delivery, string json);
}
