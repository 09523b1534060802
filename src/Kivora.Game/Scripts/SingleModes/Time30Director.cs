using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The thirty-second screen: a time attack on the current playlist, played by the shared round under
/// <see cref="Time30Rules"/> with the budget clock <see cref="Timer30Script"/>. The run's seed comes from the server
/// when it answers, so the server can replay the run before it ranks it. The handlers keep the names the layout
/// binds and forward to the round.
/// </summary>
public class Time30Director : Component, ITimeOutReceiver
{
    public const string SceneName = "Time30Scene";
    public const string ObjectName = "Time30Director";
    public const string TIME30BEST_KEY_PREFIX = PlaylistRecords.TIME30BEST_KEY_PREFIX;
    public const string TIME30AVERAGE_KEY_PREFIX = PlaylistRecords.TIME30AVERAGE_KEY_PREFIX;
    /// <summary>How long OK waits for the server's run before the run is played locally.</summary>
    public const double RunWait = 3;

    public Time30Rules rules = new();
    public QuizRound round = null!;
    public SelectDialog dialog = null!;
    public AdUnitInterstitial? adUnitInterstitial;
    public Timer30Script timer30Script = null!;
    RecordPanel recordPanel = null!;
    Task<RunTicket?>? runRequest;
    RoutineHandle? waitRun;

    public QuizSetup run => round.run;
    public QuizStage stage => round.stage;
    public QuizClipPlayer clips => round.clips;
    public AnswerChoices choices => round.First.choices;
    public List<AudioSource> sources => stage.sources;
    public TimerScript? timerScript => stage.timerScript;
    public ScaleScript? scaleScript => stage.scaleScript;
    public bool isSetting => run.isSetting;
    public int songCnt2 => round.songCnt2;
    public int totalScore => rules.totalScore;
    public float average => rules.average;
    public string key1 => rules.key1;
    public string key2 => rules.key2;
    /// <summary>From the buzz, or the end of the budget, until the next question.</summary>
    public bool isTimer => round.State is RoundState.Choosing or RoundState.Judged || round.First.buzzed;
    public RoutineHandle? countThree => round.countThree;
    public RoutineHandle? setAnswer => round.setAnswer;
    public RoutineHandle? outCome => round.outCome;
    /// <summary>The run the server issued for this screen, once it has answered.</summary>
    public RunTicket? ticket => rules.ticket;
    /// <summary>The request for the server's run, made when the screen starts.</summary>
    public Task<RunTicket?>? RunRequest => runRequest;

    static Node? Find(string name) => Scenes.Find(name);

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

    public void SetSelect() => dialog.SetSelect(GameData.selectNum);
    public void QuizButton(bool b) => dialog.QuizButton(b);
    public void StartButton(int num) => dialog.StartButton(num);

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

    public void SetUp() => round.SetUp();
    public void countUp() => round.Buzz(round.First, Input.EventTime);
    public void SetAnswerButton()
    {
        stage.ShowChoosing();
        choices.SetAnswerButton(round.Answer);
    }
    public void judgeAnswer(int num) => round.Judge(round.First, num);
    public void PassButton() => round.Pass();
    public void TimeOut() => round.TimeOut();
    public void NextButton() => round.Next();
    public void ScoreButton() => round.End();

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

    protected override void Update()
    {
        RoundKeys.Poll(round, round.First, SideKeys.Single);
        if (Input.GetKeyDown(Key.Escape)) BackButton();
    }

    // ---- results and leaving ----

    public void RetryButton() => Scenes.Load(Scenes.ActiveSceneName);

    public void SetRecord(bool record) => recordPanel.SetRecord(record);

    /// <summary>Chooses another playlist on the find screen, as the exam's select button does.</summary>
    public void SelectButton() => round.SelectPlaylist();

    public void BackButton() => round.Leave("HomeScene", adUnitInterstitial);

    public void RandomAd() => adUnitInterstitial?.RandomAd();

    /// <summary>Minimised: the run is abandoned for home; nothing is stored or sent.</summary>
    protected override void OnApplicationPause(bool paused) => round.OnApplicationPause(paused);

    protected override void OnDestroy() => round?.ReleaseClip();
}
