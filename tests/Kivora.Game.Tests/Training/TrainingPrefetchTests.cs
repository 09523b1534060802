/*
 * Measures how many frames pass between a question showing its loading state and its clip
 * starting, for questions two to five. With fetches slowed down, a near-zero wait is possible only
 * if the clips were fetched during the previous reveal. Request counts then show that prefetching
 * did not download a clip twice.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Training;

public class TrainingPrefetchTests
{
    [Fact]
    public void Every_question_after_the_first_starts_from_clips_fetched_during_the_reveal_each_fetched_once()
    {
        using var t = new TrainingHarness();
        // At 60 frames per second 0.3 s is 18 frames, so the limit of one frame below cannot be
        // met by a fresh fetch.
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
            // Zero is allowed because five questions leave some of the twelve songs unasked.
            Assert.InRange(t.Host.Web.CountRequests(ClipAddress.Intro(TrainingHarness.ClipHost, s.id)), 0, 1);
            Assert.InRange(t.Host.Web.CountRequests(ClipAddress.Chorus(TrainingHarness.ClipHost, s.id)), 0, 1);
        }
    }
}
