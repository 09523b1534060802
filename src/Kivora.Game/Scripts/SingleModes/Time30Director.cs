using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The thirty-second screen: a time attack on the current playlist, played by the shared round under
/// <see cref="Time30Rules"/> with the budget clock <see cref="Timer30Script"/>. The run's seed comes from the server
/// when it answers, so the server can replay the run before it ranks it. The handlers keep the names the layout
/// binds and forward to the round.
/// </summary>
public class Time30Director : QuizDirector
{
    public const string SceneName = "Time30Scene";
    public const string ObjectName = "Time30Director";
    public const string TIME30BEST_KEY_PREFIX = PlaylistRecords.TIME30BEST_KEY_PREFIX;
    public const string TIME30AVERAGE_KEY_PREFIX = PlaylistRecords.TIME30AVERAGE_KEY_PREFIX;
    /// <summary>How long OK waits for the server's run before the run is played locally.</summary>
    public const double RunWait = 3;

    public Time30Rules rules = new();
    public Timer30Script timer30Script = null!;
    Task<RunTicket?>? runRequest;
    RoutineHandle? waitRun;

    public int totalScore => rules.totalScore;
    public float average => rules.average;
    public string key1 => rules.key1;
    public string key2 => rules.key2;
    /// <summary>From the buzz, or the end of the budget, until the next question.</summary>
    public bool isTimer => round.State is RoundState.Choosing or RoundState.Judged || round.First.buzzed;
    /// <summary>The run the server issued for this screen, once it has answered.</summary>
    public RunTicket? ticket => rules.ticket;
    /// <summary>The request for the server's run, made when the screen starts.</summary>
    public Task<RunTicket?>? RunRequest => runRequest;

    protected override void Start()
    {
        var side = RoundSide.Bind(0, Find, SideControls.Single, QuizStage.SoundsOn(Node));
        round = new QuizRound(this, rules, new[] { side });
        adUnitInterstitial = Find(Time30Controls.Interstitial)?.GetComponent<AdUnitInterstitial>();
        BindControls();

        PlaylistRecords.UseDefaultWhenUnset();
        GameData.quizNum = QuizKind.Time30;
        GameData.classCode = Time30Rules.ClassCode;
        rules.key1 = PlaylistRecords.Key(TIME30BEST_KEY_PREFIX);
        rules.key2 = PlaylistRecords.Key(TIME30AVERAGE_KEY_PREFIX);
        // The store is the record; the home screen shows the same values.
        GameData.time30Best = PlaylistRecords.GetTime30BestForPlaylist();
        GameData.time30Average = PlaylistRecords.GetTime30AverageForPlaylist();

        GameData.scoreSum = 0;
        GameData.setNumnums();
        GameData.setCorrectTime();
        GameData.setCorrectTime2();
        GameData.setSongs();
        SongCard.Set(Find(Time30Controls.PlaylistTitle)?.GetComponent<Text>(), GameData.playlistTitle ?? "");
        GameData.isIntroQuiz = true;

        // Asked now, so the seed is usually there before OK.
        runRequest = BackendHandler.RequestRun(GameData.playlistId);

        dialog = new SelectDialog(SideControls.Require(Find, Time30Controls.SelectDialog), run);
        round.dialog = dialog;
        run.SetPlaylist();
        dialog.Show();
        dialog.SetSelect(GameData.selectNum);
        dialog.QuizButton(true);
        dialog.StartButton(0);
    }

    void BindControls()
    {
        rules.scoreText = SideControls.Require<Text>(Find, SideControls.Single.ScoreText);
        rules.timerText = stage.timerScript!.Node.GetComponent<Text>();
        rules.totalTime = SideControls.Require<Text>(Find, Time30Controls.TotalTime);
        rules.timer30Script = timer30Script = SideControls.Require<Timer30Script>(Find, Time30Controls.LimitTime);
        rules.backButton = Find(Time30Controls.BackButton);
        rules.retryButton = SideControls.Require(Find, Time30Controls.RetryButton);
        rules.recordButton = SideControls.Require(Find, Time30Controls.RecordButton);
        rules.selectButton = SideControls.Require(Find, Time30Controls.SelectButton);
        recordPanel = RecordPanel.Bind(Find, Time30Controls.RecordScrollView, Time30Controls.RecordButton, Time30Controls.RecordCloseButton);
    }

    // ---- select dialog ----


    /// <summary>OK: the run starts with the server's seed, waiting a moment for it when it has not arrived yet.</summary>
    public void OkButton()
    {
        if (waitRun != null || round.State != RoundState.NotStarted || !dialog.Node.ActiveSelf) return;
        if (runRequest is { IsCompleted: false })
        {
            waitRun = StartRoutine(WaitForRun());
            return;
        }
        StartRun();
    }

    IEnumerator WaitForRun()
    {
        double until = GameTime.Now + RunWait;
        while (runRequest is { IsCompleted: false } && GameTime.Now < until) yield return null;
        waitRun = null;
        StartRun();
    }

    void StartRun()
    {
        if (runRequest is { IsCompletedSuccessfully: true, Result: { } t } && t.PlaylistId == GameData.playlistId)
        {
            rules.ticket = t;
            rules.seed = t.Seed;
        }
        else Log.Info("thirty-second run without a server run: the score stays on this device");
        round.Start();
    }

    // ---- a question ----

    /// <summary>The budget is used up: the question ends with "タイムアップ！" whether the player was listening or choosing.</summary>
    public void TimeUp()
    {
        if (round.State is not (RoundState.Listening or RoundState.Choosing)) return;
        timer30Script.Pause();
        if (stage.readyDon != null)
        {
            stage.readyDon.Sprite = "images/img_timeup";
            stage.readyDon.Node.SetActive(true);
        }
        scaleScript?.setMove();
        stage.Play(QuizSounds.Judge);
        round.Interrupt(Verdict.TimeUp);
    }
}
