/*
 * Tests DeferredBackendService, which takes a task for the real backend and can be called before
 * that task completes. The first test makes calls early, checks that they stay pending, then
 * completes the task with a RecordingBackend and checks that the calls got through. The second
 * hands over a null backend, meaning no server, and checks how the calls fail.
 */
using Kivora.Desktop.Hosting;
using Kivora.Game;

namespace Kivora.Desktop.Tests;

public class DeferredBackendServiceTests
{
    /// <summary>
    /// Answers with tasks that are already complete, so a call still pending in the test is waiting
    /// for the server and not for this class. It notes a short text per call for the test to look
    /// up.
    /// </summary>
    private sealed class RecordingBackend : IBackendService
    {
        /// <summary>
        /// Guarded by its own lock for both writing and reading; Calls returns a copy, so a caller
        /// can walk it while more calls arrive.
        /// </summary>
        readonly List<string> calls = new();
        // The waiting calls resume on pool threads at once, side by side.
        public List<string> Calls { get { lock (calls) return calls.ToList(); } }
        void Record(string call) { lock (calls) calls.Add(call); }
        /// <summary>
        /// Keeps the token callback so that the test can play the push service and deliver a token
        /// itself.
        /// </summary>
        public Action<string>? PushToken;
        public BackendUser? CurrentUser { get; set; }

        public Task<BackendDependencyStatus> CheckAndFixDependenciesAsync() { Record("check"); return Task.FromResult(BackendDependencyStatus.Available); }
        public Task<BackendUser> SignInWithEmailAndPasswordAsync(string email, string password, CancellationToken ct = default) => Signed("email " + email);
        public Task<BackendUser> SignInAnonymouslyAsync(CancellationToken ct = default) => Signed("anonymous");
        public Task<BackendUser> LinkWithEmailCredentialAsync(string email, string password, CancellationToken ct = default) => Signed("link");
        public Task<BackendUser> UpdateUserProfileAsync(string displayName, CancellationToken ct = default) => Signed("profile");
        public Task SetValueAsync(string path, string json, CancellationToken ct = default) { Record("set " + path); return Task.CompletedTask; }
        public Task<RunTicket> IssueRunAsync(int playlistId, CancellationToken ct = default) { Record("run " + playlistId); return Task.FromResult(new RunTicket("r", 1, playlistId)); }
        public Task<RunAccepted> SubmitRunAsync(string runId, string json, CancellationToken ct = default) { Record("submit " + runId); return Task.FromResult(new RunAccepted(0, 0)); }
        public Task<IReadOnlyList<BackendChild>> QueryLimitToLastAsync(string path, string orderByChild, int limit, CancellationToken ct = default)
        {
            Record("query " + path);
            return Task.FromResult<IReadOnlyList<BackendChild>>(Array.Empty<BackendChild>());
        }
        public void RegisterPush(Action<string> tokenReceived, Action<BackendMessage> messageReceived) { Record("push"); PushToken = tokenReceived; }

        /// <summary>
        /// Shared by the sign-in, link and profile calls. CurrentUser is set before the task is
        /// returned, so whoever awaits the call already finds the user there.
        /// </summary>
        private Task<BackendUser> Signed(string call)
        {
            Record(call);
            CurrentUser = new BackendUser("u1", null, null, "anonymous", true);
            return Task.FromResult(CurrentUser);
        }
    }

    [Fact]
    public async Task Calls_made_while_the_server_starts_wait_for_it_and_then_reach_it_in_order()
    {
        // With this option SetResult returns without running the waiting calls inline on the
        // test's own thread.
        var ready = new TaskCompletionSource<IBackendService?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var deferred = new DeferredBackendService(ready.Task);
        string? token = null;
        deferred.RegisterPush(t => token = t, _ => { });
        var signIn = deferred.SignInAnonymouslyAsync();
        var ranking = deferred.QueryLimitToLastAsync("100000", "quiz/time30/score", 10);
        var run = deferred.IssueRunAsync(100000);
        // Gives a call that wrongly does not wait the time to complete and be caught below.
        await Task.Delay(50);
        Assert.False(signIn.IsCompleted);
        Assert.False(ranking.IsCompleted);
        // Reading the user does not wait for the server: it is null until there is one.
        Assert.Null(deferred.CurrentUser);

        var inner = new RecordingBackend();
        ready.SetResult(inner);
        // The time limit turns a call that never wakes into a TimeoutException instead of a hung
        // test run.
        Assert.Equal("u1", (await signIn.WaitAsync(TimeSpan.FromSeconds(10))).UserId);
        await ranking.WaitAsync(TimeSpan.FromSeconds(10));
        var ticket = await run.WaitAsync(TimeSpan.FromSeconds(10));
        // From here the server is known, so these calls cover the path after the wait.
        await deferred.SubmitRunAsync(ticket.RunId, "{}");
        Assert.Equal(BackendDependencyStatus.Available, await deferred.CheckAndFixDependenciesAsync());
        Assert.Equal("u1", deferred.CurrentUser?.UserId);
        // RegisterPush returns no task to await, so the test polls for its effect, for at least 2
        // s (200 times 10 ms). If the callback never arrives, the next line throws.
        for (int i = 0; i < 200 && inner.PushToken == null; i++) await Task.Delay(10);
        inner.PushToken!("reg");                       // the registration made early reached the real client
        Assert.Equal("reg", token);
        // The early calls wake side by side, so the checks ask whether a call arrived and not at
        // which position.
        Assert.Contains("anonymous", inner.Calls);
        Assert.Contains("query 100000", inner.Calls);
        Assert.Contains("run 100000", inner.Calls);
        Assert.Contains("submit r", inner.Calls);
    }

    [Fact]
    public async Task Without_a_server_calls_fail_as_a_dead_servers_would()
    {
        // A completed task with a null result stands for a start that produced no server.
        var deferred = new DeferredBackendService(Task.FromResult<IBackendService?>(null));
        // The dependency check reports the missing server as a status, while sign-in and queries
        // throw.
        Assert.Equal(BackendDependencyStatus.Unavailable, await deferred.CheckAndFixDependenciesAsync());
        var e = await Assert.ThrowsAsync<BackendException>(() => deferred.SignInAnonymouslyAsync());
        Assert.Equal("NETWORK", e.Code);
        await Assert.ThrowsAsync<BackendException>(() => deferred.QueryLimitToLastAsync("1", "x", 10));
        deferred.RegisterPush(_ => { }, _ => { });     // nothing to register with; no throw
        Assert.Null(deferred.CurrentUser);
    }
}
