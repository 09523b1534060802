namespace Kivora.Server.Rooms;

/// <summary>The outcome of a create or join: the player number, or the reason it was refused.</summary>
[GenerateSerializer]
public sealed class RoomEntry
{
    [Id(0)] public int PlayerNumber { get; set; }
    [Id(1)] public string? FailureReason { get; set; }

    public static RoomEntry Failed(string reason) => new() { FailureReason = reason };
}
