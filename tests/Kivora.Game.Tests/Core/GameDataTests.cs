/*
 * Checks the static GameData that carries choices and results between scenes, and the node that
 * holds its component. The constructor registers two scenes which each build a holder of their
 * own, so loading them in turn puts the single-holder rule to the test. The other tests work on
 * the statics directly: their start values, the set methods that replace collections, and their
 * survival across a load.
 */
using Kivora.Engine;
using Kivora.Game;
using Kivora.Testing;

namespace Kivora.Game.Tests.Core;

public class GameDataTests : IDisposable
{
    readonly HeadlessHost host = new();

    public GameDataTests()
    {
        // Every screen carries a holder, as the scenes of the game do.
        foreach (var name in new[] { "One", "Two" })
            host.Register(name, _ =>
            {
                new Node("GameData").AddComponent<GameData>();
                new Node(name + "Director");
            });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Start_values_are_those_of_a_fresh_process()
    {
        GameData.playlistId = 5;
        GameData.searchword = "x";
        GameData.setNumnums();
        GameData.ResetStatics();
        Assert.Equal(0, GameData.playlistId);
        Assert.Equal("", GameData.searchword);
        // numnums starts as null, not empty, so setNumnums has to run before anything is added.
        Assert.Null(GameData.numnums);
        Assert.Null(GameData.userId);
        Assert.False(GameData.isIntroQuiz);
        Assert.Equal(0f, GameData.average);
    }

    [Fact]
    public void Set_operations_replace_the_collection_instead_of_clearing_it()
    {
        GameData.setNumnums();
        GameData.setCorrectTime();
        GameData.setSongIndex();
        GameData.numnums.Add(1);
        GameData.correctTime.Add("1.23");
        GameData.songIndex.Add(4);
        var heldNumnums = GameData.numnums;
        var heldTimes = GameData.correctTime;
        var heldIndex = GameData.songIndex;

        GameData.setNumnums();
        GameData.setCorrectTime();
        GameData.setSongIndex();

        Assert.Empty(GameData.numnums);
        Assert.Empty(GameData.correctTime);
        Assert.Empty(GameData.songIndex);
        // The old lists keep their entries because the set methods assign new ones; clearing in
        // place would have emptied them under whoever still held a reference.
        Assert.Equal([1], heldNumnums);
        Assert.Equal(["1.23"], heldTimes);
        Assert.Equal([4], heldIndex);

        // Each pair joins a set method with a getter, so one loop can check that two calls give
        // two different objects.
        var ops = new (Action set, Func<object> get)[]
        {
            (GameData.setSongs, () => GameData.songs),
            (GameData.setCorrectTime2, () => GameData.correctTime2),
            (GameData.setBattleCorrectTime, () => GameData.battleCorrectTime),
            (GameData.setPlayerList, () => GameData.playerList),
            (() => GameData.setSongNums(3), () => GameData.songNums),
        };
        foreach (var (set, get) in ops)
        {
            set();
            var first = get();
            set();
            Assert.NotSame(first, get());
        }
        GameData.setSongNums(3);
        Assert.Equal([0, 0, 0], GameData.songNums);
    }

    [Fact]
    public void Exactly_one_holder_survives_under_its_plain_name()
    {
        host.LoadScene("One");
        var first = host.Find("GameData")!;
        Assert.Same(first, Scenes.Find("GameData"));
        // The first holder is moved out of its scene to KeepAlive, so loading Two does not destroy
        // it along with One.
        Assert.Same(host.App.KeepAlive, first.Scene);

        host.LoadScene("Two");
        host.LoadScene("One");
        // Three loads built three holders; the two later ones must be gone, leaving the first.
        var holders = host.App.RenderRoots().Where(n => n.GetComponent<GameData>() != null).ToList();
        Assert.Equal([first], holders);
        Assert.Equal("GameData", first.Name);
        Assert.Null(Scenes.Find("GameData(Singleton)"));
    }

    [Fact]
    public void Statics_survive_scene_loads()
    {
        host.LoadScene("One");
        GameData.playlistId = 100123;
        GameData.setCorrectTime();
        GameData.correctTime.Add("PASS");
        Scenes.Load("Two");
        host.Frames(1);
        Assert.Equal("Two", Scenes.ActiveSceneName);
        Assert.Equal(100123, GameData.playlistId);
        Assert.Equal(["PASS"], GameData.correctTime);
    }
}
