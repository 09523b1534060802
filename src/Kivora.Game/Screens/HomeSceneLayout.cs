/*
 * Builds the home screen's node tree once and connects it to a HomeDirector, whose methods are the
 * handlers of nearly every control. Build first sets up what the screen relies on (sound source,
 * backend client, desktop keys, ad manager), then the visible home from top to bottom, then the
 * dialogs and panels, which are drawn above because they come later. These overlays are wired to
 * open and close through the director. Small helpers such as LowerPanel, ModeChoice, RecordCard,
 * ScoreBadge and Hint keep repeated pieces in the same geometry. EmptyHint conditions choose
 * between placeholders and real content while the screen runs.
 */
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The home screen: the current playlist with its records, the buzzer, the mode buttons and the tab bar, with the
/// mode dialogs, the class list, the ranking panel and the first-run dialogs above them.
/// </summary>
public sealed class HomeSceneLayout : ISceneLayout
{
    const float Margin = 40;
    /// <summary>
    /// Top of the caption pill. The card itself begins 50 lower and ends at 690, 30 above the
    /// record cards; the ranking panel is placed from this value too.
    /// </summary>
    const float CardTop = 300;
    const float RecordsTop = 720;
    const float RecordsHeight = 285;
    const float ModesTop = 1540;
    const float ModesHeight = 160;
    /// <summary>
    /// Top of the buzzer area and also of the two mode panels, which cover that area and the mode
    /// buttons when open.
    /// </summary>
    const float LowerTop = 1050;

    public string SceneName => "HomeScene";

    public void Build(Scene scene)
    {
        var canvas = new Node("HomeCanvas");
        canvas.Rect.Stretch();
        var director = new Node(nameof(HomeDirector), canvas);
        var don = director.AddComponent<AudioSource>();
        // Without the sound file the source simply stays without a clip, and the rest of the
        // screen is built as usual.
        if (Resources.Exists("sounds/se_don")) don.Clip = Resources.LoadAudio("sounds/se_don");

        var background = UiParts.Picture(canvas, "background", Theme.BackgroundMain, 0, 0, 1080, 1920);
        background.PreserveAspect = false;

        // Build runs again whenever the screen is loaded, so the client is created only if none is
        // left from an earlier visit; otherwise a second one would appear each time.
        if (Scenes.Find(nameof(BackendHandler)) == null)
        {
            // The backend client outlives the screen so its sign-in keeps running while the player plays.
            var backend = new Node(nameof(BackendHandler));
            backend.AddComponent<BackendHandler>();
            // The node has no parent. Placed under the canvas, it would belong to this screen's
            // tree and go away with it.
            backend.DontDestroyOnLoad();
        }

        DesktopKeys.Ensure();

        // The ads start-up belongs to the first screen shown; managers placed on later screens step aside.
        new Node(nameof(AdManager), canvas).AddComponent<AdManager>();

        // Added to the node that already holds the AudioSource, and before the controls, which
        // need its methods as handlers.
        var home = director.AddComponent<HomeDirector>();
        BuildHeader(canvas, home);
        BuildPlayer(canvas);
        BuildPlaylistCard(canvas, home);
        BuildRecords(canvas);
        BuildBuzzer(canvas, home);
        BuildModeButtons(canvas, home);
        // Tab 0 is the home. The dialogs are built after the bar so that they lie over it.
        TabBar.Build(canvas, 0, home.movePage);

        BuildSelectDialog1(canvas, home);
        BuildSelectDialog2(canvas, home);
        BuildRankingPanel(canvas, home);
        BuildContinueDialog(canvas, home);
        BuildLevelDialog(canvas, home);
        BuildFirstRun(canvas, home);
        BuildStorageProblemDialog(canvas, home);
        QuitDialog.Build(canvas, home.QuitButton);
    }

    // ---- the home itself ----

    static void BuildHeader(Node canvas, HomeDirector home)
    {
        var (header, _) = CaptionBar.Build(canvas, HomeDirector.DefaultInfo, 64, 170, 740);
        // Centred in the header's height and then raised by 5. The button is hidden until there is
        // something to go back from.
        var back = GameButton.Icon(header, "backButton", Theme.ButtonBack, 28, (Theme.HeaderHeight - 120) / 2 - 5,
                                   120, 120, home.BackButton);
        back.Node.SetActive(false);
    }

