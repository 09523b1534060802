/*
 * Assembles the screen that the list benchmark scrolls and attaches the component that runs it.
 * Build lays out the fixed parts first, then hands the driver the scroll view, the container for
 * its rows and the row template. The list starts without rows, because the driver fills and clears
 * it phase by phase.
 */
using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Bench.Lists;

/// <summary>A browse screen (background, header, a list panel, the tab bar) whose list the driver fills and scrolls.</summary>
public static class ListBenchScene
{
    public const string Name = "ListBenchScene";

    public static void Build(Scene scene)
    {
        var canvas = new Node("ListBenchCanvas");
        canvas.Rect.Stretch();
        var background = UiParts.Picture(canvas, "background", Theme.BackgroundMain, 0, 0, 1080, 1920);
        background.PreserveAspect = false;
        HeaderBar.Build(canvas, "backButton", () => { }, "playlistTitle", "300曲のリスト", "ベンチ");
        float top = 200, h = BrowseLayout.ContentBottom - top, w = 1080 - 2 * BrowseLayout.Margin;
        var panel = BrowseLayout.Panel(canvas, "panel", BrowseLayout.Margin, top, w, h, active: true);
        var scroll = UiParts.Scroll(panel, "list", 20, 20, w - 40, h - 40);
        scroll.Node.AddComponent<ScrollKeys>();
        var template = BrowseLayout.SongRow(scroll.Node, w - 40);
        TabBar.Build(canvas, 1, _ => { });
        // The driver's Update reads the view and row list, so they must be set here, before the
        // first tick.
        var driver = new Node("driver", canvas).AddComponent<ListBenchDriver>();
        driver.view = scroll;
        driver.rows.Container = scroll.Content;
        driver.rows.Template = template;
    }
}
