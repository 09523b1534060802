namespace Kivora.Game;

/// <summary>One child of a queried node: its key and its value as JSON text.</summary>
public sealed record BackendChild(string Key, string Json);
