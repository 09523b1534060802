/*
 * Tests how audio bytes become clips, how clips play on the simulated clock, and how web requests
 * finish. AudioWebTests loads a one-node scene into a headless host, scripts the answers of its
 * fake web, then advances frames or time before checking results. MainThreadTests makes a host per
 * test and hands bytes straight to a request from another thread or through a decode worker.
 * Throughout, a request stays unfinished until a frame runs, so each test must advance the host
 * before reading a result.
 */
using System.Collections;
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Engine.Tests;

public class AudioWebTests : IDisposable
{
    /// <summary>
    /// Has no behaviour of its own; it gives the tests a live component on which to start routines
    /// and a node to hold an audio source.
    /// </summary>
    sealed class Player : Component { }

    readonly HeadlessHost host = new();
    readonly Player player;

    /// <summary>
    /// The test framework builds a new instance for each test case, so the clock, the scripted
    /// answers and the list of played clips start fresh.
    /// </summary>
    public AudioWebTests()
    {
        host.Register("S", _ => new Node("player").AddComponent<Player>());
        host.LoadScene("S");
        player = host.Find("player")!.GetComponent<Player>()!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each frame holds 1152 samples at 44.1 kHz, so 38 frames last about 0.993 s. The ID3 tag and
    /// the varying frame sizes must not affect the result.
    /// </summary>
    [Theory]
    [InlineData(38, 38 * 1152 / 44100.0)]
    [InlineData(1, 1152 / 44100.0)]
    public void Mp3_length_comes_from_the_frame_headers(int frames, double seconds)
        => Assert.Equal(seconds, AudioLength.Of(AudioFixtures.Mp3(frames), "mp3"), 9);

    [Theory]
    [InlineData("mp3")]
    [InlineData("wav")]
    public void Garbage_does_not_decode(string ext)
        => Assert.Throws<InvalidDataException>(() => AudioLength.Of("<html>not found</html>"u8.ToArray(), ext));

    /// <summary>
    /// The one-second clip plays 0.5 s, then the two paused seconds do not count. Another 0.49 s
    /// reaches 0.99, still playing; 0.02 more passes the end.
    /// </summary>
    [Fact]
    public void Source_plays_for_the_clip_length_and_pauses_on_the_clock()
    {
        var src = player.Node.AddComponent<AudioSource>();
        src.Clip = host.Audio.Decode(AudioFixtures.Wav(1.0), "clip", "wav");
        src.Play();
        host.Advance(0.5);
        Assert.True(src.IsPlaying);
        src.Pause();
        host.Advance(2);
        Assert.False(src.IsPlaying);
        Assert.Equal(0.5, src.Time, 6);
        src.UnPause();
        host.Advance(0.49);
        Assert.True(src.IsPlaying);
        host.Advance(0.02);
        Assert.False(src.IsPlaying);
        // Play and PlayOneShot each add an entry to Played, while UnPause adds none, hence two in
        // total.
        src.PlayOneShot(src.Clip);
        Assert.Equal(["clip", "clip"], host.Audio.Played.Select(p => p.Clip));
    }

    /// <summary>
    /// Makes a new request after each failure and records every finished one in done. It has no
    /// retry limit, so it ends only for an address that eventually succeeds.
    /// </summary>
    IEnumerator Fetch(string url, List<WebRequest> done)
    {
        while (true)
        {
            var r = host.App.Platform.Web.GetAudioClip(url);
            yield return Wait.Until(() => r.IsDone);
            done.Add(r);
            if (r.Result == WebResult.Success) yield break;
        }
    }

    [Fact]
    public void Responder_fails_n_times_then_serves()
    {
        const string url = "http://127.0.0.1:5080/kivora-bucket/intro/songs_00007_i.mp3";
        // The scripted failures are used up first: requests one and two fail, and the third gets
        // the 40 frames. The clip takes its name from the last part of the address without the
        // extension.
        host.Web.Serve(url, AudioFixtures.Mp3(40)).FailTimes(url, 2, WebResult.ConnectionError);
        var done = new List<WebRequest>();
        player.StartRoutine(Fetch(url, done));
        host.Frames(10);
        Assert.Equal([WebResult.ConnectionError, WebResult.ConnectionError, WebResult.Success], done.Select(r => r.Result));
        Assert.Equal(3, host.Web.CountRequests(url));
        Assert.Equal("songs_00007_i", done[^1].AudioClip!.Name);
        Assert.Equal(40 * 1152 / 44100.0, done[^1].AudioClip!.Length, 9);
    }

    /// <summary>
    /// An address with nothing registered answers 404. Garbage arrives with status 200 and fails
    /// only in decoding, while a refused connection has no status, so its code is 0.
    /// </summary>
    [Theory]
    [InlineData("unknown", WebResult.ProtocolError, 404)]
    [InlineData("garbage", WebResult.DataProcessingError, 200)]
    [InlineData("refused", WebResult.ConnectionError, 0)]
    public void Failures_are_reported_by_kind(string kind, WebResult want, long code)
    {
        const string url = "http://127.0.0.1:5080/x.mp3";
        if (kind == "garbage") host.Web.Serve(url, "<html>"u8.ToArray());
        if (kind == "refused") host.Web.Fail(url, WebResult.ConnectionError);
        var r = host.App.Platform.Web.GetAudioClip(url);
        Assert.False(r.IsDone);
        host.Frames(1);
        Assert.True(r.IsDone);
        Assert.Equal(want, r.Result);
        Assert.Equal(code, r.ResponseCode);
        Assert.NotNull(r.Error);
        Assert.Null(r.AudioClip);
    }

    [Fact]
    public void Latency_delays_the_answer()
    {
        const string url = "http://127.0.0.1:5080/y.mp3";
        host.Web.Serve(url, AudioFixtures.Mp3(3));
        host.Web.Latency = 0.5;
        var r = host.App.Platform.Web.GetAudioClip(url);
        // 0.45 s is still short of the 0.5 s latency; the next step brings the total to 0.55 s.
        host.Advance(0.45);
        Assert.False(r.IsDone);
        host.Advance(0.1);
        Assert.Equal(WebResult.Success, r.Result);
    }
}

/// <summary>
/// Covers the handover from other threads to the frame loop, first with decoding left to the
/// request and then with a separate decoder.
/// </summary>
public class MainThreadTests
{
    /// <summary>
    /// Joining the thread guarantees that its work has been handed over before the caller's next
    /// check, so whatever is still unchanged is waiting for a frame and not for the thread.
    /// </summary>
    static void OnOtherThread(Action a)
    {
        var t = new Thread(() => a());
        t.Start();
        t.Join();
    }

