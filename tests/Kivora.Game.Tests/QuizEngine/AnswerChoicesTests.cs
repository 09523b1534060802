/*
 * Checks how four answer choices are drawn from a pool of texts that may hold many copies of the
 * same text. Draw reorders the list it is given, so the tests copy the pool first and compare
 * afterwards. Random draws are seeded, which makes a failing case repeatable.
 */
using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Game.Tests.QuizEngine;

public class AnswerChoicesTests
{
    /// <summary>
    /// The answer stays in slot 0 of choicesName; choiceArray must be a permutation of 0 to 3.
    /// Comparing sorted pools ignores order but catches a lost or added copy.
    /// </summary>
    static void AssertSound(AnswerChoices c, List<string> poolBefore, List<string> poolAfter, string answer)
    {
        Assert.Equal(answer, c.choicesName[0]);
        Assert.Equal(4, c.choicesName.Distinct(StringComparer.Ordinal).Count());
        Assert.All(c.choicesName, t => Assert.Contains(t, poolBefore));
        Assert.Equal(new[] { 0, 1, 2, 3 }, c.choiceArray.OrderBy(x => x));
        // The pool holds the same texts as before, copies and all.
        Assert.Equal(poolBefore.OrderBy(x => x, StringComparer.Ordinal), poolAfter.OrderBy(x => x, StringComparer.Ordinal));
    }

    [Theory]
    // Heavy duplicates: the removed copies exceed half the candidates, where an index into the shortened pool
    // would run past its end.
    [InlineData("A,A,A,B,B,B,B,B,B,C,D", "A")]
    [InlineData("B,B,B,B,B,B,B,C,C,C,C,D,A", "A")]
    // Exactly four distinct texts, the answer last.
    [InlineData("B,C,D,A", "A")]
    [InlineData("D,D,D,D,C,B,A,A", "A")]
    public void Wrong_choices_are_distinct_from_each_other_and_the_answer(string pool, string answer)
    {
        for (int seed = 0; seed < 300; seed++)
        {
            Rand.Seed(seed);
            var list = pool.Split(',').ToList();
            var before = list.ToList();
            var c = new AnswerChoices();
            c.Draw(list, answer);
            AssertSound(c, before, list, answer);
        }
    }

    [Fact]
    public void Answer_copies_all_leave_the_pool_and_come_back_at_its_end()
    {
        Rand.Seed(1);
        var list = new List<string> { "X", "B", "X", "C", "X", "D", "E" };
        var c = new AnswerChoices();
        c.Draw(list, "X");
        Assert.Equal(3, c.diffNum);
        // The pool should end with the answer's copies followed by those of the three wrong texts.
        // With one copy of each wrong text the sum is 3, so Skip(7 - 6) puts the three X at
        // indexes 1 to 3.
        Assert.Equal(new[] { "X", "X", "X" }, list.Skip(list.Count - (3 + c.diffNum2.Take(3).Sum())).Take(3));
        Assert.Equal(7, list.Count);
    }

    [Fact]
    public void Many_questions_in_a_row_on_one_pool_never_run_out()
    {
        Rand.Seed(7);
        var texts = new[] { "a", "b", "b", "c", "c", "c", "d", "e", "e" };
        var list = texts.ToList();
        var c = new AnswerChoices();
        // The same list goes through all the draws, so a text lost in one question would carry
        // over into the next.
        for (int q = 0; q < 500; q++)
        {
            var before = list.ToList();
            string answer = texts[q % texts.Length];
            c.Draw(list, answer);
            AssertSound(c, before, list, answer);
        }
    }

    [Fact]
    public void A_pool_short_of_four_texts_is_reported_not_indexed_past()
    {
        var c = new AnswerChoices();
        // Four entries but only three distinct texts, so counting entries alone would not catch
        // this.
        Assert.Throws<InvalidOperationException>(() => c.Draw(new List<string> { "A", "B", "B", "C" }, "A"));
    }
}
