using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kivora.Server.Backend.Accounts;
using Kivora.Server.Backend.Database;
using Kivora.Server.Backend.Storage;

namespace Kivora.Server.Backend.Http;

/// <summary>
/// The /db routes: GET reads a node (or, with orderBy and limitToLast, the ordered children of a
/// playlist node as {"children":[{"key","value"}...]} in ascending order; a playlist node alone comes in pages of
/// children by key); PUT sets a node.
/// </summary>
public static class DatabaseEndpoints
{
    /// <summary>Set on a page of a playlist node when more children follow: pass it back as ?startAfter=.</summary>
    public const string NextPageHeader = "X-Next-Start-After";

    /// <summary>{"children":[{"key":k,"value":v}...]}; stored documents were checked when written, so they go out as they are.</summary>
    private static byte[] ChildrenJson(IReadOnlyList<StoredChild> children)
    {
        var buffer = new ArrayBufferWriter<byte>(256 + children.Count * 128);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JsonText.Options.Encoder }))
        {
            w.WriteStartObject();
            w.WriteStartArray("children");
            foreach (var c in children)
            {
                w.WriteStartObject();
                w.WriteString("key", c.Key);
                w.WritePropertyName("value");
                w.WriteRawValue(c.Json, skipInputValidation: true);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/db/{**path}", async (HttpContext ctx, string? path, JsonDatabase db, TokenService tokens, BackendSettings s) =>
        {
            BearerToken.Require(ctx, tokens);
            var segments = DbPath.Parse(path);
            var query = ctx.Request.Query;
            if (!query.ContainsKey("orderBy") && !query.ContainsKey("limitToLast"))
            {
                if (segments.Count == 1)
                {
                    var after = query.ContainsKey("startAfter") ? query["startAfter"].ToString() : null;
                    var (page, next) = await db.GetPlaylistPageAsync(segments, after, Math.Max(1, s.MaxChildrenPerRead), ctx.RequestAborted);
                    if (next is not null)
                    {
                        ctx.Response.Headers[NextPageHeader] = Uri.EscapeDataString(next);
                    }

                    return Results.Text(page?.ToJsonString(JsonText.Options) ?? "null", "application/json");
                }

                var node = await db.GetAsync(segments, ctx.RequestAborted);
                return Results.Text(node?.ToJsonString(JsonText.Options) ?? "null", "application/json");
            }

            var orderBy = DbPath.Parse(query["orderBy"].ToString());
            if (!int.TryParse(query["limitToLast"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var limit))
            {
                throw BackendErrors.InvalidArgument("limitToLast must be a whole number.");
            }

            var children = await db.QueryLastAsync(segments, orderBy, limit, ctx.RequestAborted);
            return Results.Bytes(ChildrenJson(children), "application/json");
        });

        api.MapPut("/db/{**path}", async (HttpContext ctx, string? path, JsonDatabase db, TokenService tokens, AccountService accounts, BackendSettings s) =>
        {
            var claims = BearerToken.Require(ctx, tokens);
            var segments = DbPath.Parse(path);
            AccessRules.CheckWrite(segments, claims.UserId);
            // A token outlives a deleted account by up to its lifetime; its writes must not.
            await accounts.GetUserAsync(claims.UserId, ctx.RequestAborted);
            var value = await JsonBody.ReadAsync(ctx.Request, s);
            await db.SetAsync(claims.UserId, segments, value, ctx.RequestAborted);
            return Results.Text(value?.ToJsonString(JsonText.Options) ?? "null", "application/json");
        });
    }
}
