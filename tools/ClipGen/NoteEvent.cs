namespace Kivora.Tools.ClipGen;

/// <summary>One note, timed in quarter-note beats from the start of the clip.</summary>
public readonly record struct NoteEvent(double Start, double Length, int Pitch, int Velocity);
