/*
 * Builds the node trees for browsing songs and playlists and keeps no state of its own: what a
 * screen needs later lives in the nodes, reached by name or through the returned objects. List
 * picks SongRow or PlaylistRow for its template, and both take their shell from Row and their
 * texts from Line. PreviewDialog starts from a DialogFrame, fills its body through Detail and
 * ClipButtons, and sends every press to the ISongPreview it is given. Most texts start empty, so
 * the caller or a component has to fill them. EmptyNote needs a list that is already built.
 */
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The pieces the find and library layouts share: panels, lists with their row templates, tabs, the preview dialog.</summary>
public static class BrowseLayout
{
    public const float Margin = 30;
    /// <summary>
    /// Lowest y for content on the 1920-high canvas, leaving 12 units free above the tab bar.
    /// </summary>
    public const float ContentBottom = 1920 - Theme.TabBarHeight - 12;

    /// <summary>A card panel that blocks clicks to what lies under it; hidden unless <paramref name="active"/>.</summary>
    public static Node Panel(Node parent, string name, float x, float y, float w, float h, bool active = false)
    {
        var panel = UiParts.Node(parent, name, x, y, w, h);
        var face = panel.AddComponent<Image>();
        face.Sprite = Theme.CardPanel;
        face.Slice = new Vector4(Theme.CardSlice);
        face.RaycastTarget = true;
        panel.SetActive(active);
        return panel;
    }

    /// <summary>A scrolling list of <typeparamref name="T"/>, scrollable by wheel, drag and keys, with its row template.</summary>
    public static T List<T>(Node parent, string name, float x, float y, float w, float h, bool songs) where T : BrowseList, new()
    {
        var scroll = UiParts.Scroll(parent, name, x, y, w, h);
        scroll.Node.SetActive(false); // wired before it first shows
        // One step is a row plus its gap, so rows keep the same alignment after each step.
        scroll.Node.AddComponent<ScrollKeys>().step = BrowseList.RowHeight + BrowseList.RowGap;
        var list = scroll.Node.AddComponent<T>();
        list.content_ = scroll.Content;
        // The template hangs on the scroll node itself, not in its content, and Row leaves it
        // inactive, so it takes no place among the listed rows.
        list.template = songs ? SongRow(scroll.Node, w) : PlaylistRow(scroll.Node, w);
        scroll.Node.SetActive(true);
        return list;
    }

    /// <summary>A status line ("読み込み中...", "検索結果：…") above a list.</summary>
    public static Text Status(Node parent, string name, float x, float y, float w)
    {
        var text = UiParts.Label(parent, name, "", Theme.SmallSize, Theme.TextMuted, x, y, w, 60, TextAnchor.MiddleLeft, bold: true);
        text.Wrap = false;
        return text;
    }

    /// <summary>A hint shown while a list is shown, built and empty.</summary>
    public static void EmptyNote(Node parent, BrowseList list, string message, float x, float y, float w)
    {
        var holder = UiParts.Node(parent, list.Node.Name + "Empty", x, y, w, 200);
        var hint = UiParts.Label(holder, "Hint", message, Theme.BodySize - 6, Theme.TextMuted, 0, 0, w, 200);
        hint.LineSpacing = 1.4f;
        // All three conditions must hold: the list is running, its updateListView is not, and it
        // has no rows. A null updateListView counts as not running. Without the middle test the
        // hint would show while rows are still being built.
        Kivora.Game.EmptyHint.Attach(holder, hint.Node,
            () => list.isRunning && !(list.updateListView?.IsRunning ?? false) && list.Rows.Count == 0);
    }

    static Node Row(Node parent, string name, float w)
    {
        var row = UiParts.Node(parent, name, 0, 0, w, BrowseList.RowHeight);
        var face = row.AddComponent<Image>();
        face.Sprite = Theme.ListRow;
        face.Slice = new Vector4(Theme.RowSlice);
        row.AddComponent<Button>();
        // The template stays inactive so that it is neither drawn nor clicked itself.
        row.SetActive(false);
        return row;
    }

