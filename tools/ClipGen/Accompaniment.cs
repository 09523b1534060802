namespace Kivora.Tools.ClipGen;

/// <summary>Writes bass lines, chord parts and drum grooves over a chord list, from one-bar step patterns.</summary>
public static class Accompaniment
{
    public const double Step = 0.25;

    public static Chord? ChordAt(IReadOnlyList<Chord> chords, double t)
    {
        foreach (var c in chords)
            if (t >= c.Start - 1e-9 && t < c.Start + c.Length - 1e-9) return c;
        return null;
    }

    /// <summary>Bass from a pattern of steps: r root, f fifth, t third, o octave, l fifth below, "-" hold, "." rest.</summary>
    public static void Bass(Part part, IReadOnlyList<Chord> chords, string pattern, double from, double to, double meter,
        int low, int velocity, Random rng)
    {
        Steps(pattern, from, to, meter, (t, len, symbol) =>
        {
            var c = ChordAt(chords, t);
            if (c is null || c.IsRest) return;
            var root = low + ((c.Root - low) % 12 + 12) % 12;
            var third = c.Intervals.Length > 1 ? c.Intervals[1] : 4;
            var pitch = symbol switch
            {
                'f' => root + 7, 't' => root + third, 'o' => root + 12, 'l' => root - 5, _ => root,
            };
            part.Add(t, len * 0.92, pitch, velocity + rng.Next(-6, 7));
        });
    }

    /// <summary>Chord part: "x" block chord, digits pick tones of an ascending arpeggio, "p" a power chord.</summary>
    public static void Comp(Part part, IReadOnlyList<Chord> chords, string pattern, double from, double to, double meter,
        int center, int velocity, Random rng)
    {
        Steps(pattern, from, to, meter, (t, len, symbol) =>
        {
            var c = ChordAt(chords, t);
            if (c is null || c.IsRest) return;
            var v = velocity + rng.Next(-6, 7);
            if (symbol == 'x')
                foreach (var p in Voicing(c, center)) part.Add(t, len * 0.9, p, v);
            else if (symbol == 'p')
            {
                var root = center - 12 + ((c.Root - (center - 12)) % 12 + 12) % 12;
                foreach (var p in new[] { root, root + 7, root + 12 }) part.Add(t, len * 0.85, p, v);
            }
            else if (char.IsDigit(symbol))
            {
                var arp = Arpeggio(c, center - 7);
                part.Add(t, len * 1.6, arp[(symbol - '0') % arp.Length], v);
            }
        });
    }

    /// <summary>Held chords, one per chord change.</summary>
    public static void Pad(Part part, IReadOnlyList<Chord> chords, double from, double to, int center, int velocity)
    {
        foreach (var c in chords)
        {
            if (c.IsRest || c.Start + c.Length <= from || c.Start >= to) continue;
            var start = Math.Max(c.Start, from);
            var end = Math.Min(c.Start + c.Length, to);
            foreach (var p in Voicing(c, center)) part.Add(start, end - start - 0.05, p, velocity);
        }
    }

    /// <summary>A groove bar after bar; a crash opens it when asked and a snare fill closes each <paramref name="fillEvery"/> bars.</summary>
    public static void Drums(Part part, DrumPattern pattern, double from, double to, double meter, bool crash, int fillEvery,
        int velocity, Random rng)
    {
        var steps = (int)Math.Round(meter / Step);
        var bar = 0;
        for (var barStart = from; barStart < to - 1e-9; barStart += meter, bar++)
        {
            var fill = fillEvery > 0 && (bar + 1) % fillEvery == 0 && barStart + meter <= to + 1e-9;
            foreach (var (key, lane) in pattern.Lanes)
                for (var i = 0; i < steps && i < lane.Length; i++)
                {
                    var t = barStart + i * Step;
                    if (t >= to - 1e-9) break;
                    if (fill && i >= steps - 4 && key is not (DrumPattern.ClosedHat or DrumPattern.OpenHat or DrumPattern.Ride)) continue;
                    var v = lane[i] switch { 'X' => velocity + 12, 'x' => velocity, 'o' => velocity - 40, _ => 0 };
                    if (v > 0) part.Add(t, Step, key, v + rng.Next(-5, 6));
                }
            if (fill)
                for (var i = steps - 4; i < steps; i++)
                    part.Add(barStart + i * Step, Step, i % 2 == 0 ? DrumPattern.Snare : DrumPattern.TomMid, velocity - 5 + i % 4 * 6);
            if (crash && bar == 0) part.Add(barStart, 2, DrumPattern.Crash, velocity + 10);
        }
    }

    /// <summary>Chord tones placed within a fifth or so of <paramref name="center"/>, low to high.</summary>
    public static int[] Voicing(Chord c, int center) =>
        c.PitchClasses.Select(pc => center - 5 + ((pc - (center - 5)) % 12 + 12) % 12).Order().ToArray();

    public static int[] Arpeggio(Chord c, int low)
    {
        var root = low + ((c.Root - low) % 12 + 12) % 12;
        var third = c.Intervals.Length > 1 ? c.Intervals[1] : 4;
        var fifth = c.Intervals.Length > 2 ? c.Intervals[2] : 7;
        return [root, root + fifth, root + 12, root + 12 + third, root + 12 + fifth, root + 24];
    }

    // Calls back once per sounding step with its start, held length and symbol; the pattern restarts every bar.
    static void Steps(string pattern, double from, double to, double meter, Action<double, double, char> play)
    {
        var steps = (int)Math.Round(meter / Step);
        for (var barStart = from; barStart < to - 1e-9; barStart += meter)
            for (var i = 0; i < steps; i++)
            {
                var symbol = pattern[i % pattern.Length];
                if (symbol is '.' or '-') continue;
                var t = barStart + i * Step;
                if (t >= to - 1e-9) return;
                var n = 1;
                while (i + n < steps && pattern[(i + n) % pattern.Length] == '-') n++;
                play(t, Math.Min(n * Step, to - t), symbol);
            }
    }
}
