namespace Kivora.Game;

/// <summary>What the server made of an accepted run: the score and average it put in the ranking.</summary>
public sealed record RunAccepted(int Score, double Average);
