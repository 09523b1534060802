/*
 * Runs the desktop program from start-up checks to exit code. Run first settles what can fail
 * without a window (script, assets, fonts, data folder, instance lock, display), then opens the
 * window and audio, builds the drawing and platform objects, boots the game and hands over to
 * Loop. Loop ticks, draws, drains input and paces frames until something ends it, and Run's
 * finally block takes everything down in a fixed order. The embedded server starts in the
 * background, released by a task that Loop completes after its first frame; StopServer ends it
 * with bounded waits.
 */
using Kivora.Desktop.Audio;
using Kivora.Desktop.Demo;
using Kivora.Desktop.Input;
using Kivora.Desktop.Rendering;
using Kivora.Desktop.Scripting;
using Kivora.Engine;
using Kivora.Game;
using Kivora.Platform.Web;
using Raylib_cs;

namespace Kivora.Desktop.Hosting;

/// <summary>The window, its frame loop and everything the engine needs from the machine.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Results of Run. ExitScriptFailed comes from Loop; the setup, display and already-running
    /// codes are returned before the loop starts.
    /// </summary>
    public const int ExitOk = 0, ExitScriptFailed = 1, ExitSetup = 2, ExitNoDisplay = 3, ExitAlreadyRunning = 4;
    public const string AlreadyRunningMessage = "Kivora is already running on this data folder; its window was asked to come forward";
    private const double FrameTarget = 1.0 / 60.0;
    /// <summary>
    /// Set by the Ctrl+C and SIGTERM handlers, which run on other threads, and read by Loop once
    /// per frame; volatile makes the write visible there.
    /// </summary>
    private static volatile bool _interrupted;

    /// <summary>Runs the game until the window closes, the game quits, the script ends or the frame/time budget runs out.</summary>
    public static int Run(DesktopOptions o, Action<EngineApp>? registerScenes = null, FrameStats? stats = null)
    {
        var output = Console.Out;
        IReadOnlyList<ScriptCommand>? script = null;
        if (o.ScriptFile != null)
        {
            // Parsed before anything is opened, so a bad script ends the run with a message and no
            // window.
            try { script = ScriptParser.Parse(File.ReadAllText(o.ScriptFile)); }
            catch (ScriptException e) { Console.Error.WriteLine(e.Message); return ExitSetup; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot read script {o.ScriptFile}: {e.Message}");
                return ExitSetup;
            }
            Directory.CreateDirectory(o.ScreenshotsDir!);
        }

        string? repo = RepoLocator.FindRepoRoot(AppContext.BaseDirectory, Environment.CurrentDirectory, RepoLocator.BuildTimeRoot());
        string? assets = RepoLocator.FindAssets(Environment.GetEnvironmentVariable("KIVORA_ASSETS"), repo, out var assetsProblem);
        if (assets == null) { Console.Error.WriteLine(assetsProblem); return ExitSetup; }
        string regular = Path.Combine(assets, "fonts", "BIZUDPGothic-Regular.ttf");
        string bold = Path.Combine(assets, "fonts", "BIZUDPGothic-Bold.ttf");
        if (!File.Exists(regular) || !File.Exists(bold))
        {
            Console.Error.WriteLine($"the bundled fonts are missing from {Path.Combine(assets, "fonts")}");
            return ExitSetup;
        }
        string dataDir = RepoLocator.DataDir(o.DataDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot create the data folder {dataDir}: {e.Message}");
            return ExitSetup;
        }
        // Held until Run returns, which is after the finally block has stored the records, so a
        // second start can't take over the folder while they are being written.
        using var instance = InstanceLock.TryAcquire(dataDir);
        if (instance == null)
        {
            Console.Error.WriteLine($"{AlreadyRunningMessage} ({dataDir})");
            return ExitAlreadyRunning;
        }

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("no display: set DISPLAY, or run under a virtual one: xvfb-run -a dotnet run --project src/Kivora.Desktop");
            return ExitNoDisplay;
        }

        // The embedded server starts once the first frame is up, so its start-up never holds the window back; online
        // parts wait for it as for a remote one. A start that ends before that never starts it.
        var settings = GameSettings.Current;
        // Completed with true by the first frame or with false by an early end; the first result
        // wins and later ones do nothing. Asynchronous continuations keep the server's start-up
        // off the window's thread, which sets the result.
        var firstFrame = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The clips folder is passed as a function, so the search for it also waits until after
        // the first frame.
        Task<EmbeddedServer?>? serverStart = o.NoServer ? null
            : StartServerAfterAsync(firstFrame.Task, settings, () => RepoLocator.FindClips(assets, repo), Path.Combine(dataDir, "server"));

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (!o.NoVsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(o.Width, o.Height, "Kivora");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("could not open a window: no usable display or OpenGL driver (under Xvfb, install libgl1-mesa-dri)");
            // Lets the waiting start task finish with null, so StopServer returns without using up
            // its wait.
            firstFrame.TrySetResult(false);
            StopServer(serverStart);
            return ExitNoDisplay;
        }
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape is the game's back key, not "close"
        Raylib.SetWindowMinSize(135, 240);

        Raylib.InitAudioDevice();
        bool audio = Raylib.IsAudioDeviceReady();
        if (!audio) Log.Info("no audio device: sound stays silent, timing is unchanged");

        // Ctrl+C and SIGTERM end the loop like the close button, so preferences are flushed.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; _interrupted = true; };
        // Cancel keeps the signal from ending the process at once, so the loop can leave and the
        // finally block run. The registration lasts only while this object is undisposed.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; _interrupted = true; });
        using var heapTrimmer = NativeHeapTrimmer.Start();
        var clock = new StopwatchClock();
        var audioBackend = new RaylibAudioBackend(clock, audio, OutputLatency());
        // Declared outside the try and null until made, so the finally block can release just what
        // exists when a step in between throws.
        FontSet? fonts = null;
        GlyphAtlas? atlas = null;
        TextureCache? textures = null;
        var frames = new FrameCache();
        EngineApp? app = null;
        HttpWebFetcher? fetcher = null;
        var decoder = new ClipDecodeWorker();
        X11ButtonWatcher? rawButtons = null;
        var services = new PlatformServices();
        var window = new DesktopWindow();
        int exit = ExitOk;
        try
        {
            fonts = FontSet.Load(regular, bold);
            atlas = new GlyphAtlas(fonts);
            var batch = new QuadBatch(atlas);
            batch.KeepFramesIn(frames);
            var resources = new FileResourceStore(assets);
            // Sprite names carry no extension: "images/img_don" is read from "images/img_don.png".
            textures = new TextureCache(path => resources.ReadBytes(path + ".png"));
            var renderer = new Renderer(batch, atlas, fonts, textures);

            services.Install(settings, online: !o.NoServer, serverStart);
            fetcher = new HttpWebFetcher();
            var platform = new EnginePlatform
            {
                Clock = clock,
                Audio = audioBackend,
                PrefsStorage = new FilePrefsStorage(Path.Combine(dataDir, "prefs.json")),
                Web = fetcher,
                Decoder = decoder,
                Resources = resources,
                Shell = new DesktopSystemShell(launch: script == null),
                Window = window,
            };
            app = new EngineApp(platform);
            window.Place(Prefs.All, o.Width, o.Height, o.SizeGiven);
            DesktopKeys.MuteKey = KeyMap.Mute;
            DesktopKeys.FullscreenKey = KeyMap.Fullscreen;
            AdsSdk.Current = new Kivora.Platform.Ads.HouseAdsSdk(Kivora.Platform.Ads.HouseAdsSdk.ParseMode(settings.AdsMode));
            // The demo screen exists for scripted smoke runs (and benches that register it); the game never shows it.
            if (script != null) DemoScene.Register(app);
            registerScenes?.Invoke(app);
            // Checked after the registrations above, so scenes added by the caller count as known.
            // A name is also accepted when a discovered layout has it. The return still passes
            // through the finally block.
            if (o.Scene != null && !app.Scenes.Contains(o.Scene) && !GameScenes.DiscoverLayouts().Any(l => l.SceneName == o.Scene))
            {
                Console.Error.WriteLine($"no scene named '{o.Scene}'");
                return ExitSetup;
            }
            GameBoot.Start(app, o.Scene);

            // A scripted run ignores the real pointer unless asked to use it, so a stray mouse
            // can't disturb the script.
            bool realPointer = script == null || o.RealPointer;
            rawButtons = realPointer ? X11ButtonWatcher.TryOpen() : null;
            var pump = new InputPump(app.Input, clock, rawButtons) { PointerEnabled = realPointer };
            var runner = script == null ? null : new ScriptRunner(script, o.ScreenshotsDir!, app, output)
            {
                WindowState = () => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), window.IsFullscreen),
            };
            // A caller that passes its own stats reads them itself; the report is asked for only
            // with stats made here and a frame or time budget set.
            exit = Loop(o, app, clock, renderer, pump, runner, instance, window, stats ?? new FrameStats { Warmup = 30 }, stats == null && (o.Frames != null || o.QuitAfter != null),
                () => firstFrame.TrySetResult(true));
        }
        finally
        {
            // Records first; then our own connections (the push stream would hold the server's stop); then the server.
            if (app != null) window.Store();
            // A failure here is printed and swallowed so that the steps below still run.
            try { app?.Shutdown(); }
            catch (Exception e) { Console.Error.WriteLine($"shutdown: {e.Message}"); }
            fetcher?.Dispose();
            decoder.Dispose();
            services.Dispose();
            // Does nothing once a frame has been shown. If setup ended earlier, it finishes the
            // start task with null, and the server is never started.
            firstFrame.TrySetResult(false);
            StopServer(serverStart);
            rawButtons?.Dispose();
            audioBackend.Dispose();
            // Drawing resources go before CloseWindow, because freeing textures needs the window's
            // OpenGL context. In the same way the audio backend goes before the device is closed.
            textures?.Dispose();
            frames.Dispose();
            atlas?.Dispose();
            fonts?.Dispose();
            if (audio) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
        return exit;
    }

    /// <summary>
    /// Time from a play call to the first sample at the speaker if no mixing pass is seen: 30 ms, three 10 ms device
    /// periods (a median play is heard 24–28 ms after the call here); KIVORA_AUDIO_LATENCY_MS overrides it.
    /// </summary>
    private static double OutputLatency()
    {
        var v = Environment.GetEnvironmentVariable("KIVORA_AUDIO_LATENCY_MS");
        // "45" gives 0.045 s. An unset, unreadable or negative value, or one of 1000 and above,
        // falls back to the default.
        return double.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ms) && ms >= 0 && ms < 1000
            ? ms / 1000.0 : RaylibAudioBackend.DefaultOutputLatency;
    }

    private static async Task<EmbeddedServer?> StartServerAfterAsync(Task<bool> firstFrame, GameSettings settings, Func<string> clips, string serverData)
    {
        if (!await firstFrame.ConfigureAwait(false)) return null;
        return await StartServerAsync(settings, clips(), serverData).ConfigureAwait(false);
    }

    /// <summary>
    /// Failures in here are logged and become null, the same result as a server that was never
    /// started, so the game goes on without one.
    /// </summary>
    private static async Task<EmbeddedServer?> StartServerAsync(GameSettings settings, string clips, string serverData)
    {
        try
        {
            var server = await EmbeddedServer.EnsureAsync(settings.ClipHostAddress, clips, serverData, TimeSpan.FromMilliseconds(300)).ConfigureAwait(false);
            Log.Info(server.Note);
            // Done before the task completes, so code that waits for the task finds the address
            // already in the settings.
            ServerAddresses.PointAt(settings, server.BaseUrl);
            return server;
        }
        catch (Exception e)
        {
            Log.Error($"the embedded server could not start ({e.Message}); online features will report connection errors");
            return null;
        }
    }

    /// <summary>Longest wait at exit for a server still starting; past it the process ends and takes the server along.</summary>
    private static readonly TimeSpan ServerStartWaitAtExit = TimeSpan.FromMilliseconds(150);

    /// <summary>
    /// Blocks the caller, but for a limited time: first for a start still under way, then for the
    /// server to stop. Null means the server was switched off; a null result means it did not
    /// start.
    /// </summary>
    private static void StopServer(Task<EmbeddedServer?>? start)
    {
        if (start == null) return;
        try
        {
            if (!start.Wait(ServerStartWaitAtExit) || start.Result is not { } server) return;
            server.DisposeAsync().AsTask().Wait(EmbeddedServer.StopGrace + TimeSpan.FromMilliseconds(150));
        }
        catch (AggregateException e) { Console.Error.WriteLine($"stopping the embedded server: {e.InnerException?.Message}"); }
    }

    /// <summary>
    /// One pass checks for a close, ticks, draws, drains input, records stats, tests the limits and
    /// then waits for the next frame. Returns ExitScriptFailed when the script has a failure, else
    /// ExitOk.
    /// </summary>
    private static int Loop(DesktopOptions o, EngineApp app, IClock clock, Renderer renderer, InputPump pump, ScriptRunner? runner,
        InstanceLock instance, DesktopWindow window, FrameStats stats, bool report, Action firstFrameDone)
    {
        // Runs flat out only when a frame or time budget will end it; with vsync merely switched
        // off, the loop still paces itself to 60 frames a second.
        bool uncapped = o.NoVsync && (o.Frames != null || o.QuitAfter != null);
        double start = clock.Now, last = start, next = start;
        bool minimised = false, failShotTaken = false;
        string? lastDrawError = null;
        var roots = new List<Node>(16);
        int layoutsBefore = 0;
        double nextRaiseCheck = start;
        bool closeRequested = false;

        while (true)
        {
            if (closeRequested || Raylib.WindowShouldClose() || _interrupted) break;
            // Looks for a raise request twice a second rather than every frame; the first pass
            // looks at once.
            if (clock.Now >= nextRaiseCheck)
            {
                nextRaiseCheck = clock.Now + 0.5;
                if (instance.TakeRaiseRequest())
                {
                    // A second start on this data folder: come forward instead.
                    if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
                    Raylib.SetWindowFocused();
                }
            }
            bool min = Raylib.IsWindowMinimized();
            // Tells the app only when the state changes, not every frame.
            if (min != minimised) { minimised = min; app.SetPaused(min); }
            window.Remember();
            // Left alone while a text field has the focus, so typing can't toggle the window.
            if (app.FocusedField == null && KeyMap.FullscreenChordPressed()) PlayerSettings.ToggleFullscreen();

            double frameStart = clock.Now;
            long allocStart = GC.GetAllocatedBytesForCurrentThread();
            double dt = frameStart - last;
            last = frameStart;
            runner?.BeforeTick(frameStart);
            app.Tick(dt);
            // Leaves before drawing, so this last tick is neither shown nor counted in the stats.
            if (app.QuitRequested) { runner?.GameQuit(); break; }

            // Fitted anew each frame to follow resizing; the pump and the renderer get the same
            // value, so pointer and picture agree.
            var lb = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            pump.Letterbox = lb;
            // A minimised window is not drawn, except in a scripted run, whose screenshots and
            // steps depend on rendered frames.
            if (!minimised || runner != null)
            {
                Raylib.BeginDrawing();
                try
                {
                    app.GetRenderRoots(roots);
                    renderer.Draw(roots, lb, app.FocusedField);
                }
                catch (Exception e)
                {
                    // Logs an error only when its message differs from the last one logged;
                    // otherwise a lasting fault would fill the log 60 times a second. The loop
                    // carries on either way.
                    if (e.Message != lastDrawError) Log.Error($"drawing failed: {e}");
                    lastDrawError = e.Message;
                }
                if (runner != null)
                {
                    // Has to come before EndDrawing, which swaps the buffers; until then the
                    // finished frame can still be read back.
                    if (runner.PendingShot is { } shot) runner.ShotTaken(Capture(shot, out var err), err);
                    else runner.AfterRender();
                    // Takes one picture per run at the first failure, named after the script line,
                    // such as failed-line-12.png. An error in saving it is ignored, as the
                    // script's failure is what gets reported.
                    if (runner.Failure != null && !failShotTaken && runner.Current is { } cur)
                    {
                        failShotTaken = true;
                        Capture(Path.Combine(o.ScreenshotsDir!, $"failed-line-{cur.Line}.png"), out _);
                    }
                }
                Raylib.EndDrawing();
            }
            else
            {
                // EndDrawing polls events as part of its work; with no drawing, this call keeps
                // input and the restore of the window working.
                Raylib.PollInputEvents();
            }
            pump.Drain();
            // The close flag lasts one poll only: read it after every poll, or a close between frames is lost.
            closeRequested |= Raylib.WindowShouldClose();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            // The time covers tick and drawing but not the pacing wait below. LayoutMisses is a
            // running total, so the previous value is subtracted: 120 after 115 counts as 5.
            // Math.Max guards the division against a window of zero size.
            stats.Add(frameStart, clock.Now - frameStart, allocated, renderer.Batch.Quads, renderer.Batch.TextureSwitches, renderer.LayoutMisses - layoutsBefore,
                (float)(renderer.Batch.Pixels / Math.Max(1, Raylib.GetScreenWidth() * Raylib.GetScreenHeight())));
            layoutsBefore = renderer.LayoutMisses;
            // Called every frame, but only the first call has an effect: it releases the server
            // start.
            firstFrameDone();

            if (runner is { Finished: true }) break;
            // Tested after the frame, so even a budget of 0 frames runs one.
            if (o.Frames is { } n && stats.TotalFrames >= n) break;
            if (o.QuitAfter is { } q && clock.Now - start >= q) break;

            if (uncapped) continue;
            // Steps from the previous deadline, not from now, so small delays don't add up.
            // Minimised, the loop runs at about 10 passes a second.
            next += minimised ? 0.1 : FrameTarget;
            // More than a frame behind, it starts afresh from now. Without this, a 100 ms hitch
            // would be followed by a burst of about six frames with no wait.
            if (next < clock.Now - FrameTarget) next = clock.Now;
            // Poll between frames so presses are stamped close to when they happened.
            while (clock.Now < next - 0.0002)
            {
                // Sleeps while more than 1.5 ms remain and spins for the rest, since a sleep can
                // last longer than asked and overshoot the deadline.
                if (next - clock.Now > 0.0015) Thread.Sleep(1); else Thread.SpinWait(64);
                Raylib.PollInputEvents();
                pump.Drain();
                if (Raylib.WindowShouldClose()) { closeRequested = true; break; }
            }
        }
        stats.Finish(clock.Now);
        if (report || runner is { EndedByQuit: true }) Console.Out.WriteLine(stats.ToString());
        // Comes after the stats line, so a failed script still gets its report when one is due.
        if (runner?.Failure is { } failure)
        {
            Console.Error.WriteLine(failure);
            return ExitScriptFailed;
        }
        return ExitOk;
    }

    private static unsafe bool Capture(string path, out string? error)
    {
        error = null;
        // Raylib queues draw calls; without this flush, the last ones would be missing from the
        // picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null) { error = "could not read the frame"; return false; }
            if (!Raylib.ExportImage(image, path)) { error = $"could not write {path}"; return false; }
            return true;
        }
        finally
        {
            // The pixels lie in native memory that the garbage collector doesn't free, so they are
            // released on every way out.
            Raylib.UnloadImage(image);
        }
    }
}
