/*
 * Builds one arrangement per call from a song plan, and its random choices come from seeds derived
 * from the plan. Compose works out the clip's length in bars, lays both progressions out as one
 * chord per four-beat bar, and hands them to ScoreOpening or ScoreChorus. Those add the parts to
 * the shared Arrangement, taking tunes from MelodyWriter and backing from Accompaniment. Swing
 * runs last and shifts the finished notes in place.
 */
namespace Kivora.Tools.ClipGen;

/// <summary>
/// Turns a song plan into the two clip arrangements: the song's opening (an intro, then the verse) and its chorus,
/// which is louder, higher, busier and fully scored.
/// </summary>
public static class Composer
{
    /// <summary>
    /// Middle pitch of the tune, as a MIDI note, by lead programme number. MelodyWriter allows 9
    /// semitones below its centre and 10 above, so an entry moves the whole range.
    /// </summary>
    static readonly Dictionary<int, int> LeadCenters = new()
    {
        [0] = 72, [4] = 69, [5] = 72, [9] = 79, [11] = 72, [12] = 72, [16] = 72, [22] = 69, [24] = 67, [25] = 67, [27] = 67,
        [29] = 67, [30] = 67, [40] = 74, [54] = 69, [56] = 70, [57] = 60, [61] = 67, [62] = 69, [65] = 67, [66] = 62, [68] = 72,
        [71] = 67, [73] = 77, [75] = 74, [77] = 72, [80] = 72, [81] = 72, [82] = 76, [84] = 69, [85] = 67, [87] = 69, [106] = 69, [110] = 74,
    };

    public static Arrangement Compose(SongPlan plan, bool chorus, double seconds)
    {
        // Drives the backing only, with a different seed for each section. The tunes use their own
        // generators (MelodySeed, +1 and +2), so extra draws in the backing leave the melody
        // unchanged.
        var rng = new Random(plan.MelodySeed ^ (chorus ? 0x5a5a : 0x1234));
        var beats = Arrangement.BeatsFor(seconds, plan.Tempo);
        var bars = (int)Math.Ceiling(beats / 4);
        var a = new Arrangement(plan.Tempo, beats);
        var center = LeadCenter(plan);
        var verseChords = Progression(plan.VerseProgression, plan.Key, 0, bars + 4);
        var chorusChords = Progression(plan.ChorusProgression, plan.Key, 0, bars + 4);
        if (chorus)
        {
            var tune = new MelodyWriter(new Random(plan.MelodySeed + 1), plan.Key, plan.ScaleSteps, center + 3, plan.Style.ChorusDensity)
                .Write(chorusChords, 0, bars, chorus: true);
            ScoreChorus(a, plan, chorusChords, tune, beats, rng);
        }
        else ScoreOpening(a, plan, verseChords, chorusChords, center, bars, beats, rng);
        // Must follow the scoring, because Swing recognises notes by their unshifted grid
        // position.
        if (plan.Style.Swing > 0) Swing(a, plan.Style.Swing);
        return a;
    }

    static void ScoreOpening(Arrangement a, SongPlan plan, List<Chord> verseChords, List<Chord> chorusChords,
        int center, int bars, double beats, Random rng)
    {
        var barSeconds = 240.0 / plan.Tempo;
        // Keeps the intro short in seconds at any tempo, leaving room for the verse. For kind 0, a
        // bar lasts 2.4 s at 100 BPM and gives one bar, 2.0 s at 120 gives two, and 1.2 s at 200
        // gives four.
        var introBars = plan.IntroKind switch
        {
            0 => barSeconds > 2.2 ? 1 : barSeconds > 1.25 ? 2 : 4,
            2 => 1,
            _ => barSeconds > 2.2 ? 1 : 2,
        };
        var verseFrom = introBars * 4.0;
        var chords = new List<Chord>();
        var introSource = plan.IntroKind == 0 ? chorusChords : verseChords;
        chords.AddRange(introSource.Where(c => c.Start < verseFrom));
        // The verse progression starts again from its first chord where the intro ends; chords
        // pushed past the clip's end are dropped.
        chords.AddRange(verseChords.Select(c => c.At(c.Start + verseFrom, c.Length)).Where(c => c.Start < beats));

        var lead = a.AddPart(1, plan.Lead, 112, 64, 52);
        if (plan.IntroKind == 0)
        {
            // An instrumental riff of its own over the chorus chords: the intro hints at the chorus without quoting it.
            var riff = new MelodyWriter(new Random(plan.MelodySeed + 2), plan.Key, plan.ScaleSteps, center + 5, Math.Max(plan.Style.Density, 1))
                .Write(chords, 0, introBars, chorus: true);
            // Cuts a riff note that would ring into the verse, since both tunes share the lead
            // part.
            foreach (var n in riff.Where(n => n.Start < verseFrom)) lead.Add(n.Start, Math.Min(n.Length, verseFrom - n.Start), n.Pitch, n.Velocity - 6);
        }
        // The extra bar starts at or after the clip's end and the filter below drops its notes.
        // The last bar heard is therefore not the writer's final bar, which is the one that may be
        // forced to the tonic.
        var verse = new MelodyWriter(new Random(plan.MelodySeed), plan.Key, plan.ScaleSteps, center, plan.Style.Density)
            .Write(chords, verseFrom, bars - introBars + 1, chorus: false);
        foreach (var n in verse.Where(n => n.Start < beats)) lead.Add(n.Start, n.Length, n.Pitch, n.Velocity - 4);

        // Sets where the main groove enters. The chords and bass below work out their own entry:
        // in a drums-first intro the chords wait until beat 4 while the bass plays from 0.
        var bandFrom = plan.IntroKind is 1 or 3 ? verseFrom : plan.IntroKind == 2 ? 4.0 : 0.0;
        var comp = a.AddPart(3, plan.VerseComp.Program, 84, 44);
        Accompaniment.Comp(comp, chords, plan.VerseComp.Pattern, plan.IntroKind == 2 ? 4.0 : 0.0, beats, 4, plan.VerseComp.Center, 66, rng);
        var bass = a.AddPart(4, plan.Bass.Program, 100);
        Accompaniment.Bass(bass, chords, plan.Bass.Verse, plan.IntroKind == 1 || plan.IntroKind == 3 ? verseFrom : 0, beats, 4, 28, 88, rng);
        if (plan.Pad >= 0 || plan.IntroKind == 3)
        {
            var pad = a.AddPart(5, plan.Pad >= 0 ? plan.Pad : 89, 70, 84, 70);
            Accompaniment.Pad(pad, chords, 0, beats, 60, plan.IntroKind == 3 ? 70 : 50);
        }
        if (plan.IntroKind == 3)
        {
            var arp = a.AddPart(6, plan.Extra.Program, 70, 90);
            Accompaniment.Comp(arp, chords, "0.1.2.3.4.3.2.1.", 0, verseFrom, 4, 64, 64, rng);
        }
        // A drums-first intro needs a groove even when the verse has none, so it borrows the
        // chorus pattern.
        if (plan.VerseDrums.Length > 0 || plan.IntroKind == 2)
        {
            var groove = DrumPattern.All[plan.VerseDrums.Length > 0 ? plan.VerseDrums : plan.ChorusDrums];
            var drums = a.AddPart(Part.DrumChannel, 0, 100, 64, 40);
            if (plan.IntroKind == 2)
                Accompaniment.Drums(drums, groove, 0, 4, 4, crash: false, fillEvery: 1, 86, rng);
            Accompaniment.Drums(drums, groove, bandFrom, beats, 4, crash: plan.IntroKind != 1, fillEvery: 4, 86, rng);
        }
    }

