/*
 * Turns the argument list into one settings object, filled by Parse and read-only to other code
 * because the setters are private. Parse walks the list left to right, and a local helper consumes
 * the next argument for switches that take a value. A repeated switch overwrites the earlier one.
 * Bad input throws an ArgumentException naming the switch, so no half-filled object is returned.
 */
using System.Globalization;

namespace Kivora.Desktop.Hosting;

/// <summary>Command-line switches of the desktop executable.</summary>
public sealed class DesktopOptions
{
    public string? ScriptFile { get; private set; }
    public string? ScreenshotsDir { get; private set; }
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    public double? QuitAfter { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>--size was given: the window opens at exactly that size, not at the remembered one.</summary>
    public bool SizeGiven { get; private set; }
    public bool NoServer { get; private set; }
    public bool NoVsync { get; private set; }
    /// <summary>Scripted runs read the window's own pointer too (for checks that drive the real pointer from outside).</summary>
    public bool RealPointer { get; private set; }
    public bool Help { get; private set; }

    public const string Usage =
        "usage: Kivora.Desktop [--data-dir DIR] [--scene NAME] [--script FILE --screenshots DIR]\n" +
        "                      [--frames N] [--quit-after SECONDS] [--size WxH] [--no-server] [--no-vsync]\n" +
        "                      [--real-pointer]";

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as a switch. In
            // "--script --no-server" the script's value counts as missing; a single dash passes,
            // so "--frames -5" gets as far as the number check.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--script": o.ScriptFile = Value(); break;
                case "--screenshots": o.ScreenshotsDir = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--frames":
                    // NumberStyles.None takes digits only, without sign, spaces or separators. "0"
                    // parses but fails the range test.
                    o.Frames = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0
                        ? f : throw new ArgumentException("--frames needs a positive whole number");
                    break;
                case "--quit-after":
                    // The invariant culture keeps "2.5" valid on every system locale. "1e999"
                    // parses to infinity, which only the IsFinite test stops.
                    o.QuitAfter = double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var q) && q > 0 && double.IsFinite(q)
                        ? q : throw new ArgumentException("--quit-after needs a positive number of seconds");
                    break;
                case "--size":
                    var parts = Value().Split('x', 'X');
                    // The length test comes first because "540" alone would leave parts[1] out of
                    // range. The limits are inclusive: 90 to 8192 wide, 160 to 8192 high.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 90 || h < 160 || w > 8192 || h > 8192)
                        throw new ArgumentException("--size needs WIDTHxHEIGHT, e.g. 540x960");
                    o.Width = w; o.Height = h; o.SizeGiven = true;
                    break;
                case "--no-server": o.NoServer = true; break;
                case "--no-vsync": o.NoVsync = true; break;
                case "--real-pointer": o.RealPointer = true; break;
                case "-h": case "--help": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        // Runs after the loop so that --script and --screenshots may come in either order.
        if (o.ScriptFile != null && o.ScreenshotsDir == null)
            o.ScreenshotsDir = Path.Combine(Path.GetTempPath(), "kivora-shots");
        return o;
    }
}
