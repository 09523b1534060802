/*
 * Walks the chunks in file order, checking bounds and CRC before using a body, and collects the
 * IDAT bodies on the way. After IEND the collected data is inflated and measured against the row
 * size worked out from IHDR. Failures are thrown as `InvalidDataException`, the type the asset
 * tests catch or expect.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kivora.Game.Tests.Assets;

/// <summary>
/// Checks that bytes are a whole, readable PNG: signature, chunk CRCs, a sane header, and image data that
/// inflates to exactly one filtered row per line. Returns the size, or throws with what is wrong.
/// </summary>
public static class PngFile
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static (int Width, int Height) Check(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG signature");
        int pos = 8, width = 0, height = 0, rowBytes = 0;
        bool sawHeader = false, sawEnd = false;
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            // A chunk takes 12 bytes besides its body: length, type and CRC, four each.
            if (pos + 12 > data.Length) throw new InvalidDataException("truncated chunk at " + pos);
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // The length is read as signed, so a value of 2^31 or more shows up as negative.
            if (length < 0 || pos + 12 + length > data.Length) throw new InvalidDataException("chunk runs past the end at " + pos);
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + length));
            // The CRC covers the type and the body but not the length field.
            if (Crc32(data.AsSpan(pos + 4, 4 + length)) != crc) throw new InvalidDataException($"bad CRC in {type} chunk");
            if (!sawHeader && type != "IHDR") throw new InvalidDataException("first chunk is not IHDR");
            // Other chunk types pass with only the checks above.
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    int depth = body[8], colour = body[9], interlace = body[12];
                    int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("bad colour type " + colour) };
                    if (width <= 0 || height <= 0) throw new InvalidDataException("empty image");
                    if (interlace != 0) throw new InvalidDataException("interlaced PNGs are not expected here");
                    // Rounds the bits of a row up to whole bytes: 80 pixels of 4 channels at 8
                    // bits give 320, and 10 pixels of 1 bit give 2.
                    rowBytes = (width * channels * depth + 7) / 8;
                    sawHeader = true;
                    break;
                case "IDAT":
                    // An image may be split over several IDAT chunks that form one zlib stream, so
                    // they are joined before inflating.
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            pos += 12 + length;
            // Bytes after IEND are not looked at.
            if (sawEnd) break;
        }
        if (!sawEnd) throw new InvalidDataException("no IEND chunk");
        // Without the rewind the inflater would start at the end and read nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        // Each row has one filter byte in front: 80 rows of 320 bytes make 80 * 321 = 25680.
        long expected = (long)height * (rowBytes + 1);
        if (raw.Length != expected) throw new InvalidDataException($"image data is {raw.Length} bytes, expected {expected}");
        // `GetBuffer` avoids a copy but may return an array longer than the data; the length check
        // above keeps the loop inside the real bytes.
        var pixels = raw.GetBuffer();
        // PNG defines row filters 0 to 4.
        for (int y = 0; y < height; y++)
            if (pixels[(long)y * (rowBytes + 1)] > 4) throw new InvalidDataException("bad row filter on line " + y);
        return (width, height);
    }

    /// <summary>
    /// The standard CRC-32 used by PNG, worked out bit by bit without a table: it starts from all
    /// ones, shifts right and inverts the result.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
