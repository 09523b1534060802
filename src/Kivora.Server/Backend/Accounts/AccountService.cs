using System.Security.Cryptography;
using Kivora.Server.Backend.Http;
using Kivora.Server.Backend.Storage;

namespace Kivora.Server.Backend.Accounts;

/// <summary>Sign-up, sign-in (e-mail or anonymous), linking, profile and token refresh.</summary>
public sealed class AccountService
{
    public const string PasswordProvider = "password";
    public const string AnonymousProvider = "anonymous";
    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    private readonly IBackendStore store;
    private readonly PasswordHasher hasher;
    private readonly TokenService tokens;
    private readonly SignInThrottle throttle;
    private readonly BackendSettings settings;
    private readonly TimeProvider time;

    public AccountService(IBackendStore store, PasswordHasher hasher, TokenService tokens, SignInThrottle throttle,
        BackendSettings settings, TimeProvider time)
    {
        this.store = store;
        this.hasher = hasher;
        this.tokens = tokens;
        this.throttle = throttle;
        this.settings = settings;
        this.time = time;
    }

    public static string NewUserId() => RandomNumberGenerator.GetString(IdAlphabet, 28);

    public async Task<AuthSession> SignUpAsync(string email, string password, CancellationToken ct)
    {
        email = CheckEmail(email);
        CheckPassword(password);
        var user = new UserRecord(NewUserId(), email, hasher.Hash(password), null, PasswordProvider, time.GetUtcNow());
        if (!await store.CreateUserAsync(user, ct).ConfigureAwait(false))
        {
            throw BackendErrors.EmailExists();
        }

        return await StartSessionAsync(user, ct).ConfigureAwait(false);
    }

    public async Task<AuthSession> SignInAsync(string email, string password, string clientAddress, CancellationToken ct)
    {
        email = CheckEmail(email);
        if (password.Length > settings.MaxPasswordLength)
        {
            throw BackendErrors.InvalidArgument($"The password must be at most {settings.MaxPasswordLength} characters.");
        }

        var accountKey = "account:" + email;
        var addressKey = "address:" + clientAddress;
        var wait = Max(throttle.LockedFor(accountKey), throttle.LockedFor(addressKey));
        if (wait is { } w)
        {
            throw BackendErrors.TooManyAttempts(w);
        }

        var user = await store.FindUserByEmailAsync(email, ct).ConfigureAwait(false);
        if (user?.PasswordHash is null)
        {
            throttle.RecordFailure(addressKey, settings.MaxFailuresPerAddress);
            throw BackendErrors.UnknownUser();
        }

        if (!hasher.Verify(password, user.PasswordHash))
        {
            throttle.RecordFailure(accountKey, settings.MaxFailuresPerAccount);
            throttle.RecordFailure(addressKey, settings.MaxFailuresPerAddress);
            throw BackendErrors.WrongPassword();
        }

        throttle.RecordSuccess(accountKey);
        return await StartSessionAsync(user, ct).ConfigureAwait(false);
    }

    public async Task<AuthSession> SignInAnonymouslyAsync(CancellationToken ct)
    {
        var user = new UserRecord(NewUserId(), null, null, null, AnonymousProvider, time.GetUtcNow());
        await store.CreateUserAsync(user, ct).ConfigureAwait(false);
        return await StartSessionAsync(user, ct).ConfigureAwait(false);
    }

    /// <summary>Adds an e-mail and password to the caller's anonymous account; the user id stays the same.</summary>
    public async Task<UserRecord> LinkEmailAsync(string userId, string email, string password, CancellationToken ct)
    {
        email = CheckEmail(email);
        CheckPassword(password);
        var outcome = await store.LinkEmailAsync(userId, email, hasher.Hash(password), PasswordProvider, ct).ConfigureAwait(false);
        return outcome switch
        {
            LinkOutcome.Linked => await GetUserAsync(userId, ct).ConfigureAwait(false),
            LinkOutcome.AlreadyLinked => throw BackendErrors.AlreadyLinked(),
            LinkOutcome.EmailTaken => throw BackendErrors.EmailExists(),
            _ => throw BackendErrors.UserGone(),
        };
    }

    public async Task<UserRecord> UpdateDisplayNameAsync(string userId, string? displayName, CancellationToken ct)
    {
        if (displayName is not null)
        {
            if (!TextLimits.Fits(displayName, settings.MaxDisplayNameLength))
            {
                throw BackendErrors.InvalidArgument($"The display name must be at most {settings.MaxDisplayNameLength} characters.");
            }

            if (displayName.Any(char.IsControl))
            {
                throw BackendErrors.InvalidArgument("The display name must not contain control characters.");
            }
        }

        if (!await store.UpdateDisplayNameAsync(userId, displayName, ct).ConfigureAwait(false))
        {
            throw BackendErrors.UserGone();
        }

        return await GetUserAsync(userId, ct).ConfigureAwait(false);
    }

    public async Task<UserRecord> GetUserAsync(string userId, CancellationToken ct) =>
        await store.FindUserByIdAsync(userId, ct).ConfigureAwait(false) ?? throw BackendErrors.UserGone();

    /// <summary>Trades a refresh token for new tokens; the old refresh token stops working.</summary>
    public async Task<AuthSession> RefreshAsync(string refreshToken, CancellationToken ct)
    {
        if (refreshToken.Length is 0 or > 256)
        {
            throw BackendErrors.InvalidRefreshToken();
        }

        var userId = await store.TakeRefreshTokenAsync(TokenService.HashRefreshToken(refreshToken), time.GetUtcNow(), ct).ConfigureAwait(false);
        if (userId is null)
        {
            throw BackendErrors.InvalidRefreshToken();
        }

        var user = await store.FindUserByIdAsync(userId, ct).ConfigureAwait(false) ?? throw BackendErrors.InvalidRefreshToken();
        return await StartSessionAsync(user, ct).ConfigureAwait(false);
    }

    private async Task<AuthSession> StartSessionAsync(UserRecord user, CancellationToken ct)
    {
        var refresh = TokenService.NewRefreshToken();
        await store.StoreRefreshTokenAsync(TokenService.HashRefreshToken(refresh), user.Id,
            time.GetUtcNow() + settings.RefreshTokenLifetime, ct).ConfigureAwait(false);
        return new AuthSession(user, tokens.Issue(user.Id), refresh, tokens.Lifetime);
    }

    private string CheckEmail(string email)
    {
        if (email.Length == 0 || email.Length > settings.MaxEmailLength)
        {
            throw new BackendException(StatusCodes.Status400BadRequest, "INVALID_EMAIL",
                $"The e-mail address must be 1 to {settings.MaxEmailLength} characters.");
        }

        var at = email.IndexOf('@');
        if (at <= 0 || at != email.LastIndexOf('@') || at == email.Length - 1
            || email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            throw new BackendException(StatusCodes.Status400BadRequest, "INVALID_EMAIL", "The e-mail address is malformed.");
        }

        return email.ToLowerInvariant();
    }

    private void CheckPassword(string password)
    {
        if (password.Length < settings.MinPasswordLength || password.Length > settings.MaxPasswordLength)
        {
            throw new BackendException(StatusCodes.Status400BadRequest, "WEAK_PASSWORD",
                $"The password must be {settings.MinPasswordLength} to {settings.MaxPasswordLength} characters.");
        }
    }

    private static TimeSpan? Max(TimeSpan? a, TimeSpan? b) =>
        a is null ? b : b is null ? a : (a > b ? a : b);
}
