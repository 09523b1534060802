/*
 * Picks the folder of MP3 clips a benchmark serves, or makes one. Open tries the given or
 * discovered root first and settles for it only if its intro folder holds MP3s; otherwise it
 * synthesises tones, encodes them with lame and returns a temp folder. The flag set at
 * construction records which case applied, and Dispose uses it to decide whether the folder may be
 * deleted.
 */
using System.Diagnostics;

namespace Kivora.Bench.Server;

/// <summary>
/// The clips to serve: the repository's clips/ when it holds intro clips, otherwise a temp folder of generated
/// 10 s, 64 kbit/s mono clips (needs lame on PATH), removed when disposed.
/// </summary>
public sealed class ClipBenchFolder : IDisposable
{
    private readonly bool generated;

    private ClipBenchFolder(string root, IReadOnlyList<string> intros, bool generated)
    {
        Root = root;
        IntroNames = intros;
        this.generated = generated;
    }

    public string Root { get; }

    /// <summary>File names in intro/.</summary>
    public IReadOnlyList<string> IntroNames { get; }

    public bool Generated => generated;

    public static ClipBenchFolder Open(string? explicitRoot, int generatedCount)
    {
        // An explicit root replaces the search. If it has no intro clips, the code goes on to
        // generate some and does not try the discovered folder.
        var root = explicitRoot ?? Kivora.Server.Hosting.ServerConfiguration.FindRepoClips([Environment.CurrentDirectory, AppContext.BaseDirectory]);
        if (root is not null)
        {
            var intros = Intros(root);
            if (intros.Count > 0)
            {
                return new ClipBenchFolder(root, intros, generated: false);
            }
        }

        var temp = Path.Combine(Path.GetTempPath(), "kv-bench-clips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(temp, "intro"));
        Directory.CreateDirectory(Path.Combine(temp, "sbtro"));
        for (var i = 1; i <= generatedCount; i++)
        {
            var wav = Path.Combine(temp, $"clip{i}.wav");
            File.WriteAllBytes(wav, ToneWav(seconds: 10, seed: i));
            // Zero padding makes the ordinal sort in Intros match numeric order, so clip 2 comes
            // before clip 10.
            var mp3 = Path.Combine(temp, "intro", $"songs_{i:00000}_i.mp3");
            RunLame(wav, mp3);
            File.Delete(wav);
        }

        return new ClipBenchFolder(temp, Intros(temp), generated: true);
    }

    private static List<string> Intros(string root)
    {
        // A missing intro folder counts as no clips. The sort gives a fixed order, which the file
        // system does not promise.
        var dir = Path.Combine(root, "intro");
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.mp3").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList()
            : [];
    }

    private static void RunLame(string wav, string mp3)
    {
        var psi = new ProcessStartInfo("lame", ["--quiet", "-m", "m", "-b", "64", wav, mp3]) { RedirectStandardError = true };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start lame");
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"lame failed: {p.StandardError.ReadToEnd()}");
        }
    }

    /// <summary>A little melody of sine notes, different per seed, 44.1 kHz mono 16-bit.</summary>
    private static byte[] ToneWav(double seconds, int seed)
    {
        const int rate = 44100;
        var n = (int)(seconds * rate);
        var random = new Random(seed);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size counts everything after this field: 36 header bytes plus two bytes per
        // sample. For 10 s, n is 441,000 and the field is 882,036.
        w.Write(36 + n * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        var freq = 440.0;
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            // A new note starts every 11,025 samples, a quarter second, and also at sample 0,
            // which replaces the initial 440. The draw is 0 to 23 semitones above 220 Hz; 12 gives
            // 440 Hz.
            if (i % (rate / 4) == 0)
            {
                freq = 220 * Math.Pow(2, random.Next(0, 24) / 12.0);
            }

            // Adding up the phase keeps the wave continuous when the frequency changes; computing
            // it from i would jump at each note.
            phase += 2 * Math.PI * freq / rate;
            w.Write((short)(Math.Sin(phase) * 9000));
        }

        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        // Only a folder made by Open is deleted; a folder of existing clips must survive the run.
        if (generated)
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
