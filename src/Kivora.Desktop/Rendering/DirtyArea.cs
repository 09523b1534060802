namespace Kivora.Desktop.Rendering;

/// <summary>
/// Where two frames' quad lists can differ on screen: the pixels of every quad that is not the same in both, old
/// and new, as a few rectangles (a timer at the top and a buzzer at the bottom stay two, not the screen between
/// them). Lists of one length are compared quad by quad; otherwise what lies between their common start and end.
/// </summary>
public sealed class DirtyArea
{
    public const int MaxRects = 4;

    private readonly List<PixelRect> _rects = new(MaxRects + 1);

    /// <summary>The rectangles, apart from each other (a list, so walking it allocates nothing).</summary>
    public List<PixelRect> Rects => _rects;

    public bool IsEmpty => _rects.Count == 0;

    public long Area
    {
        get
        {
            long a = 0;
            foreach (var r in _rects) a += r.Area;
            return a;
        }
    }

    /// <summary>All of it in one rectangle.</summary>
    public PixelRect Bounds
    {
        get
        {
            var b = PixelRect.Empty;
            foreach (var r in _rects) b = b.Union(r);
            return b;
        }
    }

    public void Clear() => _rects.Clear();

    /// <summary>Everything inside <paramref name="r"/> (the whole window, say).</summary>
    public void Set(PixelRect r)
    {
        _rects.Clear();
        Add(r);
    }

    public void Add(PixelRect r)
    {
        if (r.IsEmpty) return;
        // Merged with whatever it overlaps or nearly fills a common rectangle with: the rectangles stay apart, so no
        // pixel is drawn twice, and few, so the quads are not walked once per sliver.
        for (int i = 0; i < _rects.Count; i++)
        {
            if (!Joins(_rects[i], r)) continue;
            r = r.Union(_rects[i]);
            _rects.RemoveAt(i);
            i = -1;
        }
        _rects.Add(r);
        if (_rects.Count <= MaxRects) return;
        // Too many: the two whose common rectangle wastes least become one.
        int bi = 0, bj = 1;
        long best = long.MaxValue;
        for (int i = 0; i < _rects.Count; i++)
            for (int j = i + 1; j < _rects.Count; j++)
            {
                long waste = _rects[i].Union(_rects[j]).Area - _rects[i].Area - _rects[j].Area;
                if (waste < best) { best = waste; bi = i; bj = j; }
            }
        var merged = _rects[bi].Union(_rects[bj]);
        _rects.RemoveAt(bj);
        _rects.RemoveAt(bi);
        Add(merged);
    }

    private static bool Joins(in PixelRect a, in PixelRect b) =>
        !a.Intersect(b).IsEmpty || a.Union(b).Area * 4 <= (a.Area + b.Area) * 5;

    public void Between(List<FrameQuad> before, List<FrameQuad> now)
    {
        _rects.Clear();
        if (before.Count == now.Count)
        {
            for (int i = 0; i < now.Count; i++)
                if (!before[i].Equals(now[i])) { Add(before[i].Bounds); Add(now[i].Bounds); }
            return;
        }
        int n = Math.Min(before.Count, now.Count), head = 0, tail = 0;
        while (head < n && before[head].Equals(now[head])) head++;
        while (tail < n - head && before[before.Count - 1 - tail].Equals(now[now.Count - 1 - tail])) tail++;
        for (int i = head; i < before.Count - tail; i++) Add(before[i].Bounds);
        for (int i = head; i < now.Count - tail; i++) Add(now[i].Bounds);
    }
}
