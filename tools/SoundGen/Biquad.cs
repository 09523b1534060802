/*
 * Filters a signal one sample at a time with a second-order recursion. The Set methods change only
 * the coefficients and keep the sample history, so Brass and Sweep can retune on every sample
 * without a restart. One instance therefore serves one signal, and Run gives silence until a Set
 * call has been made.
 */
namespace Kivora.SoundGen;

/// <summary>Second-order filter (the usual cookbook low-pass, high-pass and band-pass).</summary>
public sealed class Biquad
{
    private float b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public void SetLowPass(float f, float q) => Set(f, q, 0);
    public void SetHighPass(float f, float q) => Set(f, q, 1);
    public void SetBandPass(float f, float q) => Set(f, q, 2);

    private void Set(float f, float q, int kind)
    {
        // Stays below half the sample rate: 0.45 * 44100 = 19845 Hz at most.
        f = Math.Clamp(f, 20, Track.Rate * 0.45f);
        var w = 2 * MathF.PI * f / Track.Rate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        switch (kind)
        {
            case 0:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            case 1:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            default:
                b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        a1 = -2 * cos; a2 = 1 - alpha;
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
    }

    public float Run(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}
