using System.Reflection;

namespace Kivora.Server.Hosting;

/// <summary>
/// Reads <see cref="ServerOptions"/> from appsettings.json (section "Kivora"), the KIVORA_* environment variables
/// and the command line, later sources winning.
/// </summary>
public static class ServerConfiguration
{
    public const string SectionName = "Kivora";
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Environment variable → configuration key.</summary>
    public static readonly IReadOnlyDictionary<string, string> EnvironmentKeys = new Dictionary<string, string>
    {
        ["KIVORA_SERVER_URL"] = "Url",
        ["KIVORA_CLIPS_ROOT"] = "ClipsRoot",
        ["KIVORA_DATA_DIR"] = "DataDir",
        ["KIVORA_POSTGRES"] = "PostgresConnectionString",
        ["KIVORA_TOKEN_KEY"] = "TokenSigningKey",
    };

    /// <summary>Short command-line switches: --url, --clips-root, --data-dir, --postgres, --token-key.</summary>
    public static readonly IReadOnlyDictionary<string, string> SwitchMappings = new Dictionary<string, string>
    {
        ["--url"] = SectionName + ":Url",
        ["--clips-root"] = SectionName + ":ClipsRoot",
        ["--data-dir"] = SectionName + ":DataDir",
        ["--postgres"] = SectionName + ":PostgresConnectionString",
        ["--token-key"] = SectionName + ":TokenSigningKey",
    };

    /// <param name="args">Command line; long forms like --Kivora:Url=... work as well as the short switches.</param>
    /// <param name="environment">Environment lookup; the process environment when null.</param>
    /// <param name="settingsFile">appsettings.json to read; the one beside the executable when null.</param>
    /// <param name="startDirs">Where to start looking for the repository's clips/ when none is configured.</param>
    public static ServerOptions Load(string[] args, Func<string, string?>? environment = null, string? settingsFile = null,
        IEnumerable<string?>? startDirs = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var fromEnvironment = new Dictionary<string, string?>();
        foreach (var (variable, key) in EnvironmentKeys)
        {
            var value = environment(variable);
            if (!string.IsNullOrWhiteSpace(value))
            {
                fromEnvironment[SectionName + ":" + key] = value;
            }
        }

        var config = new ConfigurationBuilder()
            .AddJsonFile(settingsFile ?? Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true, reloadOnChange: false)
            .AddInMemoryCollection(fromEnvironment)
            .AddCommandLine(args, SwitchMappings.ToDictionary(p => p.Key, p => p.Value))
            .Build();

        var section = config.GetSection(SectionName);
        var options = new ServerOptions
        {
            Url = NonEmpty(section["Url"]),
            ClipsRoot = NonEmpty(section["ClipsRoot"]) ?? "",
            DataDir = NonEmpty(section["DataDir"]) ?? "",
            PostgresConnectionString = NonEmpty(section["PostgresConnectionString"]),
            TokenSigningKey = NonEmpty(section["TokenSigningKey"]),
        };

        if (options.ClipsRoot.Length == 0)
        {
            options.ClipsRoot = FindRepoClips(startDirs ?? [Environment.CurrentDirectory, AppContext.BaseDirectory, BuildTimeRepoRoot()]) ?? "";
        }

        return options;
    }

    /// <summary>The clips/ folder beside the first Kivora.slnx found walking up from any of <paramref name="startDirs"/>.</summary>
    public static string? FindRepoClips(IEnumerable<string?> startDirs)
    {
        foreach (var start in startDirs)
        {
            if (string.IsNullOrEmpty(start) || !Directory.Exists(start))
            {
                continue;
            }

            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Kivora.slnx")))
                {
                    var clips = Path.Combine(dir.FullName, "clips");
                    if (Directory.Exists(clips))
                    {
                        return clips;
                    }

                    break;
                }
            }
        }

        return null;
    }

    // Build outputs may live outside the repository (KIVORA_ARTIFACTS), so the build records where the sources were.
    private static string? BuildTimeRepoRoot() =>
        typeof(ServerConfiguration).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "KivoraRoot")?.Value;

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();
}
