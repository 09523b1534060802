/*
 * Lays out the fixed parts of a match screen as named nodes under the canvas, in four independent
 * builders. The builders return nothing, so the names from MatchControls are the handle to what
 * they made. Board, clock gauge and opponent's answer are built inactive and have to be switched
 * on during play, while the versus backdrop and player cards start active. Half and Card each
 * build one side, called twice with mirrored names and positions.
 */
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The head-to-head screens' shared furniture on the 1080×1920 canvas: the point board of both sides, the question
/// number and match clock with its bar, the opponent's answer card and the versus cards that slide in.
/// </summary>
public static class MatchLayout
{
    const float W = QuizLayout.Width;
    public const float BoardTop = 190;
    public const float ClockTop = 420;
    public const float BalloonTop = 510;
    public const float StageTop = 700;

    /// <summary>Both sides' names, badges, five point markers, buzz times and small judge pictures; shown after the versus card.</summary>
    public static void BuildBoard(Node canvas)
    {
        var board = QuizLayout.Card(canvas, MatchControls.NumsBgImage, 40, BoardTop, 1000, 220).Node;
        // The board is 1000 wide, so the halves start at 0 and 500 and differ only in names,
        // offset and ink.
        Half(board, 0, MatchControls.MyNickName, MatchControls.MyClassImageBg, MatchControls.MyClassImage, MatchControls.MyNumPrefix,
             MatchControls.MyPushImage, MatchControls.MyTimeText, MatchControls.MyJudgeImage, Theme.RedTeam);
        Half(board, 500, MatchControls.VsNickName, MatchControls.VsClassImageBg, MatchControls.VsClassImage, MatchControls.VsNumPrefix,
             MatchControls.VsPushImage, MatchControls.VsTimeText, MatchControls.VsJudgeImage, Theme.BlueTeam);
        UiParts.Box(board, "boardDivider", 497, 20, 6, 180, Theme.PanelBorder);
        board.SetActive(false);
    }

    /// <summary>
    /// Positions are relative to x, the half's left edge inside the board. Content must end before
    /// x + 497, where the divider stands for the left half; the name box reaches furthest, to x +
    /// 482.
    /// </summary>
    static void Half(Node board, float x, string nick, string badgeBg, string badge, string markerPrefix, string push, string time,
                     string judge, Color ink)
    {
        var bg = UiParts.Box(board, badgeBg, x + 20, 16, 84, 84, Theme.PanelSoft, 20);
        // Badge, push and judge pictures are switched off one by one, so showing the board does
        // not reveal them.
        bg.Node.SetActive(false);
        var b = UiParts.Picture(board, badge, null, x + 22, 18, 80, 80);
        b.Node.SetActive(false);
        var name = UiParts.Label(board, nick, "", 40, ink, x + 112, 16, 370, 70, TextAnchor.MiddleLeft, bold: true);
        name.BestFit = true;
        name.Wrap = false;
        // Each marker's name is the prefix plus its index from 0. They are 60 wide at a pitch of
        // 70, so the fifth ends at x + 364, just short of the push picture at x + 380.
        for (int k = 0; k < MatchControls.Markers; k++)
            UiParts.Picture(board, markerPrefix + k, "images/img_num_w", x + 24 + k * 70, 108, 60, 60);
        var p = UiParts.Picture(board, push, "images/img_push", x + 380, 100, 90, 76);
        p.Node.SetActive(false);
        UiParts.Label(board, time, "", 34, Theme.Text, x + 24, 172, 450, 44, TextAnchor.MiddleLeft, bold: true);
        var j = UiParts.Picture(board, judge, "images/img_battle_small_right", x + 380, 16, 100, 84);
        j.Node.SetActive(false);
    }

