namespace Kivora.Game.Tests.Online;

/// <summary>
/// A backend whose ranking queries wait until the test answers them, for list-view tests; a user is always
/// signed in and every other call succeeds at once.
/// </summary>
sealed class ScriptedBackend : IBackendService
{
    readonly Queue<TaskCompletionSource<IReadOnlyList<BackendChild>>> pending = new();
    readonly SemaphoreSlim queued = new(0);
    int queries;

    public int Queries
    {
        get
        {
            lock (pending) return queries;
        }
    }

    public BackendUser? CurrentUser { get; } = new("scripted-user", "テスト", null, "password", false);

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

    public Task<BackendUser> SignInWithEmailAndPasswordAsync(string email, string password, CancellationToken ct = default) => Task.FromResult(CurrentUser!);

    public Task<BackendUser> SignInAnonymouslyAsync(CancellationToken ct = default) => Task.FromResult(CurrentUser!);

    public Task<BackendUser> LinkWithEmailCredentialAsync(string email, string password, CancellationToken ct = default) => Task.FromResult(CurrentUser!);

    public Task<BackendUser> UpdateUserProfileAsync(string displayName, CancellationToken ct = default) => Task.FromResult(CurrentUser!);

    public Task SetValueAsync(string path, string json, CancellationToken ct = default) => Task.CompletedTask;

    public void RegisterPush(Action<string> tokenReceived, Action<BackendMessage> messageReceived) { }
}
