namespace Kivora.Tools.ClipGen;

/// <summary>A GM programme playing a step pattern around a centre pitch.</summary>
public readonly record struct Voice(int Program, string Pattern, int Center = 60);
