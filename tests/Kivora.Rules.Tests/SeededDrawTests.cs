/*
 * Checks that random draws, and the question runs built from them, depend on the seed, so that a
 * run can be replayed elsewhere. The first tests pin SeededRandom itself: its numbers, bounds,
 * evenness and draw count. Later ones pass seeds through RunReplay.Questions, hand the drawn
 * questions to RunReplay.Judge, and look at song order, buttons and verdicts. SeededResumeTests
 * shows that a seed and a draw count are enough to pick up a source midway.
 */
using Kivora.Rules;

namespace Kivora.Rules.Tests;

public class SeededDrawTests
{
    [Fact]
    public void A_seed_gives_the_same_numbers_on_every_machine()
    {
        // Pinned values: a change of algorithm would make stored seeds replay a different run on the server.
        var r = new SeededRandom(42);
        var got = Enumerable.Range(0, 8).Select(_ => r.Range(0, 1000)).ToArray();
        Assert.Equal(PinnedFor42, got);
        Assert.Equal(8, r.Draws);
    }

    static readonly int[] PinnedFor42 = Pinned();

    // Computed once from the reference formula below, written out so the test does not depend on the class itself.
    static int[] Pinned()
    {
        ulong state = 42;
        var values = new int[8];
        for (int i = 0; i < 8; i++)
        {
            // The addition and the products must wrap modulo 2^64; unchecked keeps that so even in
            // a build with overflow checks on.
            ulong z = unchecked(state += 0x9E3779B97F4A7C15UL);
            z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
            z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
            z ^= z >> 31;
            // The remainder is at most 999, so the cast cannot overflow. Range(0, 1000) has to map
            // a draw to the same number for the test to pass.
            values[i] = (int)(z % 1000);
        }
        return values;
    }

    [Theory]
    [InlineData(0, 1)] [InlineData(-5, 5)] [InlineData(0, 3)] [InlineData(int.MinValue, int.MaxValue)]
    public void Range_stays_inside_its_half_open_bounds(int lo, int hi)
    {
        var r = new SeededRandom(7);
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(lo, hi);
            // InRange includes both ends, hence hi - 1. The widest case spans 4294967295 values,
            // so a width computed as an int would overflow.
            Assert.InRange(v, lo, hi - 1);
        }
    }

    [Fact]
    public void An_empty_range_gives_its_low_end_without_drawing()
    {
        var r = new SeededRandom(1);
        Assert.Equal(3, r.Range(3, 3));
        // A reversed range counts as empty too and gives its first argument.
        Assert.Equal(3, r.Range(3, 1));
        Assert.Equal(0, r.Draws);
    }

    [Fact]
    public void Every_value_of_a_small_range_comes_up_about_equally()
    {
        var r = new SeededRandom(99);
        var counts = new int[4];
        for (int i = 0; i < 40_000; i++) counts[r.Range(0, 4)]++;
        // 40,000 draws over 4 values average 10,000 each, and 5% either way is allowed; the fixed
        // seed makes the outcome repeatable.
        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
    }

    static readonly string[] Pool = { "a", "b", "c", "d", "e", "f", "g" };

    [Fact]
    public void A_replay_from_the_same_seed_draws_the_same_questions_and_another_seed_does_not()
    {
        var first = RunReplay.Questions(Pool, 1234, shuffleFirst: true, questions: 20);
        var again = RunReplay.Questions(Pool, 1234, shuffleFirst: true, questions: 20);
        var other = RunReplay.Questions(Pool, 1235, shuffleFirst: true, questions: 20);
        Assert.True(first.Zip(again).All(p => p.First.Same(p.Second)));
        Assert.False(first.Zip(other).All(p => p.First.Same(p.Second)));
    }

    [Fact]
    public void Each_pass_asks_every_song_once_and_the_buttons_show_the_answer_once()
    {
        var drawn = RunReplay.Questions(Pool, 5, shuffleFirst: true, questions: Pool.Length * 3);
        for (int pass = 0; pass < 3; pass++)
        {
            var asked = drawn.Skip(pass * Pool.Length).Take(Pool.Length).Select(d => d.PoolIndex).OrderBy(i => i);
            Assert.Equal(Enumerable.Range(0, Pool.Length), asked);
        }
        Assert.All(drawn, d =>
        {
            Assert.Equal(Pool[d.PoolIndex], d.Buttons[d.CorrectButton]);
            // Four different texts, one of them the answer by the check before, mean the answer
            // cannot show twice.
            Assert.Equal(4, d.Buttons.Distinct().Count());
        });
    }

    [Fact]
    public void A_date_order_asks_its_first_pass_in_pool_order_then_shuffles()
    {
        var drawn = RunReplay.Questions(Pool, 5, shuffleFirst: false, questions: Pool.Length * 2);
        Assert.Equal(Enumerable.Range(0, Pool.Length), drawn.Take(Pool.Length).Select(d => d.PoolIndex));
        // A shuffle can by chance return pool order, so this holds for the chosen seed and not for
        // any seed.
        Assert.NotEqual(Enumerable.Range(0, Pool.Length), drawn.Skip(Pool.Length).Select(d => d.PoolIndex));
    }

    [Fact]
    public void Judging_picks_against_the_drawn_questions()
    {
        var drawn = RunReplay.Questions(Pool, 8, shuffleFirst: true, questions: 3);
        int wrong = (drawn[1].CorrectButton + 1) % 4;
        // A pick of -1 means no button was chosen and gets null, not false.
        var verdicts = RunReplay.Judge(drawn, new[] { drawn[0].CorrectButton, wrong, -1 });
        Assert.Equal(new bool?[] { true, false, null }, verdicts);
    }

    [Fact]
    public void Received_texts_keep_their_button_order()
    {
        var d = new ChoiceDraw();
        d.SetReceived(new[] { "w1", "right", "w2", "w3" }, correctButton: 1);
        Assert.Equal(new[] { "w1", "right", "w2", "w3" }, Enumerable.Range(0, 4).Select(d.TextOn));
        Assert.Equal(1, d.CorrectButton);
        // The right text lands at index 0 of choicesName although its button is 1, so button order
        // has to be read through TextOn.
        Assert.Equal("right", d.choicesName[0]);
    }
}

public class SeededResumeTests
{
    [Fact]
    public void A_source_resumed_at_its_draw_count_goes_on_with_the_same_numbers()
    {
        var r = new SeededRandom(-77);
        for (int i = 0; i < 50; i++) r.Range(0, 3);
        var resumed = SeededRandom.At(-77, r.Draws);
        for (int i = 0; i < 50; i++) Assert.Equal(r.Range(0, 1_000_000), resumed.Range(0, 1_000_000));
    }
}
