using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// What every one-side quiz screen's director has the same way: the run's state under the names its steps use, the
/// handlers its layout binds as one-line forwards to the round, the record panel, leaving, the keys and the
/// background rule. A screen's director adds its rules and what differs.
/// </summary>
public abstract class QuizDirector : Component, ITimeOutReceiver
{
    public QuizRound round = null!;
    public SelectDialog dialog = null!;
    public AdUnitInterstitial? adUnitInterstitial;
    protected RecordPanel recordPanel = null!;

    public QuizSetup run => round.run;
    public QuizStage stage => round.stage;
    public QuizClipPlayer clips => round.clips;
    public AnswerChoices choices => round.First.choices;
    public List<AudioSource> sources => stage.sources;
    public TimerScript? timerScript => stage.timerScript;
    public ScaleScript? scaleScript => stage.scaleScript;
    public bool isSetting => run.isSetting;
    public int songCnt2 => round.songCnt2;
    public RoutineHandle? countThree => round.countThree;
    public RoutineHandle? setAnswer => round.setAnswer;
    public RoutineHandle? outCome => round.outCome;

    protected static Node? Find(string name) => Scenes.Find(name);

    // ---- select dialog ----

    public void SetSelect() => dialog.SetSelect(GameData.selectNum);
    public void QuizButton(bool b) => dialog.QuizButton(b);
    public void StartButton(int num) => dialog.StartButton(num);

    // ---- a question ----

    public void SetUp() => round.SetUp();
    public void countUp() => round.Buzz(round.First, Input.EventTime);
    public void SetAnswerButton()
    {
        stage.ShowChoosing();
        choices.SetAnswerButton(round.Answer);
    }
    public void setCorrect(int i, bool b) => choices.setCorrect(i, b);
    public void judgeAnswer(int num) => round.Judge(round.First, num);
    public void PassButton() => round.Pass();
    public void TimeOut() => round.TimeOut();
    public void NextButton() => round.Next();
    public void ScoreButton() => round.End();

    protected override void Update()
    {
        RoundKeys.Poll(round, round.First, SideKeys.Single);
        if (Input.GetKeyDown(Key.Escape)) BackButton();
    }

    // ---- results and leaving ----

    public void RetryButton() => Scenes.Load(Scenes.ActiveSceneName);

    public void SetRecord(bool record) => recordPanel.SetRecord(record);

    /// <summary>Chooses another playlist on the find screen. Only leaving by the back button may show an ad.</summary>
    public void SelectButton() => round.SelectPlaylist();

    public void BackButton() => round.Leave("HomeScene", adUnitInterstitial);

    public void RandomAd() => adUnitInterstitial?.RandomAd();

    /// <summary>Minimised: the run is abandoned for home; nothing is stored or sent.</summary>
    protected override void OnApplicationPause(bool paused) => round.OnApplicationPause(paused);

    protected override void OnDestroy() => round?.ReleaseClip();
}
