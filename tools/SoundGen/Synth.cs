/*
 * Renders notes into new float arrays that Effects mixes through Track.Add. Hz turns a note name
 * into a frequency, N turns seconds into an array length, and the instruments compute one sample
 * per step from the time t. Snare and Chord combine the output of other voices. Lengths differ by
 * instrument: Brass and Square last hold plus release, while the others fit inside the duration
 * they are given.
 */
namespace Kivora.SoundGen;

/// <summary>Instruments: each renders one note as samples at Track.Rate.</summary>
public static class Synth
{
    private const float Tau = MathF.PI * 2;
    /// <summary>
    /// The fixed seed makes a run repeatable. NoiseHit and Sweep share this one stream, so the
    /// order of calls decides which noise a sound gets.
    /// </summary>
    private static readonly Random Noise = new(20261223);

    /// <summary>
    /// Converts through the MIDI number, where A4 is 69 and 440 Hz. Bb3 gives 11 - 1 = 10
    /// semitones, then 12 * 4 + 10 = 58, about 233 Hz. The letter must be an upper-case A to G and
    /// an octave must follow, otherwise the lookup or the parse throws.
    /// </summary>
    public static float Hz(string note)
    {
        // "C4", "F#5", "Bb3"
        var names = new Dictionary<char, int> { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };
        int semis = names[note[0]];
        int i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        int octave = int.Parse(note[i..]);
        int midi = 12 * (octave + 1) + semis;
        return 440f * MathF.Pow(2, (midi - 69) / 12f);
    }

    /// <summary>
    /// Rounds down but never returns less than one sample, so a rendered note is never empty.
    /// </summary>
    private static int N(double seconds) => Math.Max(1, (int)(seconds * Track.Rate));

    /// <summary>Attack-decay-sustain-release envelope value at time t for a note held for `hold` seconds.</summary>
    public static float Adsr(float t, float a, float d, float s, float r, float hold)
    {
        if (t < a) return t / a;
        if (t < a + d) return 1 - (1 - s) * (t - a) / d;
        if (t < hold) return s;
        var rt = t - hold;
        return rt >= r ? 0 : s * (1 - rt / r);
    }