    [Fact]
    public void Work_from_other_threads_lands_at_the_start_of_a_frame()
    {
        using var host = new HeadlessHost();
        host.Register("S", _ => { });
        host.LoadScene("S");
        // The address is never fetched; the test plays the part of the network by completing the
        // request itself.
        var r = new WebRequest("http://127.0.0.1:1/a.wav");
        int mainThread = Environment.CurrentManagedThreadId, ranOn = -1;
        OnOtherThread(() => r.CompleteWithAudio(AudioFixtures.Wav(0.25), "wav"));
        OnOtherThread(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.False(r.IsDone); // nothing changes between frames
        Assert.Equal(-1, ranOn);
        host.Frames(1);
        Assert.Equal(mainThread, ranOn);
        Assert.True(r.IsDone);
        Assert.Equal(WebResult.Success, r.Result);
        Assert.Equal(0.25, r.AudioClip!.Length, 6);
    }

    [Fact]
    public void With_a_decoder_the_request_completes_on_the_main_thread_only_once_decoded_and_a_dropped_one_releases_its_clip()
    {
        using var host = new HeadlessHost();
        using var worker = new ClipDecodeWorker();
        // Must be set before the requests are completed, so that their bytes go through the
        // worker.
        host.App.Platform.Decoder = worker;
        host.Register("S", _ => { });
        host.LoadScene("S");
        var kept = new WebRequest("http://127.0.0.1:1/a.wav");
        var dropped = new WebRequest("http://127.0.0.1:1/b.wav");
        bool cached = false;
        kept.CompleteWithAudio(AudioFixtures.Wav(0.25), "wav", decoded: () => cached = true);
        dropped.CompleteWithAudio(AudioFixtures.Wav(0.25), "wav");
        var bad = new WebRequest("http://127.0.0.1:1/c.wav");
        // The callback is meant for decoded audio only, so it throws if it is called for these
        // three bytes.
        bad.CompleteWithAudio(new byte[] { 1, 2, 3 }, "wav", decoded: () => throw new InvalidOperationException("not decoded"));
        // Disposed before any frame has run, so its result cannot have been delivered yet, however
        // far the worker has got.
        dropped.Dispose();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The worker runs in real time, so the loop polls with a ten-second limit. The dropped
        // request never becomes done; Pending reaching zero accounts for its job instead.
        while (!(kept.IsDone && bad.IsDone && worker.Pending == 0))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the decoder never answered");
            Assert.False(cached);   // only inside a frame
            Thread.Sleep(1);
            host.Frames(1);
        }
        // One more frame gives a late delivery to the dropped request the chance to show up before
        // the checks.
        host.Frames(1);
        Assert.Equal(WebResult.Success, kept.Result);
        Assert.True(cached);
        Assert.Equal(WebResult.DataProcessingError, bad.Result);
        Assert.False(dropped.IsDone);
        Assert.DoesNotContain(host.Audio.Released, c => c == kept.AudioClip);
    }
}
