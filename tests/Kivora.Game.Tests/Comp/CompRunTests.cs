/*
 * Plays complete-mode runs through CompHarness and checks the screen, the static GameData and the
 * stored preferences together. CompRunTests covers a run from first answer to results, with
 * misses, time-outs, ads and saves; CompSaveTests starts from a save written beforehand;
 * CompGaugeTests looks at the progress gauge. Tests that resume share one MemoryPrefsStorage
 * between two harnesses, the first writing the save and the second started with isLoad set.
 * Advance calls step past timed changes, so their lengths depend on the delays in the game.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Comp;

public class CompRunTests
{
    [Fact]
    public void Answering_every_song_reaches_100_with_the_top_grade_and_offers_no_save_after_the_last()
    {
        using var t = new CompHarness(songs: 4);
        t.Start();
        for (int q = 0; q < 4; q++)
        {
            t.Answer(right: true);
            t.Host.Advance(0.5);
            // Three answers lead on to a next question; after the fourth the score button takes
            // over and saving is no longer offered.
            if (q < 3)
            {
                Assert.True(t.Shown("nextButton"));
                Assert.True(t.Shown("saveButton"));
                t.Host.Click("nextButton");
            }
        }
        Assert.Equal("100", t.Host.Text("totalScoreText"));
        Assert.True(t.Shown("scoreButton"));
        Assert.False(t.Shown("saveButton"));
        t.Host.Click("scoreButton");
        t.Host.RunUntil(() => t.Shown("retryButton"), 10, "the results");
        Assert.Equal("images/img_grade_8", t.Host.Find("judgeImage")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(100f, Prefs.GetFloat("Comp30Best_" + CompHarness.PlaylistId));
        // A right answer adds code 2, so four of them leave four 2s.
        Assert.Equal(new[] { 2, 2, 2, 2 }, GameData.numnums);
    }

    [Fact]
    public void A_first_miss_opens_the_continue_dialog_and_declining_scores_zero_with_nothing_stored()
    {
        using var t = new CompHarness();
        t.Start();
        t.Answer(right: false);
        // The dialog opens more than 2.0 and at most 2.7 seconds after the reveal: still closed
        // here, open after the further 0.7.
        t.Host.Advance(2.0);
        Assert.False(t.Shown("continueDialog"));
        t.Host.Advance(0.7);
        Assert.True(t.Shown("continueDialog"));
        Assert.Equal("コンテニューしますか？", t.Host.Text("showAdButtonText3"));
        Assert.False(t.Shown("loadButton"));
        t.Host.Click("continueDeclineButton");
        t.Host.RunUntil(() => t.Shown("retryButton"), 10, "the results");
        Assert.Equal("images/img_grade_0", t.Host.Find("judgeImage")!.GetComponent<Image>()!.Sprite);
        Assert.DoesNotContain("平均", t.Host.Text("trackNameText"));
        Assert.False(Prefs.HasKey("Comp30Best_" + CompHarness.PlaylistId));
    }

    [Fact]
    public void A_time_out_without_a_save_ends_on_the_score_button()
    {
        using var t = new CompHarness();
        t.Start();
        t.WaitAnswers();
        t.Host.RunUntil(() => t.Round.results.Count > 0, 15, "the time-out");
        // Running out of time is recorded as code 4, one entry like an answer.
        Assert.Equal(new[] { 4 }, GameData.numnums);
        Assert.Equal("タイムアウト！", t.Host.Text("infoText"));
        t.Host.Advance(3);
        // Unlike a wrong pick, a time-out gives no chance to continue and leads to the score
        // button.
        Assert.True(t.Shown("scoreButton"));
        Assert.False(t.Shown("continueDialog"));
    }

    [Fact]
    public void A_rewarded_continue_asks_the_missed_song_again_and_leaves_no_trace_of_the_miss()
    {
        using var t = new CompHarness();
        t.Start();
        t.Answer(right: true);
        t.Host.Click("nextButton");
        t.WaitAnswers();
        int missed = t.Director.run.CurrentSong.id;
        string pct = t.Host.Text("totalScoreText");
        t.Answer(right: false);
        t.Host.Advance(2.6);
        t.WatchAd("continueAdButton", toTheEnd: true);
        Assert.False(t.Shown("continueDialog"));
        // The codes held the right answer and the miss; the continue takes the second out again,
        // along with its time, so one of each remains.
        Assert.Equal(new[] { 2 }, GameData.numnums);
        Assert.Single(GameData.correctTime);
        Assert.Equal(pct, t.Host.Text("totalScoreText"));
        t.Host.Click("nextButton");
        t.WaitAnswers();
        Assert.Equal(missed, t.Director.run.CurrentSong.id);
    }

    [Fact]
    public void A_save_is_written_two_seconds_after_its_ad_and_a_resumed_run_shows_that_progress_first()
    {
        // One store serves both harnesses and carries the save from the first run to the second.
        var prefs = new MemoryPrefsStorage();
        string progress;
        int nextSong;
        using (var t = new CompHarness(prefs: prefs))
        {
            t.Start();
            t.Answer(right: true);
            t.Host.Click("nextButton");
            t.Answer(right: true);
            t.Host.Click("saveButton");
            Assert.Equal("セーブしますか？", t.Host.Text("showAdButtonText"));
            t.WatchAd("saveAdButton", toTheEnd: true);
            Assert.Equal("セーブ完了しました！", t.Host.Text("showAdButtonText"));
            Assert.Equal("視聴ありがとうございました", t.Host.Text("showAdButtonText2"));
            // saveNum rises as soon as the ad has closed, but the record follows about two seconds
            // later, so the key is still absent at this point.
            Assert.Equal(1, GameData.saveNum);
            Assert.False(Prefs.HasKey(t.SaveKey));
            t.Host.Advance(2.1);
            Assert.True(Prefs.HasKey(t.SaveKey));
            Assert.False(t.Shown("saveDialog"));
            progress = t.Host.Text("totalScoreText");
            // songNum holds positions in songList in playing order; with two songs answered, index
            // 2 is the third to play.
            nextSong = t.Director.run.songList[t.Director.run.songNum[2]].id;
        }
        // Written through to the store at once, not only at quit.
        Assert.True(prefs.Saved.ContainsKey(CompHarness.PlaylistId + "_s"));

        using var again = new CompHarness(isLoad: true, saveNum: 1, prefs: prefs);
        again.Start();
        again.Host.Frames(1);
        Assert.Equal("2", again.Host.Text("currentQText"));
        Assert.Equal(progress, again.Host.Text("totalScoreText"));
        again.WaitAnswers();
        Assert.Equal(nextSong, again.Director.run.CurrentSong.id);
        Assert.Equal(new[] { 2, 2 }, GameData.numnums);
    }

    [Fact]
    public void A_damaged_save_starts_a_new_run_with_a_notice_and_is_kept_aside()
    {
        var prefs = new MemoryPrefsStorage();
        using (var seed = new CompHarness(prefs: prefs))
        {
            // An order for a playlist of another size: the song file changed since the save.
            PrefsUtils.SetObject(seed.SaveKey, new SaveData { SongCnt = 1, SongNum = new[] { 0, 1, 2 }, ScoreSum = 2, NumNums = new[] { 2, 2 }, CorrectTime = new[] { "1.00", "2.00" } });
            Prefs.Save();
        }
        using var t = new CompHarness(isLoad: true, saveNum: 1, prefs: prefs);
        t.Start();
        t.Host.Frames(1);
        // The saved order holds three entries and the playlist six, so the save is refused: an
        // error is logged, the record moves to the damaged key, and saveNum falls back to 0.
        Assert.Contains(t.Host.Errors, e => e.Contains("does not fit"));
        Assert.False(Prefs.HasKey(t.SaveKey));
        Assert.True(Prefs.HasKey(t.SaveKey + CompDirector.DamagedSuffix));
        Assert.Equal(0, GameData.saveNum);
        t.WaitAnswers();
        Assert.Empty(GameData.numnums);
        Assert.Equal("0", t.Host.Text("currentQText"));
    }

    [Fact]
    public void Rewarded_ads_grant_only_when_watched_to_the_end_each_time()
    {
        using var t = new CompHarness();
        t.Start();
        t.Answer(right: true);
        t.Host.Click("saveButton");
        t.WatchAd("saveAdButton", toTheEnd: false);
        Assert.Contains(t.Host.Logs, l => l.Message == "NG");
        Assert.Equal(0, GameData.saveNum);
        Assert.True(t.Shown("saveDialog"));

        // Earned once, then a later ad closed early: the flag does not carry over.
        t.WatchAd("saveAdButton", toTheEnd: true);
        t.Host.Advance(2.1);
        Assert.True(Prefs.HasKey(t.SaveKey));
        Prefs.DeleteKey(t.SaveKey);
        GameData.saveNum = 0;
        t.Host.Click("nextButton");
        t.Answer(right: false);
        t.Host.Advance(2.6);
        t.WatchAd("continueAdButton", toTheEnd: false);
        Assert.True(t.Shown("continueDialog"));
        // Both entries stay, the right answer and the miss, because no continue was earned.
        Assert.Equal(2, GameData.numnums.Count);
    }

    [Fact]
    public void With_no_ads_to_show_the_save_is_refused_with_a_notice_and_nothing_changes()
    {
        using var t = new CompHarness(adsFill: false);
        t.Start();
        t.Answer(right: true);
        t.Host.Click("saveButton");
        t.Host.Click("saveAdButton");
        Assert.True(t.Shown("readyDialog"));
        Assert.True(t.Shown("saveDialog"));
        Assert.Equal(0, GameData.saveNum);
        t.Host.Click("readyOkButton");
        Assert.False(t.Shown("readyDialog"));
    }

    /// <summary>
    /// Lower bounds are inclusive: 4.99 is grade 1 and 5 is grade 2. The fanfare follows from the
    /// grade: 4 for grades 0 and 1, 5 for 2 to 4, 6 for 5 to 7, and 7 for grade 8, which needs the
    /// full 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 4)] [InlineData(0.99f, 0, 4)] [InlineData(1f, 1, 4)] [InlineData(4.99f, 1, 4)] [InlineData(5f, 2, 5)]
    [InlineData(19.99f, 3, 5)] [InlineData(20f, 4, 5)] [InlineData(40f, 5, 6)] [InlineData(79.99f, 6, 6)] [InlineData(80f, 7, 6)]
    [InlineData(99.99f, 7, 6)] [InlineData(100f, 8, 7)]
    public void Grades_and_fanfares_by_percentage(float percent, int grade, int fanfare)
    {
        Assert.Equal(grade, CompRules.GradeFor(percent));
        Assert.Equal(fanfare, CompRules.FanfareFor(grade));
    }
}

public class CompSaveTests
{
    /// <summary>
    /// Writes a save into a fresh store through a short-lived harness, which is there for its
    /// preferences and its SaveKey. In the calls below songCnt is one less than the number of
    /// codes, so one answer goes with 0 and four go with 3. Prefs.Save runs before the harness is
    /// disposed, so the returned store already holds the record.
    /// </summary>
    static MemoryPrefsStorage WithSave(int songCnt, int[] order, int[] codes, string[] times, int scoreSum)
    {
        var prefs = new MemoryPrefsStorage();
        using var seed = new CompHarness(prefs: prefs);
        PrefsUtils.SetObject(seed.SaveKey, new SaveData { SongCnt = songCnt, SongNum = order, ScoreSum = scoreSum, NumNums = codes, CorrectTime = times });
        Prefs.Save();
        return prefs;
    }

    [Fact]
    public void A_reloaded_save_is_used_once_and_offers_neither_save_nor_load()
    {
        var prefs = WithSave(0, new[] { 5, 4, 3, 2, 1, 0 }, new[] { 2 }, new[] { "1.50" }, 1);
        using var t = new CompHarness(isLoad: true, saveNum: 2, prefs: prefs);
        t.Start();
        t.Host.Frames(1);
        // With saveNum 2 the save is gone within a frame of resuming, so the later miss has
        // nothing to load.
        Assert.False(Prefs.HasKey(t.SaveKey));
        t.Answer(right: true);
        t.Host.Advance(0.5);
        Assert.False(t.Shown("saveButton"));
        t.Host.Click("nextButton");
        t.Answer(right: false);
        t.Host.Advance(2.6);
        Assert.True(t.Shown("continueDialog"));
        Assert.False(t.Shown("loadButton"));
    }

    [Fact]
    public void Completing_a_resumed_run_deletes_its_save_and_an_equal_percentage_stores_nothing_new()
    {
        // Four of six songs are already right, so two more make 6 of 6, which is 100 percent.
        var prefs = WithSave(3, new[] { 0, 1, 2, 3, 4, 5 }, new[] { 2, 2, 2, 2 }, new[] { "1.00", "1.00", "1.00", "1.00" }, 4);
        using var t = new CompHarness(isLoad: true, saveNum: 1, prefs: prefs);
        Prefs.SetFloat("Comp30Best_" + CompHarness.PlaylistId, 100f);
        GameData.compBest = 100f;
        GameData.compAverage = 0.5f;
        t.Start();
        t.Answer(right: true);
        t.Host.Click("nextButton");
        t.Answer(right: true);
        t.Host.Advance(0.5);
        t.Host.Click("scoreButton");
        t.Host.RunUntil(() => t.Shown("retryButton"), 10, "the results");
        Assert.False(Prefs.HasKey(t.SaveKey));
        // 100 is not above the earlier best of 100, so the average keeps 0.5 and the best text
        // does not appear.
        Assert.Equal(0.5f, GameData.compAverage);
        Assert.NotEqual(CompRules.BestText, t.Host.Text("releaseDateText"));
    }
}

public class CompGaugeTests
{
    [Fact]
    public void The_gauge_fills_to_the_share_of_the_playlist_answered()
    {
        using var t = new CompHarness(songs: 4);
        var gauge = t.Host.Find(CompControls.MaxQText)!.GetComponent<TimerCompScript>()!;
        // The full width comes from the MaxGauge control; one answer out of four must then fill a
        // quarter of it, compared to three decimals.
        float full = t.Host.Find(CompControls.MaxGauge)!.Rect.SizeDelta.X;
        Assert.Equal(0, gauge.FilledWidth);
        t.Start();
        t.Answer(right: true);
        Assert.Equal(full / 4, gauge.FilledWidth, 3);
    }
}
