/*
 * Checks the game's pictures on disk against the places that name them: the table below, the
 * constants in `Theme` and the path literals in the sources. The first two go through `Problem`,
 * which turns a missing or damaged file into a line of text, so that one run reports all bad names
 * together; the source scan checks only that files exist. Further tests compare sizes within a
 * picture slot and of the backgrounds. All decoding rests on `PngFile.Check`, which the last test
 * tries on damaged data.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Kivora.Testing;

namespace Kivora.Game.Tests.Assets;

public class PictureAssetTests
{
    private static string ImagesDir => Path.Combine(RepoPaths.Assets, "images");

    /// <summary>
    /// Both ends are included, so 0 to 8 gives nine names.
    /// </summary>
    private static IEnumerable<string> Range(string prefix, int from, int to, string suffix = "") =>
        Enumerable.Range(from, to - from + 1).Select(i => prefix + i + suffix);

    /// <summary>Every picture the game's rules load, by family ("images/" left off).</summary>
    public static readonly Dictionary<string, string[]> NamedByTheGame = new()
    {
        ["grades"] = Range("img_grade_", 0, 8).ToArray(),
        ["class portraits"] = Range("img_class_", 0, 20).ToArray(),
        ["class badges"] = Range("img_class_s_", 0, 20).ToArray(),
        ["class list rows"] = Range("bn_class_", 0, 20).Append("bn_class_un").ToArray(),
        ["count figures"] = Range("img_count_", 0, 3).ToArray(),
        ["question dots"] = new[] { "img_num_c", "img_num_m", "img_num_s", "img_num_w" },
        ["numbered record dots"] = Enumerable.Range(1, 15).SelectMany(n => new[] { $"img_num_{n}_c", $"img_num_{n}_m", $"img_num_{n}_s" }).ToArray(),
        ["battle record dots"] = new[] { "img_vs_r", "img_vs_r2", "img_vs_b", "img_vs_b2" },
        ["rank badges"] = Range("img_rank_", 1, 10).ToArray(),
        ["judges"] = new[]
        {
            "img_battle_right", "img_battle_miss", "img_battle_small_right", "img_battle_small_miss", "img_battle_pass",
            "img_battle_wait", "img_battle_win", "img_battle_lose", "img_battle_draw", "img_battle_lose2", "img_battle_draw2",
            "img_battle_you", "img_battle_you2",
        },
        ["quiz stage"] = new[] { "img_balloon", "img_balloon_hit", "img_ready", "img_don", "img_timeup" },
        ["buttons and stars"] = new[] { "btn_select_on", "btn_select_un", "btn_finish", "tab_favorites_on", "tab_favorites_un" },
    };

    /// <summary>
    /// Hands over only the family names, so each family is its own test case and the test looks up
    /// the pictures itself.
    /// </summary>
    public static TheoryData<string> Families() => new(NamedByTheGame.Keys);

    /// <summary>The shared layout pictures the screens take from Theme.</summary>
    private static IEnumerable<string> ThemePictures()
    {
        // `IsLiteral` keeps only `const` fields. Values ending in an underscore are prefixes to be
        // completed at run time, not pictures, so they are left out here.
        var consts = typeof(Theme).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(v => v.StartsWith("images/", StringComparison.Ordinal) && !v.EndsWith('_'))
            .Select(v => v["images/".Length..])
            .ToList();
        // The plain tab pictures are constants already collected above; this adds the version of
        // each with the "on" suffix, which no single constant names.
        var tabs = new[] { Theme.TabHome, Theme.TabFind, Theme.TabOnline, Theme.TabLibrary, Theme.TabSettings }
            .Select(t => t["images/".Length..] + Theme.TabOnSuffix);
        // Category pictures are numbered from 0 to `CategoryCount` - 1 and exist in `Theme` only
        // as a prefix.
        var categories = Enumerable.Range(0, Theme.CategoryCount).Select(i => Theme.CategoryPrefix["images/".Length..] + i);
        return consts.Concat(tabs).Concat(categories);
    }

    /// <summary>
    /// Returns null for a good picture and otherwise one line saying what is wrong. Only the
    /// exceptions expected from a bad or unreadable file become text; others still fail the test
    /// directly.
    /// </summary>
    private static string? Problem(string name)
    {
        var path = Path.Combine(ImagesDir, name + ".png");
        if (!File.Exists(path)) return name + ": missing";
        try
        {
            PngFile.Check(File.ReadAllBytes(path));
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return name + ": " + e.Message;
        }
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_picture_the_rules_name_is_a_readable_png(string family)
    {
        // `OfType<string>` drops the nulls, which leaves just the problems.
        var problems = NamedByTheGame[family].Select(Problem).OfType<string>().ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_layout_picture_named_by_the_theme_is_a_readable_png()
    {
        var names = ThemePictures().ToList();
        // Guards the list itself: this name appears only if the prefix is completed properly and
        // `CategoryCount` is at least 27.
        Assert.Contains("cat_26", names);
        var problems = names.Select(Problem).OfType<string>().ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // A picture path typed straight into game code is found only when that screen shows it; catch a typo here.
    [Fact]
    public void Every_picture_path_written_in_the_game_sources_exists()
    {
        // Group 1 is the name after "images/" and group 2 a plus sign after the closing quote,
        // which marks a path completed by concatenation. A literal with other characters in the
        // name, such as braces or a dot, does not match.
        var literal = new Regex("\"images/([A-Za-z0-9_]+)\"( *\\+)?");
        var problems = new List<string>();
        // Files under `obj` are build products rather than game sources, so they are skipped.
        var sources = Directory.EnumerateFiles(Path.Combine(RepoPaths.Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal));
        var seen = 0;
        foreach (var file in sources)
            foreach (Match m in File.ReadLines(file).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)).SelectMany(l => literal.Matches(l)))
            {
                seen++;
                var name = m.Groups[1].Value;
                // "images/bn_class_" + k names a family; a bare prefix constant does too.
                var isPrefix = m.Groups[2].Success || name.EndsWith('_');
                // A prefix passes if at least one file starts with it: "images/bn_class_" + k
                // looks for bn_class_*.png. A full name needs its exact file.
                var exists = isPrefix ? Directory.EnumerateFiles(ImagesDir, name + "*.png").Any() : File.Exists(Path.Combine(ImagesDir, name + ".png"));
                if (!exists) problems.Add($"{Path.GetFileName(file)}: images/{name}{(isPrefix ? "…" : "")}");
            }
        // Without this floor, a wrong folder or a pattern that no longer matches would find
        // nothing and pass.
        Assert.True(seen > 20, $"only {seen} picture paths found in src/");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    // Pictures that take turns in one slot (a list row, a dot, a badge) must share a size, or rows jump.
    [Theory]
    [InlineData("img_num_")]
    [InlineData("img_vs_")]
    [InlineData("bn_class_")]
    [InlineData("img_class_s_")]
    [InlineData("img_count_")]
    [InlineData("img_grade_")]
    [InlineData("img_rank_")]
    [InlineData("cat_")]
    [InlineData("tab_home")]
    public void Pictures_sharing_a_slot_share_one_size(string prefix)
    {
        // The prefix takes in everything that starts with it, so "img_num_" covers the plain and
        // the numbered dots alike. A new file with such a prefix must fit the same size.
        var files = Directory.GetFiles(ImagesDir, prefix + "*.png");
        Assert.NotEmpty(files);
        // The key is a width and height pair compared by value, so one group means one size. A
        // damaged file throws here instead of being grouped.
        var sizes = files.GroupBy(f => PngFile.Check(File.ReadAllBytes(f))).ToList();
        Assert.True(sizes.Count == 1, string.Join("; ", sizes.Select(g => $"{g.Key.Width}x{g.Key.Height}: {string.Join(",", g.Select(Path.GetFileNameWithoutExtension).Take(4))}")));
    }

    [Fact]
    public void Backgrounds_fill_the_portrait_canvas()
    {
        foreach (var bg in new[] { Theme.BackgroundMain, Theme.BackgroundQuiz, Theme.BackgroundBattle, Theme.BackgroundOnline })
            Assert.Equal((1080, 1920), PngFile.Check(File.ReadAllBytes(Path.Combine(ImagesDir, bg["images/".Length..] + ".png"))));
    }

    // The checker itself must catch a damaged file, or the tests above prove nothing.
    [Theory]
    [InlineData("flip a byte in the image data")]
    [InlineData("cut the file short")]
    [InlineData("not a png")]
    public void The_png_check_rejects_damaged_files(string damage)
    {
        var bytes = File.ReadAllBytes(Path.Combine(ImagesDir, "img_num_c.png"));
        // The untouched file must pass first, so that the exception below can only come from the
        // damage.
        Assert.Equal((80, 80), PngFile.Check(bytes));
        // Cutting 20 bytes removes the 12-byte IEND chunk and the last 8 bytes of the chunk before
        // it, which then runs past the end of the data.
        var broken = damage switch
        {
            "flip a byte in the image data" => Flip(bytes, bytes.Length / 2),
            "cut the file short" => bytes[..(bytes.Length - 20)],
            _ => "GIF89a not really"u8.ToArray(),
        };
        Assert.Throws<InvalidDataException>(() => PngFile.Check(broken));
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy so the caller's bytes stay whole; XOR with a non-zero value is certain
        // to change the byte.
        var copy = (byte[])b.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
