namespace Kivora.Server.Backend.Storage;

/// <summary>
/// Child paths that ordered queries use often enough to deserve an index. Queries on other paths
/// still work, by a scan of the collection.
/// </summary>
public static class OrderIndexes
{
    public static readonly IReadOnlyList<IReadOnlyList<string>> Paths =
    [
        ["quiz", "time30", "score"],
    ];

    /// <summary>
    /// For each of <see cref="Paths"/>, the sibling child path that orders equal values: the lower value counts as
    /// the better one, so it comes later in ascending order and is the one a limit-to-last cut keeps.
    /// </summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> LowerWins =
    [
        ["quiz", "time30", "average"],
    ];

    /// <summary>Index position of <paramref name="path"/> in <see cref="Paths"/>, or -1.</summary>
    public static int Find(IReadOnlyList<string> path)
    {
        for (var i = 0; i < Paths.Count; i++)
        {
            if (Paths[i].SequenceEqual(path, StringComparer.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
