using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kivora.Desktop.Rendering;

/// <summary>A TrueType file kept in native memory (or mapped from its file) and rasterised one glyph at a time.</summary>
public sealed unsafe class FontFace : IDisposable
{
    private byte* _data;
    private readonly int _length;
    private readonly MemoryMappedFile? _map;
    private readonly MemoryMappedViewAccessor? _view;

    public FontFace(byte[] fileBytes)
    {
        _length = fileBytes.Length;
        _data = (byte*)NativeMemory.Alloc((nuint)_length);
        fileBytes.CopyTo(new Span<byte>(_data, _length));
    }

    private FontFace(MemoryMappedFile map, MemoryMappedViewAccessor view, byte* data, int length)
    {
        _map = map; _view = view; _data = data; _length = length;
    }

    /// <summary>
    /// Maps a font file instead of reading it: a CJK face is several megabytes, of which a game's texts touch the
    /// tables and the few hundred glyphs they use, and only those pages become resident.
    /// </summary>
    public static FontFace FromFile(string path)
    {
        long size = new FileInfo(path).Length;
        if (size <= 0 || size > int.MaxValue) throw new InvalidDataException($"font file '{path}' has {size} bytes");
        var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        MemoryMappedViewAccessor? view = null;
        try
        {
            view = map.CreateViewAccessor(0, size, MemoryMappedFileAccess.Read);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            return new FontFace(map, view, p + view.PointerOffset, (int)size);
        }
        catch
        {
            view?.Dispose();
            map.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Rasterises one non-blank codepoint at a pixel height. Blank codepoints never reach the native loader:
    /// it crashes on some of them, and callers space blanks themselves.
    /// </summary>
    public GlyphBitmap Rasterise(int codepoint, int pixelSize)
    {
        if (_data == null) throw new ObjectDisposedException(nameof(FontFace));
        int cp = codepoint;
        GlyphInfo* glyphs = Raylib.LoadFontData(_data, _length, pixelSize, &cp, 1, FontType.Default);
        if (glyphs == null) return new GlyphBitmap(0, 0, 0, 0, 0, Array.Empty<byte>());
        try
        {
            var g = glyphs[0];
            int w = g.Image.Width, h = g.Image.Height;
            var pixels = new byte[Math.Max(0, w * h)];
            if (g.Image.Data != null && w > 0 && h > 0)
                new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(pixels);
            else { w = 0; h = 0; pixels = Array.Empty<byte>(); }
            return new GlyphBitmap(w, h, g.OffsetX, g.OffsetY, g.AdvanceX, pixels);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, 1);
        }
    }

    public void Dispose()
    {
        if (_data == null) return;
        if (_view != null)
        {
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
            _map!.Dispose();
        }
        else NativeMemory.Free(_data);
        _data = null;
    }
}
