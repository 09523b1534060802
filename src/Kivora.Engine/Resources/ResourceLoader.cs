/*
 * Finds a file by trying extensions in array order against the store, then reads or decodes it. A
 * failed lookup throws with the names that were tried. Only decoded clips are cached; text and
 * bytes are read again on each call.
 */
namespace Kivora.Engine;

/// <summary>Resolves resource paths without extension to files in the store; caches decoded sounds.</summary>
internal sealed class ResourceLoader
{
    /// <summary>
    /// Order is priority: with both present, "a.json" wins over "a.txt".
    /// </summary>
    static readonly string[] TextExts = ["json", "txt"];
    static readonly string[] ImageExts = ["png"];
    static readonly string[] SoundExts = ["wav", "mp3"];

    readonly IResourceStore store;
    readonly IAudioBackend audio;
    readonly Dictionary<string, AudioClip> clips = new();

    public ResourceLoader(IResourceStore store, IAudioBackend audio)
    {
        this.store = store;
        this.audio = audio;
    }

    public IResourceStore Store => store;

    string? FindFile(string path, string[] exts)
    {
        foreach (var e in exts)
            if (store.Exists(path + "." + e)) return path + "." + e;
        return null;
    }

    string Describe(string path, string[] exts) => string.Join(" or ", exts.Select(e => store.Describe(path + "." + e)));

    public string LoadText(string path)
    {
        var f = FindFile(path, TextExts) ?? throw new ResourceMissingException(path, Describe(path, TextExts));
        // GetString keeps a leading byte order mark, which a JSON parser would reject.
        return System.Text.Encoding.UTF8.GetString(store.ReadBytes(f)).TrimStart('\uFEFF');
    }

    /// <summary>
    /// The prefix picks the extensions, so "images/x" matches only a png, and a path under neither
    /// prefix is looked up as text.
    /// </summary>
    public bool Exists(string path)
        => FindFile(path, path.StartsWith("images/", StringComparison.Ordinal) ? ImageExts
            : path.StartsWith("sounds/", StringComparison.Ordinal) ? SoundExts : TextExts) != null;

    /// <summary>
    /// Repeated calls with one path return the same clip instance. A failed decode throws before
    /// anything is cached.
    /// </summary>
    public AudioClip LoadAudio(string path)
    {
        if (clips.TryGetValue(path, out var c)) return c;
        var f = FindFile(path, SoundExts) ?? throw new ResourceMissingException(path, Describe(path, SoundExts));
        string ext = f[(f.LastIndexOf('.') + 1)..];
        c = audio.Decode(store.ReadBytes(f), System.IO.Path.GetFileName(path), ext);
        clips[path] = c;
        return c;
    }

    public byte[] LoadBytes(string path, string ext)
    {
        // Accepts both "png" and ".png".
        string f = path + "." + ext.TrimStart('.');
        if (!store.Exists(f)) throw new ResourceMissingException(path, store.Describe(f));
        return store.ReadBytes(f);
    }
}
