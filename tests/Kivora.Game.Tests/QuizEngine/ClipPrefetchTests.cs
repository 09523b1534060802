/*
 * Tests fetching clips ahead of need, so that a song can start without waiting for the network.
 * Prefetch stores a clip by song and kind; SetIntro then takes it from the store, waits for it if
 * it is still on its way, or fetches normally if it failed or was dropped. The store is bounded,
 * and clips that leave it unused or are no longer played must be released, which the tests read
 * from the host's audio record.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.QuizEngine;

public class ClipPrefetchTests
{
    const string Host = ClipPlayerOwner.Host;
    static string Intro(int id) => ClipAddress.Intro(Host, id);
    static string Chorus(int id) => ClipAddress.Chorus(Host, id);

    /// <summary>
    /// Clips are served for 7, 8 and 9, but the owner's song stays 7, so SetIntro asks for song 7
    /// in each test.
    /// </summary>
    static (HeadlessHost, ClipPlayerOwner) Start() => ClipPlayerOwner.Start(7, 8, 9);

    [Fact]
    public void A_prefetched_clip_plays_on_the_frame_it_is_asked_for_without_a_second_fetch()
    {
        var (host, o) = Start();
        using var _ = host;
        o.clips.Prefetch(7, ClipKind.Intro);
        host.Frames(3);
        o.clips.setPlay = o.StartRoutine(o.clips.SetIntro());
        // No frame run since the ask: the clip is already playing.
        Assert.True(o.clips.audios!.IsPlaying);
        Assert.Equal(1, host.Web.CountRequests(Intro(7)));
        Assert.Equal(1, o.clips.PrefetchHits);
        // Playing a clip takes it out of the store, so it no longer uses up a place there.
        Assert.Equal(0, o.clips.PrefetchedCount);
        host.Frames(1);
        Assert.Equal(1, o.timers);
    }

    [Fact]
    public void A_prefetch_still_under_way_is_waited_for_rather_than_fetched_again()
    {
        var (host, o) = Start();
        using var _ = host;
        host.Web.Latency = 0.5;
        o.clips.Prefetch(7, ClipKind.Intro);
        host.Frames(1);
        o.clips.setPlay = o.StartRoutine(o.clips.SetIntro());
        host.Frames(5);
        Assert.False(o.clips.audios!.IsPlaying);
        // Together with the frames already run, 0.6 s passes the 0.5 s latency, so the first
        // request has delivered.
        host.Advance(0.6);
        Assert.True(o.clips.audios.IsPlaying);
        Assert.Equal(1, host.Web.CountRequests(Intro(7)));
    }

    [Theory]
    [InlineData(WebResult.ConnectionError)]
    [InlineData(WebResult.ProtocolError)]
    public void A_failed_prefetch_falls_back_to_the_normal_fetch(WebResult failure)
    {
        var (host, o) = Start();
        using var _ = host;
        // Only the first request fails, so the normal fetch after it succeeds.
        host.Web.FailTimes(Intro(7), 1, failure);
        o.clips.Prefetch(7, ClipKind.Intro);
        host.Frames(3);
        o.clips.setPlay = o.StartRoutine(o.clips.SetIntro());
        host.Frames(3);
        Assert.True(o.clips.audios!.IsPlaying);
        // One request for the failed prefetch and one for the normal fetch. The failure counts
        // neither as a hit nor as a failed fetch.
        Assert.Equal(2, host.Web.CountRequests(Intro(7)));
        Assert.Equal(0, o.clips.PrefetchHits);
        Assert.Equal(0, o.clips.FailedFetches);
    }

    [Fact]
    public void Memory_stays_bounded_the_oldest_prefetch_is_dropped_and_its_clip_released()
    {
        var (host, o) = Start();
        using var _ = host;
        o.clips.Prefetch(7, ClipKind.Intro);
        o.clips.Prefetch(7, ClipKind.Intro);   // asked twice, fetched once
        o.clips.Prefetch(8, ClipKind.Intro);
        // Lets the clips of 7 and 8 arrive, so that dropping 7 has a loaded clip to release.
        host.Frames(2);
        o.clips.Prefetch(9, ClipKind.Chorus);
        // Adding song 9 pushes out song 7, the oldest, and leaves 8 and 9.
        Assert.Equal(QuizClipPlayer.MaxPrefetched, o.clips.PrefetchedCount);
        Assert.Equal(1, host.Web.CountRequests(Intro(7)));
        Assert.Contains(host.Audio.Released, c => c.Name == "songs_00007_i");
        host.Frames(2);

        // The dropped one is fetched anew when asked for; the kept ones are not.
        o.clips.setPlay = o.StartRoutine(o.clips.SetIntro());
        host.Frames(3);
        // One request from the dropped prefetch and one from playing the song afterwards.
        Assert.Equal(2, host.Web.CountRequests(Intro(7)));
        o.clips.ClearPrefetched();
        Assert.Equal(0, o.clips.PrefetchedCount);
        Assert.Contains(host.Audio.Released, c => c.Name == "songs_00008_i");
        // Clip names end in _i for an intro and _s for a chorus, and song 9 was prefetched as a
        // chorus.
        Assert.Contains(host.Audio.Released, c => c.Name == "songs_00009_s");
    }

    [Fact]
    public void A_clip_no_longer_played_is_released_when_the_next_one_replaces_it_or_the_player_stops()
    {
        var (host, o) = Start();
        using var _ = host;
        o.clips.setPlay = o.StartRoutine(o.clips.SetIntro());
        host.Frames(3);
        var intro = o.clips.audios!.Clip!;
        o.clips.SetStop();
        Assert.Contains(intro, host.Audio.Released);
        o.clips.setPlay = o.StartRoutine(o.clips.SetSbtro(0));
        host.Frames(3);
        var chorus = o.clips.audios!.Clip!;
        o.clips.Replay();
        // Replay goes on using the same clip, so releasing it here would take away the sound being
        // played.
        Assert.DoesNotContain(chorus, host.Audio.Released);
        o.clips.SetStop();
        Assert.Contains(chorus, host.Audio.Released);
    }
}
