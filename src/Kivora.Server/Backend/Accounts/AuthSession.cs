using Kivora.Server.Backend.Storage;

namespace Kivora.Server.Backend.Accounts;

/// <summary>A signed-in account with its fresh tokens.</summary>
public sealed record AuthSession(UserRecord User, string IdToken, string RefreshToken, TimeSpan ExpiresIn);
