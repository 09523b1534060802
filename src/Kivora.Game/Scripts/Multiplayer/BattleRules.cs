using System.Collections;
using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The local battle's rules: red (side 0) and blue (side 1) hear one clip; the first to buzz answers within a
/// 4-second count. Right scores 2; a miss or a count run out gives the other player the chance, who may answer for 2
/// or let the question's timer run out for 1. 5 or 10 questions; more points win. Nothing of it is stored.
/// </summary>
public sealed class BattleRules : RoundRules
{
    // Result codes of a battle question, as the record list and indicators show them.
    public const int CodeNone = 0;
    public const int CodeRedPass = 1;
    public const int CodeBluePass = 2;
    public const int CodeRedRight = 3;
    public const int CodeBlueRight = 4;
    public const int CodeCountOut = 5;

    /// <summary>The battle's own sounds beside the shared ones (0 correct, 1 miss, 2 tap, 3 tick, 4 buzzer).</summary>
    public const int SoundWinOrLose = 5;
    public const int SoundDraw = 6;

    public const string RightText = "正解\u3000+2点!!";
    public const string PassText = "パス\u3000+1点！";
    public const string LoserText = "ザンネン...";
    public const string BothPass = "ともにパス";
    public const string BothWrong = "ともに不正解";
    public const string WrongText = "オテツキ...";
    public const string CountOutText = "タイムアウト...";
    public const double WrongPause = 2;
    public const double CountOutPause = 1;

    /// <summary>Who missed this question: 0 nobody, 1 red (blue has the chance), 2 blue (red has the chance).</summary>
    public int isPlayer;
    /// <summary>The question has been settled.</summary>
    public bool isAnswer;

    public Node? nums5BgImage, numsBgImage, cancelButton, recordOnButton, backButton, tabImage;
    public Node? rQuizBgImage, bQuizBgImage;
    public Image? rJudge2, bJudge2, cancelImage;
    public Text? cancelLabel;

    public RoundSide Red => round.sides[0];
    public RoundSide Blue => round.sides[1];
    public RoundSide Other(RoundSide side) => round.sides[1 - side.Index];

    public int redWin => Red.board.totalScore2;
    public int blueWin => Blue.board.totalScore2;

    /// <summary>The level buttons widen the pool as they do in training.</summary>
    public override DifficultyBand Band() => QuizSetup.ChosenBand;

    public override double ListenPause => 0.4;
    public override bool HasPass => false;
    public override double? AnswerCountStep => 1;
    public override float BuzzedAlpha => 0f;

    public override bool IsOver() => round.songCnt2 >= round.run.QuestionCount - 1;

    public override void StopClipOnBuzz() => round.clips.PauseMusic();

    public override void OnStart()
    {
        backButton?.SetActive(false);
        tabImage?.SetActive(false);
        rQuizBgImage?.SetActive(true);
        bQuizBgImage?.SetActive(true);
        // The round shows the first side's ready picture; the far player's comes up with it.
        Blue.stage.readyDon?.Node.SetActive(true);
    }

    public override void OnListening() => cancelButton?.SetActive(false);

    public override void OnBuzz(RoundSide side)
    {
        var other = Other(side);
        if (!other.isOut) other.ShowJudge("images/img_battle_wait");
    }

    public override RoundSide? ChanceFor(RoundSide side, Verdict verdict)
    {
        var other = Other(side);
        return other.isOut ? null : other;
    }

    public override string ChanceText(RoundSide side) => side.Index == 0 ? "チャンス！" : "チャンス";

    public override IEnumerator ShowMiss(RoundSide side, Verdict verdict, int button)
    {
        var stage = side.stage;
        isPlayer = side.Index + 1;
        stage.Play(QuizSounds.Wrong);
        stage.SetInfoColor(Color.Black);
        if (verdict == Verdict.AnswerTimeOut)
        {
            side.ShowJudge("images/img_battle_miss");
            stage.SetInfo(CountOutText);
            yield return Wait.Seconds(CountOutPause);
            yield break;
        }
        stage.SetInfo(WrongText);
        stage.Play(QuizSounds.Judge);
        stage.countImage?.Node.SetActive(false);
        side.ShowJudge("images/img_battle_miss");
        side.choices.Hide(button);
        yield return Wait.Seconds(WrongPause);
    }

    /// <summary>A running timer reached 10.00 s: whoever holds the question lets it go, for 1 point in a chance.</summary>
    public override void TimeOut()
    {
        if (round.State != RoundState.Listening) return;
        foreach (var s in round.sides) s.Clock?.Pause();
        if (Blue.stage.timerScript?.Node.GetComponent<Text>() is { } blueTimer) blueTimer.Value = "10.00";
        foreach (var s in round.sides) s.stage.CloseDon(0.4f);
        var holder = isPlayer switch { 1 => Blue, 2 => Red, _ => Red };
        round.Settle(holder, Verdict.Pass, AnswerChoices.ButtonCount + 1);
    }

    public override void OnSettle(RoundSide side)
    {
        isAnswer = true;
        foreach (var s in round.sides) s.stage.SetDonAlpha(0.15f);
    }

    /// <summary>A pick takes effect after the judge's pause; a time-out or a count run out at once.</summary>
    public override double JudgeDelay(Verdict v) => v is Verdict.Correct or Verdict.Wrong ? QuizRound.JudgePause : 0;

