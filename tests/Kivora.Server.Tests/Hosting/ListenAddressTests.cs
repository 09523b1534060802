/*
 * Starts real servers to check which of two address settings decides where they listen: the
 * project's Url option or the --urls argument.
 */
using System.Net;
using System.Net.Sockets;
using Kivora.Server.Tests.Support;

namespace Kivora.Server.Tests.Hosting;

public sealed class ListenAddressTests
{
    [Fact]
    public async Task Asp_net_cores_own_address_setting_is_used_when_the_project_gives_none()
    {
        // Port 0 lets the system pick a free port, so the real one has to be read from BaseUrl.
        await using var server = await TestServer.StartAsync(o => o.Url = null, "--urls=http://127.0.0.1:0");

        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        Assert.NotEqual(5080, new Uri(server.BaseUrl).Port);
        using var health = await server.Http.GetAsync("health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Fact]
    public async Task The_projects_url_wins_over_asp_net_cores_when_both_are_given()
    {
        // A port already taken: the server would fail to start if it listened where --urls says.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        // The port number is known only once the listener has started, and it stays taken until
        // after the server is disposed.
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        await using var server = await TestServer.StartAsync(o => o.Url = "http://127.0.0.1:0", $"--urls=http://127.0.0.1:{port}");

        Assert.NotEqual(port, new Uri(server.BaseUrl).Port);
    }
}
