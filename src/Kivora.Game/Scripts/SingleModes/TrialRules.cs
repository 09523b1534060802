using System.Collections;
using System.Globalization;
using Kivora.Engine;
using static Kivora.Game.MatchBoard;
using static Kivora.Game.MatchScore;
using static Kivora.Game.MatchSounds;

namespace Kivora.Game;

/// <summary>
/// The class exam's rules: the player against the computer opponent on the same clip, first to 5 points, a wrong
/// answer or an answer time-out costing a point (never below 0), at most 15 questions. A miss hands the question to
/// the other side; a win above the player's class promotes and is stored per playlist.
/// </summary>
public sealed class TrialRules : RoundRules
{
    /// <summary>The answer countdown's beat: a figure or a check every 0.6 s, the end at 3.6 s.</summary>
    public const double CountBeat = 0.6;

    /// <summary>The result code of a pass after the opponent's miss.</summary>
    public const int CodePassAfterMiss = 0;

    public const string ClassAllText = "全階級制覇しました!!";
    public const string PromotedSuffix = "に昇級しました！";
    public const string PassText = "自分はパス!相手は不正解！!";
    public const string OpponentChance = "相手のチャンス！";

    /// <summary>Where the screen's own step routines run.</summary>
    public Component host = null!;
    public TrialOpponent opponent = new(EngineRandom.Instance);
    /// <summary>The opponent's draws; null takes them from the run's seeded source.</summary>
    public Rules.IRandomSource? opponentSource;
    public string[] classArray = TrialLadder.NewClassArray();

    // Question state: 0 not buzzed; 1 buzzed first; 2 buzzed after the opponent's miss; 4 out. The opponent: 0, 5 answering, 4 out.
    public int myPart, vsPart;
    public float myTime, vsTime;
    public bool isAnswer;

    // Match counters.
    public int myHitsNum, vsHitsNum, myTotalHits, vsTotalHits;
    public float myTotalTime, vsTotalTime, myAverageTime;

    /// <summary>The player's code when the player missed before the opponent answered (the question's entry).</summary>
    int? missCode;
    /// <summary>The opponent's wrong button, closed to the player for the rest of the question.</summary>
    int vsWrongButton = -1;
    RoutineHandle? countDown, matchDialog;

    // Controls the rules drive, bound by the director.
    public MatchTimerScript timer = null!;
    public MatchBoard board = new();
    public Node? nextClassButton, retryButton, selectButton;
    /// <summary>Buzzer clips; the first plays on the first sound source when the player's answers appear.</summary>
    public readonly List<AudioClip> don = new();

    public RoundSide Me => round.sides[0];
    public RoundSide Vs => round.sides[1];
    QuizStage Stage => Me.stage;

    public static int ClassCode => GameData.classCode;

    public override DifficultyBand Band() => TrialLadder.Band(ClassCode);

    public override bool HasPass => false;

    public override int BuzzSound => SoundBuzzer;

    public override float BuzzedAlpha => 0.05f;

    public override bool IsOver() => round.songCnt2 >= MaxQuestions - 1 || myHitsNum >= WinPoints || vsHitsNum >= WinPoints;

    /// <summary>Everything of the match back to its start (a new screen, a new match).</summary>
    public void ResetMatch()
    {
        myPart = vsPart = 0;
        myTime = vsTime = 0;
        myHitsNum = vsHitsNum = myTotalHits = vsTotalHits = 0;
        myTotalTime = vsTotalTime = myAverageTime = 0;
    }

    // ---- the match intro ----

    public override void OnStart()
    {
        // The opponent draws from the run's seeded source, after the question order, so a replay draws it again.
        opponent = new TrialOpponent(opponentSource ?? round.Random);
        matchDialog = host.StartRoutine(MatchDialog());
    }

    /// <summary>The versus card fades, then the point board, the clock and the badges come up.</summary>
    IEnumerator MatchDialog()
    {
        Stage.Play(SoundJudge);
        yield return board.FadeCards();
        board.ShowBoard(Stage, "あいて");
        if (GameData.isTrial > 0 && ClassCode > 0)
        {
            ShowPicture(board.myClassImage, "images/img_class_s_" + GameData.myClass);
            ShowPicture(board.vsClassImage, "images/img_class_s_" + ClassCode);
            board.myClassImageBg?.SetActive(true);
            board.vsClassImageBg?.SetActive(true);
        }
        matchDialog = null;
    }

    // ---- a question ----

