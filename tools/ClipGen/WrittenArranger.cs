/*
 * Turns a WrittenMelody into an Arrangement. Arrange first lays the tune's two sections
 * alternately along a beat timeline, collecting melody, extra voices and chords, then adds the
 * lead and passes everything to the one method that matches the tune's Band. Each band method adds
 * a light set of parts and returns there for an intro clip, or goes on to the full band for a
 * chorus clip. One generator, seeded by the song id, runs through all of it, so the order of the
 * calls affects the accents.
 */
namespace Kivora.Tools.ClipGen;

/// <summary>
/// Sets a written public-domain tune for a clip. The intro clip plays the opening lightly scored and runs on into the
/// later section; the chorus clip starts at the later section with the full band and runs back into the opening.
/// </summary>
public static class WrittenArranger
{
    public static Arrangement Arrange(WrittenMelody m, bool chorus, double seconds, int seed)
    {
        var rng = new Random(seed);
        var length = Arrangement.BeatsFor(seconds, m.Tempo);
        var arrangement = new Arrangement(m.Tempo, length);

        // Lay sections end to end until the clip is covered.
        var melody = new List<NoteEvent>();
        var voices = new List<NoteEvent>();
        var chords = new List<Chord>();
        // Position in beats where the next section starts. With a length of 40 and sections of 16,
        // a chorus clip gets later, opening, later at 0, 16 and 32, so the last section runs to 48
        // and is not trimmed here. The section lengths must be positive or the loop would not
        // advance.
        var t = 0.0;
        var later = chorus;
        while (t < length)
        {
            var (notes, sectionChords, span) = later
                ? (m.Later, m.LaterChords, m.LaterLength)
                : (m.Opening, m.OpeningChords, m.OpeningLength);
            melody.AddRange(notes.Select(n => n with { Start = n.Start + t }));
            chords.AddRange(sectionChords.Select(c => c.At(c.Start + t, c.Length)));
            // The extra voices belong to the later section, so they return each time it does, but
            // an intro clip leaves them out even when it reaches that section.
            if (later && chorus)
                foreach (var voice in m.LaterVoices) voices.AddRange(voice.Select(n => n with { Start = n.Start + t }));
            t += span;
            later = !later;
        }

        var full = chorus;
        var lead = arrangement.AddPart(1, m.Lead, 112, 64, 50);
        // Shortening to 95 percent leaves a gap, so repeated pitches are heard as separate notes.
        // Next(-5, 6) gives -5 to 5, hence velocities of 103 to 113 in a chorus clip and 91 to 101
        // in an intro.
        foreach (var n in melody) lead.Add(n.Start, n.Length * 0.95, n.Pitch, (full ? 108 : 96) + rng.Next(-5, 6));
        if (voices.Count > 0)
        {
            var second = arrangement.AddPart(2, m.Lead, 92, 30, 55);
            foreach (var n in voices) second.Add(n.Start, n.Length * 0.95, n.Pitch, 88 + rng.Next(-5, 6));
        }

        switch (m.Band)
        {
            case "kids": Kids(arrangement, m, chords, melody, full, length, rng); break;
            case "orch": Orchestra(arrangement, m, chords, melody, full, length, rng); break;
            case "piano": Piano(arrangement, m, chords, melody, full, length, rng); break;
            case "japanese": Japanese(arrangement, m, chords, melody, full, length, rng); break;
            // Program catches this per clip, so a misspelt band fails that song's two clips and
            // the rest still render.
            default: throw new FormatException($"melody '{m.Name}': unknown band '{m.Band}'");
        }
        return arrangement;
    }

