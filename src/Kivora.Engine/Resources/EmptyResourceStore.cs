/*
 * Acts as a store without files, so every read throws.
 */
namespace Kivora.Engine;

public sealed class EmptyResourceStore : IResourceStore
{
    public bool Exists(string file) => false;
    public byte[] ReadBytes(string file) => throw new ResourceMissingException(file, file);
}
