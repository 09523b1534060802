using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The quiz screens' shared pieces on the 1080×1920 canvas, named by a side's <see cref="SideControls"/> and wired to
/// the handlers given: the stage (buzzer, pass, ready picture, count image), the judge picture, the answers, the
/// song card, the progress dots, the record panel and the select dialog.
/// </summary>
public static class QuizLayout
{
    public const float Width = 1080;
    /// <summary>Where the key legend sits on screens with a banner: just above it.</summary>
    public const float BannerLegendTop = 1686;

    /// <summary>
    /// A quiz screen's canvas: the background, the director's node carrying the sound list (by index) and the
    /// director, the ads manager and the interstitial unit named <paramref name="interstitial"/>.
    /// </summary>
    public static (Node canvas, T director) Screen<T>(string canvasName, string directorName, IEnumerable<string> sounds,
                                                     string interstitial = "gObjAd") where T : Component, new()
    {
        var canvas = new Node(canvasName);
        canvas.Rect.Stretch();
        var background = UiParts.Picture(canvas, "background", Theme.BackgroundQuiz, 0, 0, Width, 1920);
        background.PreserveAspect = false;
        var directorNode = new Node(directorName, canvas);
        Sounds(directorNode, sounds, directorName);
        var director = directorNode.AddComponent<T>();
        new Node("AdManager", canvas).AddComponent<AdManager>();
        var ad = new Node(interstitial, canvas).AddComponent<AdUnitInterstitial>();
        ad.unitIDAndroid = GameSettings.Current.InterstitialAdUnitId;
        return (canvas, director);
    }

    /// <summary>The keys of a quiz screen, as a small legend: what each key does on this screen.</summary>
    public static readonly (string Key, string Action)[] LegendKeys =
    {
        ("Space", "早押し"), ("1〜4", "答える"), ("P", "パス"), ("Esc", "もどる"),
    };

