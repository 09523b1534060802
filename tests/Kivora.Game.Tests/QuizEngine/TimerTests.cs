/*
 * Checks the answer timer and the two picture-turning scripts in a headless host with a controlled
 * clock. The timer tests build one small scene holding a receiver for each director name, choose a
 * quiz number in the static GameData, then move time on and count which receiver was called. Time
 * moves either through host.Advance or in one oversized tick, because overshooting the limit is a
 * case of its own. One test drives the timer through QuizStage instead, to pin when its count may
 * begin.
 */
using System.Numerics;
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.QuizEngine;

public class TimerTests
{
    /// <summary>
    /// Stands in for a screen: it does nothing on time out but count, so a test sees both which
    /// node was called and how often.
    /// </summary>
    sealed class Receiver : Component, ITimeOutReceiver
    {
        public int calls;
        public void TimeOut() => calls++;
    }

    /// <summary>
    /// The order is the rule here: the index of a name is the quiz number that must reach it, so
    /// quizNum 2 is expected to call BattleDirector.
    /// </summary>
    static readonly string[] Directors = { "Time30Director", "CompDirector", "BattleDirector", "PartyDirector", "TrainingDirector" };

    /// <summary>A scene with every director name carrying a receiver, and one answer timer.</summary>
    static (HeadlessHost host, TimerScript timer, Dictionary<string, Receiver> receivers) Scene()
    {
        var host = new HeadlessHost();
        var receivers = new Dictionary<string, Receiver>();
        TimerScript timer = null!;
        // The nodes are made inside the scene callback, so timer and receivers are filled only
        // once LoadScene has run; that is why they are returned after it.
        host.Register("T", _ =>
        {
            foreach (var d in Directors) receivers[d] = new Node(d).AddComponent<Receiver>();
            var n = new Node("gObj");
            n.AddComponent<Text>();
            timer = n.AddComponent<TimerScript>();
            new Node("donButton").AddComponent<Button>().Interactable = false;
        });
        host.LoadScene("T");
        return (host, timer, receivers);
    }

