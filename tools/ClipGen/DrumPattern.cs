/*
 * Holds the drum grooves as text, looked up by name through All. Each lane string is one bar read
 * left to right, one character per sixteenth, with "." for no hit. Sixteen characters make a
 * four-beat bar, and the two waltz grooves use twelve for three beats. Composer picks an entry by
 * the plan's drum name and passes it to Accompaniment.Drums.
 */
namespace Kivora.Tools.ClipGen;

/// <summary>A one-bar drum groove on a sixteenth grid: per General MIDI drum key, "X" accent, "x" hit, "o" ghost.</summary>
public sealed class DrumPattern(string name, Dictionary<int, string> lanes)
{
    /// <summary>
    /// These numbers are the lane keys. TomMid and Timpani are both 47, so one pattern cannot hold
    /// separate lanes for them: the later entry would replace the earlier.
    /// </summary>
    public const int Kick = 36, Snare = 38, Rim = 37, Clap = 39, ClosedHat = 42, PedalHat = 44, OpenHat = 46,
        Crash = 49, Ride = 51, Tambourine = 54, Cowbell = 56, Shaker = 70, TomLow = 45, TomMid = 47, TomHigh = 50, Timpani = 47;

    public string Name { get; } = name;
    /// <summary>
    /// Exposes the dictionary given to the constructor through a read-only type, not a copy.
    /// </summary>
    public IReadOnlyDictionary<int, string> Lanes { get; } = lanes;

    /// <summary>
    /// Index divided by four gives the beat, counted from zero. The snare lane "....X.......X..."
    /// hits at 4 and 12, the second and fourth beats; a kick at index 10 falls at 2.5, halfway
    /// through the third. Keep the lanes of a pattern equally long. Names must be unique, as
    /// ToDictionary throws on a repeat and would make the type fail to initialise. Lookups are
    /// case-sensitive, and an unlisted name throws.
    /// </summary>
    public static readonly Dictionary<string, DrumPattern> All = new[]
    {
        new DrumPattern("rock8", new() { [Kick] = "X.......x.x.....", [Snare] = "....X.......X...", [ClosedHat] = "x.x.x.x.x.x.x.x." }),
        new DrumPattern("rock8open", new() { [Kick] = "X.....x.x.x.....", [Snare] = "....X.......X...", [OpenHat] = "x.x.x.x.x.x.x.x." }),
        new DrumPattern("fast", new() { [Kick] = "X.....x...x..x..", [Snare] = "....X.......X...", [ClosedHat] = "x.x.x.x.x.x.x.x." }),
        new DrumPattern("fastride", new() { [Kick] = "X..x..x...x..x..", [Snare] = "....X.......X..o", [Ride] = "x.x.x.x.x.x.x.x." }),
        new DrumPattern("pop8", new() { [Kick] = "X.....x.x.......", [Snare] = "....X.......X...", [ClosedHat] = "x.x.x.x.x.x.x.x." }),
        new DrumPattern("pop16", new() { [Kick] = "X.....x.x.....x.", [Snare] = "....X.......X...", [ClosedHat] = "xoxoxoxoxoxoxoxo" }),
        new DrumPattern("fourfloor", new() { [Kick] = "X...X...X...X...", [Clap] = "....X.......X...", [ClosedHat] = "x...x...x...x...", [OpenHat] = "..x...x...x...x." }),
        new DrumPattern("disco", new() { [Kick] = "X...X...X...X...", [Snare] = "....X.......X...", [ClosedHat] = "xoxoxoxoxoxoxoxo", [OpenHat] = "..x...x...x...x." }),
        new DrumPattern("ballad", new() { [Kick] = "X.......x.....x.", [Rim] = "....x.......x...", [ClosedHat] = "x.x.x.x.x.x.x.x." }),
        new DrumPattern("balladfull", new() { [Kick] = "X.......x.x.....", [Snare] = "....X.......X...", [Ride] = "x.x.x.x.x.x.x.x." }),
        new DrumPattern("boombap", new() { [Kick] = "X......x..x.....", [Snare] = "....X.......X...", [ClosedHat] = "x.x.x.x.x.x.x.x." }),
        new DrumPattern("boombap2", new() { [Kick] = "X.x.......x..x..", [Snare] = "....X..o....X...", [ClosedHat] = "x.x.x.xxx.x.x.x." }),
        new DrumPattern("trap", new() { [Kick] = "X......x..x.....", [Clap] = "....X.......X...", [ClosedHat] = "xxxxxxxxxxxxxxxx" }),
        new DrumPattern("twist", new() { [Kick] = "x...x...x...x...", [Snare] = "....X.......X...", [Tambourine] = "x.x.x.x.x.x.x.x." }),
        new DrumPattern("enka", new() { [Kick] = "X.......x.......", [Snare] = "....x.......x...", [ClosedHat] = "x.x.x.x.x.x.x.x.", [Tambourine] = "....x.......x..." }),
        new DrumPattern("beguine", new() { [Kick] = "X.......x.......", [Rim] = "....x..x....x...", [Shaker] = "x.xxx.x.x.xxx.x.", [Cowbell] = "x.....x.....x..." }),
        new DrumPattern("march", new() { [Kick] = "X...x...X...x...", [Snare] = "....X..x....X.xx", [ClosedHat] = "x.x.x.x.x.x.x.x." }),
        new DrumPattern("folk", new() { [Kick] = "x.......x.......", [Tambourine] = "..x...x...x...x.", [Rim] = "....x.......x..." }),
        new DrumPattern("kids", new() { [Kick] = "x.......x.......", [Shaker] = "x.x.x.x.x.x.x.x.", [Tambourine] = "....x.......x..." }),
        new DrumPattern("waltz", new() { [Kick] = "x...........", [Rim] = "....x...x...", [ClosedHat] = "x...x...x..." }),
        new DrumPattern("waltzkids", new() { [Kick] = "x...........", [Tambourine] = "....x...x...", [Shaker] = "x.x.x.x.x.x." }),
    }.ToDictionary(p => p.Name);
}
