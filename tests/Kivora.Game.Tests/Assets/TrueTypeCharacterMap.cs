/*
 * Finds the "cmap" table in the font's directory, picks one of its subtables and lists each code
 * point that leads to a glyph other than 0, the missing-glyph slot. Format 12 is read as groups of
 * 32-bit code points, format 4 as parallel arrays of 16-bit segments.
 */
using System.Buffers.Binary;

namespace Kivora.Game.Tests.Assets;

/// <summary>The code points a TrueType font maps to a glyph, read from its "cmap" table (formats 4 and 12).</summary>
static class TrueTypeCharacterMap
{
    public static SortedSet<int> Read(string path)
    {
        var d = File.ReadAllBytes(path);
        // The directory starts at byte 12 with 16 bytes per table, and a table's position is 8
        // bytes into its entry.
        int tables = U16(d, 4), cmap = -1;
        for (int i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(d, 12 + 16 * i, 4) == "cmap") cmap = (int)U32(d, 12 + 16 * i + 8);
        if (cmap < 0) throw new InvalidDataException($"{path} has no cmap table");
        int best = -1, bestFormat = 0;
        for (int i = 0, n = U16(d, cmap + 2); i < n; i++)
        {
            int at = cmap + (int)U32(d, cmap + 4 + 8 * i + 4), format = U16(d, at);
            // Format 12 wins wherever it stands in the list, because format 4 cannot reach past
            // 0xFFFF. Among equals the last one is used.
            if (format == 12 || (format == 4 && bestFormat != 12)) { best = at; bestFormat = format; }
        }
        var set = new SortedSet<int>();
        if (bestFormat == 12)
        {
            for (long g = 0, groups = U32(d, best + 12); g < groups; g++)
            {
                // A group is 12 bytes: first and last code point, then the glyph of the first,
                // with the rest counting up from it.
                int at = best + 16 + (int)(12 * g);
                uint first = U32(d, at), last = U32(d, at + 4), glyph = U32(d, at + 8);
                for (uint c = first; c <= last; c++) if (glyph + (c - first) != 0) set.Add((int)c);
            }
            return set;
        }
        if (bestFormat != 4) throw new InvalidDataException($"{path} has no format 4 or 12 character map");
        int segments = U16(d, best + 6) / 2;
        // The arrays follow each other at two bytes per segment, with two padding bytes after
        // `ends`. Three segments put them at 14, 22, 28 and 34 from the subtable's start.
        int ends = best + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int i = 0; i < segments; i++)
        {
            int first = U16(d, starts + 2 * i), last = U16(d, ends + 2 * i), delta = (short)U16(d, deltas + 2 * i), offset = U16(d, offsets + 2 * i);
            // 0xFFFF belongs to the closing segment and is not a character.
            for (int c = first; c <= last && c != 0xFFFF; c++)
            {
                // With offset 0 the glyph is the code point plus delta, modulo 65536: 65 with
                // delta -29 gives 36. Otherwise the offset counts from its own place in the
                // `offsets` array to a glyph list.
                int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(d, offsets + 2 * i + offset + 2 * (c - first));
                // A 0 from the list means no glyph and must stay 0, so delta is added only to
                // other values.
                if (offset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    /// <summary>
    /// Font numbers are big-endian; a read past the end of the data throws.
    /// </summary>
    static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
}
