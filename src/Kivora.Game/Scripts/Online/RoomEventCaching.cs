namespace Kivora.Game;

/// <summary>Whether a raised event is kept for players who join later.</summary>
public enum RoomEventCaching
{
    DoNotCache,
    AddToRoomCache,

    /// <summary>Sends nothing: removes the sender's cached events of the code (code 0: all of them).</summary>
    RemoveFromRoomCache,
}
