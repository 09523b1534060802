/*
 * Builds a search and browse screen and wires it to a FindDirector. The director is created first
 * because the header, tabs, category buttons, panels and tab bar all take its methods as handlers.
 * The category grid and the five panels share one area under the tabs; the panels are added later,
 * so a visible one covers the grid. The preview dialog follows, and the header is finally moved to
 * the front. List panels are made by the shared Results method where they need a status line, and
 * by hand where they need an empty note.
 */
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The find screen: the search box and its two tabs over a grid of 27 category buttons, with five list panels
/// laid over the grid (playlist results, a category's playlists, song results, new arrivals, a playlist's songs)
/// and the preview dialog above everything.
/// </summary>
public sealed class FindSceneLayout : ISceneLayout
{
    const float M = BrowseLayout.Margin;
    /// <summary>
    /// The search box is 110 high and ends at 300, leaving 16 before the tabs. PanelTop is the
    /// common top edge of the grid area and the panels, so both move together.
    /// </summary>
    const float SearchTop = 190, TabsTop = 316, PanelTop = 432;

    public string SceneName => FindDirector.SceneName;

    public void Build(Scene scene)
    {
        var canvas = new Node("FindCanvas");
        canvas.Rect.Stretch();
        var background = UiParts.Picture(canvas, "background", Theme.BackgroundMain, 0, 0, 1080, 1920);
        background.PreserveAspect = false;
        var find = new Node(FindDirector.ObjectName, canvas).AddComponent<FindDirector>();

        var header = HeaderBar.Build(canvas, "backButton", find.BackButton, "playlistTitle", FindDirector.SearchHeader, "さがす");
        // Hidden at the start, when no panel or preview is open to go back from.
        header.Back.Node.SetActive(false);
        BuildSearchBox(canvas);
        BrowseLayout.Tabs(canvas, M, TabsTop, 1080 - 2 * M, find.PlaylistsButton, find.SongsButton);
        BuildCategories(canvas, find);
        BuildPanels(canvas, find);
        // The 1 is this screen's place in the tab bar; the home screen passes 0.
        TabBar.Build(canvas, 1, find.movePage);
        BrowseLayout.PreviewDialog(canvas, find);
        // The header stays above the preview: it names it, and its back button closes it.
        header.Root.SetAsLastSibling();
    }

    /// <summary>
    /// Makes the input field and replaces its default look with a search sprite, then attaches the
    /// SearchManager to the same node.
    /// </summary>
    static void BuildSearchBox(Node canvas)
    {
        var box = Ui.Input(canvas, "searchInputField", "曲名・アーティスト・プレイリストで検索", M, SearchTop, 1080 - 2 * M, 110,
                           fontSize: 40, characterLimit: 40);
        // The input already carries an Image. It is reused with another sprite, and its own border
        // and rounding are switched off so they are not drawn around the picture.
        var face = box.GetComponent<Image>()!;
        face.Sprite = "images/panel_search";
        face.Slice = new Vector4(55);
        face.BorderColor = null;
        face.BorderWidth = 0;
        face.CornerRadius = 0;
        // Text and placeholder get the same insets, so the first typed letter appears where the
        // placeholder began.
        box.Find("Text")!.Rect.Stretch(70, 0, 40, 0);
        box.Find("Placeholder")!.Rect.Stretch(70, 0, 40, 0);
        box.AddComponent<SearchManager>();
        // Starts 200 before the right edge and is 170 wide, which leaves 30 free at the end of the
        // box.
        UiParts.Label(box, "searchHint", "Enterで検索", Theme.SmallSize - 8, Theme.TextMuted, 1080 - 2 * M - 200, 0, 170, 110,
                      TextAnchor.MiddleRight);
    }

