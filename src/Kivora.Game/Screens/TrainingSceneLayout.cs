using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The training screen on the 1080×1920 canvas: header, points and timer cards, progress dots, the info balloon,
/// the stage (ready picture, count-in, buzzer, judge and grade), the four answers, the song card, the results
/// buttons, the record panel, the select dialog and a banner.
/// </summary>
public sealed class TrainingSceneLayout : ISceneLayout
{
    public string SceneName => TrainingDirector.SceneName;

    /// <summary>Sound effects by index of the director's <c>sources</c>.</summary>
    public static readonly string[] SoundNames =
    {
        "sounds/se_correct", "sounds/se_wrong", "sounds/se_judge", "sounds/se_count", "sounds/se_don",
        "sounds/se_tick", "sounds/se_fanfare_0", "sounds/se_fanfare_1", "sounds/se_fanfare_2", "sounds/se_fanfare_3",
    };

    const float W = 1080;
    const float StageTop = 700;
    const float AnswersTop = 740;
    const float AnswerStep = 170;
    const float SongCardTop = 1440;

    public void Build(Scene scene)
    {
        var canvas = new Node("TrainingCanvas");
        canvas.Rect.Stretch();
        var background = UiParts.Picture(canvas, "background", Theme.BackgroundQuiz, 0, 0, W, 1920);
        background.PreserveAspect = false;

        var directorNode = new Node(TrainingDirector.ObjectName, canvas);
        foreach (var name in SoundNames)
        {
            var source = directorNode.AddComponent<AudioSource>();
            if (Resources.Exists(name)) source.Clip = Resources.LoadAudio(name);
            else Log.Error("training: missing sound " + name);
        }
        var director = directorNode.AddComponent<TrainingDirector>();

        new Node("AdManager", canvas).AddComponent<AdManager>();
        var ad = new Node("gObjAd", canvas).AddComponent<AdUnitInterstitial>();
        ad.unitIDAndroid = GameSettings.Current.InterstitialAdUnitId;

        HeaderBar.Build(canvas, "backButton", director.BackButton, "playlistTitle", GameData.playlistTitle ?? "", "トレーニング");
        BuildScoreCards(canvas);
        BuildProgressRows(canvas);
        BuildBalloon(canvas);
        BuildStage(canvas, director);
        BuildAnswers(canvas, director);
        BuildJudge(canvas);
        BuildSongCard(canvas);
        BuildResultButtons(canvas, director);
        BuildRecordPanel(canvas, director);
        BuildSelectDialog(canvas, director);

        var banner = new Node("bannerAd", canvas).AddComponent<AdUnitBanner>();
        banner.unitIDAndroid = GameSettings.Current.BannerAdUnitId;
    }

    static Image Card(Node parent, string name, float x, float y, float w, float h, string sprite = Theme.CardPanel)
    {
        var card = UiParts.Picture(parent, name, sprite, x, y, w, h);
        card.PreserveAspect = false;
        card.Slice = new Vector4(Theme.CardSlice);
        return card;
    }

    static void BuildScoreCards(Node canvas)
    {
        var points = Card(canvas, "pointsCard", 40, 190, 490, 150).Node;
        UiParts.Label(points, "pointsCaption", "ポイント", Theme.SmallSize, Theme.TextMuted, 30, 12, 300, 40, TextAnchor.MiddleLeft, bold: true);
        UiParts.Label(points, "totalScoreText", "0", 84, Color.Black, 20, 46, 230, 96, TextAnchor.MiddleRight, bold: true);
        var score = UiParts.Label(points, "scoreText", "点", 52, Color.Black, 262, 52, 220, 86, TextAnchor.MiddleLeft, bold: true);
        score.BestFit = true;
        score.Wrap = false;
        // The points line ("点 +9") and the total bump whenever they change.
        score.Node.AddComponent<PopTween>().WatchText = score;
        var total = points.Find("totalScoreText")!.GetComponent<Text>()!;
        total.Node.AddComponent<PopTween>().WatchText = total;

        var time = Card(canvas, "timeCard", 550, 190, 490, 150).Node;
        UiParts.Label(time, "timeCaption", "タイム", Theme.SmallSize, Theme.TextMuted, 30, 12, 300, 40, TextAnchor.MiddleLeft, bold: true);
        var timer = UiParts.Label(time, "gObj", "0.00", 84, Theme.Text, 40, 46, 320, 96, TextAnchor.MiddleRight, bold: true);
        timer.Node.AddComponent<TimerScript>();
        UiParts.Label(time, "timeUnit", "秒", 48, Theme.Text, 370, 56, 90, 80, TextAnchor.MiddleLeft, bold: true);
    }

