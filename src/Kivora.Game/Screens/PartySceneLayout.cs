/*
 * Builds the console for running a song quiz by hand: playing an intro or chorus, sounding right
 * or wrong, and stepping through songs. QuizLayout.Screen supplies the canvas and the
 * PartyDirector, and the helpers then add one block each and pass clicks to that director. Most
 * nodes take their names from PartyControls, so those constants are the link between this layout
 * and code that looks nodes up. Song texts start empty, and the list dialog holds a hidden row
 * template instead of real rows.
 */
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The party console on the 1080×1920 canvas: header, level and order buttons, the current-song panel with the
/// playing-time timer, intro and chorus play buttons (each with its stop control beneath), reset, previous/next,
/// the list button, the right/wrong sound buttons, the key legend, the list dialog and the tab bar.
/// </summary>
public sealed class PartySceneLayout : ISceneLayout
{
    public string SceneName => PartyDirector.SceneName;

    /// <summary>Sounds by index of the director's <c>sources</c>: 0 a right guess, 1 a wrong one.</summary>
    public static readonly string[] SoundNames = { "sounds/se_correct", "sounds/se_wrong" };

    public void Build(Scene scene)
    {
        var (canvas, director) = QuizLayout.Screen<PartyDirector>("PartyCanvas", PartyControls.ObjectName, SoundNames);
        // The playlist title is read once, while the screen is built; a null title becomes an
        // empty string. Setting GameData.playlistTitle later does not change the header through
        // this code.
        HeaderBar.Build(canvas, PartyControls.BackButton, director.BackButton, PartyControls.PlaylistTitle, GameData.playlistTitle ?? "", "パーティー");

        BuildChoices(canvas, director);
        BuildSongPanel(canvas);
        BuildPlayButtons(canvas, director);
        BuildMasterButtons(canvas, director);
        var legend = UiParts.Label(canvas, "keyLegend", PartyControls.KeyLegend, 28, Theme.TextOnDark, 40, 1660, 1000, 60);
        legend.BestFit = true;
        BuildList(canvas, director);
        // Built without buttons and without a ClosesOnBack handler, so this layout gives the
        // player no way to dismiss it; closing it is left to other code.
        var loading = DialogFrame.Build(canvas, PartyControls.LoadingDialog, "読み込み中", 800, 500, buttons: false);
        loading.AddMessage("loadingText", QuizStage.Loading);
        TabBar.Build(canvas, -1, director.movePage);
    }

    static void BuildChoices(Node canvas, PartyDirector director)
    {
        var panel = QuizLayout.Card(canvas, "levelSortPanel", 40, 190, 1000, 330).Node;
        // The position of each label is the number its button sends: "ふつう" is 1 for LevelButton
        // and "古い順" is 2 for SortButton. Reordering the labels changes what a press means.
        Group(panel, 20, "レベル", "levelButton", "leveltext", new[] { "かんたん", "ふつう", "むずかしい" }, director.LevelButton);
        Group(panel, 170, "出題順", "sortButton", "sorttext", new[] { "ランダム", "新しい順", "古い順" }, director.SortButton);
    }

    static void Group(Node panel, float y, string caption, string buttonPrefix, string labelPrefix, string[] labels, Action<int> pick)
    {
        UiParts.Label(panel, buttonPrefix + "Caption", caption, 36, Theme.Text, 30, y, 200, 130, TextAnchor.MiddleLeft, bold: true);
        for (int i = 0; i < labels.Length; i++)
        {
            // The callback needs its own copy of the index. A for loop has one shared i, which is
            // 3 once the loop ends, so without the copy all three buttons would send 3.
            int n = i;
            // Buttons are 240 wide at steps of 255, so they start at 220, 475 and 730 and the last
            // ends at 970 on the 1000 wide panel. They all start with the unselected look; the
            // current choice is not marked here.
            var image = UiParts.Picture(panel, buttonPrefix + i, SelectDialog.UnselectedSprite, 220 + i * 255, y + 10, 240, 110);
            image.PreserveAspect = false;
            image.Slice = new Vector4(50);
            image.RaycastTarget = true;
            var b = image.Node.AddComponent<Button>();
            // White is a neutral tint, so a disabled button keeps its normal colours instead of
            // looking greyed out.
            b.DisabledTint = Color.White;
            b.AddListener(() => pick(n));
            var label = UiParts.Label(image.Node, labelPrefix + i, labels[i], 40, SelectDialog.UnselectedLabel, 10, 0, 220, 110, bold: true);
            label.BestFit = true;
            label.Wrap = false;
        }
    }