    static void BuildCategories(Node canvas, FindDirector find)
    {
        // Inset from the panels' rect so their rounded corners do not show the grid behind them.
        float h = BrowseLayout.ContentBottom - PanelTop - 36;
        var scroll = UiParts.Scroll(canvas, "categoryScrollView", M, PanelTop + 12, 1080 - 2 * M, h);
        // One row of the grid: cell height 190 plus spacing 15. Change it together with those two
        // values, or a key press no longer moves by whole rows.
        scroll.Node.AddComponent<ScrollKeys>().step = 205;
        // The scroll content comes with a vertical layout. It is disabled because it would place
        // the same children as the grid added next.
        scroll.Content.GetComponent<VerticalLayout>()!.Enabled = false;
        var grid = scroll.Content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(330, 190);
        grid.Spacing = new Vector2(15, 15);
        // Three cells and two gaps take 3 × 330 + 2 × 15 = 1020 in width.
        grid.Columns = 3;
        for (int i = 0; i < CategoryButtons.All.Count; i++)
        {
            // A lambda captures the loop variable itself, not its value. Without this copy every
            // button would pass the final count to CategoryButton instead of its own index.
            int num = i;
            var button = GameButton.Icon(scroll.Content, $"CategoryButton({i})", CategoryButtons.Picture(i), 0, 0, 330, 190,
                                         () => find.CategoryButton(num));
            button.Node.GetComponent<Image>()!.PreserveAspect = false;
        }
    }

    /// <summary>
    /// Adds panels 0 to 4 in order, all with the same rect and numbered names, so the number in
    /// "PlaylistBgImage" tells which list a panel holds.
    /// </summary>
    static void BuildPanels(Node canvas, FindDirector find)
    {
        float w = 1080 - 2 * M, h = BrowseLayout.ContentBottom - PanelTop;
        float listW = w - 40;

        Results<SearchPlaylist>(canvas, 0, "searchStatusText", "searchScrollView", songs: false);

        var p1 = BrowseLayout.Panel(canvas, "PlaylistBgImage1", M, PanelTop, w, h);
        // An inset of 20 on every side: the offsets are 20 and the size is 40 less than the panel.
        var category = BrowseLayout.List<PlaylistScrollView>(p1, "playlistScrollView", 20, 20, listW, h - 40, songs: false);
        BrowseLayout.EmptyNote(p1, category, "このカテゴリのプレイリストはまだありません", 20, 200, listW);

        Results<SearchSongs>(canvas, 2, "searchSongsStatusText", "searchSongsScrollView", songs: true);
        Results<NewSongs>(canvas, 3, "newSongsStatusText", "newSongsScrollView", songs: true);

        var p4 = BrowseLayout.Panel(canvas, "PlaylistBgImage4", M, PanelTop, w, h);
        // Starts at 20 and is 210 shorter than the panel, so 190 stay free below the list for the
        // play button.
        var songsOfPlaylist = BrowseLayout.List<ListSongs>(p4, "listSongsScrollView", 20, 20, listW, h - 210, songs: true);
        BrowseLayout.EmptyNote(p4, songsOfPlaylist, ListSongs.NotLoaded, 20, 200, listW);
        BrowseLayout.PlayButton(p4, find.PlaylistButton);
    }

    /// <summary>Panel <paramref name="num"/>: a status line over a search or new-arrivals list.</summary>
    static void Results<T>(Node canvas, int num, string statusName, string listName, bool songs) where T : SearchList, new()
    {
        float w = 1080 - 2 * M, h = BrowseLayout.ContentBottom - PanelTop;
        var panel = BrowseLayout.Panel(canvas, "PlaylistBgImage" + num, M, PanelTop, w, h);
        var status = BrowseLayout.Status(panel, statusName, 36, 18, w - 40);
        // The list starts under the status line at 86 and ends 20 above the panel's bottom (86 + h
        // - 106). The SearchList constraint on T provides loadingText_, through which the list
        // reaches its status line.
        BrowseLayout.List<T>(panel, listName, 20, 86, w - 40, h - 106, songs).loadingText_ = status;
    }
}
