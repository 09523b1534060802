/*
 * Runs the complete screen by joining the shared QuizRound, the CompRules it plays under and the
 * screen's own buttons and dialogs. Start binds the nodes, resets the run's values in GameData and
 * shows the select dialog; OkButton then starts a new run or restores a save. During play the
 * round calls CompRules, which calls back here to cover answers, show progress and offer the save
 * or the continue. GameData.saveNum steers these offers: 1 lets the continue dialog offer a
 * reload, and 2 marks a run that was reloaded. GameData is static, so saveNum and isLoad carry
 * over when LoadButton loads the scene again.
 */
using System.Collections;
using System.Globalization;
using Kivora.Engine;
using Kivora.Rules;

namespace Kivora.Game;

/// <summary>
/// The complete screen: every song of the playlist once until the first miss, played by the shared round under
/// <see cref="CompRules"/>, with the save and the continue that a watched rewarded ad grants and the one reload
/// of a save. The handlers keep the names the layout binds.
/// </summary>
public class CompDirector : Component, ITimeOutReceiver
{
    public const string SceneName = "CompScene";
    public const string ObjectName = "CompDirector";
    public const string DamagedSuffix = "_damaged";
    public const string DamagedNotice = "セーブデータを読み込めませんでした\nはじめから始めます";

    /// <summary>
    /// Created with the component, but its director is set only in Start, before the round that
    /// calls the rules exists.
    /// </summary>
    public CompRules rules = new();
    public QuizRound round = null!;
    public SelectDialog dialog = null!;
    public AdUnitInterstitial? adUnitInterstitial;
    public AdUnitReward? adUnitReward;
    public TimerCompScript? gaugeScript;
    public string key = "";
    public SaveData? sd;

    public Node? backButton, nextButton, scoreButton, saveButton, saveCancelButton, retryButton, recordButton, selectButton;
    public Node? timerObject, saveDialog, continueDialog, loadButton, plainText;
    public Text? totalScoreText, currentQText, showAdButtonText, showAdButtonText2, showAdButtonText3;
    RecordPanel recordPanel = null!;
    /// <summary>
    /// Slot k holds the cover of answer button k; a slot is null when the scene has no such node,
    /// so uses are null-checked.
    /// </summary>
    readonly Node?[] covers = new Node?[AnswerChoices.ButtonCount];

    public QuizSetup run => round.run;
    public QuizStage stage => round.stage;
    public QuizClipPlayer clips => round.clips;
    public AnswerChoices choices => round.First.choices;
    public List<AudioSource> sources => stage.sources;
    public int songCnt => run.songCnt;
    public int songTotal => run.songTotal;
    /// <summary>The current question is settled; the answer timer stays stopped.</summary>
    public bool isTimer => round.State != RoundState.Choosing;

    static Node? Find(string name) => Scenes.Find(name);

    protected override void Start()
    {
        // Play is bound to one side without a buzzer, matching HasBuzzer in CompRules.
        var side = RoundSide.Bind(0, Find, SideControls.Single, QuizStage.SoundsOn(Node), buzzer: false);
        rules.director = this;
        round = new QuizRound(this, rules, new[] { side });
        // Fills the node fields, so it must come before the lines below that write to
        // currentQText, totalScoreText and the gauge.
        BindControls();

        PlaylistRecords.UseDefaultWhenUnset();
        GameData.quizNum = QuizKind.Comp;
        // Taken after UseDefaultWhenUnset, so that the key belongs to the playlist in use.
        key = PlaylistRecords.SaveKey;
        GameData.isIntroQuiz = true;
        // A scene load leaves static values standing, so score, percentage and records are set
        // back here before a new run or a restore.
        GameData.scoreSum = 0;
        GameData.scorePct = "0.00";
        GameData.setNumnums();
        GameData.setCorrectTime();
        GameData.setCorrectTime2();
        SongCard.Set(Find(CompControls.PlaylistTitle)?.GetComponent<Text>(), GameData.playlistTitle ?? "");

        dialog = new SelectDialog(SideControls.Require(Find, CompControls.SelectDialog), run)
        {
            ChosenLabel = QuizStage.Highlight,
            UnchosenLabel = Color.Black,
        };
        round.dialog = dialog;
        // SetPlaylist comes before the filter, which reads run.songList. The filtered pool also
        // goes to GameData.songs, because the answer list looks songs up there by the indexes in
        // GameData.songNums.
        run.SetPlaylist();
        var pool = rules.Band().Filter(run.songList);
        GameData.songs = pool;
        GameData.maxQ = pool.Count;
        SongCard.Set(currentQText, "0");
        gaugeScript?.setMax(pool.Count);
        SongCard.Set(totalScoreText, GameData.scorePct);
        dialog.SetSelect(GameData.selectNum);
        dialog.QuizButton(true);
        dialog.StartButton(0);
        dialog.Show();
    }

