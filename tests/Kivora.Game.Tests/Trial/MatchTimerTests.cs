/*
 * Checks the exam clock, MatchTimerScript, on a small screen of its own: when it reports the
 * opponent's buzz or the time-out, where it stops, and what its text and bar show. ClockScreen
 * builds the timer, the bar and a Receiver that stands where the director would; Start sets the
 * opponent's time and turn and runs the clock, and Host.Advance moves time on. The timer calls
 * back into Receiver, which logs each report and, on a buzz, pauses the timer itself.
 */
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Trial;

public class MatchTimerTests
{
    /// <summary>A screen that takes the clock's reports: the opponent's buzz pauses it at its exact moment, as the exam does.</summary>
    sealed class Receiver : Component, IOpponentBuzzReceiver, ITimeOutReceiver
    {
        public MatchTimerScript timer = null!;
        public readonly List<string> calls = new();
        /// <summary>
        /// NaN until a buzz arrives, so a reading that was never taken cannot match an expected
        /// time.
        /// </summary>
        public double buzzReading = double.NaN;

        public void VsCountUp()
        {
            GameData.vsTurn = false;
            // Advance can carry time well past the buzz, so the pause is set at ReachedAt, the
            // moment the count reached, and not at the current time.
            timer.PauseAt(timer.ReachedAt);
            buzzReading = timer.Elapsed;
            calls.Add("buzz");
        }

        public void TimeOut() => calls.Add("timeout");
    }

    sealed class ClockScreen : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public MatchTimerScript Timer = null!;
        public Receiver Receiver = null!;
        public Image Bar = null!;

        public ClockScreen(string scene = "TrialScene", string director = "TrialDirector")
        {
            // Timer, Bar and Receiver are filled in by this builder, so they stay null until the
            // scene is built.
            Host.Register(scene, _ =>
            {
                var root = new Node("ClockRoot");
                root.Rect.Stretch();
                var frame = UiParts.Picture(root, "frame", "images/gauge_frame", 0, 0, 600, 30);
                Bar = UiParts.Picture(root, "bar", "images/gauge_bar", 0, 0, 0, 30);
                var text = UiParts.Label(root, "timerTextGObj", "", 40, Color.White, 0, 40, 300, 50);
                Timer = text.Node.AddComponent<MatchTimerScript>();
                Timer.gauge = Bar;
                Timer.maxGauge = frame;
                // The node bears the director's name passed in, which lets one fixture serve both
                // the exam and the friend match.
                Receiver = new Node(director, root).AddComponent<Receiver>();
                Receiver.timer = Timer;
            });
            Host.LoadScene(scene);
        }

        public void Start(double vsTime, bool vsTurn = true)
        {
            // The opponent's time and turn are set before the clock runs, so the first tick
            // already sees them.
            GameData.vsTime = (float)vsTime;
            GameData.vsTurn = vsTurn;
            Timer.Reset();
            Timer.ResumeFrom(Host.Clock.Now);
        }

        public string Text => Timer.Node.GetComponent<Text>()!.Value;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_opponents_buzz_inside_a_tick_stops_the_count_at_its_own_time()
    {
        using var s = new ClockScreen();
        s.Start(3.41);
        s.Host.Advance(5);
        Assert.Equal(new[] { "buzz" }, s.Receiver.calls);
        Assert.Equal(3.41, s.Receiver.buzzReading, 5);
        Assert.Equal("3.41", s.Text);
        Assert.False(s.Timer.IsRunning);
        // The bar's full width of 600 stands for ten seconds: 3.41 s fills 0.341 of it, about
        // 204.6.
        Assert.Equal(600 * 0.341f, s.Bar.Node.Rect.Width, 1);
    }

    [Fact]
    public void A_buzz_time_at_the_limit_fires_the_buzz_in_that_tick_and_no_time_out()
    {
        using var s = new ClockScreen();
        s.Start(10.0);
        s.Host.Advance(12);
        Assert.Equal(new[] { "buzz" }, s.Receiver.calls);
        Assert.Equal(10.0, s.Receiver.buzzReading, 5);
    }

    [Fact]
    public void Without_an_opponent_to_buzz_the_limit_stops_at_ten_with_a_full_bar_and_reports_the_time_out()
    {
        using var s = new ClockScreen();
        // The opponent's time of 4.0 lies inside the count, but with vsTurn off it must pass
        // without a report.
        s.Start(4.0, vsTurn: false);
        s.Host.Advance(12);
        Assert.Equal(new[] { "timeout" }, s.Receiver.calls);
        Assert.Equal("10.00", s.Text);
        Assert.Equal(10.0, s.Timer.Elapsed, 9);
        Assert.Equal(600, s.Bar.Node.Rect.Width, 1);
        Assert.False(s.Timer.IsRunning);
    }

    [Fact]
    public void On_the_friend_match_screen_the_opponents_time_is_not_tested_and_the_time_out_goes_to_its_director()
    {
        using var s = new ClockScreen("FriendMatchScene", "FriendMatchDirector");
        // vsTurn is left on and 2.0 s is well within the count, so only the different screen keeps
        // the buzz from being reported.
        s.Start(2.0);
        s.Host.Advance(11);
        Assert.Equal(new[] { "timeout" }, s.Receiver.calls);
    }

    [Fact]
    public void A_resumed_clock_goes_on_from_its_count_and_reset_returns_bar_and_text_to_zero()
    {
        using var s = new ClockScreen();
        // The two runs add up to about 2.5 s, far below the limit, so nothing but Pause stops the
        // count.
        s.Start(9.9, vsTurn: false);
        s.Host.Advance(1.5);
        s.Timer.Pause();
        double paused = s.Timer.Elapsed;
        s.Host.Advance(2);
        Assert.Equal(paused, s.Timer.Elapsed, 9);
        s.Timer.Resume();
        s.Host.Advance(1);
        Assert.Equal(paused + 1, s.Timer.Elapsed, 2);
        s.Timer.Reset();
        Assert.Equal(("0.00", 0.0), (s.Text, s.Timer.Elapsed));
        Assert.Equal(0, s.Bar.Node.Rect.Width, 3);
    }
}
