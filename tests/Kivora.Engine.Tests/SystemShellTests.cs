/*
 * Checks that the static `App` and `Clipboard` calls reach the system shell of the running app.
 * One test uses the headless host, whose shell keeps what it is given; the other builds an
 * `EngineApp` around a shell that throws and counts the logged errors. In both, the host or app is
 * created before the static calls, which take no shell argument of their own.
 */
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Engine.Tests;

public class SystemShellTests
{
    sealed class BrokenShell : ISystemShell
    {
        public bool OpenURL(string url) => throw new InvalidOperationException("no opener");
        public string ClipboardText
        {
            get => throw new InvalidOperationException("no clipboard");
            set => throw new InvalidOperationException("no clipboard");
        }
    }

    [Fact]
    public void Addresses_and_clipboard_go_through_the_host_shell()
    {
        using var host = new HeadlessHost();
        Clipboard.Text = "【合言葉】あいう";
        Assert.Equal("【合言葉】あいう", host.Shell.ClipboardText);
        Assert.Equal("【合言葉】あいう", Clipboard.Text);

        Assert.True(App.OpenURL("mailto:support@example.com?subject=件名"));
        // A blank address returns false and never reaches the shell, so the list below holds one
        // entry.
        Assert.False(App.OpenURL("  "));
        Assert.Equal(["mailto:support@example.com?subject=件名"], host.Shell.OpenedUrls);
    }

    [Fact]
    public void A_failing_shell_is_logged_and_the_game_carries_on()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string msg) { if (level == LogLevel.Error) errors.Add(msg); }
        // `Log.Written` is static, so the `finally` must detach the handler or it would keep
        // collecting from later tests.
        Log.Written += OnLog;
        try
        {
            var app = new EngineApp(new EnginePlatform { Shell = new BrokenShell() });
            Assert.False(App.OpenURL("https://example.com/"));
            Assert.Equal("", Clipboard.Text);
            Clipboard.Text = "x";
            app.Tick(1 / 60.0);
            // One error each for the address, the clipboard read and the clipboard write, in call
            // order; the tick adds none.
            Assert.Equal(3, errors.Count);
            Assert.Contains("no opener", errors[0]);
            app.Shutdown();
        }
        finally { Log.Written -= OnLog; }
    }
}
