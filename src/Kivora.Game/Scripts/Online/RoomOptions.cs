namespace Kivora.Game;

/// <summary>What a new room is created with.</summary>
public sealed class RoomOptions
{
    public int MaxPlayers = 2;
    public bool IsVisible = true;
    public bool IsOpen = true;
    public Dictionary<string, object?> CustomRoomProperties = new(StringComparer.Ordinal);
}
