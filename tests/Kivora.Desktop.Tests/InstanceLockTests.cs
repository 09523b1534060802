/*
 * Checks that one data folder admits one running game at a time, first through InstanceLock itself
 * and then by starting the app as a child process. The two sides meet in the data folder: a
 * refused TryAcquire leaves a request there, and the holder collects it with TakeRaiseRequest.
 * Each test gets its own temporary folder, because xUnit builds a new instance per test and
 * disposes it afterwards.
 */
using System.Diagnostics;
using Kivora.Desktop.Hosting;

namespace Kivora.Desktop.Tests;

public class InstanceLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kivora-instance-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_game_on_one_data_folder_is_refused_and_asks_the_first_to_come_forward()
    {
        var other = Directory.CreateDirectory(Path.Combine(_dir, "other")).FullName;
        // The block form matters: the first lock has to be disposed before the same folder is
        // tried again below.
        using (var first = InstanceLock.TryAcquire(_dir))
        {
            Assert.NotNull(first);
            Assert.False(first.TakeRaiseRequest());
            // The refused call is also what posts the request, so the checks around it must stay
            // in this order.
            Assert.Null(InstanceLock.TryAcquire(_dir));
            Assert.True(first.TakeRaiseRequest());
            Assert.False(first.TakeRaiseRequest());   // once per second start

            using var elsewhere = InstanceLock.TryAcquire(other);
            Assert.NotNull(elsewhere);                // two data folders, two games
        }
        using var again = InstanceLock.TryAcquire(_dir);
        Assert.NotNull(again);                        // released with the first game
        Assert.False(again.TakeRaiseRequest());       // a stale request does not raise a new window
    }

    [Fact]
    public async Task A_second_start_of_the_app_says_it_is_running_and_stops_before_opening_a_window()
    {
        using var first = InstanceLock.TryAcquire(_dir);
        Assert.NotNull(first);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kivora.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(_dir);
        psi.Environment["DISPLAY"] = ":no-such-display";
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, since a child that fills the stderr pipe would block and
        // never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // A timeout throws here, and the finally block then kills the child so it cannot outlive
        // the test.
        try { await p.WaitForExitAsync(cts.Token); }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        Assert.Equal(DesktopHost.ExitAlreadyRunning, p.ExitCode);
        Assert.Contains(DesktopHost.AlreadyRunningMessage, await stderr);
        Assert.True(first.TakeRaiseRequest());
        Assert.False(Directory.Exists(Path.Combine(_dir, "server")));   // no second embedded server either
    }
}
