/*
 * Checks how the repository root, its assets and clips folders and the per-user data folder are
 * found. The folder tests build a small tree under a temporary root, while the data folder cases
 * compare path strings only.
 */
using Kivora.Desktop.Hosting;

namespace Kivora.Desktop.Tests;

public class RepoLocatorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kivora-locator-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Walks_up_to_the_folder_holding_the_solution()
    {
        File.WriteAllText(Path.Combine(_root, RepoLocator.MarkerFile), "");
        Directory.CreateDirectory(Path.Combine(_root, "assets"));
        var deep = Directory.CreateDirectory(Path.Combine(_root, "artifacts", "bin", "x", "release")).FullName;

        // The null and empty starting points are passed over, and the walk climbs four levels from
        // the third.
        var repo = RepoLocator.FindRepoRoot(null, "", deep);
        Assert.Equal(_root, repo);
        Assert.Equal(Path.Combine(_root, "assets"), RepoLocator.FindAssets(null, repo, out _));
        // No clips folder was created, so the result is a path derived beside assets and not proof
        // that it exists.
        Assert.Equal(Path.Combine(_root, "clips"), RepoLocator.FindClips(Path.Combine(_root, "assets"), null));
    }

    [Fact]
    public void Says_what_is_missing_when_no_assets_are_found()
    {
        // The walk continues above the temporary root, so no parent folder may hold the marker
        // file either.
        Assert.Null(RepoLocator.FindRepoRoot(_root));
        Assert.Null(RepoLocator.FindAssets(null, null, out var problem));
        Assert.Contains("KIVORA_ASSETS", problem);
        Assert.Null(RepoLocator.FindAssets(Path.Combine(_root, "nope"), null, out problem));
        Assert.Contains("not a folder", problem);
    }

    /// <summary>
    /// An explicit folder wins, then an absolute XDG path, then the home folder.
    /// </summary>
    [Theory]
    [InlineData("/x/explicit", "/xdg", "/home/u", "/x/explicit")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/kivora")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/kivora")]   // a relative XDG path is ignored
    [InlineData(null, "", "/home/u", "/home/u/.local/share/kivora")]
    public void Picks_the_data_folder(string? explicitDir, string? xdg, string? home, string expected)
    {
        Assert.Equal(expected, RepoLocator.DataDir(explicitDir, xdg, home));
    }
}
