namespace Kivora.Engine;

/// <summary>Fades and gates input for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1;
    public bool BlocksRaycasts = true;
    public bool Interactable = true;

    /// <summary>Product of the enabled groups' alpha on the node and its ancestors.</summary>
    public static float EffectiveAlpha(Node n)
    {
        float a = 1;
        for (Node? x = n; x != null; x = x.Parent)
            if (x.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= g.Alpha;
        return a;
    }

    /// <summary>False when an enabled group on the node or an ancestor turns interaction off.</summary>
    public static bool AllowsInteraction(Node n)
    {
        for (Node? x = n; x != null; x = x.Parent)
            if (x.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }
}
