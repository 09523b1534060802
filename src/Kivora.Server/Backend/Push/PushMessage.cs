using System.Text.Json.Nodes;

namespace Kivora.Server.Backend.Push;

/// <summary>A message for one user: who sent it and an optional data object.</summary>
public sealed record PushMessage(string From, JsonObject? Data);
