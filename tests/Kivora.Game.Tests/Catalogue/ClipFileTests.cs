/*
 * Compares the rendered MP3 clips with the catalogue and listens to each one. The first two tests
 * match names both ways, so neither a song without clips nor a clip without a song gets through,
 * and the third finds identical files by hash. The last test decodes the clips in parallel through
 * Check, which returns null for a good clip or a short text naming the first problem it meets.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using NLayer;

namespace Kivora.Game.Tests.Catalogue;

public class ClipFileTests
{
    /// <summary>
    /// The id is padded to five digits: song 42 gives songs_00042_i.mp3.
    /// </summary>
    static string IntroPath(int id) => Path.Combine(CatalogueFiles.ClipsDir, "intro", $"songs_{id:00000}_i.mp3");
    static string ChorusPath(int id) => Path.Combine(CatalogueFiles.ClipsDir, "sbtro", $"songs_{id:00000}_s.mp3");

    [Fact]
    public void Every_song_of_every_song_file_has_both_clips()
    {
        var missing = CatalogueFiles.AllSongs.Select(s => s.id).Distinct()
            .SelectMany(id => new[] { IntroPath(id), ChorusPath(id) })
            .Where(p => !File.Exists(p)).Select(Path.GetFileName).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_clip_file_belongs_to_a_catalogue_song()
    {
        var ids = CatalogueFiles.AllSongs.Select(s => s.id).ToHashSet();
        // The id is cut out between the prefix and the last six characters. The endings _i.mp3 and
        // _s.mp3 are equally long, so one slice serves both: songs_00042_s.mp3 gives 42.
        var stray = Directory.EnumerateFiles(CatalogueFiles.ClipsDir, "*.mp3", SearchOption.AllDirectories)
            .Where(f => !ids.Contains(int.Parse(Path.GetFileName(f)["songs_".Length..^"_i.mp3".Length])))
            .Select(Path.GetFileName).ToList();
        Assert.Empty(stray);
    }

    // A render that copies one clip over another (a stale cache, a wrong id) still passes every per-file check.
    [Fact]
    public void No_two_clips_are_the_same_file()
    {
        // Files are grouped by a hash of their content, and a group of two or more is reported as
        // one line joining the names.
        var copies = Directory.EnumerateFiles(CatalogueFiles.ClipsDir, "*.mp3", SearchOption.AllDirectories)
            .GroupBy(f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))))
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(Path.GetFileName)))
            .ToList();
        Assert.Empty(copies);
    }

    [Fact]
    public void Every_clip_decodes_to_eight_to_ten_seconds_of_sound_that_starts_at_once()
    {
        var files = Directory.EnumerateFiles(CatalogueFiles.ClipsDir, "*.mp3", SearchOption.AllDirectories).ToList();
        // An empty clips folder would otherwise pass, as there would be nothing to check.
        Assert.NotEmpty(files);
        // Filled from several threads at once, hence the concurrent bag; its order is arbitrary,
        // so the problems are sorted before the assert.
        var problems = new ConcurrentBag<string>();
        Parallel.ForEach(files, file =>
        {
            var problem = Check(file);
            if (problem is not null) problems.Add($"{Path.GetFileName(file)}: {problem}");
        });
        Assert.Empty(problems.Order());
    }

    static string? Check(string file)
    {
        try
        {
            using var mpeg = new MpegFile(file);
            var buffer = new float[8192];
            // Counts decoded samples over all channels, which is why the length below is divided
            // by both channels and rate.
            long frames = 0;
            double sumSquares = 0, openingSquares = 0;
            // The answer clock starts when the clip starts: a silent lead-in would count against the player.
            long openingLength = mpeg.SampleRate * mpeg.Channels / 2;
            int read;
            while ((read = mpeg.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                for (var i = 0; i < read; i++)
                {
                    var square = buffer[i] * buffer[i];
                    sumSquares += square;
                    // frames + i is the position in the whole clip, so the opening window can run
                    // across several buffers: half a second of mono at 44100 Hz is 22050 samples,
                    // more than two buffers of 8192.
                    if (frames + i < openingLength) openingSquares += square;
                }
                frames += read;
            }
            var seconds = (double)frames / mpeg.Channels / mpeg.SampleRate;
            var rms = Math.Sqrt(sumSquares / Math.Max(1, frames));
            // Mono 64 kbit/s keeps a clip near 8 KB a second; a stereo or high-rate render doubles the download.
            var kbits = new FileInfo(file).Length * 8 / 1000.0 / seconds;
            // The length is checked first: a clip that decodes to nothing has 0 seconds and
            // returns here, before its meaningless bit rate is looked at.
            if (seconds is < 8 or > 10) return $"{seconds:F2} s long";
            if (mpeg.Channels != 1) return $"{mpeg.Channels} channels, expected mono";
            if (kbits is < 60 or > 68) return $"{kbits:F1} kbit/s, expected 64";
            if (rms < 0.02) return $"nearly silent (RMS {rms:F4})";
            // Divides by the samples really in the window, with at least 1 so that the division
            // stays defined.
            var openingRms = Math.Sqrt(openingSquares / Math.Max(1, Math.Min(frames, openingLength)));
            if (openingRms < 0.01) return $"silent first 0.5 s (RMS {openingRms:F4})";
            return null;
        }
        catch (Exception e)
        {
            // A file that cannot be decoded becomes an ordinary problem text, so it does not end
            // the parallel loop and the other clips are still reported.
            return "does not decode: " + e.Message;
        }
    }
}
