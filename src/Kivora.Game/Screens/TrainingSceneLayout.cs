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

    const float StageTop = 700;
    const float AnswersTop = 740;
    const float AnswerStep = 170;
    const float SongCardTop = 1440;

    public void Build(Scene scene)
    {
        var (canvas, director) = QuizLayout.Screen<TrainingDirector>("TrainingCanvas", TrainingDirector.ObjectName, SoundNames,
                                                                    TrainingControls.Interstitial);

        var names = SideControls.Single;
        HeaderBar.Build(canvas, TrainingControls.BackButton, director.BackButton, TrainingControls.PlaylistTitle, GameData.playlistTitle ?? "", "トレーニング");
        BuildScoreCards(canvas, names);
        QuizLayout.ProgressRows(canvas, 360, TrainingControls.Nums5, TrainingControls.Nums10);
        // What the balloon says through the count-in, before the first question loads.
        QuizLayout.Balloon(canvas, names, 60, 490, 960, 200, "まもなくスタート！");
        QuizLayout.Stage(canvas, names, StageTop, director.countUp, director.PassButton);
        QuizLayout.Answers(canvas, names, AnswersTop, AnswerStep, director.judgeAnswer);
        QuizLayout.Judge(canvas, names, StageTop);
        QuizLayout.SongCard(canvas, names, SongCardTop);
        QuizLayout.ResultButtons(canvas, StageTop + 600, (TrainingControls.RetryButton, director.RetryButton),
                                 (TrainingControls.RecordButton, () => director.SetRecord(true)), (TrainingControls.SelectButton, director.SelectButton));
        QuizLayout.RecordPanel<Time30RecordScript>(canvas, TrainingControls.RecordScrollView, director.SetRecord, TrainingControls.RecordCloseButton);
        QuizLayout.SelectDialog(canvas, "トレーニング", new SelectDialogHandlers(director.QuizButton, director.StartButton, director.OkButton)
        {
            Level = director.LevelButton,
            Sort = director.SortButton,
            QuestionCount = director.QNumButton,
        });

        QuizLayout.Banner(canvas);
    }

    static void BuildScoreCards(Node canvas, SideControls names)
    {
        var points = QuizLayout.Card(canvas, "pointsCard", 40, 190, 490, 150).Node;
        UiParts.Label(points, "pointsCaption", "ポイント", Theme.SmallSize, Theme.TextMuted, 30, 12, 300, 40, TextAnchor.MiddleLeft, bold: true);
        var total = UiParts.Label(points, names.TotalScoreText, "0", 84, Color.Black, 20, 46, 230, 96, TextAnchor.MiddleRight, bold: true);
        var score = UiParts.Label(points, names.ScoreText, "点", 52, Color.Black, 262, 52, 220, 86, TextAnchor.MiddleLeft, bold: true);
        score.BestFit = true;
        score.Wrap = false;
        // The points line ("点 +9") and the total bump whenever they change.
        score.Node.AddComponent<PopTween>().WatchText = score;
        total.Node.AddComponent<PopTween>().WatchText = total;

        QuizLayout.TimerCard(canvas, names, 550, 190, TrainingControls.TimeUnit);
    }
}
