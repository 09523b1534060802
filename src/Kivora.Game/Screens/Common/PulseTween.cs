using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// A gentle breathing scale loop for a big button while it can be pressed, and a short squash when it is pressed.
/// The breath fades in and out instead of snapping; scale is 1 again when the node hides.
/// </summary>
public sealed class PulseTween : Component
{
    public float Amplitude = 0.03f;
    public float Period = 1.6f;
    public float SquashScale = 0.9f;
    public float SquashTime = 0.14f;
    /// <summary>Breathes only while this button can be pressed; squashes when it is. Defaults to the node's button.</summary>
    public Button? Gate;

    const float FadeRate = 4f;

    CentredScale? scaler;
    double phase;
    double squashLeft;
    float level;
    bool wasPressed;
    Button? subscribed;

    public float CurrentScale => scaler?.Current ?? 1;
    public bool Squashing => squashLeft > 0;

    CentredScale Scaler => scaler ??= new CentredScale(Rect);

    protected override void OnEnable() => FollowGate();

    // The gate may be set after the component is added, or swapped; follow whichever button it names now.
    void FollowGate()
    {
        Gate ??= Node.GetComponent<Button>();
        if (subscribed == Gate) return;
        if (subscribed != null) subscribed.Clicked -= Squash;
        if (Gate != null) Gate.Clicked += Squash;
        subscribed = Gate;
    }

    protected override void OnDisable() => Reset();

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.Clicked -= Squash;
        subscribed = null;
        Reset();
    }

    protected override Component Clone()
    {
        var copy = (PulseTween)base.Clone();
        copy.scaler = null;
        copy.subscribed = null;
        copy.Gate = null;
        return copy;
    }

    void Reset()
    {
        phase = 0;
        squashLeft = 0;
        level = 0;
        wasPressed = false;
        scaler?.Restore();
    }

    /// <summary>Plays the press squash from its start.</summary>
    public void Squash() => squashLeft = SquashTime;

    protected override void Update()
    {
        FollowGate();
        float dt = (float)GameTime.UnscaledDeltaTime;
        bool pressed = Gate?.IsPressed ?? false;
        if (pressed && !wasPressed) Squash();
        wasPressed = pressed;

        bool open = Gate == null || Gate.IsInteractableInHierarchy;
        float target = open ? 1 : 0;
        level = level < target ? Math.Min(target, level + FadeRate * dt) : Math.Max(target, level - FadeRate * dt);
        if (level > 0 || open) phase = (phase + dt / Math.Max(0.1f, Period)) % 1.0;
        else phase = 0;

        float s = 1 + Amplitude * level * MathF.Sin((float)(phase * 2 * Math.PI));
        if (squashLeft > 0)
        {
            squashLeft = Math.Max(0, squashLeft - dt);
            float u = 1 - (float)(squashLeft / SquashTime);
            s *= 1 - (1 - SquashScale) * MathF.Sin(u * MathF.PI);
        }
        if (s == 1)
        {
            if (scaler is { IsScaled: true }) scaler.Restore();
            return;
        }
        Scaler.Apply(s);
    }
}