    public override void OnQuestionOpen()
    {
        SongCard.Set(board.qNumText, round.songCnt2 < MaxQuestions - 1 ? "第 " + (round.songCnt2 + 1) + " 問" : "最終問題");
        SongCard.Set(board.vsTimeText, "");
        timer.Reset();
        myPart = vsPart = 0;
        myTime = vsTime = 0;
        missCode = null;
        vsWrongButton = -1;
        isAnswer = false;
        opponent.Draw(ClassCode);
        GameData.vsTime = opponent.vsTime;
        GameData.vsTurn = true;
    }

    /// <summary>The match clock reached the opponent's buzz time: it buzzes, stamped at that exact moment.</summary>
    public void VsCountUp()
    {
        if (round.State != RoundState.Listening || !GameData.vsTurn) return;
        GameData.vsTurn = false;
        round.Buzz(Vs, timer.ReachedAt);
    }

    public override void StopClipOnBuzz() => round.clips.PauseMusic();

    public override void OnBuzz(RoundSide side)
    {
        isAnswer = false;
        if (side == Me)
        {
            myPart = vsPart > 1 ? 2 : 1;
            myTime = (float)timer.Elapsed;
            board.myPushImage?.Node.SetActive(true);
            SongCard.Set(board.myTimeText, MatchTimerScript.Format(myTime) + " 秒");
            if (vsWrongButton >= 0) Me.choices.Close(vsWrongButton);
            if (don.Count > 0 && Stage.sources.Count > 0) Stage.sources[0].PlayOneShot(don[0]);
        }
        else
        {
            vsPart = 5;
            Stage.SetDonAlpha(0);
            vsTime = (float)timer.Elapsed;
            board.vsPushImage?.Node.SetActive(true);
            SongCard.Set(board.vsTimeText, MatchTimerScript.Format(vsTime) + " 秒");
            board.vsAnswerImage?.Node.SetActive(true);
            SongCard.Set(board.vsAnswerText, "");
        }
        StopCountDown();
        countDown = host.StartRoutine(CountDown(side));
    }

    /// <summary>
    /// The 3-2-1 answer countdown of the side that buzzed: a figure or a check every beat. The opponent answers at a
    /// check (1.8 s or 3.0 s); the player who has not answered by 3.6 s runs out of time.
    /// </summary>
    IEnumerator CountDown(RoundSide side)
    {
        Stage.countImage?.Node.SetActive(true);
        Stage.SetCountSprite("images/img_count_3");
        Stage.Play(SoundCount);
        for (int beat = 1; beat <= 6; beat++)
        {
            yield return Wait.Seconds(CountBeat);
            if (round.State != RoundState.Choosing || round.answering != side) yield break;
            if (beat == 2 || beat == 4)
            {
                Stage.SetCountSprite(beat == 2 ? "images/img_count_2" : "images/img_count_1");
                Stage.Play(SoundCount);
            }
            else if (side == Vs && (beat == 5 || (beat == 3 && opponent.ThinkingSeconds <= TrialOpponent.QuickAnswer)))
            {
                countDown = null;
                VsJudgeAnswer();
                yield break;
            }
        }
        countDown = null;
        if (side != Me) yield break;
        round.RunOutOfAnswerTime(Me, SoundCount);
    }

    void StopCountDown()
    {
        if (countDown != null) host.StopRoutine(countDown);
        countDown = null;
    }

    /// <summary>The opponent answers: its level decides between the correct button and its guess.</summary>
    public void VsJudgeAnswer()
    {
        isAnswer = true;
        int num = opponent.Choose(Vs.choices.CorrectButton);
        SongCard.Set(board.vsAnswerText, Vs.choices.draw.TextOn(num));
        round.Judge(Vs, num);
    }

    /// <summary>The player's pick, before the round judges it.</summary>
    public void OnPlayerAnswer() => isAnswer = true;

    // ---- settling ----

    public override RoundSide? ChanceFor(RoundSide side, Verdict verdict)
        => side == Me ? (vsPart == 0 && GameData.vsTurn ? Vs : null) : (myPart == 0 ? Me : null);

    public override IEnumerator ShowMiss(RoundSide side, Verdict verdict, int button)
    {
        StopCountDown();
        yield return Wait.Seconds(QuizRound.JudgePause);
        if (side == Me)
        {
            ShowMyMiss(verdict, button);
            yield return Wait.Seconds(verdict == Verdict.Wrong ? 0.8 : 1.2);
            missCode = verdict == Verdict.Wrong ? CodeWrong : CodeAnswerTimeOut;
            myPart = 4;
            Me.choices.HideAll();
            isAnswer = false;
            Stage.SetInfo(OpponentChance);
        }
        else
        {
            ShowVsMiss();
            yield return Wait.Seconds(0.8);
            Stage.countImage?.Node.SetActive(false);
            board.vsAnswerImage?.Node.SetActive(false);
            vsPart = 4;
            vsWrongButton = button;
            Me.choices.Close(button);
            isAnswer = false;
        }
    }

