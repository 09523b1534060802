/*
 * Checks row stacking, scrolling and grid placement on a headless host. The constructor builds a
 * scene whose 1080 by 1000 scroll area starts at y 200 and holds twenty rows, 190 high and 10
 * apart; each row's button adds its index to the shared clicked list. xUnit creates a new instance
 * per test, so scroll position and clicks do not carry over. When a test adds or hides nodes, it
 * runs a frame before reading the new bounds.
 */
using System.Numerics;
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Engine.Tests;

public class LayoutTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<int> clicked = new();

    public LayoutTests()
    {
        host.Register("S", _ =>
        {
            var root = Ui.Root("Canvas");
            var scroll = Ui.Scroll(root, "list", 0, 200, 1080, 1000, spacing: 10);
            var content = scroll.GetComponent<ScrollView>()!.Content;
            for (int i = 0; i < 20; i++)
            {
                // The loop has one i for all passes and the lambda captures the variable, so
                // without this copy a click would add 20 whichever row it hit.
                int k = i;
                Ui.Button(content, "row" + i, Color.White, "行" + i, () => clicked.Add(k), 0, 0, 0, 190);
            }
        });
        host.LoadScene("S");
    }

    public void Dispose() => host.Dispose();

    ScrollView Scroll => host.Find("list")!.GetComponent<ScrollView>()!;

    [Fact]
    public void Vertical_layout_stacks_rows_and_fits_content()
    {
        var content = Scroll.Content;
        Assert.Equal(20 * 190 + 19 * 10, content.Rect.Height);
        Assert.Equal(new Rect(0, 200 + 2 * 200, 1080, 190), host.Find("row2")!.Rect.WorldBounds);
        host.Find("row1")!.SetActive(false); // hidden rows take no space
        host.Frames(1);
        Assert.Equal(200 + 200, host.Find("row2")!.Rect.WorldBounds.Y);
    }

    [Fact]
    public void Scrolling_moves_content_and_clips_rows_outside_the_viewport()
    {
        // row6 starts at 200 + 6 * 200 = 1400, while the viewport ends at 1200.
        var ex = Assert.Throws<HostAssertionException>(() => host.Click("row6")); // on screen, below the viewport
        Assert.Contains("cannot be hit", ex.Message);
        Assert.Equal(new Rect(0, 200, 1080, 1000), Scroll.ClipRect);

        Scroll.VerticalNormalizedPosition = 0; // bottom
        // 3990 of content less 1000 of viewport leaves 2990 to scroll.
        float range = 20 * 190 + 19 * 10 - 1000;
        Assert.Equal(range, Scroll.ScrollRange.Y);
        Assert.Equal(200 - range, Scroll.Content.Rect.WorldBounds.Y, 2);
        host.Click("row19");
        Assert.Equal([19], clicked);

        // A drag upward scrolls back towards the top, and the press does not click.
        Scroll.VerticalNormalizedPosition = 1;
        host.Drag(new Vector2(500, 1100), new Vector2(500, 700));
        Assert.Equal(1 - 400 / range, Scroll.VerticalNormalizedPosition, 3);
        Assert.Equal([19], clicked);

        host.App.Input.Wheel(500, 700, 1);
        host.Frames(1);
        // One wheel step takes back 120 of the 400 dragged pixels, leaving 280.
        Assert.Equal(1 - 280 / range, Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Grid_places_cells_row_by_row()
    {
        var grid = Ui.Panel(null, "grid", 40, 0, 1000, 0);
        var g = grid.AddComponent<GridLayout>();
        g.CellSize = new(300, 100);
        g.Spacing = new(20, 10);
        for (int i = 0; i < 7; i++) new Node("c" + i, grid);
        host.Frames(1);
        // Three cells need 3 * 300 + 2 * 20 = 940 of the 1000 width; a fourth would need 1260.
        Assert.Equal(3, g.EffectiveColumns);
        // Index 4 is column 1 of row 1: one step of 320 across and 110 down.
        Assert.Equal(new Rect(40 + 320, 110, 300, 100), host.Find("c4")!.Rect.WorldBounds);
        Assert.Equal(3 * 100 + 2 * 10, grid.Rect.Height);
    }
}
