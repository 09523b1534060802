using System.Numerics;

namespace Kivora.Engine;

/// <summary>A picture by resource path, or a plain (optionally rounded, bordered) panel when <see cref="Sprite"/> is null.</summary>
public sealed class Image : Component
{
    public string? Sprite;
    public Color Color = Color.White;
    public bool PreserveAspect;
    public float CornerRadius;
    public Color? BorderColor;
    public float BorderWidth;

    /// <summary>9-slice borders in pixels (left, top, right, bottom); zero stretches the whole picture.</summary>
    public Vector4 Slice;

    public bool RaycastTarget = true;

    /// <summary>Share of the picture drawn, 0..1, filled from the left.</summary>
    public float FillAmount = 1;

    /// <summary>Sizes the rect to the picture's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var size = EngineApp.CurrentOrNull?.Textures.GetSize(Sprite);
        if (size is not { } s) { Log.Error($"SetNativeSize: no picture size for {Sprite}"); return; }
        Rect.Size = new Vector2(s.Width, s.Height);
    }
}
