using System.Net.WebSockets;

namespace Kivora.Bench.Rooms;

/// <summary>Reads one whole WebSocket message into a buffer large enough for the bench's messages.</summary>
internal static class WholeMessage
{
    public static async Task<(int Length, WebSocketMessageType Kind)> ReceiveAsync(WebSocket socket, byte[] buffer)
    {
        var length = 0;
        ValueWebSocketReceiveResult r;
        do
        {
            r = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
            length += r.Count;
        }
        while (!r.EndOfMessage && r.MessageType != WebSocketMessageType.Close);
        return (length, r.MessageType);
    }
}
