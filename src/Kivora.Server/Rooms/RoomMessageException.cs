namespace Kivora.Server.Rooms;

/// <summary>A client message that cannot be carried out; it becomes an error report and the connection stays.</summary>
public sealed class RoomMessageException(string code, string message) : Exception(message)
{
    public string Code { get; } = code;
}
