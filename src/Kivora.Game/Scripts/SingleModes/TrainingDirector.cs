using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The training screen: a practice run of 5 or 10 questions on the current playlist, played by the shared round
/// under <see cref="TrainingRules"/>. The handlers keep the names the layout binds and forward to the round.
/// </summary>
public class TrainingDirector : QuizDirector
{
    public const string SceneName = "TrainingScene";
    public const string ObjectName = "TrainingDirector";

    public TrainingRules rules = new();
    Node? nums5BgImage, nums10BgImage;

    // The run's state under the names the steps use.
    public int totalScore => rules.totalScore;
    public int totalScore2 => round.First.board.totalScore2;
    public double score => round.First.board.score;
    /// <summary>The buzzer was hit in this question.</summary>
    public bool isTimer => round.State is RoundState.Choosing || round.First.buzzed;
    public float average => rules.average;

    protected override void Start()
    {
        var side = RoundSide.Bind(0, Find, SideControls.Single, QuizStage.SoundsOn(Node));
        round = new QuizRound(this, rules, new[] { side });
        adUnitInterstitial = Find(TrainingControls.Interstitial)?.GetComponent<AdUnitInterstitial>();
        BindControls();

        // Opened straight (not from the home screen): the home screen's first-run playlist.
        PlaylistRecords.UseDefaultWhenUnset();
        GameData.quizNum = QuizKind.Training;

        GameData.setNumnums();
        GameData.setCorrectTime();
        GameData.setCorrectTime2();
        SongCard.Set(Find(TrainingControls.PlaylistTitle)?.GetComponent<Text>(), GameData.playlistTitle ?? "");
        GameData.setSongs();

        GameData.isIntroQuiz = true;
        GameData.diffMax = 0;
        GameData.diffMin = 0;

        dialog = new SelectDialog(SideControls.Require(Find, TrainingControls.SelectDialog), run);
        dialog.QuestionCountChanged += ShowProgressRow;
        round.dialog = dialog;
        SetPlaylist();
        dialog.ShowStartingChoices(GameData.selectNum);
    }

    void BindControls()
    {
        rules.scoreText = SideControls.Require<Text>(Find, SideControls.Single.ScoreText);
        rules.timerText = round.stage.timerScript!.Node.GetComponent<Text>();
        rules.timeUnit = Find(TrainingControls.TimeUnit);
        rules.backButton = Find(TrainingControls.BackButton);
        rules.retryButton = SideControls.Require(Find, TrainingControls.RetryButton);
        rules.recordButton = SideControls.Require(Find, TrainingControls.RecordButton);
        rules.selectButton = SideControls.Require(Find, TrainingControls.SelectButton);
        rules.nums5BgImage = nums5BgImage = SideControls.Require(Find, TrainingControls.Nums5);
        rules.nums10BgImage = nums10BgImage = SideControls.Require(Find, TrainingControls.Nums10);
        recordPanel = RecordPanel.Bind(Find, TrainingControls.RecordScrollView, TrainingControls.RecordButton, TrainingControls.RecordCloseButton);
    }

    // ---- select dialog ----

    public void SetPlaylist()
    {
        run.SetPlaylist();
        dialog.HideByCount(run.songTotal);
        dialog.Show();
    }

    public void LevelButton(int index) => dialog.LevelButton(index);
    public void SortButton(int index2) => dialog.SortButton(index2);
    public void QNumButton(bool b) => dialog.QNumButton(b);
    public void OkButton() => round.Start();
    public void Setting() => run.Setting();

    void ShowProgressRow(bool ten)
    {
        nums5BgImage?.SetActive(!ten);
        nums10BgImage?.SetActive(ten);
    }

    // ---- a question ----

    /// <summary>Points for a buzz: 10 minus the whole seconds of the count, at least 1.</summary>
    public static int PointsFor(double seconds) => TrainingRules.PointsFor(seconds);

    public static (string picture, int sound) Grade(int correctAnswers, int points) => TrainingRules.Grade(correctAnswers, points);

    protected override void Update()
    {
        round.First.board.Tick();
        base.Update();
    }
}
