using Kivora.Game;

namespace Kivora.Platform.Backend;

/// <summary>The signed-in user with the tokens of its session.</summary>
internal sealed record ClientSession(BackendUser User, string IdToken, string RefreshToken, DateTimeOffset ExpiresAt);
