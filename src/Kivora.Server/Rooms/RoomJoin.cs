namespace Kivora.Server.Rooms;

/// <summary>The joining player: its name, user id, application version and initial player table.</summary>
[GenerateSerializer]
public sealed class RoomJoin
{
    [Id(0)] public string PlayerName { get; set; } = "";
    [Id(1)] public string UserId { get; set; } = "";
    [Id(2)] public string AppVersion { get; set; } = "";
    [Id(3)] public Dictionary<string, string?> PlayerProperties { get; set; } = new();
}
