namespace Kivora.Desktop.Rendering;

/// <summary>
/// Packs rectangles into a page, each as low as it fits along the top edge of what is already placed (the
/// skyline), then leftmost. Shelves wasted most of a page when a wide bar and a tall button shared one; pictures of
/// very different shapes arrive in no useful order, so the packer must take them as they come.
/// </summary>
public sealed class Skyline
{
    private readonly int _width, _height;
    // Left to right, covering the whole width: each segment's height of what is placed under it.
    private readonly List<(int X, int Y, int W)> _segments = new();

    public Skyline(int size) : this(size, size) { }

    public Skyline(int width, int height)
    {
        _width = width; _height = height;
        _segments.Add((0, 0, width));
    }

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > _width || h > _height) return false;
        int best = -1, bestY = int.MaxValue;
        for (int i = 0; i < _segments.Count; i++)
        {
            int sx = _segments[i].X;
            if (sx + w > _width) break;
            // The rectangle rests on the highest segment it spans.
            int top = 0;
            for (int j = i, covered = 0; covered < w; j++)
            {
                top = Math.Max(top, _segments[j].Y);
                covered = _segments[j].X + _segments[j].W - sx;
            }
            if (top + h <= _height && top < bestY) { best = i; bestY = top; }
        }
        if (best < 0) return false;
        x = _segments[best].X; y = bestY;
        Raise(x, w, y + h);
        return true;
    }

    // Segments under x..x+w become one at the new height; a segment cut by the right end keeps its rest.
    private void Raise(int x, int w, int height)
    {
        int end = x + w, i = 0;
        while (_segments[i].X + _segments[i].W <= x) i++;
        int first = i;
        while (i < _segments.Count && _segments[i].X < end) i++;
        var last = _segments[i - 1];
        _segments.RemoveRange(first, i - first);
        int at = first;
        _segments.Insert(at++, (x, height, w));
        if (last.X + last.W > end) _segments.Insert(at, (end, last.Y, last.X + last.W - end));
        // Neighbours at one height are one segment, so the search stays short.
        for (int k = _segments.Count - 1; k > 0; k--)
            if (_segments[k].Y == _segments[k - 1].Y)
            {
                _segments[k - 1] = (_segments[k - 1].X, _segments[k - 1].Y, _segments[k - 1].W + _segments[k].W);
                _segments.RemoveAt(k);
            }
    }
}
