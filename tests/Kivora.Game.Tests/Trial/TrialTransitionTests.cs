using System.Globalization;

namespace Kivora.Game.Tests.Trial;

/// <summary>The (myPart, vsPart) moves of one question, its result code and record text, and the points after it.</summary>
public class TrialTransitionTests
{
    // Steps: bT buzz at clock T · R / W pick right / wrong · Wg / Wo pick wrong on / off the opponent's guess · O the opponent
    // buzzes · A the opponent's answer is judged · T the player's answer countdown runs out · L the clock's limit.
    // The opponent's guess is put on a wrong button when the case says so; level 0 with a buzz by 1.5 s keeps it.
    public static TheoryData<string, double, int, bool, string, string, int, string, int, int> Cases => new()
    {
        { "right first", 9.0, 8, false, "b0.5 R", "1,0 1,0", 2, "0.50", 1, 0 },
        { "opponent right first", 2.0, 8, false, "O A", "0,5 0,5", 1, "×", 0, 1 },
        { "player wrong, opponent's chance, right", 4.0, 8, false, "b0.5 W O A", "1,0 4,0 4,5 4,5", 1, "×", 0, 1 },
        { "player wrong, opponent's guess on another wrong button", 1.2, 0, true, "b0.5 Wo O A", "1,0 4,0 4,5 4,4", 1, "×", 0, 0 },
        { "player wrong on the opponent's guess: eliminated, it answers right", 1.2, 0, true, "b0.5 Wg O A", "1,0 4,0 4,5 4,5", 1, "×", 0, 1 },
        { "opponent wrong, player's chance, right", 1.2, 0, true, "O A b5.5 R", "0,5 0,4 2,4 2,4", 2, "5.50", 1, 0 },
        { "opponent wrong, player's chance, wrong", 1.2, 0, true, "O A b5.5 W", "0,5 0,4 2,4 4,4", 1, "×", 0, 0 },
        { "opponent wrong, player lets the clock run out", 1.2, 0, true, "O A L", "0,5 0,4 0,4", 0, "--", 0, 0 },
        { "player's countdown runs out, opponent right", 6.0, 8, false, "b0.5 T O A", "1,0 4,0 4,5 4,5", 3, "×", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_question_moves_through_the_parts_and_records_the_players_code(string name, double vsAt, int level, bool wrongGuess,
        string steps, string pairs, int code, string text, int my, int vs)
    {
        using var t = new TrialHarness().Opponent(new OpponentDraw(vsAt, level, 0, 0));
        t.Start();
        t.WaitMyBuzzer(0);
        if (wrongGuess) t.Rules.opponent.vsAnswer = Enumerable.Range(0, 3).First(k => t.Me.choices.draw.TextOn(k) != t.Round.Answer);
        var seen = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            Do(t, step);
            seen.Add($"{t.Rules.myPart},{t.Rules.vsPart}");
        }
        t.WaitSettled(0);
        Assert.True(pairs == string.Join(' ', seen), $"{name}: parts {string.Join(' ', seen)}, expected {pairs}");
        Assert.Equal(new[] { code }, GameData.numnums.ToArray());
        Assert.Equal(new[] { text }, GameData.correctTime.ToArray());
        Assert.Equal((my, vs), (t.Rules.myHitsNum, t.Rules.vsHitsNum));
    }

    static void Do(TrialHarness t, string step)
    {
        switch (step[0])
        {
            case 'b':
                t.BuzzAt(double.Parse(step[1..], CultureInfo.InvariantCulture));
                break;
            case 'R':
            case 'W':
                int guess = t.Rules.opponent.vsAnswer;
                if (step == "Wg") t.Host.Click("answerButton" + (guess + 1));
                else if (step == "Wo") t.Host.Click("answerButton" + (Enumerable.Range(0, 4).First(k => k != guess && !t.Me.choices.correct[k]) + 1));
                else t.Answer(step == "R");
                AfterJudge(t);
                break;
            case 'O':
                t.WaitOpponentBuzz();
                break;
            case 'A':
                t.Host.RunUntil(() => t.Round.answering == null, 5, "the opponent's answer");
                AfterJudge(t);
                break;
            case 'T':
                t.Host.RunUntil(() => t.Round.answering == null, 10, "the answer countdown");
                AfterJudge(t);
                break;
            case 'L':
                t.WaitSettled(0);
                break;
        }
    }

    /// <summary>Until the judged answer has either settled the question or handed it to the other side.</summary>
    static void AfterJudge(TrialHarness t)
        => t.Host.RunUntil(() => GameData.numnums.Count > 0 || t.Round.State == RoundState.Listening, 10, "the judged answer");
}
