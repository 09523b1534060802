namespace Kivora.Testing;

/// <summary>Finds the repository's folders from a test binary.</summary>
public static class RepoPaths
{
    /// <summary>The folder holding Kivora.slnx, walking up from the test binary.</summary>
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Kivora.slnx"))) return d.FullName;
            for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Kivora.slnx"))) return d.FullName;
            // The build output may live outside the repository; the build records where the sources were.
            foreach (var a in typeof(RepoPaths).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
                if (a is System.Reflection.AssemblyMetadataAttribute { Key: "KivoraRoot", Value: { Length: > 0 } root }
                    && File.Exists(Path.Combine(root, "Kivora.slnx")))
                    return Path.GetFullPath(root);
            throw new DirectoryNotFoundException($"no Kivora.slnx above {AppContext.BaseDirectory}; set KIVORA_ASSETS");
        }
    }

    /// <summary>KIVORA_ASSETS if set, else the repository's assets/ folder.</summary>
    public static string Assets
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("KIVORA_ASSETS");
            return !string.IsNullOrWhiteSpace(env) ? Path.GetFullPath(env) : Path.Combine(Root, "assets");
        }
    }
}
