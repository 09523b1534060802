/*
 * Answers every backend call at once with an already completed task, so tests need no server.
 * IssueRunAsync hands out numbered tickets that share one seed, while SetValueAsync and
 * SubmitRunAsync queue what they receive for later assertions. Sign-in, linking and profile calls
 * return the same fixed user whatever they are given.
 */
using System.Collections.Concurrent;

namespace Kivora.Game.Tests.Time30;

/// <summary>A signed-in backend that issues runs with a fixed seed and keeps what is written and submitted.</summary>
sealed class RecordingBackend : IBackendService
{
    /// <summary>
    /// The user id is visible to tests, because it forms the last part of the path under which a
    /// nickname is written.
    /// </summary>
    static readonly BackendUser User = new("recording-user", "テスト", null, "password", false);

    public RecordingBackend(long seed = 777) => Seed = seed;

    public long Seed { get; }
    /// <summary>
    /// A field and not a property, because Interlocked.Increment needs a reference to it.
    /// </summary>
    public int Issued;
    /// <summary>
    /// Concurrent queues keep arrival order and allow calls from another thread while the test
    /// reads.
    /// </summary>
    public readonly ConcurrentQueue<(string Path, string Json)> Writes = new();
    public readonly ConcurrentQueue<(string RunId, string Json)> Runs = new();

    public BackendUser? CurrentUser => User;

    public Task<BackendDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(BackendDependencyStatus.Available);
    public Task<BackendUser> SignInWithEmailAndPasswordAsync(string email, string password, CancellationToken ct = default) => Task.FromResult(User);
    public Task<BackendUser> SignInAnonymouslyAsync(CancellationToken ct = default) => Task.FromResult(User);
    public Task<BackendUser> LinkWithEmailCredentialAsync(string email, string password, CancellationToken ct = default) => Task.FromResult(User);
    public Task<BackendUser> UpdateUserProfileAsync(string displayName, CancellationToken ct = default) => Task.FromResult(User);

    public Task SetValueAsync(string path, string json, CancellationToken ct = default)
    {
        Writes.Enqueue((path, json));
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<BackendChild>> QueryLimitToLastAsync(string path, string orderByChild, int limit, CancellationToken ct = default)
        => Task.FromResult<IReadOnlyList<BackendChild>>(Array.Empty<BackendChild>());

    /// <summary>
    /// Neither callback is kept or called, so no token or message ever arrives.
    /// </summary>
    public void RegisterPush(Action<string> tokenReceived, Action<BackendMessage> messageReceived) { }

    public Task<RunTicket> IssueRunAsync(int playlistId, CancellationToken ct = default)
    {
        // The increment returns the new count, so the first ticket is "run-1" and the second
        // "run-2".
        int n = Interlocked.Increment(ref Issued);
        return Task.FromResult(new RunTicket("run-" + n, Seed, playlistId));
    }

    public Task<RunAccepted> SubmitRunAsync(string runId, string json, CancellationToken ct = default)
    {
        // The JSON is kept as sent and not checked; the reply is the same for any content.
        Runs.Enqueue((runId, json));
        return Task.FromResult(new RunAccepted(0, 0));
    }
}
