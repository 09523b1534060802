namespace Kivora.Engine;

/// <summary>A clickable control. Its look (tint) follows pressed and disabled state.</summary>
public sealed class Button : Component
{
    public bool Interactable = true;

    /// <summary>Fires on pointer down (the buzzer) instead of on release.</summary>
    public bool FireOnPress;

    public Color NormalTint = Color.White;
    public Color PressedTint = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    public event Action? Clicked;

    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, active, and not switched off by a canvas group above it.</summary>
    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    /// <summary>The tint a renderer multiplies into the button's picture.</summary>
    public Color CurrentTint => !IsInteractableInHierarchy ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    public void AddListener(Action a) => Clicked += a;

    public void RemoveListener(Action a) => Clicked -= a;

    public void RemoveAllListeners() => Clicked = null;

    public int ListenerCount => Clicked?.GetInvocationList().Length ?? 0;

    /// <summary>Runs the listeners as a click would; a listener that throws is logged and the others still run.</summary>
    public void Click()
    {
        var handlers = Clicked;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) when (EngineApp.CurrentOrNull != null)
            {
                EngineApp.Current.ReportException(e, this, "click handler");
            }
        }
    }

    protected override void OnDisable() => IsPressed = false;
}
