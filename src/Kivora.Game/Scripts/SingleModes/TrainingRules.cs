/*
 * Scores a practice run and paints its outcome, through overrides that read the shared round and
 * the first side's board. Score turns a verdict into points, a result code and a record text;
 * OnJudged shows these and moves the board's total, and OnRecorded colours a progress dot. IsOver
 * sets the run's length, and Results then plays the closing sequence as a coroutine. Correct
 * answers are counted here while points are kept on the board, so Save and Restore carry only the
 * count. TrainingDirector assigns the text and node fields when its screen starts.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// Training's rules: 5 or 10 questions; a correct answer earns 10 points minus the whole seconds it took to buzz
/// (at least 1), a wrong one costs as much, a pass or a time-out nothing; the results list the correct answers'
/// times, their average and a grade. Nothing of the run is stored.
/// </summary>
public sealed class TrainingRules : RoundRules
{
    const string Ideographic = "\u3000";
    static readonly Color Red = new(1, 0, 0, 1);
    static readonly Color Blue = new(0, 0, 1, 1);

    /// <summary>Correct answers of the run.</summary>
    public int totalScore;
    public float averageTime;
    /// <summary>
    /// Stays at 9.99 when no answer was correct, because Results computes an average only for a
    /// positive totalScore.
    /// </summary>
    public float average = 9.99f;
    public string correctTime = "";
    public readonly StringBuilder sb = new();

    public Text? scoreText, timerText;
    public Node? timeUnit, backButton, retryButton, recordButton, selectButton;
    public Node? nums5BgImage, nums10BgImage;

    /// <summary>
    /// Looked up through the round on each use, so it works only once the round has its sides.
    /// </summary>
    PointsBoard Board => round.First.board;

    public override DifficultyBand Band() => QuizSetup.ChosenBand;

    /// <summary>Points for a buzz after <paramref name="seconds"/>: 10 minus its whole seconds, never below 1.</summary>
    public static int PointsFor(double seconds) => Math.Max(1, 10 - (int)Math.Floor(seconds));

    public override void Score(QuestionResult r, RoundSide side)
    {
        // Points are positive for a wrong answer too; OnJudged supplies the sign. A buzz at 3.7 s
        // floors to 3 and gives 7, while one at 12 s would give -2 and is raised to 1.
        r.points = r.verdict is Verdict.Correct or Verdict.Wrong ? PointsFor(r.seconds) : 0;
        // A time-out falls into the default case, so it shares the pass's code, dot picture and
        // "PASS" text.
        r.code = r.verdict switch
        {
            Verdict.Correct => ResultCodes.Correct,
            Verdict.Wrong => ResultCodes.Wrong,
            _ => ResultCodes.Pass,
        };
        r.recordText = r.verdict switch
        {
            Verdict.Correct => CountUpTimer.Format(r.seconds),
            Verdict.Wrong => "×",
            _ => "PASS",
        };
        // Set for every verdict, so after a pass it can differ from r.points, which is then 0.
        Board.score = PointsFor(r.seconds);
    }

    public override void OnJudged(RoundSide side, QuestionResult r)
    {
        sb.Clear();
        bool right = r.verdict == Verdict.Correct;
        if (right) totalScore++;
        sb.Append('点').Append(Ideographic).Append(right ? '+' : '-').Append(r.points.ToString("0", CultureInfo.InvariantCulture));
        SongCard.Set(scoreText, sb.ToString(), right ? Blue : Red);
        if (Board.totalScoreText != null) Board.totalScoreText.Color = right ? Blue : Red;
        if (right) Board.Add();
        else Board.Sub();
    }

    public override void OnRecorded(RoundSide side, QuestionResult r) => SetDot(round.songCnt2, r.code);

    /// <summary>The progress dot of a question (its number, not its place in a pass, so repeated songs still fill the row).</summary>
    void SetDot(int question, int code)
    {
        // The run length picks both the row and the dot's name prefix, so question 3 of a
        // ten-question run looks for "nums10_3". A missing row or dot is skipped.
        bool ten = round.run.isQNum;
        var row = ten ? nums10BgImage : nums5BgImage;
        if (row?.FindDeep((ten ? "nums10_" : "nums5_") + question)?.GetComponent<Image>() is { } dot)
            dot.Sprite = code switch { ResultCodes.Correct => "images/img_num_c", ResultCodes.Wrong => "images/img_num_m", _ => "images/img_num_s" };
    }

    /// <summary>
    /// True from songCnt2 9 in a ten-question run and from 4 in a five-question one.
    /// </summary>
    public override bool IsOver() => round.run.isQNum ? round.songCnt2 > 8 : round.songCnt2 > 3;

    /// <summary>
    /// Clears the red or blue left by the last verdict before the next question.
    /// </summary>
    public override void OnNext() => ResetScoreTexts();

    public override void OnEnd()
    {
        ResetScoreTexts();
        SongCard.Set(timerText, "");
        timeUnit?.SetActive(false);
        round.stage.SetInfo("結果発表!!");
    }

    void ResetScoreTexts()
    {
        if (Board.totalScoreText != null) Board.totalScoreText.Color = Color.Black;
        SongCard.Set(scoreText, "点", Color.Black);
    }

    public override IEnumerator Results()
    {
        var side = round.First;
        var card = side.card;
        round.stage.SetDonAlpha(0);
        if (totalScore > 0)
        {
            // Needs at least totalScore entries in correctTime2, each parsable with a dot as
            // decimal separator. Times of 2.50 and 3.10 sum to 5.60 and average 2.80.
            for (int i = 0; i < totalScore; i++)
            {
                correctTime = GameData.correctTime2[i];
                SongCard.Set(card.trackNameText, correctTime);
                averageTime += float.Parse(correctTime, CultureInfo.InvariantCulture);
                round.stage.Play(QuizSounds.ResultTick);
                yield return Wait.Seconds(0.1);
            }
            average = averageTime / totalScore;
            SongCard.Set(card.trackNameText, "平均 " + average.ToString("F2", CultureInfo.InvariantCulture) + "秒");
            SongCard.Set(card.songWriterText, "正解タイム " + string.Join(" / ", GameData.correctTime2));
        }
        SongCard.Set(card.artistNameText, round.run.QuestionCount + "問中 " + totalScore + "問正解");
        side.ShowJudge("images/img_battle_you2");
        round.stage.Play(QuizSounds.Judge);
        yield return Wait.Seconds(1);

        // Points matter only from ten correct answers up, where 100 or more earns the top picture;
        // five correct answers give img_grade_4.
        var (picture, sound) = Grade(totalScore, Board.totalScore2);
        side.ShowJudge(picture);
        round.stage.Play(sound);

        backButton?.SetActive(false);
        retryButton?.SetActive(true);
        recordButton?.SetActive(true);
        selectButton?.SetActive(true);
    }

    /// <summary>The grade picture and fanfare for a run's correct answers and points.</summary>
    public static (string picture, int sound) Grade(int correctAnswers, int points) => correctAnswers switch
    {
        <= 0 => ("images/img_grade_0", QuizSounds.FanfareLow),
        1 => ("images/img_grade_1", QuizSounds.FanfareLow),
        2 => ("images/img_grade_2", QuizSounds.FanfareLow + 1),
        3 or 4 => ("images/img_grade_3", QuizSounds.FanfareLow + 1),
        5 or 6 => ("images/img_grade_4", QuizSounds.FanfareLow + 2),
        7 or 8 => ("images/img_grade_5", QuizSounds.FanfareLow + 2),
        9 => ("images/img_grade_6", QuizSounds.FanfareLow + 3),
        _ => points < 100 ? ("images/img_grade_7", QuizSounds.FanfareLow + 3) : ("images/img_grade_8", QuizSounds.FanfareLow + 3),
    };

    public override void Save(RoundSnapshot s) => s.flags["totalScore"] = totalScore.ToString(CultureInfo.InvariantCulture);

    public override void Restore(RoundSnapshot s)
    {
        // A missing or unreadable count leaves totalScore as it was.
        if (s.flags.TryGetValue("totalScore", out var t) && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            totalScore = v;
        // Reads the board's points and the run's length as they stand, so both must be restored
        // before this call.
        SongCard.Set(Board.totalScoreText, Board.totalScore2.ToString("0", CultureInfo.InvariantCulture));
        bool ten = round.run.isQNum;
        nums5BgImage?.SetActive(!ten);
        nums10BgImage?.SetActive(ten);
        // Repaints the dots from the saved results, whose question numbers must match the
        // numbering OnRecorded uses.
        foreach (var r in s.results) SetDot(r.question, r.code);
    }
}
