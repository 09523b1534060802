using Kivora.Engine;

namespace Kivora.Game;

/// <summary>A side's keys: the buzzer, the four answers and, on a one-side screen, the pass.</summary>
public sealed record SideKeys(Key Buzz, Key[] Answers, Key? Pass)
{
    /// <summary>The one player of a single-player screen: Space, 1 to 4, P.</summary>
    public static readonly SideKeys Single = new(Key.Space, new[] { Key.D1, Key.D2, Key.D3, Key.D4 }, Key.P);
}
