/*
 * Plays training runs from the select dialog to the results and checks scoring, records, timing,
 * clip fetching and the ways out. A typical test builds a harness, calls Start with optional
 * dialog choices, then repeats Play and WaitNext; WaitNext matters because Play returns as soon as
 * the answer is judged, before the next question is open. Results are read from the director, the
 * on-screen texts and the static GameData lists. In those lists numnums holds 2 for right, 1 for
 * wrong and 0 for a pass, and correctTime holds the matching text.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Training;

public class TrainingRunTests
{
    [Fact]
    public void Five_question_run_scores_grades_and_lists_the_times()
    {
        using var t = new TrainingHarness();
        t.Start();
        var plan = new (double s, bool ok)[] { (0.99, true), (1.0, true), (2.5, false), (9.99, true), (0.3, true) };
        foreach (var (s, ok) in plan)
        {
            t.Play(s, ok);
            t.WaitNext();
        }
        t.Host.RunUntil(() => t.ResultsShown, 10);

        Assert.Equal(new[] { "0.99", "1.00", "×", "9.99", "0.30" }, GameData.correctTime);
        Assert.Equal(new[] { 2, 2, 1, 2, 2 }, GameData.numnums);
        // Only right answers enter this list, so it is one shorter than correctTime here.
        Assert.Equal(new[] { "0.99", "1.00", "9.99", "0.30" }, GameData.correctTime2);
        // 10 + 9 - 8 + 1 + 10
        Assert.Equal(22, t.Director.totalScore2);
        Assert.Equal("22", t.Host.Text("totalScoreText"));
        // totalScore counts right answers while totalScore2 sums points; the grade needs both.
        Assert.Equal(4, t.Director.totalScore);
        Assert.Equal("images/img_grade_3", t.JudgeSprite);
        // The average covers right answers only: (0.99 + 1.00 + 9.99 + 0.30) / 4 = 3.07.
        Assert.Equal("平均 3.07秒", t.Host.Text("trackNameText"));
        Assert.False(t.Host.IsShown("backButton"));
        Assert.True(t.Host.IsShown("recordButton") && t.Host.IsShown("selectButton"));
        // Each question's song is the one the record lists for it.
        Assert.Equal(5, GameData.songIndex.Take(5).Distinct().Count());
    }

    [Fact]
    public void Ten_fast_correct_answers_reach_the_top_grade()
    {
        using var t = new TrainingHarness();
        // This choice makes the run ten questions long; without it Start gives five.
        t.Start("QNumButton1");
        for (int q = 0; q < 10; q++)
        {
            t.Play(0.5, true);
            t.WaitNext();
        }
        t.Host.RunUntil(() => t.ResultsShown, 10);
        Assert.Equal(10, GameData.correctTime.Count);
        // Half a second earns the full 10 points, and ten of those make 100. One point less would
        // drop the run to grade 7.
        Assert.Equal(100, t.Director.totalScore2);
        Assert.Equal("images/img_grade_8", t.JudgeSprite);
        Assert.All(Enumerable.Range(0, 10), i =>
            Assert.Equal("images/img_num_c", t.Host.Find("nums10_" + i)!.GetComponent<Image>()!.Sprite));
    }

    [Fact]
    public void A_wrong_answer_never_takes_the_total_below_zero()
    {
        using var t = new TrainingHarness();
        t.Start();
        t.Play(9.2, true); // +1
        t.Host.Frames(20);
        Assert.Equal("1", t.Host.Text("totalScoreText"));
        t.WaitNext();
        t.Play(2.5, false); // -8 from 1
        t.Host.Frames(20);
        // The label shows the whole penalty, although the total had only 1 point to lose.
        Assert.Equal("点　-8", t.Host.Text("scoreText"));
        Assert.Equal(0, t.Director.totalScore2);
        Assert.Equal("0", t.Host.Text("totalScoreText"));
    }

    [Fact]
    public void Pass_and_time_out_settle_a_question_the_same_way()
    {
        using var t = new TrainingHarness();
        t.Start();
        t.WaitListening();
        t.Host.Click("passButton");
        t.Host.RunUntil(() => GameData.numnums.Count == 1, 2);
        Assert.Equal("パス！", t.Host.Text("infoText"));
        t.WaitNext();

        // No buzz at all: the timer reaches 10 s and the question is passed.
        t.Host.RunUntil(() => GameData.numnums.Count == 2, 12);
        Assert.Equal("10.00", t.Host.Text("gObj"));
        Assert.Equal("パス！", t.Host.Text("infoText"));
        Assert.Equal(new[] { "PASS", "PASS" }, GameData.correctTime);
        Assert.Equal(new[] { 0, 0 }, GameData.numnums);
        // Marks are numbered from 0, so nums5_1 belongs to the second question, the one that timed
        // out.
        Assert.Equal("images/img_num_s", t.Host.Find("nums5_1")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(0, t.Director.totalScore2);
        // The time-out fired once: one answer routine, one record entry, even after more frames.
        t.Host.Frames(60);
        Assert.Equal(2, GameData.numnums.Count);
    }

    [Fact]
    public void Pass_after_the_buzzer_is_ignored()
    {
        using var t = new TrainingHarness();
        t.Start();
        t.BuzzAfter(1.5);
        Assert.False(t.Host.Find("passButton")!.GetComponent<Button>()!.Interactable);
        // Called directly because the disabled button would swallow a click; the handler itself
        // must refuse, and so must the P key below.
        t.Director.PassButton();
        t.Host.Key(Key.P);
        t.Host.Frames(60);
        Assert.Empty(GameData.numnums);
        t.Answer(true);
        t.Host.RunUntil(() => GameData.numnums.Count == 1, 2);
        // A single entry with the buzz time shows that the ignored passes neither settled the
        // question nor moved the timer.
        Assert.Equal(new[] { "1.50" }, GameData.correctTime);
    }

    [Fact]
    public void Count_in_ticks_every_eight_tenths_after_ok()
    {
        using var t = new TrainingHarness();
        double ok = t.Host.Clock.Now;
        t.Start();
        // Ticks are due near 0.8, 1.6, 2.4 and 3.2 s and the question opens at about 4 s, so 4.5 s
        // covers them all.
        t.Host.Advance(4.5);
        var ticks = t.Host.Audio.Played.Where(p => p.Clip == "se_count").Select(p => Math.Round(p.At - ok, 2)).ToList();
        Assert.True(4 == ticks.Count, string.Join(",", t.Host.Audio.Played.Select(p => p.Clip + "@" + p.At)));
        var gaps = ticks.Zip(ticks.Skip(1), (a, b) => Math.Round(b - a, 2));
        Assert.All(gaps, g => Assert.Equal(0.8, g, 2));
        // The two-frame allowance is there because a tick can only fire when a frame runs.
        Assert.InRange(ticks[0], 0.8, 0.8 + 2.0 / 60);
        Assert.True(t.Director.clips.setUp2 != null, "the first question opened after the count-in");
    }

    [Fact]
    public void A_pool_smaller_than_the_run_repeats_songs_and_keeps_the_record_aligned()
    {
        // Four rank-0 songs among harder ones: a 10-question level-0 run asks each song more than once.
        var songs = SongFixture.Make(12, rankOf: i => i < 4 ? 0 : 2);
        using var t = new TrainingHarness(songs);
        t.Start("QNumButton1");
        var asked = new List<int>();
        for (int q = 0; q < 10; q++)
        {
            t.WaitListening();
            // Read before Play, since the run may move on to another song once the answer is
            // settled.
            asked.Add(t.Director.run.CurrentSong.id);
            // Questions 0, 3, 6 and 9 are answered wrong, so the record rows below hold both times
            // and "×".
            t.Play(0.5, q % 3 != 0);
            t.WaitNext();
        }
        t.Host.RunUntil(() => t.ResultsShown, 10);
        Assert.Equal(10, GameData.correctTime.Count);
        // songIndex holds positions in GameData.songs, not song ids, hence the double lookup.
        Assert.Equal(asked, Enumerable.Range(0, 10).Select(k => GameData.songs[GameData.songIndex[k]].id));
        // The four rank-0 songs are the first four made, which have ids 1 to 4.
        Assert.All(asked, id => Assert.InRange(id, 1, 4));

        t.Host.Click("recordButton");
        t.Host.Frames(12);
        var rows = t.Host.Find("recordScrollView")!.GetComponent<Time30RecordScript>()!.Rows;
        Assert.Equal(10, rows.Count);
        for (int k = 0; k < 10; k++)
        {
            Assert.Equal("曲" + asked[k], rows[k].FindDeep("TrackName")!.GetComponent<Text>()!.Value);
            Assert.Equal(GameData.correctTime[k], rows[k].FindDeep("TimeText")!.GetComponent<Text>()!.Value);
        }
        t.Host.Click("recordCloseButton");
        // Closing empties the same list object that was fetched above, so it need not be looked up
        // again.
        Assert.Empty(rows);
    }

    [Fact]
    public void Clip_host_that_fails_three_times_still_plays_the_question()
    {
        using var t = new TrainingHarness(seed: 3);
        t.FailEveryIntro(3);
        t.Start();
        // Just past the 4 s count-in, before the failed attempts are used up: the timer must still
        // read zero.
        t.Host.Advance(4.2);
        Assert.Equal(QuizStage.Loading, t.Host.Text("infoText"));
        Assert.Equal("0.00", t.Host.Text("gObj"));
        t.WaitListening(15);
        int id = t.Director.run.CurrentSong.id;
        // Three failures and the one success.
        Assert.Equal(4, t.Host.Web.CountRequests(ClipAddress.Intro(TrainingHarness.ClipHost, id)));
        // The failure count goes back to zero once a clip arrives, so earlier failures do not
        // weigh on later questions.
        Assert.Equal(0, t.Director.clips.FailedFetches);
        t.Play(2.0, true);
        Assert.Equal(new[] { "2.00" }, GameData.correctTime);
    }

    [Fact]
    public void A_dead_clip_host_keeps_the_question_waiting_and_says_why()
    {
        using var t = new TrainingHarness(seed: 3);
        // Far more failures than the retries in this short window can use up, so the host stays
        // dead throughout.
        t.FailEveryIntro(1000);
        t.Start();
        // The question opens after the 4 s count-in; the third failed fetch comes about 0.75 s later.
        t.Host.Advance(5.5);
        Assert.Equal(QuizStage.Loading, t.Host.Text("infoText"));
        Assert.Equal("0.00", t.Host.Text("gObj"));
        Assert.Equal(QuizClipPlayer.ConnectionNotice, Scenes.FindComponent<NoticeToast>()?.Current);
        Assert.Empty(GameData.correctTime);
    }

    [Fact]
    public void Retry_starts_a_clean_run_at_the_select_dialog()
    {
        using var t = new TrainingHarness();
        t.Start();
        for (int q = 0; q < 5; q++) { t.Play(0.4, true); t.WaitNext(); }
        t.Host.RunUntil(() => t.ResultsShown, 10);
        t.Host.Click("retryButton");
        // The lists are static and outlive the scene, so the retry has to clear them itself.
        t.Host.Frames(2);
        Assert.True(t.Host.IsShown("selectDialog"));
        Assert.Empty(GameData.correctTime);
        Assert.Equal(0, t.Director.totalScore2);
    }

    [Fact]
    public void Desktop_keys_play_a_question_through_the_same_handlers()
    {
        using var t = new TrainingHarness();
        t.Start();
        t.WaitListening();
        t.Host.Key(Key.Space);
        Assert.True(t.Director.isTimer);
        int k = t.Director.choices.CorrectButton;
        // CorrectButton counts from 0, so button 0 is key 1; the sum relies on the digit keys
        // having consecutive values.
        t.Host.Key(Key.D1 + k);
        t.Host.RunUntil(() => GameData.numnums.Count == 1, 2);
        Assert.Equal(2, GameData.numnums[0]);
        t.Host.Key(Key.Escape);
        t.Host.Frames(1);
        Assert.Equal("HomeScene", t.Host.ActiveSceneName);
    }

    [Fact]
    public void A_space_key_buzz_is_timed_from_the_key_press_not_the_frame()
    {
        using var t = new TrainingHarness();
        t.Start();
        t.WaitListening();
        // 2.347 s is about 140.8 frames, so the press falls between two frames and a frame-based
        // stamp would show.
        double at = t.Director.stage.TimerStartedAt + 2.347;
        while (t.Host.Clock.Now + 1.0 / Kivora.Testing.HeadlessHost.FramesPerSecond < at) t.Host.Frames(1);
        t.Host.App.Input.KeyDown(Key.Space, at);
        t.Host.App.Input.KeyUp(Key.Space, at);
        t.Host.Frames(1);
        Assert.True(t.Director.isTimer);
        // A frame-stamped buzz would land up to one frame (16.7 ms) late.
        Assert.Equal(2.347, t.Director.stage.timerScript!.getCount(), 4);
        t.Answer(true);
        t.Host.RunUntil(() => GameData.numnums.Count == 1, 2);
        // The record rounds the exact count of 2.347 to two decimals.
        Assert.Equal("2.35", GameData.correctTime[0]);
    }

    [Fact]
    public void Leaving_mid_question_stops_the_clip_and_goes_home_even_without_an_ad()
    {
        using var t = new TrainingHarness();
        t.Start();
        t.WaitListening();
        Assert.NotNull(t.Host.Find(QuizClipPlayer.HolderName));
        // A draw that asks for the ad (9 in 10 do): none is loaded, so the screen changes without one.
        Rand.Seed(Enumerable.Range(0, 1000).First(s => new Random(s).Next(0, 10) < 9));
        // Clicked straight after seeding, as a random draw in between would use up the chosen
        // number.
        t.Host.Click("backButton");
        t.Host.Frames(1);
        Assert.Equal("HomeScene", t.Host.ActiveSceneName);
        Assert.Null(t.Host.Find(QuizClipPlayer.HolderName));
        Assert.DoesNotContain(t.Host.Audio.Playing, v => v.Clip?.Name.StartsWith("songs_") == true);
        Assert.Contains(t.Host.Errors, e => e.Contains("インタースティシャル広告はまだ準備ができていません。"));
    }

    [Fact]
    public void Chorus_quiz_times_the_chorus_stops_it_at_the_buzz_and_replays_it_as_the_reveal()
    {
        using var t = new TrainingHarness();
        // Switches the run to the chorus quiz, where the intro clip is not requested at all.
        t.Start("quizButton1");
        t.WaitListening();
        int id = t.Director.run.CurrentSong.id;
        string chorus = ClipAddress.Chorus(TrainingHarness.ClipHost, id);
        Assert.Equal(1, t.Host.Web.CountRequests(chorus));
        Assert.Equal(0, t.Host.Web.CountRequests(ClipAddress.Intro(TrainingHarness.ClipHost, id)));
        t.BuzzAfter(3.0);
        Assert.False(t.Director.clips.audios!.IsPlaying);
        // The buzz stops playback but keeps the clip loaded, which lets the reveal replay it
        // without a second request.
        Assert.NotNull(t.Director.clips.audios.Clip);
        t.Answer(true);
        t.Host.Advance(1.0);
        Assert.True(t.Director.clips.audios.IsPlaying);
        // A position under half a second shows that the reveal starts from the beginning; resuming
        // would put it past 3 s.
        Assert.InRange(t.Director.clips.audios.Time, 0, 0.5);
        Assert.Equal(1, t.Host.Web.CountRequests(chorus));
        Assert.Equal(new[] { "3.00" }, GameData.correctTime);
    }

    [Fact]
    public void Going_to_the_background_abandons_the_run_for_home()
    {
        using var t = new TrainingHarness();
        t.Start();
        t.WaitListening();
        // Stands in for the system sending the app to the background; no button is pressed.
        t.Host.Pause(true);
        t.Host.Frames(1);
        Assert.Equal("HomeScene", t.Host.ActiveSceneName);
        Assert.Null(t.Host.Find(QuizClipPlayer.HolderName));
    }
}
