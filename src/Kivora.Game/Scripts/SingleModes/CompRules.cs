/*
 * Supplies what the shared QuizRound asks of the complete mode: its settings, how a verdict is
 * scored, and what the screen does at each stage. For a question the callbacks cover and uncover
 * the answers, show the verdict, count a right answer and hand over to the director's AfterReveal.
 * When the run ends, OnEnd clears the playing controls, and Results turns GameData's score into an
 * average, a grade and stored bests. The director must be set before the round runs, since the
 * callbacks use it without a null check.
 */
using System.Collections;
using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The complete mode's rules: every song of the playlist once, answers open as the clip plays (no buzzer), a
/// 10-second answer timer; the score is the share of the playlist completed. After each question the player moves
/// on (next, results) or, after a miss, may continue.
/// </summary>
public sealed class CompRules : RoundRules
{
    /// <summary>
    /// These values are written into saves and compared again on loading, so changing one would
    /// make existing saves read wrongly.
    /// </summary>
    public const int CodeWrong = 1, CodeCorrect = 2, CodeTimeOut = 4;
    public const string BestText = "自己ベストを更新しました！";
    static readonly float[] GradeSteps = { 1, 5, 15, 20, 40, 60, 80, 100 };

    public CompDirector director = null!;
    public float speedTime;
    /// <summary>
    /// Stays at 9.99 when there is no right answer, because Results computes an average only for a
    /// score above zero.
    /// </summary>
    public float average = 9.99f;
    public float totalScore2;
    public int jadgeNum;

    public override DifficultyBand Band() => DifficultyBand.ForClass(GameData.classCode);
    public override bool HasBuzzer => false;
    public override bool HasPass => false;
    public override double ShownPause => 0;
    public override bool AdvancesByItself => false;
    /// <summary>
    /// songCnt is zero-based, so the current question counts as done: with 20 songs this turns true
    /// at index 19.
    /// </summary>
    public override bool IsOver() => round.run.songCnt + 1 >= round.run.songTotal;

    public override string InfoText(QuestionResult r) => r.verdict switch
    {
        Verdict.Correct => "正解！",
        Verdict.Wrong => "不正解",
        _ => "タイムアウト！",
    };

    public override void Score(QuestionResult r, RoundSide side)
    {
        // The code picks the dot in the answer list. A miss gets "×" in place of a time, which
        // does not parse as a number.
        r.code = r.verdict switch { Verdict.Correct => CodeCorrect, Verdict.Wrong => CodeWrong, _ => CodeTimeOut };
        r.recordText = r.verdict == Verdict.Correct ? CountUpTimer.Format(r.seconds) : "×";
    }

    public override double JudgeDelay(Verdict v) => v == Verdict.AnswerTimeOut ? 0 : QuizRound.JudgePause;

    /// <summary>The 10-second timer: the open question is settled as a time-out; the clip plays on.</summary>
    public override void TimeOut()
    {
        // Acts only while a question is open, so a late timer cannot settle it twice. ButtonCount
        // is one past the last button index and so stands for no pick.
        if (round.State == RoundState.Choosing && round.answering != null)
            round.Settle(round.answering, Verdict.AnswerTimeOut, AnswerChoices.ButtonCount);
    }

    /// <summary>A pick stops the clip: an intro is dropped, a chorus stays loaded for the reveal.</summary>
    public override void OnPick(RoundSide side, int button) => StopClipOnBuzz();

    public override void OnQuestionOpen() => director.CoverAnswers();

    public override void OnListening() => director.UncoverAnswers();

    public override void ShowJudged(RoundSide side, QuestionResult r)
    {
        var stage = side.stage;
        if (r.verdict == Verdict.Correct)
        {
            stage.Play(QuizSounds.Correct);
            return;
        }
        stage.Play(QuizSounds.Wrong);
        // With a save in play the way back is closed after a miss; OnContinue and LoadButton open
        // it again.
        if (GameData.saveNum >= 1) director.backButton?.SetActive(false);
        stage.SetInfoColor(Color.Black);
        stage.SetBalloon(QuizStage.Balloon);
    }

    public override void OnJudged(RoundSide side, QuestionResult r)
    {
        // A miss leaves score, progress and percentage as they were.
        if (r.verdict != Verdict.Correct) return;
        int answered = round.run.songCnt + 1;
        GameData.scoreSum++;
        director.ShowProgress(answered);
        bool last = answered >= round.run.songTotal;
        // For the fifth of 20 songs songCnt is 4, so answered is 5 and the text "25.00"; the last
        // song writes a plain "100".
        GameData.scorePct = last ? "100" : Percent(answered, round.run.songTotal);
        SongCard.Set(director.totalScoreText, GameData.scorePct);
        (last ? director.scoreButton : director.nextButton)?.SetActive(true);
    }

