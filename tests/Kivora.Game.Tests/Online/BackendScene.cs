using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Online;

/// <summary>
/// A headless host with a scene holding the handler on "BackendHandler" and a ranking list view
/// ("rankingScrollView", hidden, with its "Content" and row template "RankItem").
/// </summary>
sealed class BackendScene : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    public BackendScene(MemoryPrefsStorage? prefs = null)
    {
        Host = new HeadlessHost(prefs: prefs ?? new MemoryPrefsStorage());
        Host.Register("BackendTest", _ =>
        {
            new Node("BackendHandler").AddComponent<BackendHandler>();
            var view = new Node("rankingScrollView");
            var content = new Node("Content", view);
            var item = new Node("RankItem", view);
            new Node("Image", item).AddComponent<Image>();
            foreach (var name in new[] { "NickName", "Score", "Average" }) new Node(name, item).AddComponent<Text>();
            item.SetActive(false);
            var script = view.AddComponent<Time30RankingScript>();
            script.content_ = content;
            script.template = item;
            view.SetActive(false);
        });
        Host.LoadScene("BackendTest");
    }

    public HeadlessHost Host { get; }

    public BackendHandler Handler => Host.Find("BackendHandler")!.GetComponent<BackendHandler>()!;

    public Node View => Host.Find("rankingScrollView")!;

    public Time30RankingScript Ranking => View.GetComponent<Time30RankingScript>()!;

    public IEnumerable<string> LogLines => Host.Logs.Select(l => l.Message).ToList();

    /// <summary>Waits on the test's own thread (the engine's main thread) for a backend task, then runs a frame for posted work.</summary>
    public void Finish(Task? task)
    {
        Await(task);
        Host.Frames(1);
    }

    /// <summary>A backend task's result, waited for on the test's own thread.</summary>
    public static T Result<T>(Task<T> task)
    {
        Await(task);
        return task.Result;
    }

    public static void Await(Task? task)
    {
        Assert.NotNull(task);
        Assert.True(task!.Wait(Timeout), "the backend request did not finish in time");
    }

    public void Dispose()
    {
        BackendHandler.Service = null;
        Host.Dispose();
    }
}
