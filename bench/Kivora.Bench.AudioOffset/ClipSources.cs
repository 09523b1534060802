/*
 * Supplies encoded clips as byte arrays with a name and an extension, so the caller can decode
 * each one twice without touching the disk again. Pick prefers the repository's MP3 files and
 * falls back to Generated when it is given no root or finds no such file. Generated synthesises
 * samples, wraps them with Wav and, when lame is found, passes them through a temporary folder to
 * get MP3 bytes.
 */
using System.Diagnostics;
using System.Text;

namespace Kivora.Bench.AudioOffset;

/// <summary>The clips to play: the repository's intro clips, else a few generated test sounds.</summary>
static class ClipSources
{
    public sealed record Source(string Name, byte[] Bytes, string Ext);

    /// <param name="root">the repository, or null for generated sounds only</param>
    public static List<Source> Pick(string? root, int count, out string origin)
    {
        var dir = root == null ? "" : Path.Combine(root, "clips", "intro");
        // Ordinal sorting fixes the order, so the same folder yields the same picks whatever order
        // the file system lists it in.
        var files = root != null && Directory.Exists(dir) ? Directory.GetFiles(dir, "*.mp3").OrderBy(f => f, StringComparer.Ordinal).ToArray() : Array.Empty<string>();
        if (files.Length > 0)
        {
            origin = "clips/intro, spread over " + files.Length;
            var list = new List<Source>();
            for (int i = 0; i < count; i++)
            {
                // Steps evenly through the sorted files: 50 files and count 20 give indexes 0, 2,
                // 5 up to 47. With fewer files than count, neighbours repeat, so 3 files give
                // index 0 for i = 0 to 6.
                var f = files[(int)((long)i * files.Length / count) % files.Length];
                list.Add(new Source(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f), "mp3"));
            }
            return list;
        }
        return Generated(count, out origin);
    }

    /// <summary>
    /// Chirps with a leading silence of a different length each, encoded as MP3 by lame when it is there
    /// (so the decoder's lead-in handling is part of the path), else left as WAV.
    /// </summary>
    static List<Source> Generated(int count, out string origin)
    {
        const int rate = 44100;
        string? lame = PrivateSoundServer.FindTool("lame");
        var tmp = Directory.CreateTempSubdirectory("kivora-audio-offset-tones.").FullName;
        var list = new List<Source>();
        try
        {
            for (int i = 0; i < count; i++)
            {
                int lead = rate * (i % 5) * 20 / 1000;          // 0..80 ms of silence first
                int body = rate * 800 / 1000;
                var pcm = new short[lead + body];
                double f0 = 300 + 100 * (i % 7), f1 = 3000, phase = 0;
                for (int k = 0; k < body; k++)
                {
                    double t = k / (double)rate, f = f0 + (f1 - f0) * t / 0.8;
                    // The phase is summed sample by sample because the frequency changes; the
                    // sweep rises linearly from f0 to 3000 Hz over the 0.8 s body.
                    phase += 2 * Math.PI * f / rate;
                    // Fades in over 2 ms, about 88 samples, so the tone starts without a click.
                    double env = Math.Min(1, k / (0.002 * rate));
                    pcm[lead + k] = (short)(Math.Sin(phase) * env * 0.5 * short.MaxValue);
                }
                var wav = Wav(pcm, rate);
                string name = $"tone_{i:D2}";
                if (lame != null)
                {
                    string w = Path.Combine(tmp, name + ".wav"), m = Path.Combine(tmp, name + ".mp3");
                    File.WriteAllBytes(w, wav);
                    using var p = Process.Start(new ProcessStartInfo(lame) { ArgumentList = { "--quiet", "-b", "192", w, m }, UseShellExecute = false })!;
                    // Any other outcome, such as a timeout or a non-zero exit code, falls through
                    // and adds the WAV bytes, so each i still yields one source.
                    if (p.WaitForExit(10000) && p.ExitCode == 0 && File.Exists(m)) { list.Add(new Source(name, File.ReadAllBytes(m), "mp3")); continue; }
                }
                list.Add(new Source(name, wav, "wav"));
            }
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
        origin = lame != null ? "generated chirps, MP3 by lame" : "generated chirps, WAV";
        return list;
    }

    static byte[] Wav(short[] pcm, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        // The RIFF size is the data size plus the 36 header bytes that follow this field.
        // BinaryWriter writes little-endian, as WAV needs.
        w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(pcm.Length * 2);
        foreach (var s in pcm) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
