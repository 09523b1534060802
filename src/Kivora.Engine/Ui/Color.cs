/*
 * A colour value of four floats that can be parsed from hex text, multiplied as a tint and
 * compared. Nothing clamps the components, so values outside 0..1 pass through the constructor and
 * the product unchanged.
 */
using System.Globalization;

namespace Kivora.Engine;

/// <summary>RGBA colour, components 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Yellow => new(1, 0.92156863f, 0.015686275f);
    public static Color Red => new(1, 0, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        // At most eight hex digits are let through, which is what a 32-bit uint can hold.
        if (s.Length != 6 && s.Length != 8 || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"not a colour: \"{hex}\" (want #RRGGBB or #RRGGBBAA)");
        // Six digits carry no alpha, so they move up a byte and get full opacity: FF8000 becomes
        // FF8000FF, giving R 1, G 128/255, B 0, A 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Exact float comparison with no tolerance, so colours reached by different arithmetic may
    /// differ.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
