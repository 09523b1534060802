/*
 * Signal helpers that locate a known clip in a recording. Mono and Resample turn a decoded clip
 * into a float reference at the recording's rate, FirstAbove finds its first audible sample, Align
 * finds where a piece of it sits, and Gain tells how loud it was recorded there. Align and Gain
 * share the vectorised Dot; nothing here keeps state.
 */
using System.Numerics;
using Kivora.Desktop.Audio;

namespace Kivora.Bench.AudioOffset;

/// <summary>Finding a clip inside the recording.</summary>
static class Onset
{
    /// <summary>A sample at or above this (−50 dBFS) counts as audible.</summary>
    public const float Threshold = 0.00316f;

    public static float[] Mono(PcmClip pcm)
    {
        int ch = Math.Max(1, pcm.Channels), n = pcm.FrameCount;
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            int sum = 0;
            for (int c = 0; c < ch; c++) sum += pcm.Samples[i * ch + c];
            // Averages the channels as well as scaling to −1..1, so two full-scale channels do not
            // exceed the range.
            r[i] = sum / (32768f * ch);
        }
        return r;
    }

    /// <summary>Linear resampling; only used when the clip's rate differs from the sink's.</summary>
    public static float[] Resample(float[] x, int from, int to)
    {
        if (from == to) return x;
        int n = (int)((long)x.Length * to / from);
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            double pos = (double)i * from / to;
            int k = (int)pos;
            float f = (float)(pos - k);
            // Past the last pair there is nothing to interpolate towards, so the final sample is
            // held.
            r[i] = k + 1 < x.Length ? x[k] * (1 - f) + x[k + 1] * f : x[Math.Min(k, x.Length - 1)];
        }
        return r;
    }

    public static int FirstAbove(ReadOnlySpan<float> x, float threshold)
    {
        for (int i = 0; i < x.Length; i++) if (MathF.Abs(x[i]) >= threshold) return i;
        return -1;
    }

    /// <summary>The offset into <paramref name="haystack"/> where <paramref name="needle"/> matches best (normalised cross-correlation).</summary>
    public static (int Lag, double Score) Align(float[] haystack, float[] needle)
    {
        int m = needle.Length, lags = haystack.Length - m + 1;
        // A needle that is empty or longer than the haystack gives lag −1.
        if (lags <= 0 || m == 0) return (-1, 0);
        double en = 0;
        foreach (var v in needle) en += (double)v * v;
        double eh = 0;
        for (int i = 0; i < m; i++) eh += (double)haystack[i] * haystack[i];
        int best = -1;
        double bestScore = double.NegativeInfinity;
        for (int lag = 0; lag < lags; lag++)
        {
            if (lag > 0)
            {
                double add = haystack[lag + m - 1], drop = haystack[lag - 1];
                // Slides the window's energy along by one sample instead of summing m squares
                // again for each lag.
                eh += add * add - drop * drop;
            }
            // A practically silent window would divide by almost zero. If all windows are skipped,
            // the lag stays −1 and the score negative infinity.
            if (eh <= 1e-12) continue;
            double score = Dot(haystack.AsSpan(lag, m), needle) / Math.Sqrt(eh * en);
            if (score > bestScore) { bestScore = score; best = lag; }
        }
        return (best, bestScore);
    }

    /// <summary>Least-squares level of <paramref name="recorded"/> against <paramref name="reference"/>.</summary>
    public static double Gain(ReadOnlySpan<float> recorded, ReadOnlySpan<float> reference)
    {
        double rr = Dot(reference, reference);
        return rr <= 0 ? 0 : Dot(recorded, reference) / rr;
    }

    static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int w = Vector<float>.Count, i = 0;
        var acc = Vector<float>.Zero;
        for (; i <= a.Length - w; i += w) acc += new Vector<float>(a.Slice(i, w)) * new Vector<float>(b.Slice(i, w));
        double s = Vector.Dot(acc, Vector<float>.One);
        // Handles the samples left over when the length is not a multiple of the vector width.
        for (; i < a.Length; i++) s += a[i] * b[i];
        return s;
    }
}
