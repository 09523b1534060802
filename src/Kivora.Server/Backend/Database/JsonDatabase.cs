using System.Text.Json.Nodes;
using Kivora.Server.Backend.Http;
using Kivora.Server.Backend.Storage;

namespace Kivora.Server.Backend.Database;

/// <summary>
/// The JSON tree: read a node, set a node (replacing its subtree), and read the children of a
/// playlist node ordered by a child path, limited to the last N. Access rules and value checks apply.
/// </summary>
public sealed class JsonDatabase
{
    public const int MaxLimit = 1000;
    private readonly IBackendStore store;

    public JsonDatabase(IBackendStore store) => this.store = store;

    public async Task<JsonNode?> GetAsync(IReadOnlyList<string> path, CancellationToken ct)
    {
        AccessRules.CheckRead(path);
        if (path.Count == 1)
        {
            var children = await store.GetCollectionAsync(path[0], ct).ConfigureAwait(false);
            if (children.Count == 0)
            {
                return null;
            }

            var obj = new JsonObject();
            foreach (var c in children)
            {
                obj[c.Key] = JsonNode.Parse(c.Json);
            }

            return obj;
        }

        var text = await store.GetDocumentAsync(path[0], path[1], ct).ConfigureAwait(false);
        JsonNode? node = text is null ? null : JsonNode.Parse(text);
        for (var i = 2; i < path.Count && node is not null; i++)
        {
            node = node is JsonObject o ? o[path[i]] : null;
        }

        return node;
    }

    /// <summary>Sets the node at <paramref name="path"/> to <paramref name="value"/>; null removes it.</summary>
    public Task SetAsync(string userId, IReadOnlyList<string> path, JsonNode? value, CancellationToken ct)
    {
        AccessRules.CheckWrite(path, userId);
        ScoreWriteRule.Check(path, value);
        CheckKeys(value);
        return store.UpdateDocumentAsync(path[0], path[1], current =>
        {
            var next = ScoreWriteRule.KeepScore(current, path, Apply(current, path, 2, value));
            NodeValidator.ValidateUserNode(next);
            return next;
        }, ct);
    }

    /// <summary>The last <paramref name="limit"/> children of a playlist node by <paramref name="orderBy"/>, ascending.</summary>
    public Task<IReadOnlyList<StoredChild>> QueryLastAsync(IReadOnlyList<string> path, IReadOnlyList<string> orderBy, int limit, CancellationToken ct)
    {
        AccessRules.CheckRead(path);
        if (path.Count != 1)
        {
            throw BackendErrors.InvalidPath("Ordered queries read the children of a playlist node.");
        }

        if (orderBy.Count == 0)
        {
            throw BackendErrors.InvalidArgument("orderBy names a child path.");
        }

        if (limit < 1 || limit > MaxLimit)
        {
            throw BackendErrors.InvalidArgument($"limitToLast must be from 1 to {MaxLimit}.");
        }

        return store.QueryLastAsync(path[0], orderBy, limit, ct);
    }

    /// <summary>The document after writing <paramref name="value"/> at path[from..] below it; empty objects vanish.</summary>
    private static JsonNode? Apply(JsonNode? current, IReadOnlyList<string> path, int from, JsonNode? value)
    {
        if (from == path.Count)
        {
            return Prune(value?.DeepClone());
        }

        var obj = current as JsonObject ?? new JsonObject();
        var key = path[from];
        var child = Apply(obj[key], path, from + 1, value);
        obj.Remove(key);
        if (child is not null)
        {
            obj[key] = child;
        }

        return obj.Count == 0 ? null : obj;
    }

    private static JsonNode? Prune(JsonNode? node)
    {
        if (node is not JsonObject obj)
        {
            return node;
        }

        foreach (var key in obj.Select(p => p.Key).ToList())
        {
            var child = Prune(obj[key]);
            obj.Remove(key);
            if (child is not null)
            {
                obj[key] = child;
            }
        }

        return obj.Count == 0 ? null : obj;
    }

    private static void CheckKeys(JsonNode? node)
    {
        if (node is JsonObject obj)
        {
            foreach (var (key, child) in obj)
            {
                DbPath.CheckSegment(key);
                CheckKeys(child);
            }
        }
        else if (node is JsonArray arr)
        {
            foreach (var child in arr)
            {
                CheckKeys(child);
            }
        }
    }
}
