/*
 * Derives edges, centre and hit tests from a stored position and size. RectTransform builds its
 * local rect through the constructor and its canvas bounds through FromPoints. Sizes are kept as
 * given, so a negative width puts Right to the left of Left.
 */
using System.Numerics;

namespace Kivora.Engine;

/// <summary>An axis-aligned rectangle, origin top-left, y downward.</summary>
public readonly struct Rect : IEquatable<Rect>
{
    public readonly float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// All four edges count as inside: (0, 0, 10, 10) contains the point (10, 10).
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Strict comparisons, so rects that only share an edge do not overlap: spans 0..10 and 10..20
    /// fail on 10 &lt; 10.
    /// </summary>
    public bool Overlaps(Rect o) => o.X < Right && X < o.Right && o.Y < Bottom && Y < o.Bottom;

    /// <summary>
    /// Rects that lie apart give a zero size instead of a negative one: spans 0..10 and 15..20 give
    /// l = 15, r = 10, width 0.
    /// </summary>
    public Rect Intersect(Rect o)
    {
        float l = MathF.Max(X, o.X), t = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new Rect(l, t, MathF.Max(0, r - l), MathF.Max(0, b - t));
    }

    /// <summary>
    /// The corners may come in any order, as they do after a turn.
    /// </summary>
    public static Rect FromPoints(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float l = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float t = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float r = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float bo = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(l, t, r - l, bo - t);
    }

    public bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"({X}, {Y}, {Width}×{Height})";
}
