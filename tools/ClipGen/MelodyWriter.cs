/*
 * Generates a melody bar by bar from a seeded random source. Write picks rhythms once per call,
 * then gives each bar's onsets pitches that depend on its place in the four-bar phrase and on the
 * chord. The current pitch carries over from note to note and bar to bar, which keeps the line
 * connected. NearestChordTone, StepFrom and Nearest choose pitches, while Fit folds strays back
 * into the range set by the constructor.
 */
namespace Kivora.Tools.ClipGen;

/// <summary>
/// Writes a sung-style tune over one chord a bar: a one-bar rhythm motif that returns in the third bar of each
/// four-bar phrase, chord tones on strong beats, steps between them, and a held note to close the phrase.
/// </summary>
public sealed class MelodyWriter
{
    /// <summary>
    /// One row per density, 0 to 3. A string is one bar of sixteen steps, and "x" starts a note.
    /// </summary>
    static readonly string[][] Rhythms =
    [
        ["x...x...x.x.....", "x.......x.x.x...", "x...x.x.x...x...", "x.....x.x...x...", "x...x...x...x.x."],
        ["x.x.x...x.x.x...", "x...x.x.x...x.x.", "..x.x.x.x...x...", "x.x...x.x.x.x...", "x..x..x.x...x..."],
        ["x.x.x.x.x.x.x...", "x.xxx.x.x.x.x.x.", "..x.x.x.x.x.x.x.", "x.x.x.xxx...x.x.", "x.xx.xx.x.x.x.x."],
        ["xxx.x.xxx.x.x.x.", "x.xxx.x.xxx.x...", "..xxx.xx..x.xx.x", "xx.xxx.xx.xxx.x."],
    ];
    /// <summary>
    /// No note starts after step 8, so the last one has at least half the bar to ring.
    /// </summary>
    static readonly string[] Cadences = ["x.......x.......", "x...x...x.......", "x.x.x...........", "x...............", "x.x.x.x.x......."];

    readonly Random rng;
    readonly int[] scale;          // pitch classes
    readonly int low, high, tonic;
    readonly int density;

    public MelodyWriter(Random rng, int keyRoot, int[] scaleSteps, int center, int density)
    {
        this.rng = rng;
        scale = scaleSteps.Select(s => (keyRoot + s) % 12).ToArray();
        // The range holds 20 pitches, more than an octave, so Fit can bring any pitch inside by
        // whole octaves. keyRoot must be 0 to 11, because Nearest compares it with a pitch class.
        low = center - 9;
        high = center + 10;
        tonic = keyRoot;
        this.density = density;
    }

    /// <summary>Notes over <paramref name="bars"/> bars of <paramref name="chords"/> (one a bar), starting at beat <paramref name="from"/>.</summary>
    public List<NoteEvent> Write(IReadOnlyList<Chord> chords, double from, int bars, bool chorus)
    {
        var notes = new List<NoteEvent>();
        var pool = Rhythms[Math.Clamp(density, 0, 3)];
        // The order of random draws is part of the result: adding, removing or moving one changes
        // the tune a seed produces.
        var motifA = Mutate(pool[rng.Next(pool.Length)]);
        var motifB = Mutate(pool[rng.Next(pool.Length)]);
        var cadence = density == 3 ? Mutate(pool[rng.Next(pool.Length)]) : Cadences[rng.Next(Cadences.Length)];
        var pitch = Nearest(tonic, (low + high) / 2 + (chorus ? 4 : -2));
        List<int>? motifShape = null;

        for (var bar = 0; bar < bars; bar++)
        {
            var barStart = from + bar * 4;
            // Looks just past the bar line, so the time does not fall on the boundary between two
            // chords.
            var chord = Accompaniment.ChordAt(chords, barStart + 0.01);
            // With no chord to follow, the tonic serves as the only chord tone.
            var chordPcs = chord is null || chord.IsRest ? [tonic] : chord.PitchClasses.ToArray();
            var inPhrase = bar % 4;
            var rhythm = inPhrase switch { 0 or 2 => motifA, 1 => chorus ? Mutate(motifA) : motifB, _ => cadence };
            var onsets = Enumerable.Range(0, 16).Where(i => rhythm[i] == 'x').ToList();
            if (onsets.Count == 0) continue;

            var pitches = new List<int>();
            var tones = ScaleOver(chordPcs);
            if (inPhrase == 2 && motifShape is not null && motifShape.Count == onsets.Count)
            {
                // The motif comes back on the new chord: same steps, first note moved to the nearest chord tone.
                var start = NearestChordTone(pitch, chordPcs);
                // Moves the whole motif by an octave to keep its shape. If high is 82, a start of
                // 79 with a top step of +5 reaches 84, so it starts at 67 instead. Fit then folds
                // any note still outside.
                if (start + motifShape.Max() > high) start -= 12;
                if (start + motifShape.Min() < low) start += 12;
                pitches.AddRange(motifShape.Select(d => Fit(start + d)));
            }
            else
            {
                var direction = inPhrase == 0 ? (chorus ? 1 : rng.Next(2) * 2 - 1) : -1;
                foreach (var step in onsets)
                {
                    // Steps 0 and 8, the first and third beats, land on chord tones; the notes
                    // between move through the scale.
                    if (step % 8 == 0) pitch = NearestChordTone(pitch + direction * 2, chordPcs);
                    else pitch = StepFrom(pitch, direction, tones);
                    if (pitch >= high - 1 || pitch <= low + 1) direction = -direction;
                    pitches.Add(pitch);
                }
                if (inPhrase == 3)
                {
                    // The final bar aims for the tonic when it closes a phrase; other closes
                    // choose evenly between the tonic and the chord's first tone. The target is
                    // sought near the previous note to avoid a large leap.
                    var goal = bar == bars - 1 || rng.Next(2) == 0 ? tonic : chordPcs[0];
                    pitches[^1] = Nearest(goal, pitches.Count > 1 ? pitches[^2] : pitch);
                }
                // Stored as distances from the first note, so the third bar can replay the shape
                // from another pitch.
                if (inPhrase == 0) motifShape = pitches.Select(p => p - pitches[0]).ToList();
            }

            for (var k = 0; k < onsets.Count; k++)
            {
                var t = barStart + onsets[k] * Accompaniment.Step;
                var next = k + 1 < onsets.Count ? barStart + onsets[k + 1] * Accompaniment.Step : barStart + 4;
                // The 0.04 beat gap separates repeated pitches: a note one beat before the next
                // lasts 0.96. The cap stops notes from filling long rests.
                var length = Math.Min(next - t, density == 0 ? 3.0 : 1.75) - 0.04;
                var velocity = (onsets[k] % 4 == 0 ? 104 : 92) + rng.Next(-6, 7);
                notes.Add(new NoteEvent(t, length, pitches[k], velocity));
                pitch = pitches[k];
            }
        }
        return notes;
    }

