namespace Kivora.Desktop.Rendering;

/// <summary>
/// Where two frames' quad lists can differ on screen: the pixels of every quad that is not the same in both,
/// old and new. Lists of one length are compared quad by quad; otherwise what lies between their common start and
/// common end.
/// </summary>
public static class DirtyArea
{
    public static PixelRect Between(List<FrameQuad> before, List<FrameQuad> now)
    {
        var dirty = PixelRect.Empty;
        if (before.Count == now.Count)
        {
            for (int i = 0; i < now.Count; i++)
                if (!before[i].Equals(now[i])) dirty = dirty.Union(before[i].Bounds).Union(now[i].Bounds);
            return dirty;
        }
        int n = Math.Min(before.Count, now.Count), head = 0, tail = 0;
        while (head < n && before[head].Equals(now[head])) head++;
        while (tail < n - head && before[before.Count - 1 - tail].Equals(now[now.Count - 1 - tail])) tail++;
        for (int i = head; i < before.Count - tail; i++) dirty = dirty.Union(before[i].Bounds);
        for (int i = head; i < now.Count - tail; i++) dirty = dirty.Union(now[i].Bounds);
        return dirty;
    }
}