    public override void Score(QuestionResult r, RoundSide side)
    {
        switch (r.verdict)
        {
            case Verdict.Correct:
                r.points = 2;
                r.code = side.Index == 0 ? CodeRedRight : CodeBlueRight;
                r.recordText = CountUpTimer.Format(r.seconds);
                break;
            case Verdict.Pass:
                // The chance holder let the time run out: a point for not guessing.
                bool chance = isPlayer != 0 && side.Index == 2 - isPlayer;
                r.points = chance ? 1 : 0;
                r.code = !chance ? CodeNone : side.Index == 0 ? CodeRedPass : CodeBluePass;
                r.recordText = "PASS";
                break;
            case Verdict.AnswerTimeOut:
                r.code = CodeCountOut;
                r.recordText = "×";
                break;
            default:
                r.code = CodeNone;
                r.recordText = "×";
                break;
        }
    }

    public override void ShowJudged(RoundSide side, QuestionResult r)
    {
        if (r.verdict == Verdict.Correct)
        {
            side.stage.Play(QuizSounds.Correct);
            side.ShowJudge("images/img_battle_right");
            return;
        }
        side.stage.Play(QuizSounds.Wrong);
        if (r.verdict == Verdict.AnswerTimeOut) side.ShowJudge("images/img_battle_miss");
    }

    public override void Record(QuestionResult r) => GameData.battleCorrectTime.Add(r.recordText);

    public override string InfoText(QuestionResult r) => r.verdict switch
    {
        Verdict.Correct => RightText,
        Verdict.Pass => r.points > 0 ? PassText : BothPass,
        _ => BothWrong,
    };

    public override void OnRecorded(RoundSide side, QuestionResult r)
    {
        side.board.totalScore2 += r.points;
        var other = Other(side);
        if (r.points > 0)
        {
            Say(side, InfoText(r), QuizStage.Highlight);
            Say(other, LoserText, Color.Black);
        }
        else
        {
            Say(side, InfoText(r), Color.Black);
            Say(other, InfoText(r), Color.Black);
        }
        SetIndicator(round.songCnt2, r.code);
        cancelButton?.SetActive(true);
        // The reveal begins: an intro is dropped for its chorus, a chorus stops to play again from its start.
        if (GameData.isIntroQuiz) round.clips.SetStop();
        else round.clips.SetRewind();
    }

    static void Say(RoundSide side, string text, Color color)
    {
        side.stage.SetInfoColor(color);
        side.stage.SetInfo(text);
    }

    /// <summary>The indicator of question <paramref name="question"/>: the scorer's picture, or gone when nobody scored.</summary>
    void SetIndicator(int question, int code)
    {
        bool ten = round.run.isQNum;
        var row = ten ? numsBgImage : nums5BgImage;
        if (row?.FindDeep((ten ? BattleControls.Nums10Prefix : BattleControls.Nums5Prefix) + question)?.GetComponent<Image>() is not { } dot) return;
        string? picture = code switch
        {
            CodeRedPass => "images/img_vs_r",
            CodeBluePass => "images/img_vs_b",
            CodeRedRight => "images/img_vs_r2",
            CodeBlueRight => "images/img_vs_b2",
            _ => null,
        };
        if (picture == null) dot.Color = new Color(1, 1, 1, 0);
        else dot.Sprite = picture;
    }

    public override void OnNext()
    {
        isPlayer = 0;
        isAnswer = false;
        foreach (var s in round.sides)
        {
            s.stage.SetInfoColor(Color.White);
            if (s.stage.timerScript?.Node.GetComponent<Text>() is { } t) t.Value = "";
        }
    }

    public override IEnumerator Results()
    {
        if (cancelImage != null) cancelImage.Sprite = "images/btn_finish";
        if (cancelLabel != null) cancelLabel.Value = "";
        cancelButton?.SetActive(true);
        rQuizBgImage?.SetActive(false);
        bQuizBgImage?.SetActive(false);
        foreach (var s in round.sides)
        {
            s.stage.SetDonAlpha(0);
            s.stage.readyDon?.Node.SetActive(false);
            s.stage.SetBalloon(QuizStage.Balloon);
            s.stage.SetInfoColor(Color.Black);
            s.stage.SetInfo("結果発表!!");
            s.ShowJudge("images/img_battle_you");
        }
        yield return Wait.Seconds(1);

        int red = redWin, blue = blueWin;
        SetTimerText(Red, red + " vs " + blue);
        SetTimerText(Blue, blue + " vs " + red);
        if (red == blue)
        {
            Red.ShowJudge("images/img_battle_draw");
            Blue.ShowJudge("images/img_battle_draw");
            round.stage.Play(SoundDraw);
        }
        else
        {
            Red.ShowJudge(red > blue ? "images/img_battle_win" : "images/img_battle_lose");
            Blue.ShowJudge(red > blue ? "images/img_battle_lose" : "images/img_battle_win");
            round.stage.Play(SoundWinOrLose);
        }
        ShowGrade(rJudge2, red);
        ShowGrade(bJudge2, blue);
        recordOnButton?.SetActive(true);
    }

    static void SetTimerText(RoundSide side, string value)
    {
        if (side.stage.timerScript?.Node.GetComponent<Text>() is { } t) t.Value = value;
    }

    static void ShowGrade(Image? picture, int points)
    {
        if (picture == null) return;
        picture.Sprite = Grade(points);
        picture.Node.SetActive(true);
    }

    /// <summary>The grade picture of a player's points (0 to 20).</summary>
    public static string Grade(int points) => "images/img_grade_" + (points switch
    {
        <= 0 => 0,
        <= 2 => 1,
        <= 4 => 2,
        <= 7 => 3,
        <= 10 => 4,
        <= 13 => 5,
        <= 16 => 6,
        <= 19 => 7,
        _ => 8,
    }).ToString(CultureInfo.InvariantCulture);
}
