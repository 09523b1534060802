using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// Scales a node about its own centre whatever its pivot, by nudging its anchored position while scaled and taking the
/// nudge back on <see cref="Restore"/>. The centre (where clicks aim) never moves.
/// </summary>
public sealed class CentredScale
{
    readonly RectTransform rect;
    Vector2 restPosition, written;
    bool scaled;

    public CentredScale(RectTransform rect) => this.rect = rect;

    public float Current { get; private set; } = 1;
    public bool IsScaled => scaled;

    public void Apply(float s)
    {
        // Work from the resting position, not by adding steps, so a long loop never drifts. Whoever else sets the
        // position (a layout, a script) sets where it rests, so that becomes the new rest.
        if (!scaled || rect.AnchoredPosition != written) restPosition = rect.AnchoredPosition;
        var shift = (new Vector2(0.5f, 0.5f) - rect.Pivot) * rect.Size * (1 - s);
        written = rect.AnchoredPosition = restPosition + shift;
        rect.Scale = new Vector2(s, s);
        scaled = true;
        Current = s;
    }

    public void Restore()
    {
        if (scaled && rect.AnchoredPosition == written) rect.AnchoredPosition = restPosition;
        scaled = false;
        rect.Scale = Vector2.One;
        Current = 1;
    }
}
