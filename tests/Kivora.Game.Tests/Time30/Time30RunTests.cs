/*
 * Plays whole runs of the thirty-second quiz through Time30Harness and checks scoring, the shared
 * time budget, stored records and what is sent to the backend. Listening and choosing both draw on
 * the same 30 seconds, and a wrong answer ends the run at once. Results are read from GameData,
 * from the director's rules and report, and from the screen. Tests about submission pass in a
 * RecordingBackend and call FinishSubmit before looking at its queues, because the results screen
 * only starts the sending.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Time30;

public class Time30RunTests
{
    [Fact]
    public void Correct_answers_score_until_the_budget_runs_out_while_choosing()
    {
        using var t = new Time30Harness();
        t.Start();
        // 2.5 s listening + 2.5 s choosing each: 5 s of budget a question.
        for (int q = 0; q < 5; q++) t.Play(2.5, true, choose: 2.5);
        t.BuzzAfter(2.5);
        // 25 s used; the budget runs out 2.5 s into choosing.
        t.Host.RunUntil(() => GameData.numnums.Count == 6, 5, "the time up");
        Assert.Equal("タイムアップ！", t.Host.Text("infoText"));
        Assert.All(Enumerable.Range(1, 4), k => Assert.False(t.Host.IsShown("answerButton" + k)));
        // In this list 2 stands for a correct answer and 3 for time up; a wrong answer shows as 1
        // in another test below.
        Assert.Equal(new[] { 2, 2, 2, 2, 2, 3 }, GameData.numnums);
        Assert.Equal("×", GameData.correctTime[5]);
        Assert.Equal("images/img_timeup", t.Host.Find("readyDon")!.GetComponent<Image>()!.Sprite);
        t.WaitResults();

        Assert.Equal(5, t.Director.totalScore);
        Assert.Equal("30.00秒中", t.Host.Text("totalTime"));
        Assert.Equal("0.00", t.Host.Text("limitTime"));
        // The average covers listening time without the choosing time: five correct answers buzzed
        // at 2.5 s give 2.50, not 5.00.
        Assert.Equal("平均 2.50秒", t.Host.Text("trackNameText"));
        Assert.Equal("images/img_grade_2", t.JudgeSprite);
        var report = t.Director.rules.report;
        Assert.Equal(6, report.questions.Count);
        // Every second of the budget must be accounted for in the report, including those of the
        // unfinished question, whose answer is -1.
        Assert.Equal(30, report.questions.Sum(q => q.Listening + q.Choosing), 2);
        Assert.Equal(-1, report.questions[^1].Answer);
    }

    [Fact]
    public void The_budget_runs_out_while_listening_and_the_buzzer_goes()
    {
        using var t = new Time30Harness();
        t.Start();
        // Three passes just short of the question's own 10 s limit, then nothing: the budget ends at 30 s.
        t.Pass(9.5);
        t.Pass(9.5);
        t.Pass(9.5);
        Assert.Equal(new[] { "PASS", "PASS", "PASS" }, GameData.correctTime);
        t.WaitListening();
        t.Host.RunUntil(() => GameData.numnums.Count == 4, 3, "the time up");
        Assert.Equal(ResultCodes.TimeUp, GameData.numnums[3]);
        Assert.Equal("タイムアップ！", t.Host.Text("infoText"));
        Assert.False(t.Director.stage.DonOpen);
        t.WaitResults();
        Assert.Equal(0, t.Director.totalScore);
        Assert.Equal("images/img_grade_0", t.JudgeSprite);
    }

    [Fact]
    public void A_wrong_first_answer_ends_with_nothing_stored_or_sent()
    {
        var backend = new RecordingBackend();
        using var t = new Time30Harness(backend: backend);
        t.Start();
        // The very first question is answered wrongly, so the run is over with a score of 0, which
        // must neither create a record nor be submitted.
        t.Play(1.2, false);
        t.WaitResults();
        Assert.Equal(new[] { 1 }, GameData.numnums);
        Assert.Equal(0, t.Director.totalScore);
        Assert.Equal("images/img_grade_0", t.JudgeSprite);
        Assert.False(t.Director.rules.submitted);
        Assert.Empty(backend.Runs);
        Assert.False(Prefs.HasKey(t.Director.key1));
        Assert.True(t.Host.IsShown("selectButton") && t.Host.IsShown("recordButton"));
        Assert.False(t.Host.IsShown("backButton"));
    }

    /// <summary>
    /// Row one has no record, so 3 is stored and sent without the new-best text. Row two equals the
    /// stored 3, so nothing changes although 1.0 s beats 2.0 s. Row three beats the score but keeps
    /// the faster stored 0.5 s. Row four improves both.
    /// </summary>
    [Theory]
    // stored best, stored average → score 3 at 1.0 s: best text shown, stored best and average, sent
    [InlineData(0, 10f, false, 3, 1.0f, true)]
    [InlineData(3, 2.0f, false, 3, 2.0f, false)]
    [InlineData(2, 0.5f, true, 3, 0.5f, true)]
    [InlineData(2, 2.0f, true, 3, 1.0f, true)]
    public void A_new_best_is_stored_and_sent_by_the_rules(int best, float storedAverage, bool bestText, int storedBest, float keptAverage, bool sent)
    {
        var backend = new RecordingBackend();
        using var t = new Time30Harness(load: false, backend: backend);
        // A best of 0 means that no record is written at all, so the 10 in that row is not used as
        // a seed.
        if (best > 0)
        {
            Prefs.SetInt("Time30Best_" + Time30Harness.PlaylistId, best);
            Prefs.SetFloat("Time30Average_" + Time30Harness.PlaylistId, storedAverage);
        }
        t.Load();
        t.Start();
        // Three correct answers and then a wrong one give a score of 3 over four questions, with
        // an average of 1.0 s.
        for (int q = 0; q < 3; q++) t.Play(1.0, true);
        t.Play(1.0, false);
        t.WaitResults();

        Assert.Equal(bestText, t.Host.Text("releaseDateText") == "自己ベストを更新しました！");
        Assert.Equal(storedBest, Prefs.GetInt("Time30Best_" + Time30Harness.PlaylistId));
        // The fallback of 10 would show up here if no average had been stored.
        Assert.Equal(keptAverage, Prefs.GetFloat("Time30Average_" + Time30Harness.PlaylistId, 10), 3);
        Assert.Equal(sent, t.Director.rules.submitted);
        Assert.Equal(1.0f, t.Director.average, 3);
        t.FinishSubmit();
        // The flag alone shows only that a submission was started; the queue shows that it
        // arrived, and just once.
        Assert.Equal(sent ? 1 : 0, backend.Runs.Count);
        if (!sent) return;
        // The run's own average goes with the score, whatever was kept locally.
        var (runId, json) = Assert.Single(backend.Runs);
        Assert.Equal(t.Director.ticket!.RunId, runId);
        var body = System.Text.Json.Nodes.JsonNode.Parse(json)!;
        Assert.Equal(3, (int)body["score"]!);
        Assert.Equal(1.0, (double)body["average"]!, 3);
        Assert.Equal("たろう", (string)body["nickName"]!);
        Assert.Equal(4, body["questions"]!.AsArray().Count);
        // The nickname write goes before it.
        Assert.Equal(Time30Harness.PlaylistId + "/recording-user", Assert.Single(backend.Writes).Path);
    }

    [Fact]
    public void The_run_plays_the_servers_seed_and_reports_what_the_server_checks()
    {
        var backend = new RecordingBackend(seed: 99);
        using var t = new Time30Harness(backend: backend);
        t.Start();
        // One correct answer, one pass and one wrong answer cover the three kinds of report entry,
        // and the wrong one ends the run at exactly three questions.
        t.Play(0.8, true, choose: 0.3);
        t.Pass(2.0);
        t.Play(1.5, false, choose: 0.4);
        t.WaitResults();
        t.FinishSubmit();

        Assert.Equal(99, t.Round.Seed);
        // Replays the draw from the seed and the song titles alone. Song order and correct buttons
        // must agree with what was played, so the order of songList matters as much as the seed.
        var drawn = Kivora.Rules.RunReplay.Questions(t.Director.run.songList.Select(s => s.trackName).ToList(), 99, true, 3);
        var report = t.Director.rules.report;
        Assert.Equal(drawn.Select(d => t.Director.run.songList[d.PoolIndex].id), report.questions.Select(q => q.SongId));
        Assert.Equal(drawn[0].CorrectButton, report.questions[0].Answer);
        Assert.Equal((-1, false), (report.questions[1].Answer, report.questions[1].Correct));
        Assert.NotEqual(drawn[2].CorrectButton, report.questions[2].Answer);
        // Listening on a buzz is compared to two decimals because the press carries an exact time;
        // choosing and passing move in whole frames and get one decimal.
        Assert.Equal(0.8, report.questions[0].Listening, 2);
        Assert.Equal(0.3, report.questions[0].Choosing, 1);
        Assert.Equal(2.0, report.questions[1].Listening, 1);
        Assert.True(report.questions[1].Choosing < 0.05);
        Assert.Single(backend.Runs);
    }

    [Fact]
    public void A_short_playlist_reshuffles_and_the_record_list_follows_the_questions()
    {
        // With four songs and seven questions the pool has to be used again, so songs repeat and
        // the record list cannot simply mirror the playlist.
        using var t = new Time30Harness(songs: Training.SongFixture.Make(4));
        t.Start();
        var asked = new List<int>();
        for (int q = 0; q < 6; q++)
        {
            t.WaitListening();
            // The song is noted while the buzzer is open, before Play moves the run on to the next
            // question.
            asked.Add(t.Director.run.CurrentSong.id);
            t.Play(0.5, true, choose: 0.2);
        }
        t.WaitListening();
        asked.Add(t.Director.run.CurrentSong.id);
        t.Play(0.5, false);
        t.WaitResults();

        Assert.Equal(7, GameData.correctTime.Count);
        t.Host.Click("recordButton");
        t.Host.Frames(10);
        var list = t.Host.Find("recordScrollView")!.GetComponent<Time30RecordScript>()!;
        Assert.Equal(7, list.Rows.Count);
        for (int i = 0; i < 7; i++)
        {
            // Rows are matched by position with the questions asked, so a repeated song must
            // appear again in its own place.
            var song = t.Songs.First(s => s.id == asked[i]);
            Assert.Equal(song.trackName, list.Rows[i].FindDeep("TrackName")!.GetComponent<Text>()!.Value);
        }
        // The seventh row belongs to the wrong answer and carries the miss image.
        Assert.Equal("images/img_num_m", list.Rows[6].FindDeep("NumImage")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Leaving_mid_run_or_minimising_abandons_it()
    {
        using var t = new Time30Harness();
        t.Start();
        // One correct answer comes first, so there is a score that could have been stored. Pausing
        // must discard it and return to the home scene.
        t.Play(1.0, true);
        t.WaitListening();
        t.Host.Pause(true);
        t.Host.Frames(2);
        Assert.Equal("HomeScene", Scenes.ActiveSceneName);
        Assert.False(Prefs.HasKey("Time30Best_" + Time30Harness.PlaylistId));
    }
}
