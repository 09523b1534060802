/*
 * Plays whole quiz rounds in a headless host and checks that a round is fully determined by its
 * seed and its logged inputs. A round is first played by a RoundDriver, its results, inputs and
 * records are copied out, and a second round is driven from those inputs and compared with the
 * first. The same idea covers a one-side training round, a two-side round where a miss passes the
 * question on, and a round saved halfway and restored in a new screen. GameData and GameSettings
 * are static, so what a run left there is copied before the next one starts.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Rules;
using Kivora.Testing;

namespace Kivora.Game.Tests.Round;

public class QuizRoundTests
{
    /// <summary>
    /// Shared by the played round, its replay and the bare rules library; the comparisons mean
    /// something only while all of them use the same seed.
    /// </summary>
    const long Seed = 99;

    /// <summary>What a played round left: its results, inputs, the record and each question's buttons.</summary>
    sealed record Played(List<QuestionResult> Results, List<RoundInput> Inputs, string[] CorrectTime, int[] Numnums,
                         int[] SongIndex, List<string[]> Buttons, int Points);

    /// <summary>
    /// Reads the text of the four answer buttons from the draw, in button order, so two rounds can
    /// be compared on placing as well as on choice.
    /// </summary>
    static string[] Buttons(AnswerChoices c) => Enumerable.Range(0, 4).Select(c.draw.TextOn).ToArray();

    /// <summary>
    /// Runs one training round from start to results, with play supplying the presses. The seed has
    /// to be set before Start, since the questions are drawn from it. The lists and arrays are
    /// copied because a second call plays another round over the same static GameData.
    /// </summary>
    static Played PlayTraining(Action<TrainingHarness, RoundDriver, List<string[]>> play)
    {
        using var t = new TrainingHarness();
        t.Director.rules.seed = Seed;
        t.Start();
        var driver = new RoundDriver(t.Host, () => t.Director.round);
        var buttons = new List<string[]>();
        play(t, driver, buttons);
        t.Host.RunUntil(() => t.ResultsShown, 20, "the results");
        var r = t.Director.round;
        return new Played(r.results.ToList(), r.inputs.ToList(), GameData.correctTime.ToArray(), GameData.numnums.ToArray(),
                          GameData.songIndex.Take(5).ToArray(), buttons, t.Director.totalScore2);
    }

    [Fact]
    public void A_one_side_round_replayed_from_its_seed_and_inputs_asks_and_scores_the_same()
    {
        // Each entry is one question: the seconds at which to buzz and whether to answer right. A
        // null right means pass, and its time is not used.
        var plan = new (double at, bool? right)[] { (0.8, true), (2.3, false), (0, null), (1.2, true), (4.0, true) };
        var first = PlayTraining((t, d, buttons) =>
        {
            var side = t.Director.round.First;
            for (int q = 0; q < plan.Length; q++)
            {
                d.WaitListening(q);
                // Taken while the question listens, before any press, so it holds the buttons as
                // they were drawn.
                buttons.Add(Buttons(side.choices));
                if (plan[q].right is not { } right)
                {
                    t.Host.Click("passButton");
                    t.Host.RunUntil(() => t.Director.round.results.Count > q, 5);
                    continue;
                }
                d.Buzz(side, plan[q].at);
                // A wrong pick is the button after the correct one, wrapping at four: with the
                // correct button at 3 it presses 0.
                int pick = right ? side.choices.CorrectButton : (side.choices.CorrectButton + 1) % 4;
                d.Pick(side, pick);
                // Result q must be in before the loop goes on, or the next wait could begin while
                // this question is still being judged.
                t.Host.RunUntil(() => t.Director.round.results.Count > q, 5);
            }
        });

        var again = PlayTraining((t, d, buttons) =>
        {
            int seen = 0;
            // Note each question's buttons as it opens, while the logged inputs are played again.
            new Node("frameHook").AddComponent<FrameHook>().Each = () =>
            {
                var r = t.Director.round;
                // seen is the number of the next question to note, so each question is noted once,
                // on the first frame that shows its number. The state check keeps the hook from
                // noting buttons before the round has begun, when the counter could already match.
                if (r.State != RoundState.NotStarted && r.songCnt2 == seen) { buttons.Add(Buttons(r.First.choices)); seen++; }
            };
            // Only the logged inputs drive this round; the plan gives no more than the number of
            // questions.
            d.Replay(first.Inputs, plan.Length);
        });

        Assert.Equal(5, first.Results.Count);
        Assert.All(first.Results.Zip(again.Results), p => Assert.True(p.First.Same(p.Second), p.First + " vs " + p.Second));
        Assert.Equal(first.CorrectTime, again.CorrectTime);
        Assert.Equal(first.Numnums, again.Numnums);
        Assert.Equal(first.SongIndex, again.SongIndex);
        Assert.Equal(first.Points, again.Points);
        Assert.Equal(first.Buttons, again.Buttons);
        // One entry per question of the plan: a right answer records its buzz time to two
        // decimals, a miss a cross, and a pass the word PASS.
        Assert.Equal(new[] { "0.80", "×", "PASS", "1.20", "4.00" }, first.CorrectTime);

        // The rules library alone draws the same questions from the seed: what the server checks a run with.
        var pool = TrainingHarnessSongs().Where(s => s.rank == 0).Select(s => s.trackName!).ToList();
        var drawn = RunReplay.Questions(pool, Seed, shuffleFirst: true, questions: 5);
        Assert.Equal(first.SongIndex, drawn.Select(d => d.PoolIndex));
        Assert.Equal(first.Buttons, drawn.Select(d => d.Buttons));
    }

    static List<Songs> TrainingHarnessSongs() => SongFixture.Make(12);

    [Fact]
    public void A_two_side_round_hands_a_miss_to_the_other_side_and_replays_the_same()
    {
        // Passing null plays the scripted round below; passing a log replays that log instead.
        var (results, inputs, record, points) = PlayTwoSides(null);
        Assert.Equal(3, results.Count);
        // Red right at once; blue missed and red took the chance; both missed.
        Assert.Equal(new[] { (0, 3), (0, 3), (1, 0) }, results.Select(r => (r.side, r.code)));
        // Red scored 2 points twice; the misses cost nothing.
        Assert.Equal(new[] { 4, 0 }, points);
        Assert.Equal("×", record[2]);
        // The buzz of the side already out was ignored, and not logged.
        Assert.Equal(5, inputs.Count(i => i.Kind == RoundInputKind.Buzz));

        var replay = PlayTwoSides(inputs);
        Assert.All(results.Zip(replay.results), p => Assert.True(p.First.Same(p.Second), p.First + " vs " + p.Second));
        Assert.Equal(record, replay.record);
        Assert.Equal(points, replay.points);
    }

    /// <summary>
    /// Builds the two-side screen over a temporary playlist and plays it, by script or from a log.
    /// Both ways end in the same wait for Finished and return copies, so the caller can compare
    /// them after the host is gone.
    /// </summary>
    static (List<QuestionResult> results, List<RoundInput> inputs, string[] record, int[] points) PlayTwoSides(IReadOnlyList<RoundInput>? replay)
    {
        using var fixture = new SongFixture();
        var songs = SongFixture.Make(8);
        fixture.WritePlaylist(900002, songs);
        using var host = new HeadlessHost(fixture.Root);
        GameSettings.Current = new GameSettings { ClipHostAddress = TrainingHarness.ClipHost, AdsMode = "off" };
        try
        {
            // Both clips of every song are served before the scene loads, so whichever song and
            // clip the round asks for is there.
            foreach (var s in songs)
            {
                host.Web.Serve(ClipAddress.Intro(TrainingHarness.ClipHost, s.id), SilentMp3.Of(12));
                host.Web.Serve(ClipAddress.Chorus(TrainingHarness.ClipHost, s.id), SilentMp3.Of(12));
            }
            GameData.playlistId = 900002;
            host.Register(TwoSideScreen.SceneName, TwoSideScreen.Build);
            host.LoadScene(TwoSideScreen.SceneName);
            var screen = host.Find("TwoSideDirector")!.GetComponent<TwoSideScreen>()!;
            Assert.NotNull(host.Find("bReadyDon")!.GetComponent<Scale2Script>());
            Assert.True(screen.round.Start());
            var d = new RoundDriver(host, () => screen.round);
            var red = screen.round.sides[0];
            var blue = screen.round.sides[1];
            if (replay != null) d.Replay(replay, TwoSideRules.Questions);
            else
            {
                d.WaitListening(0);
                d.Buzz(red, 1.0);
                d.Pick(red, red.choices.CorrectButton);
                host.RunUntil(() => screen.round.results.Count > 0, 5);

                d.WaitListening(1);
                d.Buzz(blue, 0.7);
                d.Pick(blue, (blue.choices.CorrectButton + 1) % 4);
                // Waits for the same question a second time: after blue's miss it listens again,
                // now for red's chance.
                d.WaitListening(1);
                Assert.Equal("チャンス！", host.Text("rInfoText"));
                d.Buzz(blue, 0.1); // out of this question: ignored
                d.Buzz(red, 0.5);
                d.Pick(red, red.choices.CorrectButton);
                host.RunUntil(() => screen.round.results.Count > 1, 5);

                d.WaitListening(2);
                d.Buzz(red, 2.0);
                // Red picks two past the correct button and blue three past it, so both are wrong,
                // and on different buttons.
                d.Pick(red, (red.choices.CorrectButton + 2) % 4);
                d.WaitListening(2);
                d.Buzz(blue, 0.3);
                d.Pick(blue, (blue.choices.CorrectButton + 3) % 4);
                host.RunUntil(() => screen.round.results.Count > 2, 5);
            }
            host.RunUntil(() => screen.round.State == RoundState.Finished, 10, "the end");
            return (screen.round.results.ToList(), screen.round.inputs.ToList(), GameData.correctTime.ToArray(),
                    screen.round.sides.Select(s => s.board.totalScore2).ToArray());
        }
        finally
        {
            // The settings are static, so they are put back even when an assert fails; otherwise
            // later tests would run with this clip host.
            GameSettings.Current = new GameSettings();
        }
    }

    [Fact]
    public void A_saved_run_restored_in_a_new_screen_asks_the_same_next_question_with_the_same_records()
    {
        // Declared outside the using block, because the values must outlive the first harness and
        // be checked against the second.
        RoundSnapshot saved;
        int nextSong;
        string[] nextButtons;
        string[] recordAtSave;
        int pointsAtSave;
        using (var t = new TrainingHarness())
        {
            t.Director.rules.seed = Seed;
            t.Start();
            var d = new RoundDriver(t.Host, () => t.Director.round);
            var side = t.Director.round.First;
            d.WaitListening(0);
            d.Buzz(side, 0.5);
            d.Pick(side, side.choices.CorrectButton);
            d.WaitListening(1);
            d.Buzz(side, 3.4);
            d.Pick(side, (side.choices.CorrectButton + 1) % 4);
            // The save is taken during the reveal of the second question, with two questions
            // settled and the third not yet asked.
            t.Host.RunUntil(() => t.Director.round.State == RoundState.Revealed, 5, "the reveal");
            t.Host.Frames(30);
            // Through the store's text form, as a save would keep it.
            saved = Json.FromJson<RoundSnapshot>(Json.ToJson(t.Director.round.Capture()));
            recordAtSave = GameData.correctTime.ToArray();
            pointsAtSave = t.Director.totalScore2;
            // The first round plays on after the save, only to learn which question it asks next;
            // the restored round must come to the same one.
            d.WaitListening(2);
            nextSong = t.Director.run.CurrentSong.id;
            nextButtons = Buttons(side.choices);
        }

        using var b = new TrainingHarness();
        // No seed is set on this harness and Start is not called, so the matching question has to
        // come from the snapshot.
        b.Director.round.Restore(saved);
        Assert.False(b.Host.IsShown("selectDialog"));
        new RoundDriver(b.Host, () => b.Director.round).WaitListening(2);
        Assert.Equal(nextSong, b.Director.run.CurrentSong.id);
        Assert.Equal(nextButtons, Buttons(b.Director.round.First.choices));
        Assert.Equal(recordAtSave, GameData.correctTime);
        // The saved answers were one right and one wrong, recorded as 2 and 1; the two marker
        // pictures checked below follow the same order.
        Assert.Equal(new[] { 2, 1 }, GameData.numnums);
        Assert.Equal(pointsAtSave, b.Director.totalScore2);
        Assert.Equal(1, b.Director.totalScore);
        Assert.Equal("images/img_num_c", b.Host.Find("nums5_0")!.GetComponent<Image>()!.Sprite);
        Assert.Equal("images/img_num_m", b.Host.Find("nums5_1")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_screen_missing_a_control_fails_at_its_start_naming_it()
    {
        using var host = new HeadlessHost();
        host.Register("Broken", _ =>
        {
            var canvas = new Node("c");
            // The director stands alone in its canvas, so its start has to fail at a control it
            // cannot find.
            new Node("TrainingDirector", canvas).AddComponent<TrainingDirector>();
        });
        var e = Assert.ThrowsAny<Exception>(() => host.LoadScene("Broken"));
        // The exception may arrive wrapped, so the inner message is read when there is one.
        Assert.Contains("readyDon", (e.InnerException ?? e).Message);
    }
}
