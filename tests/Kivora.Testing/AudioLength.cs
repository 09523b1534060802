/*
 * Computes play length in seconds from headers alone. Of picks the parser by file extension,
 * ignoring case, and does not look at the content to choose. The WAV path walks the chunks and
 * divides the data size by the byte rate, while the MP3 path adds up the duration of each frame,
 * so a variable bit rate needs no special handling. Input in which no usable audio is found ends
 * in InvalidDataException.
 */
using System.Buffers.Binary;

namespace Kivora.Testing;

/// <summary>Play length of WAV and MP3 data from their headers, without decoding samples.</summary>
public static class AudioLength
{
    public static double Of(byte[] data, string ext) => ext.ToLowerInvariant() switch
    {
        "wav" => Wav(data),
        "mp3" => Mp3(data),
        _ => throw new InvalidDataException($"unsupported audio type \"{ext}\""),
    };

    public static double Wav(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int byteRate = 0;
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 4, 4));
            if (size < 0) break;
            if (id.SequenceEqual("fmt "u8) && pos + 8 + 16 <= d.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 8 + 8, 4));
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate <= 0) throw new InvalidDataException("WAVE data before a valid fmt chunk");
                // A declared size that runs past the end of the input is cut to the bytes present:
                // 88200 bytes at 176400 bytes/s give 0.5 s.
                int available = Math.Min(size, d.Length - pos - 8);
                return (double)available / byteRate;
            }
            // Chunks are padded to an even length and size leaves the pad byte out, so a 5-byte
            // chunk moves pos by 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("WAVE file without a data chunk");
    }

    /// <summary>
    /// Mp3 rejects bitrate indexes 0 and 15 before the lookup, so the zeros at both ends are never
    /// used.
    /// </summary>
    static readonly int[,] Bitrates =
    {
        // MPEG-1 layer III, MPEG-2/2.5 layer III (kbit/s)
        { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 },
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0 },
    };

    static readonly int[,] SampleRates = { { 44100, 48000, 32000 }, { 22050, 24000, 16000 }, { 11025, 12000, 8000 } };

    /// <summary>Sums the frames of an MPEG layer III stream (after any ID3v2 tag). Needs at least one frame.</summary>
    public static double Mp3(ReadOnlySpan<byte> d)
    {
        int pos = 0;
        // The tag size carries seven bits per byte and excludes the ten-byte header: size bytes 0,
        // 0, 2, 1 mean 257, so scanning starts at 267.
        if (d.Length >= 10 && d[..3].SequenceEqual("ID3"u8))
            pos = 10 + ((d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F));
        double seconds = 0;
        int frames = 0;
        while (pos + 4 <= d.Length)
        {
            // Before the first frame, unknown bytes are skipped one at a time; after it, the first
            // non-header ends the sum.
            if (d[pos] != 0xFF || (d[pos + 1] & 0xE0) != 0xE0) { pos++; if (frames > 0) break; continue; }
            int version = (d[pos + 1] >> 3) & 3; // 3 = MPEG-1, 2 = MPEG-2, 0 = MPEG-2.5
            int layer = (d[pos + 1] >> 1) & 3;    // 1 = layer III
            int bitrateIndex = d[pos + 2] >> 4;
            int rateIndex = (d[pos + 2] >> 2) & 3;
            int padding = (d[pos + 2] >> 1) & 1;
            if (version == 1 || layer != 1 || bitrateIndex is 0 or 15 || rateIndex == 3) { pos++; if (frames > 0) break; continue; }
            bool v1 = version == 3;
            int bitrate = Bitrates[v1 ? 0 : 1, bitrateIndex] * 1000;
            int rate = SampleRates[v1 ? 0 : version == 2 ? 1 : 2, rateIndex];
            int samples = v1 ? 1152 : 576;
            // MPEG-1 at 128 kbit/s and 44100 Hz gives 144 * 128000 / 44100 = 417 bytes, or 418
            // with padding.
            int length = samples / 8 * bitrate / rate + padding;
            if (length <= 4) break;
            seconds += (double)samples / rate;
            frames++;
            pos += length;
        }
        if (frames == 0) throw new InvalidDataException("no MPEG audio frames found");
        return seconds;
    }
}
