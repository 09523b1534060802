namespace Kivora.Desktop.Rendering;

/// <summary>
/// The opaque rectangles a frame will draw (whole window pixels, inside what the picture really covers), each with
/// its place in the drawing order. What an occluder drawn later covers entirely need not be drawn at all: a
/// software rasteriser pays for every pixel drawn, seen or not.
/// </summary>
public sealed class Occluders
{
    private readonly List<(int Order, int X0, int Y0, int X1, int Y1)> _rects = new();

    public int Count => _rects.Count;

    public void Clear() => _rects.Clear();

    /// <summary>An opaque area (window coordinates, any fraction) drawn at <paramref name="order"/>; kept in whole pixels inside it.</summary>
    public void Add(int order, float x0, float y0, float x1, float y1)
    {
        // A pixel counts when its centre is inside; one more pixel in on each side keeps edge rounding out of it.
        int ix0 = (int)MathF.Ceiling(x0) + 1, iy0 = (int)MathF.Ceiling(y0) + 1;
        int ix1 = (int)MathF.Floor(x1) - 1, iy1 = (int)MathF.Floor(y1) - 1;
        if (ix1 - ix0 < 8 || iy1 - iy0 < 8) return;
        _rects.Add((order, ix0, iy0, ix1, iy1));
    }

    /// <summary>True when something drawn after <paramref name="order"/> hides the whole area.</summary>
    public bool Hides(int order, float x0, float y0, float x1, float y1)
    {
        for (int i = 0; i < _rects.Count; i++)
        {
            var r = _rects[i];
            if (r.Order > order && x0 >= r.X0 && y0 >= r.Y0 && x1 <= r.X1 && y1 <= r.Y1) return true;
        }
        return false;
    }

    /// <summary>
    /// The largest part of an area that something drawn after <paramref name="order"/> hides, in whole pixels, or
    /// false when none is worth cutting out.
    /// </summary>
    public bool LargestHidden(int order, float x0, float y0, float x1, float y1, out (int X0, int Y0, int X1, int Y1) hole)
    {
        hole = default;
        long best = 0;
        for (int i = 0; i < _rects.Count; i++)
        {
            var r = _rects[i];
            if (r.Order <= order) continue;
            int hx0 = Math.Max(r.X0, (int)MathF.Ceiling(x0)), hy0 = Math.Max(r.Y0, (int)MathF.Ceiling(y0));
            int hx1 = Math.Min(r.X1, (int)MathF.Floor(x1)), hy1 = Math.Min(r.Y1, (int)MathF.Floor(y1));
            long area = (long)Math.Max(0, hx1 - hx0) * Math.Max(0, hy1 - hy0);
            if (area > best) { best = area; hole = (hx0, hy0, hx1, hy1); }
        }
        return best >= 64 * 64;
    }
}
