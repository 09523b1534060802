namespace Kivora.Engine;

/// <summary>The frame clock: unscaled frame duration, frame counter and the clock reading of this frame.</summary>
public static class GameTime
{
    public static double UnscaledDeltaTime { get; internal set; }

    public static float deltaTime => (float)UnscaledDeltaTime;

    public static long FrameCount { get; internal set; }

    /// <summary>Clock seconds at the start of this frame.</summary>
    public static double Now => (double)NowTicks / IClock.TicksPerSecond;

    /// <summary>Clock ticks at the start of this frame.</summary>
    public static long NowTicks { get; internal set; }

    internal static void Reset()
    {
        UnscaledDeltaTime = 0;
        FrameCount = 0;
        NowTicks = 0;
    }
}
