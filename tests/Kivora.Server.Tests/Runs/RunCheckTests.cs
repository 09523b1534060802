/*
 * Exercises RunCheck directly, without a server or a store. Check turns a string of question kinds
 * into a submission that matches the seed's draws, and the tests vary only the timings, the order
 * of kinds and the elapsed time.
 */
using Kivora.Rules;
using Kivora.Server.Backend.Runs;

namespace Kivora.Server.Tests.Runs;

public sealed class RunCheckTests
{
    /// <summary>
    /// Keeps the order of RunServer.Songs, because a draw names its song by position in this list.
    /// </summary>
    private static readonly IReadOnlyList<CatalogueSong> Songs =
        RunServer.Songs.Select(s => new CatalogueSong(s.Id, s.Track, "a" + s.Id, "t" + s.Id, 0)).ToList();

    private static readonly DateTimeOffset Issued = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Questions as (kind, listening, choosing): 'c' correct, 'w' wrong, 'p' pass, 't' the budget ran out.</summary>
    private static RunVerdict Check(string kinds, double[] listening, double[] choosing, double wallSeconds = 600, long seed = 5)
    {
        var drawn = RunReplay.Questions(Songs.Select(s => s.TrackName).ToList(), seed, true, kinds.Length);
        // A pass and a spent budget both send -1; only their listening and choosing times tell
        // them apart.
        var questions = kinds.Select((k, q) => new SubmittedQuestion(Songs[drawn[q].PoolIndex].Id,
            k switch { 'c' => drawn[q].CorrectButton, 'w' => (drawn[q].CorrectButton + 1) % 4, _ => -1 },
            k == 'c', listening[q], choosing[q])).ToList();
        var run = new IssuedRun("r", "u", 1, seed, Issued);
        // The claimed score is the number of 'c' kinds, so it agrees with the answers.
        return RunCheck.Check(run, new RunSubmission("n", kinds.Count(k => k == 'c'), 0, questions), Songs, Issued.AddSeconds(wallSeconds));
    }

    [Theory]
    [InlineData("ccw", new[] { 1.0, 2.0, 1.5 }, new[] { 0.5, 0.5, 0.5 }, true, "")]
    [InlineData("cpct", new[] { 1.0, 9.9, 1.0, 10.0 }, new[] { 0.5, 0.0, 0.6, 7.0 }, true, "")]
    [InlineData("cpc", new[] { 1.0, 4.0, 1.0 }, new[] { 0.5, 0.0, 0.5 }, false, "neither at a wrong answer")]
    [InlineData("cwc", new[] { 1.0, 1.0, 1.0 }, new[] { 0.5, 0.5, 0.5 }, false, "goes on after a wrong answer")]
    [InlineData("cpw", new[] { 1.0, 4.0, 1.0 }, new[] { 0.5, 2.0, 0.5 }, false, "a pass has no choosing time")]
    [InlineData("cw", new[] { 1.0, 10.5 }, new[] { 0.5, 0.5 }, false, "the question passes itself")]
    [InlineData("cw", new[] { 1.0, -1.0 }, new[] { 0.5, 0.5 }, false, "not negative")]
    public void The_runs_shape_must_be_one_the_game_can_play(string kinds, double[] listening, double[] choosing, bool accepted, string reason)
    {
        var v = Check(kinds, listening, choosing);
        Assert.Equal(accepted, v.Accepted);
        // Accepted rows give an empty reason, which any text contains, so for them only the
        // verdict counts.
        Assert.Contains(reason, v.Reason);
    }

    [Fact]
    public void The_wall_clock_must_cover_the_count_in_listening_and_reveals()
    {
        // 4 s count-in + (1 + 7) + (2 + 7) = 21 s.
        Assert.False(Check("cw", [1, 2], [0.5, 0.5], wallSeconds: 20.5).Accepted);
        Assert.True(Check("cw", [1, 2], [0.5, 0.5], wallSeconds: 21.1).Accepted);
    }

    [Fact]
    public void An_inhumanly_fast_but_possible_run_is_accepted_for_review()
    {
        // Right answers at 0.2, 0.3 and 0.35 s average 0.85 / 3 = 0.2833; the wrong answer's 0.5
        // is left out.
        var fast = Check("cccw", [0.2, 0.3, 0.35, 0.5], [0.2, 0.2, 0.2, 0.2]);
        Assert.True(fast.Accepted);
        Assert.True(fast.NeedsReview);
        Assert.Equal(3, fast.Score);
        Assert.Equal(0.2833, fast.Average, 3);
        // Here the average is 1.45 / 3 = 0.4833, which is not flagged even though one buzz came at
        // 0.35 s.
        Assert.False(Check("cccw", [0.5, 0.6, 0.35, 0.5], [0.2, 0.2, 0.2, 0.2]).NeedsReview);
    }

    [Fact]
    public void A_buzz_on_the_timers_last_frame_stays_within_the_rankings_average()
    {
        var late = Check("cw", [10.04, 1.0], [0.5, 0.5]);
        Assert.True(late.Accepted);
        // The only right answer took 10.04 s, yet the average is reported as exactly 10.
        Assert.Equal(10, late.Average);
    }
}
