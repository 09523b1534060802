using System.Collections.Concurrent;

namespace Kivora.Server.Backend.Push;

/// <summary>Delivers push messages to the open streams of a user.</summary>
public sealed class PushHub
{
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<PushSubscription, byte>> streams = new(StringComparer.Ordinal);

    public PushSubscription Subscribe(string userId)
    {
        var sub = new PushSubscription(userId, Remove);
        streams.GetOrAdd(userId, _ => new()).TryAdd(sub, 0);
        return sub;
    }

    /// <summary>
    /// Queues <paramref name="message"/> on every open stream of the user; returns how many. No server feature calls it
    /// yet: it is the one way in for a future message the player would see.
    /// </summary>
    public int Publish(string userId, PushMessage message)
    {
        if (!streams.TryGetValue(userId, out var subs))
        {
            return 0;
        }

        var n = 0;
        foreach (var sub in subs.Keys)
        {
            if (sub.Channel.Writer.TryWrite(message))
            {
                n++;
            }
        }

        return n;
    }

    public int OpenStreams(string userId) => streams.TryGetValue(userId, out var subs) ? subs.Count : 0;

    private void Remove(PushSubscription sub)
    {
        if (streams.TryGetValue(sub.UserId, out var subs))
        {
            subs.TryRemove(sub, out _);
        }
    }
}
