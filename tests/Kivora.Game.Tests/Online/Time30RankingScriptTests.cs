/*
 * Drives the ranking list view against a backend whose answers the test releases by hand. Showing
 * the view starts a query, the test answers it through the scripted backend, and scene.Finish sees
 * the pending request through before the rows are read. The backend and the playlist id are static
 * state, set in the constructor before a test shows the view.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Online;

public sealed class Time30RankingScriptTests : IDisposable
{
    readonly BackendScene scene = new();
    readonly ScriptedBackend backend = new();

    public Time30RankingScriptTests()
    {
        BackendHandler.Service = backend;
        GameData.playlistId = 100000;
    }

    public void Dispose() => scene.Dispose();

    static string Text(Node row, string name) => row.FindDeep(name)!.GetComponent<Text>()!.Value;

    [Fact]
    public void Rows_appear_only_once_the_list_is_ready_and_show_rank_name_score_and_average()
    {
        scene.View.SetActive(true);
        scene.Host.Frames(3);
        Assert.Empty(scene.Ranking.Rows);

        backend.Answer(("u1", "ひとり", 12, 2.345f), ("u2", "ふたり", 12, 1.5f), ("u3", "さんにん", 20, 3f));
        scene.Finish(BackendHandler.pendingRanking);
        scene.Host.Frames(1);

        var rows = scene.Ranking.Rows;
        Assert.Equal(3, rows.Count);
        // The answer arrives in ascending order as u1, u2, u3 and is shown reversed, so of the two
        // tied at 12 the later one, u2, stands higher.
        Assert.Equal(new[] { "さんにん", "ふたり", "ひとり" }, rows.Select(r => Text(r, "NickName")));
        Assert.Equal("images/img_rank_2", rows[1].FindDeep("Image")!.GetComponent<Image>()!.Sprite);
        Assert.Equal("12問", Text(rows[2], "Score"));
        Assert.Equal("平均2.35秒", Text(rows[2], "Average"));
        Assert.All(rows, r => Assert.Same(scene.Ranking.content_, r.Parent));
        Assert.Contains("順位を設定", scene.LogLines);
    }

    [Fact]
    public void Hiding_removes_the_rows_and_showing_again_asks_again()
    {
        scene.View.SetActive(true);
        backend.Answer(("u1", "ひとり", 5, 2f));
        scene.Finish(BackendHandler.pendingRanking);
        scene.Host.Frames(1);
        Assert.Single(scene.Ranking.Rows);

        scene.View.SetActive(false);
        scene.Host.Frames(1);
        Assert.False(scene.Ranking.isRunning);
        Assert.Empty(scene.Ranking.content_!.Children);

        scene.View.SetActive(true);
        Assert.False(GameData.isRanking);
        backend.Answer(("u1", "ひとり", 6, 2f), ("u2", "ふたり", 4, 2f));
        // Read after Answer, which waits for the second query to arrive, so the count has settled.
        Assert.Equal(2, backend.Queries);
        scene.Finish(BackendHandler.pendingRanking);
        scene.Host.Frames(1);
        Assert.Equal(new[] { "6問", "4問" }, scene.Ranking.Rows.Select(r => Text(r, "Score")));
    }

    [Fact]
    public void An_answer_to_an_earlier_request_is_not_shown()
    {
        scene.View.SetActive(true);
        // Kept because showing the view again replaces pendingRanking, and the first request must
        // still be finished below.
        var staleRequest = BackendHandler.pendingRanking;
        // Takes the first query out of the queue, so the later Answer goes to the second one.
        var stale = backend.Hold();
        scene.View.SetActive(false);
        scene.View.SetActive(true);
        backend.Answer(("new", "あたらしい", 9, 1f));
        scene.Finish(BackendHandler.pendingRanking);

        // The old answer arrives last, when the new rows are already up, and must not replace
        // them.
        stale.SetResult(ScriptedBackend.Children(("old", "ふるい", 1, 1f)));
        scene.Finish(staleRequest);
        Assert.Equal(new[] { "あたらしい" }, scene.Ranking.Rows.Select(r => Text(r, "NickName")));
    }
}
