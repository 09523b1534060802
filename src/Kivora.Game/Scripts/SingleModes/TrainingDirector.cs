using System.Collections;
using System.Globalization;
using System.Text;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The training screen: a practice run of 5 or 10 questions on the current playlist. A correct answer earns
/// 10 points minus the whole seconds it took to buzz, a wrong one costs as much, a pass or a time-out nothing;
/// the run ends with the correct answers' times, their average and a grade. Nothing of the run is stored.
/// </summary>
public class TrainingDirector : Component, ITimeOutReceiver
{
    public const string SceneName = "TrainingScene";
    public const string ObjectName = "TrainingDirector";
    const string Ideographic = "\u3000";
    const int DefaultPlaylistId = 100000;
    const string DefaultPlaylistTitle = "トップ100";

    public QuizSetup run = new();
    public QuizStage stage = new();
    public QuizClipPlayer clips = null!;
    public AnswerChoices choices = new();
    public SelectDialog dialog = null!;
    public AdUnitInterstitial? adUnitInterstitial;

    /// <summary>Questions finished in this run (0 during the first).</summary>
    public int songCnt2;
    /// <summary>Correct answers of the run.</summary>
    public int totalScore;
    /// <summary>Points of the run as shown.</summary>
    public int totalScore2;
    /// <summary>The points of the last answer, then what the points animation still has to add or take off.</summary>
    public double score;
    public bool isAdd, isSub;
    /// <summary>The buzzer was hit in this question.</summary>
    public bool isTimer;
    public float averageTime;
    public float average = 9.99f;
    public string correctTime = "";
    public StringBuilder sb = new();
    public string blank = "";
    public RoutineHandle? setAnswer, outCome, countThree;

    Text? playlistTitle, timerText, trackNameText, artistNameText, songWriterText, releaseDateText, tieupNameText;
    Text? scoreText, totalScoreText;
    Image? judgeImage;
    Node? backButton, recordScrollView, recordButton, recordCloseButton, selectButton, retryButton;
    Node? nums5BgImage, nums10BgImage;

    public List<AudioSource> sources => stage.sources;
    public TimerScript? timerScript => stage.timerScript;
    public ScaleScript? scaleScript => stage.scaleScript;
    public bool isSetting => run.isSetting;

    static Node? Find(string name) => Scenes.Find(name);

    protected override void Start()
    {
        stage = QuizStage.Bind(Find, Node);
        clips = new QuizClipPlayer(this, () => run.CurrentSong, () => stage.SetTimer(songCnt2 <= 0, () => clips.AudibleAt, clips.PlayedAt));
        adUnitInterstitial = Find("gObjAd")?.GetComponent<AdUnitInterstitial>();
        choices.Bind(Find);
        BindControls();

        // Opened straight (not from the home screen): the home screen's first-run playlist, and this screen's time-outs.
        if (GameData.playlistId == 0)
        {
            GameData.playlistId = DefaultPlaylistId;
            GameData.playlistTitle = DefaultPlaylistTitle;
            GameData.selectNum = 1;
        }
        GameData.quizNum = 4;

        isTimer = false;
        run = new QuizSetup { isSetting = true };
        totalScore = 0;
        totalScore2 = 0;
        songCnt2 = 0;
        GameData.setNumnums();
        GameData.setCorrectTime();
        GameData.setCorrectTime2();

        if (playlistTitle != null) playlistTitle.Value = GameData.playlistTitle ?? "";
        GameData.setSongs();

        GameData.isIntroQuiz = true;
        GameData.diffMax = 0;
        GameData.diffMin = 0;

        var dialogNode = Find("selectDialog");
        dialog = new SelectDialog(dialogNode ?? new Node("selectDialog"), run);
        dialog.QuestionCountChanged += ShowProgressRow;
        SetPlaylist();
        dialog.SetSelect(GameData.selectNum);
        // The starting choices, with the look that marks them.
        dialog.QuizButton(true);
        dialog.StartButton(0);
        dialog.LevelButton(0);
        dialog.SortButton(0);
        dialog.QNumButton(false);
    }

