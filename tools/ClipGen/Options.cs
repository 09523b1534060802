/*
 * Parses the command line into settings, starting from defaults and throwing on an unknown switch
 * or a missing value. Repeated --only switches add to the set, while for other switches with a
 * value the last one wins.
 */
namespace Kivora.Tools.ClipGen;

/// <summary>Command-line switches of the clip generator.</summary>
public sealed class Options
{
    public HashSet<int> Only { get; } = [];
    public int Jobs { get; private set; } = Environment.ProcessorCount;
    public string? Out { get; private set; }
    public string? Root { get; private set; }
    public bool PrintPlans { get; private set; }
    /// <summary>Folder that keeps each clip's MIDI and WAV files for inspection.</summary>
    public string? KeepDir { get; private set; }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i on to the value so the loop does not read it as a switch. When none is left,
            // i stays put and the error names the switch.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--only": foreach (var id in Next().Split(',')) o.Only.Add(int.Parse(id)); break;
                // Zero or a negative count becomes 1.
                case "--jobs": o.Jobs = Math.Max(1, int.Parse(Next())); break;
                case "--out": o.Out = Path.GetFullPath(Next()); break;
                case "--root": o.Root = Path.GetFullPath(Next()); break;
                case "--plans": o.PrintPlans = true; break;
                case "--keep": o.KeepDir = Path.GetFullPath(Next()); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }
}
