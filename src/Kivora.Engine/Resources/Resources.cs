namespace Kivora.Engine;

/// <summary>Resources by path without extension: "json/playlists", "images/img_don", "sounds/se_correct".</summary>
public static class Resources
{
    static ResourceLoader Loader => EngineApp.Current.Resources;

    /// <summary>The text of "path.json" (or ".txt"); throws <see cref="ResourceMissingException"/> naming the path.</summary>
    public static string LoadText(string path) => Loader.LoadText(path);

    public static bool Exists(string path) => Loader.Exists(path);

    public static AudioClip LoadAudio(string path) => Loader.LoadAudio(path);

    public static byte[] LoadBytes(string path, string ext) => Loader.LoadBytes(path, ext);

    /// <summary>The store itself, for renderers that load pictures.</summary>
    public static IResourceStore Store => Loader.Store;
}
