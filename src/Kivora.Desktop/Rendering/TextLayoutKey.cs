namespace Kivora.Desktop.Rendering;

/// <summary>Everything a text's line breaks depend on; a layout is reused until one of these changes.</summary>
public readonly record struct TextLayoutKey(string Value, float FontSize, bool Bold, float LineSpacing, float Width, float Height,
    bool Wrap, bool BestFit, float MinFontSize);
