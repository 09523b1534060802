using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The battle screen on the 1080×1920 canvas: red's half below, blue's half above turned 180° for the player across
/// the table, the question indicators, cancel and record buttons between them; over them the select screen's header
/// with the favourite star, the select dialog and the tab bar.
/// </summary>
public sealed class BattleSceneLayout : ISceneLayout
{
    public string SceneName => BattleDirector.SceneName;

    /// <summary>Sound effects by index: correct, miss, tap and ready, count tick, buzzer, win or lose, draw.</summary>
    public static readonly string[] SoundNames =
    {
        "sounds/se_correct", "sounds/se_wrong", "sounds/se_judge", "sounds/se_count", "sounds/se_don",
        "sounds/se_win", "sounds/se_draw",
    };

    const float W = QuizLayout.Width;
    const float HalfHeight = 900;
    const float BandTop = HalfHeight;
    const float BandHeight = 1920 - 2 * HalfHeight;
    /// <summary>The stage and judge layers are the one-side pieces at this scale.</summary>
    const float StageScale = 0.75f;
    const float StageTop = 150;
    const float AnswersTop = 150;
    const float AnswerStep = 126;
    const float AnswerHeight = 114;
    const float SongCardTop = 664;

    public void Build(Scene scene)
    {
        var (canvas, director) = QuizLayout.Screen<BattleDirector>("BattleCanvas", BattleDirector.ObjectName, SoundNames,
                                                                  BattleControls.Interstitial);
        // The battle's picture is red above blue; here red sits at the bottom, so it is turned about its centre.
        var background = canvas.Find("background")!;
        background.GetComponent<Image>()!.Sprite = Theme.BackgroundBattle;
        background.Rect.Place(0, 0, W, 1920, Anchor.Center);
        background.Rect.EulerAngles = new Vector3(0, 0, 180);

        var red = UiParts.Node(canvas, "redHalf", 0, HalfHeight / 2 + BandHeight / 2, W, HalfHeight, Anchor.Center);
        var blue = UiParts.Node(canvas, "blueHalf", 0, -(HalfHeight / 2 + BandHeight / 2), W, HalfHeight, Anchor.Center);
        blue.Rect.EulerAngles = new Vector3(0, 0, 180);
        Half(red, BattleControls.Red, true, director, "左Shift", new[] { "Q", "W", "E", "R" }, Theme.RedTeam);
        Half(blue, BattleControls.Blue, false, director, "右Shift", new[] { "U", "I", "O", "P" }, Theme.BlueTeam);
        KeepUpsideDown(canvas, BattleControls.Blue.ReadyDon);

        BuildBand(canvas, director);

        var header = HeaderBar.Build(canvas, BattleControls.BackButton, director.BackButton, BattleControls.PlaylistTitle,
                                     GameData.playlistTitle ?? "", "ふたりで対戦");
        GameButton.Icon(header.Root, BattleControls.FavoButton, FavoriteToggle.OffSprite, W - 150, (Theme.HeaderHeight - 120) / 2, 120, 120,
                        director.SetFavorite);
        QuizLayout.SelectDialog(canvas, "ふたりで対戦", new SelectDialogHandlers(director.QuizButton, director.StartButton, director.OkButton)
        {
            Level = director.LevelButton,
            Sort = director.SortButton,
            QuestionCount = director.QNumButton,
        }, height: 1500);
        // Over the dialog's shade, so the tabs work while choosing.
        TabBar.Build(canvas, -1, director.movePage).Name = BattleControls.TabImage;
    }

