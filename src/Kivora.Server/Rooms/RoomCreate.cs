namespace Kivora.Server.Rooms;

/// <summary>What a creator asks of a new room. Property values are JSON texts, checked by the connection.</summary>
[GenerateSerializer]
public sealed class RoomCreate
{
    [Id(0)] public int MaxPlayers { get; set; }
    [Id(1)] public bool Visible { get; set; } = true;
    [Id(2)] public bool Open { get; set; } = true;
    [Id(3)] public Dictionary<string, string?> RoomProperties { get; set; } = new();
    [Id(4)] public RoomJoin Player { get; set; } = new();
}
