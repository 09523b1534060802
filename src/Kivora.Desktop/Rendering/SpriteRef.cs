namespace Kivora.Desktop.Rendering;

/// <summary>
/// A picture ready to draw: the texture it lives in and its sub-rectangle there, plus its size in the picture's own
/// pixels (which the slices and areas below are in, however reduced its texels are).
/// </summary>
public readonly record struct SpriteRef(uint TextureId, int Width, int Height, float U0, float V0, float U1, float V1)
{
    /// <summary>Mipmap levels of a picture with a texture of its own (1 for atlas pictures).</summary>
    public int Mipmaps { get; init; } = 1;

    /// <summary>The picture's pixels per texel of its texture: 2^k for a copy reduced k times.</summary>
    public float TexelSize { get; init; } = 1;

    /// <summary>The one-colour rectangle around its centre, if any (picture pixels).</summary>
    public FlatArea Flat { get; init; }

    /// <summary>The fully opaque rectangle around its centre, if any (picture pixels; its colour unused).</summary>
    public FlatArea Opaque { get; init; }

    public float U(float t) => U0 + (U1 - U0) * t;
    public float V(float t) => V0 + (V1 - V0) * t;
}
