using Kivora.Engine;

namespace Kivora.Desktop.Tests;

/// <summary>Shows a node half a second after the scene starts.</summary>
public sealed class ShowLater : Component
{
    public Node? Target;

    protected override void Start() => Invoke(() => Target!.SetActive(true), 0.5);
}
