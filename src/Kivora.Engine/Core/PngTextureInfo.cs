using System.Buffers.Binary;

namespace Kivora.Engine;

/// <summary>Reads picture sizes from the PNG header in the resource store.</summary>
public sealed class PngTextureInfo : ITextureInfo
{
    readonly IResourceStore store;
    readonly Dictionary<string, (int, int)?> cache = new();

    public PngTextureInfo(IResourceStore store) => this.store = store;

    public (int Width, int Height)? GetSize(string sprite)
    {
        if (cache.TryGetValue(sprite, out var known)) return known;
        (int, int)? size = null;
        string file = sprite + ".png";
        if (store.Exists(file)) size = ReadSize(store.ReadBytes(file));
        cache[sprite] = size;
        return size;
    }

    /// <summary>Width and height from a PNG's IHDR chunk, or null when the bytes are not a PNG.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png[..8].SequenceEqual(signature)) return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(png.Slice(16, 4));
        int h = BinaryPrimitives.ReadInt32BigEndian(png.Slice(20, 4));
        return w > 0 && h > 0 ? (w, h) : null;
    }
}
