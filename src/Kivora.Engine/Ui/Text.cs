using System.Numerics;

namespace Kivora.Engine;

/// <summary>A text label drawn in the node's rect.</summary>
public sealed class Text : Component
{
    public string Value = "";
    public float FontSize = 40;
    public Color Color = Color.Black;
    public bool Bold;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Wrap = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rect.</summary>
    public bool BestFit;
    public float MinFontSize = 10;
    public float LineSpacing = 1.2f;
    public Color? OutlineColor;
    public float OutlineWidth;
    public Color? ShadowColor;
    public Vector2 ShadowOffset;

    public override string ToString() => Value;
}
