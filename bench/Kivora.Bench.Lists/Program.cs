/*
 * Runs the list benchmark twice, in a real window and then headless, and prints both results. The
 * plain call starts this same program again as a child with --run, which hosts the scene in a
 * window, while the parent filters the child's output. The headless pass runs in the parent on a
 * stepped clock. In both passes the scene's driver decides when the run is over and prints the
 * table.
 */
using System.Diagnostics;
using Kivora.Bench.Lists;
using Kivora.Desktop.Hosting;

// Main-thread work per frame while a 300-row list scrolls, beside the same screen with its list empty, in one run
// of the real window (uncapped, no vsync). Without a display it re-runs itself under xvfb-run (software GL).
if (args.Length == 1 && args[0] == "--run")
{
    // The driver asks to quit after 120 warm-up frames and 4 phases × 6 blocks × 250 = 6,000 more,
    // well below the frame count passed here.
    var options = DesktopOptions.Parse(new[] { "--scene", ListBenchScene.Name, "--frames", "100000", "--no-vsync", "--no-server",
        "--data-dir", Path.Combine(Path.GetTempPath(), "kivora-bench-lists") });
    return DesktopHost.Run(options, app => app.Scenes.Register(ListBenchScene.Name, ListBenchScene.Build), new FrameStats());
}

if (args.Length == 1 && args[0] == "--headless") return Headless();

int status = Window();
Console.WriteLine();
Console.WriteLine("the same phases without a window (update and layout only, nodes counted every tenth frame):");
// The single | evaluates both sides, so the headless pass runs even when the window failed.
// Headless returns 0, which leaves the window's exit code as the result.
return Headless() | status;

static int Headless()
{
    // The same phases without a window: update and layout only, with the nodes a renderer would visit counted.
    Kivora.Engine.Log.Echo = false;
    // The flag is static and read on each update, so it is set before the first tick.
    ListBenchDriver.CountNodes = true;
    var clock = new BenchClock();
    var app = new Kivora.Engine.EngineApp(new Kivora.Engine.EnginePlatform { Clock = clock, RandomSeed = 1 });
    app.Scenes.Register(ListBenchScene.Name, ListBenchScene.Build);
    app.LoadNow(ListBenchScene.Name);
    while (!app.QuitRequested)
    {
        clock.Ticks += Kivora.Engine.IClock.TicksPerSecond / 60;
        app.Tick(1.0 / 60);
    }
    return 0;
}

static int Window()
{
    string self = Environment.ProcessPath!;
    bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    var psi = haveDisplay ? new ProcessStartInfo(self) : new ProcessStartInfo("xvfb-run");
    if (!haveDisplay) foreach (var a in new[] { "-a", "-s", "-screen 0 1080x1920x24", self }) psi.ArgumentList.Add(a);
    // When started through dotnet, the process path is the dotnet host, which needs the assembly
    // path ahead of the program's own arguments.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(ListBenchScene).Assembly.Location);
    psi.ArgumentList.Add("--run");
    psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "1";
    psi.RedirectStandardOutput = true;
    psi.RedirectStandardError = true;
    Console.WriteLine($"list scrolling, uncapped 540x960 window{(haveDisplay ? "" : " under xvfb-run (software GL)")}, " +
                      $"{ListBenchDriver.Blocks} alternating blocks of {ListBenchDriver.Block} frames per phase");
    using var p = Process.Start(psi)!;
    // Errors are drained in the background while the loop below reads standard output. Otherwise a
    // full error pipe could block the child and leave both processes waiting.
    var err = p.StandardError.ReadToEndAsync();
    string? line;
    bool table = false;
    while ((line = p.StandardOutput.ReadLine()) != null)
    {
        // Printing starts at the table's header row, which begins with "phase"; later host log
        // lines are dropped.
        if (line.StartsWith("phase", StringComparison.Ordinal)) table = true;
        if (table && !line.StartsWith("frames ", StringComparison.Ordinal) && !line.Contains("scene loaded")) Console.WriteLine(line);
    }
    p.WaitForExit();
    if (p.ExitCode != 0) Console.Error.WriteLine($"exit {p.ExitCode}\n{err.Result}");
    return p.ExitCode;
}
