using Kivora.Engine;
using Kivora.Rules;

namespace Kivora.Game;

/// <summary>The engine's shared random numbers as a draw source, for draws that need no replay.</summary>
public sealed class EngineRandom : IRandomSource
{
    public static readonly EngineRandom Instance = new();

    public int Range(int minInclusive, int maxExclusive) => Rand.Range(minInclusive, maxExclusive);
}
