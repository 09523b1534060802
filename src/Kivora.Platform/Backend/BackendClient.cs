/*
 * Turns the game's account, database, run and ranking calls into HTTP requests and listens for
 * push events in a background loop. Sign-in stores a session; authorized calls take their token
 * from it through AccessTokenAsync, which refreshes it when needed, and go out through SendAsync,
 * which turns transport and server errors into BackendException. Database writes and run
 * submissions are chained through lastWrite, so each waits for the one before it. RegisterPush
 * starts the loop, which waits for the first sign-in before it connects. Dispose stops the loop
 * and then releases the clients.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kivora.Game;

namespace Kivora.Platform.Backend;

/// <summary>
/// The game's backend over HTTP: accounts under /auth, the JSON database under /db, push as server-sent
/// events from /push/stream. Keeps the session in memory, refreshes the access token before it runs out,
/// and sends database writes one after another in the order they were issued.
/// </summary>
public sealed class BackendClient : IBackendService, IDisposable
{
    /// <summary>
    /// A token with a minute or less left counts as expired: one issued for 3600 seconds is reused
    /// for just under 3540.
    /// </summary>
    private static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan MaxPushBackoff = TimeSpan.FromSeconds(30);

    private readonly HttpClient http;
    private readonly HttpClient pushHttp;
    /// <summary>
    /// Guards session, lastWrite, the two push callbacks and the start of pushLoop. Waiting for the
    /// network happens outside it.
    /// </summary>
    private readonly object gate = new();
    private readonly CancellationTokenSource lifetime = new();
    /// <summary>
    /// Admits one token refresh at a time. It is a semaphore because the holder awaits a request,
    /// which a lock does not allow.
    /// </summary>
    private readonly SemaphoreSlim refreshGate = new(1, 1);
    private ClientSession? session;
    /// <summary>
    /// Tail of the chain of writes and run submissions; it starts completed so that the first one
    /// goes out at once.
    /// </summary>
    private Task lastWrite = Task.CompletedTask;
    private Action<string>? tokenReceived;
    private Action<BackendMessage>? messageReceived;
    private Task? pushLoop;
    /// <summary>
    /// Completed by the first session and stays completed. Continuations run asynchronously because
    /// StartSession completes it while holding gate, and the push loop must not resume inside that
    /// lock.
    /// </summary>
    private readonly TaskCompletionSource signedIn = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public BackendClient(Uri baseAddress, HttpMessageHandler? handler = null, TimeSpan? requestTimeout = null)
    {
        var timeout = requestTimeout ?? TimeSpan.FromSeconds(10);
        // Relative paths below resolve under the base address only when it ends with a slash.
        if (!baseAddress.AbsolutePath.EndsWith('/'))
        {
            baseAddress = new Uri(baseAddress.AbsoluteUri + "/");
        }

        // Both clients may share the given handler, so neither disposes it; it stays the caller's
        // to dispose.
        http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.BaseAddress = baseAddress;
        http.Timeout = timeout;
        // The push stream stays open; it gets its own client without the request timeout.
        pushHttp = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        pushHttp.BaseAddress = baseAddress;
        pushHttp.Timeout = Timeout.InfiniteTimeSpan;
    }

    public BackendUser? CurrentUser
    {
        get
        {
            lock (gate) return session?.User;
        }
    }

    /// <summary>How many push streams have been opened; for hosts that show the connection state.</summary>
    public int PushConnections { get; private set; }

    public async Task<BackendDependencyStatus> CheckAndFixDependenciesAsync()
    {
        try
        {
            // Ends the probe after three seconds, or earlier when the client is disposed. Either
            // way the cancellation is reported as Unavailable rather than thrown.
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(lifetime.Token);
            cts.CancelAfter(TimeSpan.FromSeconds(3));
            using var response = await http.GetAsync("health", cts.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode ? BackendDependencyStatus.Available : BackendDependencyStatus.Unavailable;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            return BackendDependencyStatus.Unavailable;
        }
    }

    public async Task<BackendUser> SignInWithEmailAndPasswordAsync(string email, string password, CancellationToken ct = default) =>
        StartSession(await SendAsync(HttpMethod.Post, "auth/signin", new JsonObject { ["email"] = email, ["password"] = password }, null, ct).ConfigureAwait(false));

    public async Task<BackendUser> SignInAnonymouslyAsync(CancellationToken ct = default) =>
        StartSession(await SendAsync(HttpMethod.Post, "auth/anonymous", new JsonObject(), null, ct).ConfigureAwait(false));

    public async Task<BackendUser> LinkWithEmailCredentialAsync(string email, string password, CancellationToken ct = default)
    {
        var body = new JsonObject { ["email"] = email, ["password"] = password };
        var json = await SendAuthorizedAsync(HttpMethod.Post, "auth/link", body, ct).ConfigureAwait(false);
        return UpdateUser(json);
    }

    public async Task<BackendUser> UpdateUserProfileAsync(string displayName, CancellationToken ct = default)
    {
        var json = await SendAuthorizedAsync(HttpMethod.Post, "auth/profile", new JsonObject { ["displayName"] = displayName }, ct).ConfigureAwait(false);
        return UpdateUser(json);
    }

    public Task SetValueAsync(string path, string json, CancellationToken ct = default)
    {
        JsonNode? value;
        try
        {
            value = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            // Bad JSON fails through the returned task and does not join the chain, so lastWrite
            // is left as it was.
            return Task.FromException(new BackendException("INVALID_JSON", "The value is not valid JSON: " + e.Message));
        }

        var uri = DbUri(path);
        // Reading the tail and replacing it must be one step, or two callers could both wait for
        // the same write and overtake each other. WriteAfter can run synchronously in here up to
        // its first incomplete await; it may take gate again, which works because a lock is
        // re-entrant on its own thread.
        lock (gate)
        {
            var previous = lastWrite;
            var write = WriteAfter(previous, uri, value, ct);
            lastWrite = write;
            return write;
        }
    }

    private async Task WriteAfter(Task previous, string uri, JsonNode? value, CancellationToken ct)
    {
        try
        {
            // Waits without ct, so cancelling this write does not let it, or those behind it, run
            // ahead of the earlier one. The cancellation takes effect once the earlier write has
            // finished.
            await previous.ConfigureAwait(false);
        }
        catch
        {
            // The earlier write reported its own failure; this one still goes.
        }

        // The JSON text null parses to a null node, which SendAsync would otherwise treat as no
        // body; sendNull makes it send the literal null.
        await SendAuthorizedAsync(HttpMethod.Put, uri, value, ct, sendNull: true).ConfigureAwait(false);
    }

    public async Task<RunTicket> IssueRunAsync(int playlistId, CancellationToken ct = default)
    {
        var json = await SendAuthorizedAsync(HttpMethod.Post, "runs", new JsonObject { ["playlistId"] = playlistId }, ct).ConfigureAwait(false);
        var id = RequiredString(json, "runId");
        // The seed comes as a JSON string and is parsed without regard to the device's culture:
        // "-42" is accepted, while "1,000" or a value beyond 64 bits is a bad response.
        if (!long.TryParse(RequiredString(json, "seed"), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out var seed))
        {
            throw new BackendException("BAD_RESPONSE", "The run's seed is not a number.");
        }

        return new RunTicket(id, seed, playlistId);
    }

    public Task<RunAccepted> SubmitRunAsync(string runId, string json, CancellationToken ct = default)
    {
        JsonNode? body;
        try
        {
            body = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            return Task.FromException<RunAccepted>(new BackendException("INVALID_JSON", "The run is not valid JSON: " + e.Message));
        }

        var uri = "runs/" + Uri.EscapeDataString(runId) + "/result";
        lock (gate)
        {
            // After the writes issued before it (the nickname), so the server's entry is the last word.
            var previous = lastWrite;
            var submit = SubmitAfter(previous, uri, body, ct);
            lastWrite = submit;
            return submit;
        }
    }

    private async Task<RunAccepted> SubmitAfter(Task previous, string uri, JsonNode? body, CancellationToken ct)
    {
        try
        {
            await previous.ConfigureAwait(false);
        }
        catch
        {
            // The earlier write reported its own failure.
        }

        var json = await SendAuthorizedAsync(HttpMethod.Post, uri, body, ct).ConfigureAwait(false);
        // The score is required and must fit an int, so 7.5 is rejected as a bad response. The
        // average is optional and becomes 0 when absent or not a number.
        var score = json?["score"] is JsonValue s && s.TryGetValue<int>(out var i) ? i : throw new BackendException("BAD_RESPONSE", "The run's answer has no score.");
        var average = json?["average"] is JsonValue a && a.TryGetValue<double>(out var d) ? d : 0;
        return new RunAccepted(score, average);
    }

    public async Task<IReadOnlyList<BackendChild>> QueryLimitToLastAsync(string path, string orderByChild, int limit, CancellationToken ct = default)
    {
        var uri = DbUri(path) + "?orderBy=" + Uri.EscapeDataString(orderByChild) + "&limitToLast=" + limit;
        var json = await SendAuthorizedAsync(HttpMethod.Get, uri, null, ct).ConfigureAwait(false);
        if (json?["children"] is not JsonArray children)
        {
            throw new BackendException("BAD_RESPONSE", "The ranking answer has no children list.");
        }

        var list = new List<BackendChild>(children.Count);
        foreach (var c in children)
        {
            if (c?["key"] is not JsonValue key || key.GetValueKind() != JsonValueKind.String)
            {
                throw new BackendException("BAD_RESPONSE", "A ranking child has no key.");
            }

            // The value is passed on as JSON text; a child without one yields the text "null", not
            // a null reference.
            list.Add(new BackendChild(key.GetValue<string>(), c["value"]?.ToJsonString() ?? "null"));
        }

        return list;
    }

    public void RegisterPush(Action<string> onToken, Action<BackendMessage> onMessage)
    {
        lock (gate)
        {
            tokenReceived = onToken;
            messageReceived = onMessage;
            // The loop is started once. A later registration just swaps the callbacks, and Deliver
            // picks up the new ones with the next event.
            pushLoop ??= Task.Run(() => PushLoopAsync(lifetime.Token));
        }
    }

    private async Task PushLoopAsync(CancellationToken ct)
    {
        // Each failure doubles the pause before waiting, so repeated failures wait 2, 4, 8, 16 and
        // then 30 seconds. A successful connection resets it to 1, so a stream that ends normally
        // is reopened after one second.
        var backoff = TimeSpan.FromSeconds(1);
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await signedIn.Task.WaitAsync(ct).ConfigureAwait(false);
                // The token is fetched anew for each connection, so a reconnect after expiry uses
                // a refreshed one.
                var token = await AccessTokenAsync(ct).ConfigureAwait(false);
                using var request = new HttpRequestMessage(HttpMethod.Get, "push/stream");
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                // Returns as soon as the headers arrive. The default would buffer the whole body
                // first, and this body stays open while events are coming.
                using var response = await pushHttp.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    throw await ErrorFromAsync(response, ct).ConfigureAwait(false);
                }

                PushConnections++;
                backoff = TimeSpan.FromSeconds(1);
                using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
                var events = new ServerSentEventReader(new StreamReader(stream, Encoding.UTF8));
                while (await events.ReadAsync(ct).ConfigureAwait(false) is { } e)
                {
                    Deliver(e);
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception)
            {
                // A dead server or a refused stream: the wait below grows each time.
                backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, MaxPushBackoff.Ticks));
            }

            // The stream ended (token expiry, server restart) or failed: reconnect after a pause, never in a tight loop.
            try
            {
                await Task.Delay(backoff, ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private void Deliver(ServerSentEvent e)
    {
        Action<string>? onToken;
        Action<BackendMessage>? onMessage;
        // The callbacks are copied under the lock and invoked after it is released, so a handler
        // does not hold up other users of gate. They run on the push loop; an exception from one
        // reaches its general catch and leads to a reconnect.
        lock (gate)
        {
            onToken = tokenReceived;
            onMessage = messageReceived;
        }

        JsonNode? data;
        try
        {
            data = JsonNode.Parse(e.Data);
        }
        catch (JsonException)
        {
            // An event that is not JSON is dropped and the stream goes on.
            return;
        }

        if (e.Name == "token" && data?["token"] is JsonValue t && t.GetValueKind() == JsonValueKind.String)
        {
            onToken?.Invoke(t.GetValue<string>());
        }
        else if (e.Name == "message" && data?["from"] is JsonValue f && f.GetValueKind() == JsonValueKind.String)
        {
            onMessage?.Invoke(new BackendMessage(f.GetValue<string>(), data["data"]?.ToJsonString()));
        }
    }

    private static string DbUri(string path)
    {
        // Empty segments vanish and the others are escaped one by one, which keeps the slashes
        // between them: "/users//a b/" becomes "db/users/a%20b".
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.EscapeDataString);
        return "db/" + string.Join('/', segments);
    }

    private BackendUser StartSession(JsonNode? json)
    {
        var user = ReadUser(json);
        var idToken = RequiredString(json, "idToken");
        var refresh = RequiredString(json, "refreshToken");
        // Without a usable lifetime in the answer, the token is taken to last an hour.
        var expiresIn = json?["expiresIn"] is JsonValue v && v.TryGetValue<int>(out var s) ? s : 3600;
        lock (gate)
        {
            // The session is stored before signedIn completes, because the push loop asks for a
            // token as soon as it wakes and would fail with NOT_SIGNED_IN.
            session = new ClientSession(user, idToken, refresh, DateTimeOffset.UtcNow.AddSeconds(expiresIn));
            signedIn.TrySetResult();
        }

        return user;
    }

    private BackendUser UpdateUser(JsonNode? json)
    {
        var user = ReadUser(json);
        lock (gate)
        {
            // Another user may have signed in while the request was running; the answer is then
            // returned but does not touch that user's session. Otherwise just the profile changes
            // and the tokens are kept.
            if (session != null && session.User.UserId == user.UserId)
            {
                session = session with { User = user };
            }
        }

        return user;
    }

    private static BackendUser ReadUser(JsonNode? json)
    {
        var id = RequiredString(json, "userId");
        var provider = RequiredString(json, "providerId");
        return new BackendUser(id, OptionalString(json, "displayName"), OptionalString(json, "email"), provider,
            json?["isAnonymous"] is JsonValue a && a.TryGetValue<bool>(out var anon) && anon);
    }

    private static string RequiredString(JsonNode? json, string name) =>
        OptionalString(json, name) ?? throw new BackendException("BAD_RESPONSE", $"The backend's answer lacks '{name}'.");

    /// <summary>
    /// A missing field and one of another type both give null, which RequiredString turns into
    /// BAD_RESPONSE.
    /// </summary>
    private static string? OptionalString(JsonNode? json, string name) =>
        json?[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>A valid access token, refreshed first when it is about to expire.</summary>
    private async Task<string> AccessTokenAsync(CancellationToken ct, bool forceRefresh = false)
    {
        ClientSession current;
        lock (gate)
        {
            current = session ?? throw new BackendException("NOT_SIGNED_IN", "No user is signed in.");
        }

        if (!forceRefresh && current.ExpiresAt - DateTimeOffset.UtcNow > RefreshMargin)
        {
            return current.IdToken;
        }

        // Callers that find the same session expiring queue here. The first refreshes it; the next
        // sees that session is no longer the object it read and takes the new token without
        // another request.
        await refreshGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            lock (gate)
            {
                // Someone else refreshed while we waited.
                if (session != null && !ReferenceEquals(session, current) && session.User.UserId == current.User.UserId)
                {
                    return session.IdToken;
                }
            }

            // Uses SendAsync directly with no access token. SendAuthorizedAsync could come back to
            // this method and wait for refreshGate, which is held here.
            var json = await SendAsync(HttpMethod.Post, "auth/refresh", new JsonObject { ["refreshToken"] = current.RefreshToken }, null, ct).ConfigureAwait(false);
            StartSession(json);
            lock (gate) return session!.IdToken;
        }
        finally
        {
            refreshGate.Release();
        }
    }

    private async Task<JsonNode?> SendAuthorizedAsync(HttpMethod method, string uri, JsonNode? body, CancellationToken ct, bool sendNull = false)
    {
        var token = await AccessTokenAsync(ct).ConfigureAwait(false);
        try
        {
            return await SendAsync(method, uri, body, token, ct, sendNull).ConfigureAwait(false);
        }
        catch (BackendException e) when (e.Code == "TOKEN_EXPIRED")
        {
            // The server can reject a token that still looks valid by the local clock, so the
            // refresh is forced. The request is repeated once; a second failure goes to the
            // caller.
            token = await AccessTokenAsync(ct, forceRefresh: true).ConfigureAwait(false);
            return await SendAsync(method, uri, body, token, ct, sendNull).ConfigureAwait(false);
        }
    }

    private async Task<JsonNode?> SendAsync(HttpMethod method, string uri, JsonNode? body, string? token, CancellationToken ct, bool sendNull = false)
    {
        using var request = new HttpRequestMessage(method, uri);
        // A null body means a request without content, as for GET, unless sendNull asks for the
        // JSON null.
        if (body != null || sendNull)
        {
            request.Content = new StringContent(body?.ToJsonString() ?? "null", Encoding.UTF8, "application/json");
        }

        if (token != null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        HttpResponseMessage response;
        try
        {
            response = await http.SendAsync(request, ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            throw new BackendException("TIMEOUT", "The backend did not answer in time.");
        }
        catch (HttpRequestException e)
        {
            throw new BackendException("NETWORK", "The backend cannot be reached: " + e.Message, e);
        }

        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                throw await ErrorFromAsync(response, ct).ConfigureAwait(false);
            }

            var text = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            try
            {
                // An empty answer becomes null, which suits writes, whose result is ignored.
                // Methods that need fields then fail with BAD_RESPONSE.
                return text.Length == 0 ? null : JsonNode.Parse(text);
            }
            catch (JsonException e)
            {
                throw new BackendException("BAD_RESPONSE", "The backend's answer is not JSON: " + e.Message);
            }
        }
    }

    private static async Task<BackendException> ErrorFromAsync(HttpResponseMessage response, CancellationToken ct)
    {
        string text;
        try
        {
            text = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            text = "";
        }

        try
        {
            // A body such as {"error":{"code":"TOKEN_EXPIRED"}} supplies the code
            // SendAuthorizedAsync looks for, and the code doubles as the message if none is given.
            // An empty or non-JSON body throws JsonException and falls through to the status, so
            // 404 gives NOT_FOUND and 503 gives HTTP_503.
            if (JsonNode.Parse(text)?["error"] is JsonObject error
                && OptionalString(error, "code") is { } code)
            {
                return new BackendException(code, OptionalString(error, "message") ?? code);
            }
        }
        catch (JsonException)
        {
        }

        var status = (int)response.StatusCode;
        return new BackendException(response.StatusCode == HttpStatusCode.NotFound ? "NOT_FOUND" : "HTTP_" + status,
            $"The backend answered {status} {response.ReasonPhrase}.");
    }

    public void Dispose()
    {
        // Cancelling comes first so that the push loop leaves its wait, read or delay. It then
        // gets up to two seconds to finish before the clients and the semaphore it uses are
        // disposed.
        lifetime.Cancel();
        try
        {
            pushLoop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        http.Dispose();
        pushHttp.Dispose();
        lifetime.Dispose();
        refreshGate.Dispose();
    }
}
