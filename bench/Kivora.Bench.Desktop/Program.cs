using System.Diagnostics;
using Kivora.Bench.Desktop;
using Kivora.Desktop.Hosting;

// Frames per second of the real window (software GL under Xvfb here) for the demo screen and a stress screen.
// Each screen runs in its own process so each gets a fresh window. Without a display the bench re-runs itself
// under xvfb-run.
const int Frames = 600, Warmup = 60;

if (args.Length == 2 && args[0] == "--scene")
{
    var stats = new FrameStats { Warmup = Warmup };
    var options = DesktopOptions.Parse(new[] { "--scene", args[1], "--frames", (Frames + Warmup).ToString(), "--no-vsync", "--no-server",
        "--data-dir", Path.Combine(Path.GetTempPath(), "kivora-bench-desktop") });
    int rc = DesktopHost.Run(options, app =>
    {
        Kivora.Desktop.Demo.DemoScene.Register(app);
        app.Scenes.Register(StressScene.Name, StressScene.Build);
    }, stats);
    Console.WriteLine($"{args[1],-12} {stats}");
    return rc;
}

string self = Environment.ProcessPath!;
string dll = typeof(StressScene).Assembly.Location;
bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
Console.WriteLine($"desktop frames per second, uncapped, {Frames} frames after {Warmup} warm-up, 540x960 window" +
    (haveDisplay ? "" : ", under xvfb-run (software GL)"));
int status = 0;
foreach (var scene in new[] { "DemoScene", StressScene.Name })
{
    var psi = haveDisplay ? new ProcessStartInfo(self) : new ProcessStartInfo("xvfb-run");
    if (!haveDisplay) { foreach (var a in new[] { "-a", "-s", "-screen 0 1080x1920x24", self }) psi.ArgumentList.Add(a); }
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
    psi.ArgumentList.Add("--scene"); psi.ArgumentList.Add(scene);
    psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "1";
    psi.RedirectStandardOutput = true;
    psi.RedirectStandardError = true;
    using var p = Process.Start(psi)!;
    var err = p.StandardError.ReadToEndAsync();
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
        if (line.StartsWith(scene, StringComparison.Ordinal)) Console.WriteLine(line);
    p.WaitForExit();
    if (p.ExitCode != 0) { status = 1; Console.Error.WriteLine($"{scene}: exit {p.ExitCode}\n{err.Result}"); }
}
return status;