    /// <summary>A song row: "TrackName", "ArtistName" and "TieupName".</summary>
    public static Node SongRow(Node parent, float w)
    {
        var row = Row(parent, "SongRowTemplate", w);
        // The three lines are stacked without overlap: 18 to 78, 80 to 122 and 122 to 158.
        Line(row, "TrackName", Theme.BodySize - 4, Theme.Text, 18, 60, w, bold: true);
        Line(row, "ArtistName", Theme.SmallSize, Theme.Primary, 80, 42, w, bold: true);
        Line(row, "TieupName", Theme.SmallSize - 6, Theme.TextMuted, 122, 36, w);
        return row;
    }

    /// <summary>A playlist row: "Title".</summary>
    public static Node PlaylistRow(Node parent, float w)
    {
        var row = Row(parent, "PlaylistRowTemplate", w);
        // The title takes the whole row height, which centres it vertically. It ends at w - 106,
        // 16 units before the arrow's box at w - 90.
        Line(row, "Title", Theme.HeadingSize - 10, Theme.Text, 0, BrowseList.RowHeight, w, bold: true);
        UiParts.Label(row, "Arrow", "›", Theme.HeadingSize, Theme.TextMuted, w - 90, 0, 60, BrowseList.RowHeight, bold: true);
        return row;
    }

    static void Line(Node row, string name, float size, Color color, float y, float h, float w, bool bold = false)
    {
        // Starts 44 in from the left and ends 106 short of the right edge. Long text stays on one
        // line and shrinks, down to 60% of its size: 40 goes no lower than 24.
        var text = UiParts.Label(row, name, "", size, color, 44, y, w - 150, h, TextAnchor.MiddleLeft, bold);
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = size * 0.6f;
    }

    /// <summary>Two tabs side by side; each lights its highlight ("searchTabImage0" / "searchTabImage1") when chosen.</summary>
    public static void Tabs(Node parent, float x, float y, float w, Action playlists, Action songs)
    {
        // Two equal tabs with a gap of 20: w = 1020 gives 500 each, the second starting at x +
        // 520.
        float half = (w - 20) / 2;
        // The highlights are set just once here, with playlists lit. A click runs the callback and
        // does not move the highlight, so the callback's side has to switch the two highlight
        // nodes.
        Tab(parent, "PlaylistsButton", "searchTabImage0", "プレイリスト", x, y, half, playlists, lit: true);
        Tab(parent, "SongsButton", "searchTabImage1", "曲", x + half + 20, y, half, songs, lit: false);
    }

    static void Tab(Node parent, string name, string highlight, string label, float x, float y, float w, Action onClick, bool lit)
    {
        var node = UiParts.Node(parent, name, x, y, w, 96);
        var face = node.AddComponent<Image>();
        face.Color = new Color(1, 1, 1, 0.9f);
        face.CornerRadius = 48;
        node.AddComponent<Button>().AddListener(onClick);
        // Added after the face and before the label, so it covers the plain tab and the label
        // stays readable on top.
        var on = UiParts.Box(node, highlight, 0, 0, w, 96, Theme.PanelBorder, 48);
        on.BorderColor = Theme.Panel;
        on.BorderWidth = 5;
        on.Node.SetActive(lit);
        UiParts.Label(node, "Label", label, Theme.SmallSize + 6, Theme.Text, 0, 0, w, 96, bold: true);
    }

    /// <summary>The play-this-playlist button at the foot of a playlist's songs.</summary>
    public static void PlayButton(Node panel, Action onClick)
    {
        // The size is read now, so the panel must already have its final size. At h = 1000 the
        // button spans 830 to 970, leaving the same 30 below as at the sides.
        float w = panel.Rect.Width, h = panel.Rect.Height;
        GameButton.Primary(panel, "PlaylistButton", "このプレイリストで遊ぶ", 30, h - 170, w - 60, 140, onClick, Theme.ButtonRed);
    }

