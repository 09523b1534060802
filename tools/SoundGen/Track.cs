namespace Kivora.SoundGen;

/// <summary>A mono mix buffer: instruments add notes at a time, then the track is finished (reverb, fades, normalise).</summary>
public sealed class Track
{
    public const int Rate = 44100;
    public readonly float[] Buffer;

    public Track(double seconds) => Buffer = new float[(int)(seconds * Rate)];

    public double Seconds => (double)Buffer.Length / Rate;

    /// <summary>Adds a rendered note starting at time t (seconds).</summary>
    public void Add(double t, float[] note, float gain = 1)
    {
        int start = (int)(t * Rate);
        // every note ends with a short fade so a cut-off tail never clicks
        int fade = Math.Min(note.Length, (int)(0.012 * Rate));
        for (int i = 0; i < note.Length && start + i < Buffer.Length; i++)
        {
            if (start + i < 0) continue;
            var k = i >= note.Length - fade ? (float)(note.Length - i) / fade : 1f;
            Buffer[start + i] += note[i] * gain * k;
        }
    }

    /// <summary>Small room reverb: four combs and two all-passes, mixed wet.</summary>
    public void Reverb(float wet, float roomSize = 0.8f)
    {
        int[] combs = { 1116, 1188, 1277, 1356 };
        int[] allpasses = { 556, 441 };
        var dry = (float[])Buffer.Clone();
        var outp = new float[Buffer.Length];
        foreach (var len0 in combs)
        {
            int len = len0; // classic lengths, tuned for 44.1 kHz
            var line = new float[len];
            int idx = 0;
            float store = 0;
            for (int i = 0; i < dry.Length; i++)
            {
                var y = line[idx];
                store = y * 0.8f + store * 0.2f;
                line[idx] = dry[i] + store * roomSize;
                outp[i] += y * 0.25f;
                idx = (idx + 1) % len;
            }
        }
        foreach (var len0 in allpasses)
        {
            int len = len0;
            var line = new float[len];
            int idx = 0;
            for (int i = 0; i < outp.Length; i++)
            {
                var b = line[idx];
                var x = outp[i];
                line[idx] = x + b * 0.5f;
                outp[i] = b - x;
                idx = (idx + 1) % len;
            }
        }
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] = dry[i] + outp[i] * wet;
    }

    /// <summary>Removes DC, fades both ends (no clicks) and scales the peak to the given level.</summary>
    public float[] Finish(float peak = 0.89f, double fadeOut = 0.03)
    {
        var b = Buffer;
        // DC blocker
        float xPrev = 0, yPrev = 0;
        for (int i = 0; i < b.Length; i++)
        {
            var y = b[i] - xPrev + 0.995f * yPrev;
            xPrev = b[i];
            yPrev = y;
            b[i] = y;
        }
        int fin = Math.Min(b.Length, (int)(0.002 * Rate));
        for (int i = 0; i < fin; i++) b[i] *= (float)i / fin;
        int fout = Math.Min(b.Length, (int)(fadeOut * Rate));
        for (int i = 0; i < fout; i++) b[b.Length - 1 - i] *= (float)i / fout;
        var max = b.Max(MathF.Abs);
        if (max > 0)
            for (int i = 0; i < b.Length; i++) b[i] = b[i] / max * peak;
        return b;
    }
}
