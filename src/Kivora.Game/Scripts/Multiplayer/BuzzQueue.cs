using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The buzzes of one frame, from clicks and keys of several players, handed to the round in the order they were
/// pressed: who is polled or dispatched first must not decide who buzzed first.
/// </summary>
public sealed class BuzzQueue
{
    readonly List<(RoundSide side, double at)> pending = new();
    long gatheredFrame = -1;

    /// <summary>A press of <paramref name="side"/>'s buzzer at clock time <paramref name="at"/>.</summary>
    public void Press(RoundSide side, double at) => pending.Add((side, at));

    /// <summary>Adds this frame's buzzer key presses of each side (once a frame, however often it is asked).</summary>
    public void GatherKeys(IReadOnlyList<(RoundSide side, SideKeys keys)> players)
    {
        if (gatheredFrame == GameTime.FrameCount) return;
        gatheredFrame = GameTime.FrameCount;
        foreach (var (side, keys) in players)
            if (Input.GetKeyDown(keys.Buzz)) PressByKey(side, keys.Buzz);
    }

    // Its own method: a lambda in the loop would capture the loop's variables there, and so allocate every frame.
    void PressByKey(RoundSide side, Key key) => Input.OnKeyDown(key, () => Press(side, Input.EventTime));

    /// <summary>Gives the presses to <paramref name="buzz"/>, earliest first; a tie keeps the order they came in.</summary>
    public void Release(Action<RoundSide, double> buzz)
    {
        if (pending.Count == 0) return;
        var presses = pending.OrderBy(p => p.at).ToList();
        pending.Clear();
        foreach (var (side, at) in presses) buzz(side, at);
    }

    public int Count => pending.Count;
}