    void ShowMyMiss(Verdict verdict, int button)
    {
        Stage.Play(SoundWrong);
        Stage.countImage?.Node.SetActive(false);
        PointOff(ref myHitsNum, board.myNums);
        Me.board.totalScore2 = myHitsNum;
        // The player's wrong button is no guess for the opponent any more.
        if (button < AnswerChoices.ButtonCount) opponent.Eliminate(button, Me.choices.CorrectButton);
        ShowPicture(board.myJudgeImage, "images/img_battle_small_miss");
        ShowPicture(board.judgeImage, "images/img_battle_miss");
        MissBalloon(verdict == Verdict.Wrong ? "ハズレ！" : "タイムアウト！");
    }

    void ShowVsMiss()
    {
        Stage.Play(SoundWrong);
        PointOff(ref vsHitsNum, board.vsNums);
        Vs.board.totalScore2 = vsHitsNum;
        ShowPicture(board.vsJudgeImage, "images/img_battle_small_miss");
        ShowPicture(board.judgeImage, "images/img_battle_miss");
        MissBalloon("ハズレ！");
    }

    void MissBalloon(string text)
    {
        Stage.SetInfoColor(Color.Black);
        Stage.SetBalloon(QuizStage.Balloon);
        Stage.SetInfo(text);
    }

    public override void OnSettle(RoundSide side)
    {
        StopCountDown();
        GameData.vsTurn = false;
        if (GameData.isIntroQuiz) round.clips.SetStop();
        else round.clips.SetRewind();
    }

    public override void Score(QuestionResult r, RoundSide side)
    {
        if (side == Me)
        {
            MatchScore.Own(r, CodePassAfterMiss);
            return;
        }
        // The question is the player's: a miss before the opponent answered keeps its own code.
        r.code = missCode ?? CodeWrong;
        r.recordText = "×";
        r.points = MatchScore.Points(r.verdict);
    }

    public override string InfoText(QuestionResult r) => r.verdict switch
    {
        Verdict.Correct => "正解！",
        Verdict.Wrong => "ハズレ！",
        Verdict.AnswerTimeOut => "タイムアウト！",
        _ => PassText,
    };

    public override void ShowJudged(RoundSide side, QuestionResult r)
    {
        bool right = r.verdict == Verdict.Correct;
        if (side == Me)
        {
            if (right)
            {
                Stage.Play(SoundCorrect);
                myTotalTime += myTime;
                Log.Info("myTotalTime=" + myTotalTime.ToString("F2", CultureInfo.InvariantCulture));
                PointOn(ref myHitsNum, ref myTotalHits, board.myNums);
                Me.board.totalScore2 = myHitsNum;
                ShowPicture(board.myJudgeImage, "images/img_battle_small_right");
                ShowPicture(board.judgeImage, "images/img_battle_right");
            }
            else
            {
                ShowMyMiss(r.verdict, r.button < 0 ? AnswerChoices.ButtonCount : r.button);
                myPart = 4;
            }
            return;
        }
        // The opponent's answer: the round shows no text on its side, so the shared balloon says it.
        if (right)
        {
            Stage.Play(SoundCorrect);
            vsTotalTime += vsTime;
            PointOn(ref vsHitsNum, ref vsTotalHits, board.vsNums);
            Vs.board.totalScore2 = vsHitsNum;
            ShowPicture(board.vsJudgeImage, "images/img_battle_small_right");
            ShowPicture(board.judgeImage, "images/img_battle_right");
            Stage.SetInfo("正解！");
        }
        else
        {
            ShowVsMiss();
            vsPart = 4;
        }
        // Its answer stays readable beside the verdict a moment before the reveal.
        host.StartRoutine(HideAfter(board.vsAnswerImage, 0.8));
    }

    static IEnumerator HideAfter(Image? image, double seconds)
    {
        yield return Wait.Seconds(seconds);
        image?.Node.SetActive(false);
    }

    public override void Record(QuestionResult r)
    {
        GameData.correctTime.Add(r.recordText);
        if (r.verdict != Verdict.Pass) return;
        Stage.Play(SoundJudge);
        ShowPicture(board.judgeImage, "images/img_battle_pass");
    }

