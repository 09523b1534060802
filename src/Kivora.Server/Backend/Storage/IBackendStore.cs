using System.Text.Json.Nodes;

namespace Kivora.Server.Backend.Storage;

/// <summary>
/// Persistence of accounts and of the JSON tree. The tree is kept as documents two levels deep:
/// a collection (first path segment) holds keyed documents (second segment) with their whole subtree.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>Creates the schema when missing. Safe to call more than once.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    Task<UserRecord?> FindUserByIdAsync(string id, CancellationToken ct = default);

    Task<UserRecord?> FindUserByEmailAsync(string email, CancellationToken ct = default);

    /// <summary>Inserts a new account; false when the e-mail is already taken.</summary>
    Task<bool> CreateUserAsync(UserRecord user, CancellationToken ct = default);

    /// <summary>Adds an e-mail credential to an account that has none.</summary>
    Task<LinkOutcome> LinkEmailAsync(string id, string email, string passwordHash, string providerId, CancellationToken ct = default);

    Task<bool> UpdateDisplayNameAsync(string id, string? displayName, CancellationToken ct = default);

    /// <summary>Stores a refresh token; beyond <paramref name="keepPerUser"/> live tokens of the user the oldest go.</summary>
    Task StoreRefreshTokenAsync(string tokenHash, string userId, DateTimeOffset expiresAt, int keepPerUser, CancellationToken ct = default);

    /// <summary>Removes a refresh token (sign-out); false when it was not there.</summary>
    Task<bool> RevokeRefreshTokenAsync(string tokenHash, CancellationToken ct = default);

    /// <summary>
    /// Counts one sign-in attempt on <paramref name="key"/> atomically, before the password is checked: null when it
    /// may go ahead, else how long the key stays locked (nothing counted).
    /// </summary>
    Task<TimeSpan?> ReserveAttemptAsync(string key, AttemptRule rule, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Gives back a reserved attempt that succeeded; <paramref name="forget"/> drops the key's count altogether.</summary>
    Task ReleaseAttemptAsync(string key, AttemptRule rule, bool forget, CancellationToken ct = default);

    /// <summary>Deletes expired refresh tokens and attempt counts idle for longer than <paramref name="attemptsIdle"/>; returns how many rows went.</summary>
    Task<int> PurgeAsync(DateTimeOffset now, TimeSpan attemptsIdle, CancellationToken ct = default);

    /// <summary>Removes a refresh token and returns its user when it existed and had not expired.</summary>
    Task<string?> TakeRefreshTokenAsync(string tokenHash, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The document at collection/key as JSON text, or null.</summary>
    Task<string?> GetDocumentAsync(string collection, string key, CancellationToken ct = default);

    /// <summary>Up to <paramref name="limit"/> documents of a collection by key, those after <paramref name="startAfter"/> when given.</summary>
    Task<IReadOnlyList<StoredChild>> GetCollectionAsync(string collection, string? startAfter, int limit, CancellationToken ct = default);

    /// <summary>
    /// The last <paramref name="limit"/> documents of a collection ordered by the value at
    /// <paramref name="childPath"/> (missing values first), then, for a path of <see cref="OrderIndexes"/>, by its
    /// tie-break (lower later), then by key; returned in ascending order.
    /// </summary>
    Task<IReadOnlyList<StoredChild>> QueryLastAsync(string collection, IReadOnlyList<string> childPath, int limit, CancellationToken ct = default);

    /// <summary>
    /// Replaces the document at collection/key with what <paramref name="update"/> makes of the current one,
    /// atomically. A null result deletes the document. An exception from the update leaves it unchanged.
    /// </summary>
    Task UpdateDocumentAsync(string collection, string key, Func<JsonNode?, JsonNode?> update, CancellationToken ct = default);
}
