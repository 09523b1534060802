/*
 * Plays trial matches through TrialHarness to check that they can be repeated and that the
 * keyboard drives them. The replay test plays a seeded match, keeps a Played snapshot, then feeds
 * the recorded inputs into a second seeded match and compares the two snapshots. The other tests
 * cover the Space and digit keys, and the button that is closed after the opponent's miss.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Round;

namespace Kivora.Game.Tests.Trial;

public class TrialReplayTests
{
    sealed record Played(List<QuestionResult> Results, List<RoundInput> Inputs, int[] Numnums, string[] CorrectTime, int[] SongIndex,
                         List<float> VsTimes);

    /// <summary>
    /// Copies the lists because GameData is static and the second match runs over the same fields.
    /// songIndex is cut to the number of recorded answers, so entries for songs that were not
    /// played are not compared.
    /// </summary>
    static Played Record(TrialHarness t, List<float> vsTimes)
        => new(t.Round.results.ToList(), t.Round.inputs.ToList(), GameData.numnums.ToArray(), GameData.correctTime.ToArray(),
               GameData.songIndex.Take(GameData.numnums.Count).ToArray(), vsTimes);

    [Fact]
    public void A_seeded_match_played_again_from_its_seed_and_the_players_inputs_gives_the_same_match()
    {
        List<float> firstTimes = new();
        Played first;
        using (var t = new TrialHarness(seededOpponent: true))
        {
            t.Start();
            // The cap of 15 questions puts the latest buzz at 0.3 + 0.05 * 14 = 1.0 s, still ahead
            // of the opponent's earliest 1.2 s.
            for (int q = 0; !t.ResultsShown && q < 15; q++)
            {
                t.WaitMyBuzzer(q);
                // Read before the buzz, at the same point as in the replay, so the two lists line
                // up question by question.
                firstTimes.Add(GameData.vsTime);
                // Every class-0 buzz time is at least 1.2 s, so the player is always first.
                t.BuzzAt(0.3 + 0.05 * q);
                // Questions 1, 4, 7 and so on are answered wrong, which gives the opponent its
                // chances to answer.
                t.Answer(q % 3 != 1);
                t.Host.RunUntil(() => GameData.numnums.Count > q, 30, "the question to settle");
                t.Host.RunUntil(() => t.ResultsShown || t.Round.songCnt2 > q, 30, "the next question");
            }
            t.WaitResults();
            first = Record(t, firstTimes);
        }
        // The opponent's chances after the player's misses came from the seed too.
        Assert.Contains(first.Results, r => r.side == 1);

        var againTimes = new List<float>();
        using (var t = new TrialHarness(seededOpponent: true))
        {
            t.Start();
            var driver = new RoundDriver(t.Host, () => t.Round);
            for (int q = 0; q < first.Results.Count; q++)
            {
                t.WaitMyBuzzer(q);
                againTimes.Add(GameData.vsTime);
                // Each question gets just the inputs recorded under its own index, once its buzzer
                // is open.
                driver.Replay(first.Inputs.Where(i => i.Question == q).ToList(), q + 1);
                t.WaitSettled(q);
            }
            t.WaitResults();
            var again = Record(t, againTimes);
            Assert.Equal(first.Results.Count, again.Results.Count);
            for (int i = 0; i < first.Results.Count; i++) Assert.True(first.Results[i].Same(again.Results[i]), $"{first.Results[i]} / {again.Results[i]}");
            Assert.Equal(first.Numnums, again.Numnums);
            Assert.Equal(first.CorrectTime, again.CorrectTime);
            Assert.Equal(first.SongIndex, again.SongIndex);
            Assert.Equal(first.VsTimes, again.VsTimes);
        }
    }

    [Fact]
    public void Space_buzzes_and_the_digit_keys_answer()
    {
        using var t = new TrialHarness();
        t.Start();
        t.WaitMyBuzzer(0);
        t.Host.Key(Key.Space);
        t.Host.Frames(1);
        Assert.Same(t.Me, t.Round.answering);
        Assert.Equal(1, t.Rules.myPart);
        // D1 stands for button 0, so a CorrectButton of 2 presses D3.
        t.Host.Key(Key.D1 + t.Me.choices.CorrectButton);
        t.WaitSettled(0);
        Assert.Equal(new[] { MatchScore.CodeCorrect }, GameData.numnums.ToArray());
    }

    [Fact]
    public void After_the_opponents_miss_its_button_cannot_be_picked_by_the_player()
    {
        // With level 0 and a buzz at 1.2 s the opponent keeps the guess it is given, so the forced
        // wrong guess makes it miss and hands the player a chance.
        using var t = new TrialHarness().Opponent(new OpponentDraw(1.2, 0, 0, 0));
        t.Start();
        t.WaitMyBuzzer(0);
        int guess = t.ForceWrongGuess();
        t.WaitMyChance();
        Assert.Equal("チャンス！", t.Host.Text("infoText"));
        t.BuzzAt(4.0);

        Assert.False(t.Me.choices.IsOpen(guess));
        Assert.Equal(3, Enumerable.Range(0, 4).Count(t.Me.choices.IsOpen));
        // The key of the closed button must do nothing: the round stays in Choosing, with the
        // player still answering its chance (2) and the opponent still marked wrong (4).
        t.Host.Key(Key.D1 + guess);
        t.Host.Frames(2);
        Assert.Equal(RoundState.Choosing, t.Round.State);
        Assert.Equal((2, 4), t.Parts);
    }
}