    /// <summary>
    /// Flips one or two even steps from 2 to 14, so the downbeat is never changed. Drawing the same
    /// step twice restores it.
    /// </summary>
    string Mutate(string rhythm)
    {
        var chars = rhythm.ToCharArray();
        for (var n = rng.Next(1, 3); n > 0; n--)
        {
            var i = rng.Next(1, 8) * 2;
            chars[i] = chars[i] == 'x' ? '.' : 'x';
        }
        return new string(chars);
    }

    // The key's scale bent toward the chord: a chord tone outside the scale (a raised seventh) replaces its neighbours.
    int[] ScaleOver(int[] chordPcs)
    {
        // In A minor, an E major chord brings in G sharp (8), so G (7) and A (9) drop out and the
        // line avoids semitone clashes with it.
        var foreign = chordPcs.Where(c => !scale.Contains(c)).ToArray();
        return scale.Where(pc => !foreign.Any(c => (c - pc + 12) % 12 is 1 or 11)).Concat(foreign).Distinct().ToArray();
    }

    int StepFrom(int pitch, int direction, int[] tones)
    {
        var roll = rng.NextDouble();
        // At density 3, 55% of moves repeat the pitch, 30% follow the direction and 15% go against
        // it. Otherwise 55% take one step on, 20% one back, 15% two on and 10% repeat.
        var steps = density == 3
            ? (roll < 0.55 ? 0 : roll < 0.85 ? direction : -direction)
            : (roll < 0.55 ? direction : roll < 0.75 ? -direction : roll < 0.9 ? 2 * direction : 0);
        var p = pitch;
        var dir = Math.Sign(steps);
        for (var i = 0; i < Math.Abs(steps); i++)
        {
            var q = NextInScale(p, dir, tones);
            // At the edge of the range turn back rather than jump an octave.
            if (q > high || q < low) { dir = -dir; q = NextInScale(p, dir, tones); }
            p = q;
        }
        return p;
    }

    static int NextInScale(int pitch, int direction, int[] tones)
    {
        // tones must contain a pitch class from 0 to 11, or the search never ends.
        var p = pitch + direction;
        while (!tones.Contains(((p % 12) + 12) % 12)) p += direction;
        return p;
    }

    int NearestChordTone(int target, int[] chordPcs)
    {
        // Searches outward up to 6 semitones, trying the higher pitch first on a tie. If the range
        // rules out each match, the result may not be a chord tone.
        for (var d = 0; d < 7; d++)
        {
            foreach (var p in new[] { target + d, target - d })
                if (chordPcs.Contains(((p % 12) + 12) % 12) && p >= low && p <= high) return p;
        }
        return Fit(target);
    }

    // The pitch of class pc closest to near that lies in range.
    int Nearest(int pc, int near)
    {
        for (var d = 0; d < 12; d++)
            foreach (var p in new[] { near + d, near - d })
                if (((p % 12) + 12) % 12 == pc && p >= low && p <= high) return p;
        return Fit(near);
    }

    int Fit(int p)
    {
        while (p > high) p -= 12;
        while (p < low) p += 12;
        return p;
    }
}
