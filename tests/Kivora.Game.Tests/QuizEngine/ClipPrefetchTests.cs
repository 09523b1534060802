using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.QuizEngine;

public class ClipPrefetchTests
{
    sealed class Owner : Component
    {
        public int timers;
        public QuizClipPlayer clips = null!;
        public Songs song = new() { id = 7 };

        protected override void Awake() => clips = new QuizClipPlayer(this, () => song, Timer);

        System.Collections.IEnumerator Timer()
        {
            timers++;
            yield break;
        }
    }

    const string Host = "http://clips.test";
    static string Intro(int id) => ClipAddress.Intro(Host, id);
    static string Chorus(int id) => ClipAddress.Chorus(Host, id);

    static (HeadlessHost, Owner) Start()
    {
        var host = new HeadlessHost();
        GameSettings.Current = new GameSettings { ClipHostAddress = Host };
        Owner owner = null!;
        host.Register("T", _ => owner = new Node("owner").AddComponent<Owner>());
        host.LoadScene("T");
        foreach (int id in new[] { 7, 8, 9 })
            host.Web.Serve(Intro(id), SilentMp3.Of(3)).Serve(Chorus(id), SilentMp3.Of(3));
        return (host, owner);
    }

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
        host.Web.FailTimes(Intro(7), 1, failure);
        o.clips.Prefetch(7, ClipKind.Intro);
        host.Frames(3);
        o.clips.setPlay = o.StartRoutine(o.clips.SetIntro());
        host.Frames(3);
        Assert.True(o.clips.audios!.IsPlaying);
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
        host.Frames(2);
        o.clips.Prefetch(9, ClipKind.Chorus);
        Assert.Equal(QuizClipPlayer.MaxPrefetched, o.clips.PrefetchedCount);
        Assert.Equal(1, host.Web.CountRequests(Intro(7)));
        Assert.Contains(host.Audio.Released, c => c.Name == "songs_00007_i");
        host.Frames(2);

        // The dropped one is fetched anew when asked for; the kept ones are not.
        o.clips.setPlay = o.StartRoutine(o.clips.SetIntro());
        host.Frames(3);
        Assert.Equal(2, host.Web.CountRequests(Intro(7)));
        o.clips.ClearPrefetched();
        Assert.Equal(0, o.clips.PrefetchedCount);
        Assert.Contains(host.Audio.Released, c => c.Name == "songs_00008_i");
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
        Assert.DoesNotContain(chorus, host.Audio.Released);
        o.clips.SetStop();
        Assert.Contains(chorus, host.Audio.Released);
    }
}

public class TrainingPrefetchTests
{
    [Fact]
    public void Every_question_after_the_first_starts_from_clips_fetched_during_the_reveal_each_fetched_once()
    {
        using var t = new TrainingHarness();
        t.Host.Web.Latency = 0.3;
        t.Start();
        var starts = new List<int>();
        for (int q = 0; q < 5; q++)
        {
            t.Play(0.5, true);
            Assert.InRange(t.Director.clips.PrefetchedCount, 0, QuizClipPlayer.MaxPrefetched);
            if (q < 4)
            {
                // Prefetched while the reveal runs, so by the next question's start the clips are in hand.
                t.Host.RunUntil(() => t.Host.Text("infoText") == QuizStage.Loading, 10, "the next question");
                long asked = GameTime.FrameCount;
                t.Host.RunUntil(() => t.Director.clips.isStart, 5, "the clip to play");
                starts.Add((int)(GameTime.FrameCount - asked));
            }
            t.WaitNext();
        }
        t.Host.RunUntil(() => t.ResultsShown, 10);
        Assert.All(starts, frames => Assert.InRange(frames, 0, 1));
        Assert.Equal(4 * 2, t.Director.clips.PrefetchHits);   // intro and reveal chorus of questions 2-5
        foreach (var s in t.Songs)
        {
            Assert.InRange(t.Host.Web.CountRequests(ClipAddress.Intro(TrainingHarness.ClipHost, s.id)), 0, 1);
            Assert.InRange(t.Host.Web.CountRequests(ClipAddress.Chorus(TrainingHarness.ClipHost, s.id)), 0, 1);
        }
    }
}
