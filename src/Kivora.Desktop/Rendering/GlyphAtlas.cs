using Raylib_cs;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// One texture holding every glyph drawn so far, at the pixel sizes they were drawn at, plus a white patch
/// so plain shapes share the texture with text and the batch does not switch textures between them.
/// Grows on demand; when full it starts over (after flushing what is queued).
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    public const int Size = 2048;
    private const int Padding = 1;
    private const int WhitePatch = 4;
    private readonly FontSet _fonts;
    private readonly Dictionary<(int Codepoint, bool Bold, int Px), GlyphEntry> _entries = new();
    private readonly byte[] _pixels = new byte[Size * Size * 2];
    private Texture2D _texture;
    private int _shelfX, _shelfY, _shelfHeight;

    public GlyphAtlas(FontSet fonts)
    {
        _fonts = fonts;
        ClearPixels();
        fixed (byte* p = _pixels)
            _texture = new Texture2D { Id = Rlgl.LoadTexture(p, Size, Size, PixelFormat.UncompressedGrayAlpha, 1), Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    public uint TextureId => _texture.Id;
    public int GlyphCount => _entries.Count;
    public int Resets { get; private set; }

    /// <summary>Texture coordinate of a fully white texel, for untextured shapes.</summary>
    public (float U, float V) White => ((WhitePatch / 2f) / Size, (WhitePatch / 2f) / Size);

    public GlyphEntry Get(int codepoint, bool bold, int px)
    {
        if (_entries.TryGetValue((codepoint, bold, px), out var e)) return e;
        var bmp = _fonts.Face(bold).Rasterise(codepoint, px);
        if (!TryPlace(bmp.Width, bmp.Height, out int x, out int y))
        {
            Reset();
            if (!TryPlace(bmp.Width, bmp.Height, out x, out y))
                return _entries[(codepoint, bold, px)] = new GlyphEntry(0, 0, 0, 0, 0, 0, 0, 0, bmp.Advance);
        }
        Upload(bmp, x, y);
        e = new GlyphEntry(x / (float)Size, y / (float)Size, (x + bmp.Width) / (float)Size, (y + bmp.Height) / (float)Size,
            bmp.Width, bmp.Height, bmp.OffsetX, bmp.OffsetY, bmp.Advance);
        _entries[(codepoint, bold, px)] = e;
        return e;
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w == 0 || h == 0) return true;
        if (w + Padding > Size || h + Padding > Size) return false;
        if (_shelfX + w + Padding > Size) { _shelfY += _shelfHeight; _shelfX = 0; _shelfHeight = 0; }
        if (_shelfY + h + Padding > Size) return false;
        x = _shelfX; y = _shelfY;
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h + Padding);
        return true;
    }

    private void Upload(GlyphBitmap bmp, int x, int y)
    {
        if (bmp.Width == 0 || bmp.Height == 0) return;
        var region = new byte[bmp.Width * bmp.Height * 2];
        for (int row = 0; row < bmp.Height; row++)
        {
            for (int col = 0; col < bmp.Width; col++)
            {
                byte a = bmp.Coverage[row * bmp.Width + col];
                int src = row * bmp.Width + col;
                int dst = ((y + row) * Size + x + col) * 2;
                _pixels[dst] = 255; _pixels[dst + 1] = a;
                region[src * 2] = 255; region[src * 2 + 1] = a;
            }
        }
        fixed (byte* p = region)
            Raylib.UpdateTextureRec(_texture, new Rectangle(x, y, bmp.Width, bmp.Height), p);
    }

    private void Reset()
    {
        // Quads already queued point at the old layout: draw them before it changes.
        Rlgl.DrawRenderBatchActive();
        _entries.Clear();
        ClearPixels();
        fixed (byte* p = _pixels)
            Raylib.UpdateTexture(_texture, p);
        Resets++;
    }

    private void ClearPixels()
    {
        Array.Clear(_pixels);
        for (int y = 0; y < WhitePatch; y++)
            for (int x = 0; x < WhitePatch; x++)
            {
                int i = (y * Size + x) * 2;
                _pixels[i] = 255; _pixels[i + 1] = 255;
            }
        _shelfX = WhitePatch + Padding; _shelfY = 0; _shelfHeight = WhitePatch + Padding;
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
