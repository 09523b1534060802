namespace Kivora.Game;

/// <summary>A push message: its sender and its data as JSON text (or null).</summary>
public sealed record BackendMessage(string From, string? DataJson);
