using System.Text.Json.Nodes;

namespace Kivora.Server.Tests.Rooms;

public sealed class RoomOrderTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    [Fact]
    public async Task Two_players_writing_at_once_see_every_write_in_one_order()
    {
        var (creator, guest) = await RoomPair.OpenAsync(fixture.BaseUrl, fixture.BaseUrl);
        await using (creator)
        await using (guest)
        {
            var (a, b) = await RoomPair.WriteConcurrentlyAsync(creator, guest, 1000);
            Assert.Equal(2000, a.Count);
            Assert.Equal(a, b);
            // Each player's own writes keep the order it sent them in.
            foreach (var player in new[] { 1, 2 })
            {
                var mine = a.Where(w => w.Player == player).Select(w => w.N).ToList();
                Assert.Equal(Enumerable.Range(0, 1000), mine);
            }
        }
    }
}
