using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The top bar of the home and lobby screens: one outlined caption (<c>infoText</c>) that the screen rewrites.</summary>
public static class CaptionBar
{
    /// <param name="x">left edge of the caption; the home screen keeps room for its back button</param>
    public static (Node Bar, Text Caption) Build(Node canvas, string caption, float size, float x, float w)
    {
        var header = UiParts.Node(canvas, "headerBar", 0, 0, 1080, Theme.HeaderHeight);
        header.AddComponent<Image>().Sprite = Theme.HeaderBar;
        var info = UiParts.Label(header, "infoText", caption, size, Theme.TextOnDark, x, 0, w, Theme.HeaderHeight - 10,
                                 bold: true);
        info.OutlineColor = Theme.Outline;
        info.OutlineWidth = Theme.OutlineWidth + 2;
        info.BestFit = true;
        info.Wrap = false;
        return (header, info);
    }
}
