/*
 * Tests DesktopOptions.Parse, which turns command line switches into typed options: a full set of
 * switches, the defaults for an empty line, and input that must be refused with an
 * ArgumentException.
 */
using Kivora.Desktop.Hosting;

namespace Kivora.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Reads_the_scripted_run_switches()
    {
        var o = DesktopOptions.Parse(new[] { "--script", "a.script", "--screenshots", "out", "--data-dir", "d", "--scene", "HomeScene",
            "--frames", "120", "--quit-after", "2.5", "--size", "720x1280", "--no-server", "--real-pointer" });
        Assert.Equal(("a.script", "out", "d", "HomeScene"), (o.ScriptFile, o.ScreenshotsDir, o.DataDir, o.Scene));
        // The size is read as width x height, so 720x1280 is a portrait window.
        Assert.Equal((120, 2.5, 720, 1280, true, true), (o.Frames, o.QuitAfter, o.Width, o.Height, o.NoServer, o.RealPointer));
    }

    [Fact]
    public void Defaults_to_the_portrait_window()
    {
        var o = DesktopOptions.Parse(Array.Empty<string>());
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.ScriptFile);
        Assert.False(o.RealPointer);
    }

    /// <summary>
    /// The rows cover a zero count, a word for a number, a negative time, a size too small, a size
    /// without height, a missing value, a switch where a value belongs, and an unknown switch.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "lots")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "540")]
    [InlineData("--script")]
    [InlineData("--script", "--frames")]
    [InlineData("--fullscreen")]
    public void Rejects_bad_switches(params string[] args)
    {
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
    }
}
