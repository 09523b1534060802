using System.Text.Json.Nodes;

namespace Kivora.Server.Tests.Rooms;

/// <summary>A creator and a guest in one fresh room, possibly on two servers, and the concurrent write check.</summary>
public static class RoomPair
{
    public readonly record struct Write(long Seq, int Player, int N);

    public static async Task<RoomTwo> OpenAsync(string creatorUrl, string guestUrl)
    {
        var name = RoomServerFixture.NewRoomName();
        var creator = await RoomTestClient.ConnectAsync(creatorUrl, "c");
        await creator.CreateAsync(name);
        await creator.NextAsync("joined");
        var guest = await RoomTestClient.ConnectAsync(guestUrl, "g");
        await guest.JoinAsync(name);
        await guest.NextAsync("joined");
        await creator.NextAsync("playerEntered");
        return new RoomTwo(creator, guest);
    }

    /// <summary>
    /// A fresh pair writes <paramref name="count"/> times each at once; both must see all the writes in one order, and
    /// each player's own in the order it sent them.
    /// </summary>
    public static async Task AssertOneOrderAsync(string creatorUrl, string guestUrl, int count)
    {
        await using var pair = await OpenAsync(creatorUrl, guestUrl);
        var (a, b) = await WriteConcurrentlyAsync(pair.Creator, pair.Guest, count);
        Assert.Equal(2 * count, a.Count);
        Assert.Equal(a, b);
        foreach (var player in new[] { 1, 2 })
        {
            Assert.Equal(Enumerable.Range(0, count), a.Where(w => w.Player == player).Select(w => w.N));
        }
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
