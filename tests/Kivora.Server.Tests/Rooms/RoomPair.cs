using System.Text.Json.Nodes;

namespace Kivora.Server.Tests.Rooms;

/// <summary>A creator and a guest in one fresh room, possibly on two servers, and the concurrent write check.</summary>
public static class RoomPair
{
    public readonly record struct Write(long Seq, int Player, int N);

    public static async Task<(RoomTestClient Creator, RoomTestClient Guest)> OpenAsync(string creatorUrl, string guestUrl)
    {
        var name = RoomServerFixture.NewRoomName();
        var creator = await RoomTestClient.ConnectAsync(creatorUrl, "c");
        await creator.CreateAsync(name);
        await creator.NextAsync("joined");
        var guest = await RoomTestClient.ConnectAsync(guestUrl, "g");
        await guest.JoinAsync(name);
        await guest.NextAsync("joined");
        await creator.NextAsync("playerEntered");
        return (creator, guest);
    }

    /// <summary>Both write <paramref name="count"/> times without waiting; returns the writes each one saw, in order.</summary>
    public static async Task<(List<Write> A, List<Write> B)> WriteConcurrentlyAsync(RoomTestClient a, RoomTestClient b, int count)
    {
        var readA = ReadWritesAsync(a, 2 * count);
        var readB = ReadWritesAsync(b, 2 * count);
        await Task.WhenAll(WriteAsync(a, count), WriteAsync(b, count));
        return (await readA, await readB);
    }

    private static async Task WriteAsync(RoomTestClient c, int count)
    {
        for (var i = 0; i < count; i++)
        {
            await c.SetPlayerAsync(new JsonObject { ["N"] = i, ["Part"] = i % 8 });
        }
    }

    private static async Task<List<Write>> ReadWritesAsync(RoomTestClient c, int count)
    {
        var seen = new List<Write>(count);
        while (seen.Count < count)
        {
            var r = await c.NextAsync("playerPropertiesUpdated", TimeSpan.FromSeconds(20));
            seen.Add(new Write((long)r["seq"]!, (int)r["player"]!, (int)r["properties"]!["N"]!));
        }

        return seen;
    }
}
