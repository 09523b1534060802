namespace Kivora.Server.Backend.Runs;

/// <summary>A run the server handed out: the seed that fixes its question order, for whom, for which playlist and when.</summary>
public sealed record IssuedRun(string RunId, string UserId, int PlaylistId, long Seed, DateTimeOffset IssuedAt);
