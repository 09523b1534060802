namespace Kivora.Platform.Backend;

/// <summary>One event of a server-sent events stream.</summary>
public sealed record ServerSentEvent(string Name, string Data);
