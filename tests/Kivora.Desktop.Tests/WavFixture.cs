/*
 * Writes a complete WAV file into a memory stream: the format header, a small extra chunk that a
 * reader has to skip, then a half-amplitude sine in the requested sample width.
 */
using System.Buffers.Binary;

namespace Kivora.Desktop.Tests;

/// <summary>Builds small WAV files in memory.</summary>
public static class WavFixture
{
    /// <summary>
    /// A dataBytesOverride of zero or more replaces only the size stated in the data chunk; the
    /// samples written stay the same, so the header can claim more or less than follows.
    /// </summary>
    public static byte[] Pcm(int rate, int channels, int bits, int frames, int dataBytesOverride = -1, int format = 1)
    {
        int bytesPer = bits / 8;
        int dataLen = frames * channels * bytesPer;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + dataLen); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bytesPer); w.Write((short)(channels * bytesPer)); w.Write((short)bits);
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 });   // odd-sized chunk with its pad byte
        w.Write("data"u8); w.Write(dataBytesOverride >= 0 ? dataBytesOverride : dataLen);
        // One counter runs over all interleaved samples, so in stereo the two channels hold
        // neighbouring points of the sine.
        for (int i = 0; i < frames * channels; i++)
        {
            double v = Math.Sin(i * 0.05) * 0.5;
            switch (bits)
            {
                // 8-bit samples are unsigned around 128, so they run from about 64 to 191.
                case 8: w.Write((byte)(128 + v * 127)); break;
                case 16: w.Write((short)(v * 32767)); break;
                case 32 when format == 3: w.Write((float)v); break;
                default: w.Write((int)(v * int.MaxValue)); break;
            }
        }
        w.Flush();
        return ms.ToArray();
    }
}
