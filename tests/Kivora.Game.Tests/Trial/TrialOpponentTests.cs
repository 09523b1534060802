/*
 * Checks the exam opponent without a screen: the class ladder's names, song bands and buzz ranges,
 * and how TrialOpponent turns its draws into a buzz time, an answer and a thinking time. Draw
 * fills vsTime, vsLevel, vsAnswer and vsCount from a random source; some tests set these fields
 * directly instead, to reach one case. Choose then gives the right button if the level plus the
 * bonus for a slow buzz reaches 4, and otherwise the guess, unless Eliminate has ruled it out.
 */
using Kivora.Rules;

namespace Kivora.Game.Tests.Trial;

public class TrialOpponentTests
{
    [Fact]
    public void The_ladder_has_twenty_one_classes_with_their_bands_and_the_dan_written_in_formal_numerals()
    {
        var names = TrialLadder.NewClassArray();
        Assert.Equal(21, names.Length);
        Assert.Equal(("入門", "十級", "一級", "初段", "弐段", "参段", "十段"), (names[0], names[1], names[10], names[11], names[12], names[13], names[20]));
        var ceilings = Enumerable.Range(0, 21).Select(c => TrialLadder.Band(c)).ToArray();
        Assert.All(ceilings, b => Assert.Equal(0, b.Min));
        // The highest rank asked rises at classes 3, 9 and 15.
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3 }, ceilings.Select(b => b.Max).ToArray());
        // The buzz ranges' top ends jump after 七段.
        Assert.Equal(new[] { 450, 440, 430, 320, 310, 200 }, Enumerable.Range(15, 6).Select(c => TrialLadder.BuzzRange(c).high).ToArray());
        // Ranges are in hundredths of a second, so the entry class buzzes between 1.2 and 10 s.
        Assert.Equal((120, 1000), TrialLadder.BuzzRange(0));
    }

    [Fact]
    public void Draws_stay_inside_each_classes_ranges_over_many_draws()
    {
        // A fixed seed makes the draws repeat on each run, so the coverage checks below cannot
        // fail by chance.
        var random = new SeededRandom(20261226);
        for (int c = 0; c < TrialLadder.ClassCount; c++)
        {
            var (low, high) = TrialLadder.BuzzRange(c);
            var o = new TrialOpponent(random);
            float min = float.MaxValue, max = float.MinValue;
            var levels = new HashSet<int>();
            var guesses = new HashSet<int>();
            var thinking = new HashSet<int>();
            for (int i = 0; i < 3000; i++)
            {
                o.Draw(c);
                min = Math.Min(min, o.vsTime);
                max = Math.Max(max, o.vsTime);
                levels.Add(o.vsLevel);
                guesses.Add(o.vsAnswer);
                thinking.Add(o.vsCount);
            }
            Assert.InRange(min, low / 100f, high / 100f);
            Assert.InRange(max, low / 100f, high / 100f);
            Assert.True(max - min > (high - low) / 100f * 0.95f, $"class {c} covers only {min}..{max}");
            // Levels run from the class's floor up to 8: a floor of 4 leaves the five levels 4 to
            // 8.
            Assert.Equal(Enumerable.Range(TrialLadder.LevelFloor(c), 9 - TrialLadder.LevelFloor(c)), levels.Order());
            // The guess falls only on the first three buttons, so the fourth is reached only by
            // being right.
            Assert.Equal(new[] { 0, 1, 2 }, guesses.Order());
            Assert.Equal(Enumerable.Range(0, 9), thinking.Order());
        }
    }

    [Fact]
    public void With_the_level_floor_at_four_the_opponent_is_always_right()
    {
        var random = new SeededRandom(7);
        for (int c = 15; c <= 20; c++)
        {
            var o = new TrialOpponent(random);
            for (int i = 0; i < 500; i++)
            {
                o.Draw(c);
                // The right button goes through all four, including button 3, which no guess can
                // hit.
                int correct = i % 4;
                Assert.Equal(correct, o.Choose(correct));
            }
        }
    }

    /// <summary>
    /// The limits are strict: 1.5 s still adds nothing and 1.51 s adds 1. The bonus is 3 just past
    /// 3.5 s and still 3 at 10 s.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0)]
    [InlineData(1.5f, 0)]
    [InlineData(1.51f, 1)]
    [InlineData(2.5f, 1)]
    [InlineData(2.51f, 2)]
    [InlineData(3.5f, 2)]
    [InlineData(3.51f, 3)]
    [InlineData(10f, 3)]
    public void A_slower_buzz_makes_the_opponent_surer_past_each_threshold(float buzz, int bonus)
        => Assert.Equal(bonus, TrialOpponent.LevelBonus(buzz));

    [Fact]
    public void An_unsure_opponent_answers_its_guess_unless_the_players_miss_eliminated_it()
    {
        // A quick buzz (no bonus) with level 3: the guess on button 1 stands, wrong when the answer is on button 3.
        var o = new TrialOpponent(new SeededRandom(1)) { vsTime = 1.2f, vsLevel = 3, vsAnswer = 1 };
        Assert.Equal(1, o.Choose(correctNum: 3));

        o = new TrialOpponent(new SeededRandom(1)) { vsTime = 1.2f, vsLevel = 3, vsAnswer = 1 };
        // The player's miss was on the guessed button, so the opponent switches to the right one;
        // the next case rules out another button and the guess stands.
        o.Eliminate(wrongButton: 1, correctNum: 3);
        Assert.Equal(3, o.Choose(correctNum: 3));

        o = new TrialOpponent(new SeededRandom(1)) { vsTime = 1.2f, vsLevel = 3, vsAnswer = 1 };
        o.Eliminate(wrongButton: 2, correctNum: 3);
        Assert.Equal(1, o.Choose(correctNum: 3));

        // Level 2 and a 2.6 s buzz: +2 makes 4, sure.
        o = new TrialOpponent(new SeededRandom(1)) { vsTime = 2.6f, vsLevel = 2, vsAnswer = 0 };
        Assert.Equal(3, o.Choose(correctNum: 3));
    }

    [Fact]
    public void The_opponent_answers_quickly_on_four_thinking_draws_in_nine()
    {
        // The values 0 to 8 are the whole range Draw gives vsCount; four quick and five late make
        // nine, so no third duration exists.
        var times = Enumerable.Range(0, 9).Select(n => new TrialOpponent(new SeededRandom(1)) { vsCount = n }.ThinkingSeconds).ToArray();
        Assert.Equal(4, times.Count(s => s == TrialOpponent.QuickAnswer));
        Assert.Equal(5, times.Count(s => s == TrialOpponent.LateAnswer));
    }
}