    /// <summary>A small row of key chips; keyboard players see what Space, 1–4, P and Esc do here.</summary>
    public static Node KeyLegend(Node canvas, float y, (string Key, string Action)[]? keys = null)
    {
        keys ??= LegendKeys;
        const float h = 46, gap = 14;
        var holder = UiParts.Node(canvas, "keyLegendHolder", 0, y, Width, h);
        var row = UiParts.Node(holder, "keyLegend", 0, 0, Width, h);
        // Over the round's panels, but out of the way while a dialog or panel the back key closes is open.
        EmptyHint.Attach(holder, row, () => KeyboardFocus.TopDialog() == null);
        var group = row.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        float chipW = (Width - 80 - gap * (keys.Length - 1)) / keys.Length;
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, action) = keys[i];
            var chip = UiParts.Box(row, "keyLegend" + i, 40 + i * (chipW + gap), 0, chipW, h, new Color(0, 0, 0, 0.35f), h / 2);
            UiParts.Label(chip.Node, "Text", key + "：" + action, 26, Theme.TextOnDark, 0, 0, chipW, h, bold: true).BestFit = true;
        }
        return holder;
    }

    /// <summary>The banner at the foot of a screen, with the key legend just above it.</summary>
    public static void Banner(Node canvas)
    {
        KeyLegend(canvas, BannerLegendTop);
        var banner = new Node("bannerAd", canvas).AddComponent<AdUnitBanner>();
        banner.unitIDAndroid = GameSettings.Current.BannerAdUnitId;
    }

    public static Image Card(Node parent, string name, float x, float y, float w, float h, string sprite = Theme.CardPanel)
    {
        var card = UiParts.Picture(parent, name, sprite, x, y, w, h);
        card.PreserveAspect = false;
        card.Slice = new Vector4(Theme.CardSlice);
        return card;
    }

    /// <summary>The info balloon and its text.</summary>
    public static Text Balloon(Node parent, SideControls names, float x, float y, float w, float h, string first)
    {
        var balloon = UiParts.Picture(parent, names.Balloon, QuizStage.Balloon, x, y, w, h);
        balloon.PreserveAspect = false;
        var info = UiParts.Label(balloon.Node, names.InfoText, first, 54, Color.Black, 50, 20, w - 100, h - 60, bold: true);
        info.BestFit = true;
        info.Wrap = false;
        return info;
    }

    /// <summary>
    /// The buzzer (pressed on touch, breathing while open), the pass control when <paramref name="pass"/> is given,
    /// the ready picture with its turning script (the far player's turns upside down) and the count image.
    /// </summary>
    /// <param name="buzz">the buzzer's handler; null builds a stage without a buzzer</param>
    public static Node Stage(Node parent, SideControls names, float top, Action? buzz, Action? pass, bool farSide = false, float height = 720)
    {
        var stage = UiParts.Node(parent, names.Named("stage"), 0, top, Width, height);

        if (buzz != null)
        {
            var don = GameButton.Icon(stage, names.DonButton, Theme.Buzzer, 0, 10, 560, 560, buzz, Anchor.Top);
            don.FireOnPress = true;
            don.DisabledTint = Color.White;
            don.Interactable = false;
            var breath = don.Node.AddComponent<PulseTween>();
            breath.Amplitude = 0.035f;
            breath.SquashScale = 0.88f;
            don.Node.SetActive(false);
        }

        if (pass != null)
        {
            var passButton = GameButton.Secondary(stage, names.PassButton, "パス", 0, 600, 300, 110, pass, anchor: Anchor.Top);
            passButton.Interactable = false;
            passButton.Node.SetActive(false);
        }

        var ready = UiParts.Picture(stage, names.ReadyDon, "images/img_ready", 0, -40, 360, 360, Anchor.Center);
        if (farSide) ready.Node.AddComponent<Scale2Script>();
        else ready.Node.AddComponent<ScaleScript>();
        ready.Node.SetActive(false);

        var count = UiParts.Picture(stage, names.CountImage, "images/img_count_3", 0, -40, 300, 300, Anchor.Center);
        var countPop = count.Node.AddComponent<PopTween>();
        countPop.WatchSprite = count;
        countPop.Peak = 1.12f;
        countPop.Duration = 0.22f;
        count.Node.SetActive(false);
        return stage;
    }

    /// <summary>The judge and grade picture, drawn over the answers.</summary>
    public static Image Judge(Node parent, SideControls names, float top, float height = 720)
    {
        var layer = UiParts.Node(parent, names.Named("judgeLayer"), 0, top, Width, height);
        var judge = UiParts.Picture(layer, names.JudgeImage, "images/img_battle_right", 0, -40, 720, 560, Anchor.Center);
        var judgePop = judge.Node.AddComponent<PopTween>();
        judgePop.WatchSprite = judge;
        judgePop.From = 0.86f;
        judgePop.Peak = 1.1f;
        judgePop.Duration = 0.22f;
        judgePop.BigSpritePrefix = "images/img_grade_";
        judge.Node.SetActive(false);
        return judge;
    }

    /// <summary>The four answer buttons with their key hints; they pop in one after another.</summary>
    public static void Answers(Node parent, SideControls names, float top, float step, Action<int> judge, string[]? keyHints = null,
                               float height = 150)
    {
        for (int k = 0; k < AnswerChoices.ButtonCount; k++)
        {
            int num = k;
            var image = UiParts.Picture(parent, names.AnswerButton(k), Theme.ButtonAnswer, 90, top + k * step, 900, height);
            image.PreserveAspect = false;
            image.Slice = new Vector4(Theme.ButtonSlice);
            image.RaycastTarget = true;
            var button = image.Node.AddComponent<Button>();
            button.DisabledTint = Color.White;
            button.AddListener(() => judge(num));
            UiParts.Label(image.Node, names.Named("answerKey") + (k + 1), keyHints?[k] ?? (k + 1).ToString(), 34, Theme.TextMuted, 24, 0, 60, height, bold: true);
            var label = UiParts.Label(image.Node, names.AnswerText(k), "", 50, Theme.Text, 90, 10, 770, height - 20, bold: true);
            label.BestFit = true;
            label.MinFontSize = 26;
            var pop = image.Node.AddComponent<PopTween>();
            pop.Delay = k * 0.04f;
            pop.Peak = 1.04f;
            image.Node.SetActive(false);
        }
    }

    /// <summary>The song card of the reveal: title, artist and, unless <paramref name="compact"/>, writer, release and tie-up.</summary>
    public static Node SongCard(Node parent, SideControls names, float top, bool compact = false)
    {
        var card = Card(parent, names.Named("songCard"), 40, top, 1000, compact ? 220 : 300, Theme.DarkPanel).Node;
        var track = UiParts.Label(card, names.TrackNameText, "", 60, Color.White, 40, 18, 920, 84, bold: true);
        track.BestFit = true;
        track.Wrap = false;
        track.OutlineColor = Theme.Outline;
        track.OutlineWidth = 3;
        var artist = UiParts.Label(card, names.ArtistNameText, "", 44, Theme.Highlight, 40, 104, 920, 60, bold: true);
        artist.BestFit = true;
        artist.Wrap = false;
        if (compact)
        {
            Line(card, names.TieupNameText, 168);
            return card;
        }
        Line(card, names.SongWriterText, 168);
        Line(card, names.ReleaseDateText, 208);
        Line(card, names.TieupNameText, 248);
        return card;
    }

    static void Line(Node card, string name, float y)
    {
        var t = UiParts.Label(card, name, "", 30, Color.White, 40, y, 920, 40);
        t.BestFit = true;
        t.Wrap = false;
    }

    /// <summary>The question timer's card: "タイム", the reading (which carries the <see cref="TimerScript"/>) and "秒".</summary>
    public static void TimerCard(Node canvas, SideControls names, float x, float y, string unitName = "timeUnit")
    {
        var time = Card(canvas, names.Named("timeCard"), x, y, 490, 150).Node;
        UiParts.Label(time, names.Named("timeCaption"), "タイム", Theme.SmallSize, Theme.TextMuted, 30, 12, 300, 40, TextAnchor.MiddleLeft, bold: true);
        var timer = UiParts.Label(time, names.Timer, "0.00", 84, Theme.Text, 40, 46, 320, 96, TextAnchor.MiddleRight, bold: true);
        timer.Node.AddComponent<TimerScript>();
        UiParts.Label(time, unitName, "秒", 48, Theme.Text, 370, 56, 90, 80, TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>The results' retry, record and select buttons in one row, hidden until the results.</summary>
    public static void ResultButtons(Node canvas, float y, (string Name, Action OnClick) retry, (string Name, Action OnClick) record,
                                     (string Name, Action OnClick) select)
    {
        var r = GameButton.Primary(canvas, retry.Name, "もう一度", 40, y, 320, 120, retry.OnClick);
        var k = GameButton.Primary(canvas, record.Name, "きろく", 380, y, 320, 120, record.OnClick, Theme.ButtonBlue);
        var s = GameButton.Primary(canvas, select.Name, "曲をえらぶ", 720, y, 320, 120, select.OnClick, Theme.ButtonGreen);
        r.Node.SetActive(false);
        k.Node.SetActive(false);
        s.Node.SetActive(false);
    }

    /// <summary>The 5-dot and 10-dot progress rows ("nums5_0".., "nums10_0"..), the 5-dot row shown.</summary>
    public static void ProgressRows(Node parent, float top, string row5 = "nums5BgImage", string row10 = "nums10BgImage",
                                    string dot5 = "nums5_", string dot10 = "nums10_")
    {
        for (int row = 0; row < 2; row++)
        {
            int count = row == 0 ? 5 : 10;
            var board = UiParts.Picture(parent, row == 0 ? row5 : row10, Theme.DotsBoard, 90, top, 900, 110);
            board.PreserveAspect = false;
            board.Slice = new Vector4(55);
            float dot = row == 0 ? 80 : 70;
            float gap = row == 0 ? 70 : 14;
            float total = count * dot + (count - 1) * gap;
            for (int i = 0; i < count; i++)
                UiParts.Picture(board.Node, (row == 0 ? dot5 : dot10) + i, "images/img_num_w",
                                (900 - total) / 2 + i * (dot + gap), (110 - dot) / 2, dot, dot);
            board.Node.SetActive(row == 0);
        }
    }

    /// <summary>
    /// The record panel, hidden: a dimmed list of the run's questions (dot, title, artist, time) whose rows the
    /// caller's list script fills from <paramref name="content"/> and <paramref name="template"/>; its close button
    /// calls <paramref name="setRecord"/>(false).
    /// </summary>
    static Node RecordPanel(Node canvas, string name, Action<bool> setRecord, out Node content, out Node template,
                                   string closeName = "recordCloseButton")
    {
        var root = UiParts.Fill(canvas, name);
        var dim = root.AddComponent<Image>();
        dim.Color = Theme.Shade;
        dim.RaycastTarget = true;
        var panel = UiParts.Picture(root, "recordPanel", Theme.DialogPanel, 40, 300, 1000, 1300);
        panel.PreserveAspect = false;
        panel.Slice = new Vector4(Theme.DialogSlice);
        panel.RaycastTarget = true;
        UiParts.Label(panel.Node, "recordTitle", "きろく", Theme.HeadingSize, Theme.Text, 0, 30, 1000, 80, bold: true);
        var scroll = UiParts.Scroll(panel.Node, "recordList", 40, 130, 920, 1000, spacing: 12);
        content = scroll.Content;
        template = UiParts.Node(scroll.Content, "RowTemplate", 0, 0, 920, 130);
        var row = template.AddComponent<Image>();
        row.Sprite = Theme.ListRow;
        row.Slice = new Vector4(Theme.RowSlice);
        row.RaycastTarget = false;
        UiParts.Picture(template, "NumImage", "images/img_num_c", 24, 25, 80, 80);
        var track = UiParts.Label(template, "TrackName", "", 40, Theme.Text, 124, 12, 600, 60, TextAnchor.MiddleLeft, bold: true);
        track.BestFit = true;
        track.Wrap = false;
        var artist = UiParts.Label(template, "ArtistName", "", 30, Theme.TextMuted, 124, 70, 600, 46, TextAnchor.MiddleLeft);
        artist.BestFit = true;
        artist.Wrap = false;
        UiParts.Label(template, "TimeText", "", 44, Theme.Text, 730, 0, 170, 130, TextAnchor.MiddleRight, bold: true);
        template.SetActive(false);
        var close = GameButton.Primary(panel.Node, closeName, "とじる", 290, 1150, 420, 120, () => setRecord(false));
        close.Node.SetActive(false);
        BackKeyHandler.On(root, () => setRecord(false));
        root.SetActive(false);
        return root;
    }

    /// <summary>The record panel with its list script <typeparamref name="T"/> attached to it and wired to its rows.</summary>
    public static T RecordPanel<T>(Node canvas, string name, Action<bool> setRecord, string closeName = "recordCloseButton")
        where T : RowListScript, new()
    {
        var root = RecordPanel(canvas, name, setRecord, out var content, out var template, closeName);
        var list = root.AddComponent<T>();
        list.content_ = content;
        list.template = template;
        return list;
    }

    /// <summary>The select dialog with the groups whose handlers are given, its message line and OK.</summary>
    public static DialogFrame SelectDialog(Node canvas, string title, SelectDialogHandlers on, float height = 1560)
    {
        var frame = DialogFrame.Build(canvas, "selectDialog", title, 980, height, centreY: 1000 - Theme.HeaderHeight, active: true);
        // The header stays above the dialog's shade, so the back button works while choosing.
        frame.Root.Rect.Stretch(0, Theme.HeaderHeight, 0, 0);
        var body = frame.Body;
        float y = 0;
        Group(body, ref y, "クイズの種類", "quizButton", "quiztext", new[] { "イントロ", "サビ" }, i => on.Quiz(i == 0));
        Group(body, ref y, "こたえ", "startButton", "startext", new[] { "曲名", "アーティスト", "作品名" }, on.Start);
        if (on.Level != null) Group(body, ref y, "レベル", "levelButton", "leveltext", new[] { "かんたん", "ふつう", "むずかしい" }, on.Level);
        if (on.Sort != null) Group(body, ref y, "出題順", "sortButton", "sorttext", new[] { "ランダム", "新しい順", "古い順" }, on.Sort);
        if (on.QuestionCount is { } count) Group(body, ref y, "問題数", "QNumButton", "qnumtext", new[] { "5問", "10問" }, i => count(i == 1));
        var message = UiParts.Label(body, "selectMessage", "", 36, Theme.Correct, 0, y, frame.BodyWidth, frame.BodyHeight - y, bold: true);
        message.BestFit = true;
        frame.AddOk("okButton", "スタート", on.Ok);
        return frame;
    }

    static void Group(Node body, ref float y, string caption, string buttonPrefix, string labelPrefix, string[] labels, Action<int> onPick)
    {
        UiParts.Label(body, buttonPrefix + "Caption", caption, 40, Theme.Text, 0, y, 868, 56, TextAnchor.MiddleLeft, bold: true);
        y += 64;
        float bw = 272, gap = 26;
        for (int i = 0; i < labels.Length; i++)
        {
            int n = i;
            var image = UiParts.Picture(body, buttonPrefix + i, global::Kivora.Game.SelectDialog.UnselectedSprite, i * (bw + gap), y, bw, 120);
            image.PreserveAspect = false;
            image.Slice = new Vector4(50);
            image.RaycastTarget = true;
            var button = image.Node.AddComponent<Button>();
            button.DisabledTint = Color.White;
            button.AddListener(() => onPick(n));
            var label = UiParts.Label(image.Node, labelPrefix + i, labels[i], 44, global::Kivora.Game.SelectDialog.UnselectedLabel, 10, 0, bw - 20, 120, bold: true);
            label.BestFit = true;
            label.Wrap = false;
        }
        y += 150;
    }

    /// <summary>The sound list of a quiz screen on its director's node, by index.</summary>
    public static void Sounds(Node directorNode, IEnumerable<string> names, string screen)
    {
        foreach (var name in names)
        {
            var source = directorNode.AddComponent<AudioSource>();
            if (Resources.Exists(name)) source.Clip = Resources.LoadAudio(name);
            else Log.Error(screen + ": missing sound " + name);
        }
    }
}
