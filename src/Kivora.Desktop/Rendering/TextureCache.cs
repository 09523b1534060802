using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// Pictures by resource path ("images/img_don"), loaded on first use and kept: most are packed into the shared
/// sprite atlas; full-screen ones get a texture of their own with mipmaps, since they are drawn scaled down.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, SpriteRef?> _sprites = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _own = new();
    private readonly Func<string, byte[]> _loadPng;
    private readonly SpriteAtlas _atlas = new();

    public TextureCache(Func<string, byte[]> loadPng) { _loadPng = loadPng; }

    public int Count => _sprites.Count;
    public int AtlasPages => _atlas.Pages;

    /// <summary>The picture, or null when it is missing or broken (reported once, then drawn as nothing).</summary>
    public SpriteRef? Get(string path)
    {
        if (_sprites.TryGetValue(path, out var s)) return s;
        _sprites[path] = s = Load(path);
        return s;
    }

    private unsafe SpriteRef? Load(string path)
    {
        byte[] bytes;
        try { bytes = _loadPng(path); }
        catch (Exception e)
        {
            Log.Error($"picture '{path}' could not be read: {e.Message}");
            return null;
        }
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Log.Error($"picture '{path}' is not a readable PNG");
            return null;
        }
        try
        {
            if (SpriteAtlas.Fits(image.Width, image.Height))
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                if (_atlas.Add((byte*)image.Data, image.Width, image.Height) is { } packed)
                    return packed with
                    {
                        Flat = FlatArea.Find((byte*)image.Data, image.Width, image.Height),
                        Opaque = FlatArea.FindOpaque((byte*)image.Data, image.Width, image.Height),
                    };
            }
            var tex = Raylib.LoadTextureFromImage(image);
            if (tex.Id == 0) { Log.Error($"picture '{path}' could not be uploaded"); return null; }
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            _own.Add(tex);
            return new SpriteRef(tex.Id, tex.Width, tex.Height, 0, 0, 1, 1) { Mipmaps = tex.Mipmaps };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in _own) Raylib.UnloadTexture(t);
        _own.Clear();
        _atlas.Dispose();
        _sprites.Clear();
    }
}