    void BindControls()
    {
        // Nodes the screen cannot do without go through Require; those looked up with plain Find
        // may be null, and their users check for that.
        Node Need(string name) => SideControls.Require(Find, name);
        backButton = Find(CompControls.BackButton);
        nextButton = Need(CompControls.NextButton);
        scoreButton = Need(CompControls.ScoreButton);
        saveButton = Need(CompControls.SaveButton);
        saveCancelButton = Need(CompControls.SaveCancelButton);
        retryButton = Need(CompControls.RetryButton);
        recordButton = Need(CompControls.RecordButton);
        selectButton = Need(CompControls.SelectButton);
        timerObject = Need(CompControls.TimerObject);
        saveDialog = Need(CompControls.SaveDialog);
        continueDialog = Need(CompControls.ContinueDialog);
        loadButton = Need(CompControls.LoadButton);
        plainText = Find(CompControls.PlainText);
        totalScoreText = SideControls.Require<Text>(Find, SideControls.Single.TotalScoreText);
        currentQText = SideControls.Require<Text>(Find, CompControls.CurrentQText);
        showAdButtonText = SideControls.Require<Text>(Find, CompControls.ShowAdButtonText);
        showAdButtonText2 = SideControls.Require<Text>(Find, CompControls.ShowAdButtonText2);
        showAdButtonText3 = SideControls.Require<Text>(Find, CompControls.ShowAdButtonText3);
        gaugeScript = Find(CompControls.MaxQText)?.GetComponent<TimerCompScript>();
        adUnitInterstitial = Find(CompControls.Interstitial)?.GetComponent<AdUnitInterstitial>();
        adUnitReward = Find(CompControls.Reward)?.GetComponent<AdUnitReward>();
        recordPanel = RecordPanel.Bind(Find, CompControls.ScrollView, CompControls.RecordButton, CompControls.CloseButton);
        for (int k = 0; k < covers.Length; k++) covers[k] = Find(CompControls.AnswerImage(k));
    }

    // ---- select dialog and the run's start ----

    public void QuizButton(bool b) => dialog.QuizButton(b);
    public void StartButton(int num) => dialog.StartButton(num);

    public void OkButton()
    {
        // True from LoadMasters means the press is dealt with, either by a restored run or by a
        // selection that cannot start; only false goes on to a new run.
        if (GameData.isLoad && LoadMasters()) return;
        round.Start();
    }

