/*
 * Wires a battle for two players on one screen and passes their input to a shared QuizRound, which
 * BattleRules steers. Start binds both halves, builds the round, prepares the run's values in
 * GameData and opens the select dialog; OkButton then starts the round. From there buzzer clicks
 * wait in a queue until Update or TimeOut adds the key presses and releases them to the round,
 * while picked answers go straight to its judge. Scores live on the sides' boards and are read
 * through the rules, so those properties work only once Start has built the round.
 */
using Kivora.Engine;
using Kivora.Rules;

namespace Kivora.Game;

/// <summary>
/// The local battle screen: red below and blue across the table, one clip, one shared round under
/// <see cref="BattleRules"/>. The handlers keep the names the layout binds and forward to the round.
/// </summary>
public class BattleDirector : Component, ITimeOutReceiver
{
    public const string SceneName = "BattleScene";
    public const string ObjectName = "BattleDirector";
    public const string WaitingText = "読み込み完了まで待機";
    public const string ArrivedText = "リクエスト成功";

    public BattleRules rules = new();
    public QuizRound round = null!;
    public SelectDialog dialog = null!;
    public AdUnitInterstitial? adUnitInterstitial;
    public readonly BuzzQueue buzzes = new();
    FavoriteToggle? favoriteToggle;
    Image? favoButton;
    /// <summary>
    /// Null until BindControls runs, which is why the handlers below reach these nodes through null
    /// checks.
    /// </summary>
    Node? nums5BgImage, numsBgImage, rScrollView, bScrollView, recordOnButton, recordUnButton, headerBar;
    (RoundSide side, SideKeys keys)[] players = Array.Empty<(RoundSide, SideKeys)>();

    // The run's state under the names the steps use.
    public QuizSetup run => round.run;
    public QuizClipPlayer clips => round.clips;
    public RoundSide red => round.sides[0];
    public RoundSide blue => round.sides[1];
    public List<AudioSource> sources => round.stage.sources;
    public int songCnt2 => round.songCnt2;
    public int isPlayer => rules.isPlayer;
    public bool isAnswer => rules.isAnswer;
    /// <summary>
    /// Read from the red side's board through the rules on each call, so there is no second copy to
    /// keep in step.
    /// </summary>
    public int redWin => rules.redWin;
    public int blueWin => rules.blueWin;
    public bool isFavorite => favoriteToggle?.isFavorite ?? false;

    static Node? Find(string name) => Scenes.Find(name);

    protected override void Start()
    {
        var sounds = QuizStage.SoundsOn(Node);
        // Both players answer the same question: one draw serves both halves.
        var draw = new ChoiceDraw();
        // The index must equal the side's place in the array given to the round: BattleRules finds
        // the opponent as sides[1 - Index], so red at 0 gets blue at 1.
        var r = RoundSide.Bind(0, Find, BattleControls.Red, sounds, draw);
        var b = RoundSide.Bind(1, Find, BattleControls.Blue, sounds, draw);
        round = new QuizRound(this, rules, new[] { r, b });
        players = new[] { (r, SideKeys.Red), (b, SideKeys.Blue) };
        adUnitInterstitial = Find(BattleControls.Interstitial)?.GetComponent<AdUnitInterstitial>();
        BindControls();
        // Only an intro's fetch is announced; a chorus leaves the text on both halves as it is.
        round.clips.RequestSent += intro => { if (intro) SayBoth(WaitingText); };
        round.clips.Arrived += intro => { if (intro) SayBoth(ArrivedText); };

        PlaylistRecords.UseDefaultWhenUnset();
        GameData.quizNum = QuizKind.Battle;
        GameData.scoreSum = 0;
        // BattleRules.Record appends to battleCorrectTime and the record lists take their row
        // count from it, so it is prepared before a question can be settled.
        GameData.setBattleCorrectTime();
        GameData.setNumnums();
        GameData.setCorrectTime();
        GameData.setCorrectTime2();
        GameData.setSongs();
        // BattleRules.OnRecorded branches on this flag: true drops the clip when the answer is
        // revealed, false rewinds it.
        GameData.isIntroQuiz = true;
        GameData.diffMax = 0;
        GameData.diffMin = 0;
        string title = GameData.playlistTitle ?? "";
        SongCard.Set(Find(BattleControls.PlaylistTitle)?.GetComponent<Text>(), title);
        SayBoth(title);

        dialog = new SelectDialog(SideControls.Require(Find, BattleControls.SelectDialog), run);
        // Subscribed before ShowStartingChoices, so a question count announced there already
        // switches the indicator row.
        dialog.QuestionCountChanged += ShowIndicatorRow;
        round.dialog = dialog;
        SetPlaylist();
        dialog.ShowStartingChoices(GameData.selectNum);

        favoriteToggle = FavoriteToggle.ForPlaylist(GameData.playlistId);
        if (favoButton != null) favoButton.Sprite = favoriteToggle.Sprite;
    }

