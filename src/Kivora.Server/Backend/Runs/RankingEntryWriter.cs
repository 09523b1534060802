/*
 * Builds a new node from its arguments, validates it and stores it under the playlist id and user
 * id; the updater ignores the current document, so an earlier entry is replaced whatever its
 * score.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Kivora.Server.Backend.Database;
using Kivora.Server.Backend.Storage;

namespace Kivora.Server.Backend.Runs;

/// <summary>Writes a player's ranking entry after an accepted run: the whole user node, nickname and score.</summary>
public sealed class RankingEntryWriter
{
    private readonly IBackendStore store;

    public RankingEntryWriter(IBackendStore store) => this.store = store;

    public Task WriteAsync(int playlistId, string userId, string nickName, int score, double average, CancellationToken ct)
    {
        var node = new JsonObject
        {
            ["nickName"] = nickName,
            ["quiz"] = new JsonObject { ["time30"] = new JsonObject { ["score"] = score, ["average"] = average } },
        };
        // The result is not read: a rejected node stops the write only by throwing, so this has to
        // come before the update.
        NodeValidator.ValidateUserNode(node);
        return store.UpdateDocumentAsync(playlistId.ToString(CultureInfo.InvariantCulture), userId, _ => node, ct);
    }
}
