/*
 * Integer rectangle arithmetic behind the batch's clips, scissors and redrawn areas, with inverted
 * or zero-width bounds counting as empty.
 */
namespace Kivora.Desktop.Rendering;

/// <summary>Whole window pixels x0..x1, y0..y1 (ends exclusive).</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelRect Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>
    /// Widened before multiplying: 50,000 by 50,000 pixels would overflow an int.
    /// </summary>
    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    public PixelRect Intersect(in PixelRect o)
    {
        var r = new PixelRect(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
        // Disjoint spans 0..10 and 20..30 give 20..10; returning Empty makes such results compare
        // equal.
        return r.IsEmpty ? Empty : r;
    }

    /// <summary>
    /// An empty side is skipped, or Empty's zeros would stretch 50..60 to 0..60.
    /// </summary>
    public PixelRect Union(in PixelRect o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    /// <summary>The pixels a box of any fractions touches.</summary>
    public static PixelRect Around(float x0, float y0, float x1, float y1) =>
        new((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
}
