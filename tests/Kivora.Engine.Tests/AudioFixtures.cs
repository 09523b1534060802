/*
 * Assembles byte arrays whose headers are filled in and whose content is empty, so a test can
 * state the exact duration or picture size it expects. Each method stands alone and returns a new
 * array.
 */
using System.Buffers.Binary;

namespace Kivora.Engine.Tests;

/// <summary>Tiny sound and picture files built in memory.</summary>
public static class AudioFixtures
{
    /// <summary>A 8 kHz mono 16-bit WAV of silence.</summary>
    public static byte[] Wav(double seconds)
    {
        // Two bytes per sample: 0.25 s gives 2000 samples and 4000 bytes. The cast drops any
        // fraction of a sample before doubling, which keeps the byte count even.
        int rate = 8000, bytes = (int)(seconds * rate) * 2;
        var d = new byte[44 + bytes];
        "RIFF"u8.CopyTo(d);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(4), 36 + bytes);
        "WAVEfmt "u8.CopyTo(d.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(34), 16);
        "data"u8.CopyTo(d.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(40), bytes);
        return d;
    }

    /// <summary>An MPEG-1 layer III stream, 128 kbit/s, 44.1 kHz, of <paramref name="frames"/> empty frames, after an ID3v2 tag.</summary>
    public static byte[] Mp3(int frames)
    {
        var ms = new MemoryStream();
        // The closing 20 is the tag's size without its own ten bytes, and must match the filler
        // written next.
        ms.Write([(byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0, 20]);
        ms.Write(new byte[20]);
        for (int i = 0; i < frames; i++)
        {
            bool pad = i % 3 == 0;
            // Integer division gives 417 bytes, or 418 with padding. Every third frame is padded,
            // starting with the first, so a reader that ignores the padding bit lands beside the
            // next header.
            int len = 144 * 128000 / 44100 + (pad ? 1 : 0);
            var f = new byte[len];
            f[0] = 0xFF;
            f[1] = 0xFB;
            f[2] = (byte)(0x90 | (pad ? 0x02 : 0));
            f[3] = 0xC4;
            ms.Write(f);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Holds only the signature and the IHDR chunk, with width and height big-endian at offsets 16
    /// and 20. The other header fields and the checksum stay zero, and no pixel data follows.
    /// </summary>
    public static byte[] PngHeader(int w, int h)
    {
        var d = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(d, 0);
        BinaryPrimitives.WriteInt32BigEndian(d.AsSpan(8), 13);
        "IHDR"u8.CopyTo(d.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(d.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(d.AsSpan(20), h);
        return d;
    }
}
