/*
 * Builds the sound effects from the instruments in Synth, with a Track as the mixing buffer.
 * Program walks the table, calls each Make and uses Name as the WAV file name. The methods share
 * one order: create a Track of fixed length, Add notes at start times in seconds, optionally
 * Reverb, then Finish, which comes last because it normalises the mix and returns the buffer. The
 * gains given to Add therefore set only the balance between layers, while Finish decides the peak
 * level.
 */
using static Kivora.SoundGen.Synth;

namespace Kivora.SoundGen;

/// <summary>The game's sound effects, one method per file.</summary>
public static class Effects
{
    /// <summary>
    /// The order matters beyond the console listing: noise-based effects draw from one shared
    /// seeded generator in Synth, so moving or inserting such an entry changes the noise samples of
    /// those rendered after it.
    /// </summary>
    public static readonly (string Name, Func<float[]> Make)[] All =
    {
        ("se_correct", Correct), ("se_wrong", Wrong), ("se_judge", Judge), ("se_count", Count), ("se_don", Don),
        ("se_buzz", Buzz), ("se_tick", Tick), ("se_fanfare_0", Fanfare0), ("se_fanfare_1", Fanfare1),
        ("se_fanfare_2", Fanfare2), ("se_fanfare_3", Fanfare3), ("se_win", Win), ("se_lose", Lose), ("se_draw", Draw),
        ("se_start", Start), ("se_tap", Tap), ("se_dialog", Dialog), ("se_clear", Clear), ("se_timeup", TimeUp),
    };

    // "ピンポーン": a high chime then a lower, longer one.
    private static float[] Correct()
    {
        var t = new Track(1.0);
        t.Add(0, Bell(Hz("B5"), 0.5, 5f), 0.9f);
        t.Add(0, Bell(Hz("B6"), 0.3, 8f), 0.2f);
        // The second chime enters while the first still rings, and 0.16 + 0.84 s ends exactly at
        // the track's 1.0 s.
        t.Add(0.16, Bell(Hz("G5"), 0.84, 3.2f), 1f);
        t.Add(0.16, Bell(Hz("G6"), 0.5, 6f), 0.2f);
        t.Reverb(0.18f, 0.6f);
        return t.Finish(fadeOut: 0.12);
    }

    // "ブッブー": two low, soft-edged buzzes.
    private static float[] Wrong()
    {
        var t = new Track(0.8);
        t.Add(0, Square(Hz("A2"), 0.16, 0.03f, 0.5f, 1400), 0.9f);
        // A second pulse 1.2% sharp (110 Hz against 111.32 Hz) beats against the first, and its
        // narrower duty gives it other harmonics; together they make the buzz rough.
        t.Add(0, Square(Hz("A2") * 1.012f, 0.16, 0.03f, 0.35f, 1400), 0.7f);
        // Square lasts hold plus release, so the first buzz ends at 0.19 s, leaving a 50 ms gap,
        // and this one ends at 0.24 + 0.56 = 0.8 s, the track length.
        t.Add(0.24, Square(Hz("A2"), 0.5, 0.06f, 0.5f, 1400), 0.9f);
        t.Add(0.24, Square(Hz("A2") * 1.012f, 0.5, 0.06f, 0.35f, 1400), 0.7f);
        return t.Finish(0.8f, 0.06);
    }

    // A short orchestral "ジャン!" with a cymbal splash.
    private static float[] Judge()
    {
        var t = new Track(0.5);
        // Brass takes hold, release, brightness and vibrato after the pitch; zero vibrato keeps
        // this short stab steady.
        t.Add(0, Chord(f => Brass(f, 0.12, 0.3f, 1.2f, 0), "C4", "E4", "G4", "C5"), 0.9f);
        t.Add(0, Drum(140, 60, 0.3, 14), 0.6f);
        t.Add(0, NoiseHit(0.45, 7, 4000, 10000), 0.15f);
        t.Reverb(0.2f, 0.6f);
        return t.Finish(fadeOut: 0.08);
    }

    // Count-in tick "ポッ".
    private static float[] Count()
    {
        var t = new Track(0.15);
        t.Add(0, Mallet(Hz("A5"), 0.15, 22), 1);
        t.Add(0, Mallet(Hz("A6"), 0.08, 40), 0.25f);
        return t.Finish(fadeOut: 0.02);
    }

