namespace Kivora.Game;

/// <summary>The room the local player is in, as the service last reported it.</summary>
public sealed class RoomState
{
    public RoomState(string name) => Name = name;

    public string Name { get; }

    public int MaxPlayers { get; set; }

    public bool IsOpen { get; set; }

    public bool IsVisible { get; set; }

    public int MasterClientId { get; set; }

    public Dictionary<int, RoomPlayer> Players { get; } = new();

    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);

    public int PlayerCount => Players.Count;

    public RoomPlayer? MasterClient => Players.GetValueOrDefault(MasterClientId);
}
