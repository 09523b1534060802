/*
 * Plays whole exam matches through TrialHarness and checks the result screen, the per-question
 * record and what is stored in Prefs. A test queues the opponent's draws if it needs particular
 * ones, calls Start, and then for each question waits for the buzzer, acts or stays idle, and
 * waits for the question to settle; WaitResults comes last. An empty queue gives a slow, sure
 * opponent, which WinFive relies on to be first every time. GameData carries the per-question
 * codes and times that the tests read afterwards.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Round;

namespace Kivora.Game.Tests.Trial;

public class TrialMatchTests
{
    /// <summary>
    /// Record keys are built per playlist, so the tests look under the harness's own playlist id.
    /// </summary>
    static string Key(string prefix) => PlaylistRecords.Key(prefix, TrialHarness.PlaylistId);

    /// <summary>Five right answers before the opponent's (slow) buzz: a 5–0 win after five questions.</summary>
    static void WinFive(TrialHarness t, double at = 0.8)
    {
        for (int q = 0; q < 5; q++)
        {
            // The buzz must wait for this question's open buzzer, and the next round of the loop
            // for its record entry; otherwise a press could fall between two questions.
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

        // The count comes first because Assert.All passes on an empty list, so the checks on codes
        // and times below would prove nothing without it.
        Assert.Equal(5, GameData.numnums.Count);
        Assert.Equal((5, 0), (t.Rules.myHitsNum, t.Rules.vsHitsNum));
        Assert.Equal("images/img_battle_win", t.Sprite("judgeImage"));
        Assert.True(t.Host.IsShown("myHanamaruImage"));
        Assert.True(t.Host.IsShown("nextClassButton"));
        Assert.False(t.Host.IsShown("retryButton"));
        Assert.False(t.Host.IsShown("backButton"));
        Assert.All(GameData.numnums, c => Assert.Equal(MatchScore.CodeCorrect, c));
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

    [Fact]
    public void Fifteen_questions_level_on_points_give_a_draw_that_stores_nothing_and_list_fifteen_rows()
    {
        using var t = new TrialHarness(classCode: 0, average: 10);
        // Level 0 stays unsure even at the slowest buzz used with it: 4.0 s adds 3, which makes 3,
        // and the opponent is sure only from 4. It therefore answers its guess.
        var wrongOpponent = new OpponentDraw(3.0, 0, 0, 0);
        // Draws are taken one per question, in order: the first is slow, those for q 1 and 6 are
        // sure at level 8, and the rest are unsure. The loop below adds eight more for q 7 to 14.
        t.Opponent(OpponentDraw.Slow(), new OpponentDraw(2.0, 8, 0, 0), wrongOpponent, new OpponentDraw(1.2, 0, 0, 0),
                   new OpponentDraw(4.0, 0, 0, 0), new OpponentDraw(1.2, 0, 0, 0), new OpponentDraw(2.0, 8, 0, 0));
        for (int q = 7; q < 15; q++) t.Opponent(wrongOpponent);
        t.Start();

        for (int q = 0; q < 15; q++)
        {
            t.WaitMyBuzzer(q);
            Assert.Equal(q < 14 ? $"第 {q + 1} 問" : "最終問題", t.Host.Text("qNumText"));
            // The queued guess of 0 may happen to be the right button, so it is moved to a wrong
            // one. This has to follow the wait, when the question's draw and buttons exist. The
            // sure opponent of q 1 and 6 ignores it.
            t.ForceWrongGuess();
            switch (q)
            {
                case 0:
                    t.BuzzAt(0.5);
                    t.Answer(true);
                    break;
                // The player stays idle and the sure opponent buzzes at 2.0 s and takes the
                // question, which is recorded as code 1.
                case 1 or 6:
                    break;
                case 3:
                    // The opponent misses; the player lets the clock run to its limit.
                    break;
                // The player buzzes but gives no answer; this is recorded as code 3, with the same
                // × as a wrong answer.
                case 4:
                    t.BuzzAt(0.5);
                    break;
                case 5:
                    // The opponent buzzes at 1.2 s and misses, so the player's press at 2.0 s is
                    // possible only once the buzzer opens again.
                    t.WaitMyChance();
                    t.BuzzAt(2.0);
                    t.Answer(true);
                    break;
                default:
                    t.BuzzAt(0.5);
                    // The wrong button must differ from the opponent's guess: a miss on that
                    // button would eliminate the guess and turn the opponent's answer into the
                    // right one.
                    t.AnswerWrongOffGuess();
                    break;
            }
            t.WaitSettled(q);
        }
        t.WaitResults();

        var codes = new[] { 2, 1, 1, 0, 3, 2, 1, 1, 1, 1, 1, 1, 1, 1, 1 };
        Assert.Equal(codes, GameData.numnums.ToArray());
        Assert.Equal(new[] { "0.50", "×", "×", "--", "×", "2.00" }, GameData.correctTime.Take(6).ToArray());
        // Each side has two right answers, the player in q 0 and 5 and the opponent in q 1 and 6,
        // yet both end on 0. The tally is thus not a plain count of right answers.
        Assert.Equal((0, 0), (t.Rules.myHitsNum, t.Rules.vsHitsNum));
        Assert.Equal("images/img_battle_draw2", t.Sprite("judgeImage"));
        Assert.True(t.Host.IsShown("retryButton"));
        Assert.False(t.Host.IsShown("nextClassButton"));
        // A draw changes no record.
        Assert.DoesNotContain(Prefs.All.Keys, k => k.StartsWith("Playlist", StringComparison.Ordinal));
        Assert.Equal(0, GameData.isTrial);

        // Five songs in the entry band: the order was shuffled again twice, and each row still shows its question's song.
        Assert.True(GameData.songIndex.Count >= 15);
        t.Host.Click("recordButton");
        t.Host.Frames(3);
        var rows = t.Host.Find("recordScrollView")!.GetComponent<MatchRecordScript>()!.Rows;
        Assert.Equal(15, rows.Count);
        // Codes 1 and 3 share the picture suffix _m, so a row's picture does not tell a wrong
        // answer from a missing one.
        var suffix = new Dictionary<int, string> { [0] = "_s", [1] = "_m", [2] = "_c", [3] = "_m" };
        for (int i = 0; i < 15; i++)
        {
            Assert.Equal("images/img_num_" + (i + 1) + suffix[codes[i]], rows[i].FindDeep("NumImage")!.GetComponent<Image>()!.Sprite);
            Assert.Equal(GameData.songs[GameData.songIndex[i]].trackName, rows[i].FindDeep("TrackName")!.GetComponent<Text>()!.Value);
            Assert.Equal(GameData.correctTime[i], rows[i].FindDeep("TimeText")!.GetComponent<Text>()!.Value);
        }
        t.Host.Click("recordCloseButton");
        t.Host.Frames(1);
        Assert.Empty(t.Host.Find("recordScrollView")!.GetComponent<MatchRecordScript>()!.Rows);
    }

    [Fact]
    public void Winning_the_top_class_says_every_class_is_passed_and_offers_retry_instead_of_the_next_class()
    {
        // The player holds class 19 and sits the exam for 20, the last on the ladder, so the win
        // stores 20 and there is no next class to offer. The opponent's 2.0 s is the top of that
        // class's buzz range.
        using var t = new TrialHarness(classCode: 20, myClass: 19, isTrial: 1, average: 3);
        // The top class's opponent is always right; the player is quicker.
        for (int q = 0; q < 5; q++) t.Opponent(new OpponentDraw(2.0, 4, 0, 0));
        t.Start();
        WinFive(t, at: 1.0);

        Assert.Equal(TrialRules.ClassAllText, t.Host.Text("releaseDateText"));
        Assert.True(t.Host.IsShown("retryButton"));
        Assert.False(t.Host.IsShown("nextClassButton"));
        Assert.Equal(20, Prefs.GetInt(Key(PlaylistRecords.CLASS_KEY_PREFIX)));
        Assert.Equal(1.0f, Prefs.GetFloat(Key(PlaylistRecords.AVERAGE_KEY_PREFIX)), 3);
        // The player's picture still shows class 19 on the result screen, although 20 is already
        // stored.
        Assert.Equal("images/img_class_s_19", t.Sprite("myClassImage"));
        Assert.Equal("images/img_class_s_20", t.Sprite("vsClassImage"));
    }

    /// <summary>A 5–0 win at 0.80 s against a stored average of 9.00, for a class against the player's class.</summary>
    [Theory]
    [InlineData(6, 5, "五級に昇級しました！", 6, true)]
    [InlineData(5, 5, "", null, true)]
    [InlineData(3, 5, "", null, false)]
    [InlineData(0, 5, "", null, true)]
    public void A_win_promotes_only_above_the_players_class_and_lowers_the_average_only_from_the_players_class_up(
        int classCode, int myClass, string text, int? storedClass, bool averageLowered)
    {
        // Class 6 against 5 promotes and stores both values; 5 against 5 only lowers the average;
        // 3 against 5 stores neither. Class 0 lowers the average too, although it is below the
        // player's class.
        using var t = new TrialHarness(classCode, myClass, isTrial: 1, average: 9);
        t.Start();
        WinFive(t);

        Assert.Equal(text, t.Host.Text("releaseDateText"));
        // Null stands for a key that was never written, which keeps "no class stored" apart from a
        // stored class 0.
        Assert.Equal(storedClass, Prefs.HasKey(Key(PlaylistRecords.CLASS_KEY_PREFIX)) ? Prefs.GetInt(Key(PlaylistRecords.CLASS_KEY_PREFIX)) : null);
        Assert.Equal(averageLowered, Prefs.HasKey(Key(PlaylistRecords.AVERAGE_KEY_PREFIX)));
        Assert.Equal(averageLowered ? 0.8f : 9f, GameData.average, 3);
        Assert.Equal(storedClass ?? myClass, GameData.myClass);
        // Only the entry exam writes its passed mark.
        Assert.Equal(classCode == 0, Prefs.HasKey(Key(PlaylistRecords.TRIAL_KEY_PREFIX)));
        Assert.True(t.Host.IsShown("nextClassButton"));
    }

    [Fact]
    public void A_loss_shows_the_opponents_flower_and_stores_nothing()
    {
        using var t = new TrialHarness(classCode: 0, average: 10);
        for (int q = 0; q < 5; q++) t.Opponent(new OpponentDraw(2.0, 8, 0, 0));
        t.Start();
        for (int q = 0; q < 5; q++)
        {
            // The player never buzzes, so each question goes to the sure opponent at 2.0 s, and
            // the average shown is exactly that.
            t.WaitMyBuzzer(q);
            t.WaitSettled(q);
        }
        t.WaitResults();

        Assert.Equal((0, 5), (t.Rules.myHitsNum, t.Rules.vsHitsNum));
        Assert.All(GameData.correctTime, s => Assert.Equal("×", s));
        Assert.Equal("images/img_battle_lose2", t.Sprite("judgeImage"));
        Assert.True(t.Host.IsShown("vsHanamaruImage"));
        Assert.Equal("平均 2.00 秒", t.Host.Text("vsTimeText"));
        Assert.True(t.Host.IsShown("retryButton"));
        Assert.DoesNotContain(Prefs.All.Keys, k => k.StartsWith("Playlist", StringComparison.Ordinal));
    }

    [Fact]
    public void Next_class_and_retry_reload_the_exam_and_back_leaves_for_home()
    {
        using var t = new TrialHarness(classCode: 0);
        t.Start();
        WinFive(t);
        t.Host.Click("nextClassButton");
        t.Host.Frames(2);
        Assert.Equal(1, GameData.classCode);
        Assert.Equal(TrialDirector.SceneName, t.Host.ActiveSceneName);
        Assert.True(t.Host.IsShown("selectDialog"));
        Assert.Equal("images/img_class_1", t.Sprite("vsPlayerImage"));
        Assert.Empty(GameData.numnums);
        // The type is written in full because the Key method of this class hides its short name.
        t.Host.Key(Kivora.Engine.Key.Escape);
        t.Host.Frames(2);
        Assert.Equal("HomeScene", t.Host.ActiveSceneName);
    }
}
