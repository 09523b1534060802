namespace Kivora.Server.Rooms;

/// <summary>An event kept for players who join later.</summary>
internal sealed record CachedEvent(int Sender, int Code, byte[] Json);