    /// <summary>
    /// Spends the whole span in a single tick, so the timer can jump past its limit instead of
    /// landing near it.
    /// </summary>
    static void BigFrame(HeadlessHost host, double seconds)
    {
        host.Clock.Advance(seconds);
        host.App.Tick(seconds);
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    public void Time_out_goes_to_the_screen_of_the_quiz_number_and_shows_ten(int quizNum)
    {
        var (host, timer, receivers) = Scene();
        using var _ = host;
        GameData.quizNum = quizNum;
        timer.Resume();
        // Stops just short of ten seconds; the 0.3 s tick that follows takes the count to 10.29 in
        // one go.
        host.Advance(9.99);
        Assert.All(receivers.Values, r => Assert.Equal(0, r.calls));
        // A long frame overshoots the limit; the text still reads the limit.
        BigFrame(host, 0.3);
        Assert.Equal("10.00", host.Text("gObj"));
        Assert.Equal(1, receivers[Directors[quizNum]].calls);
        // The sum over the receivers rules out a second screen being called besides the right one.
        Assert.Equal(1, receivers.Values.Sum(r => r.calls));
        // It goes on calling until the screen pauses it.
        BigFrame(host, 0.3);
        Assert.Equal(2, receivers[Directors[quizNum]].calls);
    }

    [Theory]
    [InlineData(-1)] [InlineData(5)]
    public void A_quiz_number_outside_the_table_calls_nothing_and_keeps_counting(int quizNum)
    {
        var (host, timer, receivers) = Scene();
        using var _ = host;
        GameData.quizNum = quizNum;
        timer.Resume();
        host.Advance(9.9);
        BigFrame(host, 2.1);
        Assert.All(receivers.Values, r => Assert.Equal(0, r.calls));
        Assert.Equal("10.00", host.Text("gObj"));
        // Only the text is held at the limit: 9.9 + 2.1 leaves Elapsed at 12.0 while the label
        // reads 10.00.
        Assert.Equal(12.0, timer.Elapsed, 6);
    }

    [Fact]
    public void A_paused_timer_keeps_its_reading_and_a_press_stamp_stops_it_exactly()
    {
        var (host, timer, _) = Scene();
        using var __ = host;
        // The start lies 4 ms after the current clock time, so the reading has to come from the
        // stamps: pausing at start + 1.234 gives exactly 1.234, shown as 1.23, though the clock
        // has already gone on to 1.5 s.
        double start = host.Clock.Now + 0.004;
        timer.ResumeFrom(start);
        host.Advance(1.5);
        timer.PauseAt(start + 1.234);
        Assert.Equal("1.23", host.Text("gObj"));
        Assert.Equal(1.234, timer.Elapsed, 9);
        host.Advance(3);
        Assert.Equal("1.23", host.Text("gObj"));
        timer.Reset();
        Assert.Equal("0.00", host.Text("gObj"));
        Assert.Equal(0, timer.countTime);
    }

    [Theory]
    // The device says at once that the clip was heard 50 ms after play: the count starts half a second after that.
    [InlineData(0.0, 0.05, 0.55)]
    // It says so only after the listening pause has gone by, or never: the count starts when the buzzer opens.
    [InlineData(0.8, 0.05, 0.8)]
    [InlineData(null, null, QuizStage.AudibleWait)]
    public void The_answer_timer_counts_nothing_from_before_the_buzzer_opens(double? reportAfter, double? heardAfter, double startsAfter)
    {
        var (host, timer, receivers) = Scene();
        using var _ = host;
        var don = host.Find("donButton")!.GetComponent<Button>()!;
        var stage = new QuizStage { timerScript = timer, donButton = don };
        double played = host.Clock.Now;
        // Mimics a device that reports late: null until reportAfter has passed, then the moment
        // the clip was heard. A null reportAfter never matches the pattern, so the answer stays
        // null for the whole wait. The 1e-9 absorbs rounding in the summed clock.
        double? AudibleAt() => reportAfter is { } r && host.Clock.Now >= played + r - 1e-9 ? played + heardAfter : null;

        // The receiver serves only as a component to run the routine on; the stage itself is a
        // plain object here.
        receivers["TrainingDirector"].StartRoutine(stage.SetTimer(true, AudibleAt, played));
        host.RunUntil(() => don.Interactable, 3, "the buzzer to open");
        const double frame = 1.0 / HeadlessHost.FramesPerSecond;
        // The buzzer can open only on a frame, so the start may come up to one frame after the
        // ideal moment but not before it.
        Assert.InRange(stage.TimerStartedAt - played, startsAfter - 1e-9, startsAfter + frame + 1e-9);
        host.Frames(1);
        Assert.InRange(timer.Elapsed, 0, 2 * frame + 1e-9);
    }

    [Fact]
    public void Ready_pictures_hold_their_rest_pose_while_not_turning()
    {
        using var host = new HeadlessHost();
        ScaleScript scale = null!;
        Scale2Script scale2 = null!;
        host.Register("T", _ =>
        {
            scale = new Node("a").AddComponent<ScaleScript>();
            scale2 = new Node("b").AddComponent<Scale2Script>();
        });
        host.LoadScene("T");
        scale.Rect.EulerAngles = new Vector3(0, 45, 0);
        scale2.Rect.EulerAngles = new Vector3(0, 45, 0);
        host.Frames(1);
        Assert.Equal(Vector3.Zero, scale.Rect.EulerAngles);
        Assert.Equal(new Vector3(180, 180, 0), scale2.Rect.EulerAngles);

        scale.setRotate(true);
        host.Frames(3);
        // The three frames turn the picture by 0, 0.5 and 1.0 degrees, 1.5 in all. Stopping puts
        // the angle back to zero but leaves f at 1.5.
        Assert.Equal(0 + 0.5f + 1.0f, scale.Rect.EulerAngles.Y, 3);
        scale.setRotate(false);
        Assert.Equal(Vector3.Zero, scale.Rect.EulerAngles);
        // The spin of a later question starts where the last one left off.
        Assert.Equal(1.5f, scale.f, 3);
    }
}