    // The buzzer "ドン": a drum with a bright pop on top.
    private static float[] Don()
    {
        var t = new Track(0.6);
        t.Add(0, Drum(180, 62, 0.6, 7), 1);
        t.Add(0, Drum(420, 160, 0.12, 30), 0.35f);
        t.Add(0, NoiseHit(0.08, 40, 300, 3000), 0.4f);
        t.Add(0.005, Glide(900, 1500, 0.12, 0.002f, 0.05f, 0.3f), 0.22f);
        t.Reverb(0.15f, 0.5f);
        return t.Finish(fadeOut: 0.08);
    }

    // Electronic buzz-in "ピコーン".
    private static float[] Buzz()
    {
        var t = new Track(0.4);
        t.Add(0, Square(Hz("E6"), 0.05, 0.01f, 0.25f, 6000), 0.6f);
        // Starts 10 ms before the square's release ends, and lands on B6, the pitch of the bell
        // that takes over at 0.12 s, so the three layers join into one upward gesture.
        t.Add(0.05, Glide(Hz("B5"), Hz("B6"), 0.08, 0.002f, 0.01f, 0.4f), 0.5f);
        t.Add(0.12, Bell(Hz("B6"), 0.28, 6f), 0.9f);
        return t.Finish(fadeOut: 0.06);
    }

    // Result tick: a small high blip.
    private static float[] Tick()
    {
        var t = new Track(0.07);
        t.Add(0, Mallet(Hz("E7"), 0.07, 55), 1);
        // A peak of 0.6 instead of the default 0.89 keeps this blip quieter than the effects that
        // use the default.
        return t.Finish(0.6f, 0.015);
    }

    // Lowest grade: a gentle "ちゃんちゃん" going down.
    private static float[] Fanfare0()
    {
        var t = new Track(1.2);
        t.Add(0, Mallet(Hz("G5"), 0.4, 6), 0.8f);
        t.Add(0, Mallet(Hz("E5"), 0.4, 6), 0.5f);
        t.Add(0.3, Mallet(Hz("C5"), 0.9, 3.5f), 0.8f);
        t.Add(0.3, Mallet(Hz("G4"), 0.9, 3.5f), 0.5f);
        t.Add(0.3, Mallet(Hz("C3"), 0.9, 3), 0.5f);
        t.Reverb(0.25f, 0.7f);
        return t.Finish(fadeOut: 0.2);
    }

    // Second grade: a bright rising arpeggio and a chord.
    private static float[] Fanfare1()
    {
        var t = new Track(1.5);
        string[] up = { "C5", "E5", "G5" };
        for (int i = 0; i < up.Length; i++) t.Add(i * 0.11, Mallet(Hz(up[i]), 0.4, 6), 0.8f);
        // 0.33 is the fourth 0.11 s step, so the chord lands in time with the three arpeggio
        // notes. Adding a note to the run means moving this and the layers below it.
        t.Add(0.33, Chord(f => Mallet(f, 1.1, 2.8f), "C5", "E5", "G5", "C6"), 1);
        t.Add(0.33, Mallet(Hz("C3"), 1.1, 2.5f), 0.5f);
        t.Add(0.33, Bell(Hz("C7"), 0.8, 5), 0.12f);
        t.Reverb(0.28f, 0.75f);
        return t.Finish(fadeOut: 0.25);
    }

    // Third grade: a brass fanfare "タタタ ターン".
    private static float[] Fanfare2()
    {
        var t = new Track(2.0);
        // Length of one step in seconds. Three pickup notes fill steps 0 to 2, and everything on
        // the accent shares 3 * b = 0.36 s, so changing b moves the whole fanfare together.
        double b = 0.12;
        foreach (var (at, note, len) in new[] { (0.0, "G4", 0.09), (b, "G4", 0.09), (2 * b, "G4", 0.09), (3 * b, "C5", 0.55) })
            t.Add(at, Brass(Hz(note), len, 0.12f), 0.8f);
        t.Add(3 * b, Chord(f => Brass(f, 0.9, 0.4f, 0.9f), "C4", "E4", "G4"), 0.8f);
        t.Add(3 * b, Drum(120, 50, 0.5, 8), 0.6f);
        t.Add(3 * b, NoiseHit(1.2, 3.5f, 5000, 10000), 0.18f);
        t.Add(3 * b, Bell(Hz("C7"), 1.0, 3), 0.1f);
        t.Reverb(0.3f, 0.78f);
        return t.Finish(fadeOut: 0.3);
    }

