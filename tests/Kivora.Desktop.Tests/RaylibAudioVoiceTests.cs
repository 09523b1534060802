/*
 * Plays a one-second clip on voices of a backend built with no device, moving a manual clock by
 * hand so that nothing sleeps. The constructor gives each test a fresh clock and backend. A test
 * then compares Position, IsPlaying and AudibleAt with the seconds it has advanced, in some cases
 * after a backend Update.
 */
using Kivora.Desktop.Audio;
using Kivora.Testing;

namespace Kivora.Desktop.Tests;

/// <summary>Without a sound device voices still keep time, so the game behaves the same silently.</summary>
public class RaylibAudioVoiceTests
{
    private readonly ManualClock _clock = new();
    private readonly RaylibAudioBackend _backend;

    public RaylibAudioVoiceTests()
    {
        // Starting at 10 instead of 0 keeps absolute times such as AudibleAt distinct from
        // positions within a clip.
        _clock.Advance(10);
        _backend = new RaylibAudioBackend(_clock, deviceReady: false);
    }

    /// <summary>
    /// 8000 samples at 8000 per second make exactly one second.
    /// </summary>
    private Kivora.Engine.AudioClip OneSecondClip() => _backend.Decode(WavFixture.Pcm(8000, 1, 16, 8000), "one", "wav");

    [Fact]
    public void A_clip_plays_for_its_length_from_the_moment_it_is_heard()
    {
        var clip = OneSecondClip();
        Assert.Equal(1.0, clip.Length, 6);
        var v = _backend.CreateVoice();
        v.Play(clip, loop: false, volume: 1);
        Assert.Equal(10.0, v.AudibleAt!.Value, 6);
        Assert.True(v.IsPlaying);
        _clock.Advance(0.4);
        Assert.Equal(0.4, v.Position, 6);
        // 0.4 + 0.6 lands exactly on the clip's length, which already counts as ended.
        _clock.Advance(0.6);
        _backend.Update();
        Assert.False(v.IsPlaying);
    }

    [Fact]
    public void Pausing_stops_the_clock_of_the_clip()
    {
        var v = _backend.CreateVoice();
        v.Play(OneSecondClip(), false, 1);
        _clock.Advance(0.3);
        v.Pause();
        Assert.False(v.IsPlaying);
        _clock.Advance(5);
        Assert.Equal(0.3, v.Position, 6);
        v.Resume();
        Assert.True(v.IsPlaying);
        _clock.Advance(0.6);
        // 5.9 s have passed since Play, but the 5 s paused do not count: 0.3 + 0.6 = 0.9.
        Assert.Equal(0.9, v.Position, 6);
        Assert.True(v.IsPlaying);
        _clock.Advance(0.2);
        // Now at 1.1 s, past the end; IsPlaying turns false here without an Update.
        Assert.False(v.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_stop_ends_it()
    {
        var v = _backend.CreateVoice();
        v.Play(OneSecondClip(), loop: true, volume: 1);
        _clock.Advance(2.25);
        _backend.Update();
        Assert.True(v.IsPlaying);
        // 2.25 s is two whole rounds plus 0.25.
        Assert.Equal(0.25, v.Position, 6);
        v.Stop();
        Assert.False(v.IsPlaying);
        Assert.Null(v.AudibleAt);
        Assert.Equal(0, v.Position);
    }

    [Fact]
    public void Playing_again_restarts_from_the_top()
    {
        var v = _backend.CreateVoice();
        var clip = OneSecondClip();
        v.Play(clip, false, 1);
        _clock.Advance(0.7);
        v.Play(clip, false, 1);
        Assert.Equal(0, v.Position, 6);
        Assert.Equal(_clock.Now, v.AudibleAt!.Value, 6);
    }
}
