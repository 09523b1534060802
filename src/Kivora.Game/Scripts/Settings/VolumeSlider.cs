using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// A volume bar of <see cref="Steps"/> segments plus minus and plus: a pick applies at once and plays the test
/// sound when the press is let go (a button fires on release), so the player hears the level chosen.
/// </summary>
public sealed class VolumeSlider : Component
{
    public const int Steps = 10;

    public Action<float>? Changed;
    public AudioSource? TestSound;
    public readonly List<Image> Segments = new();
    public Text? Percent;

    public static readonly Color Lit = Theme.Primary;
    public static readonly Color Unlit = new(0.85f, 0.83f, 0.88f, 1f);

    public float Value { get; private set; } = 1;

    public void Pick(float v)
    {
        v = MathF.Round(Math.Clamp(v, 0, 1) * Steps) / Steps;
        Value = v;
        Changed?.Invoke(v);
        Show(v);
        if (TestSound is { Clip: not null } s) s.Play();
    }

    public void Step(int delta) => Pick(Value + delta / (float)Steps);

    /// <summary>Shows <paramref name="v"/> without applying it (the value changed elsewhere, e.g. at start).</summary>
    public void Show(float v)
    {
        Value = v;
        int lit = (int)MathF.Round(v * Steps);
        for (int i = 0; i < Segments.Count; i++) Segments[i].Color = i < lit ? Lit : Unlit;
        if (Percent != null) Percent.Value = (lit * 100 / Steps) + "%";
    }
}
