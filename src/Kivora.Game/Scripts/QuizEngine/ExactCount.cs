namespace Kivora.Game;

/// <summary>
/// The arithmetic of a count that starts and stops at exact clock times (the moment a clip is heard, the moment of a
/// press) and otherwise follows the frames: the answer timer, the match clock and the budget clock all count this way.
/// </summary>
public struct ExactCount
{
    double elapsed;
    /// <summary>Clock time up to which <see cref="Elapsed"/> has been counted.</summary>
    double countedUpTo;

    public bool Running { get; private set; }

    public readonly double Elapsed => elapsed;

    /// <summary>Starts or stops counting at <paramref name="now"/>.</summary>
    public void SetRunning(bool run, double now)
    {
        if (run && !Running) countedUpTo = now;
        Running = run;
    }

    /// <summary>Starts counting as if it had started at <paramref name="clockTime"/> (a little in the past or future).</summary>
    public void ResumeFrom(double clockTime)
    {
        Running = true;
        countedUpTo = clockTime;
    }

    /// <summary>Stops at <paramref name="clockTime"/>: what counted up to it stays, nothing after it.</summary>
    public void PauseAt(double clockTime)
    {
        if (Running) elapsed = Math.Max(0, elapsed + (clockTime - countedUpTo));
        Running = false;
    }

    /// <summary>Counts up to <paramref name="now"/>; a start still in the future counts nothing yet.</summary>
    public void Tick(double now)
    {
        if (!Running || now <= countedUpTo) return;
        elapsed += now - countedUpTo;
        countedUpTo = now;
    }

    /// <summary>Whether the count would reach <paramref name="mark"/> by <paramref name="now"/>, and the clock time it
    /// does (the match clock tests an opponent's buzz time this way before it tests its limit).</summary>
    public readonly bool Reaches(double mark, double now, out double at)
    {
        double reading = Running && now > countedUpTo ? elapsed + (now - countedUpTo) : elapsed;
        at = Running ? countedUpTo + (mark - elapsed) : now;
        return reading >= mark;
    }

    public void Set(double seconds) => elapsed = seconds;
}
