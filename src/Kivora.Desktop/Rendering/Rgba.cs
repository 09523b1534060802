/*
 * Converts 0–1 float channels to bytes and fades a colour by scaling its alpha alone, leaving R, G
 * and B as they were.
 */
namespace Kivora.Desktop.Rendering;

/// <summary>A vertex colour, 8 bits per channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static Rgba From(float r, float g, float b, float a) => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));
    public static readonly Rgba White = new(255, 255, 255, 255);
    /// <summary>
    /// Values outside 0–1 saturate instead of wrapping in the byte cast; 0.5 gives 127.5, which
    /// rounds to the even 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    public Rgba WithAlphaScaled(float k) => this with { A = (byte)Math.Clamp((int)MathF.Round(A * k), 0, 255) };
}
