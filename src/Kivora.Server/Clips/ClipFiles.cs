namespace Kivora.Server.Clips;

/// <summary>Maps a checked clip address to its file below the clips root.</summary>
public sealed class ClipFiles
{
    private readonly string? rootWithSeparator;

    public ClipFiles(string? root)
    {
        Root = root;
        // The root itself may be a link (a deployment's "current" folder); what counts is where it leads.
        var resolved = root is null ? null : Resolve(new DirectoryInfo(root));
        rootWithSeparator = resolved is null ? null : Path.TrimEndingDirectorySeparator(resolved) + Path.DirectorySeparatorChar;
    }

    public string? Root { get; }

    /// <summary>
    /// The clip's file, or null when it does not exist, is not a regular file, or is reached through a link (of the
    /// file or its folder) that leads outside the clips root.
    /// </summary>
    public FileInfo? Find(string folder, string name)
    {
        if (rootWithSeparator is null)
        {
            return null;
        }

        // The root is resolved already; only the clip folder and the file may still be links.
        var dirPath = Path.Join(rootWithSeparator, folder);
        var dir = new DirectoryInfo(dirPath);
        if (dir.LinkTarget is not null)
        {
            dirPath = Resolve(dir);
            if (dirPath is null || !Inside(dirPath + Path.DirectorySeparatorChar))
            {
                return null;
            }
        }

        var file = new FileInfo(Path.Join(dirPath, name));
        if (file.LinkTarget is not null)
        {
            var target = file.ResolveLinkTarget(returnFinalTarget: true);
            if (target is not FileInfo { Exists: true } targetFile || !Inside(targetFile.FullName)
                || Resolve(targetFile.Directory!) is not { } targetDir || !Inside(Path.Join(targetDir, targetFile.Name)))
            {
                return null;
            }

            file = targetFile;
        }

        return file.Exists && (file.Attributes & (FileAttributes.Directory | FileAttributes.Device | FileAttributes.ReparsePoint)) == 0
            ? file
            : null;
    }

    private bool Inside(string path) => path.StartsWith(rootWithSeparator!, StringComparison.Ordinal);

    /// <summary>The directory's real path with every link on its way followed; null when it does not exist.</summary>
    private static string? Resolve(DirectoryInfo dir)
    {
        if (!dir.Exists)
        {
            return null;
        }

        var parent = dir.Parent is null ? null : Resolve(dir.Parent);
        var here = parent is null ? dir.FullName : Path.Join(parent, dir.Name);
        var link = new DirectoryInfo(here);
        if (link.LinkTarget is null)
        {
            return Path.TrimEndingDirectorySeparator(here);
        }

        return link.ResolveLinkTarget(returnFinalTarget: true) is DirectoryInfo target ? Resolve(target) : null;
    }
}