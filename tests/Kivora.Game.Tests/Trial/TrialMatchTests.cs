using Kivora.Engine;
using Kivora.Game.Tests.Round;

namespace Kivora.Game.Tests.Trial;

public class TrialMatchTests
{
    static string Key(string prefix) => PlaylistRecords.Key(prefix, TrialHarness.PlaylistId);

    /// <summary>Five right answers before the opponent's (slow) buzz: a 5–0 win after five questions.</summary>
    static void WinFive(TrialHarness t, double at = 0.8)
    {
        for (int q = 0; q < 5; q++)
        {
            t.WaitMyBuzzer(q);
            t.BuzzAt(at);
            t.Answer(true);
            t.WaitSettled(q);
        }
        t.WaitResults();
    }

    [Fact]
    public void A_player_at_four_points_who_answers_right_wins_before_the_fifteenth_question_and_passes_the_entry_exam()
    {
        using var t = new TrialHarness(classCode: 0, average: 10);
        t.Start();
        WinFive(t, at: 1.25);

        Assert.Equal(5, GameData.numnums.Count);
        Assert.Equal((5, 0), (t.Rules.myHitsNum, t.Rules.vsHitsNum));
        Assert.Equal("images/img_battle_win", t.Sprite("judgeImage"));
        Assert.True(t.Host.IsShown("myHanamaruImage"));
        Assert.True(t.Host.IsShown("nextClassButton"));
        Assert.False(t.Host.IsShown("retryButton"));
        Assert.False(t.Host.IsShown("backButton"));
        Assert.All(GameData.numnums, c => Assert.Equal(TrialRules.CodeCorrect, c));
        Assert.All(GameData.correctTime, s => Assert.Equal("1.25", s));
        Assert.Equal("平均 1.25 秒", t.Host.Text("myTimeText"));
        Assert.Equal("---", t.Host.Text("vsTimeText"));
        // The entry exam is passed and the average kept; no class is written.
        Assert.Equal(1, Prefs.GetInt(Key(PlaylistRecords.TRIAL_KEY_PREFIX)));
        Assert.Equal(1.25f, Prefs.GetFloat(Key(PlaylistRecords.AVERAGE_KEY_PREFIX)), 3);
        Assert.False(Prefs.HasKey(Key(PlaylistRecords.CLASS_KEY_PREFIX)));
        Assert.Equal(1, GameData.isTrial);
        Assert.Equal("", t.Host.Text("releaseDateText"));
    }
}
