/*
 * Builds the node tree of the thirty-second screen in one pass. Build first gets the canvas and
 * the director from QuizLayout.Screen, since the later calls parent their nodes to that canvas and
 * wire buttons to that director's methods. The shared QuizLayout builders and the two private card
 * methods then fill the canvas from top to bottom. Nothing is kept in fields: positions are
 * constants or literals, and control names come from SideControls.Single and Time30Controls.
 */
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The thirty-second screen on the 1080×1920 canvas: header, the correct-answer and question-timer cards, the
/// budget card (bar, seconds left, seconds used), the info balloon, the stage, the four answers, the song card, the
/// results buttons, the record panel, the select dialog and a banner.
/// </summary>
public sealed class Time30SceneLayout : ISceneLayout
{
    public string SceneName => Time30Director.SceneName;

    const float W = QuizLayout.Width;
    const float StageTop = 700;
    /// <summary>
    /// Passed with AnswerStep to QuizLayout.Answers; at a step of 170 the fourth answer starts at
    /// 740 + 3 × 170 = 1250, above the song card at 1440.
    /// </summary>
    const float AnswersTop = 740;
    const float AnswerStep = 170;
    const float SongCardTop = 1440;
    /// <summary>
    /// Inner width of the bar; the frame adds 8 to it, so both must change together.
    /// </summary>
    const float GaugeWidth = 592;

    public void Build(Scene scene)
    {
        // The sound list is shared with the training screen and is looked up by index, so
        // reordering it there changes the sounds here too.
        var (canvas, director) = QuizLayout.Screen<Time30Director>("Time30Canvas", Time30Director.ObjectName, TrainingSceneLayout.SoundNames,
                                                                  Time30Controls.Interstitial);

        var names = SideControls.Single;
        HeaderBar.Build(canvas, Time30Controls.BackButton, director.BackButton, Time30Controls.PlaylistTitle, GameData.playlistTitle ?? "", "30秒トライアル");
        BuildScoreCards(canvas, names);
        BuildBudgetCard(canvas);
        QuizLayout.Balloon(canvas, names, 60, 490, 960, 200, "まもなくスタート！");
        QuizLayout.Stage(canvas, names, StageTop, director.countUp, director.PassButton);
        QuizLayout.Answers(canvas, names, AnswersTop, AnswerStep, director.judgeAnswer);
        QuizLayout.Judge(canvas, names, StageTop);
        QuizLayout.SongCard(canvas, names, SongCardTop);
        // The row starts at 700 + 600 = 1300, 140 above the song card. SetRecord takes a bool, so
        // the record button wraps it in a lambda that passes true.
        QuizLayout.ResultButtons(canvas, StageTop + 600, (Time30Controls.RetryButton, director.RetryButton),
                                 (Time30Controls.RecordButton, () => director.SetRecord(true)), (Time30Controls.SelectButton, director.SelectButton));
        QuizLayout.RecordPanel<Time30RecordScript>(canvas, Time30Controls.RecordScrollView, director.SetRecord, Time30Controls.RecordCloseButton);
        QuizLayout.SelectDialog(canvas, "30秒トライアル", new SelectDialogHandlers(director.QuizButton, director.StartButton, director.OkButton), 900);

        QuizLayout.Banner(canvas);
    }

    static void BuildScoreCards(Node canvas, SideControls names)
    {
        // Labels are parented to the card, so their coordinates count from its corner at (40,
        // 190), not from the canvas.
        var points = QuizLayout.Card(canvas, "pointsCard", 40, 190, 490, 150).Node;
        UiParts.Label(points, "pointsCaption", "せいかい", Theme.SmallSize, Theme.TextMuted, 30, 12, 300, 40, TextAnchor.MiddleLeft, bold: true);
        var total = UiParts.Label(points, names.TotalScoreText, "0", 84, Color.Black, 20, 46, 230, 96, TextAnchor.MiddleRight, bold: true);
        var score = UiParts.Label(points, names.ScoreText, "問正解", 52, Color.Black, 262, 52, 220, 86, TextAnchor.MiddleLeft, bold: true);
        score.BestFit = true;
        score.Wrap = false;
        // Only the count is watched for changes; the training screen gives its second label a
        // tween as well.
        total.Node.AddComponent<PopTween>().WatchText = total;

        QuizLayout.TimerCard(canvas, names, 550, 190, "timeUnit");
    }

    /// <summary>The budget: its bar, the seconds left (which carry the clock) and the seconds used.</summary>
    static void BuildBudgetCard(Node canvas)
    {
        var card = QuizLayout.Card(canvas, "budgetCard", 40, 350, 1000, 130).Node;
        UiParts.Label(card, "budgetCaption", "のこり時間", Theme.SmallSize, Theme.TextMuted, 30, 8, 300, 40, TextAnchor.MiddleLeft, bold: true);
        UiParts.Label(card, Time30Controls.TotalTime, "0.00" + Time30Rules.Seconds, Theme.SmallSize, Theme.TextMuted, 280, 8, 360, 40,
                      TextAnchor.MiddleRight, bold: true);
        // The frame is 592 + 8 = 600 wide and ends at 630 in the card, 20 before the seconds label
        // at 650.
        var frame = UiParts.Picture(card, "gaugeFrame", Theme.GaugeFrame, 30, 58, GaugeWidth + 8, 48);
        frame.PreserveAspect = false;
        // Vector4(20) sets all four borders to 20, so the corners keep their shape while the
        // picture stretches.
        frame.Slice = new Vector4(20);
        // A child of the frame, inset by 4 on each side: 4 + 592 + 4 = 600 across and 4 + 40 + 4 =
        // 48 down.
        var bar = UiParts.Picture(frame.Node, Time30Controls.Gauge, Theme.GaugeBar, 4, 4, GaugeWidth, 40);
        bar.PreserveAspect = false;
        bar.Slice = new Vector4(16);
        var left = UiParts.Label(card, Time30Controls.LimitTime, "30.00", 72, Theme.Text, 650, 36, 280, 86, TextAnchor.MiddleRight, bold: true);
        left.Wrap = false;
        // The clock component sits on this label's own node, so removing or replacing the label
        // removes the clock with it.
        left.Node.AddComponent<Timer30Script>();
        UiParts.Label(card, "limitUnit", "秒", 44, Theme.Text, 932, 48, 60, 70, TextAnchor.MiddleLeft, bold: true);
    }
}