    /// <summary>
    /// Restores the saved run: the question after the one answered when saving, its order, count and records. A
    /// missing or damaged save (unreadable, or not fitting the playlist as it is now) starts a new run with a notice,
    /// and a damaged one is kept aside.
    /// </summary>
    public bool LoadMasters()
    {
        var band = rules.Band();
        // Returns true although nothing was restored, so that OkButton does not start a round the
        // dialog refuses.
        if (dialog.CanStart(band) == false) return true;
        // The save holds positions in this filtered pool, not song ids, so the pool must have the
        // same size and order as when the save was written.
        var pool = band.Filter(run.songList);
        if (!TryReadSave(pool.Count, out var save, out string? why))
        {
            Log.Error("complete save for playlist " + GameData.playlistId + " not used: " + why);
            // Copies the raw text under the key plus "_damaged", replacing an earlier copy, and
            // removes the original so the next attempt does not meet it again. With no record at
            // all there is nothing to copy.
            if (Prefs.HasKey(key))
            {
                Prefs.SetString(key + DamagedSuffix, Prefs.GetString(key, ""));
                Prefs.DeleteKey(key);
                Prefs.Save();
            }
            NoticeToast.Show(DamagedNotice);
            // Both values are cleared so the new run is not treated as a reloaded one, neither
            // here nor when Results cleans up.
            GameData.isLoad = false;
            GameData.saveNum = 0;
            return false;
        }
        sd = save;
        // SongCnt is the zero-based index of the question answered when saving. Saved on the fifth
        // question it is 4, so play resumes at index 5 with 5 questions done, which is 25.00
        // percent of 20 songs.
        int next = save.SongCnt + 1;
        var texts = pool.Select(s => QuizSetup.AnswerText(s, run.choicesValue)).ToArray();
        // Rebuilds the round's state from the save and the current selection. The save has no
        // seed, so a new one is drawn unless the rules fix one, and its one list of times fills
        // both correctTime and correctTime2. Indexing SongNum by record number stays in range
        // because TryReadSave allows at most SongCnt + 1 records, which is fewer than the pool's
        // songs.
        var snap = new RoundSnapshot
        {
            playlistId = GameData.playlistId,
            choicesValue = run.choicesValue,
            isIntroQuiz = GameData.isIntroQuiz,
            diffMin = band.Min,
            diffMax = band.Max,
            seed = rules.seed ?? SeededRandom.NewSeed(),
            question = next,
            songNum = save.SongNum.ToArray(),
            songCnt = next,
            answerList = texts,
            songIndex = save.SongNum.ToArray(),
            numnums = save.NumNums.ToArray(),
            correctTime = save.CorrectTime.ToArray(),
            correctTime2 = save.CorrectTime.ToArray(),
            results = save.NumNums.Select((code, i) => new QuestionResult
            {
                question = i,
                song = save.SongNum[i],
                code = code,
                recordText = save.CorrectTime[i],
                verdict = code == CompRules.CodeCorrect ? Verdict.Correct : code == CompRules.CodeWrong ? Verdict.Wrong : Verdict.AnswerTimeOut,
            }).ToList(),
        };
        round.Restore(snap, countIn: true);
        // The restored score and order go into GameData, where Results and the answer list read
        // them.
        GameData.scoreSum = save.ScoreSum;
        GameData.songNums = save.SongNum.ToArray();
        ShowProgress(next);
        GameData.scorePct = CompRules.Percent(next, run.songTotal);
        SongCard.Set(totalScoreText, GameData.scorePct);
        // A save can be reloaded once.
        if (GameData.saveNum == 2)
        {
            Prefs.DeleteKey(key);
            Prefs.Save();
        }
        return true;
    }

    /// <summary>Reads the save and checks it fits a pool of <paramref name="poolSize"/> songs.</summary>
    bool TryReadSave(int poolSize, out SaveData save, out string? why)
    {
        // The caller may use save only when this returns true; on false, why holds the reason for
        // the log.
        save = null!;
        why = null;
        if (!Prefs.HasKey(key)) { why = "no save record"; return false; }
        if (!PrefsUtils.TryGetObject(key, out save)) { why = "the record does not parse"; return false; }
        // The order must be a permutation of the pool's indexes: for 3 songs {2, 0, 1} passes and
        // {0, 0, 1} fails. The position must leave a question to ask, so SongCnt 1 passes and 2
        // fails. The fallbacks -1 and -2 differ on purpose, so that two missing record lists do
        // not count as equal in length.
        var order = save.SongNum ?? Array.Empty<int>();
        if (order.Length != poolSize || order.Distinct().Count() != poolSize || order.Any(i => i < 0 || i >= poolSize))
            why = "its order does not fit the playlist's " + poolSize + " songs";
        else if (save.SongCnt < 0 || save.SongCnt + 1 >= poolSize)
            why = "its position " + save.SongCnt + " is outside the run";
        else if ((save.NumNums?.Length ?? -1) != (save.CorrectTime?.Length ?? -2) || save.NumNums!.Length > save.SongCnt + 1
                 || save.ScoreSum < 0 || save.ScoreSum > save.SongCnt + 1)
            why = "its records do not match its position";
        return why == null;
    }