    /// <summary>A struck bell: inharmonic partials decaying at different rates.</summary>
    public static float[] Bell(float f, double dur, float decay = 3.5f)
    {
        var o = new float[N(dur)];
        (float ratio, float amp, float dec)[] partials = { (1, 1, 1), (2, 0.45f, 1.6f), (3.01f, 0.22f, 2.4f), (4.17f, 0.14f, 3.4f), (5.43f, 0.07f, 4.5f) };
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / Track.Rate;
            float v = 0;
            // Each partial fades at decay * dec, so the high ones die first: with decay 5 the
            // fundamental fades at 5 per second and the top partial at 22.5. Nothing limits the
            // band here, so f should stay below about 4060 Hz to keep 5.43 * f under half the
            // sample rate.
            foreach (var (ratio, amp, dec) in partials)
                v += amp * MathF.Sin(Tau * f * ratio * t) * MathF.Exp(-decay * dec * t);
            o[i] = v * MathF.Min(1, t / 0.002f) * 0.6f;
        }
        return o;
    }

    /// <summary>Soft mallet (marimba-like): fundamental with a quickly fading fourth partial.</summary>
    public static float[] Mallet(float f, double dur, float decay = 6)
    {
        var o = new float[N(dur)];
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / Track.Rate;
            var v = MathF.Sin(Tau * f * t) * MathF.Exp(-decay * t) + 0.35f * MathF.Sin(Tau * f * 4 * t) * MathF.Exp(-decay * 4 * t);
            o[i] = v * MathF.Min(1, t / 0.003f) * 0.7f;
        }
        return o;
    }

    /// <summary>
    /// Correction that smooths a waveform's jump to reduce aliasing. t is the phase from 0 to 1 and
    /// dt the phase step per sample. It rises from 0 to 1 in the last step before the wrap,
    /// restarts at -1 and returns to 0 one step later, so subtracting it takes a sawtooth through
    /// zero at the jump.
    /// </summary>
    private static float Blep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Band-limited sawtooth with optional vibrato, shaped by an ADSR and a falling low-pass.</summary>
    public static float[] Brass(float f, double hold, float release = 0.15f, float bright = 1, float vibrato = 0.004f)
    {
        var o = new float[N(hold + release)];
        // The second saw starts at another phase and runs 0.4% sharp, so the pair drifts slowly in
        // and out of step and sounds thicker than one.
        float phase = 0, phase2 = 0.37f;
        var lp = new Biquad();
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / Track.Rate;
            var fv = f * (1 + vibrato * MathF.Sin(Tau * 5.5f * t) * MathF.Min(1, t / 0.25f));
            float dt = fv / Track.Rate, dt2 = fv * 1.004f / Track.Rate;
            var saw = (2 * phase - 1) - Blep(phase, dt);
            var saw2 = (2 * phase2 - 1) - Blep(phase2, dt2);
            phase += dt; if (phase >= 1) phase -= 1;
            phase2 += dt2; if (phase2 >= 1) phase2 -= 1;
            var env = Adsr(t, 0.025f, 0.12f, 0.75f, release, (float)hold);
            // The cutoff follows the pitch and falls after the onset. At bright 1 it goes from 6.5
            // * f towards 3.75 * f, so C4 starts near 1700 Hz and settles near 981 Hz.
            var cutoff = Math.Clamp(f * (1.5f + 5f * bright * (0.45f + 0.55f * MathF.Exp(-6 * t))), 200, 9500);
            lp.SetLowPass(cutoff, 0.8f);
            o[i] = lp.Run((saw + saw2) * 0.5f) * env * 0.55f;
        }
        return o;
    }

    /// <summary>Band-limited square (pulse) lead.</summary>
    public static float[] Square(float f, double hold, float release = 0.05f, float duty = 0.5f, float cutoff = 4000)
    {
        var o = new float[N(hold + release)];
        float phase = 0;
        var lp = new Biquad();
        lp.SetLowPass(cutoff, 0.7f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / Track.Rate;
            float dt = f / Track.Rate;
            // A pulse jumps twice per cycle: up at phase 0, where the correction is added, and
            // down at phase duty, where it is subtracted. Adding 1 before the remainder keeps the
            // shifted phase from going negative.
            var v = (phase < duty ? 1f : -1f) + Blep(phase, dt) - Blep((phase + 1 - duty) % 1, dt);
            phase += dt; if (phase >= 1) phase -= 1;
            o[i] = lp.Run(v) * Adsr(t, 0.004f, 0.05f, 0.8f, release, (float)hold) * 0.4f;
        }
        return o;
    }

    /// <summary>A sine whose pitch glides from f0 to f1 (exponentially), with an ADSR.</summary>
    public static float[] Glide(float f0, float f1, double dur, float a = 0.005f, float r = 0.05f, float harmonics = 0)
    {
        var o = new float[N(dur)];
        float phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / Track.Rate;
            var k = t / (float)dur;
            // Equal times give equal pitch ratios, so 700 to 1300 Hz passes about 954 Hz halfway.
            // Both frequencies must be above zero.
            var f = f0 * MathF.Pow(f1 / f0, k);
            // Adds up phase step by step, because sin(Tau * f * t) would give the wrong pitch
            // while f is changing.
            phase += f / Track.Rate;
            var v = MathF.Sin(Tau * phase) + harmonics * MathF.Sin(Tau * phase * 2) * 0.5f + harmonics * MathF.Sin(Tau * phase * 3) * 0.25f;
            o[i] = v * Adsr(t, a, 0.01f, 1, r, (float)dur - r) * 0.6f;
        }
        return o;
    }

    /// <summary>Kick / taiko body: a sine falling in pitch with a fast decay.</summary>
    public static float[] Drum(float fStart, float fEnd, double dur, float decay)
    {
        var o = new float[N(dur)];
        float phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / Track.Rate;
            // The gap to fEnd shrinks to about 5% after 0.1 s: a drop from 180 to 62 Hz is then
            // near 68 Hz.
            var f = fEnd + (fStart - fEnd) * MathF.Exp(-t * 30);
            phase += f / Track.Rate;
            o[i] = MathF.Sin(Tau * phase) * MathF.Exp(-decay * t) * MathF.Min(1, t / 0.001f);
        }
        return o;
    }

    /// <summary>Filtered noise burst (snare, hat, cymbal, whoosh).</summary>
    public static float[] NoiseHit(double dur, float decay, float lowCut, float highCut, float attack = 0.001f)
    {
        var o = new float[N(dur)];
        var hp = new Biquad(); hp.SetHighPass(lowCut, 0.7f);
        var lp = new Biquad(); lp.SetLowPass(highCut, 0.7f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / Track.Rate;
            var n = (float)(Noise.NextDouble() * 2 - 1);
            // The high-pass feeds the low-pass, leaving the band between lowCut and highCut.
            o[i] = lp.Run(hp.Run(n)) * MathF.Exp(-decay * t) * MathF.Min(1, t / attack);
        }
        return o;
    }

    /// <summary>Noise whose band sweeps between two frequencies (a whoosh).</summary>
    public static float[] Sweep(double dur, float f0, float f1, float q = 2)
    {
        var o = new float[N(dur)];
        var bp = new Biquad();
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / Track.Rate;
            var k = t / (float)dur;
            bp.SetBandPass(f0 * MathF.Pow(f1 / f0, k), q);
            var n = (float)(Noise.NextDouble() * 2 - 1);
            // Half a sine over the duration: silent at the start, loudest midway and faded out by
            // the end.
            o[i] = bp.Run(n) * MathF.Sin(MathF.PI * k);
        }
        return o;
    }

    /// <summary>Snare drum: tone plus noise.</summary>
    public static float[] Snare(double dur = 0.25)
    {
        var tone = Drum(260, 180, dur, 25);
        var noise = NoiseHit(dur, 18, 1200, 9000);
        // Both parts use the same dur and so have equal length, which keeps noise[i] in range.
        for (int i = 0; i < tone.Length; i++) tone[i] = tone[i] * 0.5f + noise[i] * 0.9f;
        return tone;
    }

    /// <summary>Several notes at once, summed.</summary>
    public static float[] Chord(Func<float, float[]> voice, params string[] notes)
    {
        var parts = notes.Select(n => voice(Hz(n))).ToArray();
        var o = new float[parts.Max(p => p.Length)];
        // Dividing by the root of the note count keeps big chords from swamping small ones: four
        // notes are each halved. Shorter parts simply stop early.
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) o[i] += p[i] / MathF.Sqrt(notes.Length);
        return o;
    }
}
