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
    private readonly PlaylistCatalogue catalogue;

    public JsonDatabase(IBackendStore store, PlaylistCatalogue catalogue)
    {
        this.store = store;
        this.catalogue = catalogue;
    }

    /// <summary>
    /// One page of a playlist node: at most <paramref name="limit"/> children by key after <paramref name="startAfter"/>,
    /// and the key to continue after when more follow. A whole playlist is never read in one piece.
    /// </summary>
    public async Task<(JsonObject? Node, string? Next)> GetPlaylistPageAsync(IReadOnlyList<string> path, string? startAfter, int limit, CancellationToken ct)
    {
        AccessRules.CheckRead(path);
        if (path.Count != 1)
        {
            throw BackendErrors.InvalidPath("Pages are read from a playlist node.");
        }

        if (startAfter is not null)
        {
            DbPath.CheckSegment(startAfter);
        }

        var children = await store.GetCollectionAsync(path[0], startAfter, limit + 1, ct).ConfigureAwait(false);
        if (children.Count == 0)
        {
            return (null, null);
        }

        var obj = new JsonObject();
        foreach (var c in children.Take(limit))
        {
            obj[c.Key] = JsonNode.Parse(c.Json);
        }

        return (obj, children.Count > limit ? children[limit - 1].Key : null);
    }

    /// <summary>A node below a playlist's user node (a playlist node itself is read by pages).</summary>
    public async Task<JsonNode?> GetAsync(IReadOnlyList<string> path, CancellationToken ct)
    {
        AccessRules.CheckRead(path);
        if (path.Count < 2)
        {
            throw BackendErrors.InvalidPath("Read a playlist node by pages.");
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
        if (!catalogue.Has(path[0]))
        {
            throw BackendErrors.UnknownPlaylist();
        }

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
