/*
 * Decides whether a submitted run is accepted, using only its arguments: it keeps no state and
 * does no I/O. Check first tests the submission's overall shape, then rebuilds the song pool and
 * redraws the questions from the seed. One loop compares each submitted question with its draw and
 * sums the times. The totals, the way the run ended, the elapsed time and the claimed score are
 * judged last. The first failed test returns a refusal, so the order of tests decides which reason
 * is reported.
 */
using Kivora.Rules;

namespace Kivora.Server.Backend.Runs;

/// <summary>
/// Replays a thirty-second run from its seed with the game's own draw code and decides whether the submitted
/// questions could have been played: the seeded songs, the claimed verdicts, the budget, human buzz times and the
/// wall-clock time the questions and their reveals take.
/// </summary>
public static class RunCheck
{
    /// <summary>Ranks the thirty-second mode admits (its class keeps every song).</summary>
    public const int MaxRank = 3;

    /// <summary>What a run scores with no correct answer: the game's "not computed" average.</summary>
    public const double NoAverage = 9.99;

    public static RunVerdict Check(IssuedRun run, RunSubmission s, IReadOnlyList<CatalogueSong> songs, DateTimeOffset now)
    {
        var questions = s.Questions;
        if (questions.Count == 0)
        {
            return RunVerdict.Refuse("The run has no questions.");
        }

        if (questions.Count > RunRules.MaxQuestions)
        {
            return RunVerdict.Refuse($"A run has at most {RunRules.MaxQuestions} questions.");
        }

        if (s.ChoicesValue is < 0 or > 2)
        {
            return RunVerdict.Refuse("choicesValue must be 0, 1 or 2.");
        }

        // A draw's PoolIndex counts positions in this filtered list, so both the filter and the
        // file order matter: with ranks 0, 5, 2 the third song has index 1.
        var pool = songs.Where(x => x.Rank >= 0 && x.Rank <= MaxRank).ToList();
        var texts = pool.Select(x => x.AnswerText(s.ChoicesValue)).ToList();
        // Equal texts count once, so a playlist with many songs by few artists can pass for track
        // names and fail for artist names.
        if (texts.Distinct(StringComparer.Ordinal).Count() < ChoiceDraw.ButtonCount)
        {
            return RunVerdict.Refuse("This playlist cannot be played with that answer kind.");
        }

        var drawn = RunReplay.Questions(texts, run.Seed, shuffleFirst: true, questions.Count);
        // The wall time starts with the count-in: two questions heard for 3 s and 4 s need at
        // least 4 + 3 + 7 + 4 + 7 = 25 s.
        double budget = 0, minimumWall = RunRules.CountIn;
        var correctTimes = new List<double>();
        for (int q = 0; q < questions.Count; q++)
        {
            var sq = questions[q];
            bool last = q == questions.Count - 1;
            string n = "Question " + (q + 1);
            if (!double.IsFinite(sq.Listening) || !double.IsFinite(sq.Choosing) || sq.Listening < 0 || sq.Choosing < 0)
            {
                return RunVerdict.Refuse(n + ": times must be finite and not negative.");
            }

            if (sq.SongId != pool[drawn[q].PoolIndex].Id)
            {
                return RunVerdict.Refuse(n + " is not the song this run drew.");
            }

            if (sq.Answer is < -1 or > 3)
            {
                return RunVerdict.Refuse(n + ": answer must be -1 or a button from 0 to 3.");
            }

            // A pass (-1) is never right, so a pass claimed as correct is refused just below.
            bool right = sq.Answer >= 0 && sq.Answer == drawn[q].CorrectButton;
            if (sq.Correct != right)
            {
                return RunVerdict.Refuse(n + (sq.Correct ? " is claimed right, but that answer is wrong." : " is claimed wrong, but that answer is right."));
            }

            if (sq.Listening > RunRules.QuestionLimit + RunRules.Tolerance)
            {
                return RunVerdict.Refuse(n + $": nobody listens longer than {RunRules.QuestionLimit} s; the question passes itself.");
            }

            if (sq.Answer >= 0 && sq.Listening < RunRules.FastestBuzz)
            {
                return RunVerdict.Refuse(n + $": a buzz {sq.Listening:F3} s after the buzzer opened is faster than possible.");
            }

            // The last question is exempt: it may have answer -1 and still carry choosing time,
            // which counts towards the budget.
            if (sq.Answer < 0 && !last && sq.Choosing > RunRules.Tolerance)
            {
                return RunVerdict.Refuse(n + ": a pass has no choosing time.");
            }

            if (!last && sq.Answer >= 0 && !right)
            {
                return RunVerdict.Refuse(n + ": the run goes on after a wrong answer.");
            }

            // Choosing time uses up budget but is left out of the minimum wall time, which
            // therefore stays a lower bound.
            budget += sq.Listening + sq.Choosing;
            minimumWall += sq.Listening + RunRules.Reveal;
            if (right)
            {
                // Rounding comes before the average and the median, so both work on hundredths:
                // 0.125 counts as 0.13.
                correctTimes.Add(Math.Round(sq.Listening, 2, MidpointRounding.AwayFromZero));
            }
        }

        if (budget > RunRules.Budget + RunRules.Tolerance)
        {
            return RunVerdict.Refuse($"Listening and choosing add up to {budget:F2} s, more than the {RunRules.Budget} s budget.");
        }

        var end = questions[^1];
        // The loop has already matched Correct against the replay, so the claim can be relied on
        // here. The other valid ending is an unanswered question with the sum between 29.95 and
        // 30.05 s.
        bool endsWrong = end.Answer >= 0 && !end.Correct;
        bool endsOnBudget = end.Answer < 0 && budget >= RunRules.Budget - RunRules.Tolerance;
        if (!endsWrong && !endsOnBudget)
        {
            return RunVerdict.Refuse("The run ends neither at a wrong answer nor at the end of the budget.");
        }

        var wall = (now - run.IssuedAt).TotalSeconds;
        if (wall + RunRules.Tolerance < minimumWall)
        {
            return RunVerdict.Refuse($"The run was submitted {wall:F1} s after it was issued; its questions and reveals take at least {minimumWall:F1} s.");
        }

        // The claimed score is only compared; the verdict carries the replayed count.
        if (s.Score != correctTimes.Count)
        {
            return RunVerdict.Refuse($"The run scores {correctTimes.Count}, not {s.Score}.");
        }

        // A buzz on the question timer's last frame may read a hair over its limit; the ranking holds at most the limit.
        double average = correctTimes.Count == 0 ? NoAverage : Math.Min(correctTimes.Average(), RunRules.QuestionLimit);
        bool review = correctTimes.Count > 0 && Median(correctTimes) < RunRules.ReviewMedian;
        return new RunVerdict(true, "", correctTimes.Count, Math.Round(average, 4), review);
    }

    /// <summary>
    /// Sorts a copy and needs at least one value, which Check ensures by testing the count first.
    /// An even count takes the mean of the middle two: 0.3, 0.4, 0.6, 0.9 gives 0.5.
    /// </summary>
    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
