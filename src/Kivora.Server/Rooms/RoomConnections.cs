using System.Collections.Concurrent;

namespace Kivora.Server.Rooms;

/// <summary>
/// The open room connections served beside one silo, by connection id: their member grains find them here, and a
/// room grain in the same silo hands them its reports directly, without a message.
/// </summary>
public sealed class RoomConnections
{
    private readonly ConcurrentDictionary<Guid, RoomConnection> open = new();

    public void Add(Guid id, RoomConnection connection) => open[id] = connection;

    public void Remove(Guid id) => open.TryRemove(id, out _);

    public RoomConnection? Find(Guid id) => open.GetValueOrDefault(id);
}
