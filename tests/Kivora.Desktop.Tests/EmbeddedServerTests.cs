/*
 * Tests how the game finds or starts its local server. EnsureAsync gets a wanted address and two
 * folders: it reuses a server that already answers there, starts one if nothing does, and moves to
 * another port if something else holds it. BaseUrl tells where the server ended up, and Rebase
 * carries other configured addresses over to that place.
 */
using System.Net;
using System.Net.Sockets;
using Kivora.Desktop.Hosting;

namespace Kivora.Desktop.Tests;

public class EmbeddedServerTests : IDisposable
{
    private static readonly TimeSpan Probe = TimeSpan.FromMilliseconds(300);
    /// <summary>
    /// xUnit makes a new instance per test, so each test has a folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kivora-embedded-").FullName;

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. It is read while the listener runs, then released
    /// for the server to take.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public async Task Starts_when_nothing_answers_and_a_second_window_reuses_it()
    {
        string url = $"http://127.0.0.1:{FreePort()}";
        // Stays alive until the test ends, so the second call finds it answering.
        await using var first = await EmbeddedServer.EnsureAsync(url, Path.Combine(_dir, "clips"), Path.Combine(_dir, "server"), Probe);
        Assert.True(first.StartedHere);
        Assert.Equal(url, first.BaseUrl);
        Assert.True(await EmbeddedServer.AnswersHealthAsync(url, TimeSpan.FromSeconds(2)));

        await using var second = await EmbeddedServer.EnsureAsync(url, Path.Combine(_dir, "clips"), Path.Combine(_dir, "server2"), Probe);
        // The second handle points to the first server and did not start one.
        Assert.False(second.StartedHere);
        Assert.Equal(url, second.BaseUrl);
    }

    [Fact]
    public async Task A_port_held_by_something_else_moves_the_server_to_a_free_port()
    {
        // Accepts connections but never speaks HTTP.
        var squatter = new TcpListener(IPAddress.Loopback, 0);
        // Once started, the system completes connections to this port although nobody reads them.
        squatter.Start();
        try
        {
            int port = ((IPEndPoint)squatter.LocalEndpoint).Port;
            string url = $"http://127.0.0.1:{port}";
            await using var server = await EmbeddedServer.EnsureAsync(url, Path.Combine(_dir, "clips"), Path.Combine(_dir, "server"), Probe);
            Assert.True(server.StartedHere);
            Assert.NotEqual(url, server.BaseUrl);
            Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
            Assert.True(await EmbeddedServer.AnswersHealthAsync(server.BaseUrl, TimeSpan.FromSeconds(2)));
        }
        finally
        {
            // Runs after the server has been disposed, as that happens on leaving the try block.
            squatter.Stop();
        }
    }

    /// <summary>
    /// A matching address gets the new port and keeps its scheme, path and trailing slash: the ws
    /// row stays ws and keeps /rooms. An address on another host comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080", "http://127.0.0.1:40001", "http://127.0.0.1:40001")]
    [InlineData("ws://127.0.0.1:5080/rooms", "http://127.0.0.1:5080", "http://127.0.0.1:40001", "ws://127.0.0.1:40001/rooms")]
    [InlineData("https://example.invalid/api", "http://127.0.0.1:5080", "http://127.0.0.1:40001", "https://example.invalid/api")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080", "http://127.0.0.1:40001", "http://127.0.0.1:40001/")]
    public void Rebase_moves_only_addresses_on_the_configured_host(string address, string configured, string actual, string expected)
    {
        Assert.Equal(expected, ServerAddresses.Rebase(address, new Uri(configured), new Uri(actual)));
    }
}