    /// <summary>The question number, the match clock and its bar.</summary>
    public static void BuildClock(Node canvas)
    {
        // A child of the canvas and not of the gauge, so hiding the gauge leaves the question
        // number alone.
        UiParts.Label(canvas, MatchControls.QNumText, "", 44, Theme.TextOnDark, 60, ClockTop, 360, 70, TextAnchor.MiddleLeft, bold: true)
            .OutlineColor = Theme.Outline;
        var gauge = UiParts.Node(canvas, MatchControls.TimeGauge, 420, ClockTop, 620, 80);
        var frame = UiParts.Picture(gauge, MatchControls.TimeGaugeFrame, "images/gauge_frame", 0, 44, 620, 32);
        frame.PreserveAspect = false;
        // Starts with no width at the frame's left edge. Aspect is not preserved, so the picture
        // can be stretched to any length along the frame.
        var bar = UiParts.Picture(gauge, MatchControls.TimeGaugeBar, "images/gauge_bar", 0, 44, 0, 32);
        bar.PreserveAspect = false;
        bar.Node.SetActive(false);
        var text = UiParts.Label(gauge, MatchControls.TimerText, "", 44, Color.White, 300, -6, 320, 50, TextAnchor.MiddleRight, bold: true);
        text.OutlineColor = Theme.Outline;
        text.OutlineWidth = Theme.OutlineWidth;
        // The script sits on the clock text inside the gauge, so it is inactive whenever the gauge
        // is. It gets the bar to work on and the frame as its full-size counterpart.
        var timer = text.Node.AddComponent<MatchTimerScript>();
        timer.gauge = bar;
        timer.maxGauge = frame;
        gauge.SetActive(false);
    }

    /// <summary>The opponent's answer, over the stage while it answers.</summary>
    public static void BuildOpponentAnswer(Node canvas)
    {
        // Covers 740 to 910 on the canvas, inside the stage area that starts at 700.
        var card = QuizLayout.Card(canvas, MatchControls.VsAnswerImage, 90, StageTop + 40, 900, 170, Theme.DarkPanel);
        UiParts.Picture(card.Node, "vsAnsweringMark", "images/img_answering", 20, 15, 140, 140);
        UiParts.Label(card.Node, "vsAnswerCaption", "あいての回答", 30, Theme.Highlight, 180, 12, 700, 44, TextAnchor.MiddleLeft, bold: true);
        var answer = UiParts.Label(card.Node, MatchControls.VsAnswerText, "", 50, Color.White, 180, 58, 700, 96, TextAnchor.MiddleLeft, bold: true);
        answer.BestFit = true;
        answer.Wrap = false;
        card.Node.SetActive(false);
    }

    /// <summary>The versus card: a backdrop, the two player cards that slide in, the VS mark and the winner's flower.</summary>
    public static void BuildCards(Node canvas, string vsSprite = "images/img_class_0", string vsCaption = "あいて")
    {
        // Spans 600 to 1360, so its middle is at 980, the height on which the cards and the VS
        // mark are centred. It takes no raycasts, so it does not block clicks on what lies
        // beneath.
        var backdrop = UiParts.Box(canvas, MatchControls.StartCard, 0, 600, W, 760, new Color(0, 0, 0, 0.9f));
        backdrop.RaycastTarget = false;
        // Offsets count from the canvas centre. At -900 a card 400 wide ends at -700, beyond the
        // screen edge at -540, so it starts out of sight; the opponent's card mirrors this at 900.
        Card(canvas, MatchControls.MyPlayer, -900, MatchControls.MyPlayerImage, "images/img_player", MatchControls.MyHanamaruImage,
             GameData.nickName ?? "");
        Card(canvas, MatchControls.VsPlayer, 900, MatchControls.VsPlayerImage, vsSprite, MatchControls.VsHanamaruImage, vsCaption);
        UiParts.Picture(canvas, MatchControls.VsImage, "images/img_vs", 0, 980 - 960, 240, 240, Anchor.Center);
    }

    /// <summary>The caption under a versus card's picture.</summary>
    public static string CaptionOf(string imageName) => imageName + "Caption";

    static void Card(Node canvas, string name, float startX, string imageName, string sprite, string flower, string caption)
    {
        // 980 is the wanted centre on the canvas and 960 is half its height of 1920, which leaves
        // an offset of 20 from the centre anchor.
        var card = UiParts.Node(canvas, name, startX, 980 - 960, 400, 480, Anchor.Center);
        card.AddComponent<PlayerEntered>();
        var image = UiParts.Picture(card, imageName, sprite, 0, 0, 400, 400);
        // A child of the picture, so it moves and hides with it. Its top is at 400, right below
        // the picture, and it ends at 470 within the card's 480.
        var label = UiParts.Label(image.Node, CaptionOf(imageName), caption, 44, Color.White, 0, 400, 400, 70, bold: true);
        label.OutlineColor = Theme.Outline;
        label.OutlineWidth = Theme.OutlineWidth;
        label.BestFit = true;
        // Overhangs the card's top right corner by 40 each way and stays hidden until a winner is
        // marked.
        var hanamaru = UiParts.Picture(card, flower, "images/img_hanamaru", 240, -40, 200, 200);
        hanamaru.Node.SetActive(false);
    }
}