    // ---- a question ----

    public void judgeAnswer(int num) => round.Judge(round.First, num);
    public void TimeOut() => round.TimeOut();

    /// <summary>A question opens: blank answers, shown but closed under their covers.</summary>
    public void CoverAnswers()
    {
        // Clears the "ready" display, then empties and locks the buttons; an answer text left from
        // the last question would otherwise show once the covers go.
        stage.readyDon?.Node.SetActive(false);
        for (int k = 0; k < AnswerChoices.ButtonCount; k++)
        {
            if (choices.ButtonAt(k) is { } b)
            {
                b.Node.SetActive(true);
                b.Interactable = false;
                if (b.Node.FindDeep(SideControls.Single.AnswerText(k))?.GetComponent<Text>() is { } t) t.Value = "";
            }
            covers[k]?.SetActive(true);
        }
    }

    public void UncoverAnswers()
    {
        foreach (var c in covers) c?.SetActive(false);
    }

    /// <summary>
    /// Takes the number of completed questions, not the index of the current one, and writes it to
    /// both the text and the gauge.
    /// </summary>
    public void ShowProgress(int answered)
    {
        SongCard.Set(currentQText, answered.ToString(CultureInfo.InvariantCulture));
        gaugeScript?.setCurrent(answered);
    }

    /// <summary>After the reveal starts: a miss opens the continue dialog, a right answer offers the save.</summary>
    public void AfterReveal(QuestionResult r)
    {
        if (r.verdict == Verdict.Correct)
        {
            // No save is offered after the last song, as nothing would be left to resume, nor in a
            // reloaded run, where saveNum is 2.
            if (!rules.IsOver() && GameData.saveNum <= 1) saveButton?.SetActive(true);
            return;
        }
        // A time-out leads straight to the results unless saveNum is 1. A wrong pick, or a
        // time-out with saveNum 1, goes on to the continue dialog.
        if (r.verdict == Verdict.AnswerTimeOut && GameData.saveNum != 1)
        {
            scoreButton?.SetActive(true);
            return;
        }
        StartRoutine(ContinueLater());
    }

    /// <summary>
    /// Waits 2.5 seconds so the reveal can be seen before the dialog covers it.
    /// </summary>
    IEnumerator ContinueLater()
    {
        yield return Wait.Seconds(2.5);
        ContinueDialog(true);
    }

    public void NextButton()
    {
        // Hides the buttons before moving on, so that neither a second press nor a save offer for
        // the old question reaches the next one.
        nextButton?.SetActive(false);
        saveButton?.SetActive(false);
        saveCancelButton?.SetActive(false);
        round.Next();
    }

    public void ScoreButton() => round.End();

    // ---- save and continue ----

    public void isSave(bool b)
    {
        // Marks the open offer as a save; ContinueDialog sets the same flag to true for a
        // continue.
        GameData.isContinue = false;
        saveDialog?.SetActive(b);
        if (b)
        {
            SongCard.Set(showAdButtonText, "セーブしますか？");
            SongCard.Set(showAdButtonText2, "セーブすると中断しても再開できます\n【ミスしても一度だけ再挑戦できます】");
        }
        // The save and cancel buttons swap, so cancelling with isSave(false) brings the save
        // button back.
        saveButton?.SetActive(!b);
        saveCancelButton?.SetActive(b);
    }

