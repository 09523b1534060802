using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kivora.Bench.AudioOffset;

/// <summary>
/// A throw-away user-level sound server with its own runtime folder under /tmp, one null sink and nothing else
/// (no default script, no autospawn, anonymous access on its own socket). Disposing ends it and removes the folder.
/// </summary>
sealed class PrivateSoundServer : IDisposable
{
    public const string SinkName = "kivora_bench";

    readonly Process _daemon;
    readonly bool _keep;

    public string Dir { get; }
    public string Socket => Path.Combine(Dir, "native");
    public string MonitorName => SinkName + ".monitor";
    public int Rate { get; }
    public int DaemonPid => _daemon.Id;

    /// <summary>Environment every client of this server gets (the bench process itself and the tools it runs).</summary>
    public IReadOnlyDictionary<string, string> ClientEnvironment { get; }

    PrivateSoundServer(Process daemon, string dir, int rate, bool keep)
    {
        _daemon = daemon; Dir = dir; Rate = rate; _keep = keep;
        ClientEnvironment = ClientEnv(dir);
    }

    static Dictionary<string, string> ClientEnv(string dir) => new()
    {
        ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "native"),
        ["PULSE_CLIENTCONFIG"] = Path.Combine(dir, "client.conf"),
        ["PULSE_COOKIE"] = Path.Combine(dir, "cookie"),
        ["PULSE_RUNTIME_PATH"] = Path.Combine(dir, "run"),
        ["PULSE_STATE_PATH"] = Path.Combine(dir, "state"),
    };

    public static string? FindTool(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(d, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Starts the daemon and waits (at most <paramref name="timeout"/>) until its sink answers; null with a reason otherwise.</summary>
    public static PrivateSoundServer? Start(string daemonPath, int rate, TimeSpan timeout, bool keep, out string? why)
    {
        string dir = Directory.CreateTempSubdirectory("kivora-audio-offset.").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "run"));
        Directory.CreateDirectory(Path.Combine(dir, "state"));
        File.WriteAllText(Path.Combine(dir, "client.conf"), "autospawn = no\n");

        var psi = new ProcessStartInfo(daemonPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--system=no", "--exit-idle-time=-1", "--use-pid-file=no",
                     "--realtime=no", "--high-priority=no", "--log-target=stderr", "--log-level=warning",
                     "-L", $"module-native-protocol-unix socket={Path.Combine(dir, "native")} auth-anonymous=1",
                     "-L", $"module-null-sink sink_name={SinkName} rate={rate} channels=2 format=s16le",
                 })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in ClientEnv(dir)) psi.Environment[k] = v;
        psi.Environment["HOME"] = dir;            // keeps the daemon away from the user's own configuration
        psi.Environment["XDG_RUNTIME_DIR"] = dir;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");

        Process daemon;
        try { daemon = Process.Start(psi)!; }
        catch (Exception e) { why = "could not start the sound server: " + e.Message; TryDelete(dir); return null; }

        var log = new StreamWriter(Path.Combine(dir, "daemon.log")) { AutoFlush = true };
        daemon.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        daemon.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        daemon.BeginErrorReadLine();
        daemon.BeginOutputReadLine();

        var server = new PrivateSoundServer(daemon, dir, rate, keep);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (daemon.HasExited) break;
            if (File.Exists(server.Socket) && server.Ctl(TimeSpan.FromSeconds(2), "list", "short", "sinks") is { } sinks && sinks.Contains(SinkName))
            {
                why = null;
                return server;
            }
            Thread.Sleep(50);
        }
        why = daemon.HasExited
            ? $"the sound server exited at start (code {daemon.ExitCode}); see {Path.Combine(dir, "daemon.log")}"
            : "the sound server did not answer within " + timeout.TotalSeconds + " s";
        server._keepAfterFailure = true;
        server.Dispose();
        return null;
    }

    bool _keepAfterFailure;

    /// <summary>Runs pactl against this server; its output, or null when it failed or took longer than <paramref name="timeout"/>.</summary>
    public string? Ctl(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo(FindTool("pactl") ?? "pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in ClientEnvironment) psi.Environment[k] = v;
        try
        {
            using var p = Process.Start(psi)!;
            var outTask = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout)) { p.Kill(); p.WaitForExit(1000); return null; }
            return p.ExitCode == 0 ? outTask.Result : null;
        }
        catch { return null; }
    }

    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    static extern int NativeSetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Points this process at the server. The audio library reads the environment through the C runtime, which does
    /// not see <see cref="Environment.SetEnvironmentVariable(string, string)"/> on Unix, so both are set.
    /// </summary>
    public void PointThisProcessHere()
    {
        foreach (var (k, v) in ClientEnvironment)
        {
            Environment.SetEnvironmentVariable(k, v);
            NativeSetEnv(k, v, 1);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_daemon.HasExited)
            {
                _daemon.Kill();
                _daemon.WaitForExit(3000);
            }
        }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        if (!_keep && !_keepAfterFailure) TryDelete(Dir);
    }

    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
