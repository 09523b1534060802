/*
 * Serves files from one root folder. Exists and ReadBytes both go through Resolve, so a refused
 * name behaves like a missing file.
 */
namespace Kivora.Engine;

/// <summary>Resources in a folder (the game's assets folder).</summary>
public sealed class FileResourceStore : IResourceStore
{
    public FileResourceStore(string root) => Root = System.IO.Path.GetFullPath(root);

    public string Root { get; }

    string? Resolve(string file)
    {
        if (string.IsNullOrEmpty(file) || System.IO.Path.IsPathRooted(file)) return null;
        // Collapses ".." before the prefix test: with root /a/assets, "../b" becomes /a/b and is
        // refused.
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, file));
        // Resource paths never leave the root.
        return full.StartsWith(Root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string file) => Resolve(file) is { } f && File.Exists(f);

    public byte[] ReadBytes(string file)
    {
        var f = Resolve(file);
        if (f == null || !File.Exists(f)) throw new ResourceMissingException(file, Describe(file));
        return File.ReadAllBytes(f);
    }

    public string Describe(string file) => System.IO.Path.Combine(Root, file);
}
