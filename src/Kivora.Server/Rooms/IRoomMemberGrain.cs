using Orleans.Concurrency;

namespace Kivora.Server.Rooms;

/// <summary>
/// A connection's end of its room, keyed by the connection's id and placed in the connection's own silo: the room's
/// grain hands it the reports of one membership, numbered from 1. Grain-to-grain messages spread over the silo's
/// scheduler, where observer callbacks would all pass through one pump.
/// </summary>
public interface IRoomMemberGrain : IGrainWithGuidKey
{
    /// <summary>Places the grain beside the connection; called by the connection before it enters a room, and to keep it.</summary>
    Task Attach();

    /// <param name="memberId">The membership the report belongs to; a connection ignores those of an earlier one.</param>
    /// <param name="delivery">1, 2, 3, ... per membership, so the connection can restore the grain's order.</param>
    /// <param name="json">The report's UTF-8 JSON as the client receives it, shared by every member: never changed.</param>
    [OneWay]
    Task Report(Guid memberId, long delivery, [Immutable] byte[] json);
}