    static void BuildSongPanel(Node canvas)
    {
        var card = QuizLayout.Card(canvas, "songPanel", 40, 540, 1000, 430, Theme.DarkPanel).Node;
        UiParts.Label(card, PartyControls.NumText, "", 52, Theme.Highlight, 40, 24, 500, 70, TextAnchor.MiddleLeft, bold: true);
        var timer = UiParts.Label(card, PartyControls.Timer, "0.00", 56, Color.White, 620, 24, 260, 70, TextAnchor.MiddleRight, bold: true);
        // The script sits on the label's own node. The label is right-aligned and ends at 880,
        // just before the unit at 890, so the digits grow to the left as the time gets longer.
        timer.Node.AddComponent<TimerScript>();
        UiParts.Label(card, "timeUnit", "秒", 40, Color.White, 890, 30, 80, 60, TextAnchor.MiddleLeft, bold: true);
        var track = UiParts.Label(card, PartyControls.TrackNameText, "", 66, Color.White, 40, 120, 920, 110, bold: true);
        track.BestFit = true;
        track.Wrap = false;
        track.OutlineColor = Theme.Outline;
        track.OutlineWidth = 3;
        var artist = UiParts.Label(card, PartyControls.ArtistNameText, "", 46, Theme.Highlight, 40, 240, 920, 70, bold: true);
        artist.BestFit = true;
        artist.Wrap = false;
        var tieup = UiParts.Label(card, PartyControls.TieupNameText, "", 34, Color.White, 40, 320, 920, 60);
        tieup.BestFit = true;
        tieup.Wrap = false;
        // This message covers 110 to 330, the same area as the track, artist and tie-up labels. It
        // starts hidden, and whoever shows it should see that those labels are blank or hidden.
        var empty = UiParts.Label(card, PartyControls.EmptyText, "", 44, Color.White, 40, 110, 920, 220, bold: true);
        empty.Wrap = true;
        empty.Node.SetActive(false);
    }

    static void BuildPlayButtons(Node canvas, PartyDirector director)
    {
        const float y = 1000;
        // Each stop control sits beneath its play button and shows when the play button hides.
        GameButton.Primary(canvas, PartyControls.IntroStopButton, "■ 止める", 40, y, 490, 150, () => director.StopMusic(true), Theme.ButtonBlue);
        // Has to be created after the stop button at the same position, because later siblings
        // draw on top. The flag picks the part in both calls: true is the intro, false the chorus.
        GameButton.Primary(canvas, PartyControls.IntroPlayButton, "▶ イントロ", 40, y, 490, 150, () => director.PlayMusic(true), Theme.ButtonOrange);
        GameButton.Primary(canvas, PartyControls.SbtroStopButton, "■ 止める", 550, y, 490, 150, () => director.StopMusic(false), Theme.ButtonBlue);
        GameButton.Primary(canvas, PartyControls.SbtroPlayButton, "▶ サビ", 550, y, 490, 150, () => director.PlayMusic(false), Theme.ButtonPink);
    }

    static void BuildMasterButtons(Node canvas, PartyDirector director)
    {
        float y = 1175;
        GameButton.Secondary(canvas, PartyControls.PreviousButton, "◀ 前の曲", 40, y, 320, 130, () => director.nextSong(false));
        GameButton.Secondary(canvas, PartyControls.ResetButton, "リセット", 380, y, 320, 130, director.reset);
        GameButton.Secondary(canvas, PartyControls.NextButton, "次の曲 ▶", 720, y, 320, 130, () => director.nextSong(true));
        // Moves down to the second row: 130 of button height plus a gap of 20. Both rows use
        // columns at 40, 380 and 720, each 320 wide, ending at 1040.
        y += 150;
        GameButton.Primary(canvas, PartyControls.HitButton, "○ 正解", 40, y, 320, 150, () => director.soundHit(true), Theme.ButtonRed);
        GameButton.Primary(canvas, PartyControls.ListButton, "曲リスト", 380, y, 320, 150, () => director.SetList(true), Theme.ButtonGreen);
        GameButton.Primary(canvas, PartyControls.MissButton, "× 不正解", 720, y, 320, 150, () => director.soundHit(false), Theme.ButtonBlue);
    }

    static void BuildList(Node canvas, PartyDirector director)
    {
        var frame = DialogFrame.Build(canvas, PartyControls.ScrollViewDialog, "曲リスト", 980, 1500, buttons: true, centreY: 900);
        frame.ClosesOnBack(() => director.SetList(false));
        var scroll = UiParts.Scroll(frame.Body, PartyControls.ScrollView, 0, 0, frame.BodyWidth, frame.BodyHeight, spacing: 10);
        // The template is a complete row with an Image, a Button and children named TrackName and
        // ArtistName. No listener is added here, so the code that makes real rows has to set the
        // click itself and can find the texts by those names.
        var template = UiParts.Node(scroll.Content, "RowTemplate", 0, 0, frame.BodyWidth, 120);
        var row = template.AddComponent<Image>();
        row.Sprite = Theme.ListRow;
        row.Slice = new Vector4(Theme.RowSlice);
        row.RaycastTarget = true;
        template.AddComponent<Button>();
        var track = UiParts.Label(template, "TrackName", "", 40, Theme.Text, 30, 8, frame.BodyWidth - 60, 60, TextAnchor.MiddleLeft, bold: true);
        track.BestFit = true;
        track.Wrap = false;
        var artist = UiParts.Label(template, "ArtistName", "", 30, Theme.TextMuted, 30, 66, frame.BodyWidth - 60, 46, TextAnchor.MiddleLeft);
        artist.BestFit = true;
        artist.Wrap = false;
        // Hidden so that the blank pattern does not show up as a first, empty row.
        template.SetActive(false);
        var list = scroll.Node.AddComponent<PartyListViewScript>();
        // Both fields are filled only after AddComponent has returned, so code that runs while the
        // component is being added cannot rely on them.
        list.content_ = scroll.Content;
        list.template = template;
        frame.AddOk(PartyControls.ListCloseButton, "とじる", () => director.SetList(false));
    }
}
