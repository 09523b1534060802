namespace Kivora.Desktop.Rendering;

/// <summary>A run of codepoints drawn on one line; Width leaves out trailing blanks.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