    void BindControls()
    {
        playlistTitle = Find("playlistTitle")?.GetComponent<Text>();
        timerText = Find("gObj")?.GetComponent<Text>();
        trackNameText = Find("trackNameText")?.GetComponent<Text>();
        artistNameText = Find("artistNameText")?.GetComponent<Text>();
        songWriterText = Find("songWriterText")?.GetComponent<Text>();
        releaseDateText = Find("releaseDateText")?.GetComponent<Text>();
        tieupNameText = Find("tieupNameText")?.GetComponent<Text>();
        scoreText = Find("scoreText")?.GetComponent<Text>();
        totalScoreText = Find("totalScoreText")?.GetComponent<Text>();
        judgeImage = Find("judgeImage")?.GetComponent<Image>();
        backButton = Find("backButton");
        recordScrollView = Find("recordScrollView");
        recordButton = Find("recordButton");
        recordCloseButton = Find("recordCloseButton");
        selectButton = Find("selectButton");
        retryButton = Find("retryButton");
        nums5BgImage = Find("nums5BgImage");
        nums10BgImage = Find("nums10BgImage");
    }

    // ---- select dialog ----

    public void SetPlaylist()
    {
        run.SetPlaylist();
        dialog.HideByCount(run.songTotal);
        dialog.Show();
    }

    public void SetSelect() => dialog.SetSelect(GameData.selectNum);

    public void QuizButton(bool b) => dialog.QuizButton(b);

    public void StartButton(int num) => dialog.StartButton(num);

    public void LevelButton(int index) => dialog.LevelButton(index);

    public void SortButton(int index2) => dialog.SortButton(index2);

    public void QNumButton(bool b) => dialog.QNumButton(b);

    public void OkButton()
    {
        if (!dialog.CanStart()) return;
        stage.readyDon?.Node.SetActive(true);
        dialog.Hide();
        countThree = StartRoutine(stage.CountThree(() => run.isSetting, SetUp));
        Setting();
    }

    public void Setting() => run.Setting();

    void ShowProgressRow(bool ten)
    {
        nums5BgImage?.SetActive(!ten);
        nums10BgImage?.SetActive(ten);
    }

    // ---- a question ----

    string Answer => run.AnswerText(run.CurrentSong);

    public void SetUp()
    {
        stage.BeginQuestion();
        choices.Draw(run.answerList, Answer);
        clips.StartSetUp2();
    }

    /// <summary>The buzzer. The press's own time stamp stops the timer, so the time does not depend on the frame.</summary>
    public void countUp()
    {
        if (isTimer) return;
        double pressedAt = Input.EventTime;
        stage.Play(4);
        stage.CloseDon(0.15f);
        stage.SetPassOpen(false);
        isTimer = true;
        stage.timerScript?.PauseAt(pressedAt);
        if (GameData.isIntroQuiz) clips.SetStop();
        else clips.SetRewind();
        SetAnswerButton();
    }

    public void SetAnswerButton()
    {
        stage.ShowChoosing();
        choices.SetAnswerButton(Answer);
    }

    public void setCorrect(int i, bool b) => choices.setCorrect(i, b);

    public void judgeAnswer(int num)
    {
        if (!choices.IsOpen(num)) return;
        stage.Play(2);
        choices.KeepOnly(num);
        bool right = choices.correct[num];
        setAnswer = StartRoutine(SetAnswer(right ? "正解！" : "ハズレ！", right ? 2 : 1, num));
    }

    public void PassButton()
    {
        // Only while listening: after a buzz, or once this question is settled, a pass does nothing.
        if (isTimer || !stage.DonOpen) return;
        stage.CloseDon(0f);
        stage.SetPassOpen(false);
        setAnswer = StartRoutine(SetAnswer("パス！", 0, 5));
    }

    public void TimeOut()
    {
        if (GameData.isIntroQuiz) clips.Delete();
        PassButton();
    }

    /// <summary>Points for a buzz: 10 minus the whole seconds of the time as shown (two decimals).</summary>
    public static int PointsFor(double seconds) => 10 - (int)Math.Floor(Shown(seconds));

    /// <summary>A reading as the player sees it: rounded to the hundredth exactly as it is printed.</summary>
    static double Shown(double seconds) => double.Parse(CountUpTimer.Format(seconds), CultureInfo.InvariantCulture);