    static void ScoreChorus(Arrangement a, SongPlan plan, List<Chord> chords, List<NoteEvent> hook, double beats, Random rng)
    {
        var lead = a.AddPart(1, plan.Lead, 118, 64, 56);
        foreach (var n in hook.Where(n => n.Start < beats)) lead.Add(n.Start, n.Length, n.Pitch, n.Velocity + 6);
        // Doubles the hook an octave higher on programme 48, or on 40 when the lead is already 48
        // or 49, so the two parts differ in sound.
        var doubler = a.AddPart(2, plan.Lead is 48 or 49 ? 40 : 48, 72, 78, 70);
        foreach (var n in hook.Where(n => n.Start < beats)) doubler.Add(n.Start, n.Length, n.Pitch + 12, 70);

        var comp = a.AddPart(3, plan.ChorusComp.Program, 92, 40);
        Accompaniment.Comp(comp, chords, plan.ChorusComp.Pattern, 0, beats, 4, plan.ChorusComp.Center, 80, rng);
        var bass = a.AddPart(4, plan.Bass.Program, 106);
        Accompaniment.Bass(bass, chords, plan.Bass.Chorus, 0, beats, 4, 28, 100, rng);
        var pad = a.AddPart(5, plan.Pad >= 0 ? plan.Pad : 48, 78, 86, 70);
        Accompaniment.Pad(pad, chords, 0, beats, 62, 66);
        var extra = a.AddPart(6, plan.Extra.Program, 80, 96, 60);
        Accompaniment.Comp(extra, chords, plan.Extra.Pattern, 0, beats, 4, plan.Extra.Center, 74, rng);
        // Unlike the opening, the chorus is never without drums: an empty name falls back to
        // "pop8".
        var groove = plan.ChorusDrums.Length > 0 ? plan.ChorusDrums : "pop8";
        var drums = a.AddPart(Part.DrumChannel, 0, 108, 64, 40);
        Accompaniment.Drums(drums, DrumPattern.All[groove], 0, beats, 4, crash: true, fillEvery: 4, 98, rng);
        for (var t = 16.0; t < beats; t += 16) drums.Add(t, 2, DrumPattern.Crash, 104);
    }

    static List<Chord> Progression(string romans, int key, double from, int bars)
    {
        // The names repeat in a cycle until the bars are filled, so romans must hold at least one;
        // with none, the modulo divides by zero.
        var names = romans.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return Enumerable.Range(0, bars).Select(i => Chord.FromRoman(names[i % names.Length], key, from + i * 4, 4)).ToList();
    }

    // Keeps the tune in the lead's comfortable range, nudged so the key's tonic sits near its middle.
    static int LeadCenter(SongPlan plan)
    {
        var center = LeadCenters.GetValueOrDefault(plan.Lead, 69);
        // Semitones from the centre up to the key's pitch class, 0 to 11. The next line goes down
        // instead when that is over 6. With centre 77 and key 0 the offset is 7, so the centre
        // moves down 5 to 72.
        var offset = ((plan.Key - center % 12) % 12 + 12) % 12;
        return center + (offset > 6 ? offset - 12 : offset);
    }

    static void Swing(Arrangement a, double amount)
    {
        foreach (var part in a.Parts)
            for (var i = 0; i < part.Notes.Count; i++)
            {
                var n = part.Notes[i];
                // Only notes a quarter beat past an eighth-note line move. With amount 0.2 a note
                // at 1.25 goes to 1.35; an amount of 0.5 would put it on the next eighth. Lengths
                // stay as they were.
                var frac = n.Start % 0.5;
                if (Math.Abs(frac - 0.25) < 1e-6) part.Notes[i] = n with { Start = n.Start + amount * 0.5 };
            }
    }
}
