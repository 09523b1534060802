/*
 * Checks the server's cap on open connections, once against a running server and once as plain
 * arithmetic. The live test opens stalled connections with OpenPartialAsync, drains them with
 * ReadToCloseAsync and tells refused from admitted ones by byte count. It then polls the health
 * endpoint until a slot is free again. One 20 second deadline token bounds its network steps.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kivora.Server.Hosting;
using Kivora.Server.Tests.Support;

namespace Kivora.Server.Tests.Hosting;

public sealed class ConnectionLimitTests
{
    [Fact]
    public async Task Idle_connections_beyond_the_cap_are_turned_away_and_the_server_recovers_by_itself()
    {
        await using var server = await TestServer.StartAsync(null,
            "--Connections:MaxConnections=8", "--Connections:RequestHeadersTimeout=00:00:01");
        var port = new Uri(server.BaseUrl).Port;
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var idle = new List<TcpClient>();
        try
        {
            // Twelve connections that send half a request and then nothing, against a cap of eight.
            for (var i = 0; i < 12; i++)
            {
                idle.Add(await OpenPartialAsync(port, deadline.Token));
            }

            // Four are closed at once without a word; the eight let in run out of time for their headers and are
            // answered (408) and closed.
            var answered = await Task.WhenAll(idle.Select(c => ReadToCloseAsync(c, deadline.Token)));
            Assert.Equal(4, answered.Count(n => n == 0));
            Assert.Equal(8, answered.Count(n => n > 0));

            HttpStatusCode? status = null;
            // A request made before slots are free may be cut off, which surfaces as
            // HttpRequestException and is retried after 100 ms. Only a 200 ends the loop; the
            // deadline turns a server that stays full into a failure.
            while (status != HttpStatusCode.OK)
            {
                deadline.Token.ThrowIfCancellationRequested();
                try
                {
                    using var response = await server.Http.GetAsync("health", deadline.Token);
                    status = response.StatusCode;
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(100, deadline.Token);
                }
            }
        }
        finally
        {
            idle.ForEach(c => c.Dispose());
        }
    }

    /// <summary>
    /// The expected values match the smaller of three quarters of the descriptors and the
    /// descriptors less 256: 20000 gives 15000 against 19744, 300 gives 44 against 225, and at 1024
    /// both give 768. An unknown count gives 4096.
    /// </summary>
    [Theory]
    [InlineData(20_000L, 15_000L)]
    [InlineData(1_024L, 768L)]
    [InlineData(300L, 44L)]
    [InlineData(null, 4_096L)]
    public void The_default_cap_leaves_descriptors_for_everything_else(long? descriptors, long expected) =>
        Assert.Equal(expected, ConnectionLimits.DefaultFor(descriptors));

    private static async Task<TcpClient> OpenPartialAsync(int port, CancellationToken ct)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port, ct);
        // Stops after the Host line without the blank line that ends the headers, so the server
        // keeps waiting for more.
        await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\n"), ct);
        return tcp;
    }

    /// <summary>Bytes the server sent before closing the connection (a reset counts as a close).</summary>
    private static async Task<int> ReadToCloseAsync(TcpClient tcp, CancellationToken ct)
    {
        var total = 0;
        var buffer = new byte[1024];
        // A reset after some bytes keeps the count so far. Cancellation is not caught, so hitting
        // the deadline fails the test.
        try
        {
            int n;
            while ((n = await tcp.GetStream().ReadAsync(buffer, ct)) > 0)
            {
                total += n;
            }
        }
        catch (IOException)
        {
        }

        return total;
    }
}
