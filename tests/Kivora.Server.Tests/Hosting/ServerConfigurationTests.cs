/*
 * Checks how ServerConfiguration.Load merges its sources and how the clips folder is searched for.
 * Arguments, environment lookup, settings path and start folders are all passed in, so the tests
 * do not touch the real process environment. Files go in a temp folder that the constructor
 * creates and Dispose deletes; xUnit builds a new instance per test, so none sees another's files.
 */
using Kivora.Server.Hosting;

namespace Kivora.Server.Tests.Hosting;

public sealed class ServerConfigurationTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "kv-config-" + Guid.NewGuid().ToString("N"));

    public ServerConfigurationTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void Command_line_beats_environment_beats_settings_file()
    {
        var settings = Path.Combine(temp, "appsettings.json");
        // The settings appear in different mixes of sources: Url in all three, ClipsRoot only
        // here, DataDir here and in the environment. Each assertion thus settles one step of the
        // precedence.
        File.WriteAllText(settings, """
            { "Kivora": { "Url": "http://127.0.0.1:1111", "ClipsRoot": "/from/file", "DataDir": "/file/data", "TokenSigningKey": "file-key" } }
            """);
        var env = new Dictionary<string, string?>
        {
            ["KIVORA_SERVER_URL"] = "http://127.0.0.1:2222",
            ["KIVORA_DATA_DIR"] = "/env/data",
            ["KIVORA_POSTGRES"] = "Host=env",
            ["KIVORA_TOKEN_KEY"] = "  ",
        };

        var options = ServerConfiguration.Load(["--url", "http://127.0.0.1:3333", "--Kivora:PostgresConnectionString=Host=cli"],
            name => env.GetValueOrDefault(name), settings, startDirs: []);

        Assert.Equal("http://127.0.0.1:3333", options.Url);
        Assert.Equal("/from/file", options.ClipsRoot);
        Assert.Equal("/env/data", options.DataDir);
        Assert.Equal("Host=cli", options.PostgresConnectionString);
        Assert.Equal("file-key", options.TokenSigningKey);   // a blank variable does not wipe the setting
    }

    [Fact]
    public void Nothing_configured_leaves_the_address_to_the_host_and_finds_the_repository_clips_by_walking_up()
    {
        File.WriteAllText(Path.Combine(temp, "Kivora.slnx"), "<Solution />");
        Directory.CreateDirectory(Path.Combine(temp, "clips"));
        // Three levels below temp, so the search has to climb past src before it meets clips.
        var deep = Directory.CreateDirectory(Path.Combine(temp, "src", "Kivora.Server", "bin")).FullName;

        var options = ServerConfiguration.Load([], _ => null, Path.Combine(temp, "none.json"), startDirs: [deep]);

        Assert.Null(options.Url);
        Assert.Equal(Path.Combine(temp, "clips"), options.ClipsRoot);
        Assert.Equal("", options.DataDir);
        Assert.Null(options.PostgresConnectionString);
    }

    [Fact]
    public void A_start_folder_outside_any_repository_finds_no_clips()
    {
        var outside = Directory.CreateDirectory(Path.Combine(temp, "elsewhere")).FullName;

        // The null entry and the folder that does not exist must be passed over without throwing.
        Assert.Null(ServerConfiguration.FindRepoClips([outside, null, Path.Combine(temp, "missing")]));
    }
}