    static void BuildPlayer(Node canvas)
    {
        var pill = PlayerPill.Build(canvas, Margin);

        // Signed out with no sign-in under way: online parts (ranking, matches) will not work until it comes back.
        float w = 1080 - 2 * Margin;
        // The mark is a child of a separate holder. Hiding the mark therefore leaves the holder,
        // to which the condition is attached, active.
        var holder = UiParts.Node(pill, "offlineMarkHolder", w - 210, 16, 180, 60);
        var mark = UiParts.Box(holder, "offlineMark", 0, 0, 180, 60, new Color(0.35f, 0.33f, 0.4f, 0.9f), 30);
        UiParts.Label(mark.Node, "offlineText", "オフライン", 28, Theme.TextOnDark, 0, 0, 180, 60, bold: true);
        EmptyHint.Attach(holder, mark.Node, () => BackendHandler.IsOffline);
    }

    /// <summary>
    /// Lays a caption pill over the top edge of the playlist card and fills the card with title,
    /// favourite button and ranking button. Positions inside the card are relative to its 1000
    /// width.
    /// </summary>
    static void BuildPlaylistCard(Node canvas, HomeDirector home)
    {
        var captionPill = UiParts.Box(canvas, "captionPill", Margin + 24, CardTop, 560, 70, Theme.Primary, 35);
        var caption = UiParts.Label(captionPill.Node, "infoText2", HomeDirector.PlaylistCaption, 36, Theme.TextOnDark,
                                    0, 0, 560, 70, bold: true);
        // BestFit without wrapping keeps the caption on one line and shrinks the letters when the
        // text is too long.
        caption.BestFit = true;
        caption.Wrap = false;

        var card = UiParts.Node(canvas, "playlistCard", Margin, CardTop + 50, 1080 - 2 * Margin, 340);
        var face = card.AddComponent<Image>();
        face.Sprite = Theme.CardPanel;
        face.Slice = new Vector4(Theme.CardSlice);
        // The pill reaches from 300 to 370 and the card starts at 350. The card was added later
        // and would hide the lower 20 of the pill, so the pill is moved to the front.
        captionPill.Node.SetAsLastSibling();

        UiParts.Label(card, "playlistHint", "いま遊ぶプレイリスト", Theme.SmallSize, Theme.TextMuted, 48, 40, 700, 50,
                      TextAnchor.MiddleLeft);
        var title = UiParts.Label(card, "playlistTitle", HomeDirector.DefaultPlaylistTitle, 84, Theme.Text, 48, 88,
                                  820, 120, TextAnchor.MiddleLeft, bold: true);
        title.BestFit = true;
        title.Wrap = false;
        // 1000 - 48 - 130 = 822, which leaves the same 48 on the right that the texts have on the
        // left. The button starts with the "off" picture.
        GameButton.Icon(card, "favoButton", FavoriteToggle.OffSprite, 1000 - 48 - 130, 30, 130, 130, home.SetFavorite);

        // The button begins at 1000 - 48 - 440 = 512, just right of the hint, which ends at 48 +
        // 460 = 508. Widening either one makes them overlap.
        var ranking = GameButton.Primary(card, "rankingButton", "ランキングを見る", 1000 - 48 - 440, 222, 440, 100,
                                         () => home.SetRanking(true), Theme.ButtonPurple);
        ranking.Node.SetActive(true);
        UiParts.Label(card, "rankingHint", "30秒トライアルの上位10人", Theme.SmallSize - 4, Theme.TextMuted, 48, 222,
                      460, 100, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Places three cards next to each other. Each gets a hidden badge, an empty average line and a
    /// hint that stands in for the badge; the badge must be made before the hint, which refers to
    /// it.
    /// </summary>
    static void BuildRecords(Node canvas)
    {
        // Two margins of 40 and two gaps of 24 leave 952, so a card is about 317.3 wide. The f
        // keeps the division from dropping the fraction.
        float w = (1080 - 2 * Margin - 2 * 24) / 3f;
        var classCard = RecordCard(canvas, "classRecord", "クラス", Margin, w, Theme.Accent);
        var classBadge = UiParts.Picture(classCard, "classImage", "images/img_class_s_0", (w - 150) / 2, 78, 150, 150);
        classBadge.Node.SetActive(false);
        AverageLine(classCard, "averageText", w);
        Hint(classCard, classBadge.Node, w, "未認定");

        var time30Card = RecordCard(canvas, "time30Record", "30秒トライアル", Margin + w + 24, w, Theme.PanelBorder);
        var time30Badge = ScoreBadge(time30Card, "time30ClassImage", "time30ClassText", "問", w, Theme.PanelBorder);
        AverageLine(time30Card, "time30AverageText", w);
        Hint(time30Card, time30Badge, w, "未挑戦");

        var compCard = RecordCard(canvas, "compRecord", "全問コンプ", Margin + 2 * (w + 24), w, Theme.Primary);
        var compBadge = ScoreBadge(compCard, "compClassImage", "compClassText", "%", w, Theme.Primary);
        AverageLine(compCard, "compAverageText", w);
        Hint(compCard, compBadge, w, "未挑戦");
        // The negative y lets the mark stick out 52 above the card, flush with its right edge. It
        // is hidden here and has to be switched on when needed.
        var mark = UiParts.Picture(compCard, "continueImage", Theme.ContinueMark, w - 150, -52, 150, 75);
        mark.Node.Rect.EulerAngles = new Vector3(0, 0, -8);
        mark.Node.SetActive(false);
    }

    /// <summary>
    /// Returns the card's node so the caller can add its badge and texts. Only position, title and
    /// tint differ between the cards; top and height come from the shared constants.
    /// </summary>
    static Node RecordCard(Node canvas, string name, string title, float x, float w, Color tint)
    {
        var card = UiParts.Node(canvas, name, x, RecordsTop, w, RecordsHeight);
        var face = card.AddComponent<Image>();
        face.Sprite = Theme.CardPanel;
        face.Slice = new Vector4(Theme.CardSlice);
        // 18 free on each side; the radius 27 is half the height of 54, which gives the ribbon
        // round ends.
        var ribbon = UiParts.Box(card, "Ribbon", 18, 16, w - 36, 54, tint, 27);
        var label = UiParts.Label(ribbon.Node, "Title", title, 30, Theme.TextOnDark, 0, 0, w - 36, 54, bold: true);
        label.BestFit = true;
        label.Wrap = false;
        label.OutlineColor = Theme.Outline;
        label.OutlineWidth = 2;
        return card;
    }

    /// <summary>
    /// Builds a round badge with a number and its unit, and returns its node hidden. The caller
    /// passes that node on to Hint, which fills the place while the badge is not shown.
    /// </summary>
    static Node ScoreBadge(Node card, string name, string textName, string unit, float w, Color color)
    {
        // A radius of 75 on a 150 square makes a circle. The x value centres it in the card, and
        // Hint uses the same rect.
        var badge = UiParts.Box(card, name, (w - 150) / 2, 78, 150, 150, color, 75);
        badge.BorderColor = Theme.Panel;
        badge.BorderWidth = 6;
        var score = UiParts.Label(badge.Node, textName, "0", 62, Theme.TextOnDark, 0, 10, 150, 90, bold: true);
        score.OutlineColor = Theme.Outline;
        score.OutlineWidth = 3;
        score.BestFit = true;
        score.Wrap = false;
        UiParts.Label(badge.Node, "Unit", unit, 30, Theme.TextOnDark, 0, 94, 150, 40, bold: true);
        badge.Node.SetActive(false);
        return badge.Node;
    }

    /// <summary>
    /// An empty line just under the badge, which ends at 228. The hint's message uses the same
    /// rect, so the average should stay empty while the hint is visible.
    /// </summary>
    static void AverageLine(Node card, string name, float w)
    {
        var text = UiParts.Label(card, name, "", 30, Theme.Text, 8, 230, w - 16, 48, bold: true);
        text.BestFit = true;
        text.Wrap = false;
    }

    /// <summary>
    /// Draws a grey question mark and a message in exactly the places of the badge and the average
    /// line, and ties their visibility to the watched node.
    /// </summary>
    static void Hint(Node card, Node watched, float w, string message)
    {
        var holder = UiParts.Node(card, "emptyHint", 0, 0, w, RecordsHeight);
        // The inner node is what gets shown and hidden; the holder around it stays active and
        // keeps the place among the card's children.
        var hint = UiParts.Node(holder, "Hint", 0, 0, w, RecordsHeight);
        var circle = UiParts.Box(hint, "Circle", (w - 150) / 2, 78, 150, 150, new Color(0, 0, 0, 0.06f), 75);
        circle.BorderColor = Theme.TextMuted;
        circle.BorderWidth = 4;
        UiParts.Label(circle.Node, "Mark", "？", 70, Theme.TextMuted, 0, 0, 150, 150, bold: true);
        UiParts.Label(hint, "Message", message, 30, Theme.TextMuted, 8, 230, w - 16, 48);
        holder.SiblingIndex = watched.SiblingIndex; // drawn under the badge
        EmptyHint.WhileHidden(holder, hint, watched);
    }

    /// <summary>
    /// The glow is added before the button so that it is drawn behind it.
    /// </summary>
    static void BuildBuzzer(Node canvas, HomeDirector home)
    {
        var glow = UiParts.Box(canvas, "buzzerGlow", 540 - 250, LowerTop + 10, 500, 420, new Color(1, 1, 1, 0.22f), 210);
        // This rect replaces the one given above. The glow covers x 300 to 780 and the button 330
        // to 750, so 30 show on each side and 10 above and below.
        glow.Node.Rect.Place(540 - 240, LowerTop + 0, 480, 440);
        var don = GameButton.Icon(canvas, "DonButton", Theme.Buzzer, 540 - 210, LowerTop + 10, 420, 420, home.DonButton);
        don.Node.AddComponent<PulseTween>();
        // The glow's pulse gets the button as its gate, which ties it to the button's state as
        // well as to its own timing.
        glow.Node.AddComponent<PulseTween>().Gate = don;
        var call = UiParts.Label(canvas, "buzzerCall", "曲名がわかったら早押しドン！", 44, Theme.TextOnDark,
                                 40, LowerTop + 430, 1000, 64, bold: true);
        call.OutlineColor = Theme.Outline;
        call.OutlineWidth = Theme.OutlineWidth;
    }

    static void BuildModeButtons(Node canvas, HomeDirector home)
    {
        // (1080 - 80 - 40) / 3 = 320, so the buttons start at 40, 380 and 720.
        float w = (1080 - 2 * Margin - 2 * 20) / 3f;
        // Labels and sprites are matched by index, and the same index goes to home.modeButton.
        // Changing the order here without changing that method would make a button open the wrong
        // mode.
        string[] labels = { "ひとりで遊ぶ", "ふたりで対戦", "パーティ" };
        string[] sprites = { Theme.ButtonRed, Theme.ButtonBlue, Theme.ButtonGreen };
        for (int i = 0; i < 3; i++)
        {
            // A copy for each pass: the lambda would otherwise read the shared loop variable,
            // which is 3 by the time anyone clicks.
            int num = i;
            GameButton.Primary(canvas, $"modeButton({i})", labels[i], Margin + i * (w + 20), ModesTop, w, ModesHeight,
                               () => home.modeButton(num), sprites[i]);
        }
    }

    // ---- mode dialogs (they sit over the buzzer and the mode buttons) ----

    static Node LowerPanel(Node canvas, string name, string title)
    {
        // 1020 wide and 682 high, from 1050 down to 1732. That covers the mode buttons, which end
        // at 1700.
        var root = UiParts.Node(canvas, name, Margin - 10, LowerTop, 1080 - 2 * Margin + 20, 1732 - LowerTop);
        var face = root.AddComponent<Image>();
        face.Sprite = Theme.DialogPanel;
        face.Slice = new Vector4(Theme.DialogSlice);
        // The panel takes the clicks that miss its own buttons; otherwise they would reach the
        // buzzer or mode buttons underneath.
        face.RaycastTarget = true;
        // Centred at (1020 - 600) / 2 = 210 and raised by 44, so the ribbon sits across the
        // panel's top edge.
        var ribbon = UiParts.Picture(root, "Ribbon", Theme.DialogTitle, (root.Rect.Width - 600) / 2, -44, 600, 96);
        ribbon.PreserveAspect = false;
        var text = UiParts.Label(ribbon.Node, "Title", title, 44, Theme.TextOnDark, 40, 0, 520, 88, bold: true);
        text.OutlineColor = Theme.Outline;
        text.OutlineWidth = Theme.OutlineWidth;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Adds one wide button with its name on the left and a short note on the right. The y value is
    /// relative to the panel, and the width follows the panel's width (1020 - 80 = 940).
    /// </summary>
    static void ModeChoice(Node panel, string name, string label, string note, float y, string sprite, Action onClick)
    {
        float w = panel.Rect.Width - 80;
        var button = GameButton.Primary(panel, name, label, 40, y, w, 132, onClick, sprite);
        // Relies on GameButton.Primary naming its text child "Label"; with another name the next
        // line would fail.
        var main = button.Node.Find("Label")!;
        // The right inset of 45% keeps the name out of most of the note's space, and BestFit below
        // shrinks a note that is too long.
        main.Rect.Stretch(48, 0, w * 0.45f, 8);
        main.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        var sub = UiParts.Label(button.Node, "Note", note, 30, Theme.TextOnDark, w * 0.52f, 0, w * 0.46f, 124,
                                TextAnchor.MiddleRight, bold: true);
        sub.OutlineColor = Theme.Outline;
        sub.OutlineWidth = 2;
        sub.BestFit = true;
    }

    static void BuildSelectDialog1(Node canvas, HomeDirector home)
    {
        var panel = LowerPanel(canvas, "selectDialog1", "ひとりで遊ぶ");
        BackKeyHandler.On(panel, home.BackButton);
        // The buttons are 132 high, so a step of 150 leaves 18 between them. The fourth ends at 74
        // + 450 + 132 = 656, inside the 682 high panel; a fifth would not fit.
        float y = 74, step = 150;
        ModeChoice(panel, "TrainingButton", "トレーニング", "5問・10問で腕だめし", y, Theme.ButtonOrange, home.TrainingButton);
        ModeChoice(panel, "Time30Button", "30秒トライアル", "30秒で何問わかる？", y + step, Theme.ButtonPink, home.Time30Button);
        // CompButton receives 0 from here, while the continue dialog passes 1 to go on and 2 to
        // start over.
        ModeChoice(panel, "CompButton(0)", "全問コンプ", "ミスするまで全曲に挑戦", y + 2 * step, Theme.ButtonPurple,
                   () => home.CompButton(0));
        ModeChoice(panel, "AiMatchButton(true)", "AIと対戦", "勝ってクラス認定", y + 3 * step, Theme.ButtonGreen,
                   () => home.AiMatchButton(true));
    }

    static void BuildSelectDialog2(Node canvas, HomeDirector home)
    {
        var panel = LowerPanel(canvas, "selectDialog2", "ふたりで対戦");
        BackKeyHandler.On(panel, home.BackButton);
        float w = panel.Rect.Width;
        // With w = 1020 the pictures cover 210 to 450, 420 to 600 and 570 to 810. The versus mark
        // overlaps both buzzers by 30, and their order puts it over the red one and under the blue
        // one.
        UiParts.Picture(panel, "redBuzzer", Theme.BuzzerRed, w / 2 - 300, 90, 240, 240);
        UiParts.Picture(panel, "versus", Theme.VersusMark, w / 2 - 90, 140, 180, 120);
        UiParts.Picture(panel, "blueBuzzer", Theme.BuzzerBlue, w / 2 + 60, 90, 240, 240);
        var text = UiParts.Label(panel, "battleNote", "1台の画面で赤と青に分かれて\n早押しで対決しよう！", Theme.BodySize,
                                 Theme.Text, 40, 350, w - 80, 140, bold: true);
        text.LineSpacing = 1.3f;
        GameButton.Primary(panel, "movePage(5)", "対戦スタート", 40, 520, w - 80, 150, () => home.movePage(5),
                           Theme.ButtonBlue);
    }

    /// <summary>
    /// Builds the ranking list together with three notes for loading, failure and an empty result.
    /// The conditions near the end decide which note shows; the close button stands outside the
    /// panel.
    /// </summary>
    static void BuildRankingPanel(Node canvas, HomeDirector home)
    {
        var panel = UiParts.Node(canvas, "rankingScrollView", Margin - 10, CardTop + 90, 1080 - 2 * Margin + 20,
                                 1720 - CardTop - 90);
        panel.SetActive(false); // before the list is added, so it asks for the ranking only when shown
        BackKeyHandler.On(panel, () => home.SetRanking(false));
        var face = panel.AddComponent<Image>();
        face.Sprite = Theme.DialogPanel;
        face.Slice = new Vector4(Theme.DialogSlice);
        face.RaycastTarget = true;
        float w = panel.Rect.Width;
        // The width stops 260 short of the panel's, which keeps a long title clear of the close
        // button in the corner.
        var title = UiParts.Label(panel, "rankingTitle", "上位10人", Theme.HeadingSize - 8, Theme.Text,
                                  56, 40, w - 260, 90, TextAnchor.MiddleLeft, bold: true);
        title.Wrap = false;
        title.BestFit = true;

        // The panel is 1330 high, so the list gets 1330 - 150 - 40 = 1140.
        float listTop = 150, listH = panel.Rect.Height - listTop - 40;
        // Holds both the loading and the empty note in the same rect. Each has its own condition,
        // and the two cannot be true together.
        var hints = UiParts.Node(panel, "rankingHints", 36, listTop, w - 72, 240);
        var loading = UiParts.Label(hints, "rankingLoading", "ランキングを読み込み中…\n（オンラインのときに表示されます）",
                                    Theme.BodySize, Theme.TextMuted, 0, 0, w - 72, 240);
        loading.LineSpacing = 1.4f;
        var none = UiParts.Label(hints, "rankingNone", "まだ記録がありません。\n30秒トライアルで一番乗りしよう！",
                                 Theme.BodySize, Theme.TextMuted, 0, 0, w - 72, 240);
        none.LineSpacing = 1.4f;

        var scroll = UiParts.Scroll(panel, "rankingList", 36, listTop, w - 72, listH, spacing: 14);
        var ranking = scroll.Node.AddComponent<Time30RankingScript>();
        ranking.content_ = scroll.Content;
        // The template hangs under the scroll node and not under its content, so the layout does
        // not treat it as a row of the list.
        ranking.template = RankingRow(scroll.Node, w - 72);
        // Over the list, which would otherwise take the retry button's clicks.
        var offlineHolder = UiParts.Node(panel, "rankingOfflineHolder", 36, listTop, w - 72, 240);
        var offline = UiParts.Node(offlineHolder, "rankingOffline", 0, 0, w - 72, 240);
        UiParts.Label(offline, "rankingOfflineText", "オフラインのため、ランキングを表示できません。",
                      Theme.BodySize, Theme.TextMuted, 0, 0, w - 72, 110).Wrap = true;
        GameButton.Primary(offline, "RetryRanking", "もう一度", (w - 72 - 360) / 2, 130, 360, 100, home.RetryRanking,
                           Theme.ButtonBlue);
        // The three conditions exclude each other: not loaded and not failed shows loading, not
        // loaded but failed shows the offline note, loaded with no rows shows the empty note. Once
        // rows exist, none of them is true.
        EmptyHint.Attach(hints, loading.Node, () => !GameData.isRanking && !BackendHandler.RankingFailed);
        EmptyHint.Attach(offlineHolder, offline, () => !GameData.isRanking && BackendHandler.RankingFailed);
        EmptyHint.Attach(hints, none.Node, () => GameData.isRanking && ranking.Rows.Count == 0);

        // A child of the canvas, not of the panel, so it does not follow the panel's visibility.
        // Whatever shows or hides the panel must do the same for this button.
        var close = GameButton.Icon(canvas, "rankingCloseButton", Theme.ButtonClose, 1080 - Margin - 140,
                                    CardTop + 110, 110, 110, () => home.SetRanking(false));
        close.Node.SetActive(false);
    }

    /// <summary>The ranking row the list clones: "Image", "NickName", "Score", "Average".</summary>
    static Node RankingRow(Node parent, float w)
    {
        // The child names are part of the contract with the code that fills a cloned row, so
        // renaming one here needs the same change there.
        var row = UiParts.Node(parent, "RankRowTemplate", 0, 0, w, 150);
        var face = row.AddComponent<Image>();
        face.Sprite = Theme.ListRow;
        face.Slice = new Vector4(Theme.RowSlice);
        face.RaycastTarget = false;
        UiParts.Picture(row, "Image", "images/img_rank_1", 24, 15, 120, 120);
        // The name gets what lies between the picture and the score: it starts at 170 and ends at
        // w - 330, where the score column begins.
        var nick = UiParts.Label(row, "NickName", "", Theme.BodySize, Theme.Text, 170, 0, w - 170 - 330, 150,
                                 TextAnchor.MiddleLeft, bold: true);
        nick.Wrap = false;
        nick.BestFit = true;
        UiParts.Label(row, "Score", "", Theme.HeadingSize, Theme.Primary, w - 330, 12, 300, 80, TextAnchor.MiddleRight,
                      bold: true);
        UiParts.Label(row, "Average", "", Theme.SmallSize - 4, Theme.TextMuted, w - 330, 88, 300, 44,
                      TextAnchor.MiddleRight);
        // The template itself stays hidden, so a clone has to be activated before it can be seen.
        row.SetActive(false);
        return row;
    }

    static void BuildContinueDialog(Node canvas, HomeDirector home)
    {
        // The back key and the corner button both call SetContinueDialog(false), which leaves the
        // choice open; the two lower buttons pass a decision to CompButton.
        var dialog = DialogFrame.Build(canvas, "continueDialog", "全問コンプ", 920, 760)
            .ClosesOnBack(() => home.SetContinueDialog(false));
        dialog.AddMessage("continueMessage", "前回の途中データがあります。\nつづきから遊びますか？");
        dialog.AddCancel("CompButton(2)", "はじめから", () => home.CompButton(2));
        dialog.AddOk("CompButton(1)", "つづきから", () => home.CompButton(1));
        // Sticks out 20 above and 10 to the right of the 920 wide panel, so it sits on the corner.
        GameButton.Icon(dialog.Panel, "SetContinueDialog(false)", Theme.ButtonClose, 920 - 100, -20, 110, 110,
                        () => home.SetContinueDialog(false));
    }

    /// <summary>
    /// Prepares a dialog without a button row, whose whole body is a scroll list. The rows are not
    /// made here: LevelListViewScript gets a container and a row template for that.
    /// </summary>
    static void BuildLevelDialog(Node canvas, HomeDirector home)
    {
        var dialog = DialogFrame.Build(canvas, "levelDialog", "クラスを選ぶ", 1000, 1560, buttons: false, centreY: 940)
            .ClosesOnBack(() => home.AiMatchButton(false));
        var scroll = UiParts.Scroll(dialog.Body, "levelScrollView", 0, 0, dialog.BodyWidth, dialog.BodyHeight,
                                    spacing: 16, padding: 8);
        var list = scroll.Node.AddComponent<LevelListViewScript>();
        list.container = scroll.Content;
        // Like the ranking template, it is kept outside the scroll content so that it does not
        // count as a list row.
        var template = UiParts.Node(scroll.Node, "ClassRowTemplate", 0, 0, 860, 160);
        var row = template.AddComponent<Image>();
        row.Sprite = LevelListViewScript.LockedSprite;
        row.PreserveAspect = true;
        // No handler is attached here; the template only supplies the Button, and what a click
        // does depends on the row made from it.
        template.AddComponent<Button>();
        // The name "OkImage" is how the mark can be found in a copied row. It starts hidden, so a
        // row shows as not passed until it is switched on.
        var ok = UiParts.Picture(template, "OkImage", Theme.PassedMark, 860 - 150, 10, 140, 140);
        ok.Node.SetActive(false);
        template.SetActive(false);
        list.template = template;
        // The list has its own inactive flag on top of the dialog's. Opening the dialog alone does
        // not show it; the scroll node must be activated too.
        scroll.Node.SetActive(false);
        GameButton.Icon(dialog.Panel, "AiMatchButton(false)", Theme.ButtonClose, 1000 - 100, -20, 110, 110,
                        () => home.AiMatchButton(false));
    }

    // ---- first run ----

    static void BuildFirstRun(Node canvas, HomeDirector home)
    {
        var init = DialogFrame.Build(canvas, "initDialog", "ようこそ！", 960, 1180);
        var logo = UiParts.Picture(init.Body, "logo", Theme.Logo, (init.BodyWidth - 600) / 2, 0, 600, 216);
        logo.Node.SetActive(true);
        var welcome = UiParts.Label(init.Body, "initMessage",
            "「キボラ！」へようこそ。\n遊ぶ前に、利用規約とプライバシーポリシーをお読みいただき、同意をお願いします。",
            Theme.BodySize - 4, Theme.Text, 0, 230, init.BodyWidth, 260);
        welcome.LineSpacing = 1.4f;
        // The body is filled from top to bottom: message 230 to 490, then the two buttons at 520
        // and 660, each 120 high.
        GameButton.Secondary(init.Body, "onRR(true)", "利用規約を読む", 0, 520, init.BodyWidth, 120, () => home.onRR(true));
        GameButton.Secondary(init.Body, "onPP(true)", "プライバシーポリシーを読む", 0, 660, init.BodyWidth, 120,
                             () => home.onPP(true));
        // Both answers go to the same method, with the bool carrying the decision.
        init.AddCancel("OnAgree(false)", "同意しない", () => home.OnAgree(false));
        init.AddOk("OnAgree(true)", "同意して始める", () => home.OnAgree(true));

        // The terms and the nickname must be answered: there the back key asks to quit, as on the home itself.
        LegalDialogs.Build(canvas, home.onRR, "onRR(false)", home.onPP, "onPP(false)");

        // The OK button and the back key both call closeDisagree, so this notice offers no way to
        // go on without consent.
        var disagree = DialogFrame.Build(canvas, "disagreeDialog", "ご確認ください", 900, 760).ClosesOnBack(home.closeDisagree);
        disagree.AddMessage("disagreeMessage",
            "利用規約とプライバシーポリシーに同意いただけない場合、このアプリはご利用いただけません。");
        disagree.AddOk("closeDisagree", "規約にもどる", home.closeDisagree, Theme.ButtonBlue);

        var nickname = DialogFrame.Build(canvas, "welcomeDialog", "ニックネームを決めよう", 960, 840, centreY: 820);
        UiParts.Label(nickname.Body, "welcomeMessage", "ランキングや対戦で表示される名前です。\nあとで設定から変えられます。",
                      Theme.SmallSize + 4, Theme.Text, 0, 0, nickname.BodyWidth, 150).LineSpacing = 1.4f;
        var field = NicknameField.Build(nickname.Body, "nickNameInput", 0, 190, nickname.BodyWidth, 150);
        // Submitting the field does the same as the OK button. The submitted text is ignored here,
        // so WelcomeOkButton has to get the name from elsewhere.
        field.Node.GetComponent<InputField>()!.Submitted += _ => home.WelcomeOkButton();
        // The limit and the fallback name are read from NicknameRules, so the hint follows when
        // those values change.
        UiParts.Label(nickname.Body, "nicknameRule", $"{NicknameRules.MaxLength}文字まで・空欄なら「{NicknameRules.Anonymous}」",
                      Theme.SmallSize - 2, Theme.TextMuted, 0, 360, nickname.BodyWidth, 60);
        nickname.AddOk("WelcomeOkButton", "はじめる", home.WelcomeOkButton);
    }

    // ---- over everything ----

    static void BuildStorageProblemDialog(Node canvas, HomeDirector home)
    {
        // The OK button and the back key share one handler. Being built almost last, this dialog
        // lies over the first-run dialogs; the quit dialog alone comes after it.
        var dialog = DialogFrame.Build(canvas, "storageProblemDialog", "記録を読み込めません", 920, 760)
            .ClosesOnBack(home.CloseStorageProblem);
        dialog.AddMessage("storageProblemMessage", HomeDirector.StorageProblemMessage, Theme.BodySize - 4);
        dialog.AddOk("CloseStorageProblem", "OK", home.CloseStorageProblem, Theme.ButtonBlue);
    }
}
