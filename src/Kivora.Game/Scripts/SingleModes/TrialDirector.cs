using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The class exam screen: one match against the computer opponent for <see cref="GameData.classCode"/> of the
/// current playlist, played by the shared round under <see cref="TrialRules"/> with the player's side and the
/// opponent as a driven side, both timed by the match clock. The handlers keep the names the layout binds.
/// </summary>
public class TrialDirector : Component, ITimeOutReceiver, IOpponentBuzzReceiver
{
    public const string SceneName = MatchTimerScript.TrialScene;
    public const string ObjectName = "TrialDirector";

    public const string CLASS_KEY_PREFIX = PlaylistRecords.CLASS_KEY_PREFIX;
    public const string TRIAL_KEY_PREFIX = PlaylistRecords.TRIAL_KEY_PREFIX;
    public const string AVERAGE_KEY_PREFIX = PlaylistRecords.AVERAGE_KEY_PREFIX;

    /// <summary>The exam keys: Space buzzes, 1 to 4 answer; there is no pass.</summary>
    public static readonly SideKeys Keys = SideKeys.Single with { Pass = null };

    public const string DonClip = "sounds/se_buzz";

    public TrialRules rules = new();
    public QuizRound round = null!;
    public SelectDialog dialog = null!;
    public AdUnitInterstitial? adUnitInterstitial;
    public MatchTimerScript timer = null!;
    public string key1 = "", key2 = "", key3 = "";
    RecordPanel recordPanel = null!;

    // The match under the names the steps use.
    public string[] classArray => rules.classArray;
    public QuizSetup run => round.run;
    public QuizStage stage => round.stage;
    public RoundSide me => round.sides[0];
    public RoundSide vs => round.sides[1];
    public TrialOpponent opponent => rules.opponent;
    public int myPart => rules.myPart;
    public int vsPart => rules.vsPart;
    public int myHitsNum => rules.myHitsNum;
    public int vsHitsNum => rules.vsHitsNum;
    public int myTotalHits => rules.myTotalHits;
    public int vsTotalHits => rules.vsTotalHits;
    public float myAverageTime => rules.myAverageTime;
    public int songCnt2 => round.songCnt2;
    public int choicesValue => run.choicesValue;
    public int correctNum => me.choices.CorrectButton;
    public bool[] correct => me.choices.correct;

    static Node? Find(string name) => Scenes.Find(name);

    protected override void Start()
    {
        timer = SideControls.Require<MatchTimerScript>(Find, MatchControls.TimerText);
        var sounds = QuizStage.SoundsOn(Node);
        var player = RoundSide.Bind(0, Find, SideControls.Single, sounds, sideClock: timer);
        // The opponent answers on the player's buttons unseen: its own choices share the draw and show nothing.
        var vsStage = new QuizStage { countImage = player.stage.countImage, sources = player.stage.sources };
        var opponentSide = new RoundSide(1, MatchControls.Opponent, vsStage, new AnswerChoices(player.choices.draw), new SongCard(), null,
                                         new PointsBoard()) { driven = true, clock = timer };
        rules.host = this;
        if (Resources.Exists(DonClip)) rules.don.Add(Resources.LoadAudio(DonClip));
        round = new QuizRound(this, rules, new[] { player, opponentSide });
        adUnitInterstitial = Find(MatchControls.Interstitial)?.GetComponent<AdUnitInterstitial>();
        if (long.TryParse(GameSettings.Current.TrialSeed, out long seed)) rules.seed = seed;

        // Opened straight (not from the home screen): the first-run playlist and its records.
        if (GameData.playlistId == 0)
        {
            PlaylistRecords.UseDefault();
            PlaylistRecords.LoadIntoGameData();
        }
        BindControls();

        SongCard.Set(Find(MatchControls.PlaylistTitle)?.GetComponent<Text>(), GameData.playlistTitle ?? "");
        SongCard.Set(Find(MatchControls.NickNameText)?.GetComponent<Text>(), GameData.nickName ?? "");
        if (rules.board.vsPlayerImage != null) rules.board.vsPlayerImage.Sprite = "images/img_class_" + GameData.classCode;

        key1 = PlaylistRecords.Key(CLASS_KEY_PREFIX);
        key2 = PlaylistRecords.Key(TRIAL_KEY_PREFIX);
        key3 = PlaylistRecords.Key(AVERAGE_KEY_PREFIX);
        Find(MatchControls.MyPlayer)?.GetComponent<PlayerEntered>()?.setRight();
        Find(MatchControls.VsPlayer)?.GetComponent<PlayerEntered>()?.setLeft();

        rules.ResetMatch();
        GameData.scoreSum = 0;
        GameData.setNumnums();
        GameData.setCorrectTime();
        GameData.setCorrectTime2();
        GameData.setSongs();
        GameData.vsTurn = false;
        GameData.isIntroQuiz = true;

        dialog = new SelectDialog(SideControls.Require(Find, MatchControls.SelectDialog), run);
        round.dialog = dialog;
        run.SetPlaylist();
        stage.Play(MatchSounds.SoundBuzzer);
        SetSelect();
        dialog.QuizButton(true);
        dialog.StartButton(0);
        dialog.Show();
    }

