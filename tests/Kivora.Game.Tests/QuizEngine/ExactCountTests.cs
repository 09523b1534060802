using Kivora.Game;

namespace Kivora.Game.Tests.QuizEngine;

public class ExactCountTests
{
    [Theory]
    // started at, frame times ticked, paused at, reading
    [InlineData(1.0, new[] { 1.016, 1.033, 1.05 }, 1.041, 0.041)]
    // A start a little in the future counts nothing until it comes.
    [InlineData(2.0, new[] { 1.99, 1.995, 2.01 }, 2.01, 0.01)]
    // A pause stamped between frames keeps only what came before it.
    [InlineData(0.5, new[] { 0.6, 0.7, 0.8 }, 0.75, 0.25)]
    public void Counts_from_an_exact_start_to_an_exact_stop_whatever_the_frames(double start, double[] frames, double stop, double reading)
    {
        var c = new ExactCount();
        c.ResumeFrom(start);
        foreach (var f in frames) c.Tick(f);
        c.PauseAt(stop);
        Assert.Equal(reading, c.Elapsed, 9);
        c.Tick(stop + 5);
        Assert.Equal(reading, c.Elapsed, 9);
    }

    [Fact]
    public void Resumed_after_a_pause_it_adds_on_from_the_new_start()
    {
        var c = new ExactCount();
        c.ResumeFrom(0);
        c.PauseAt(1.25);
        c.ResumeFrom(10);
        c.Tick(10.5);
        Assert.Equal(1.75, c.Elapsed, 9);
    }

    [Theory]
    // An opponent's buzz time reached inside a long frame is found at its own clock time, before the limit is tested.
    [InlineData(3.4, 3.5, true, 3.4)]
    [InlineData(3.5, 3.5, true, 3.5)]
    [InlineData(3.4, 3.3, false, double.NaN)]
    public void Knows_when_a_mark_is_reached_and_at_what_clock_time(double mark, double now, bool reached, double at)
    {
        var c = new ExactCount();
        c.ResumeFrom(0);
        c.Tick(3.0);
        Assert.Equal(reached, c.Reaches(mark, now, out double when));
        if (reached) Assert.Equal(at, when, 9);
    }
}