    /// <summary>
    /// True opens the offer. False is the player declining: with saveNum 1 the unused save is
    /// dropped, and the run ends with its results.
    /// </summary>
    public void ContinueDialog(bool b)
    {
        GameData.isContinue = true;
        if (b)
        {
            continueDialog?.SetActive(true);
            SongCard.Set(showAdButtonText3, "コンテニューしますか？");
            loadButton?.SetActive(GameData.saveNum == 1);
            plainText?.SetActive(GameData.saveNum == 1);
            return;
        }
        continueDialog?.SetActive(false);
        if (GameData.saveNum == 1)
        {
            GameData.saveNum = 0;
            Prefs.DeleteKey(key);
        }
        ScoreButton();
    }

    public void LoadButton()
    {
        // The order matters: the clip is stopped and both flags are set before the scene load,
        // since the new director's OkButton and LoadMasters read them.
        clips.SetStop();
        GameData.saveNum = 2;
        GameData.isLoad = true;
        backButton?.SetActive(true);
        Scenes.Load(SceneName);
    }

    /// <summary>The rewarded continue: the miss is taken back and the same song is asked again.</summary>
    public void OnContinue()
    {
        GameData.isContinue = false;
        // The round takes the miss back first; the song is asked again when the player presses the
        // next button shown here. The back button returns because ShowJudged may have hidden it.
        round.RetakeLast();
        continueDialog?.SetActive(false);
        nextButton?.SetActive(true);
        backButton?.SetActive(true);
    }

    /// <summary>Writes the save, replacing an earlier one of this playlist, and flushes it at once.</summary>
    public void SaveMasters()
    {
        // Call this while the answered question is still current: songCnt must be its index, as
        // LoadMasters resumes one after it. The lists are copied, so later answers do not change
        // the saved object.
        key = PlaylistRecords.SaveKey;
        var save = new SaveData
        {
            SongCnt = run.songCnt,
            SongNum = run.songNum.ToArray(),
            ScoreSum = GameData.scoreSum,
            NumNums = GameData.numnums.ToArray(),
            CorrectTime = GameData.correctTime.ToArray(),
        };
        PrefsUtils.SetObject(key, save);
        Prefs.Save();
        isSaved();
    }

    /// <summary>
    /// Closes the dialog without showing the save button again, so the same question does not offer
    /// a second save.
    /// </summary>
    public void isSaved()
    {
        saveDialog?.SetActive(false);
        saveCancelButton?.SetActive(false);
    }

    // ---- results and leaving ----

    public void SetRecord(bool b) => recordPanel.SetRecord(b);

    public void RetryButton() => Scenes.Load(Scenes.ActiveSceneName);

    public void SelectButton() => round.Leave("FindScene", adUnitInterstitial);

    public void BackButton() => round.Leave("HomeScene", adUnitInterstitial);

    public void RandomAd() => adUnitInterstitial?.RandomAd();

    public void PauseMusic() => clips.PauseMusic();

    public void UnPauseMusic() => clips.UnPauseMusic();

    protected override void Update()
    {
        // Keyboard input goes through the same round and side as the on-screen buttons, and Escape
        // acts as the back button.
        RoundKeys.Poll(round, round.First, SideKeys.Single);
        if (Input.GetKeyDown(Key.Escape)) BackButton();
    }

    /// <summary>Going to the background pauses the clip; the open question's timer stops and stays stopped.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && (clips.isStart || clips.isPlay)) clips.PauseMusic();
        // Does not test paused, so it runs on the return to the foreground too and keeps an open
        // question's timer stopped.
        if (!isTimer) stage.timerScript?.Pause();
    }

    protected override void OnDestroy()
    {
        // The round is null if Start never created it, and without an audio object there is no
        // clip to stop.
        if (round != null && round.clips.AudioObj != null) round.clips.SetStop();
    }
}