    void BindControls()
    {
        var r = rules;
        r.timer = timer;
        r.board = MatchBoard.Bind(Find, timer, me);
        r.nextClassButton = SideControls.Require(Find, MatchControls.NextClassButton);
        r.retryButton = SideControls.Require(Find, MatchControls.RetryButton);
        r.selectButton = SideControls.Require(Find, MatchControls.SelectButton);
        recordPanel = RecordPanel.Bind(Find, MatchControls.RecordScrollView, MatchControls.RecordButton, MatchControls.RecordCloseButton);
    }

    // ---- select dialog ----

    public void SetSelect() => dialog.SetSelect(GameData.selectNum);
    public void QuizButton(bool b) => dialog.QuizButton(b);
    public void StartButton(int num) => dialog.StartButton(num);
    public void OkButton() => round.Start();

    // ---- a question ----

    public void countUp() => round.Buzz(me, Input.EventTime);

    public void judgeAnswer(int num)
    {
        if (round.State != RoundState.Choosing || round.answering != me) return;
        rules.OnPlayerAnswer();
        round.Judge(me, num);
    }

    public void VsCountUp() => rules.VsCountUp();
    public void VsJudgeAnswer() => rules.VsJudgeAnswer();
    public void TimeOut() => rules.TimeOut();
    public void NextButton() => round.Next();
    public void ScoreButton() => round.End();

    protected override void Update()
    {
        RoundKeys.Poll(round, me, Keys);
        if (Input.GetKeyDown(Key.Escape)) BackButton();
    }

    // ---- results and leaving ----

    public void SetRecord(bool record) => recordPanel.SetRecord(record);

    public void NextClassButton()
    {
        GameData.classCode++;
        Scenes.Load(Scenes.ActiveSceneName);
    }

    public void RetryButton() => Scenes.Load(Scenes.ActiveSceneName);

    public void SelectButton()
    {
        // Until the find screen exists the launcher says 準備中 and the result stays on screen.
        if (!SceneLauncher.IsAvailable("FindScene"))
        {
            SceneLauncher.Load("FindScene");
            return;
        }
        round.Leave("FindScene", adUnitInterstitial);
    }

    public void BackButton() => round.Leave("HomeScene", adUnitInterstitial);

    public void RandomAd() => adUnitInterstitial?.RandomAd();

    protected override void OnDestroy()
    {
        // The holder outlives scenes; a screen that goes away must not leave its clip playing.
        if (round != null && round.clips.AudioObj != null) round.clips.SetStop();
        GameData.vsTurn = false;
    }
}
