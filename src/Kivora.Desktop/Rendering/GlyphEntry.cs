namespace Kivora.Desktop.Rendering;

/// <summary>Where a rasterised glyph sits in the atlas, plus its pixel metrics at the size it was drawn for.</summary>
public readonly record struct GlyphEntry(float U0, float V0, float U1, float V1, int Width, int Height, int OffsetX, int OffsetY, int Advance);