    static void BuildProgressRows(Node canvas)
    {
        for (int row = 0; row < 2; row++)
        {
            int count = row == 0 ? 5 : 10;
            string name = row == 0 ? "nums5BgImage" : "nums10BgImage";
            var board = UiParts.Picture(canvas, name, Theme.DotsBoard, 90, 360, 900, 110);
            board.PreserveAspect = false;
            board.Slice = new Vector4(55);
            float dot = row == 0 ? 80 : 70;
            float gap = row == 0 ? 70 : 14;
            float total = count * dot + (count - 1) * gap;
            for (int i = 0; i < count; i++)
                UiParts.Picture(board.Node, (row == 0 ? "nums5_" : "nums10_") + i, "images/img_num_w",
                                (900 - total) / 2 + i * (dot + gap), (110 - dot) / 2, dot, dot);
            board.Node.SetActive(row == 0);
        }
    }

    static void BuildBalloon(Node canvas)
    {
        var balloon = UiParts.Picture(canvas, "balloon", QuizStage.Balloon, 60, 490, 960, 200);
        balloon.PreserveAspect = false;
        // What the balloon says through the count-in, before the first question loads.
        var info = UiParts.Label(balloon.Node, "infoText", "まもなくスタート！", 54, Color.Black, 50, 20, 860, 140, bold: true);
        info.BestFit = true;
        info.Wrap = false;
    }

    static void BuildStage(Node canvas, TrainingDirector director)
    {
        var stage = UiParts.Node(canvas, "stage", 0, StageTop, W, 720);

        var don = GameButton.Icon(stage, "donButton", Theme.Buzzer, 0, 10, 560, 560, director.countUp, Anchor.Top);
        don.FireOnPress = true;
        don.DisabledTint = Color.White;
        don.Interactable = false;
        var breath = don.Node.AddComponent<PulseTween>();
        breath.Amplitude = 0.035f;
        breath.SquashScale = 0.88f;
        don.Node.SetActive(false);

        var pass = GameButton.Secondary(stage, "passButton", "パス", 0, 600, 300, 110, director.PassButton, anchor: Anchor.Top);
        pass.Interactable = false;
        pass.Node.SetActive(false);

        // The ready picture carries its own ScaleScript (the turning "gObj2" of the steps).
        var ready = UiParts.Picture(stage, "readyDon", "images/img_ready", 0, -40, 360, 360, Anchor.Center);
        ready.Node.AddComponent<ScaleScript>();
        ready.Node.SetActive(false);

        var count = UiParts.Picture(stage, "countImage", "images/img_count_3", 0, -40, 300, 300, Anchor.Center);
        var countPop = count.Node.AddComponent<PopTween>();
        countPop.WatchSprite = count;
        countPop.Peak = 1.12f;
        countPop.Duration = 0.22f;
        count.Node.SetActive(false);

    }

    /// <summary>The judge and grade pictures, drawn over the answer buttons.</summary>
    static void BuildJudge(Node canvas)
    {
        var layer = UiParts.Node(canvas, "judgeLayer", 0, StageTop, W, 720);
        var judge = UiParts.Picture(layer, "judgeImage", "images/img_battle_right", 0, -40, 720, 560, Anchor.Center);
        var judgePop = judge.Node.AddComponent<PopTween>();
        judgePop.WatchSprite = judge;
        judgePop.From = 0.86f;
        judgePop.Peak = 1.1f;
        judgePop.Duration = 0.22f;
        judgePop.BigSpritePrefix = "images/img_grade_";
        judge.Node.SetActive(false);
    }

    static void BuildAnswers(Node canvas, TrainingDirector director)
    {
        for (int k = 0; k < AnswerChoices.ButtonCount; k++)
        {
            int num = k;
            var image = UiParts.Picture(canvas, "answerButton" + (k + 1), Theme.ButtonAnswer, 90, AnswersTop + k * AnswerStep, 900, 150);
            image.PreserveAspect = false;
            image.Slice = new Vector4(Theme.ButtonSlice);
            image.RaycastTarget = true;
            var button = image.Node.AddComponent<Button>();
            button.DisabledTint = Color.White;
            button.AddListener(() => director.judgeAnswer(num));
            UiParts.Label(image.Node, "answerKey" + (k + 1), (k + 1).ToString(), 34, Theme.TextMuted, 24, 0, 60, 150, bold: true);
            var label = UiParts.Label(image.Node, "answerText" + (k + 1), "", 50, Theme.Text, 90, 10, 770, 130, bold: true);
            label.BestFit = true;
            label.MinFontSize = 26;
            // The four pop in one after another.
            var pop = image.Node.AddComponent<PopTween>();
            pop.Delay = k * 0.04f;
            pop.Peak = 1.04f;
            image.Node.SetActive(false);
        }
    }

    static void BuildSongCard(Node canvas)
    {
        var card = Card(canvas, "songCard", 40, SongCardTop, 1000, 300, Theme.DarkPanel).Node;
        var track = UiParts.Label(card, "trackNameText", "", 60, Color.White, 40, 18, 920, 84, bold: true);
        track.BestFit = true;
        track.Wrap = false;
        track.OutlineColor = Theme.Outline;
        track.OutlineWidth = 3;
        var artist = UiParts.Label(card, "artistNameText", "", 44, Theme.Highlight, 40, 104, 920, 60, bold: true);
        artist.BestFit = true;
        artist.Wrap = false;
        Line(card, "songWriterText", 168);
        Line(card, "releaseDateText", 208);
        Line(card, "tieupNameText", 248);
    }

