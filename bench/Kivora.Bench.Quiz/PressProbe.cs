using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Bench.Quiz;

/// <summary>
/// Two timers side by side for one press: the answer timer (started at an exact clock time, stopped by the press's
/// time stamp) and a timer that only adds whole frame durations, as a frame-counted count-up would.
/// </summary>
public sealed class PressProbe : Component
{
    public TimerScript timer = null!;
    public double frameCounted;
    public bool frameRunning;
    public double startAt;
    public double? pressed;
    public double frameReading;

    protected override void Update()
    {
        // Starts on the first frame at or after the start time and counts whole frames from there.
        if (!frameRunning && pressed == null && GameTime.Now >= startAt) { frameRunning = true; frameCounted = 0; return; }
        if (frameRunning) frameCounted += GameTime.UnscaledDeltaTime;
    }

    public void Press()
    {
        pressed = Input.EventTime;
        timer.PauseAt(Input.EventTime);
        // A frame-counted timer reads what it has added so far, plus this frame.
        frameReading = frameRunning ? frameCounted + GameTime.UnscaledDeltaTime : 0;
        frameRunning = false;
    }
}
