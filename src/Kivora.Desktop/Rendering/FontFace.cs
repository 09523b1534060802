using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kivora.Desktop.Rendering;

/// <summary>A TrueType file kept in native memory and rasterised one glyph at a time.</summary>
public sealed unsafe class FontFace : IDisposable
{
    private byte* _data;
    private readonly int _length;

    public FontFace(byte[] fileBytes)
    {
        _length = fileBytes.Length;
        _data = (byte*)NativeMemory.Alloc((nuint)_length);
        fileBytes.CopyTo(new Span<byte>(_data, _length));
    }

    private FontFace(byte* data, int length) { _data = data; _length = length; }

    /// <summary>
    /// Reads a font file straight into the native copy the loader uses: a managed copy of a 4.6 MB face would sit
    /// in the large-object heap until a full collection.
    /// </summary>
    public static FontFace FromFile(string path)
    {
        using var file = File.OpenHandle(path);
        long size = RandomAccess.GetLength(file);
        if (size <= 0 || size > int.MaxValue) throw new InvalidDataException($"font file '{path}' has {size} bytes");
        int length = (int)size;
        var data = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            for (int read = 0; read < length;)
            {
                int n = RandomAccess.Read(file, new Span<byte>(data + read, length - read), read);
                if (n <= 0) throw new EndOfStreamException($"font file '{path}' ended early");
                read += n;
            }
            return new FontFace(data, length);
        }
        catch
        {
            NativeMemory.Free(data);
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
        if (_data != null) { NativeMemory.Free(_data); _data = null; }
    }
}
