namespace Kivora.Engine;

/// <summary>
/// Marks something the back key (Escape) closes while it is shown: an overlay, a dialog, a panel. A press goes to
/// the topmost one shown (the one drawn last); only with none shown, and no field focused, does the screen see
/// the key through <see cref="Input.GetKeyDown"/> and do its own back action.
/// </summary>
public sealed class BackKeyHandler : Component
{
    /// <summary>What the back key does to this node; usually what its close button does.</summary>
    public Action? OnBack;

    /// <summary>Adds a handler to <paramref name="node"/> that runs <paramref name="onBack"/>.</summary>
    public static BackKeyHandler On(Node node, Action onBack)
    {
        var h = node.AddComponent<BackKeyHandler>();
        h.OnBack = onBack;
        return h;
    }
}
