/*
 * Turns the bytes of a WAV file into 16-bit samples in a PcmClip. Read walks the chunks once,
 * noting the format fields and where the sample data lies, and checks and converts after the walk,
 * so the two chunks may come in either order. A missing chunk or an unsupported layout or encoding
 * throws InvalidDataException.
 */
using System.Buffers.Binary;

namespace Kivora.Desktop.Audio;

/// <summary>RIFF/WAVE with 8/16/24/32-bit PCM or 32-bit float, mono or stereo.</summary>
public static class WavReader
{
    public static PcmClip Read(byte[] d)
    {
        if (d.Length < 12 || !Tag(d, 0, "RIFF") || !Tag(d, 8, "WAVE")) throw new InvalidDataException("not a WAV file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> body = default;
        bool haveFmt = false, haveData = false;
        while (pos + 8 <= d.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4));
            // A size with its top bit set reads as negative; the walk stops there and goes on with
            // the chunks found so far.
            if (size < 0) break;
            int start = pos + 8;
            int avail = Math.Min(size, d.Length - start);
            if (Tag(d, pos, "fmt ") && avail >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(start));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(start + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(start + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(start + 14));
                // In the extensible format the real code opens the sub-format field at offset 24,
                // hence the 26 bytes needed.
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(start + 24));
                haveFmt = true;
            }
            else if (Tag(d, pos, "data"))
            {
                body = d.AsSpan(start, avail);   // a truncated last chunk keeps what arrived
                haveData = true;
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6.
            pos = start + size + (size & 1);
        }
        if (!haveFmt || !haveData) throw new InvalidDataException("WAV file lacks its fmt or data chunk");
        if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException($"unsupported WAV layout ({channels} channels, {rate} Hz)");
        int bytesPer = bits / 8;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(format == 3 && bits == 32))
            throw new InvalidDataException($"unsupported WAV encoding (format {format}, {bits} bits)");
        // Keeps whole frames only: 10 bytes of 16-bit stereo hold 5 samples, cut to 4.
        int count = body.Length / bytesPer / channels * channels;
        var clip = new PcmClip(count, rate, channels);
        var samples = clip.Append(count);
        for (int i = 0; i < count; i++)
        {
            var s = body.Slice(i * bytesPer, bytesPer);
            // Wider samples keep their top 16 bits; 8-bit ones are unsigned around 128, so 128
            // gives 0 and 255 gives 32512.
            samples[i] = (format, bits) switch
            {
                (3, _) => (short)Math.Clamp((int)(BinaryPrimitives.ReadSingleLittleEndian(s) * 32767f), short.MinValue, short.MaxValue),
                (_, 8) => (short)((s[0] - 128) << 8),
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (_, 24) => (short)((s[2] << 8) | s[1]),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
        }
        clip.Commit(count);
        return clip;
    }

    private static bool Tag(byte[] d, int at, string tag) =>
        at + 4 <= d.Length && d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];
}
