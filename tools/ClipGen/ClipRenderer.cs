/*
 * Turns an arrangement into an MP3 by running command-line tools in sequence, each reading the
 * file written by the step before. Render has MidiExport write the notes, then synthesises, trims,
 * measures the level through RmsDb, corrects it and encodes. Run starts each tool and throws on a
 * nonzero exit code, so a failed step stops the chain.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kivora.Tools.ClipGen;

/// <summary>MIDI → fluidsynth WAV → sox trim, fade and loudness → lame mono 64 kbit/s CBR MP3.</summary>
public sealed partial class ClipRenderer(string soundFont, string workDir, bool keep = false)
{
    public const double ClipSeconds = 9.0;
    const double TargetRmsDb = -15.0;

    public void Render(Arrangement arrangement, string name, string mp3Path)
    {
        // The intermediate paths depend on name alone, so renders sharing workDir at the same time
        // need different names.
        var mid = Path.Combine(workDir, name + ".mid");
        var raw = Path.Combine(workDir, name + ".raw.wav");
        var cut = Path.Combine(workDir, name + ".cut.wav");
        var level = Path.Combine(workDir, name + ".wav");
        MidiExport.Write(arrangement, mid);
        Run("fluidsynth", "-ni", "-q", "-g", "0.6", "-F", raw, "-r", "44100", soundFont, mid);
        Run("sox", raw, "-c", "1", cut, "trim", "0", ClipSeconds.ToString(CultureInfo.InvariantCulture),
            "fade", "t", "0.01", ClipSeconds.ToString(CultureInfo.InvariantCulture), "0.6");
        // Measured after the trim and fade, so the gain fits what is heard. An RMS of -21.3 dB
        // gives a gain of "6.30"; -l adds a limiter to hold back the peaks.
        var rms = RmsDb(cut);
        var gain = (TargetRmsDb - rms).ToString("0.00", CultureInfo.InvariantCulture);
        Run("sox", cut, level, "gain", "-l", gain);
        Directory.CreateDirectory(Path.GetDirectoryName(mp3Path)!);
        Run("lame", "--quiet", "-m", "m", "-b", "64", "--cbr", "--resample", "44.1", level, mp3Path);
        if (!keep)
            foreach (var f in new[] { mid, raw, cut, level }) File.Delete(f);
    }

    double RmsDb(string wav)
    {
        var output = Run("sox", wav, "-n", "stats");
        var match = RmsLine().Match(output);
        if (!match.Success) throw new InvalidOperationException($"no RMS level in sox stats for {wav}");
        var value = match.Groups[1].Value;
        // Silence is reported as "-inf", which would ask for an infinite gain.
        if (value.Contains("inf")) throw new InvalidOperationException($"{wav} rendered silent");
        return double.Parse(value, CultureInfo.InvariantCulture);
    }

    static string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {tool}");
        // Both pipes are drained while the tool runs; waiting for exit first could hang once a
        // pipe's buffer is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        // sox prints its stats on stderr, so callers get both streams.
        var text = stdout.Result + stderr.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({p.ExitCode}): {text.Trim()}");
        return text;
    }

    [GeneratedRegex(@"RMS lev dB\s+(-?[\d.]+|-inf)")]
    private static partial Regex RmsLine();
}
