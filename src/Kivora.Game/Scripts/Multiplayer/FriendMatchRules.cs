using System.Collections;
using Kivora.Engine;
using Kivora.Rules;
using static Kivora.Game.MatchBoard;
using static Kivora.Game.MatchScore;
using static Kivora.Game.MatchSounds;

namespace Kivora.Game;

/// <summary>
/// The friend match's rules over the shared round: one side (this phone's player), the opponent shown from its
/// reports. The creator publishes each question in the room's table and both phones play it on their own clip and
/// their own match clock; who answers is decided by <see cref="MatchProtocol"/> from the two clocks' readings.
/// First to 5 points, a wrong answer or an answer time-out costing a point, at most 15 questions.
/// </summary>
public sealed class FriendMatchRules : RoundRules, IMatchSteps
{
    /// <summary>The answer countdown's step: 3, 2, 1, then the time-out at 3.6 s.</summary>
    public const double CountStep = 1.2;
    /// <summary>A re-sent table waits at least this long after the last write, so a long wait stays inside the service's rate.</summary>
    public const double ResendInterval = 0.1;

    /// <summary>The result code of a pass: the clip clock ran out before a buzz.</summary>
    public const int CodePass = 4;

    public const string WaitImage = "images/img_battle_wait";
    public const string OpponentLeftEnd = "相手が棄権しました..";

    /// <summary>Where the screen's step routines run.</summary>
    public Component host = null!;
    public IRoomService room = null!;
    public MatchProtocol protocol = null!;
    /// <summary>Leaves the match (the director's back button).</summary>
    public Action leave = () => { };

    // Match counters: points (0 to 5) and answers of both players.
    public int myHitsNum, vsHitsNum, myHits, myMiss, vsHits, vsMiss;
    public bool isScore;

    public MatchTimerScript timer = null!;
    public MatchBoard board = new();
    public Text? fairnessText, outcomeText;
    public Node? fairnessReceipt, returnButton;
    public readonly List<AudioClip> don = new();

    /// <summary>The question as the room published it, until this phone is ready to open it.</summary>
    PublishedQuestion? pending;
    PublishedQuestion? current;
    bool waitingForQuestion;
    bool receiptShown, opponentBuzzedFirst;
    int vsWrongButton = -1;
    double lastWriteAt = double.NegativeInfinity;
    bool resendPending;
    RoutineHandle? countDown, publish;
    int savedMin, savedMax;

    public RoundSide Me => round.sides[0];
    QuizStage Stage => Me.stage;
    public bool IsCreator => protocol.IsCreator;
    public PublishedQuestion? CurrentQuestion => current;
    /// <summary>The count-in or the last reveal is over and no published question has opened yet.</summary>
    public bool WaitingForQuestion => waitingForQuestion;

    // ---- round settings ----

    /// <summary>Every song of the playlist, unfiltered: the question numbers index the song file as it stands.</summary>
    public override DifficultyBand Band() => new(int.MinValue, int.MaxValue);

    public override bool HasPass => false;
    public override bool ArbitratesBuzz => true;
    public override bool RevealsAfterSettle => false;
    public override double RevealDelay => 0.4;
    public override int BuzzSound => SoundBuzzer;
    public override float BuzzedAlpha => 0.05f;

    public override double JudgeDelay(Verdict v) => v switch
    {
        Verdict.AnswerTimeOut => 0.8,
        Verdict.Pass => 0,
        _ => QuizRound.JudgePause,
    };

    public override bool IsOver()
        => round.songCnt2 >= MaxQuestions - 1 || myHitsNum >= WinPoints || vsHitsNum >= WinPoints || protocol.isOtherPlayerLeftRoom;

    /// <summary>The guest learns each song only when it is published: nothing to fetch ahead.</summary>
    public override Songs? NextSong => IsCreator ? base.NextSong : null;

    public void ResetMatch()
    {
        myHitsNum = vsHitsNum = myHits = myMiss = vsHits = vsMiss = 0;
        isScore = false;
        pending = current = null;
        waitingForQuestion = false;
    }

    public override void OnStart()
    {
        // The match plays every rank; the training screen's chosen band stays as it was.
        GameData.diffMin = savedMin;
        GameData.diffMax = savedMax;
        if (IsCreator) return;
        // The guest's order comes from the room, one question at a time.
        GameData.setSongIndex();
        round.run.sequence.songNum = new int[round.run.songTotal];
        round.run.songCnt = 0;
    }

