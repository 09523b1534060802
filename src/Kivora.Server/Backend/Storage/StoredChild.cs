namespace Kivora.Server.Backend.Storage;

/// <summary>A child node of a collection: its key and its whole subtree as JSON text.</summary>
public sealed record StoredChild(string Key, string Json);
