using System.Numerics;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// Translucent black fills (a dialog's dim), each with its place in the drawing order and the whole window pixels
/// it covers. Such a fill only scales what is under it by one minus its alpha, so instead of blending it over every
/// pixel the frame draws what came before it that much darker inside its area and skips it: the same picture, up to
/// a level of rounding, for most of a window area less of blending.
/// </summary>
public sealed class Shades
{
    private readonly List<Shade> _shades = new();

    public readonly record struct Shade(int Order, object Source, byte Keep, int X0, int Y0, int X1, int Y1);

    public int Count => _shades.Count;

    public Shade this[int i] => _shades[i];

    public void Clear() => _shades.Clear();

    /// <summary>A shade of <paramref name="alpha"/> (0–255) drawn at <paramref name="order"/> over x0..x1, y0..y1; orders come in drawing order.</summary>
    public void Add(int order, object source, byte alpha, int x0, int y0, int x1, int y1) =>
        _shades.Add(new Shade(order, source, (byte)(255 - alpha), x0, y0, x1, y1));

    /// <summary>Whether <paramref name="source"/> at <paramref name="order"/> is a shade folded into what came before it.</summary>
    public bool IsShade(int order, object source)
    {
        for (int i = 0; i < _shades.Count; i++)
            if (_shades[i].Order == order && ReferenceEquals(_shades[i].Source, source)) return true;
        return false;
    }

    /// <summary>The first shade drawn after <paramref name="order"/> (<see cref="Count"/> when none): it and all after it darken what is drawn there.</summary>
    public int FirstAfter(int order)
    {
        for (int i = 0; i < _shades.Count; i++)
            if (_shades[i].Order > order) return i;
        return _shades.Count;
    }

    /// <summary>
    /// Queues <paramref name="q"/> as drawn under shades <paramref name="from"/> on: darkened where a shade covers it.
    /// An upright quad across a shade's edge is cut there (every piece keeps the whole's mapping, so the pixels are
    /// the same); anything else goes by its centre, which the renderer avoids by folding no shade whose edge a turned
    /// picture crosses.
    /// </summary>
    public void Queue(int from, in DrawOrder.Quad q, DrawOrder into)
    {
        if (from >= _shades.Count) { into.Add(q); return; }
        var s = _shades[from];
        Vector2 tl = q.TopLeft, tr = q.TopRight, br = q.BottomRight, bl = q.BottomLeft;
        var (x0, y0, x1, y1) = q.Box();
        if (x1 <= s.X0 || x0 >= s.X1 || y1 <= s.Y0 || y0 >= s.Y1) { Queue(from + 1, q, into); return; }
        var dark = q with { Color = Darken(q.Color, s.Keep) };
        bool inside = x0 >= s.X0 && x1 <= s.X1 && y0 >= s.Y0 && y1 <= s.Y1;
        bool upright = tl.Y == tr.Y && bl.Y == br.Y && tl.X == bl.X && tr.X == br.X;
        if (inside || !upright)
        {
            float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
            Queue(from + 1, inside || (cx >= s.X0 && cx < s.X1 && cy >= s.Y0 && cy < s.Y1) ? dark : q, into);
            return;
        }
        float hx0 = Math.Max(x0, s.X0), hx1 = Math.Min(x1, s.X1), hy0 = Math.Max(y0, s.Y0), hy1 = Math.Min(y1, s.Y1);
        Piece(from, q, x0, y0, x1, hy0, into);
        Piece(from, q, x0, hy1, x1, y1, into);
        Piece(from, q, x0, hy0, hx0, hy1, into);
        Piece(from, q, hx1, hy0, x1, hy1, into);
        Piece(from, dark, hx0, hy0, hx1, hy1, into);
    }

    private void Piece(int from, in DrawOrder.Quad q, float x0, float y0, float x1, float y1, DrawOrder into)
    {
        if (x1 > x0 && y1 > y0) Queue(from + 1, q.Part(x0, y0, x1, y1), into);
    }

    private static Rgba Darken(Rgba c, byte keep) =>
        new((byte)((c.R * keep + 127) / 255), (byte)((c.G * keep + 127) / 255), (byte)((c.B * keep + 127) / 255), c.A);
}
