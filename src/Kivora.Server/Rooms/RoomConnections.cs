using System.Collections.Concurrent;

namespace Kivora.Server.Rooms;

/// <summary>The open room connections of this process, by connection id, for their member grains to find.</summary>
public static class RoomConnections
{
    private static readonly ConcurrentDictionary<Guid, RoomConnection> Open = new();

    public static void Add(Guid id, RoomConnection connection) => Open[id] = connection;

    public static void Remove(Guid id) => Open.TryRemove(id, out _);

    public static RoomConnection? Find(Guid id) => Open.GetValueOrDefault(id);
}
