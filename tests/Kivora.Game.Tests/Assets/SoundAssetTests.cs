/*
 * Checks the sound files against the README in the sounds folder and against the `SoundNames`
 * lists in the game assembly. Names are picked out of the README text by pattern, so its wording
 * and table layout are input to these tests. `Problem` judges the audio through `WavFile.Read`,
 * and the last test makes sure that reader refuses broken data.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Kivora.Testing;

namespace Kivora.Game.Tests.Assets;

public class SoundAssetTests
{
    private static string SoundsDir => Path.Combine(RepoPaths.Assets, "sounds");
    private static string Readme => File.ReadAllText(Path.Combine(SoundsDir, "README.md"));

    /// <summary>
    /// The word boundary keeps "se_" from matching inside a longer word such as "case_x". Repeated
    /// names are checked once.
    /// </summary>
    private static List<string> NamesInReadme() =>
        Regex.Matches(Readme, @"\bse_[a-z0-9_]+").Select(m => m.Value).Distinct().ToList();

    /// <summary>
    /// Returns null for a good sound, otherwise the first thing found wrong.
    /// </summary>
    private static string? Problem(string name)
    {
        var path = Path.Combine(SoundsDir, name + ".wav");
        if (!File.Exists(path)) return name + ": missing";
        try
        {
            var wav = WavFile.Read(File.ReadAllBytes(path));
            if (wav.Channels != 1) return $"{name}: {wav.Channels} channels, expected mono";
            if (wav.Rate is not (22050 or 44100)) return $"{name}: {wav.Rate} Hz";
            // This comes before the peak and edge checks, which need at least one sample.
            if (wav.Seconds is < 0.05 or > 2.5) return $"{name}: {wav.Seconds:F2} s long";
            // Samples are compared as fractions of full scale: a peak under 0.1 counts as too
            // quiet, and one above 0.999 as cut off at the limit.
            var peak = wav.Samples.Max(MathF.Abs);
            if (peak < 0.1f) return $"{name}: nearly silent (peak {peak:F3})";
            if (peak > 0.999f) return $"{name}: clipped";
            // A jump from silence to a non-zero first sample, or back from the last one, is heard
            // as a click.
            if (MathF.Abs(wav.Samples[0]) > 0.02f || MathF.Abs(wav.Samples[^1]) > 0.02f) return $"{name}: starts or ends off zero (clicks)";
            return null;
        }
        catch (InvalidDataException e)
        {
            return name + ": " + e.Message;
        }
    }

    [Fact]
    public void Every_sound_the_readme_names_is_a_short_clean_mono_wav()
    {
        var names = NamesInReadme();
        // Makes sure the pattern still finds names; an empty list would pass without checking a
        // file.
        Assert.Contains("se_correct", names);
        var problems = names.Select(Problem).OfType<string>().ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // Each screen addresses its effects by index, so its list must reach the highest index it plays.
    [Theory]
    [InlineData("TrainingScene", 10, false)]
    [InlineData("TrialScene", 9, true)]
    [InlineData("Time30Scene", 10, false)]
    [InlineData("CompScene", 8, false)]
    [InlineData("BattleScene", 7, false)]
    [InlineData("PartyScene", 2, false)]
    [InlineData("FriendMatchScene", 9, true)]
    [InlineData("HomeScene", 1, false)]
    public void Each_screen_list_is_long_enough_and_names_real_files(string screen, int needed, bool hasDon)
    {
        // `SingleOrDefault` gives null when the screen has no row and throws when it has two.
        var row = Readme.Split('\n').SingleOrDefault(l => l.StartsWith("| " + screen + " |", StringComparison.Ordinal));
        Assert.True(row != null, "no sources row for " + screen);
        // The row starts with a bar, so cell 0 is empty, cell 1 the screen, cell 2 its sources and
        // cell 3 the separate "don" sound.
        var cells = row!.Split('|');
        // Repeats are kept here, since each entry holds an index. The count must match exactly, so
        // lengthening a list means changing the data above too.
        var sources = Regex.Matches(cells[2], @"se_[a-z0-9_]+").Select(m => m.Value).ToList();
        Assert.Equal(needed, sources.Count);
        var don = Regex.Matches(cells[3], @"se_[a-z0-9_]+").Select(m => m.Value).ToList();
        Assert.Equal(hasDon, don.Count > 0);
        foreach (var name in sources.Concat(don))
            Assert.True(File.Exists(Path.Combine(SoundsDir, name + ".wav")), name + " missing");
    }

    [Fact]
    public void Sounds_named_by_screen_layouts_exist()
    {
        // Finds the lists by reflection, so a type that gains a public static `string[]` field
        // called `SoundNames` is covered without a change here. The field's name and type must
        // stay exactly so, or its sounds drop out of the check.
        var lists = typeof(Theme).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.Name == "SoundNames" && f.FieldType == typeof(string[]))
            .SelectMany(f => (string[])f.GetValue(null)!)
            .ToList();
        // These names are joined to the assets root and not to `SoundsDir`, so they must carry
        // their own folder but no extension.
        var missing = lists.Where(n => !File.Exists(Path.Combine(RepoPaths.Assets, n + ".wav"))).ToList();
        Assert.True(missing.Count == 0, string.Join(", ", missing));
    }

    [Fact]
    public void The_wav_reader_rejects_broken_files()
    {
        // The whole file is read first to show that it is good; then half of it, and then bytes
        // that are no WAV at all, must be refused.
        var bytes = File.ReadAllBytes(Path.Combine(SoundsDir, "se_count.wav"));
        Assert.True(WavFile.Read(bytes).Seconds > 0.1);
        Assert.Throws<InvalidDataException>(() => WavFile.Read(bytes[..(bytes.Length / 2)]));
        Assert.Throws<InvalidDataException>(() => WavFile.Read("ID3 this is an mp3"u8.ToArray()));
    }
}