    static void Kids(Arrangement a, WrittenMelody m, List<Chord> chords, List<NoteEvent> melody, bool full, double length, Random rng)
    {
        // Meter is compared with a tolerance because it is a floating-point number. Three beats
        // select the 12-step patterns and any other meter the 16-step ones, four steps to a beat.
        var waltz = Math.Abs(m.Meter - 3) < 1e-9;
        var piano = a.AddPart(3, 0, 88, 50);
        Accompaniment.Bass(piano, chords, waltz ? "r..........." : "r.......f.......", 0, length, m.Meter, 43, 74, rng);
        Accompaniment.Comp(piano, chords, waltz ? "....x...x..." : "....x.......x...", 0, length, m.Meter, 62, 58, rng);
        if (!full) return;
        var bass = a.AddPart(4, 32, 96);
        Accompaniment.Bass(bass, chords, waltz ? "r.......f..." : "r...f...r...f...", 0, length, m.Meter, 36, 90, rng);
        var pad = a.AddPart(5, 48, 66, 84);
        Accompaniment.Pad(pad, chords, 0, length, 60, 60);
        // The doubling instrument must differ from the lead, so 73 steps in when the lead is
        // already 9. It plays an octave higher, and Part.Add caps the pitch at 127.
        var bells = a.AddPart(6, m.Lead == 9 ? 73 : 9, 70, 96);
        foreach (var n in melody) bells.Add(n.Start, n.Length * 0.9, n.Pitch + 12, 72);
        var drums = a.AddPart(Part.DrumChannel, 0, 84);
        Accompaniment.Drums(drums, DrumPattern.All[waltz ? "waltzkids" : "kids"], 0, length, m.Meter, true, 0, 78, rng);
    }

    static void Orchestra(Arrangement a, WrittenMelody m, List<Chord> chords, List<NoteEvent> melody, bool full, double length, Random rng)
    {
        var strings = a.AddPart(3, 48, full ? 92 : 76, 44, 70);
        Accompaniment.Pad(strings, chords, 0, length, 57, full ? 76 : 62);
        var basses = a.AddPart(4, full ? 43 : 45, 96, 64, 60);
        Accompaniment.Bass(basses, chords, "r-------r-------", 0, length, m.Meter, 33, 86, rng);
        if (!full) return;
        // Same precaution as in Kids: a lead of 73 is doubled by 68, so the two lines do not merge
        // into one sound.
        var winds = a.AddPart(5, m.Lead == 73 ? 68 : 73, 80, 84, 60);
        foreach (var n in melody) winds.Add(n.Start, n.Length * 0.95, n.Pitch + 12, 82);
        var brass = a.AddPart(6, 60, 84, 70, 60);
        Accompaniment.Pad(brass, chords, 0, length, 55, 72);
        var timpani = a.AddPart(7, 47, 96, 64, 60);
        Accompaniment.Bass(timpani, chords, "r...............", 0, length, m.Meter, 38, 92, rng);
        var drums = a.AddPart(Part.DrumChannel, 0, 70, 64, 70);
        drums.Add(0, 3, DrumPattern.Crash, 96);
    }

    static void Piano(Arrangement a, WrittenMelody m, List<Chord> chords, List<NoteEvent> melody, bool full, double length, Random rng)
    {
        var left = a.AddPart(3, m.Lead, 92, 58);
        // A meter under 2 gets a 6-step pattern, which at four steps to a beat fills 1.5 beats;
        // the 12-step one fills three.
        var pattern = m.Meter < 2 ? "012..." : "0...1...2...";
        Accompaniment.Comp(left, chords, pattern, 0, length, m.Meter, 52, 70, rng);
        if (!full) return;
        var octave = a.AddPart(4, m.Lead, 80, 50);
        Accompaniment.Bass(octave, chords, "r...........", 0, length, m.Meter, 33, 80, rng);
        var strings = a.AddPart(5, 48, 74, 80, 70);
        Accompaniment.Pad(strings, chords, 0, length, 62, 58);
        var violin = a.AddPart(6, 40, 66, 90, 70);
        foreach (var n in melody) violin.Add(n.Start, n.Length, n.Pitch, 70);
    }

    static void Japanese(Arrangement a, WrittenMelody m, List<Chord> chords, List<NoteEvent> melody, bool full, double length, Random rng)
    {
        // The drone is quieter in the intro, where only it and the koto part accompany the lead.
        var drone = a.AddPart(3, 49, full ? 80 : 60, 40, 80);
        Accompaniment.Bass(drone, chords, "r---------------", 0, length, m.Meter, 45, 56, rng);
        var koto = a.AddPart(4, 107, 80, 84);
        Accompaniment.Comp(koto, chords, "0...1...2...1...", 0, length, m.Meter, 64, 66, rng);
        if (!full) return;
        var flute = a.AddPart(5, 77, 92, 60, 70);
        foreach (var n in melody) flute.Add(n.Start, n.Length, n.Pitch + 12, 84);
        var taiko = a.AddPart(6, 116, 96);
        Accompaniment.Bass(taiko, chords, "r.......r...r...", 0, length, m.Meter, 40, 96, rng);
    }
}
