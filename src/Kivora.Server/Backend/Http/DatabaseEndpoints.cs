using System.Globalization;
using System.Text.Json.Nodes;
using Kivora.Server.Backend.Accounts;
using Kivora.Server.Backend.Database;

namespace Kivora.Server.Backend.Http;

/// <summary>
/// The /db routes: GET reads a node (or, with orderBy and limitToLast, the ordered children of a
/// playlist node as {"children":[{"key","value"}...]} in ascending order); PUT sets a node.
/// </summary>
public static class DatabaseEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/db/{**path}", async (HttpContext ctx, string? path, JsonDatabase db, TokenService tokens) =>
        {
            BearerToken.Require(ctx, tokens);
            var segments = DbPath.Parse(path);
            var query = ctx.Request.Query;
            if (!query.ContainsKey("orderBy") && !query.ContainsKey("limitToLast"))
            {
                var node = await db.GetAsync(segments, ctx.RequestAborted);
                return Results.Text(node?.ToJsonString(JsonText.Options) ?? "null", "application/json");
            }

            var orderBy = DbPath.Parse(query["orderBy"].ToString());
            if (!int.TryParse(query["limitToLast"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var limit))
            {
                throw BackendErrors.InvalidArgument("limitToLast must be a whole number.");
            }

            var children = await db.QueryLastAsync(segments, orderBy, limit, ctx.RequestAborted);
            var list = new JsonArray();
            foreach (var c in children)
            {
                list.Add(new JsonObject { ["key"] = c.Key, ["value"] = JsonNode.Parse(c.Json) });
            }

            return Results.Text(new JsonObject { ["children"] = list }.ToJsonString(JsonText.Options), "application/json");
        });

        api.MapPut("/db/{**path}", async (HttpContext ctx, string? path, JsonDatabase db, TokenService tokens, BackendSettings s) =>
        {
            var claims = BearerToken.Require(ctx, tokens);
            var segments = DbPath.Parse(path);
            AccessRules.CheckWrite(segments, claims.UserId);
            var value = await JsonBody.ReadAsync(ctx.Request, s.MaxBodyBytes);
            await db.SetAsync(claims.UserId, segments, value, ctx.RequestAborted);
            return Results.Text(value?.ToJsonString(JsonText.Options) ?? "null", "application/json");
        });
    }
}
