using System.Runtime.CompilerServices;
using Kivora.Engine;

namespace Kivora.Desktop.Rendering;

/// <summary>Keeps each text component's last layout so unchanged texts are not broken into lines every frame.</summary>
public sealed class TextLayoutCache
{
    private sealed class Entry { public TextLayoutKey Key; public LaidOutText Layout = null!; }

    private readonly ConditionalWeakTable<Text, Entry> _entries = new();
    private readonly IGlyphMetrics _metrics;

    public TextLayoutCache(IGlyphMetrics metrics) { _metrics = metrics; }

    public int Misses { get; private set; }

    public LaidOutText Get(Text t, float width, float height)
    {
        var key = new TextLayoutKey(t.Value ?? "", t.FontSize, t.Bold, t.LineSpacing, width, height, t.Wrap, t.BestFit, t.MinFontSize);
        if (_entries.TryGetValue(t, out var e) && e.Key == key) return e.Layout;
        Misses++;
        if (e != null && !key.BestFit)
        {
            // A text that changes often (a clock) is laid out again in its own buffers.
            e.Key = key;
            return TextLayout.LayoutInto(e.Layout, key.Value, key.FontSize, key.Bold, key.LineSpacing, width, key.Wrap, _metrics);
        }
        var layout = key.BestFit
            ? TextLayout.BestFit(key.Value, key.FontSize, key.MinFontSize, key.Bold, key.LineSpacing, width, height, key.Wrap, _metrics)
            : TextLayout.Layout(key.Value, key.FontSize, key.Bold, key.LineSpacing, width, key.Wrap, _metrics);
        if (e == null)
        {
            e = new Entry();
            _entries.AddOrUpdate(t, e);
        }
        e.Key = key; e.Layout = layout;
        return layout;
    }
}