    /// <summary>Before the round builds its run: the band it will overwrite.</summary>
    public void KeepBand()
    {
        savedMin = GameData.diffMin;
        savedMax = GameData.diffMax;
    }

    // ---- the question hand-shake ----

    public override void OpenQuestion()
    {
        Stage.SetInfo(QuizStage.Loading);
        if (IsCreator)
        {
            if (publish != null) host.StopRoutine(publish);
            publish = host.StartRoutine(Publish());
        }
        else if (round.songCnt2 > 0)
        {
            protocol.WriteReady();
        }
        waitingForQuestion = true;
        TryOpen();
    }

    /// <summary>The creator's question: after the guest is ready (from the second on), the song and its four titles.</summary>
    IEnumerator Publish()
    {
        if (round.songCnt2 > 0)
            while (!protocol.isPhase) yield return null;
        var draw = new ChoiceDraw();
        round.run.DrawChoices(draw);
        var table = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [RoomTable.NickName] = GameData.nickName ?? "",
            [RoomTable.Phase] = 1,
            [RoomTable.QNum] = round.run.sequence.Current,
        };
        for (int k = 0; k < ChoiceDraw.ButtonCount; k++) table[RoomTable.Answer(k)] = draw.TextOn(k);
        room.SetRoomProperties(table);
        publish = null;
    }

    /// <summary>A room report: a published question ("Phase" 1) is kept until this phone is ready for it.</summary>
    public void OnRoomTable(IReadOnlyDictionary<string, object?> changed)
    {
        if (PlayerTable.ToInt(changed.GetValueOrDefault(RoomTable.Phase)) != 1) return;
        if (PublishedQuestion.Read(changed, round.run.songList) is not { } q)
        {
            Log.Error("friend match: a published question could not be read");
            ShowBroken();
            return;
        }
        pending = q;
        TryOpen();
    }

    void TryOpen()
    {
        if (!waitingForQuestion || pending == null || isScore) return;
        waitingForQuestion = false;
        current = pending;
        pending = null;
        if (!IsCreator)
        {
            round.run.sequence.songNum[round.run.songCnt] = current.QNum;
            GameData.songIndex.Add(current.QNum);
        }
        protocol.BeginQuestion();
        round.SetUp();
    }

    /// <summary>Both phones put up the titles as published, so both show the same buttons.</summary>
    public override void DrawChoices(ChoiceDraw into)
    {
        if (current != null) into.SetReceived(current.Answers, current.CorrectButton);
    }

    /// <summary>A question that names no song of the playlist or no right title: the match cannot go on.</summary>
    void ShowBroken()
    {
        Stage.SetInfo("問題を受け取れませんでした");
        NoticeToast.Show("問題を受け取れませんでした。ロビーに戻ります");
        host.StartRoutine(LeaveAfter(2));
    }

    IEnumerator LeaveAfter(double seconds)
    {
        yield return Wait.Seconds(seconds);
        leave();
    }

    public override void AdvanceRun()
    {
        if (IsCreator)
        {
            base.AdvanceRun();
            return;
        }
        var run = round.run;
        run.songCnt++;
        if (run.songCnt >= run.songTotal)
        {
            run.songCnt = 0;
            run.sequence.songNum = new int[run.songTotal];
        }
    }

    // ---- a question ----

    public override void OnQuestionOpen()
    {
        SongCard.Set(board.qNumText, round.songCnt2 < MaxQuestions - 1 ? "第 " + (round.songCnt2 + 1) + " 問" : "最終問題");
        SongCard.Set(board.vsTimeText, "");
        timer.Reset();
        receiptShown = opponentBuzzedFirst = false;
        vsWrongButton = -1;
        fairnessReceipt?.SetActive(false);
    }

    public override void StopClipOnBuzz() => round.clips.PauseMusic();

    /// <summary>The own buzz: written for the protocol to decide, or a lock-out when the opponent is already answering.</summary>
    public override void OnBuzz(RoundSide side)
    {
        float at = (float)timer.Elapsed;
        if (!protocol.Buzz(at)) return;
        board.myPushImage?.Node.SetActive(true);
        SongCard.Set(board.myTimeText, MatchTimerScript.Format(at) + " 秒");
    }

    /// <summary>The 3-2-1 answer countdown, mirrored on the opponent's screen by the written digit.</summary>
    IEnumerator CountDown()
    {
        Stage.countImage?.Node.SetActive(true);
        Stage.SetCountSprite("images/img_count_3");
        Stage.Play(SoundCount);
        foreach (int digit in new[] { 2, 1 })
        {
            yield return Wait.Seconds(CountStep);
            Stage.Play(SoundCount);
            Stage.SetCountSprite("images/img_count_" + digit);
            protocol.WriteCount(digit);
        }
        yield return Wait.Seconds(CountStep);
        countDown = null;
        if (round.State != RoundState.Choosing || round.answering != Me) yield break;
        round.RunOutOfAnswerTime(Me, SoundCount);
    }

    void StopCountDown()
    {
        if (countDown != null) host.StopRoutine(countDown);
        countDown = null;
    }

    public override void OnPick(RoundSide side, int button)
    {
        StopCountDown();
        string title = Me.choices.draw.TextOn(button);
        protocol.WritePick(title, Me.choices.correct[button] ? null : button);
    }

    /// <summary>The match clock reached 10 s while listening: the own pass.</summary>
    public override void TimeOut()
    {
        if (protocol.myPart != MatchProtocol.Listening || round.State != RoundState.Listening) return;
        round.Pass();
        Stage.SetDonAlpha(0.05f);
        round.clips.PauseMusic();
        SongCard.Set(board.myTimeText, "PASS");
    }

    public override void OnSettle(RoundSide side) => StopCountDown();

    public override void Score(QuestionResult r, RoundSide side)
    {
        MatchScore.Own(r, CodePass);
        if (r.verdict == Verdict.AnswerTimeOut)
        {
            // The opponent's count shows 0 at once; the verdict follows after the pause.
            Stage.SetInfoColor(Color.Black);
            Stage.SetBalloon(QuizStage.Balloon);
            Stage.SetInfo("タイムアウト！");
            protocol.WriteCount(0);
            Stage.Play(SoundWrong);
        }
    }

    public override string InfoText(QuestionResult r) => r.verdict switch
    {
        Verdict.Correct => "正解！",
        Verdict.Wrong => "ハズレ！",
        Verdict.AnswerTimeOut => "タイムアウト！",
        _ => "パス！",
    };

    public override void ShowJudged(RoundSide side, QuestionResult r)
    {
        if (r.verdict == Verdict.Correct)
        {
            myHits++;
            Stage.Play(SoundCorrect);
            PointOn(ref myHitsNum, board.myNums);
            ShowPicture(board.myJudgeImage, "images/img_battle_small_right");
            ShowPicture(board.judgeImage, "images/img_battle_right");
            return;
        }
        myMiss++;
        if (r.verdict == Verdict.Wrong) Stage.Play(SoundWrong);
        PointOff(ref myHitsNum, board.myNums);
        ShowPicture(board.myJudgeImage, "images/img_battle_small_miss");
        ShowPicture(board.judgeImage, "images/img_battle_miss");
        Stage.SetInfoColor(Color.Black);
        Stage.SetBalloon(QuizStage.Balloon);
    }

    public override void OnJudged(RoundSide side, QuestionResult r)
    {
        Me.board.totalScore2 = myHitsNum;
        int part = r.verdict == Verdict.Correct ? MatchProtocol.Right : MatchProtocol.Wrong;
        // A right or wrong pick is told a moment after it shows; the time-out's pause has already passed.
        if (r.verdict == Verdict.AnswerTimeOut) protocol.WriteResult(part);
        else host.StartRoutine(WriteAfter(part, QuizRound.JudgePause));
    }

    IEnumerator WriteAfter(int part, double seconds)
    {
        yield return Wait.Seconds(seconds);
        protocol.WriteResult(part);
    }

    public override void OnRecorded(RoundSide side, QuestionResult r)
    {
        if (r.verdict != Verdict.Pass) return;
        Stage.Play(SoundJudge);
        ShowPicture(board.judgeImage, "images/img_battle_pass");
        protocol.WriteResult(MatchProtocol.Passed);
    }

    /// <summary>Every question leaves one record entry on each phone, also one this phone never answered.</summary>
    void EnsureRecorded(string text, int code)
    {
        if (GameData.numnums.Count > round.songCnt2) return;
        GameData.correctTime.Add(text);
        GameData.numnums.Add(code);
    }

    public override void OnReveal()
    {
        PlaceReceipt();
        EnsureRecorded("--", CodePass);
        protocol.WriteReveal();
        SongCard.Set(board.vsAnswerText, "");
    }

    public override void OnNext()
    {
        board.HideMarks();
        SongCard.Set(board.myTimeText, "");
        SongCard.Set(board.vsAnswerText, "");
        Stage.countImage?.Node.SetActive(false);
        fairnessReceipt?.SetActive(false);
        protocol.NextQuestion();
    }

    public override void LeaveForHome() => leave();

    // ---- what the protocol decides ----

    public float ClipTime => (float)timer.Elapsed;

    public void Write(IReadOnlyDictionary<string, object?> table)
    {
        resendPending = false;
        lastWriteAt = GameTime.Now;
        room.SetPlayerProperties(new Dictionary<string, object?>(table, StringComparer.Ordinal));
    }

    public void Resend(IReadOnlyDictionary<string, object?> table)
    {
        if (GameTime.Now - lastWriteAt >= ResendInterval) Write(table);
        else resendPending = true;
    }

    /// <summary>Every frame: a re-send held back by the interval goes out once it has passed.</summary>
    public void Tick()
    {
        if (resendPending && GameTime.Now - lastWriteAt >= ResendInterval) Write(protocol.Table);
    }

    public void SetJudge(int step)
    {
        if (round.State is RoundState.Revealed or RoundState.Finished or RoundState.NotStarted) return;
        switch (step)
        {
            case 0:
                board.judgeImage?.Node.SetActive(false);
                round.OpenAnswers(Me);
                ShowReceipt();
                if (vsWrongButton >= 0) Me.choices.Close(vsWrongButton);
                PlayDon();
                StopCountDown();
                countDown = host.StartRoutine(CountDown());
                break;
            case 1:
                ShowReceipt();
                round.clips.PauseMusic();
                Stage.SetInfo("相手が回答中...");
                ShowPicture(board.judgeImage, WaitImage);
                PlayDon();
                Stage.CloseDon(0.05f);
                timer.Pause();
                ShowOpponentAnswering();
                break;
            case 2:
                Stage.SetInfo("早押しタイム判定中...");
                ShowPicture(board.judgeImage, WaitImage);
                break;
            case 3:
                Stage.Play(SoundJudge);
                round.OpenChance(Me);
                break;
            case 4:
                if (protocol.vsPart == MatchProtocol.Buzzed)
                {
                    Stage.SetInfo("相手が回答中...");
                    ShowOpponentAnswering();
                }
                else
                {
                    timer.ResumeFrom(GameTime.Now);
                    Stage.SetInfo("相手のチャンス！");
                }
                break;
        }
    }

    void PlayDon()
    {
        if (don.Count > 0 && Stage.sources.Count > 0) Stage.sources[0].PlayOneShot(don[0]);
    }

    void ShowOpponentAnswering()
    {
        board.vsAnswerImage?.Node.SetActive(true);
        Stage.countImage?.Node.SetActive(true);
        Stage.SetCountSprite("images/img_count_3");
    }

    /// <summary>
    /// After a race both phones show both clock readings and that the faster own reading took the answer, whichever
    /// message reached the room first.
    /// </summary>
    void ShowReceipt()
    {
        if (receiptShown || !opponentBuzzedFirst || !protocol.isPass || protocol.myTime <= 0) return;
        receiptShown = true;
        float mine = protocol.myTime, theirs = protocol.vsTime;
        string who = protocol.Beats(mine, theirs) ? "あなた" : "あいて";
        string why = mine == theirs ? "同タイムはルームを作った側" : "早く押した" + who;
        SongCard.Set(fairnessText, Receipt(mine, theirs) + "\n" + why + "に回答権");
        fairnessReceipt?.SetActive(true);
        PlaceReceipt();
    }

    /// <summary>Clear of this phone's answers while it picks, clear of the song card at the reveal.</summary>
    void PlaceReceipt()
    {
        bool picking = round.answering == Me && round.State == RoundState.Choosing;
        fairnessReceipt?.Rect.Place(FriendMatchSceneLayout.ReceiptLeft,
                                    picking ? FriendMatchSceneLayout.ReceiptOverCard : FriendMatchSceneLayout.ReceiptOverStage,
                                    FriendMatchSceneLayout.ReceiptWidth, FriendMatchSceneLayout.ReceiptHeight);
    }

    /// <summary>"あなた 1.95秒 / あいて 2.10秒".</summary>
    public static string Receipt(float mine, float theirs)
        => "あなた " + MatchTimerScript.Format(mine) + "秒 / あいて " + MatchTimerScript.Format(theirs) + "秒";

    public void SetCorrectAnswer()
    {
        StopCountDown();
        round.Reveal();
    }

    public void Caption(string text, bool plainBalloon)
    {
        if (plainBalloon)
        {
            Stage.SetBalloon(QuizStage.Balloon);
            Stage.SetInfoColor(Color.Black);
        }
        Stage.SetInfo(text);
    }

    public void OpponentBuzzed(float pTime, bool afterMiss)
    {
        if (!afterMiss) opponentBuzzedFirst = true;
        board.vsPushImage?.Node.SetActive(true);
        SongCard.Set(board.vsTimeText, MatchTimerScript.Format(pTime) + " 秒");
        if (!afterMiss) return;
        ShowOpponentAnswering();
        timer.Pause();
    }

    public void OpponentRight()
    {
        vsHits++;
        board.vsAnswerImage?.Node.SetActive(false);
        Stage.countImage?.Node.SetActive(false);
        Stage.SetInfoColor(QuizStage.Highlight);
        Stage.SetBalloon(QuizStage.BalloonHit);
        Stage.SetInfo("相手が正解！");
        Stage.Play(SoundCorrect);
        ShowPicture(board.vsJudgeImage, "images/img_battle_small_right");
        board.judgeImage?.Node.SetActive(false);
        PointOn(ref vsHitsNum, board.vsNums);
        if (!protocol.isSetAnswer) EnsureRecorded("×", CodeWrong);
    }

    public void OpponentWrong(int answerNum)
    {
        vsMiss++;
        PointOff(ref vsHitsNum, board.vsNums);
        board.vsAnswerImage?.Node.SetActive(false);
        Stage.countImage?.Node.SetActive(false);
        ShowPicture(board.vsJudgeImage, "images/img_battle_small_miss");
        if (answerNum is >= 0 and < AnswerChoices.ButtonCount)
        {
            vsWrongButton = answerNum;
            Me.choices.Close(answerNum);
        }
    }

    public void OpponentAnswering(string count, string answer)
    {
        board.vsAnswerImage?.Node.SetActive(true);
        Stage.countImage?.Node.SetActive(true);
        if (count is "0" or "1" or "2" or "3") Stage.SetCountSprite("images/img_count_" + count);
        SongCard.Set(board.vsAnswerText, answer);
    }

    public void OpponentPassed()
    {
        SongCard.Set(board.vsTimeText, "PASS");
        Stage.Play(SoundJudge);
    }

    public void SetPass() => timer.SetPass();

    public void HideOpponentAnswer()
    {
        board.vsAnswerImage?.Node.SetActive(false);
        Stage.countImage?.Node.SetActive(false);
    }

    public void Disconnect() => room.Disconnect();

    // ---- the end ----

    public override void OnEnd()
    {
        StopCountDown();
        if (publish != null) host.StopRoutine(publish);
        publish = null;
        Stage.SetBalloon(QuizStage.BalloonHit);
        Stage.SetInfoColor(QuizStage.Highlight);
        bool full = round.songCnt2 >= MaxQuestions - 1 || myHitsNum >= WinPoints || vsHitsNum >= WinPoints;
        Stage.SetInfo(full || !protocol.isOtherPlayerLeftRoom ? "対戦結果!!" : OpponentLeftEnd);
        SongCard.Set(board.myTimeText, "");
        SongCard.Set(board.vsTimeText, "");
        board.HideMarks();
        fairnessReceipt?.SetActive(false);
    }

    public override IEnumerator Results()
    {
        isScore = true;
        board.ShowResultCards(Stage);
        SongCard.Set(board.timerNode?.GetComponent<Text>(), "");
        Stage.Play(SoundJudge);
        yield return Wait.Seconds(1);

        var o = Outcome(myHitsNum, vsHitsNum, protocol.isOtherPlayerLeftRoom);
        ShowPicture(board.judgeImage, o.Picture);
        SongCard.Set(outcomeText, o.Text, o.Ink);
        outcomeText?.Node.SetActive(true);
        Stage.Play(o.Sound);
        if (o.Win) board.myHanamaruImage?.Node.SetActive(true);
        if (o.Lose) board.vsHanamaruImage?.Node.SetActive(true);
        board.recordButton?.SetActive(true);
        returnButton?.SetActive(true);
    }

    /// <summary>The results' picture, words, colour and sound by the points and whether the opponent stayed.</summary>
    public static MatchOutcome Outcome(int mine, int theirs, bool opponentLeft)
    {
        if (mine > theirs) return new MatchOutcome("images/img_battle_win", opponentLeft ? "That’s good!" : "Way to go!", Color.Red, SoundWin, true, false);
        if (opponentLeft || mine == theirs) return new MatchOutcome("images/img_battle_draw2", "Next time!", Color.Black, SoundDraw, false, false);
        return new MatchOutcome("images/img_battle_lose2", "Never mind!", Color.Blue, SoundLose, false, true);
    }
}
