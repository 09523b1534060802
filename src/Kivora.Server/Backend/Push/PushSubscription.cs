using System.Threading.Channels;

namespace Kivora.Server.Backend.Push;

/// <summary>One open push stream of a user; disposing it unregisters the stream.</summary>
public sealed class PushSubscription : IDisposable
{
    private readonly Action<PushSubscription> remove;

    internal PushSubscription(string userId, Action<PushSubscription> remove)
    {
        UserId = userId;
        this.remove = remove;
        // A slow reader loses its oldest messages instead of growing the server's memory.
        Channel = System.Threading.Channels.Channel.CreateBounded<PushMessage>(
            new BoundedChannelOptions(64) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });
    }

    public string UserId { get; }

    public Channel<PushMessage> Channel { get; }

    public void Dispose()
    {
        Channel.Writer.TryComplete();
        remove(this);
    }
}
