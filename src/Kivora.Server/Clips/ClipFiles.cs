namespace Kivora.Server.Clips;

/// <summary>Maps a checked clip address to its file below the clips root.</summary>
public sealed class ClipFiles
{
    private readonly string? rootWithSeparator;

    public ClipFiles(string? root)
    {
        Root = root;
        rootWithSeparator = root is null ? null : Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
    }

    public string? Root { get; }

    /// <summary>The clip's file, or null when it does not exist or would lie outside the clips root.</summary>
    public FileInfo? Find(string folder, string name)
    {
        if (rootWithSeparator is null)
        {
            return null;
        }

        var path = Path.GetFullPath(Path.Join(rootWithSeparator, folder, name));
        if (!path.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return null;
        }

        var file = new FileInfo(path);
        return file.Exists ? file : null;
    }
}
