using System.Diagnostics;

namespace Kivora.Bench.Rooms;

/// <summary>This bench started again as a child process in another mode; its stdout lines are collected as they come.</summary>
public sealed class BenchChild : IAsyncDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly Task reading;
    private readonly object gate = new();

    private BenchChild(Process process)
    {
        this.process = process;
        reading = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                lock (gate)
                {
                    lines.Add(line);
                }
            }
        });
    }

    /// <param name="serverGc">The server-mode collector (the Web SDK's default for the real server) or the workstation one.</param>
    /// <param name="gcHeaps">Heaps of the server-mode collector; 0 leaves the runtime's choice (one per core).</param>
    public static BenchChild Start(bool serverGc, int gcHeaps, params string[] args)
    {
        var exe = Environment.ProcessPath!;
        var info = new ProcessStartInfo(exe)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.Environment["DOTNET_gcServer"] = serverGc ? "1" : "0";
        if (serverGc && gcHeaps > 0)
        {
            info.Environment["DOTNET_GCHeapCount"] = gcHeaps.ToString("x");
        }
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            info.ArgumentList.Add(typeof(BenchChild).Assembly.Location);
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return new BenchChild(Process.Start(info)!);
    }

    public TimeSpan Cpu
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>Asks a server child for its collector's figures so far.</summary>
    public async Task<GcFigures> StatsAsync()
    {
        int from;
        lock (gate)
        {
            from = lines.Count;
        }

        await process.StandardInput.WriteLineAsync("stats");
        await process.StandardInput.FlushAsync();
        return GcFigures.Parse(await WaitForAsync("STATS", TimeSpan.FromSeconds(10), from));
    }

    /// <summary>Asks a server child started with --alloc-types 1 for its allocations by type since it was last asked.</summary>
    public async Task<List<string>> TypesAsync()
    {
        int from;
        lock (gate)
        {
            from = lines.Count;
        }

        await process.StandardInput.WriteLineAsync("types");
        await process.StandardInput.FlushAsync();
        await WaitForAsync("TYPES end", TimeSpan.FromSeconds(10), from);
        lock (gate)
        {
            return lines.Skip(from).Where(l => l.StartsWith("TYPE ", StringComparison.Ordinal)).Select(l => l[5..]).ToList();
        }
    }

    /// <summary>Waits for the first line (from line <paramref name="from"/> on) that starts with <paramref name="prefix"/> and returns the rest of it.</summary>
    public async Task<string> WaitForAsync(string prefix, TimeSpan within, int from = 0)
    {
        var deadline = DateTime.UtcNow + within;
        while (DateTime.UtcNow < deadline)
        {
            lock (gate)
            {
                var hit = lines.Skip(from).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
                if (hit != null)
                {
                    return hit[prefix.Length..].Trim();
                }
            }

            if (process.HasExited && reading.IsCompleted)
            {
                throw new InvalidOperationException($"the child exited ({process.ExitCode}) before printing {prefix}");
            }

            await Task.Delay(5);
        }

        throw new TimeoutException("no " + prefix + " line in time");
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            process.StandardInput.Close();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
        }

        process.Dispose();
    }
}
