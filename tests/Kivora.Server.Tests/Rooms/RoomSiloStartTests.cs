/*
 * Starts a server with a lazy silo and reads the silo's state before and after the first room
 * connection.
 */
using Kivora.Server.Rooms;
using Kivora.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Kivora.Server.Tests.Rooms;

public sealed class RoomSiloStartTests
{
    [Fact]
    public async Task A_lazy_server_starts_its_silo_only_when_the_first_room_connection_arrives()
    {
        await using var server = await TestServer.StartAsync(null, "--Rooms:SiloStart=lazy");
        var silo = server.Services.GetRequiredService<RoomSilo>();
        var health = await server.Http.GetAsync("health");
        Assert.True(health.IsSuccessStatusCode);
        // The health request has been answered by now, so plain HTTP traffic must not start the
        // silo.
        Assert.False(silo.IsStarted);

        await using var client = await RoomTestClient.ConnectAsync(server.BaseUrl, "first");
        // ConnectAsync returns only after the connected report, so no polling is needed.
        Assert.True(silo.IsStarted);
        Assert.True(silo.SiloPort > 0 && silo.GatewayPort > 0 && silo.SiloPort != silo.GatewayPort);
    }
}
