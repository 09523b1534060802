using System.Collections.Concurrent;
using NLayer;

namespace Kivora.Game.Tests.Catalogue;

public class ClipFileTests
{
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
        var stray = Directory.EnumerateFiles(CatalogueFiles.ClipsDir, "*.mp3", SearchOption.AllDirectories)
            .Where(f => !ids.Contains(int.Parse(Path.GetFileName(f)["songs_".Length..^"_i.mp3".Length])))
            .Select(Path.GetFileName).ToList();
        Assert.Empty(stray);
    }

    [Fact]
    public void Every_clip_decodes_to_eight_to_ten_seconds_of_sound()
    {
        var files = Directory.EnumerateFiles(CatalogueFiles.ClipsDir, "*.mp3", SearchOption.AllDirectories).ToList();
        Assert.NotEmpty(files);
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
            long frames = 0;
            double sumSquares = 0;
            int read;
            while ((read = mpeg.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                frames += read;
                for (var i = 0; i < read; i++) sumSquares += buffer[i] * buffer[i];
            }
            var seconds = (double)frames / mpeg.Channels / mpeg.SampleRate;
            var rms = Math.Sqrt(sumSquares / Math.Max(1, frames));
            if (seconds is < 8 or > 10) return $"{seconds:F2} s long";
            if (rms < 0.02) return $"nearly silent (RMS {rms:F4})";
            return null;
        }
        catch (Exception e)
        {
            return "does not decode: " + e.Message;
        }
    }
}