    IEnumerator SetAnswer(string s, int answer, int num)
    {
        stage.timerScript?.Pause();
        double time = Shown(stage.timerScript?.Elapsed ?? 0);
        score = PointsFor(time);
        string shown = CountUpTimer.Format(time);

        if (answer == 0) GameData.correctTime.Add("PASS");
        else
        {
            yield return Wait.Seconds(0.4);
            sb.Clear();
            if (answer == 1)
            {
                stage.Play(1);
                ShowJudge("images/img_battle_miss");
                sb.Append('点').Append(Ideographic).Append('-').Append(score.ToString("0", CultureInfo.InvariantCulture));
                SetText(scoreText, sb.ToString(), new Color(1, 0, 0, 1));
                stage.SetInfoColor(Color.Black);
                stage.SetBalloon(QuizStage.Balloon);
                GameData.correctTime.Add("×");
                if (totalScoreText != null) totalScoreText.Color = new Color(1, 0, 0, 1);
                isSub = true;
            }
            else
            {
                stage.Play(0);
                ShowJudge("images/img_battle_right");
                totalScore++;
                sb.Append('点').Append(Ideographic).Append('+').Append(score.ToString("0", CultureInfo.InvariantCulture));
                SetText(scoreText, sb.ToString(), new Color(0, 0, 1, 1));
                GameData.correctTime.Add(shown);
                GameData.correctTime2.Add(shown);
                if (totalScoreText != null) totalScoreText.Color = new Color(0, 0, 1, 1);
                isAdd = true;
            }
        }

        stage.SetInfo(s);
        if (answer != 0) stage.countImage?.Node.SetActive(false);
        SetDot(songCnt2, answer);
        GameData.numnums.Add(answer);
        yield return Wait.Seconds(0.4);

        choices.ButtonAt(num)?.Node.SetActive(false);
        judgeImage?.Node.SetActive(false);
        stage.SetDonAlpha(0.15f);
        ShowSong(run.CurrentSong);
        if (GameData.isIntroQuiz) clips.setPlay = StartRoutine(clips.SetSbtro(0));
        else clips.Replay();
        bool complete = run.isQNum ? songCnt2 > 8 : songCnt2 > 3;
        if (!complete) PrefetchNext();
        yield return Wait.Seconds(7);

        if (complete) ScoreButton();
        else NextButton();
    }

    // PREFETCH: the one place training asks the clip player for the next question's clips, while the reveal plays.
    void PrefetchNext()
    {
        // The last song of a pass is followed by a fresh shuffle, not known yet: that question fetches as usual.
        int next = run.songCnt + 1;
        if (next >= run.songTotal || next >= run.songNum.Length) return;
        int id = run.songList[run.songNum[next]].id;
        if (GameData.isIntroQuiz) clips.Prefetch(id, ClipKind.Intro);
        clips.Prefetch(id, ClipKind.Chorus);
    }

    /// <summary>The progress dot of question <paramref name="question"/> (the question number, not the position in a pass,
    /// so a run that repeats songs still fills every dot).</summary>
    void SetDot(int question, int answer)
    {
        var row = run.isQNum ? nums10BgImage : nums5BgImage;
        string prefix = run.isQNum ? "nums10_" : "nums5_";
        if (row?.FindDeep(prefix + question)?.GetComponent<Image>() is { } dot)
            dot.Sprite = answer switch { 2 => "images/img_num_c", 1 => "images/img_num_m", _ => "images/img_num_s" };
    }

    void ShowJudge(string sprite)
    {
        if (judgeImage == null) return;
        judgeImage.Sprite = sprite;
        judgeImage.Node.SetActive(true);
    }

    void ShowSong(Songs song)
    {
        SetText(trackNameText, song.trackName ?? "");
        SetText(artistNameText, song.artistName ?? "");
        SetText(songWriterText, song.songWriter ?? "");
        SetText(releaseDateText, (song.release ?? "") + "リリース");
        SetText(tieupNameText, song.tieupName ?? "");
    }

    void ClearSong()
    {
        SetText(trackNameText, blank);
        SetText(artistNameText, blank);
        SetText(songWriterText, blank);
        SetText(releaseDateText, blank);
        SetText(tieupNameText, blank);
    }

    static void SetText(Text? t, string value, Color? color = null)
    {
        if (t == null) return;
        t.Value = value;
        if (color is { } c) t.Color = c;
    }

    protected override void Update()
    {
        if (isAdd)
        {
            if (score > 0)
            {
                totalScore2++;
                SetText(totalScoreText, totalScore2.ToString("0", CultureInfo.InvariantCulture));
                score -= 1;
            }
            else isAdd = false;
        }
        if (isSub)
        {
            if (score > 0)
            {
                if (totalScore2 <= 0)
                {
                    SetText(totalScoreText, "0");
                    score = 0;
                }
                else
                {
                    totalScore2--;
                    SetText(totalScoreText, totalScore2.ToString("0", CultureInfo.InvariantCulture));
                    score -= 1;
                }
            }
            else isSub = false;
        }

        DesktopKeys();
    }