    // Top grade: drum roll, a big brass line and a sustained chord with sparkle.
    private static float[] Fanfare3()
    {
        var t = new Track(2.5);
        // Eight hits 45 ms apart swell from gain 0.25 to 0.53; the last starts at 0.315 s, just
        // ahead of the brass at s.
        for (int i = 0; i < 8; i++) t.Add(i * 0.045, Snare(0.12), 0.25f + i * 0.04f);
        // s is where the brass line begins after the roll and b is its step, which puts the big
        // chord at 0.38 + 0.39 = 0.77 s.
        double s = 0.38, b = 0.13;
        foreach (var (at, note, len) in new[] { (0.0, "C5", 0.1), (b, "E5", 0.1), (2 * b, "G5", 0.1), (3 * b, "C6", 0.9) })
            t.Add(s + at, Brass(Hz(note), len, 0.3f, 1.1f), 0.75f);
        t.Add(s + 3 * b, Chord(f => Brass(f, 1.1, 0.5f, 0.9f), "C4", "G4", "C5", "E5"), 0.85f);
        // With a single note Chord divides by 1, so this is plain Brass; it stands apart from the
        // chord above to give the bass its own brightness and gain.
        t.Add(s + 3 * b, Chord(f => Brass(f, 1.1, 0.5f, 0.7f), "C3"), 0.5f);
        t.Add(s + 3 * b, Drum(120, 45, 0.6, 6), 0.7f);
        t.Add(s + 3 * b, NoiseHit(1.6, 2.5f, 5000, 10500), 0.22f);
        string[] sparkle = { "C7", "G6", "E7", "C7", "G7" };
        for (int i = 0; i < sparkle.Length; i++) t.Add(s + 3 * b + 0.1 + i * 0.09, Bell(Hz(sparkle[i]), 0.5, 6), 0.12f);
        t.Reverb(0.32f, 0.8f);
        return t.Finish(fadeOut: 0.35);
    }

    // Victory jingle.
    private static float[] Win()
    {
        var t = new Track(2.0);
        double b = 0.14;
        // Start times count in steps of b. G5 on step 3 is held over step 4, so the line resumes
        // on step 5 and reaches the final accent on step 6, at 0.84 s.
        var line = new[] { ("G4", 0.0, 0.1), ("C5", b, 0.1), ("E5", 2 * b, 0.1), ("G5", 3 * b, 0.22), ("E5", 5 * b, 0.1), ("G5", 6 * b, 0.8) };
        foreach (var (note, at, len) in line) t.Add(at, Brass(Hz(note), len, 0.2f, 1.1f), 0.7f);
        // Doubles the melody an octave up, since twice the frequency is one octave; the extra 0.3
        // s lets the mallet ring past the brass note.
        foreach (var (note, at, len) in line) t.Add(at, Mallet(Hz(note) * 2, len + 0.3, 7), 0.2f);
        // Runs to 0.84 + 0.8 + 0.4 = 2.04 s. Track.Add drops the samples beyond 2.0 s, and the 0.3
        // s fade in Finish hides the cut.
        t.Add(6 * b, Chord(f => Brass(f, 0.8, 0.4f, 0.8f), "C4", "E4", "G4"), 0.7f);
        t.Add(0, Drum(120, 50, 0.3, 10), 0.5f);
        t.Add(3 * b, Snare(0.2), 0.35f);
        t.Add(6 * b, Drum(120, 45, 0.5, 7), 0.7f);
        t.Add(6 * b, NoiseHit(1.1, 3, 5000, 10000), 0.2f);
        t.Reverb(0.28f, 0.78f);
        return t.Finish(fadeOut: 0.3);
    }

    // Losing: a slow, drooping "wah wah wah waah".
    private static float[] Lose()
    {
        var t = new Track(2.0);
        string[] notes = { "G4", "F#4", "F4" };
        for (int i = 0; i < notes.Length; i++)
            t.Add(i * 0.38, Brass(Hz(notes[i]), 0.28, 0.08f, 0.45f, 0.01f), 0.8f);
        // The fourth note continues the semitone descent on the same 0.38 s grid, but is held
        // longer with three times the vibrato depth, which makes the closing wobble.
        t.Add(3 * 0.38, Brass(Hz("E4"), 0.7, 0.2f, 0.45f, 0.03f), 0.85f);
        t.Add(3 * 0.38, Mallet(Hz("E2"), 0.8, 3), 0.4f);
        t.Reverb(0.22f, 0.7f);
        return t.Finish(fadeOut: 0.25);
    }

