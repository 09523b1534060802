/*
 * Checks three services the game starts from: records kept as JSON text in preferences, layered
 * settings, and the registration of scene layouts at start-up. The tests do not depend on one
 * another; those that touch preferences or scenes create a headless host first, while the settings
 * test reads from dictionaries and a temporary file.
 */
using Kivora.Engine;
using Kivora.Game;
using Kivora.Testing;

namespace Kivora.Game.Tests.Core;

public class CoreServicesTests
{
    [Fact]
    public void Prefs_utils_stores_records_as_json_text()
    {
        using var host = new HeadlessHost();
        var save = new SaveData { SongCnt = 2, SongNum = [3, 1, 2], ScoreSum = 2, NumNums = [1, 1], CorrectTime = ["1.50", "2.25"] };
        PrefsUtils.SetObject("100000_s", save);
        // Comparing the whole text fixes member names and order, so renaming a field of SaveData
        // fails here.
        Assert.Equal("{\"SongCnt\":2,\"SongNum\":[3,1,2],\"ScoreSum\":2,\"NumNums\":[1,1],\"CorrectTime\":[\"1.50\",\"2.25\"]}",
            Prefs.GetString("100000_s"));
        var back = PrefsUtils.GetObject<SaveData>("100000_s");
        Assert.Equal(save.SongNum, back.SongNum);
        Assert.Equal(save.CorrectTime, back.CorrectTime);

        Prefs.SetString("favorite", "{broken");
        Assert.Throws<JsonDataException>(() => PrefsUtils.GetObject<Favorite>("favorite"));
        // TryGetObject turns the same damage into false plus a logged error naming the key; a
        // missing key is also false.
        Assert.False(PrefsUtils.TryGetObject<Favorite>("favorite", out _));
        Assert.Contains(host.Errors, e => e.Contains("favorite"));
        Assert.False(PrefsUtils.TryGetObject<Favorite>("missing", out _));
    }

    [Fact]
    public void Settings_come_from_defaults_then_file_then_environment()
    {
        // An empty dictionary keeps the machine's own variables out of the result.
        var d = GameSettings.Load(environment: new Dictionary<string, string?>());
        Assert.Equal("http://127.0.0.1:5080", d.ClipHostAddress);

        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "{\"ClipHostAddress\": \"http://127.0.0.1:6000\", \"SupportMailAddress\": \"help@example.invalid\"}");
            // KIVORA_SETTINGS names the file to read. The mail address is set in both places, and
            // the variable wins over the file; the room password is in neither, so the default
            // stays.
            var s = GameSettings.Load(environment: new Dictionary<string, string?>
            {
                ["KIVORA_SETTINGS"] = file,
                ["KIVORA_SUPPORT_MAIL_ADDRESS"] = "env@example.invalid",
            });
            Assert.Equal("http://127.0.0.1:6000", s.ClipHostAddress);
            Assert.Equal("env@example.invalid", s.SupportMailAddress);
            Assert.Equal(d.DefaultRoomPassword, s.DefaultRoomPassword);

            File.WriteAllText(file, "{ nope");
            var bad = GameSettings.Load(file, new Dictionary<string, string?>());
            // Text that cannot be parsed leaves the defaults in place instead of throwing.
            Assert.Equal(d.ClipHostAddress, bad.ClipHostAddress);
        }
        finally { File.Delete(file); }
        Assert.Equal("KIVORA_CLIP_HOST_ADDRESS", GameSettings.VariableName(nameof(GameSettings.ClipHostAddress)));
        Assert.Matches("^[a-z]{6}$", d.DefaultRoomPassword);
    }

    sealed class LayoutA : ISceneLayout
    {
        public string SceneName => "CoreTestScene";
        public void Build(Scene scene) => new Node("fromLayout");
    }

    [Fact]
    public void Boot_registers_every_layout_and_loads_the_start_scene()
    {
        using var host = new HeadlessHost();
        var game = GameScenes.DiscoverLayouts().Select(l => l.SceneName).ToList();
        Assert.Contains("HomeScene", game);
        // LayoutA lives in the test assembly, which DiscoverLayouts does not search by itself;
        // RegisterAll below is given that assembly as an extra.
        Assert.DoesNotContain("CoreTestScene", game);

        GameScenes.RegisterAll(host.App.Scenes, typeof(CoreServicesTests).Assembly);
        host.StartGame("CoreTestScene");
        Assert.Equal("CoreTestScene", Scenes.ActiveSceneName);
        Assert.NotNull(host.Find("fromLayout"));
        Assert.True(host.App.Scenes.Contains("HomeScene"));

        using var second = new HeadlessHost { RethrowComponentExceptions = false };
        second.StartGame(); // no start scene named: the first screen
        Assert.Equal("HomeScene", Scenes.ActiveSceneName);
    }
}
