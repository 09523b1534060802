namespace Kivora.Game;

/// <summary>A banner's size in canvas units.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>The anchored adaptive banner for a portrait screen: the full width, a height that suits it.</summary>
    public static AdSize AnchoredAdaptive(float fullWidth) => new(fullWidth, MathF.Round(Math.Clamp(fullWidth * 0.155f, 100f, 180f)));
}
