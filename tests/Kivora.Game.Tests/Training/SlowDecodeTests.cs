/*
 * Proves that a slow clip decode runs off the frame loop and that the buzzer waits for playback. A
 * gated decoder wraps the fake audio backend and is installed with a real decode worker before the
 * run starts. The test waits for Entered, steps frames while the decode is held, then opens Gate
 * and follows the clip to the player. Entered and Gate are the only hand-over points between the
 * test thread and the worker.
 */
using System.Diagnostics;
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Training;

public class SlowDecodeTests
{
    /// <summary>Decodes like the fake backend, but holds every intro clip until the test opens the gate.</summary>
    sealed class GatedDecoder : IAudioBackend
    {
        readonly FakeAudioBackend inner;
        public readonly ManualResetEventSlim Gate = new(false);
        public readonly ManualResetEventSlim Entered = new(false);
        /// <summary>
        /// Written on the decoding thread and read by the test, hence volatile; it is set before
        /// Entered, so the test reads it only once it is filled.
        /// </summary>
        public volatile int DecodeThread;

        public GatedDecoder(FakeAudioBackend inner) => this.inner = inner;

        public AudioClip Decode(byte[] data, string name, string ext)
        {
            // Only intro clips are held; effects and chorus clips decode straight through.
            if (name.EndsWith("_i", StringComparison.Ordinal))
            {
                DecodeThread = Environment.CurrentManagedThreadId;
                Entered.Set();
                // Bounded, so a decode on the frame loop's thread fails the test instead of hanging it.
                if (!Gate.Wait(TimeSpan.FromSeconds(20))) throw new TimeoutException("the test never opened the gate");
            }
            return inner.Decode(data, name, ext);
        }

        public IAudioVoice CreateVoice() => inner.CreateVoice();
        public void Update() => inner.Update();
        public void Release(AudioClip clip) => inner.Release(clip);
    }

    [Fact]
    public void A_clip_still_decoding_never_blocks_a_frame_and_the_buzzer_opens_only_once_it_plays()
    {
        using var t = new TrainingHarness();
        using var worker = new ClipDecodeWorker();
        var gated = new GatedDecoder(t.Host.Audio);
        t.Host.App.Platform.Audio = gated;
        t.Host.App.Platform.Decoder = worker;
        int mainThread = Environment.CurrentManagedThreadId;

        t.Start();
        t.Host.RunUntil(() => gated.Entered.IsSet, 10, "the first intro to reach the decoder");
        Assert.NotEqual(mainThread, gated.DecodeThread);

        // Two seconds of frames while the decode is stuck: the loop runs, the question shows its loading state.
        long before = GameTime.FrameCount;
        t.Host.Advance(2);
        // Two seconds at 60 frames per second make exactly 120 frames; a blocked loop would come
        // up short or time out.
        Assert.Equal(120, GameTime.FrameCount - before);
        Assert.False(t.Listening);
        Assert.Equal(QuizStage.Loading, t.Host.Text("infoText"));
        Assert.DoesNotContain(t.Host.Audio.Played, p => p.Clip.EndsWith("_i", StringComparison.Ordinal));

        gated.Gate.Set();
        // The worker finishes in real time, which the host clock knows nothing about, so this loop
        // is limited by a stopwatch and sleeps to let the worker run.
        var watch = Stopwatch.StartNew();
        while (!t.Host.Audio.Played.Any(p => p.Clip.EndsWith("_i", StringComparison.Ordinal)))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the decoded clip never reached the player");
            Assert.False(t.Listening);
            t.Host.Frames(1);
            Thread.Sleep(1);
        }
        double playedAt = t.Host.Audio.Played.First(p => p.Clip.EndsWith("_i", StringComparison.Ordinal)).At;
        t.Host.RunUntil(() => t.Listening, 5, "the buzzer to open");
        // Both the moment the buzzer is seen open and the timer's own start must lie at least
        // LoadedPause after playback began.
        Assert.True(t.Host.Clock.Now >= playedAt + QuizStage.LoadedPause);
        Assert.True(t.Director.stage.TimerStartedAt >= playedAt + QuizStage.LoadedPause);
    }
}
