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
