/*
 * Bundles the paint settings for display text as mutable fields with defaults. The factories
 * override only the fields they name, and With derives a variant from an existing style.
 */
using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>How display text is painted. Widths are per 100 px of font size, so one style fits every size.</summary>
public sealed class TextStyle
{
    public SKColor Top = SKColors.White;
    public SKColor? Bottom;
    public SKColor Outline = Draw.Ink;
    public float OutlineWidth = 7;
    public SKColor? Outer = SKColors.White;
    public float OuterWidth = 6;
    public float Shadow = 6;
    public float ShadowAlpha = 0.4f;
    public bool Shine;
    public float StretchX = 1;
    public float MaxHeight;
    public SKTypeface? Face;

    public static TextStyle Gold() => new() { Top = Draw.Hex("#FFF7B0"), Bottom = Draw.Hex("#FFB300"), Outline = Draw.Hex("#7A3B00"), Shine = true };
    /// <summary>
    /// Outer and OuterWidth have non-empty defaults, so both are cleared here.
    /// </summary>
    public static TextStyle White(SKColor outline) => new() { Top = SKColors.White, Outline = outline, Outer = null, OuterWidth = 0 };
    public static TextStyle Gradient(SKColor top, SKColor bottom, SKColor outline) => new() { Top = top, Bottom = bottom, Outline = outline, Shine = true };

    public TextStyle With(Action<TextStyle> change)
    {
        // The copy is shallow: changing its fields leaves this style alone, but a Face is shared
        // by both.
        var copy = (TextStyle)MemberwiseClone();
        change(copy);
        return copy;
    }
}
