/*
 * Decouples a connection's senders from its socket: callers queue text without waiting, and a
 * single loop sends it in order.
 */
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Kivora.Bench.Rooms;

/// <summary>A relay connection's send side: a queue and one loop that writes it to the socket.</summary>
internal sealed class RelayMember(WebSocket socket)
{
    private readonly Channel<string> outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });

    public int Number { get; set; }

    /// <summary>
    /// The queue has no bound, so this never waits; after Complete the text is silently dropped.
    /// </summary>
    public void Enqueue(string json) => outgoing.Writer.TryWrite(json);

    public void Complete() => outgoing.Writer.TryComplete();

    public async Task SendLoopAsync()
    {
        try
        {
            // Ends once Complete has been called and the queue is empty, so messages queued
            // earlier still go out.
            await foreach (var json in outgoing.Reader.ReadAllAsync())
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, CancellationToken.None);
            }
        }
        catch (WebSocketException)
        {
        }
    }
}
