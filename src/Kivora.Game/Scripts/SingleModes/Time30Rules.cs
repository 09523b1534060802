using System.Collections;
using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The thirty-second mode's rules: as many questions as a 30-second budget of listening and choosing allows, one
/// point per correct answer, the run over at the first wrong answer or when the budget runs out. The results list
/// the correct times, their average and a grade; a new best is stored per playlist and sent with the run.
/// </summary>
public sealed class Time30Rules : RoundRules
{
    /// <summary>The class whose band keeps every song.</summary>
    public const int ClassCode = 20;
    public const string TimeUpText = "タイムアップ！";
    public const string NewBestText = "自己ベストを更新しました！";
    public const string Seconds = "秒中";

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public int totalScore;
    public float averageTime;
    public float average = 9.99f;
    public string key1 = "", key2 = "";

    public Text? scoreText, totalTime, timerText;
    public Timer30Script? timer30Script;
    public Node? backButton, retryButton, recordButton, selectButton;

    /// <summary>The run the server issued, or null when it is played offline (then nothing is sent).</summary>
    public RunTicket? ticket;
    /// <summary>Each settled question as the server checks it.</summary>
    public readonly Time30RunReport report = new();
    /// <summary>Whether the run ended with a new best that was sent.</summary>
    public bool submitted;
    double budgetAtOpen;

    public override DifficultyBand Band() => DifficultyBand.ForClass(ClassCode);

    public override void Score(QuestionResult r, RoundSide side)
    {
        r.points = r.verdict == Verdict.Correct ? 1 : 0;
        r.code = r.verdict switch
        {
            Verdict.Correct => ResultCodes.Correct,
            Verdict.Wrong => ResultCodes.Wrong,
            Verdict.TimeUp => ResultCodes.TimeUp,
            _ => ResultCodes.Pass,
        };
        r.recordText = r.verdict switch
        {
            Verdict.Correct => CountUpTimer.Format(r.seconds),
            Verdict.Pass => "PASS",
            _ => "×",
        };
    }

    public override void OnListening()
    {
        budgetAtOpen = timer30Script?.Used ?? 0;
        timer30Script?.ResumeFrom(round.ListeningSince);
    }

    /// <summary>Both clocks have stopped: what this question took of the budget goes into the run's report.</summary>
    public override void OnSettle(RoundSide side)
    {
        timer30Script?.Pause();
        double spent = Math.Max(0, (timer30Script?.Used ?? 0) - budgetAtOpen);
        // The two clocks opened together; the frame the budget ran out on may leave the question timer a hair longer.
        double listening = Math.Min(side.Clock?.Elapsed ?? 0, spent);
        pendingTimes = (round.run.CurrentSong.id, listening, Math.Max(0, spent - listening));
        ShowUsed();
    }

    (int songId, double listening, double choosing) pendingTimes;

    public override void Record(QuestionResult r)
    {
        base.Record(r);
        report.questions.Add(new Time30RunReport.Question(pendingTimes.songId, r.button, r.verdict == Verdict.Correct,
                                                          pendingTimes.listening, pendingTimes.choosing));
    }

    public override void OnJudged(RoundSide side, QuestionResult r)
    {
        if (r.verdict != Verdict.Correct) return;
        totalScore++;
        GameData.scoreSum++;
        SongCard.Set(round.First.board.totalScoreText, totalScore.ToString(Invariant));
        SongCard.Set(scoreText, "問正解");
    }

    void ShowUsed() => SongCard.Set(totalTime, (Timer30Script.Budget - GameData.current).ToString("F2", Invariant) + Seconds);

    public override bool IsOver() => round.results.Count > 0 && round.results[^1].verdict is Verdict.Wrong or Verdict.TimeUp;

    public override void OnEnd()
    {
        // The rising time-up picture would sit behind the grade.
        round.stage.readyDon?.Node.SetActive(false);
        SongCard.Set(timerText, "");
        round.stage.SetInfo("結果発表!!");
    }

    public override IEnumerator Results()
    {
        var side = round.First;
        var card = side.card;
        round.stage.SetDonAlpha(0);
        ShowUsed();
        SongCard.Set(side.board.totalScoreText, totalScore.ToString(Invariant));
        if (totalScore > 0)
        {
            for (int i = 0; i < totalScore; i++)
            {
                var t = GameData.correctTime2[i];
                SongCard.Set(card.trackNameText, t);
                averageTime += float.Parse(t, Invariant);
                round.stage.Play(QuizSounds.ResultTick);
                yield return Wait.Seconds(0.1);
            }
            average = averageTime / totalScore;
            SongCard.Set(card.trackNameText, "平均 " + average.ToString("F2", Invariant) + "秒");
        }
        side.ShowJudge("images/img_battle_you2");
        round.stage.Play(QuizSounds.Judge);
        yield return Wait.Seconds(1);

        var (picture, sound) = Grade(totalScore);
        side.ShowJudge(picture);
        round.stage.Play(sound);

        if (GameData.time30Best < totalScore)
        {
            if (GameData.time30Best > 0) SongCard.Set(card.releaseDateText, NewBestText);
            GameData.time30Best = totalScore;
            Prefs.SetInt(key1, totalScore);
            if (average < GameData.time30Average)
            {
                GameData.time30Average = average;
                Prefs.SetFloat(key2, average);
            }
            report.choicesValue = round.run.choicesValue;
            BackendHandler.SubmitScore(totalScore, average, ticket, report);
            submitted = true;
        }

        backButton?.SetActive(false);
        retryButton?.SetActive(true);
        recordButton?.SetActive(true);
        selectButton?.SetActive(true);
        Prefs.Save();
    }

    /// <summary>The grade picture and fanfare for a run's correct answers.</summary>
    public static (string picture, int sound) Grade(int totalScore) => totalScore switch
    {
        <= 0 => ("images/img_grade_0", QuizSounds.FanfareLow),
        <= 3 => ("images/img_grade_1", QuizSounds.FanfareLow),
        <= 6 => ("images/img_grade_2", QuizSounds.FanfareLow + 1),
        <= 9 => ("images/img_grade_3", QuizSounds.FanfareLow + 1),
        <= 12 => ("images/img_grade_4", QuizSounds.FanfareLow + 2),
        <= 15 => ("images/img_grade_5", QuizSounds.FanfareLow + 2),
        <= 18 => ("images/img_grade_6", QuizSounds.FanfareLow + 3),
        _ => ("images/img_grade_7", QuizSounds.FanfareLow + 3),
    };
}
