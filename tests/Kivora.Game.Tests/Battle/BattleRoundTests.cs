/*
 * Plays whole questions through BattleHarness on the host's simulated clock and checks texts,
 * pictures, points and the record lists in GameData. The rules covered are: 2 points for a right
 * answer, 1 for the side that waits out its chance after the other's miss, and none when both pass
 * or both miss. Timings are compared with the clock to within a frame or two, because the game
 * moves on in whole frames, while buzz times are checked more finely, as a press carries its own
 * time. The last tests cover complete battles of five and ten questions and the grade table.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.Battle;

/// <summary>The battle's questions as two players meet them: buzzes, misses, chances, time-outs and the settling.</summary>
public class BattleRoundTests
{
    /// <summary>
    /// Length of one simulated frame in seconds, used as the tolerance wherever an event can only
    /// show on a frame boundary.
    /// </summary>
    const double Frame = 1.0 / HeadlessHost.FramesPerSecond;

    /// <summary>
    /// Alpha of question q's marker in the five-question bar; 0 means the question was settled
    /// without points.
    /// </summary>
    static float IndicatorAlpha(BattleHarness b, int q) => b.Host.Find("nums5_" + q)!.GetComponent<Image>()!.Color.A;

    [Fact]
    public void Nobody_buzzing_passes_both_at_ten_seconds_with_no_points()
    {
        using var b = new BattleHarness();
        b.Start();
        b.WaitListening(0);
        // Read before settling, so that the ten seconds are measured from the moment the buzzers
        // opened and not from the start of the battle.
        double opened = b.Round.ListeningSince;

        b.WaitSettled(0, 12);

        Assert.InRange(b.Host.Clock.Now - opened, 10 - Frame, 10 + Frame);
        Assert.Equal(("ともにパス", "ともにパス"), (b.Info(b.Red), b.Info(b.Blue)));
        Assert.Equal(new[] { "PASS" }, GameData.battleCorrectTime);
        Assert.Equal(new[] { 0 }, GameData.numnums);
        Assert.Equal((0, 0), (b.Director.redWin, b.Director.blueWin));
        Assert.Equal(0f, IndicatorAlpha(b, 0));
        Assert.Equal("10.00", b.Timer(b.Blue));
        Assert.Empty(GameData.correctTime);

        // The reveal drops the intro at once, and plays the song's chorus.
        Assert.DoesNotContain(b.Host.Audio.Playing, v => v.Clip!.Name.EndsWith("_i"));
        // The chorus is not checked until the answer pause is over; the extra 0.1 s carries the
        // clock past the boundary.
        b.Host.Advance(QuizRound.AnswerShownPause + 0.1);
        var playing = Assert.Single(b.Host.Audio.Playing, v => v.Clip!.Name.StartsWith("songs_"));
        Assert.EndsWith("_s", playing.Clip!.Name);
    }

    [Fact]
    public void Red_wrong_hands_blue_the_chance_after_two_seconds_and_blue_letting_the_time_run_out_scores_one()
    {
        using var b = new BattleHarness();
        b.Start();
        b.WaitListening(0);
        b.Buzz(b.Red, 1.5);
        Assert.Equal("images/img_battle_wait", b.Judge(b.Blue));
        b.Pick(b.Red, right: false);
        // No time passes between the pick and this reading, so it marks the miss itself.
        double missedAt = b.Host.Clock.Now;
        Assert.Equal("オテツキ...", b.Info(b.Red));
        Assert.Equal(Color.Black, b.InfoColor(b.Red));
        Assert.Equal("images/img_battle_miss", b.Judge(b.Red));

        // The same question index again: the chance is a second listening phase of question 0, and
        // ListeningSince then holds the start of the chance.
        b.WaitListening(0);
        Assert.InRange(b.Round.ListeningSince - missedAt, 2 - 2 * Frame, 2 + Frame);
        Assert.Equal("チャンス", b.Info(b.Blue));
        Assert.Equal(QuizStage.Highlight, b.InfoColor(b.Blue));
        Assert.Null(b.Judge(b.Blue));
        double chanceAt = b.Round.ListeningSince;

        b.WaitSettled(0);

        // Blue's timer went on from 1.50 to 10.00.
        Assert.InRange(b.Host.Clock.Now - chanceAt, 8.5 - Frame, 8.5 + Frame);
        Assert.Equal((0, 1), (b.Director.redWin, b.Director.blueWin));
        Assert.Equal("パス\u3000+1点！", b.Info(b.Blue));
        Assert.Equal(QuizStage.Highlight, b.InfoColor(b.Blue));
        Assert.Equal("ザンネン...", b.Info(b.Red));
        Assert.Equal(new[] { BattleRules.CodeBluePass }, GameData.numnums);
        // The point for waiting shows in the code only; the time record still reads PASS, as it
        // does when both sides pass.
        Assert.Equal(new[] { "PASS" }, GameData.battleCorrectTime);
        Assert.Equal("images/img_vs_b", b.Sprite("nums5_0"));
    }

    [Fact]
    public void Blue_running_out_of_answer_time_gives_red_the_chance_with_its_timer_going_on_from_the_buzz()
    {
        using var b = new BattleHarness();
        b.Start();
        b.WaitListening(0);
        b.Buzz(b.Blue, 2.25);
        // Worked out now, because ListeningSince is overwritten when red's chance opens.
        double buzzedAt = b.Round.ListeningSince + 2.25;
        // Blue's buzz stops red's clock as well, at the press time and not at the next frame,
        // hence six decimals.
        Assert.Equal(2.25, b.Red.Clock!.Elapsed, 6);

        b.Host.RunUntil(() => b.Info(b.Blue) == "タイムアウト...", 6, "blue's count to run out");
        double outAt = b.Host.Clock.Now;
        // The buzzing side has 4 seconds to pick an answer before it counts as a miss.
        Assert.InRange(outAt - buzzedAt, 4 - Frame, 4 + 2 * Frame);
        Assert.Equal("images/img_battle_miss", b.Judge(b.Blue));
        Assert.False(b.Blue.choices.AnyOpen);

        b.WaitListening(0);
        // A time-out hands over after 1 second, while a wrong pick takes 2.
        Assert.InRange(b.Round.ListeningSince - outAt, 1 - Frame, 1 + Frame);
        Assert.Equal("チャンス！", b.Info(b.Red));
        Assert.Equal(2.25, b.Red.Clock!.Elapsed, 2);
        b.Host.Advance(0.5);
        // Red's clock resumes from the buzz instead of restarting: 2.25 plus 0.5 gives 2.75, while
        // blue's stays at 2.25.
        Assert.Equal(2.75, b.Red.Clock!.Elapsed, 2);
        Assert.Equal(2.25, b.Blue.Clock!.Elapsed, 6);

        // Blue is out of this question: its buzzer does nothing.
        b.Host.App.Input.KeyDown(Key.RightShift, b.Host.Clock.Now + Frame / 2);
        // The press is stamped half a frame ahead, so it falls inside this frame; the state must
        // still be Listening afterwards.
        b.Host.Frames(1);
        Assert.Equal(RoundState.Listening, b.Round.State);
    }

    [Theory]
    [InlineData(true, BattleRules.CodeNone)]
    [InlineData(false, BattleRules.CodeCountOut)]
    public void A_miss_in_the_chance_settles_the_question_for_nobody(bool wrongPick, int code)
    {
        // Both rows show the same texts and the same × record; the code in numnums is what tells a
        // wrong pick from a count that ran out.
        using var b = new BattleHarness();
        b.Start();
        b.WaitListening(0);
        b.Buzz(b.Red, 1.0);
        b.Pick(b.Red, right: false);
        b.WaitListening(0);
        b.Buzz(b.Blue, 0.5);
        // Without a pick blue's count runs out by itself, which the 6-second limit below leaves
        // room for.
        if (wrongPick) b.Pick(b.Blue, right: false);

        b.WaitSettled(0, 6);
        b.Host.Advance(0.45);

        Assert.Equal(("ともに不正解", "ともに不正解"), (b.Info(b.Red), b.Info(b.Blue)));
        Assert.Equal(new[] { code }, GameData.numnums);
        Assert.Equal(new[] { "×" }, GameData.battleCorrectTime);
        Assert.Equal((0, 0), (b.Director.redWin, b.Director.blueWin));
        Assert.Equal(0f, IndicatorAlpha(b, 0));
    }

    [Fact]
    public void A_right_answer_scores_two_after_the_judge_pause_with_the_buzz_time_as_the_record()
    {
        using var b = new BattleHarness();
        b.Start();
        b.WaitListening(0);
        b.Buzz(b.Blue, 3.17);
        b.Pick(b.Blue, right: true);
        // The pick alone gives no points yet; they are added when the judge pause ends, so the
        // clock has to move on first.
        Assert.Equal(0, b.Director.blueWin);
        b.Host.Advance(QuizRound.JudgePause + Frame);

        Assert.Equal(2, b.Director.blueWin);
        Assert.Equal("正解\u3000+2点!!", b.Info(b.Blue));
        Assert.Equal("ザンネン...", b.Info(b.Red));
        Assert.Equal("images/img_battle_right", b.Judge(b.Blue));
        // The record is the buzz time, 3.17, without the time spent on choosing the answer.
        Assert.Equal(new[] { "3.17" }, GameData.battleCorrectTime);
        Assert.Equal(new[] { BattleRules.CodeBlueRight }, GameData.numnums);
        // The picture ends in 2 for a two-point win; a point gained by waiting shows img_vs_b
        // without the digit.
        Assert.Equal("images/img_vs_b2", b.Sprite("nums5_0"));
    }

    /// <summary>Press offsets within one frame; a null key means the player clicks the buzzer instead.</summary>
    [Theory]
    [InlineData(0.010, true, 0.004, true, 1)]
    [InlineData(0.004, true, 0.010, true, 0)]
    [InlineData(0.012, false, 0.006, true, 1)] // red's click is dispatched before blue's key is polled
    [InlineData(0.006, true, 0.012, false, 0)]
    public void Presses_in_one_frame_go_by_their_press_times(double redAt, bool redKey, double blueAt, bool blueKey, int first)
    {
        using var b = new BattleHarness();
        b.Start();
        b.WaitListening(0);
        // The loop below stops as soon as one more frame would reach t + 0.015. The largest offset
        // in the rows is 0.012, so both presses are already due when the frame after them ends.
        double t = b.Round.ListeningSince + 1.0;
        while (b.Host.Clock.Now + Frame < t + 0.015) b.Host.Frames(1);
        // Red's input is handed over first in every row, yet in the first and third rows blue's
        // press time is earlier and blue must win, so the order of arrival cannot be what decides.
        Press(b, b.Red, Key.LeftShift, redKey, t + redAt);
        Press(b, b.Blue, Key.RightShift, blueKey, t + blueAt);
        b.Host.Frames(1);

        var winner = b.Round.sides[first];
        Assert.Same(winner, b.Round.answering);
        // The clock must stop at the press itself: in the first row blue's shows 1.004, not the
        // time of the frame that handled it.
        Assert.Equal(1.0 + (first == 0 ? redAt : blueAt), winner.Clock!.Elapsed, 6);
        Assert.Equal("images/img_battle_wait", b.Judge(b.Round.sides[1 - first]));

        // The winner answers with its own letter key.
        var keys = first == 0 ? SideKeys.Red : SideKeys.Blue;
        // Answer keys are ordered like the buttons, so the index of the correct button also picks
        // the key.
        b.Host.Key(keys.Answers[winner.choices.CorrectButton]);
        b.WaitSettled(0, 2);
        Assert.Equal(first == 0 ? BattleRules.CodeRedRight : BattleRules.CodeBlueRight, b.Round.results[0].code);
    }

    /// <summary>
    /// Sends one buzzer press stamped with an exact time, by key or by a click on the middle of the
    /// side's button. It runs no frame, so presses from both sides can be queued before the game
    /// sees either. Down and up share the same stamp, which leaves nothing held for later frames.
    /// </summary>
    static void Press(BattleHarness b, RoundSide side, Key key, bool byKey, double at)
    {
        if (byKey)
        {
            b.Host.App.Input.KeyDown(key, at);
            b.Host.App.Input.KeyUp(key, at);
            return;
        }
        var p = b.Host.Find(side.Names.DonButton)!.Rect.WorldCenter;
        b.Host.App.Input.PointerDown(p.X, p.Y, at);
        b.Host.App.Input.PointerUp(p.X, p.Y, at);
    }

    [Fact]
    public void Equal_points_draw_and_the_five_question_record_lists_have_five_items()
    {
        using var b = new BattleHarness();
        b.Start();
        // Red right, blue right, nobody, red wrong then blue waits (+1), blue wrong then red waits (+1): 3 to 3.
        b.WaitListening(0);
        b.Buzz(b.Red, 0.8);
        b.Pick(b.Red, true);
        b.WaitSettled(0);
        b.WaitListening(1);
        b.Buzz(b.Blue, 1.1);
        b.Pick(b.Blue, true);
        b.WaitSettled(1);
        // Nobody touches question 2, so it runs its full ten seconds on top of the reveal of
        // question 1, hence the longer limit.
        b.WaitSettled(2, 20);
        b.WaitListening(3);
        b.Buzz(b.Red, 0.4);
        b.Pick(b.Red, false);
        b.WaitSettled(3, 20);
        b.WaitListening(4);
        b.Buzz(b.Blue, 0.4);
        b.Pick(b.Blue, false);
        b.WaitSettled(4, 20);
        double settled = b.Host.Clock.Now;

        // The judge picture turns to img_battle_you before the outcome is shown, so the end of the
        // battle is caught in two steps: this picture first, then the record button.
        b.Host.RunUntil(() => b.Judge(b.Red) == "images/img_battle_you", 10, "the results");
        Assert.InRange(b.Host.Clock.Now - settled, QuizRound.AnswerShownPause + 7 - Frame, QuizRound.AnswerShownPause + 7 + Frame);
        Assert.Equal("images/btn_finish", b.Sprite(BattleControls.CancelButton));
        Assert.False(b.Host.IsShown(BattleControls.QuizBg(BattleControls.Red)));
        b.WaitResults(2);

        Assert.Equal(("images/img_battle_draw", "images/img_battle_draw"), (b.Judge(b.Red), b.Judge(b.Blue)));
        Assert.Contains(b.Host.Audio.Played, p => p.Clip.Contains("se_draw"));
        Assert.Equal(("3 vs 3", "3 vs 3"), (b.Timer(b.Red), b.Timer(b.Blue)));
        // Three points earn grade 2. The grade table below has rows for 2 and 4 points only, so
        // this check settles the value between them.
        Assert.Equal("images/img_grade_2", b.Sprite("rJudge2"));
        Assert.True(b.Host.IsShown("bJudge2"));
        // In order: 3 red right, 4 blue right, 0 both passed, 2 blue waited out its chance, 1 red
        // waited out its chance.
        Assert.Equal(new[] { 3, 4, 0, 2, 1 }, GameData.numnums);
        // Only the two right answers leave a time; the two questions won by waiting read PASS like
        // the one nobody buzzed for.
        Assert.Equal(new[] { "0.80", "1.10", "PASS", "PASS", "PASS" }, GameData.battleCorrectTime);

        b.Host.Click(BattleControls.RecordOnButton);
        var lists = new[] { "rScrollView", "bScrollView" }.Select(n => b.Host.Find(n)!.GetComponent<BattleListViewScript>()!).ToArray();
        // The rows are added over several frames: at most three stand right after the click, and
        // all five once ten more frames have run.
        Assert.All(lists, l => Assert.InRange(l.Rows.Count, 1, 3));
        b.Host.Frames(10);
        Assert.All(lists, l => Assert.Equal(5, l.Rows.Count));
        // Blue's list shows the whole round and not only blue's questions, so its first row holds
        // red's win and red's time.
        var first = lists[1].Rows[0];
        Assert.Equal("images/img_vs_r2", first.FindDeep("NumImage")!.GetComponent<Image>()!.Sprite);
        Assert.Equal("0.80", first.FindDeep("TimeText")!.GetComponent<Text>()!.Value);
        // songIndex holds positions in GameData.songs, so the first question's song is found by
        // position there and then by id in the harness's list.
        Assert.Equal(b.Songs.First(s => s.id == GameData.songs[GameData.songIndex[0]].id).trackName, first.FindDeep("TrackName")!.GetComponent<Text>()!.Value);
        Assert.True(b.Host.IsShown(BattleControls.RecordUnButton));

        b.Host.Click(BattleControls.RecordUnButton);
        Assert.All(lists, l => Assert.Empty(l.Rows));
    }

    [Fact]
    public void Ten_questions_from_a_smaller_pool_repeat_songs_and_a_player_reaches_at_most_twenty()
    {
        // Six songs of rank 0 among twelve: ten questions need a second pass.
        using var b = new BattleHarness(SongFixture.Make(12, rankOf: i => i < 6 ? 0 : 2));
        // QNumButton1 switches to ten questions. The level is left alone, and at that level only
        // the six songs of rank 0 are asked.
        b.Start("QNumButton1");
        Assert.True(b.Host.IsShown("numsBgImage"));
        for (int q = 0; q < 10; q++)
        {
            b.WaitListening(q);
            b.Buzz(b.Red, 0.3);
            b.Pick(b.Red, true);
            b.WaitSettled(q);
        }
        b.WaitResults();

        // Ten right answers at 2 points each give 20, the most a player can reach.
        Assert.Equal((20, 0), (b.Director.redWin, b.Director.blueWin));
        // Each half puts its own points first, so the two texts mirror each other.
        Assert.Equal(("20 vs 0", "0 vs 20"), (b.Timer(b.Red), b.Timer(b.Blue)));
        Assert.Equal(("images/img_battle_win", "images/img_battle_lose"), (b.Judge(b.Red), b.Judge(b.Blue)));
        Assert.Equal(("images/img_grade_8", "images/img_grade_0"), (b.Sprite("rJudge2"), b.Sprite("bJudge2")));
        Assert.Equal(6, b.Round.run.songTotal);
        var asked = GameData.songIndex.Take(10).ToList();
        // Ten questions over six songs must use each song at least once; repeats start only when
        // the pool is used up.
        Assert.Equal(6, asked.Distinct().Count());
        // The ten-question bar has its own nodes, nums_0 to nums_9, apart from the nums5_ nodes of
        // a five-question battle.
        Assert.Equal("images/img_vs_r2", b.Sprite("nums_9"));
    }

    /// <summary>
    /// Several rows sit on both sides of a step, so moving a limit by one point breaks a row: 4 and
    /// 5, 10 and 11, 19 and 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(10, 4)]
    [InlineData(11, 5)]
    [InlineData(16, 6)]
    [InlineData(19, 7)]
    [InlineData(20, 8)]
    public void The_grade_follows_the_points(int points, int grade)
        => Assert.Equal("images/img_grade_" + grade, BattleRules.Grade(points));
}
