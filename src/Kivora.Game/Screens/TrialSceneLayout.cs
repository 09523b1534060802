using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The exam screen on the 1080×1920 canvas: header, the point board of both sides (names, badges, five markers,
/// buzz times), the question number and match clock with its bar, the info balloon, the stage (ready picture,
/// count image, buzzer), the opponent's answer card, the four answers, the judge picture, the song card, the
/// versus cards that slide in, the results buttons, the record panel and the select dialog.
/// </summary>
public sealed class TrialSceneLayout : ISceneLayout
{
    public string SceneName => TrialDirector.SceneName;

    /// <summary>Sound effects by index of the director's <c>sources</c> (6 is not used by the exam).</summary>
    public static readonly string[] SoundNames =
    {
        "sounds/se_correct", "sounds/se_wrong", "sounds/se_judge", "sounds/se_count", "sounds/se_lose",
        "sounds/se_win", "sounds/se_tick", "sounds/se_don", "sounds/se_draw",
    };

    const float W = QuizLayout.Width;
    const float BoardTop = 190;
    const float ClockTop = 420;
    const float BalloonTop = 510;
    const float StageTop = 700;
    const float AnswersTop = 760;
    const float AnswerStep = 165;
    const float SongCardTop = 1440;

    public void Build(Scene scene)
    {
        var (canvas, director) = QuizLayout.Screen<TrialDirector>("TrialCanvas", TrialDirector.ObjectName, SoundNames, MatchControls.Interstitial);

        var names = SideControls.Single;
        var header = HeaderBar.Build(canvas, MatchControls.BackButton, director.BackButton, MatchControls.PlaylistTitle, GameData.playlistTitle ?? "",
                                     "AIと対戦");
        UiParts.Label(header.Root, MatchControls.NickNameText, GameData.nickName ?? "", Theme.SmallSize, Theme.TextOnDark, 640, 20, 400, 44,
                      TextAnchor.MiddleRight, bold: true);
        BuildBoard(canvas);
        BuildClock(canvas);
        QuizLayout.Balloon(canvas, names, 60, BalloonTop, 960, 180, "まもなくスタート！");
        var stage = QuizLayout.Stage(canvas, names, StageTop, director.countUp, null);
        UiParts.Label(stage, "donKeyHint", "Space", 30, Theme.TextMuted, 0, 590, 300, 44, anchor: Anchor.Top);
        BuildOpponentAnswer(canvas);
        QuizLayout.Answers(canvas, names, AnswersTop, AnswerStep, director.judgeAnswer);
        BuildCards(canvas);
        QuizLayout.Judge(canvas, names, StageTop);
        QuizLayout.SongCard(canvas, names, SongCardTop);
        BuildResultButtons(canvas, director);
        QuizLayout.RecordPanel<MatchRecordScript>(canvas, MatchControls.RecordScrollView, director.SetRecord, MatchControls.RecordCloseButton);
        QuizLayout.SelectDialog(canvas, "AIと対戦  " + TrialLadder.Name(GameData.classCode),
                                new SelectDialogHandlers(director.QuizButton, director.StartButton, director.OkButton), height: 1000);

        QuizLayout.Banner(canvas);
    }

    /// <summary>Both sides' names, badges, five point markers, buzz times and small judge pictures; shown after the versus card.</summary>
    static void BuildBoard(Node canvas)
    {
        var board = QuizLayout.Card(canvas, MatchControls.NumsBgImage, 40, BoardTop, 1000, 220).Node;
        Half(board, 0, MatchControls.MyNickName, MatchControls.MyClassImageBg, MatchControls.MyClassImage, MatchControls.MyNumPrefix,
             MatchControls.MyPushImage, MatchControls.MyTimeText, MatchControls.MyJudgeImage, Theme.RedTeam);
        Half(board, 500, MatchControls.VsNickName, MatchControls.VsClassImageBg, MatchControls.VsClassImage, MatchControls.VsNumPrefix,
             MatchControls.VsPushImage, MatchControls.VsTimeText, MatchControls.VsJudgeImage, Theme.BlueTeam);
        UiParts.Box(board, "boardDivider", 497, 20, 6, 180, Theme.PanelBorder);
        board.SetActive(false);
    }

    static void Half(Node board, float x, string nick, string badgeBg, string badge, string markerPrefix, string push, string time,
                     string judge, Color ink)
    {
        var bg = UiParts.Box(board, badgeBg, x + 20, 16, 84, 84, Theme.PanelSoft, 20);
        bg.Node.SetActive(false);
        var b = UiParts.Picture(board, badge, null, x + 22, 18, 80, 80);
        b.Node.SetActive(false);
        var name = UiParts.Label(board, nick, "", 40, ink, x + 112, 16, 370, 70, TextAnchor.MiddleLeft, bold: true);
        name.BestFit = true;
        name.Wrap = false;
        for (int k = 0; k < MatchControls.Markers; k++)
            UiParts.Picture(board, markerPrefix + k, "images/img_num_w", x + 24 + k * 70, 108, 60, 60);
        var p = UiParts.Picture(board, push, "images/img_push", x + 380, 100, 90, 76);
        p.Node.SetActive(false);
        UiParts.Label(board, time, "", 34, Theme.Text, x + 24, 172, 450, 44, TextAnchor.MiddleLeft, bold: true);
        var j = UiParts.Picture(board, judge, "images/img_battle_small_right", x + 380, 16, 100, 84);
        j.Node.SetActive(false);
    }

    /// <summary>The question number, the match clock and its bar.</summary>
    static void BuildClock(Node canvas)
    {
        UiParts.Label(canvas, MatchControls.QNumText, "", 44, Theme.TextOnDark, 60, ClockTop, 360, 70, TextAnchor.MiddleLeft, bold: true)
            .OutlineColor = Theme.Outline;
        var gauge = UiParts.Node(canvas, MatchControls.TimeGauge, 420, ClockTop, 620, 80);
        var frame = UiParts.Picture(gauge, MatchControls.TimeGaugeFrame, "images/gauge_frame", 0, 44, 620, 32);
        frame.PreserveAspect = false;
        var bar = UiParts.Picture(gauge, MatchControls.TimeGaugeBar, "images/gauge_bar", 0, 44, 0, 32);
        bar.PreserveAspect = false;
        bar.Node.SetActive(false);
        var text = UiParts.Label(gauge, MatchControls.TimerText, "", 44, Color.White, 300, -6, 320, 50, TextAnchor.MiddleRight, bold: true);
        text.OutlineColor = Theme.Outline;
        text.OutlineWidth = Theme.OutlineWidth;
        var timer = text.Node.AddComponent<MatchTimerScript>();
        timer.gauge = bar;
        timer.maxGauge = frame;
        gauge.SetActive(false);
    }

    /// <summary>The opponent's answer, over the stage while it answers.</summary>
    static void BuildOpponentAnswer(Node canvas)
    {
        var card = QuizLayout.Card(canvas, MatchControls.VsAnswerImage, 90, StageTop + 40, 900, 170, Theme.DarkPanel);
        UiParts.Picture(card.Node, "vsAnsweringMark", "images/img_answering", 20, 15, 140, 140);
        UiParts.Label(card.Node, "vsAnswerCaption", "あいての回答", 30, Theme.Highlight, 180, 12, 700, 44, TextAnchor.MiddleLeft, bold: true);
        var answer = UiParts.Label(card.Node, MatchControls.VsAnswerText, "", 50, Color.White, 180, 58, 700, 96, TextAnchor.MiddleLeft, bold: true);
        answer.BestFit = true;
        answer.Wrap = false;
        card.Node.SetActive(false);
    }

    /// <summary>The versus card: a backdrop, the two player cards that slide in, the VS mark and the winner's flower.</summary>
    static void BuildCards(Node canvas)
    {
        var backdrop = UiParts.Box(canvas, MatchControls.StartCard, 0, 600, W, 760, new Color(0, 0, 0, 0.9f));
        backdrop.RaycastTarget = false;
        Card(canvas, MatchControls.MyPlayer, -900, MatchControls.MyPlayerImage, "images/img_player", MatchControls.MyHanamaruImage,
             GameData.nickName ?? "");
        Card(canvas, MatchControls.VsPlayer, 900, MatchControls.VsPlayerImage, "images/img_class_0", MatchControls.VsHanamaruImage, "あいて");
        UiParts.Picture(canvas, MatchControls.VsImage, "images/img_vs", 0, 980 - 960, 240, 240, Anchor.Center);
    }

    static void Card(Node canvas, string name, float startX, string imageName, string sprite, string flower, string caption)
    {
        var card = UiParts.Node(canvas, name, startX, 980 - 960, 400, 480, Anchor.Center);
        card.AddComponent<PlayerEntered>();
        var image = UiParts.Picture(card, imageName, sprite, 0, 0, 400, 400);
        var label = UiParts.Label(image.Node, imageName + "Caption", caption, 44, Color.White, 0, 400, 400, 70, bold: true);
        label.OutlineColor = Theme.Outline;
        label.OutlineWidth = Theme.OutlineWidth;
        label.BestFit = true;
        var hanamaru = UiParts.Picture(card, flower, "images/img_hanamaru", 240, -40, 200, 200);
        hanamaru.Node.SetActive(false);
    }

    static void BuildResultButtons(Node canvas, TrialDirector director)
    {
        float y = SongCardTop - 150;
        var next = GameButton.Primary(canvas, MatchControls.NextClassButton, "次の階級へ", 40, y, 320, 120, director.NextClassButton);
        var retry = GameButton.Primary(canvas, MatchControls.RetryButton, "もう一度", 40, y, 320, 120, director.RetryButton);
        var record = GameButton.Primary(canvas, MatchControls.RecordButton, "きろく", 380, y, 320, 120, () => director.SetRecord(true), Theme.ButtonBlue);
        var select = GameButton.Primary(canvas, MatchControls.SelectButton, "曲をえらぶ", 720, y, 320, 120, director.SelectButton, Theme.ButtonGreen);
        foreach (var b in new[] { next, retry, record, select }) b.Node.SetActive(false);
    }
}
