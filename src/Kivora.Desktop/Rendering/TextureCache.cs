using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Rendering;

/// <summary>Sprite textures by resource path ("images/img_don"), loaded on first use and kept.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Func<string, byte[]> _loadPng;

    public TextureCache(Func<string, byte[]> loadPng) { _loadPng = loadPng; }

    public int Count => _textures.Count;

    /// <summary>The texture, or null when the picture is missing or broken (reported once, then drawn as nothing).</summary>
    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        _textures[path] = t = Load(path);
        return t;
    }

    private unsafe Texture2D? Load(string path)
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
            var tex = Raylib.LoadTextureFromImage(image);
            if (tex.Id == 0) { Log.Error($"picture '{path}' could not be uploaded"); return null; }
            // Pictures are mostly drawn smaller than their pixels (the canvas is scaled into the window).
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