    void BindControls()
    {
        headerBar = Find(BattleControls.HeaderBar);
        // When the layout has a header bar, the whole bar takes the back button's role, so
        // BattleRules.OnStart hides it in one step; the button itself is looked up only without a
        // bar.
        rules.backButton = headerBar ?? SideControls.Require(Find, BattleControls.BackButton);
        rules.tabImage = SideControls.Require(Find, BattleControls.TabImage);
        rules.cancelButton = SideControls.Require(Find, BattleControls.CancelButton);
        rules.cancelImage = rules.cancelButton.GetComponent<Image>();
        rules.cancelLabel = Find(BattleControls.CancelLabel)?.GetComponent<Text>();
        // The rules show this button once the results are up, and SetRecord swaps it afterwards,
        // so both hold the same node.
        rules.recordOnButton = recordOnButton = SideControls.Require(Find, BattleControls.RecordOnButton);
        recordUnButton = SideControls.Require(Find, BattleControls.RecordUnButton);
        rules.nums5BgImage = nums5BgImage = SideControls.Require(Find, BattleControls.Nums5);
        rules.numsBgImage = numsBgImage = SideControls.Require(Find, BattleControls.Nums10);
        rules.rQuizBgImage = SideControls.Require(Find, BattleControls.QuizBg(BattleControls.Red));
        rules.bQuizBgImage = SideControls.Require(Find, BattleControls.QuizBg(BattleControls.Blue));
        rules.rJudge2 = SideControls.Require<Image>(Find, BattleControls.Judge2(BattleControls.Red));
        rules.bJudge2 = SideControls.Require<Image>(Find, BattleControls.Judge2(BattleControls.Blue));
        rScrollView = SideControls.Require(Find, BattleControls.ScrollView(BattleControls.Red));
        bScrollView = SideControls.Require(Find, BattleControls.ScrollView(BattleControls.Blue));
        favoButton = SideControls.Require<Image>(Find, BattleControls.FavoButton);
    }

    void SayBoth(string text)
    {
        foreach (var s in round.sides) s.stage.SetInfo(text);
    }

    // ---- select dialog ----

    public void SetPlaylist()
    {
        // The playlist is set on the run first, because the dialog hides choices by the resulting
        // songTotal.
        run.SetPlaylist();
        dialog.HideByCount(run.songTotal);
        dialog.Show();
    }

    public void QuizButton(bool b) => dialog.QuizButton(b);
    public void StartButton(int num) => dialog.StartButton(num);
    public void LevelButton(int index) => dialog.LevelButton(index);
    public void SortButton(int index2) => dialog.SortButton(index2);
    public void QNumButton(bool b) => dialog.QNumButton(b);
    public void OkButton() => round.Start();

    void ShowIndicatorRow(bool ten)
    {
        // Exactly one row shows: true brings up the 10-question row and hides the 5-question one,
        // false the reverse.
        nums5BgImage?.SetActive(!ten);
        numsBgImage?.SetActive(ten);
    }

    public void SetFavorite()
    {
        // Covers a click that comes before Start has made the toggle.
        favoriteToggle ??= FavoriteToggle.ForPlaylist(GameData.playlistId);
        favoriteToggle.Toggle();
        if (favoButton != null) favoButton.Sprite = favoriteToggle.Sprite;
    }

    // ---- a question ----

    /// <summary>A buzzer click (true: red); decided with the frame's other presses by press time.</summary>
    public void CountUp(bool b) => buzzes.Press(b ? red : blue, Input.EventTime);

    public void RedJudgeAnswer(int num) => round.Judge(red, num);
    public void BlueJudgeAnswer(int num) => round.Judge(blue, num);

    public void TimeOut()
    {
        // A press that came before the time ran out in this frame still counts.
        ReleaseBuzzes();
        round.TimeOut();
    }

    public void NextButton() => round.Next();
    public void ScoreButton() => round.End();

    void ReleaseBuzzes()
    {
        // Key presses join the clicks CountUp has queued before anything is released, so the queue
        // can order both kinds together; an empty queue leaves the round untouched.
        buzzes.GatherKeys(players);
        if (buzzes.Count > 0) buzzes.Release(round.Buzz);
    }

    protected override void Update()
    {
        // Leaving wins over the rest of the frame: a buzz or answer key pressed together with
        // Escape is not handled here.
        if (Input.GetKeyDown(Key.Escape))
        {
            BackKey();
            return;
        }
        // Until the round starts the select dialog is in charge, so buzzer and answer keys do
        // nothing.
        if (round.State == RoundState.NotStarted) return;
        ReleaseBuzzes();
        // Answer keys after the buzzes, so a buzz and its answer in one frame both count.
        foreach (var (side, keys) in players)
            for (int k = 0; k < keys.Answers.Length; k++)
                if (Input.GetKeyDown(keys.Answers[k]) && side.choices.IsOpen(k)) round.Judge(side, k);
    }

    // ---- results and leaving ----

    public void SetRecord(bool b)
    {
        // Both halves open and close their lists together, and the two record buttons trade
        // places: with true the lists and recordUnButton show and recordOnButton hides.
        rScrollView?.SetActive(b);
        bScrollView?.SetActive(b);
        recordOnButton?.SetActive(!b);
        recordUnButton?.SetActive(b);
    }

    public void CancelButton() => round.Leave("HomeScene", adUnitInterstitial);

    /// <summary>
    /// Loads the home scene directly, without round.Leave and its interstitial, so stopping a
    /// remaining clip is left to OnDestroy.
    /// </summary>
    public void BackButton() => Scenes.Load("HomeScene");

    public void movePage(int num)
    {
        if (TabBar.PageScene(num) is not { } scene) return;
        // The clip is stopped only when the tab's scene is available; otherwise it goes on
        // playing, since the battle may stay on screen.
        if (SceneLauncher.IsAvailable(scene)) round.StopClip();
        SceneLauncher.Load(scene);
    }

    /// <summary>The back key: a new battle from the select dialog.</summary>
    void BackKey() => round.Leave(SceneName, adUnitInterstitial);

    public void RandomAd() => adUnitInterstitial?.RandomAd();

    protected override void OnApplicationPause(bool paused) => round.OnApplicationPause(paused);

    protected override void OnDestroy()
    {
        // The round is still null if Start failed before building it, and without an audio object
        // there is no clip to stop.
        if (round != null && round.clips.AudioObj != null) round.clips.SetStop();
    }
}
