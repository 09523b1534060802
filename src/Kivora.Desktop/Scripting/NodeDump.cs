namespace Kivora.Desktop.Scripting;

/// <summary>One shown node as a dump lists it.</summary>
public sealed record NodeDump(string Name, string Path, string? Text, string? Picture, string? Colour, bool? Interactable);
