namespace Kivora.Game;

/// <summary>A backend account as the client knows it.</summary>
public sealed record BackendUser(string UserId, string? DisplayName, string? Email, string ProviderId, bool IsAnonymous);
