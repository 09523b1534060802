/*
 * Both players connect to the one fixture server and write 1000 times each concurrently.
 */
namespace Kivora.Server.Tests.Rooms;

public sealed class RoomOrderTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    [Fact]
    public Task Two_players_writing_at_once_see_every_write_in_one_order() =>
        RoomPair.AssertOneOrderAsync(fixture.BaseUrl, fixture.BaseUrl, 1000);
}
