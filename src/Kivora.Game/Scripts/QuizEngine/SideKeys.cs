using Kivora.Engine;

namespace Kivora.Game;

/// <summary>A side's keys: the buzzer, the four answers and, on a one-side screen, the pass.</summary>
public sealed record SideKeys(Key Buzz, Key[] Answers, Key? Pass)
{
    /// <summary>The one player of a single-player screen: Space, 1 to 4, P.</summary>
    public static readonly SideKeys Single = new(Key.Space, new[] { Key.D1, Key.D2, Key.D3, Key.D4 }, Key.P);

    /// <summary>The near player of a two-player screen: Left Shift, Q W E R.</summary>
    public static readonly SideKeys Red = new(Key.LeftShift, new[] { Key.Q, Key.W, Key.E, Key.R }, null);

    /// <summary>The far player of a two-player screen: Right Shift, U I O P.</summary>
    public static readonly SideKeys Blue = new(Key.RightShift, new[] { Key.U, Key.I, Key.O, Key.P }, null);
}
