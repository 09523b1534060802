namespace Kivora.Desktop.Hosting;

/// <summary>Finds the shipped assets/ and clips/ folders: KIVORA_ASSETS, else the folder holding Kivora.slnx above the executable or the working directory.</summary>
public static class RepoLocator
{
    public const string MarkerFile = "Kivora.slnx";

    /// <summary>The source folder recorded at build time, when the build output lives elsewhere.</summary>
    public static string? BuildTimeRoot()
    {
        foreach (var a in typeof(RepoLocator).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
            if (a is System.Reflection.AssemblyMetadataAttribute { Key: "KivoraRoot", Value: { Length: > 0 } root })
                return root;
        return null;
    }

    public static string? FindRepoRoot(params string?[] startDirs)
    {
        foreach (var start in startDirs)
        {
            if (string.IsNullOrEmpty(start)) continue;
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, MarkerFile))) return dir.FullName;
        }
        return null;
    }

    /// <summary>The assets folder, or null with <paramref name="problem"/> saying what was looked for.</summary>
    public static string? FindAssets(string? envAssets, string? repoRoot, out string problem)
    {
        problem = "";
        if (!string.IsNullOrWhiteSpace(envAssets))
        {
            if (Directory.Exists(envAssets)) return Path.GetFullPath(envAssets);
            problem = $"KIVORA_ASSETS points at '{envAssets}', which is not a folder";
            return null;
        }
        if (repoRoot != null && Directory.Exists(Path.Combine(repoRoot, "assets"))) return Path.Combine(repoRoot, "assets");
        problem = $"no assets folder found: set KIVORA_ASSETS or run from inside the repository (a folder holding {MarkerFile})";
        return null;
    }

    /// <summary>The clip host's files: beside the repo's assets, or beside KIVORA_ASSETS.</summary>
    public static string FindClips(string assetsDir, string? repoRoot)
    {
        if (repoRoot != null && Directory.Exists(Path.Combine(repoRoot, "clips"))) return Path.Combine(repoRoot, "clips");
        return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assetsDir).TrimEnd(Path.DirectorySeparatorChar)) ?? assetsDir, "clips");
    }

    /// <summary>Per-user data: an explicit folder, else $XDG_DATA_HOME/kivora, else ~/.local/share/kivora.</summary>
    public static string DataDir(string? explicitDir, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, "kivora");
        home = string.IsNullOrWhiteSpace(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
        return Path.Combine(home, ".local", "share", "kivora");
    }
}
