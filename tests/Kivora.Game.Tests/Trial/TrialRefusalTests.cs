/*
 * Checks two points where a trial is refused before any question is played: the home screen, when
 * the chosen class has no song in its band, and the exam dialog, when the answer kind cannot give
 * four different texts. The first test builds its own host and home scene, while the second goes
 * through TrialHarness. Each looks for the message first and then for signs that nothing moved on.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.Trial;

public class TrialRefusalTests
{
    [Fact]
    public void A_class_whose_band_holds_no_song_is_refused_on_the_home_screen_naming_the_class()
    {
        using var fixture = new SongFixture();
        // Only hard songs: the entry exam's band (rank 0) is empty.
        fixture.WritePlaylist(TrialHarness.PlaylistId, SongFixture.Make(12, rank: 3));
        var prefs = new MemoryPrefsStorage(new[]
        {
            KeyValuePair.Create("Init", PrefValue.Of(1)),
            KeyValuePair.Create("PlaylistId", PrefValue.Of(TrialHarness.PlaylistId)),
            KeyValuePair.Create("PlaylistTitle", PrefValue.Of("難しい曲だけ")),
        });
        using var host = new HeadlessHost(fixture.Root, prefs);
        host.Register("HomeScene", new HomeSceneLayout().Build);
        // The stub gives the exam scene's name something to load, so a class let through would
        // show as a changed ActiveSceneName.
        host.Register(TrialDirector.SceneName, _ => new Node("ExamStub"));
        host.LoadScene("HomeScene");
        host.Frames(2);
        host.Click("modeButton(0)");
        host.Click("AiMatchButton(true)");
        host.RunUntil(() => host.IsShown("DoSomething(0)"), 5, "the class list");
        // Counted after the menu clicks, so only the class click itself can change it.
        int stored = Prefs.All.Count;

        host.Click("DoSomething(0)");
        host.Frames(2);

        Assert.Equal("HomeScene", host.ActiveSceneName);
        Assert.True(host.IsShown(NoticeToast.NodeName));
        var notice = host.Text(NoticeToast.NodeName + "/Message");
        Assert.Contains("「入門」", notice);
        Assert.Contains("別のプレイリスト", notice);
        Assert.Equal(stored, Prefs.All.Count);
    }

    [Fact]
    public void An_answer_kind_without_four_distinct_texts_is_refused_on_the_exam_dialog()
    {
        // Eight songs share one artist, which leaves one distinct text for four buttons.
        using var t = new TrialHarness(songs: SongFixture.Make(8, artist: _ => "同じ歌手"));
        t.Start("startButton1");

        Assert.True(t.Host.IsShown("selectDialog"));
        Assert.Contains("答えが4種類そろいません", t.Host.Text("selectMessage"));
        Assert.Equal(RoundState.NotStarted, t.Round.State);
        // Gives a round that started despite the message six seconds to show itself.
        t.Host.Advance(6);
        Assert.Empty(GameData.numnums);
        Assert.False(t.Host.IsShown("numsBgImage"));

        // Track names are distinct: the same playlist plays with them.
        t.Start("startButton0");
        t.WaitMyBuzzer(0);
    }
}
