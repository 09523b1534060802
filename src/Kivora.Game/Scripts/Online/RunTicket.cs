namespace Kivora.Game;

/// <summary>A thirty-second run the server issued: its id, to submit it under, and the seed that fixes its questions.</summary>
public sealed record RunTicket(string RunId, long Seed, int PlaylistId);
