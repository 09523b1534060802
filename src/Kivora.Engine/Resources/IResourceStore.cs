namespace Kivora.Engine;

/// <summary>Read-only files shipped with the game, addressed by relative path with extension ("json/playlists.json").</summary>
public interface IResourceStore
{
    bool Exists(string file);
    byte[] ReadBytes(string file);

    /// <summary>Where a file would be, for error messages.</summary>
    string Describe(string file) => file;
}
