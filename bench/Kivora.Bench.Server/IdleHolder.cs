using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kivora.Bench.Server;

/// <summary>
/// The separate process of the load section: holds N connections that send half a request and then nothing,
/// opening a new one whenever the server closes one, until its time is up. Prints "held N" once all are open.
/// </summary>
public static class IdleHolder
{
    public const string Command = "--hold-idle";

    /// <param name="args">port count seconds</param>
    public static async Task<int> RunAsync(string[] args)
    {
        var port = int.Parse(args[0], CultureInfo.InvariantCulture);
        var count = int.Parse(args[1], CultureInfo.InvariantCulture);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(double.Parse(args[2], CultureInfo.InvariantCulture)));
        var partial = Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\n");
        long reopened = 0, failed = 0;

        async Task HoldOneAsync(TaskCompletionSource opened)
        {
            var first = true;
            while (!stop.IsCancellationRequested)
            {
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, port, stop.Token);
                    await socket.SendAsync(partial, stop.Token);
                    if (first)
                    {
                        opened.TrySetResult();
                        first = false;
                    }
                    else
                    {
                        Interlocked.Increment(ref reopened);
                    }

                    // Whatever comes back (a 408 or a close), the connection is over: open the next.
                    var buffer = new byte[256];
                    while (await socket.ReceiveAsync(buffer, stop.Token) > 0)
                    {
                    }
                }
                catch (OperationCanceledException)
                {
                    break;
                }
                catch (SocketException)
                {
                    Interlocked.Increment(ref failed);
                    await Task.Delay(50, CancellationToken.None);
                }
            }

            opened.TrySetResult();
        }

        var opens = new List<Task>();
        var holders = new List<Task>();
        for (var i = 0; i < count; i++)
        {
            var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            opens.Add(opened.Task);
            holders.Add(HoldOneAsync(opened));
            if (i % 500 == 499)
            {
                await Task.WhenAll(opens.Skip(i - 499));
            }
        }

        await Task.WhenAll(opens);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"held {count}"));
        await Task.WhenAll(holders);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done reopened {reopened} failed {failed}"));
        return 0;
    }
}
