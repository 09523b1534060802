/*
 * Represents a timed chord as a root pitch class from 0 to 11 and semitone intervals above it.
 * Parse reads absolute names and FromRoman reads numerals relative to a key; both fold the root
 * into one octave and throw FormatException on text they do not know. Silence is a chord with no
 * intervals, so code using chords should test IsRest before relying on tones.
 */
namespace Kivora.Tools.ClipGen;

/// <summary>A chord sounding from <see cref="Start"/> for <see cref="Length"/> beats; tones are pitch classes over the root.</summary>
public sealed record Chord(double Start, double Length, int Root, int[] Intervals)
{
    public bool IsRest => Intervals.Length == 0;

    /// <summary>
    /// Folding loses the octave: the 14 of an add9 on C becomes 2, the same class as D.
    /// </summary>
    public IEnumerable<int> PitchClasses => Intervals.Select(i => (Root + i) % 12);

    public Chord At(double start, double length) => this with { Start = start, Length = length };

    /// <summary>
    /// Parsed chords share these arrays, so Intervals must not be modified in place.
    /// </summary>
    static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = [0, 4, 7], ["m"] = [0, 3, 7], ["7"] = [0, 4, 7, 10], ["m7"] = [0, 3, 7, 10],
        ["maj7"] = [0, 4, 7, 11], ["dim"] = [0, 3, 6], ["sus4"] = [0, 5, 7], ["6"] = [0, 4, 7, 9], ["add9"] = [0, 4, 7, 14],
    };

    static readonly Dictionary<char, int> Letters = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>Reads a chord name such as "C", "F#m", "Bb7", "Dm7"; "-" is silence.</summary>
    public static Chord Parse(string name, double start, double length)
    {
        if (name == "-") return new Chord(start, length, 0, []);
        if (name.Length == 0 || !Letters.TryGetValue(name[0], out var root)) throw new FormatException($"bad chord '{name}'");
        var rest = name[1..];
        if (rest.StartsWith('#')) { root++; rest = rest[1..]; }
        else if (rest.StartsWith('b')) { root--; rest = rest[1..]; }
        if (!Qualities.TryGetValue(rest, out var intervals)) throw new FormatException($"bad chord quality in '{name}'");
        // Adding 12 before the remainder handles both edges: "Cb" goes from -1 to 11 and "B#" from
        // 12 to 0.
        return new Chord(start, length, (root + 12) % 12, intervals);
    }

    /// <summary>
    /// Matching is by prefix, so longer numerals must precede those they begin with: "VII" before
    /// "VI" before "V". NumeralSteps holds the semitones above the key in the same order, and the
    /// two must change together.
    /// </summary>
    static readonly string[] Numerals = ["VII", "III", "VI", "IV", "II", "V", "I"];
    static readonly int[] NumeralSteps = [11, 4, 9, 5, 2, 7, 0];

    /// <summary>Reads a Roman-numeral chord relative to a key: "IV", "vi", "bVII", "V7", "ii7", "Imaj7", "vii°".</summary>
    public static Chord FromRoman(string roman, int keyRoot, double start, double length)
    {
        var text = roman;
        var shift = 0;
        if (text.StartsWith('b')) { shift = -1; text = text[1..]; }
        else if (text.StartsWith('#')) { shift = 1; text = text[1..]; }
        for (var i = 0; i < Numerals.Length; i++)
        {
            if (!text.StartsWith(Numerals[i], StringComparison.OrdinalIgnoreCase)) continue;
            var numeral = text[..Numerals[i].Length];
            // Case decides the third: "vi" is minor and "VI" major. The suffixes "maj7", "°" and
            // "sus4" fix their intervals whatever the case.
            var minor = numeral.All(char.IsLower);
            var suffix = text[Numerals[i].Length..];
            int[] intervals = suffix switch
            {
                "" => minor ? [0, 3, 7] : [0, 4, 7],
                "7" => minor ? [0, 3, 7, 10] : [0, 4, 7, 10],
                "maj7" => [0, 4, 7, 11],
                "°" => [0, 3, 6],
                "sus4" => [0, 5, 7],
                "add9" => minor ? [0, 3, 7, 14] : [0, 4, 7, 14],
                _ => throw new FormatException($"bad chord suffix in '{roman}'"),
            };
            // For "bVII" in C the sum is 0 + 11 - 1 = 10, which is B flat. The second remainder
            // keeps a negative sum in range.
            return new Chord(start, length, ((keyRoot + NumeralSteps[i] + shift) % 12 + 12) % 12, intervals);
        }
        throw new FormatException($"bad roman chord '{roman}'");
    }
}
