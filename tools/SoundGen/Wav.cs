/*
 * Writes a 44-byte header followed by the samples, replacing any existing file at the path.
 */
namespace Kivora.SoundGen;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int rate)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8.ToArray());
        // Counts everything after this field: 4 bytes for WAVE, 24 for the fmt chunk, 8 for the
        // data chunk's header, then the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);      // PCM
        w.Write((short)1);      // mono
        w.Write(rate);
        w.Write(rate * 2);      // byte rate
        w.Write((short)2);      // block align
        w.Write((short)16);     // bits
        w.Write("data"u8.ToArray());
        w.Write(dataBytes);
        foreach (var s in samples)
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
