namespace Kivora.Game;

/// <summary>A player of the current room: its number (1 for the creator), name and table.</summary>
public sealed class RoomPlayer
{
    public RoomPlayer(int actorNumber, string nickName, bool isLocal)
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
    }

    public int ActorNumber { get; }

    public string NickName { get; }

    public bool IsLocal { get; }

    /// <summary>Values are int, long, double, string, bool; readers convert as they need.</summary>
    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);
}
