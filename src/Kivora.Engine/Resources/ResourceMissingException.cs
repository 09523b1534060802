namespace Kivora.Engine;

/// <summary>A resource the game asked for is not there.</summary>
public sealed class ResourceMissingException : Exception
{
    public ResourceMissingException(string path, string lookedFor)
        : base($"resource \"{path}\" not found (looked for {lookedFor})") => ResourcePath = path;

    public string ResourcePath { get; }
}
