/*
 * Runs the chosen drawing groups in dictionary order, then builds contact sheets from what they
 * recorded. Art.Init must come first, and Art.Group is set before each run because the sheets
 * later sort Art.Drawn by its entries' Group.
 */
using Kivora.ArtGen;

// Draws every picture under assets/images and the contact sheets under docs/.
// Arguments: optional group names (marks, classes, grades, judges, buttons, layout, categories) to redraw only those;
// "--no-sheet" skips the contact sheets.
var root = FindRoot();
Art.Init(root);
var groups = new Dictionary<string, Action>
{
    ["marks"] = MarkArt.All,
    ["classes"] = ClassArt.All,
    ["grades"] = GradeArt.All,
    ["judges"] = JudgeArt.All,
    ["buttons"] = ButtonArt.All,
    ["layout"] = LayoutArt.All,
    ["categories"] = CategoryArt.All,
};
// Anything starting with "--" is an option, never a group name; with no names left, all groups
// run.
var wanted = args.Where(a => !a.StartsWith("--")).ToList();
foreach (var (name, run) in groups)
    if (wanted.Count == 0 || wanted.Contains(name))
    {
        Art.Group = name;
        run();
    }
Console.WriteLine($"{Art.Drawn.Count} pictures written to {Art.ImagesDir}");
// A partial run leaves only some pictures in Art.Drawn, so the sheets are rewritten only after a
// full one.
if (wanted.Count == 0 && !args.Contains("--no-sheet"))
{
    var docs = Path.Combine(root, "docs");
    var ruled = new[] { "marks", "classes", "grades", "judges" };
    ContactSheet.Write(Path.Combine(docs, "art-contact-sheet-1.png"), "Kivora pictures 1/2: quiz marks, classes, grades, judges",
        Art.Drawn.Where(d => ruled.Contains(d.Group)).Select(d => d.Name).ToList(), 16, 112);
    ContactSheet.Write(Path.Combine(docs, "art-contact-sheet-2.png"), "Kivora pictures 2/2: buttons, layout, categories",
        Art.Drawn.Where(d => !ruled.Contains(d.Group)).Select(d => d.Name).ToList(), 12, 150);
    Console.WriteLine("contact sheets written to " + docs);
}
if (args.Contains("--preview"))
    ContactSheet.Write("/tmp/kv-art-preview.png", "preview", Art.Drawn.Select(d => d.Name).ToList(), 10, 150);

static string FindRoot()
{
    // The working directory is searched upwards first, so the checkout the user stands in wins
    // over the one holding the binary.
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kivora.slnx"))) return dir.FullName;
    }
    throw new InvalidOperationException("run from inside the Kivora repository (Kivora.slnx not found)");
}
