namespace Kivora.Rules;

/// <summary>
/// Draws a run's questions again from its seed, without a screen: what the server checks a submitted run against
/// and what a test compares a played run with.
/// </summary>
public static class RunReplay
{
    /// <param name="answerTexts">the pool's answer texts in pool order (after the level filter and a date sort)</param>
    /// <param name="seed">the run's seed</param>
    /// <param name="shuffleFirst">false for a date order, whose first pass follows the pool</param>
    /// <param name="questions">how many questions were asked</param>
    public static List<DrawnQuestion> Questions(IReadOnlyList<string> answerTexts, long seed, bool shuffleFirst, int questions)
    {
        var sequence = new QuestionSequence(answerTexts, new SeededRandom(seed));
        var draw = new ChoiceDraw();
        var drawn = new List<DrawnQuestion>(questions);
        sequence.NewPass(shuffleFirst);
        for (int q = 0; q < questions; q++)
        {
            if (q > 0) sequence.Advance();
            sequence.DrawChoices(draw);
            var buttons = new string[ChoiceDraw.ButtonCount];
            for (int k = 0; k < buttons.Length; k++) buttons[k] = draw.TextOn(k);
            drawn.Add(new DrawnQuestion(sequence.Current, buttons, draw.CorrectButton));
        }
        return drawn;
    }

    /// <summary>
    /// Which picks were right: <paramref name="picks"/> holds per question the button picked, or −1 when none was
    /// (a pass, a time-out). A run whose picks name more questions than were drawn is refused by the caller.
    /// </summary>
    public static bool?[] Judge(IReadOnlyList<DrawnQuestion> drawn, IReadOnlyList<int> picks)
    {
        var verdicts = new bool?[picks.Count];
        for (int q = 0; q < picks.Count && q < drawn.Count; q++)
            verdicts[q] = picks[q] < 0 ? null : picks[q] == drawn[q].CorrectButton;
        return verdicts;
    }
}
