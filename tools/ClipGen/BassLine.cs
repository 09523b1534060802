namespace Kivora.Tools.ClipGen;

/// <summary>A bass programme with its verse and chorus step patterns.</summary>
public readonly record struct BassLine(int Program, string Verse, string Chorus);
