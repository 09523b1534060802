using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Kivora.Server.Backend.Accounts;
using Kivora.Server.Backend.Push;

namespace Kivora.Server.Backend.Http;

/// <summary>
/// GET /push/stream: server-sent events for the signed-in user. The first event ("token") carries a
/// registration token; "message" events would carry {"from", "data"}, but nothing on the server publishes any (the
/// game only logs what it receives), so in practice the stream carries keep-alive comments only. It ends when the
/// access token expires, so a client reconnects with a fresh one, and when the server stops.
/// </summary>
public static class PushEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/push/stream", async (HttpContext ctx, TokenService tokens, PushHub hub, BackendSettings s, TimeProvider time,
            IHostApplicationLifetime lifetime) =>
        {
            var claims = BearerToken.Require(ctx, tokens);
            using var sub = hub.Subscribe(claims.UserId);
            var response = ctx.Response;
            response.ContentType = "text/event-stream";
            response.Headers.CacheControl = "no-cache";
            response.Headers["X-Accel-Buffering"] = "no";

            // An open stream must not hold up the server's stop until the grace period runs out.
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, lifetime.ApplicationStopping);
            var left = claims.ExpiresAt - time.GetUtcNow();
            cts.CancelAfter(left > TimeSpan.Zero ? left : TimeSpan.Zero);
            var ct = cts.Token;
            try
            {
                var registration = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
                await WriteEventAsync(response, "token", new JsonObject { ["token"] = registration }.ToJsonString(JsonText.Options), ct);
                var reader = sub.Channel.Reader;
                while (!ct.IsCancellationRequested)
                {
                    var ready = reader.WaitToReadAsync(ct).AsTask();
                    var done = await Task.WhenAny(ready, Task.Delay(s.PushKeepAlive, ct));
                    if (done != ready)
                    {
                        await response.WriteAsync(": keep-alive\n\n", ct);
                        await response.Body.FlushAsync(ct);
                        continue;
                    }

                    if (!await ready)
                    {
                        break;
                    }

                    while (reader.TryRead(out var message))
                    {
                        var json = new JsonObject { ["from"] = message.From, ["data"] = message.Data?.DeepClone() };
                        await WriteEventAsync(response, "message", json.ToJsonString(JsonText.Options), ct);
                    }
                }
            }
            catch (OperationCanceledException)
            {
                // The client left or its token expired.
            }

            return Results.Empty;
        });
    }

    private static async Task WriteEventAsync(HttpResponse response, string name, string data, CancellationToken ct)
    {
        var text = new StringBuilder().Append("event: ").Append(name).Append('\n')
            .Append("data: ").Append(data).Append("\n\n").ToString();
        await response.WriteAsync(text, ct);
        await response.Body.FlushAsync(ct);
    }
}
