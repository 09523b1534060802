namespace Kivora.Game;

/// <summary>Where the game finds its room service; the host installs it (null: online match unavailable).</summary>
public static class RoomService
{
    public static IRoomService? Current { get; set; }
}