    /// <summary>The clock reached 10 s: after the opponent's miss, a player who has not buzzed passes.</summary>
    public override void TimeOut()
    {
        if (round.State != RoundState.Listening || myPart != 0) return;
        round.Pass();
        Stage.SetDonAlpha(0.1f);
        SongCard.Set(board.myTimeText, "PASS");
    }

    public override void OnNext()
    {
        board.HideMarks();
        SongCard.Set(board.myTimeText, "");
        SongCard.Set(board.vsAnswerText, "");
        myPart = vsPart = 0;
    }

    public override void OnEnd()
    {
        StopCountDown();
        Stage.SetBalloon(QuizStage.BalloonHit);
        Stage.SetInfoColor(QuizStage.Highlight);
        Stage.SetInfo("対戦結果!!");
        board.HideMarks();
        SongCard.Set(board.timerNode?.GetComponent<Text>(), "");
        GameData.vsTurn = false;
    }

    // ---- the result ----

    public override IEnumerator Results()
    {
        myAverageTime = myTotalHits > 0 ? myTotalTime / myTotalHits : 0;
        SongCard.Set(board.myTimeText, Average(myTotalTime, myTotalHits));
        SongCard.Set(board.vsTimeText, Average(vsTotalTime, vsTotalHits));
        board.ShowResultCards(Stage);
        Stage.Play(SoundJudge);
        yield return Wait.Seconds(1);

        var outcome = Outcome(myHitsNum, vsHitsNum);
        if (outcome > 0)
        {
            ShowPicture(board.judgeImage, "images/img_battle_win");
            board.myHanamaruImage?.Node.SetActive(true);
            Stage.Play(SoundWin);
            StoreWin();
            (ClassCode >= TrialLadder.TopClass ? retryButton : nextClassButton)?.SetActive(true);
        }
        else if (outcome == 0)
        {
            ShowPicture(board.judgeImage, "images/img_battle_draw2");
            Stage.Play(SoundDraw);
            retryButton?.SetActive(true);
        }
        else
        {
            ShowPicture(board.judgeImage, "images/img_battle_lose2");
            board.vsHanamaruImage?.Node.SetActive(true);
            Stage.Play(SoundLose);
            retryButton?.SetActive(true);
        }
        board.backButton?.SetActive(false);
        board.recordButton?.SetActive(true);
        selectButton?.SetActive(true);
        Prefs.Save();
    }

    /// <summary>
    /// Why the class's exam cannot open on this playlist (no song in its band), naming the class; null when it can.
    /// A song file that cannot be read is left to the exam's own dialog to report.
    /// </summary>
    public static string? EmptyBandNotice(int playlistId, int classCode)
    {
        var songs = QuizSetup.LoadSongs(playlistId, out var error);
        if (error != null || TrialLadder.Band(classCode).Filter(songs).Count > 0) return null;
        return "「" + TrialLadder.Name(classCode) + "」の曲がこのプレイリストにありません\n別のプレイリストを選んでください";
    }

    /// <summary>1 a win, 0 a draw, −1 a loss, by the points.</summary>
    public static int Outcome(int mine, int theirs) => Math.Sign(mine - theirs);

    static string Average(float total, int hits)
        => hits > 0 ? "平均 " + (total / hits).ToString("F2", CultureInfo.InvariantCulture) + " 秒" : "---";

    /// <summary>
    /// A win's records: the entry exam marks the playlist's exam passed; a class above the player's promotes;
    /// the average only goes down, and only for the player's own class or above.
    /// </summary>
    public void StoreWin()
    {
        int c = ClassCode;
        if (c == TrialLadder.EntryExam)
        {
            GameData.isTrial = 1;
            PlaylistRecords.WriteInt(PlaylistRecords.TRIAL_KEY_PREFIX, 1);
            LowerAverage();
            return;
        }
        if (GameData.myClass < c)
        {
            SongCard.Set(board.releaseDateText, c >= TrialLadder.TopClass ? ClassAllText : classArray[c] + PromotedSuffix);
            GameData.myClass = c;
            PlaylistRecords.WriteInt(PlaylistRecords.CLASS_KEY_PREFIX, c);
        }
        if (c >= GameData.myClass) LowerAverage();
    }

    void LowerAverage()
    {
        if (GameData.average <= myAverageTime) return;
        GameData.average = myAverageTime;
        PlaylistRecords.WriteFloat(PlaylistRecords.AVERAGE_KEY_PREFIX, myAverageTime);
    }

    // ---- the point markers ----

    static void PointOn(ref int points, ref int totalHits, Image?[] markers)
    {
        MatchBoard.PointOn(ref points, markers);
        totalHits++;
    }
}
