namespace Kivora.Desktop.Rendering;

/// <summary>One rasterised glyph: coverage bytes, offset from the pen at the line top, advance; all in pixels.</summary>
public readonly record struct GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[] Coverage);
