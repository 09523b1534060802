/*
 * Drives the training screen against a clip host that serves nothing usable, and checks the dialog
 * that follows. The harness is built without clips, so intro fetches fail until ServeClips
 * registers playable audio. From the dialog a run can go three ways: a retry click, a click for
 * home, or a clip that arrives without a click. Time moves only as the host steps frames, and the
 * static GameData lists show whether a failed clip was wrongly recorded as an answer.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Training;

public class ClipFailureTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clips_that_do_not_come_or_do_not_decode_bring_a_dialog_whose_retry_fetches_at_once_and_plays_when_they_come(bool undecodable)
    {
        using var t = new TrainingHarness(serveClips: false);
        // A body that arrives but is no MP3 fails like a dead host: the same back-off, the same dialog.
        if (undecodable)
            foreach (var s in t.Songs)
                t.Host.Web.Serve(ClipAddress.Intro(TrainingHarness.ClipHost, s.id), new byte[] { 0x49, 0x44, 0x33, 1, 2, 3 });
        t.Start();
        t.Host.RunUntil(() => t.Director.round.State == RoundState.WaitingForClip, 10);
        double waitingFrom = t.Host.Clock.Now;
        t.Host.RunUntil(() => t.Host.IsShown(ClipFailureDialog.Name), 20, "the clip dialog");
        // The lower bound proves the dialog does not cut the automatic retries short; the upper
        // one allows five seconds for a last attempt to end.
        Assert.InRange(t.Host.Clock.Now - waitingFrom, QuizClipPlayer.GiveUpAfter, QuizClipPlayer.GiveUpAfter + 5);
        Assert.Equal(ClipFailureDialog.Message, t.Host.Text("clipErrorText"));
        Assert.Empty(GameData.numnums);

        // The host comes back: "もう一度" asks at once instead of after the back-off, and the question plays.
        string intro = ClipAddress.Intro(TrainingHarness.ClipHost, t.Director.run.CurrentSong.id);
        foreach (var s in t.Songs) t.ServeClips(s.id);
        // Counted before the click, so the check below passes only if a new request goes out
        // within two frames.
        int asked = t.Host.Web.CountRequests(intro);
        t.Host.Click(ClipFailureDialog.RetryName);
        t.Host.Frames(2);
        Assert.True(t.Host.Web.CountRequests(intro) > asked);
        t.WaitListening(5);
        Assert.False(t.Host.IsShown(ClipFailureDialog.Name));
    }

    [Fact]
    public void Going_home_from_the_clip_dialog_drops_the_run_without_records()
    {
        using var t = new TrainingHarness(serveClips: false);
        t.Start();
        t.Host.RunUntil(() => t.Host.IsShown(ClipFailureDialog.Name), 30, "the clip dialog");
        t.Host.Click(ClipFailureDialog.HomeName);
        t.Host.Frames(2);
        Assert.Equal("HomeScene", t.Host.ActiveSceneName);
        // The clip player's holder must go with the scene, or its retries could outlive the run.
        Assert.Null(t.Host.Find(QuizClipPlayer.HolderName));
        Assert.Empty(GameData.numnums);
        Assert.Empty(GameData.correctTime);
    }

    [Fact]
    public void A_clip_that_comes_on_its_own_closes_the_dialog()
    {
        using var t = new TrainingHarness(serveClips: false);
        t.Start();
        t.Host.RunUntil(() => t.Host.IsShown(ClipFailureDialog.Name), 30, "the clip dialog");
        foreach (var s in t.Songs) t.ServeClips(s.id);
        // No click here: the player's own later attempt has to find the clips.
        t.WaitListening(10);
        Assert.False(t.Host.IsShown(ClipFailureDialog.Name));
    }
}
