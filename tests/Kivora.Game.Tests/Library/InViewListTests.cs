/*
 * Checks the song list's scrolling on a playlist far longer than the view. LongPlaylist writes the
 * songs, Open navigates to them and returns the ScrollView, which holds the position, with the
 * RowList, which knows the rows made and shown. The tests then move the position directly or by
 * simulated input and compare the two. A position of 1 is the top of the list and 0 the end.
 */
using System.Numerics;
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Library;

/// <summary>A 300-song playlist: only the rows near the view exist, and the wheel, a drag and the keys scroll it.</summary>
public class InViewListTests
{
    /// <summary>
    /// Row n shows song n + 1, since the names start at 曲1: Song299 is 曲300. Id 100001 is the
    /// playlist that button 1 opens in Open.
    /// </summary>
    static BrowseScreen LongPlaylist()
        => new(FindDirector.SceneName, beforeLoad: screen =>
        {
            screen.Fixture.WritePlaylist(100001, Enumerable.Range(1, 300).Select(i => BrowseScreen.Song(50000 + i, "曲" + i)));
        });

    static (ScrollView view, RowList rows) Open(BrowseScreen find)
    {
        find.Category(1);
        find.Host.Frames(1);
        var node = find.Host.Find("listSongsScrollView")!;
        return (node.GetComponent<ScrollView>()!, node.GetComponent<ListSongs>()!.Rows);
    }

    /// <summary>
    /// Scans from row 0, so the result grows as the list moves down; First throws if no row is
    /// active.
    /// </summary>
    static int FirstShown(RowList rows)
        => Enumerable.Range(0, rows.Count).First(i => rows.RowAt(i)!.ActiveSelf);

    [Fact]
    public void Only_the_rows_in_view_and_a_margin_are_made()
    {
        using var find = LongPlaylist();
        var (view, rows) = Open(find);
        Assert.Equal(300, rows.Count);
        // The cast drops the fraction and the 1 adds a partly visible row. A view 750 high with a
        // row pitch of 100 gives 7 + 1 = 8, and a margin of 2 rows allows up to 8 + 4 + 1 = 13.
        int perView = (int)(view.Rect.Height / (BrowseList.RowHeight + BrowseList.RowGap)) + 1;
        Assert.InRange(rows.Rows.Count, perView, perView + 2 * rows.MarginRows + 1);

        view.VerticalNormalizedPosition = 0;
        find.Host.Frames(1);
        Assert.True(find.Host.IsShown("Song299"));
        Assert.False(find.Host.IsShown("Song0"));
        Assert.InRange(rows.ShownCount, perView, perView + 2 * rows.MarginRows + 1);
        Assert.Equal("曲300", find.Host.Text("Song299/TrackName"));

        // A row far down is where the scroll shows it, and a tap on it opens its preview.
        find.Click("Song299");
        Assert.Equal("曲300", find.Text("trackNameText"));
    }

    [Fact]
    public void The_wheel_a_drag_and_the_keys_scroll_the_list()
    {
        using var find = LongPlaylist();
        var (view, rows) = Open(find);
        var centre = view.Rect.WorldBounds.Center;

        // A negative amount scrolls towards the end, so the position falls below 1.
        find.Host.App.Input.Wheel(centre.X, centre.Y, -10);
        find.Host.Frames(1);
        Assert.True(view.VerticalNormalizedPosition < 1);
        int afterWheel = FirstShown(rows);
        Assert.True(afterWheel > 0);

        find.Host.Drag(centre, centre - new Vector2(0, 900), steps: 6);
        int afterDrag = FirstShown(rows);
        Assert.True(afterDrag > afterWheel);

        float before = view.VerticalNormalizedPosition;
        find.Host.Key(Key.PageDown);
        find.Host.Key(Key.Down);
        Assert.True(view.VerticalNormalizedPosition < before);
        find.Host.Key(Key.End);
        // Compared without a tolerance: End and Home must land exactly on the limits.
        Assert.Equal(0, view.VerticalNormalizedPosition);
        find.Host.Key(Key.Home);
        Assert.Equal(1, view.VerticalNormalizedPosition);
        find.Host.Frames(1);
        Assert.True(find.Host.IsShown("Song0"));

        // With the preview over the list, the keys leave it alone.
        find.Click("Song0");
        find.Host.Key(Key.End);
        Assert.Equal(1, view.VerticalNormalizedPosition);
    }
}
