using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// One texture holding every glyph drawn so far, at the pixel sizes they were drawn at, plus a white patch
/// so plain shapes share the texture with text and the batch does not switch textures between them.
/// Starts at a quarter of its largest size (2 MB against 8) and doubles its side when full, starting over in the
/// larger texture; when full at its largest it starts over in place (after flushing what is queued either way).
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    public const int FirstSize = 1024, MaxSize = 2048;
    private const int Padding = 1;
    private const int WhitePatch = 4;
    private readonly FontSet _fonts;
    // Outline is the outline mask's width in eighths of a texel, 0 for the glyph itself.
    private readonly Dictionary<(int Codepoint, bool Bold, int Px, int Outline), GlyphEntry> _entries = new();
    /// <summary>Rows cleared per upload when the texture is wiped: a small reused buffer instead of a whole-texture copy.</summary>
    private const int ClearRows = 64;
    private readonly byte[] _zeros = new byte[MaxSize * ClearRows * 2];
    private byte[] _region = new byte[64 * 64 * 2];
    private readonly Dictionary<(int Codepoint, bool Bold, int Px), GlyphBitmap> _rastered = new();
    private Texture2D _texture;
    private int _size;
    private int _shelfX, _shelfY, _shelfHeight;

    public GlyphAtlas(FontSet fonts)
    {
        _fonts = fonts;
        MakeTexture(FirstSize);
    }

    private void MakeTexture(int size)
    {
        _size = size;
        _texture = new Texture2D { Id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedGrayAlpha, 1), Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Wipe();
    }

    public uint TextureId => _texture.Id;
    public int GlyphCount => _entries.Count;
    public int Resets { get; private set; }

    /// <summary>Texture coordinate of a fully white texel, for untextured shapes.</summary>
    public (float U, float V) White => ((WhitePatch / 2f) / _size, (WhitePatch / 2f) / _size);

    public GlyphEntry Get(int codepoint, bool bold, int px) => Get(codepoint, bold, px, 0);

    /// <summary>The glyph's outline mask (see <see cref="OutlineMask"/>) for an outline width in eighths of a texel.</summary>
    public GlyphEntry GetOutline(int codepoint, bool bold, int px, int widthEighths) =>
        Get(codepoint, bold, px, Math.Max(1, widthEighths));

    /// <summary>Corner masks share the glyphs' table under a code no character has.</summary>
    private const int CornerCode = -1;

    /// <summary>A rounded corner's mask (see <see cref="CornerMask"/>): its last texel row and column lie outside the entry's texture rectangle.</summary>
    public GlyphEntry GetCorner(int radiusPx, int borderEighths) => Get(CornerCode, false, radiusPx, Math.Max(0, borderEighths));

    private GlyphEntry Get(int codepoint, bool bold, int px, int outline)
    {
        var key = (codepoint, bold, px, outline);
        if (_entries.TryGetValue(key, out var e)) return e;
        var bmp = codepoint == CornerCode ? CornerMask.Build(px, outline) : Glyph(codepoint, bold, px, outline);
        if (!TryPlace(bmp.Width, bmp.Height, out int x, out int y))
        {
            Reset();
            if (!TryPlace(bmp.Width, bmp.Height, out x, out y))
                return _entries[key] = new GlyphEntry(0, 0, 0, 0, 0, 0, 0, 0, bmp.Advance);
        }
        Upload(bmp, x, y);
        float k = 1f / _size;
        e = new GlyphEntry(x * k, y * k, (x + bmp.Width) * k, (y + bmp.Height) * k,
            bmp.Width, bmp.Height, bmp.OffsetX, bmp.OffsetY, bmp.Advance);
        _entries[key] = e;
        return e;
    }

    private GlyphBitmap Glyph(int codepoint, bool bold, int px, int outline)
    {
        // An outlined text asks for its outline masks first and its glyphs right after: rasterise each once.
        if (outline == 0 && _rastered.Remove((codepoint, bold, px), out var kept)) return kept;
        var bmp = _fonts.Face(bold).Rasterise(codepoint, px);
        if (outline == 0) return bmp;
        if (!_entries.ContainsKey((codepoint, bold, px, 0))) _rastered[(codepoint, bold, px)] = bmp;
        return OutlineMask.Build(bmp, outline);
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w == 0 || h == 0) return true;
        if (w + Padding > _size || h + Padding > _size) return false;
        if (_shelfX + w + Padding > _size) { _shelfY += _shelfHeight; _shelfX = 0; _shelfHeight = 0; }
        if (_shelfY + h + Padding > _size) return false;
        x = _shelfX; y = _shelfY;
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h + Padding);
        return true;
    }

    private void Upload(GlyphBitmap bmp, int x, int y)
    {
        if (bmp.Width == 0 || bmp.Height == 0) return;
        int bytes = bmp.Width * bmp.Height * 2;
        if (_region.Length < bytes) _region = new byte[bytes];
        var region = _region;
        for (int i = 0; i < bmp.Width * bmp.Height; i++)
        {
            region[i * 2] = 255; region[i * 2 + 1] = bmp.Coverage[i];
        }
        fixed (byte* p = region)
            Raylib.UpdateTextureRec(_texture, new Rectangle(x, y, bmp.Width, bmp.Height), p);
    }

    /// <summary>Called before the atlas starts over, so quads still queued are drawn with the layout they point at.</summary>
    public Action? BeforeReset { get; set; }

    private void Reset()
    {
        // Quads already queued point at the old layout: draw them before it changes.
        BeforeReset?.Invoke();
        Rlgl.DrawRenderBatchActive();
        _entries.Clear();
        _rastered.Clear();
        if (_size < MaxSize)
        {
            // The queued quads were drawn above, so the old texture can go; glyphs still shown are rasterised again.
            Raylib.UnloadTexture(_texture);
            MakeTexture(_size * 2);
            Log.Info($"glyph atlas full: grown to {_size}x{_size}");
            return;
        }
        Wipe();
        Resets++;
    }

    // Transparent everywhere (glyph padding must sample as nothing) but the white patch.
    private void Wipe()
    {
        fixed (byte* z = _zeros)
            for (int y = 0; y < _size; y += ClearRows)
                Raylib.UpdateTextureRec(_texture, new Rectangle(0, y, _size, ClearRows), z);
        Span<byte> white = stackalloc byte[WhitePatch * WhitePatch * 2];
        white.Fill(255);
        fixed (byte* w = white)
            Raylib.UpdateTextureRec(_texture, new Rectangle(0, 0, WhitePatch, WhitePatch), w);
        _shelfX = WhitePatch + Padding; _shelfY = 0; _shelfHeight = WhitePatch + Padding;
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