    // Draw: two suspended chords that settle without triumph.
    private static float[] Draw()
    {
        var t = new Track(1.6);
        t.Add(0, Chord(f => Mallet(f, 0.6, 4), "D5", "G5", "A5"), 0.9f);
        t.Add(0, Mallet(Hz("D3"), 0.6, 4), 0.4f);
        // Only the middle voice moves, G5 down to F#5, while D5 and A5 repeat; that one step turns
        // the suspended chord into a settled major one.
        t.Add(0.45, Chord(f => Mallet(f, 1.1, 2.6f), "D5", "F#5", "A5"), 0.9f);
        t.Add(0.45, Mallet(Hz("D3"), 1.1, 2.6f), 0.4f);
        t.Add(0.45, Bell(Hz("A6"), 0.9, 5), 0.1f);
        t.Reverb(0.28f, 0.75f);
        return t.Finish(fadeOut: 0.25);
    }

    // Start jingle: a whoosh up into a bright chord.
    private static float[] Start()
    {
        var t = new Track(1.2);
        // The sweep swells and dies away over 0.35 s, so its tail overlaps the chord at 0.3 s and
        // leaves no hole before it.
        t.Add(0, Sweep(0.35, 400, 5000, 3), 0.5f);
        string[] up = { "C5", "D5", "E5", "G5", "C6" };
        for (int i = 0; i < up.Length; i++) t.Add(i * 0.055, Mallet(Hz(up[i]), 0.3, 9), 0.6f);
        t.Add(0.3, Chord(f => Brass(f, 0.35, 0.35f, 1.1f), "C5", "E5", "G5"), 0.8f);
        t.Add(0.3, Drum(120, 50, 0.4, 9), 0.5f);
        t.Add(0.3, NoiseHit(0.8, 4, 5000, 10000), 0.15f);
        t.Reverb(0.25f, 0.72f);
        return t.Finish(fadeOut: 0.2);
    }

    // Button tap "ポッ".
    private static float[] Tap()
    {
        var t = new Track(0.08);
        t.Add(0, Glide(1400, 700, 0.08, 0.001f, 0.04f), 1);
        return t.Finish(0.45f, 0.02);
    }

    // Dialog opens: a soft rising whoosh with a blip.
    private static float[] Dialog()
    {
        var t = new Track(0.25);
        t.Add(0, Sweep(0.22, 600, 3500, 2.5f), 0.7f);
        // Ends at 0.23 s, inside the 0.25 s track, with the blip's own release taken from its 0.15
        // s.
        t.Add(0.08, Glide(700, 1300, 0.15, 0.005f, 0.08f), 0.5f);
        return t.Finish(0.7f, 0.05);
    }

    // Every song cleared: sparkling arpeggio and a long, full chord.
    private static float[] Clear()
    {
        var t = new Track(2.4);
        string[] up = { "C5", "E5", "G5", "C6", "E6", "G6", "C7" };
        for (int i = 0; i < up.Length; i++) t.Add(i * 0.06, Bell(Hz(up[i]), 0.6, 5), 0.5f);
        // The arpeggio's last bell starts at 6 * 0.06 = 0.36 s, so the chord follows it by 90 ms.
        double s = 0.45;
        t.Add(s, Chord(f => Brass(f, 1.2, 0.6f, 1f), "C4", "E4", "G4", "C5", "E5"), 0.9f);
        t.Add(s, Chord(f => Brass(f, 1.2, 0.6f, 0.8f), "C3"), 0.5f);
        t.Add(s, Drum(120, 45, 0.6, 6), 0.7f);
        t.Add(s, NoiseHit(1.8, 2.2f, 5000, 10500), 0.22f);
        // Even steps play G7 and odd steps E7, giving a six-note shimmer from 0.6 s to 1.15 s over
        // the held chord.
        for (int i = 0; i < 6; i++) t.Add(s + 0.15 + i * 0.11, Bell(Hz(i % 2 == 0 ? "G7" : "E7"), 0.4, 7), 0.1f);
        t.Reverb(0.33f, 0.8f);
        return t.Finish(fadeOut: 0.4);
    }

    // Time up: "ピッ ピッ ピーッ" whistle.
    private static float[] TimeUp()
    {
        var t = new Track(0.9);
        // Each short blast scoops up from 2% below E7, and the long one sags by 3%. Blasts of 0.1
        // s started 0.16 s apart leave 60 ms of silence between them, which a reverb would blur.
        t.Add(0, Glide(Hz("E7") * 0.98f, Hz("E7"), 0.1, 0.004f, 0.02f, 0.2f), 0.8f);
        t.Add(0.16, Glide(Hz("E7") * 0.98f, Hz("E7"), 0.1, 0.004f, 0.02f, 0.2f), 0.8f);
        t.Add(0.32, Glide(Hz("E7"), Hz("E7") * 0.97f, 0.55, 0.004f, 0.1f, 0.2f), 0.8f);
        return t.Finish(0.5f, 0.08);
    }
}