    /// <summary>The preview dialog: the song's details, the star, the timer, play and pause for intro and chorus, reset.</summary>
    public static void PreviewDialog(Node canvas, ISongPreview screen)
    {
        // Without a button row the body reaches further down, and AddOk or AddCancel on this
        // dialog would throw. The body is 960 - 112 = 848 wide and 1144 - 105 = 1039 high; the
        // offsets below are laid out within that.
        var dialog = DialogFrame.Build(canvas, PreviewControls.PreviewDialog, PreviewPlayer.Header, 960, 1200, buttons: false,
                                       centreY: 1000);
        dialog.ClosesOnBack(() => screen.PreviewDialog(false));
        var body = dialog.Body;
        float w = dialog.BodyWidth;

        // Ends 20 units before the star at w - 130. The star is 130 high and reaches beside the
        // artist line at 100, so that line is narrowed too; from 176 down the lines take the full
        // width.
        Detail(body, PreviewControls.TrackNameText, Theme.HeadingSize - 6, Theme.Text, 0, 96, w - 150, bold: true);
        GameButton.Icon(body, PreviewControls.FavoButton, FavoriteToggle.OffSprite, w - 130, 0, 130, 130, screen.SetFavorite);
        Detail(body, PreviewControls.ArtistNameText, Theme.BodySize - 4, Theme.Primary, 100, 64, w - 150, bold: true);
        Detail(body, PreviewControls.TieupNameText, Theme.SmallSize, Theme.Text, 176, 56, w);
        Detail(body, PreviewControls.SongWriterText, Theme.SmallSize - 4, Theme.TextMuted, 236, 52, w);
        Detail(body, PreviewControls.ReleaseDateText, Theme.SmallSize - 4, Theme.TextMuted, 290, 52, w);

        var clock = UiParts.Box(body, "timerPill", (w - 460) / 2, 370, 460, 150, Theme.PanelSoft, 75);
        clock.BorderColor = Theme.PanelBorder;
        clock.BorderWidth = 5;
        // Right-aligned up to 310, with the unit starting at 320, so extra digits grow to the left
        // and the unit stays put.
        var timer = UiParts.Label(clock.Node, PreviewControls.Timer, "0.00", 88, Theme.Text, 30, 0, 280, 150,
                                  TextAnchor.MiddleRight, bold: true);
        timer.Node.AddComponent<SongsTimerScript>();
        UiParts.Label(clock.Node, "timerUnit", "/ 10 秒", Theme.SmallSize, Theme.TextMuted, 320, 40, 130, 90,
                      TextAnchor.MiddleLeft, bold: true);

        // Centres at a quarter and three quarters of the body: 212 and 636 for a width of 848.
        ClipButtons(body, true, "イントロ", w / 4, screen);
        ClipButtons(body, false, "サビ", 3 * w / 4, screen);

        var reset = GameButton.Secondary(body, PreviewControls.ResetButton, "リセット", (w - 420) / 2, 900, 420, 120, screen.reset);
        // Disabled at first, like the pause buttons; the screen has to enable it.
        reset.Interactable = false;

        // Sits on the panel, not the body, so its offsets count from the panel's corner, and it
        // overhangs by 10 on the right and 20 at the top. The 960 repeats the width passed to
        // Build and must change with it.
        GameButton.Icon(dialog.Panel, "PreviewDialog(false)", Theme.ButtonClose, 960 - 100, -20, 110, 110,
                        () => screen.PreviewDialog(false));
    }

    /// <summary>
    /// Like Line, but without the left inset and with a lower limit of 50% of the size.
    /// </summary>
    static void Detail(Node body, string name, float size, Color color, float y, float h, float w, bool bold = false)
    {
        var text = UiParts.Label(body, name, "", size, color, 0, y, w, h, TextAnchor.MiddleLeft, bold);
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = size * 0.5f;
    }

    /// <summary>A clip's pause button with its play button over it: hiding the play button uncovers the pause.</summary>
    static void ClipButtons(Node body, bool intro, string label, float centre, ISongPreview screen)
    {
        // Buttons span 580 to 800 and their labels 810 to 880, which fits between the timer pill
        // ending at 520 and the reset button at 900.
        const float size = 220, top = 580;
        // Prefix of the node names, such as introPlayButton or sbtroStopButton; lookups by name
        // depend on it.
        string kind = intro ? "intro" : "sbtro";
        // Must be created before the play button, which shares its rectangle: the later node lies
        // on top. Swapped, the disabled pause would cover play.
        GameButton.Icon(body, kind + "StopButton", Theme.ButtonStop, centre - size / 2, top, size, size,
                        () => screen.StopMusic(intro)).Interactable = false;
        GameButton.Icon(body, kind + "PlayButton", Theme.ButtonPlay, centre - size / 2, top, size, size,
                        () => screen.PlayMusic(intro));
        UiParts.Label(body, kind + "Label", label, Theme.BodySize, Theme.Text, centre - 160, top + size + 10, 320, 70, bold: true);
    }
}
