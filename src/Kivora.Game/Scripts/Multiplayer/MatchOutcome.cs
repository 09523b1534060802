using Kivora.Engine;

namespace Kivora.Game;

/// <summary>How a friend match's results read: the judge picture, the words under it, their colour, the sound, whose flower shows.</summary>
public readonly record struct MatchOutcome(string Picture, string Text, Color Ink, int Sound, bool Win, bool Lose);
