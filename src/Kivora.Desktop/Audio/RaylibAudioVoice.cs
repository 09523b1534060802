using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Audio;

/// <summary>
/// One channel. Playback position is kept on the engine clock from the moment the first sample is heard,
/// so timing is the same with or without a device; the device only makes it audible.
/// </summary>
public sealed class RaylibAudioVoice : IAudioVoice
{
    private readonly RaylibAudioBackend _backend;
    private RaylibClip? _clip;
    private Sound? _alias;
    private bool _loop, _playing, _paused, _disposed;
    private double _audibleAt, _pausedAt;
    private float _volume = 1;

    internal RaylibAudioVoice(RaylibAudioBackend backend) { _backend = backend; }

    public double? AudibleAt { get; private set; }

    public bool IsPlaying
    {
        get
        {
            if (!_playing || _paused || _clip == null) return false;
            return _loop || Elapsed() < _clip.Length;
        }
    }

    public double Position
    {
        get
        {
            if (_clip == null || !_playing) return 0;
            double t = Math.Max(0, Elapsed());
            if (_clip.Length <= 0) return 0;
            return _loop ? t % _clip.Length : Math.Min(t, _clip.Length);
        }
    }

    private double Elapsed() => (_paused ? _pausedAt : _backend.Clock.Now) - _audibleAt;

    public void Play(AudioClip c, bool loop, float volume)
    {
        if (_disposed) return;
        Stop();
        _clip = c.Native as RaylibClip ?? new RaylibClip(c.Length, null);
        _loop = loop;
        _volume = volume;
        double now = _backend.Clock.Now;
        if (_backend.DeviceReady && _clip.Sound is { } sound)
        {
            // An alias shares the samples, so one clip can sound on several voices at once.
            _alias ??= Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(_alias.Value, Math.Clamp(volume, 0, 1));
            Raylib.PlaySound(_alias.Value);
            _audibleAt = now + _backend.OutputLatency;
        }
        else
        {
            _audibleAt = now;
        }
        AudibleAt = _audibleAt;
        _playing = true; _paused = false;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        _pausedAt = _backend.Clock.Now;
        if (_alias is { } a) Raylib.PauseSound(a);
    }

    public void Resume()
    {
        if (!_playing || !_paused) return;
        _audibleAt += _backend.Clock.Now - _pausedAt;
        _paused = false;
        if (_alias is { } a) Raylib.ResumeSound(a);
    }

    public void Stop()
    {
        if (_alias is { } a)
        {
            Raylib.StopSound(a);
            Raylib.UnloadSoundAlias(a);
            _alias = null;
        }
        _playing = false; _paused = false;
        AudibleAt = null;
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        if (_alias is { } a) Raylib.SetSoundVolume(a, Math.Clamp(volume, 0, 1));
    }

    internal void Update()
    {
        if (!_playing || _paused || _clip == null || _clip.Length <= 0) return;
        double t = Elapsed();
        if (t < _clip.Length) return;
        if (!_loop) { _playing = false; return; }
        // Looping: restart the device sound at each lap; the clock keeps the laps exact.
        _audibleAt += Math.Floor(t / _clip.Length) * _clip.Length;
        if (_alias is { } a) { Raylib.PlaySound(a); Raylib.SetSoundVolume(a, Math.Clamp(_volume, 0, 1)); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        Stop();
        _disposed = true;
        _backend.Forget(this);
    }
}
