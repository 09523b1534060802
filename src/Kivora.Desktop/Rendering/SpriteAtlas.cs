using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// Shared textures that small and medium pictures are packed into, so a screen of many different pictures draws
/// from one or two textures instead of switching for every picture (a switch costs far more than a quad).
/// Each picture's edge pixels are repeated into its padding so filtering never samples a neighbour.
/// </summary>
public sealed unsafe class SpriteAtlas : IDisposable
{
    /// <summary>
    /// Pages are made as they fill, so a screen pays only for the pictures it shows. Half-height pages (8 MB each):
    /// the software rasteriser keeps a whole page resident however little of it is used, so the last page's empty
    /// part is what a smaller page saves. An atlas of reduced pictures has pages reduced alike.
    /// </summary>
    public const int FullPageWidth = 2048, FullPageHeight = 1024;
    private const int Pad = 2;
    public const int MaxWidth = FullPageWidth - 2 * Pad, MaxHeight = FullPageHeight - 2 * Pad;
    private sealed class Page(int width, int height)
    {
        public Texture2D Texture;
        public readonly Skyline Packer = new(width, height);
    }

    private readonly int _pageWidth, _pageHeight;

    /// <param name="reduction">Pages are the full size divided by this power of two.</param>
    public SpriteAtlas(int reduction = 1)
    {
        _pageWidth = Math.Max(64, FullPageWidth / reduction);
        _pageHeight = Math.Max(64, FullPageHeight / reduction);
    }

    private readonly List<Page> _pages = new();
    private byte[] _scratch = Array.Empty<byte>();

    public int Pages => _pages.Count;

    /// <summary>Whether a picture of this size (before any reduction) belongs in an atlas.</summary>
    public static bool Fits(int w, int h) => w > 0 && h > 0 && w <= MaxWidth && h <= MaxHeight;

    /// <summary>Packs RGBA8 pixels; null when the picture is too big for a page.</summary>
    public SpriteRef? Add(byte* rgba, int w, int h)
    {
        if (w <= 0 || h <= 0 || w > _pageWidth - 2 * Pad || h > _pageHeight - 2 * Pad) return null;
        int pw = w + 2 * Pad, ph = h + 2 * Pad;
        Page? page = null;
        int x = 0, y = 0;
        foreach (var p in _pages)
            if (TryPlace(p, pw, ph, out x, out y)) { page = p; break; }
        if (page == null)
        {
            page = NewPage();
            if (!TryPlace(page, pw, ph, out x, out y)) return null;
        }
        // One scratch buffer, as big as the largest picture so far, instead of a new array per picture.
        if (_scratch.Length < pw * ph * 4) _scratch = new byte[pw * ph * 4];
        var padded = _scratch;
        for (int row = 0; row < ph; row++)
        {
            int sy = Math.Clamp(row - Pad, 0, h - 1);
            for (int col = 0; col < pw; col++)
            {
                int sx = Math.Clamp(col - Pad, 0, w - 1);
                byte* s = rgba + (sy * w + sx) * 4;
                int d = (row * pw + col) * 4;
                padded[d] = s[0]; padded[d + 1] = s[1]; padded[d + 2] = s[2]; padded[d + 3] = s[3];
            }
        }
        fixed (byte* p = padded)
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, pw, ph), p);
        float ku = 1f / _pageWidth, kv = 1f / _pageHeight;
        return new SpriteRef(page.Texture.Id, w, h, (x + Pad) * ku, (y + Pad) * kv, (x + Pad + w) * ku, (y + Pad + h) * kv);
    }

    private static bool TryPlace(Page p, int w, int h, out int x, out int y) => p.Packer.TryPlace(w, h, out x, out y);

    private Page NewPage()
    {
        // No pixels: only the padded rectangles written by Add are ever sampled, so the rest may stay undefined,
        // and the page costs no zeroed copy in managed memory.
        var tex = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, _pageWidth, _pageHeight, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = _pageWidth, Height = _pageHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var page = new Page(_pageWidth, _pageHeight) { Texture = tex };
        _pages.Add(page);
        Log.Info($"sprite atlas: page {_pages.Count} made ({_pageWidth}x{_pageHeight})");
        return page;
    }

    public void Dispose()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }
}
