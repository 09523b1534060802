using Kivora.Game;

namespace Kivora.Desktop.Hosting;

/// <summary>
/// The backend while the embedded server is still starting: every call waits for the real client (made once the
/// server's address is known) and then goes to it, so sign-in and the ranking wait as they would for a slow remote
/// server. When no client can be made, calls fail as a dead server's would.
/// </summary>
public sealed class DeferredBackendService : IBackendService
{
    private readonly Task<IBackendService?> _inner;
    private readonly object _gate = new();
    private (Action<string> Token, Action<BackendMessage> Message)? _push;

    public DeferredBackendService(Task<IBackendService?> inner)
    {
        _inner = inner;
        _ = inner.ContinueWith(t =>
        {
            (Action<string>, Action<BackendMessage>)? push;
            lock (_gate) push = _push;
            if (push is var (token, message) && Ready(t) is { } s) s.RegisterPush(token, message);
        }, TaskScheduler.Default);
    }

    /// <summary>The real client once it is there, else null.</summary>
    public IBackendService? Inner => _inner.IsCompletedSuccessfully ? _inner.Result : null;

    public BackendUser? CurrentUser => Inner?.CurrentUser;

    private static IBackendService? Ready(Task<IBackendService?> t) => t.IsCompletedSuccessfully ? t.Result : null;

    private async Task<IBackendService> InnerAsync(CancellationToken ct)
    {
        var s = await _inner.WaitAsync(ct).ConfigureAwait(false);
        return s ?? throw new BackendException("NETWORK", "The online services could not be started.");
    }

    public async Task<BackendDependencyStatus> CheckAndFixDependenciesAsync()
    {
        IBackendService? s;
        try { s = await _inner.ConfigureAwait(false); }
        catch (Exception) { return BackendDependencyStatus.Unavailable; }
        return s == null ? BackendDependencyStatus.Unavailable : await s.CheckAndFixDependenciesAsync().ConfigureAwait(false);
    }

    public async Task<BackendUser> SignInWithEmailAndPasswordAsync(string email, string password, CancellationToken ct = default)
        => await (await InnerAsync(ct).ConfigureAwait(false)).SignInWithEmailAndPasswordAsync(email, password, ct).ConfigureAwait(false);

    public async Task<BackendUser> SignInAnonymouslyAsync(CancellationToken ct = default)
        => await (await InnerAsync(ct).ConfigureAwait(false)).SignInAnonymouslyAsync(ct).ConfigureAwait(false);

    public async Task<BackendUser> LinkWithEmailCredentialAsync(string email, string password, CancellationToken ct = default)
        => await (await InnerAsync(ct).ConfigureAwait(false)).LinkWithEmailCredentialAsync(email, password, ct).ConfigureAwait(false);

    public async Task<BackendUser> UpdateUserProfileAsync(string displayName, CancellationToken ct = default)
        => await (await InnerAsync(ct).ConfigureAwait(false)).UpdateUserProfileAsync(displayName, ct).ConfigureAwait(false);

    public async Task SetValueAsync(string path, string json, CancellationToken ct = default)
        => await (await InnerAsync(ct).ConfigureAwait(false)).SetValueAsync(path, json, ct).ConfigureAwait(false);

    public async Task<IReadOnlyList<BackendChild>> QueryLimitToLastAsync(string path, string orderByChild, int limit, CancellationToken ct = default)
        => await (await InnerAsync(ct).ConfigureAwait(false)).QueryLimitToLastAsync(path, orderByChild, limit, ct).ConfigureAwait(false);

    public async Task<RunTicket> IssueRunAsync(int playlistId, CancellationToken ct = default)
        => await (await InnerAsync(ct).ConfigureAwait(false)).IssueRunAsync(playlistId, ct).ConfigureAwait(false);

    public async Task<RunAccepted> SubmitRunAsync(string runId, string json, CancellationToken ct = default)
        => await (await InnerAsync(ct).ConfigureAwait(false)).SubmitRunAsync(runId, json, ct).ConfigureAwait(false);

    public void RegisterPush(Action<string> tokenReceived, Action<BackendMessage> messageReceived)
    {
        lock (_gate) _push = (tokenReceived, messageReceived);
        // Registered on the real client by the continuation when it is not there yet.
        Inner?.RegisterPush(tokenReceived, messageReceived);
    }
}
