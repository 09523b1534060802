using Kivora.Rules;

namespace Kivora.Game.Tests.Trial;

/// <summary>One question's opponent draw, as the opponent asks for it.</summary>
public sealed record OpponentDraw(double BuzzAt, int Level, int Guess, int Thinking)
{
    /// <summary>Slow and sure: buzzes at the top of its range, always right, late.</summary>
    public static OpponentDraw Slow(double at = 9.9) => new(at, 8, 0, 0);

    public int[] Numbers => new[] { (int)Math.Round(BuzzAt * 100), Level, Guess, Thinking };
}

/// <summary>
/// An opponent source that hands out queued draws, question by question, and fails on one outside the range the
/// opponent asked for; once empty, every question draws <see cref="OpponentDraw.Slow"/> at the top of its range.
/// </summary>
public sealed class QueuedDraws : IRandomSource
{
    readonly Queue<int> numbers = new();
    int position;

    public void Add(params OpponentDraw[] draws)
    {
        foreach (var d in draws)
            foreach (var n in d.Numbers) numbers.Enqueue(n);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        int slot = position++ % 4;
        if (numbers.Count == 0) return slot == 0 ? maxExclusive - 11 : slot == 1 ? maxExclusive - 1 : 0;
        int v = numbers.Dequeue();
        if (v < minInclusive || v >= maxExclusive)
            throw new InvalidOperationException($"queued draw {v} outside the asked range [{minInclusive}, {maxExclusive})");
        return v;
    }
}
