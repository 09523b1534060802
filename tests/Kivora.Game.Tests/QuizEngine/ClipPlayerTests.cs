/*
 * Tests how the clip player fetches, starts, stops and retries a song's clips. Its routines run on
 * a bare owner component, and each is stored in setPlay, as SetStop is expected to end it. Time
 * moves only when a test runs frames or advances the host, so request counts and timer starts can
 * be checked at known moments.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.QuizEngine;

public class ClipPlayerTests
{
    const string Host = ClipPlayerOwner.Host;

    static (HeadlessHost, ClipPlayerOwner) Start() => ClipPlayerOwner.Start();

    [Fact]
    public void Create_reuses_the_one_audio_holder()
    {
        var (host, o) = Start();
        using var _ = host;
        o.clips.Create();
        var first = o.clips.audios;
        o.clips.Create();
        Assert.Same(first, o.clips.audios);
        Assert.True(first!.IsMusic, "the songs must follow the player's music volume");
        Assert.Single(host.App.KeepAlive.Roots, n => n.Name == QuizClipPlayer.HolderName);
        Assert.Single(o.clips.AudioObj!.Components.OfType<AudioSource>());
        o.clips.Delete();
        Assert.Null(host.Find(QuizClipPlayer.HolderName));
    }

    /// <summary>
    /// The argument of SetSbtro decides: with 1 the answer timer starts along with the chorus, with
    /// 0 the chorus plays without it.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Chorus_starts_the_answer_timer_only_for_a_chorus_question(int i, int timers)
    {
        var (host, o) = Start();
        using var _ = host;
        o.clips.setPlay = o.StartRoutine(o.clips.SetSbtro(i));
        host.Frames(5);
        Assert.True(o.clips.isStart);
        Assert.True(o.clips.audios!.IsPlaying);
        Assert.Equal(timers, o.timers);
    }

    [Fact]
    public void SetUp2_waits_for_the_previous_clip_to_be_stopped()
    {
        var (host, o) = Start();
        using var _ = host;
        // Makes the next set-up an intro question, which is why intro requests are counted below.
        GameData.isIntroQuiz = true;
        o.clips.setPlay = o.StartRoutine(o.clips.SetSbtro(0));
        host.Frames(3);
        o.clips.StartSetUp2();
        host.Frames(30);
        Assert.Equal(0, host.Web.CountRequests(ClipAddress.Intro(Host, 7)));
        o.clips.SetStop();
        host.Frames(3);
        Assert.Equal(1, host.Web.CountRequests(ClipAddress.Intro(Host, 7)));
        // SetSbtro(0) started no timer, so this one start belongs to the intro that followed.
        Assert.Equal(1, o.timers);
    }

    [Fact]
    public void SetStop_abandons_a_fetch_still_under_way()
    {
        var (host, o) = Start();
        using var _ = host;
        host.Web.Latency = 1.0;
        o.clips.setPlay = o.StartRoutine(o.clips.SetIntro());
        host.Frames(5);
        // isPlay is already true while the clip is being fetched; isStart waits for the sound.
        Assert.True(o.clips.isPlay);
        o.clips.SetStop();
        // Runs past the one-second latency, when an abandoned fetch would otherwise have delivered
        // its clip.
        host.Advance(2);
        Assert.False(o.clips.isPlay);
        Assert.False(o.clips.isStart);
        Assert.Equal(0, o.timers);
        Assert.Empty(host.Audio.Played);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dead_host_or_a_clip_that_does_not_decode_is_asked_again_with_a_growing_pause_and_no_timer_runs(bool undecodable)
    {
        var (host, o) = Start();
        using var _ = host;
        // The request itself succeeds here and only the decoding fails, yet both cases must retry
        // alike.
        if (undecodable) host.Web.Serve(ClipAddress.Intro(Host, 7), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        else host.Web.Fail(ClipAddress.Intro(Host, 7), WebResult.ConnectionError);
        o.clips.setPlay = o.StartRoutine(o.clips.SetIntro());
        host.Advance(10);
        // 0 + 0.25 + 0.5 + 1 + 2 + 4 = 7.75 s for six asks; the seventh comes at 11.75 s.
        Assert.Equal(6, host.Web.CountRequests(ClipAddress.Intro(Host, 7)));
        Assert.Equal(0, o.timers);
        Assert.True(o.clips.isPlay);
        o.clips.SetStop();
        // The seventh ask would fall due within these ten seconds, so an unchanged count shows
        // that SetStop ended the retries.
        host.Advance(10);
        Assert.Equal(6, host.Web.CountRequests(ClipAddress.Intro(Host, 7)));
    }
}
