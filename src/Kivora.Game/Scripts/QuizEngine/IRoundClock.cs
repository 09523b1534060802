namespace Kivora.Game;

/// <summary>The clock a question is timed by: the answer timer here, the match clock in the exam and the friend match.</summary>
public interface IRoundClock
{
    /// <summary>Back to 0.00, shown.</summary>
    void Reset();
    void ResumeFrom(double clockTime);
    void PauseAt(double clockTime);
    /// <summary>Stops at this frame's time.</summary>
    void Pause();
    double Elapsed { get; }
    bool IsRunning { get; }
}