    static void Line(Node card, string name, float y)
    {
        var t = UiParts.Label(card, name, "", 30, Color.White, 40, y, 920, 40);
        t.BestFit = true;
        t.Wrap = false;
    }

    static void BuildResultButtons(Node canvas, TrainingDirector director)
    {
        float y = StageTop + 600;
        var retry = GameButton.Primary(canvas, "retryButton", "もう一度", 40, y, 320, 120, director.RetryButton);
        var record = GameButton.Primary(canvas, "recordButton", "きろく", 380, y, 320, 120, () => director.SetRecord(true), Theme.ButtonBlue);
        var select = GameButton.Primary(canvas, "selectButton", "曲をえらぶ", 720, y, 320, 120, director.SelectButton, Theme.ButtonGreen);
        retry.Node.SetActive(false);
        record.Node.SetActive(false);
        select.Node.SetActive(false);
    }

    static void BuildRecordPanel(Node canvas, TrainingDirector director)
    {
        var root = UiParts.Fill(canvas, "recordScrollView");
        var dim = root.AddComponent<Image>();
        dim.Color = Theme.Shade;
        dim.RaycastTarget = true;
        var panel = UiParts.Picture(root, "recordPanel", Theme.DialogPanel, 40, 300, 1000, 1300);
        panel.PreserveAspect = false;
        panel.Slice = new Vector4(Theme.DialogSlice);
        panel.RaycastTarget = true;
        UiParts.Label(panel.Node, "recordTitle", "きろく", Theme.HeadingSize, Theme.Text, 0, 30, 1000, 80, bold: true);
        var scroll = UiParts.Scroll(panel.Node, "recordList", 40, 130, 920, 1000, spacing: 12);
        var template = UiParts.Node(scroll.Content, "RowTemplate", 0, 0, 920, 130);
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
        var list = root.AddComponent<Time30RecordScript>();
        list.content_ = scroll.Content;
        list.template = template;
        var close = GameButton.Primary(panel.Node, "recordCloseButton", "とじる", 290, 1150, 420, 120, () => director.SetRecord(false));
        close.Node.SetActive(false);
        root.SetActive(false);
    }

    static void BuildSelectDialog(Node canvas, TrainingDirector director)
    {
        var frame = DialogFrame.Build(canvas, "selectDialog", "トレーニング", 980, 1560, centreY: 1000 - Theme.HeaderHeight, active: true);
        // The header stays above the dialog's shade, so the back button works while choosing.
        frame.Root.Rect.Stretch(0, Theme.HeaderHeight, 0, 0);
        var body = frame.Body;
        float y = 0;
        Group(body, ref y, "クイズの種類", "quizButton", "quiztext", new[] { "イントロ", "サビ" },
              i => director.QuizButton(i == 0));
        Group(body, ref y, "こたえ", "startButton", "startext", new[] { "曲名", "アーティスト", "作品名" }, director.StartButton);
        Group(body, ref y, "レベル", "levelButton", "leveltext", new[] { "かんたん", "ふつう", "むずかしい" }, director.LevelButton);
        Group(body, ref y, "出題順", "sortButton", "sorttext", new[] { "ランダム", "新しい順", "古い順" }, director.SortButton);
        Group(body, ref y, "問題数", "QNumButton", "qnumtext", new[] { "5問", "10問" }, i => director.QNumButton(i == 1));
        var message = UiParts.Label(body, "selectMessage", "", 36, Theme.Correct, 0, y, frame.BodyWidth, frame.BodyHeight - y, bold: true);
        message.BestFit = true;
        frame.AddOk("okButton", "スタート", director.OkButton);
    }

    static void Group(Node body, ref float y, string caption, string buttonPrefix, string labelPrefix, string[] labels, Action<int> onPick)
    {
        UiParts.Label(body, buttonPrefix + "Caption", caption, 40, Theme.Text, 0, y, 868, 56, TextAnchor.MiddleLeft, bold: true);
        y += 64;
        float bw = 272, gap = 26;
        for (int i = 0; i < labels.Length; i++)
        {
            int n = i;
            var image = UiParts.Picture(body, buttonPrefix + i, SelectDialog.UnselectedSprite, i * (bw + gap), y, bw, 120);
            image.PreserveAspect = false;
            image.Slice = new Vector4(50);
            image.RaycastTarget = true;
            var button = image.Node.AddComponent<Button>();
            button.DisabledTint = Color.White;
            button.AddListener(() => onPick(n));
            var label = UiParts.Label(image.Node, labelPrefix + i, labels[i], 44, SelectDialog.UnselectedLabel, 10, 0, bw - 20, 120, bold: true);
            label.BestFit = true;
            label.Wrap = false;
        }
        y += 150;
    }
}
