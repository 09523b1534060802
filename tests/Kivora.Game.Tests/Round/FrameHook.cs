using Kivora.Engine;

namespace Kivora.Game.Tests.Round;

/// <summary>Runs a test's check once a frame.</summary>
public sealed class FrameHook : Component
{
    public Action? Each;

    protected override void Update() => Each?.Invoke();
}
