/*
 * Parses a text file of melodies into WrittenMelody objects keyed by name. Read goes line by line:
 * "=" opens a melody, and later lines fill that current one through ReadSection or ReadSetting
 * until the next "=". ParseNotes and ParseChords turn durations into start times by keeping a
 * running beat count. Once the whole file is read, CheckLengths compares each section's notes with
 * its chords.
 */
using System.Globalization;

namespace Kivora.Tools.ClipGen;

/// <summary>Reads melodies.txt: note names with lengths, chord names with beat counts.</summary>
public static class MelodyBook
{
    /// <summary>
    /// Semitones above C. Lookup is case-sensitive, which keeps the note "B" apart from the flat
    /// sign "b".
    /// </summary>
    static readonly Dictionary<char, int> Letters = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };
    static readonly Dictionary<char, double> Lengths = new() { ['w'] = 4, ['h'] = 2, ['q'] = 1, ['e'] = 0.5, ['s'] = 0.25 };

    public static Dictionary<string, WrittenMelody> Read(string path)
    {
        var book = new Dictionary<string, WrittenMelody>();
        WrittenMelody? current = null;
        var lineNo = 0;
        foreach (var raw in File.ReadLines(path))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                if (line.StartsWith('='))
                {
                    current = new WrittenMelody { Name = line[1..].Trim() };
                    // Stored while still empty; the lines that follow fill the same object. Names
                    // must be unique, since Add throws on a repeat.
                    book.Add(current.Name, current);
                    continue;
                }
                if (current is null) throw new FormatException("settings before any '= name' line");
                var colon = line.IndexOf(':');
                var space = line.IndexOf(' ');
                // A colon before the first space marks a section. "a: C5q" is a section, while
                // "tempo 96" or a band value containing a colon is a setting.
                if (colon > 0 && (space < 0 || colon < space))
                    ReadSection(current, line[..colon], line[(colon + 1)..]);
                else
                    ReadSetting(current, line);
            }
            catch (FormatException e)
            {
                // Adds the file name and line number to errors raised deeper down, where neither
                // is known.
                throw new FormatException($"{Path.GetFileName(path)}:{lineNo}: {e.Message}", e);
            }
        }
        // Waits for the end of the file because a melody's note and chord lines may come in any
        // order.
        foreach (var m in book.Values) CheckLengths(m);
        return book;
    }

    static void ReadSetting(WrittenMelody m, string line)
    {
        // Splits at the first space only, so a band value may itself contain spaces.
        var parts = line.Split(' ', 2, StringSplitOptions.TrimEntries);
        if (parts.Length != 2) throw new FormatException($"bad setting '{line}'");
        switch (parts[0])
        {
            case "tempo": m.Tempo = double.Parse(parts[1], CultureInfo.InvariantCulture); break;
            case "meter": m.Meter = double.Parse(parts[1], CultureInfo.InvariantCulture); break;
            case "lead": m.Lead = int.Parse(parts[1], CultureInfo.InvariantCulture); break;
            case "band": m.Band = parts[1]; break;
            default: throw new FormatException($"unknown setting '{parts[0]}'");
        }
    }

    static void ReadSection(WrittenMelody m, string key, string body)
    {
        switch (key)
        {
            case "a": m.Opening = ParseNotes(body, out m.OpeningLength); break;
            case "b": m.Later = ParseNotes(body, out m.LaterLength); break;
            case "ac": m.OpeningChords = ParseChords(body); break;
            case "bc": m.LaterChords = ParseChords(body); break;
            // Each such line adds a further voice in file order. Its length is discarded, so these
            // voices are not checked against the chords.
            case "b2" or "b3": m.LaterVoices.Add(ParseNotes(body, out _)); break;
            default: throw new FormatException($"unknown section '{key}'");
        }
    }

    /// <summary>Notes such as "C5q", "F#4e.", "Bb3h", "rq"; bar lines are skipped.</summary>
    public static List<NoteEvent> ParseNotes(string body, out double length)
    {
        var notes = new List<NoteEvent>();
        var t = 0.0;
        foreach (var token in body.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            var s = token;
            // The dot comes last, so it is removed before the length letter is read. "F#4e."
            // becomes pitch 66 lasting 0.5 * 1.5 = 0.75 beats.
            var dotted = s.EndsWith('.');
            if (dotted) s = s[..^1];
            if (s.Length < 2 || !Lengths.TryGetValue(s[^1], out var len)) throw new FormatException($"bad note '{token}'");
            if (dotted) len *= 1.5;
            var name = s[..^1];
            // A rest adds no note but still moves the time on.
            if (name != "r") notes.Add(new NoteEvent(t, len, ParsePitch(name, token), 100));
            t += len;
        }
        length = t;
        return notes;
    }

    static int ParsePitch(string name, string token)
    {
        if (!Letters.TryGetValue(name[0], out var pc)) throw new FormatException($"bad note '{token}'");
        var rest = name[1..];
        if (rest.StartsWith('#')) { pc++; rest = rest[1..]; }
        else if (rest.StartsWith('b')) { pc--; rest = rest[1..]; }
        if (!int.TryParse(rest, out var octave)) throw new FormatException($"bad octave in '{token}'");
        // Octave 4 starts at 60, so "Bb3" is 4 * 12 + 10 = 58. The octave belongs to the letter,
        // not the altered note: "Cb4" is 59, just below C4.
        return (octave + 1) * 12 + pc;
    }

    public static List<Chord> ParseChords(string body)
    {
        var chords = new List<Chord>();
        var t = 0.0;
        foreach (var token in body.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            var colon = token.LastIndexOf(':');
            // Rejects a missing colon, an empty name and an unreadable beat count.
            if (colon <= 0 || !double.TryParse(token[(colon + 1)..], CultureInfo.InvariantCulture, out var beats))
                throw new FormatException($"bad chord '{token}' (NAME:BEATS)");
            chords.Add(Chord.Parse(token[..colon], t, beats));
            t += beats;
        }
        return chords;
    }

    // A mistyped length shifts every later note; the chord line is the cross-check.
    static void CheckLengths(WrittenMelody m)
    {
        // A section of rests alone has no notes and is rejected as well.
        if (m.Opening.Count == 0 || m.Later.Count == 0) throw new FormatException($"melody '{m.Name}' needs both a: and b:");
        Compare(m.Name, "a", m.OpeningLength, WrittenMelody.LengthOf(m.OpeningChords));
        Compare(m.Name, "b", m.LaterLength, WrittenMelody.LengthOf(m.LaterChords));
    }

    static void Compare(string name, string section, double notes, double chords)
    {
        // The tolerance absorbs rounding in decimal beat counts; a wrong note letter is off by far
        // more.
        if (Math.Abs(notes - chords) > 1e-6)
            throw new FormatException($"melody '{name}' section {section}: notes run {notes} beats, chords {chords}");
    }
}