    /// <summary>
    /// An empty playlist gives "0.00" instead of a division by zero. The invariant culture keeps
    /// the decimal point that Results parses back.
    /// </summary>
    public static string Percent(int answered, int total)
        => (total <= 0 ? 0 : answered * 100.0 / total).ToString("F2", CultureInfo.InvariantCulture);

    public override void OnRecorded(RoundSide side, QuestionResult r)
    {
        // After a time-out no button was picked, so the choices are all hidden.
        if (r.verdict == Verdict.AnswerTimeOut) side.choices.HideAll();
    }

    public override void OnRevealed(RoundSide side, QuestionResult r) => director.AfterReveal(r);

    public override void OnNext() => round.stage.readyDon?.Node.SetActive(false);

    public override void OnEnd()
    {
        director.saveButton?.SetActive(false);
        director.saveCancelButton?.SetActive(false);
        round.stage.SetBalloon(QuizStage.Balloon);
        round.stage.SetInfoColor(Color.Black);
        director.timerObject?.SetActive(false);
        director.timerObject?.Parent?.SetActive(false);
        director.scoreButton?.SetActive(false);
        round.stage.SetInfo("結果発表!!");
    }

    /// <summary>The grade for a percentage: how many of the steps 1, 5, 15, 20, 40, 60, 80, 100 it reaches.</summary>
    public static int GradeFor(float percent) => GradeSteps.Count(step => percent >= step);

    /// <summary>The fanfare of a grade: 4 for grades 0–1, 5 for 2–4, 6 for 5–7, 7 for 8.</summary>
    public static int FanfareFor(int grade) => grade switch { <= 1 => 4, <= 4 => 5, <= 7 => 6, _ => 7 };

    public override IEnumerator Results()
    {
        var side = round.First;
        var stage = round.stage;
        totalScore2 = float.TryParse(GameData.scorePct, NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) ? pct : 0;
        yield return Wait.Seconds(0.4);
        // Guards the division below. Only the first scoreSum times are added, which works because
        // right answers come before the miss that ends the run; times of 2.50 and 3.50 give an
        // average of 3.00.
        if (GameData.scoreSum > 0)
        {
            speedTime = 0;
            foreach (var t in GameData.correctTime2.Take(GameData.scoreSum))
                if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) speedTime += v;
            average = speedTime / GameData.scoreSum;
            SongCard.Set(side.card.trackNameText, "平均 " + average.ToString("F2", CultureInfo.InvariantCulture) + "秒");
            stage.Play(QuizSounds.Judge);
        }
        // For 25 percent the steps 1, 5, 15 and 20 are reached, so the grade is 4 and the fanfare
        // 5.
        jadgeNum = GradeFor(totalScore2);
        side.ShowJudge("images/img_battle_you2");
        stage.Play(QuizSounds.Judge);
        yield return Wait.Seconds(1);
        side.ShowJudge("images/img_grade_" + jadgeNum.ToString(CultureInfo.InvariantCulture));
        stage.Play(FanfareFor(jadgeNum));

        // Only a strictly higher percentage counts as a best, and the average is compared only
        // then. The message needs an earlier best above zero, so a first result shows none.
        if (totalScore2 > GameData.compBest)
        {
            if (GameData.compBest > 0) SongCard.Set(side.card.releaseDateText, BestText);
            GameData.compBest = totalScore2;
            PlaylistRecords.WriteFloat(PlaylistRecords.COMPBEST_KEY_PREFIX, totalScore2);
            if (average < GameData.compAverage)
            {
                GameData.compAverage = average;
                PlaylistRecords.WriteFloat(PlaylistRecords.COMPAVERAGE_KEY_PREFIX, average);
            }
        }
        director.backButton?.SetActive(false);
        director.retryButton?.SetActive(true);
        director.recordButton?.SetActive(true);
        director.selectButton?.SetActive(true);

        // A reloaded run has used up its save, and a full score leaves nothing to resume, so both
        // drop the record. Any other ending leaves it in place.
        if (GameData.saveNum == 2)
        {
            GameData.saveNum = 0;
            Prefs.DeleteKey(PlaylistRecords.SaveKey);
        }
        else if (totalScore2 >= 100 && Prefs.HasKey(PlaylistRecords.SaveKey)) Prefs.DeleteKey(PlaylistRecords.SaveKey);
        Prefs.Save();
    }
}
