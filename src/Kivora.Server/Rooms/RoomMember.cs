namespace Kivora.Server.Rooms;

/// <summary>One player in a room's grain, with the way back to its connection.</summary>
internal sealed class RoomMember
{
    public required Guid Id { get; init; }
    public required int Number { get; init; }
    public required string Name { get; init; }
    public required Guid ConnectionId { get; init; }
    public required IRoomMemberGrain Connection { get; init; }
    public Dictionary<string, string> Properties { get; } = new(StringComparer.Ordinal);
    public long Delivered { get; set; }
    public DateTime LastSeen { get; set; }
}