    static void Half(Node half, SideControls names, bool isRed, BattleDirector director, string buzzKey, string[] answerKeys, Color team)
    {
        var quizBg = UiParts.Box(half, BattleControls.QuizBg(names), 0, 0, W, HalfHeight, new Color(team.R, team.G, team.B, 0.22f));
        quizBg.Node.SetActive(false);

        var info = QuizLayout.Balloon(half, names, 30, 10, 720, 130, "");
        info.OutlineColor = Theme.Outline;
        // Yellow (a chance, a score) must read on the white balloon too.
        info.OutlineWidth = 4;
        var timer = UiParts.Label(half, names.Timer, "0.00", 72, team, 760, 20, 290, 110, bold: true);
        timer.OutlineColor = Color.White;
        timer.OutlineWidth = 4;
        timer.BestFit = true;
        timer.Wrap = false;
        timer.Node.AddComponent<TimerScript>();

        var stage = QuizLayout.Stage(half, names, StageTop, () => director.CountUp(isRed), null, farSide: !isRed);
        Shrink(stage);
        // Each player's own buzzer colour.
        if (half.FindDeep(names.DonButton)?.GetComponent<Image>() is { } don) don.Sprite = isRed ? Theme.BuzzerRed : Theme.BuzzerBlue;
        var hint = UiParts.Label(half, BattleControls.KeyHint(names), $"ドン：{buzzKey}　こたえ：{string.Join(" ", answerKeys)}", Theme.SmallSize,
                                 Color.White, 40, 590, 1000, 60, bold: true);
        hint.OutlineColor = Theme.Outline;
        hint.OutlineWidth = 3;

        QuizLayout.Answers(half, names, AnswersTop, AnswerStep, num =>
        {
            if (isRed) director.RedJudgeAnswer(num);
            else director.BlueJudgeAnswer(num);
        }, answerKeys, AnswerHeight);
        QuizLayout.SongCard(half, names, SongCardTop, compact: true);
        // The answer count stays in sight over the empty song card rather than behind the answers.
        var count = half.FindDeep(names.CountImage)!;
        count.SetParent(half);
        count.Rect.Place(W / 2 - 105, SongCardTop + 5, 210, 210);
        var judgeLayer = QuizLayout.Judge(half, names, StageTop).Node.Parent!;
        Shrink(judgeLayer);

        var grade = UiParts.Picture(half, BattleControls.Judge2(names), "images/img_grade_0", 740, 300, 320, 320);
        var gradePop = grade.Node.AddComponent<PopTween>();
        gradePop.WatchSprite = grade;
        grade.Node.SetActive(false);

        var list = QuizLayout.RecordPanel<BattleListViewScript>(half, BattleControls.ScrollView(names), director.SetRecord,
                                                                names.Named("recordCloseButton")).Node;
        // The one-side panel, fitted into a half.
        list.Find("recordPanel")!.Rect.Place(40, 20, 1000, HalfHeight - 40);
        list.FindDeep("recordList")!.Rect.Place(40, 120, 920, HalfHeight - 190);
    }

    /// <summary>A one-side layer (1080 wide) shrunk about its top centre.</summary>
    static void Shrink(Node layer)
    {
        layer.Rect.Scale = new Vector2(StageScale, StageScale);
        layer.Rect.AnchoredPosition += new Vector2(W * (1 - StageScale) / 2, 0);
    }

    /// <summary>
    /// The far player's ready picture rests upside down on the screen by itself; inside the turned half it would be
    /// turned twice, so it sits on the canvas where the half put it.
    /// </summary>
    static void KeepUpsideDown(Node canvas, string name)
    {
        var ready = canvas.FindDeep(name)!;
        var centre = ready.Rect.WorldCenter;
        var size = ready.Rect.Size * StageScale;
        var layer = UiParts.Fill(canvas, name + "Layer");
        ready.SetParent(layer);
        ready.Rect.Place(centre.X - W / 2, centre.Y - 960, size.X, size.Y, Anchor.Center);
    }

    static void BuildBand(Node canvas, BattleDirector director)
    {
        var band = UiParts.Node(canvas, "middleBand", 0, BandTop, W, BandHeight);
        var face = band.AddComponent<Image>();
        face.Color = new Color(0, 0, 0, 0.35f);
        face.RaycastTarget = false;

        var rows = UiParts.Node(band, "indicators", 0, 10, W, 110);
        QuizLayout.ProgressRows(rows, 0, BattleControls.Nums5, BattleControls.Nums10, BattleControls.Nums5Prefix, BattleControls.Nums10Prefix);
        rows.Rect.Scale = new Vector2(0.62f, 0.9f);
        rows.Rect.AnchoredPosition += new Vector2(W * (1 - 0.62f) / 2, 0);

        var cancel = GameButton.Primary(band, BattleControls.CancelButton, "", 16, 14, 190, 92, director.CancelButton, Theme.ButtonGrey);
        // The label is its own node so the results can swap the button for the finish picture.
        if (cancel.Node.GetComponentInChildren<Text>() is { } label)
        {
            label.Value = "やめる";
            label.Node.Name = BattleControls.CancelLabel;
        }
        var on = GameButton.Primary(band, BattleControls.RecordOnButton, "きろく", W - 206, 14, 190, 92, () => director.SetRecord(true), Theme.ButtonBlue);
        on.Node.SetActive(false);
        var un = GameButton.Primary(band, BattleControls.RecordUnButton, "とじる", W - 206, 14, 190, 92, () => director.SetRecord(false), Theme.ButtonGreen);
        un.Node.SetActive(false);
    }
}
