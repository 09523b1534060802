/*
 * Stands in for the online backend in tests and leaves each ranking query open until the test
 * completes it. A signed-in query puts a completion source in a queue and releases a semaphore;
 * Hold waits on that semaphore and takes the oldest source, and Answer fills it straight away. The
 * queue and the query count share one lock, while the sign-in counters and the current user go
 * through Interlocked and Volatile, so a test can read them while other threads call in.
 */
namespace Kivora.Game.Tests.Online;

/// <summary>
/// A backend whose ranking queries wait until the test answers them, for list-view tests. A user is
/// signed in from the start unless asked otherwise; then e-mail sign-ins wait for <see cref="EmailSignInGate"/>
/// and fail with <see cref="EmailSignInError"/>, and the anonymous sign-in signs the user in. Every other call succeeds at once.
/// </summary>
sealed class ScriptedBackend : IBackendService
{
    static readonly BackendUser Scripted = new("scripted-user", "テスト", null, "password", false);
    /// <summary>
    /// Also the lock object for itself and for the query count.
    /// </summary>
    readonly Queue<TaskCompletionSource<IReadOnlyList<BackendChild>>> pending = new();
    /// <summary>
    /// Counts the sources in the queue: released once after each enqueue and waited on once before
    /// each dequeue, so a Hold that gets through finds something to take.
    /// </summary>
    readonly SemaphoreSlim queued = new(0);
    int queries;
    int emailSignIns;
    int anonymousSignIns;
    BackendUser? user;

    public ScriptedBackend(bool signedIn = true) => user = signedIn ? Scripted : null;

    public TaskCompletionSource EmailSignInGate { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The code e-mail sign-ins fail with.</summary>
    public string EmailSignInError { get; init; } = "UNKNOWN_USER";

    public int EmailSignIns => Volatile.Read(ref emailSignIns);

    public int AnonymousSignIns => Volatile.Read(ref anonymousSignIns);

    public int Queries
    {
        get
        {
            lock (pending) return queries;
        }
    }

    public BackendUser? CurrentUser => Volatile.Read(ref user);

    /// <summary>
    /// Sorts ascending by score, so the best entry comes last, as a limit-to-last query returns it.
    /// The sort is stable, so entries with equal scores keep the order they were passed in. The
    /// nickname goes into the JSON as it stands, so it must not contain quotes or backslashes.
    /// </summary>
    public static IReadOnlyList<BackendChild> Children(params (string Key, string Nick, int Score, float Average)[] entries) =>
        entries.OrderBy(e => e.Score)
            .Select(e => new BackendChild(e.Key, $"{{\"nickName\":\"{e.Nick}\",\"quiz\":{{\"time30\":{Kivora.Engine.Json.ToJson(new BackendHandler.Score(e.Score, e.Average))}}}}}"))
            .ToList();

    /// <summary>Takes the oldest unanswered query (waiting for it to arrive), to answer it later.</summary>
    public TaskCompletionSource<IReadOnlyList<BackendChild>> Hold()
    {
        Assert.True(queued.Wait(BackendScene.Timeout), "no ranking query arrived");
        lock (pending) return pending.Dequeue();
    }

    /// <summary>Answers the oldest unanswered query.</summary>
    public void Answer(params (string Key, string Nick, int Score, float Average)[] entries) => Hold().SetResult(Children(entries));

    public Task<IReadOnlyList<BackendChild>> QueryLimitToLastAsync(string path, string orderByChild, int limit, CancellationToken ct = default)
    {
        // A signed-out query fails before it is counted or queued, so Queries does not rise and
        // Hold does not wake for it.
        if (CurrentUser == null) return Task.FromException<IReadOnlyList<BackendChild>>(new BackendException("NOT_SIGNED_IN", "No user is signed in."));
        // With asynchronous continuations, SetResult returns to the test without running the
        // waiting code inside that call.
        var tcs = new TaskCompletionSource<IReadOnlyList<BackendChild>>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (pending)
        {
            queries++;
            pending.Enqueue(tcs);
        }

        queued.Release();

        return tcs.Task;
    }

    public Task<BackendDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(BackendDependencyStatus.Available);

    public async Task<BackendUser> SignInWithEmailAndPasswordAsync(string email, string password, CancellationToken ct = default)
    {
        Interlocked.Increment(ref emailSignIns);
        // Once the gate is completed it stays open, so later e-mail sign-ins fail without waiting.
        await EmailSignInGate.Task.ConfigureAwait(false);
        throw new BackendException(EmailSignInError, "The e-mail sign-in failed.");
    }

    public Task<BackendUser> SignInAnonymouslyAsync(CancellationToken ct = default)
    {
        Interlocked.Increment(ref anonymousSignIns);
        // The user is set before the task is returned, so a query made right after the sign-in is
        // accepted.
        Volatile.Write(ref user, Scripted);
        return Task.FromResult(Scripted);
    }

    public Task<BackendUser> LinkWithEmailCredentialAsync(string email, string password, CancellationToken ct = default) => Task.FromResult(Scripted);

    public Task<BackendUser> UpdateUserProfileAsync(string displayName, CancellationToken ct = default) => Task.FromResult(Scripted);

    public Task SetValueAsync(string path, string json, CancellationToken ct = default) => Task.CompletedTask;

    public Task<RunTicket> IssueRunAsync(int playlistId, CancellationToken ct = default) => Task.FromResult(new RunTicket("scripted-run", 1, playlistId));

    public Task<RunAccepted> SubmitRunAsync(string runId, string json, CancellationToken ct = default) => Task.FromResult(new RunAccepted(0, 0));

    public void RegisterPush(Action<string> tokenReceived, Action<BackendMessage> messageReceived) { }
}
