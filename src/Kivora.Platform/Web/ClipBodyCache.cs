namespace Kivora.Platform.Web;

/// <summary>
/// Downloaded clip bodies by address, least recently used dropped first once the total passes the byte budget,
/// so a song heard again (a chorus after its intro, a replayed playlist) needs no second download. Thread-safe.
/// </summary>
public sealed class ClipBodyCache
{
    private readonly object gate = new();
    private readonly Dictionary<string, LinkedListNode<(string Key, byte[] Body)>> index = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Key, byte[] Body)> order = new();
    private long size;

    public ClipBodyCache(long capacityBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacityBytes);
        CapacityBytes = capacityBytes;
    }

    public long CapacityBytes { get; }

    public long SizeBytes
    {
        get
        {
            lock (gate)
            {
                return size;
            }
        }
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return index.Count;
            }
        }
    }

    public bool TryGet(string key, out byte[] body)
    {
        lock (gate)
        {
            if (index.TryGetValue(key, out var node))
            {
                order.Remove(node);
                order.AddFirst(node);
                body = node.Value.Body;
                return true;
            }
        }

        body = [];
        return false;
    }

    /// <summary>Stores or replaces <paramref name="key"/>; a body larger than the whole budget is not kept.</summary>
    public void Add(string key, byte[] body)
    {
        lock (gate)
        {
            RemoveLocked(key);
            if (body.Length > CapacityBytes)
            {
                return;
            }

            index[key] = order.AddFirst((key, body));
            size += body.Length;
            while (size > CapacityBytes && order.Last is { } oldest)
            {
                RemoveLocked(oldest.Value.Key);
            }
        }
    }

    public void Remove(string key)
    {
        lock (gate)
        {
            RemoveLocked(key);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            index.Clear();
            order.Clear();
            size = 0;
        }
    }

    private void RemoveLocked(string key)
    {
        if (index.Remove(key, out var node))
        {
            order.Remove(node);
            size -= node.Value.Body.Length;
        }
    }
}