    /// <summary>Keyboard shortcuts act only where the matching control could be clicked, through the same handlers.</summary>
    void DesktopKeys()
    {
        // The buzz is stamped with the key's press time, as a click is with its own.
        if (Input.GetKeyDown(Key.Space) && stage.DonOpen) Input.OnKeyDown(Key.Space, countUp);
        for (int k = 0; k < AnswerChoices.ButtonCount; k++)
            if (Input.GetKeyDown(Key.D1 + k) && choices.IsOpen(k)) judgeAnswer(k);
        if (Input.GetKeyDown(Key.P) && stage.passButton is { } pass && pass.Node.ActiveInHierarchy && pass.Interactable) PassButton();
        if (Input.GetKeyDown(Key.Escape)) BackButton();
    }

    public void NextButton()
    {
        clips.SetStop();
        isTimer = false;
        clips.isPlay = false;
        run.songCnt++;
        songCnt2++;
        stage.SetBalloon(QuizStage.Balloon);
        stage.SetInfoColor(Color.Black);
        ClearSong();
        if (totalScoreText != null) totalScoreText.Color = Color.Black;
        SetText(scoreText, "点", Color.Black);
        stage.SetDonAlpha(0);
        if (stage.readyDon != null)
        {
            stage.readyDon.Sprite = "images/img_ready";
            stage.readyDon.Node.SetActive(true);
        }
        if (run.songCnt == run.songTotal) run.Initialize();
        SetUp();
    }

    public void ScoreButton()
    {
        clips.SetStop();
        ClearSong();
        if (totalScoreText != null) totalScoreText.Color = Color.Black;
        SetText(scoreText, "点", Color.Black);
        SetText(timerText, blank);
        Find("timeUnit")?.SetActive(false);
        stage.SetInfo("結果発表!!");
        outCome = StartRoutine(OutCome());
    }

    IEnumerator OutCome()
    {
        stage.SetDonAlpha(0);
        if (totalScore > 0)
        {
            for (int i = 0; i < totalScore; i++)
            {
                correctTime = GameData.correctTime2[i];
                SetText(trackNameText, correctTime);
                averageTime += float.Parse(correctTime, CultureInfo.InvariantCulture);
                stage.Play(5);
                yield return Wait.Seconds(0.1);
            }
            average = averageTime / totalScore;
            SetText(trackNameText, "平均 " + average.ToString("F2", CultureInfo.InvariantCulture) + "秒");
            SetText(songWriterText, "正解タイム " + string.Join(" / ", GameData.correctTime2));
        }
        SetText(artistNameText, run.QuestionCount + "問中 " + totalScore + "問正解");
        ShowJudge("images/img_battle_you2");
        stage.Play(2);
        yield return Wait.Seconds(1);

        var (picture, sound) = Grade(totalScore, totalScore2);
        ShowJudge(picture);
        stage.Play(sound);

        backButton?.SetActive(false);
        retryButton?.SetActive(true);
        recordButton?.SetActive(true);
        selectButton?.SetActive(true);
    }

    /// <summary>The grade picture and fanfare for a run's correct answers and points.</summary>
    public static (string picture, int sound) Grade(int correctAnswers, int points) => correctAnswers switch
    {
        <= 0 => ("images/img_grade_0", 6),
        1 => ("images/img_grade_1", 6),
        2 => ("images/img_grade_2", 7),
        3 or 4 => ("images/img_grade_3", 7),
        5 or 6 => ("images/img_grade_4", 8),
        7 or 8 => ("images/img_grade_5", 8),
        9 => ("images/img_grade_6", 9),
        _ => points < 100 ? ("images/img_grade_7", 9) : ("images/img_grade_8", 9),
    };

    // ---- results and leaving ----

    public void RetryButton() => Scenes.Load(Scenes.ActiveSceneName);

    public void SetRecord(bool record)
    {
        recordScrollView?.SetActive(record);
        recordButton?.SetActive(!record);
        recordCloseButton?.SetActive(record);
    }

    /// <summary>Chooses another playlist on the find screen. Only leaving by the back button may show an ad here.</summary>
    public void SelectButton()
    {
        // Until the find screen exists the launcher says 準備中 and the results stay on screen.
        if (SceneLauncher.IsAvailable("FindScene")) StopClip();
        SceneLauncher.Load("FindScene");
    }

    public void BackButton()
    {
        StopClip();
        RandomAd();
        Scenes.Load("HomeScene");
    }

    public void RandomAd()
    {
        if (Rand.Range(0, 10) < 9) adUnitInterstitial?.ShowAd();
    }

    void StopClip()
    {
        if (clips.isStart || clips.isPlay) clips.SetStop();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        StopClip();
        Scenes.Load("HomeScene");
    }

    protected override void OnDestroy()
    {
        // The holder outlives scenes; a screen that goes away must not leave its clip playing.
        if (clips != null && clips.AudioObj != null) clips.SetStop();
        clips?.ClearPrefetched();
    }
}
