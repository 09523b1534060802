using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// Pictures by resource path ("images/img_don"), loaded on first use and kept: most are packed into the shared
/// sprite atlas; full-screen ones get a texture of their own with mipmaps, since they may be drawn scaled down.
/// Each is kept reduced to the window's scale (<see cref="PictureDetail"/>); when the window's scale moves to
/// another level, everything is loaded again at the new one.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, SpriteRef?> _sprites = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _own = new();
    private readonly Func<string, byte[]> _loadPng;
    private readonly PictureDetail _detail = new();
    private SpriteAtlas _atlas = new();

    public TextureCache(Func<string, byte[]> loadPng) { _loadPng = loadPng; }

    public int Count => _sprites.Count;
    public int AtlasPages => _atlas.Pages;

    /// <summary>How many times pictures are halved when loaded.</summary>
    public int Reduction => Math.Max(0, _detail.Level);

    /// <summary>Called each frame with the window's scale, before anything is drawn.</summary>
    public void FitTo(float viewScale)
    {
        bool first = _detail.Level < 0;
        if (!_detail.Update(viewScale) && !first) return;
        if (_sprites.Count > 0)
        {
            // Loaded before the first frame or at the old level: loaded again when next asked for.
            Log.Info($"pictures: window scale {viewScale:0.00}, loading them again at 1/{_detail.Factor:0}");
            Release();
        }
        _atlas = new SpriteAtlas(1 << _detail.Level);
    }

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
            int width = image.Width, height = image.Height;
            bool atlas = SpriteAtlas.Fits(width, height);
            int k = 0;
            // The image library converts through four floats a pixel (33 MB for a full-window background): an RGB
            // picture is made RGBA here, halved on the way when it is to be halved anyway.
            bool halveRgb = CanHalve(image, 0);
            if (image.Format == PixelFormat.UncompressedR8G8B8 && Replace(ref image, 3, halveRgb)) k = halveRgb ? 1 : 0;
            else Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            while (CanHalve(image, k) && Replace(ref image, 4, halve: true)) k++;
            float texel = 1 << k;
            // The picture's own extent in texels: an odd size halved leaves part of its last texel outside.
            float usedW = width / texel, usedH = height / texel;
            float fu = usedW / image.Width, fv = usedH / image.Height;
            var flat = Scaled(FlatArea.Find((byte*)image.Data, image.Width, image.Height), k, width, height);
            var opaque = Scaled(FlatArea.FindOpaque((byte*)image.Data, image.Width, image.Height), k, width, height);
            if (atlas && _atlas.Add((byte*)image.Data, image.Width, image.Height) is { } packed)
                return new SpriteRef(packed.TextureId, width, height, packed.U0, packed.V0,
                    packed.U0 + (packed.U1 - packed.U0) * fu, packed.V0 + (packed.V1 - packed.V0) * fv)
                { Flat = flat, Opaque = opaque, TexelSize = texel };
            var tex = Raylib.LoadTextureFromImage(image);
            if (tex.Id == 0) { Log.Error($"picture '{path}' could not be uploaded"); return null; }
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            _own.Add(tex);
            return new SpriteRef(tex.Id, width, height, 0, 0, fu, fv) { Mipmaps = tex.Mipmaps, TexelSize = texel };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private bool CanHalve(in Raylib_cs.Image image, int halved) => halved < Reduction && (image.Width > 1 || image.Height > 1);

    /// <summary>
    /// The image's pixels replaced by an RGBA copy, halved or (from RGB) at its size; false, the image unchanged, when
    /// there was no memory for it.
    /// </summary>
    private static unsafe bool Replace(ref Raylib_cs.Image image, int channels, bool halve)
    {
        int w = image.Width, h = image.Height;
        int w2 = halve ? ImageHalver.Half(w) : w, h2 = halve ? ImageHalver.Half(h) : h;
        // Allocated as the image library does, so unloading the image frees it.
        var rgba = (byte*)Raylib.MemAlloc((uint)(w2 * h2 * 4));
        if (rgba == null) return false;
        var src = new ReadOnlySpan<byte>(image.Data, w * h * channels);
        var dst = new Span<byte>(rgba, w2 * h2 * 4);
        if (halve) ImageHalver.Halve(src, w, h, dst, channels);
        else ImageHalver.Expand(src, w, h, dst);
        Raylib.MemFree(image.Data);
        image.Data = rgba;
        image.Width = w2; image.Height = h2;
        image.Format = PixelFormat.UncompressedR8G8B8A8;
        return true;
    }

    /// <summary>An area found in a reduced copy, in the picture's own pixels.</summary>
    private static FlatArea Scaled(FlatArea a, int k, int width, int height) =>
        a.IsEmpty || k == 0 ? a
            : a with { X0 = a.X0 << k, Y0 = a.Y0 << k, X1 = Math.Min(width, a.X1 << k), Y1 = Math.Min(height, a.Y1 << k) };

    /// <summary>Counts the times every texture was let go: a texture name may then come back for another picture.</summary>
    public int Generation { get; private set; }

    private void Release()
    {
        Generation++;
        foreach (var t in _own) Raylib.UnloadTexture(t);
        _own.Clear();
        _atlas.Dispose();
        _sprites.Clear();
    }

    public void Dispose() => Release();
}
