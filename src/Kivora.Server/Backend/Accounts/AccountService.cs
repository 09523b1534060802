/*
 * Turns credentials into sessions: sign-up, both sign-ins and refresh end in StartSessionAsync,
 * which stores the hash of a new refresh token and issues an access token. E-mails pass through
 * CheckEmail first, so lookups and attempt keys work on one lower-case form. Password hashing and
 * verifying run inside the hash gate, after the cheap length checks. Password sign-in also
 * reserves one attempt per address and one per account before it verifies, and the outcome decides
 * which reservations are given back.
 */
using System.Security.Cryptography;
using System.Text;
using Kivora.Rules.Text;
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
    private readonly HashGate gate;
    private readonly BackendSettings settings;
    private readonly TimeProvider time;
    private readonly AttemptRule accountRule;
    private readonly AttemptRule addressRule;

    // Checked when the e-mail is unknown, so that answer costs what a wrong password costs.
    private readonly Lazy<string> decoyHash;

    public AccountService(IBackendStore store, PasswordHasher hasher, TokenService tokens, HashGate gate,
        BackendSettings settings, TimeProvider time)
    {
        this.store = store;
        this.hasher = hasher;
        this.tokens = tokens;
        this.gate = gate;
        this.settings = settings;
        this.time = time;
        // The two rules share window and lockout length and differ only in how many failures they
        // allow.
        accountRule = new AttemptRule(settings.MaxFailuresPerAccount, settings.FailureWindow, settings.LockoutDuration);
        addressRule = new AttemptRule(settings.MaxFailuresPerAddress, settings.FailureWindow, settings.LockoutDuration);
        // Made from random bytes whose plain text is not kept, on first use and only once; that
        // first use lies in SignInAsync's gated call, so this hash is bounded by the gate too.
        decoyHash = new Lazy<string>(() => hasher.Hash(Convert.ToHexString(RandomNumberGenerator.GetBytes(16))));
    }

    /// <summary>
    /// 28 draws from 62 characters give about 166 bits, so ids are not expected to collide.
    /// </summary>
    public static string NewUserId() => RandomNumberGenerator.GetString(IdAlphabet, 28);

    public async Task<AuthSession> SignUpAsync(string email, string password, CancellationToken ct)
    {
        email = CheckEmail(email);
        CheckPassword(password);
        var hash = await gate.RunAsync(() => hasher.Hash(password), ct).ConfigureAwait(false);
        var user = new UserRecord(NewUserId(), email, hash, null, PasswordProvider, time.GetUtcNow());
        // Whether the e-mail is free is decided by this one store call, not by a lookup
        // beforehand, so of two simultaneous sign-ups the loser gets false here, after its hash
        // was already computed.
        if (!await store.CreateUserAsync(user, ct).ConfigureAwait(false))
        {
            throw BackendErrors.EmailExists();
        }

        return await StartSessionAsync(user, ct).ConfigureAwait(false);
    }

    public async Task<AuthSession> SignInAsync(string email, string password, string clientAddress, CancellationToken ct)
    {
        email = CheckEmail(email);
        // Only the upper limit is checked, to bound the hashing input; a password below the
        // minimum goes on to be verified like any other wrong one, without a WEAK_PASSWORD answer.
        if (password.Length > settings.MaxPasswordLength)
        {
            throw BackendErrors.InvalidArgument($"The password must be at most {settings.MaxPasswordLength} characters.");
        }

        // Both counts are taken before the hash and in the shared store, so parallel attempts and other server
        // processes cannot get more evaluated than the limit. The account's count is per client address: someone who
        // learnt the e-mail from the ranking locks only their own address out, never the player.
        var addressKey = AttemptKey("address", clientAddress);
        // CheckEmail refuses white space, so the line feed cannot occur in the e-mail and two
        // different pairs cannot join into the same text.
        var accountKey = AttemptKey("account", email + "\n" + clientAddress);
        var now = time.GetUtcNow();
        // A reservation that yields a value is a refusal, and the value is the wait passed on to
        // the caller; null means the attempt may go on.
        if (await store.ReserveAttemptAsync(addressKey, addressRule, now, ct).ConfigureAwait(false) is { } addressWait)
        {
            throw BackendErrors.TooManyAttempts(addressWait);
        }

        if (await store.ReserveAttemptAsync(accountKey, accountRule, now, ct).ConfigureAwait(false) is { } accountWait)
        {
            // The attempt ends before any password check, so the address reservation goes back.
            // CancellationToken.None lets the release run even when the caller has already hung
            // up.
            await store.ReleaseAttemptAsync(addressKey, addressRule, forget: false, CancellationToken.None).ConfigureAwait(false);
            throw BackendErrors.TooManyAttempts(accountWait);
        }

        bool correct;
        UserRecord? user;
        // Only BUSY gives the reservations back; a cancellation or a store failure in this block
        // leaves both counted.
        try
        {
            user = await store.FindUserByEmailAsync(email, ct).ConfigureAwait(false);
            var stored = user?.PasswordHash;
            // Verify must stay the left operand: for an unknown e-mail it does the hashing work on
            // the decoy, and the null check then makes the result false whatever Verify said.
            correct = await gate.RunAsync(() => hasher.Verify(password, stored ?? decoyHash.Value) && stored is not null, ct).ConfigureAwait(false);
        }
        catch (BackendException e) when (e.Code == "BUSY")
        {
            // Not evaluated: the attempt does not count.
            await store.ReleaseAttemptAsync(accountKey, accountRule, forget: false, CancellationToken.None).ConfigureAwait(false);
            await store.ReleaseAttemptAsync(addressKey, addressRule, forget: false, CancellationToken.None).ConfigureAwait(false);
            throw;
        }

        // Neither reservation is released here: leaving them in place is what counts the failure.
        if (!correct)
        {
            throw BackendErrors.WrongPassword();
        }

        // Only the account key is released with forget: true. The address key also covers attempts
        // on other accounts, so one success must not wipe those.
        await store.ReleaseAttemptAsync(accountKey, accountRule, forget: true, ct).ConfigureAwait(false);
        await store.ReleaseAttemptAsync(addressKey, addressRule, forget: false, ct).ConfigureAwait(false);
        // The user cannot be null here, because correct requires a stored hash and that comes from
        // the user.
        return await StartSessionAsync(user!, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// With no e-mail or password hash, the refresh token is the account's only way to a new
    /// session until LinkEmailAsync adds both.
    /// </summary>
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
        var hash = await gate.RunAsync(() => hasher.Hash(password), ct).ConfigureAwait(false);
        // The store settles in one call whether the account is still unlinked and the e-mail free;
        // an outcome not named below is reported as the user being gone.
        var outcome = await store.LinkEmailAsync(userId, email, hash, PasswordProvider, ct).ConfigureAwait(false);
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
        // Null skips the nickname rule and goes to the store as it is, while an empty string fails
        // the rule and is refused.
        if (displayName is not null && !NicknameRule.IsValid(displayName))
        {
            throw BackendErrors.InvalidArgument(
                $"The display name must be 1 to {NicknameRule.MaxLength} characters without blanks at either end, control or format characters.");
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

        // The token is used up before the user is read and the new one stored, so after a failure
        // further down the caller cannot retry with it.
        var userId = await store.TakeRefreshTokenAsync(TokenService.HashRefreshToken(refreshToken), time.GetUtcNow(), ct).ConfigureAwait(false);
        if (userId is null)
        {
            throw BackendErrors.InvalidRefreshToken();
        }

        // A missing user gives the same error as a bad token, not UserGone as in GetUserAsync.
        var user = await store.FindUserByIdAsync(userId, ct).ConfigureAwait(false) ?? throw BackendErrors.InvalidRefreshToken();
        return await StartSessionAsync(user, ct).ConfigureAwait(false);
    }

    /// <summary>Revokes a refresh token; an unknown one is no error, so the answer tells nothing.</summary>
    public async Task SignOutAsync(string refreshToken, CancellationToken ct)
    {
        // Uses the same length bounds as RefreshAsync; anything outside them is ignored silently,
        // just like an unknown token.
        if (refreshToken.Length is > 0 and <= 256)
        {
            await store.RevokeRefreshTokenAsync(TokenService.HashRefreshToken(refreshToken), ct).ConfigureAwait(false);
        }
    }

    private async Task<AuthSession> StartSessionAsync(UserRecord user, CancellationToken ct)
    {
        var refresh = TokenService.NewRefreshToken();
        // Only the hash is stored, and the plain token leaves solely in the returned session.
        // Storing comes first, so a failed write hands out no tokens.
        await store.StoreRefreshTokenAsync(TokenService.HashRefreshToken(refresh), user.Id,
            time.GetUtcNow() + settings.RefreshTokenLifetime, settings.MaxRefreshTokensPerUser, ct).ConfigureAwait(false);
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

        // Callers must go on with this returned value: it makes User@Host and user@host one
        // account, and the invariant culture keeps the result independent of the server's locale.
        return email.ToLowerInvariant();
    }

    private void CheckPassword(string password)
    {
        // Both limits are inclusive and count UTF-16 units, so a character outside the basic plane
        // counts as two.
        if (password.Length < settings.MinPasswordLength || password.Length > settings.MaxPasswordLength)
        {
            throw new BackendException(StatusCodes.Status400BadRequest, "WEAK_PASSWORD",
                $"The password must be {settings.MinPasswordLength} to {settings.MaxPasswordLength} characters.");
        }
    }

    // Hashed so the table holds no e-mail addresses or client addresses in clear.
    private static string AttemptKey(string kind, string value) =>
        kind + ":" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(value)));
}
