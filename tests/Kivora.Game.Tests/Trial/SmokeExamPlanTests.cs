using Kivora.Engine;

namespace Kivora.Game.Tests.Trial;

/// <summary>
/// tools/smoke/exam.script plays the entry exam on the demo top-100 playlist with the draw seed below and presses
/// the buttons listed here; this plays the same plan headlessly, so a change to the draws shows here first.
/// </summary>
public class SmokeExamPlanTests
{
    public const long Seed = 21;
    /// <summary>The right button (1 to 4) of each question; in the fourth the player waits for the opponent.</summary>
    static readonly int[] RightKeys = { 3, 4, 2, 4, 1 };
    const int OpponentQuestion = 3;

    [Fact]
    public void The_smoke_scripts_plan_passes_the_entry_exam_with_the_opponent_missing_in_the_fourth_question()
    {
        var songs = JsonHelper.FromJson<Songs>(File.ReadAllText(Path.Combine(Kivora.Testing.RepoPaths.Assets, "json", "songs_100000.json")))!;
        using var t = new TrialHarness(songs: songs, seededOpponent: true);
        t.Rules.seed = Seed;
        t.Start();
        for (int q = 0; q < RightKeys.Length; q++)
        {
            t.WaitMyBuzzer(q);
            Assert.Equal(RightKeys[q] - 1, t.Me.choices.draw.CorrectButton);
            if (q == OpponentQuestion)
            {
                Assert.Equal(2.10f, GameData.vsTime, 3);
                t.WaitOpponentBuzz();
                t.WaitMyChance();
                Assert.Equal(1, t.Rules.opponent.vsAnswer);
            }
            t.BuzzAt(q == OpponentQuestion ? 4.0 : 0.5);
            t.Host.Key(Key.D1 + RightKeys[q] - 1);
            t.WaitSettled(q);
        }
        t.WaitResults();
        Assert.Equal((5, 0), (t.Rules.myHitsNum, t.Rules.vsHitsNum));
        Assert.Equal(1, GameData.isTrial);
    }
}
