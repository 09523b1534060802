/*
 * Turns the bytes of a WAV file into its format fields and its samples as floats. Read checks the
 * twelve-byte RIFF/WAVE header, then walks the chunks in file order, passing over ids other than
 * fmt and data. The format chunk has to come first, since the data branch relies on its bit depth
 * and channel count, and the first data chunk ends the walk.
 */
using System.Buffers.Binary;

namespace Kivora.Game.Tests.Assets;

/// <summary>Reads a PCM WAV (RIFF) file into its format and samples, or throws with what is wrong.</summary>
public sealed class WavFile
{
    public int Channels, Rate, Bits;
    public float[] Samples = Array.Empty<float>();

    /// <summary>
    /// Samples holds the values of all channels together, so the count is divided by both: 88200
    /// samples at 44100 Hz in 2 channels last 1 second.
    /// </summary>
    public double Seconds => Samples.Length / (double)Rate / Channels;

    public static WavFile Read(byte[] data)
    {
        if (data.Length < 12 || System.Text.Encoding.ASCII.GetString(data, 0, 4) != "RIFF" || System.Text.Encoding.ASCII.GetString(data, 8, 4) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");
        var wav = new WavFile();
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            if (size < 0 || pos + 8 + size > data.Length) throw new InvalidDataException($"chunk {id} runs past the end");
            var body = data.AsSpan(pos + 8, size);
            if (id == "fmt ")
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(body) != 1) throw new InvalidDataException("not PCM");
                wav.Channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                wav.Rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                wav.Bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat) throw new InvalidDataException("data before fmt");
                if (wav.Bits != 16) throw new InvalidDataException($"{wav.Bits}-bit samples, expected 16");
                if (size % (2 * wav.Channels) != 0) throw new InvalidDataException("data is not a whole number of frames");
                wav.Samples = new float[size / 2];
                // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
                for (int i = 0; i < wav.Samples.Length; i++)
                    wav.Samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
                return wav;
            }
            // An odd-sized chunk is followed by a pad byte that its size leaves out: size 5 moves
            // pos on by 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
