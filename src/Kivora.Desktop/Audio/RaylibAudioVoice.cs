using System.Runtime.InteropServices;
using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Audio;

/// <summary>
/// One channel. Playback position is kept on the engine clock from the moment the first sample is heard,
/// so timing is the same with or without a device; the device only makes it audible.
/// </summary>
/// <remarks>
/// With a device, a processor on the voice's sound notes the device frame of the first mixing pass that reads it
/// (a started sound is mixed from the start of a pass); <see cref="AudibleAt"/> stays null until then, and becomes
/// that frame's time on the backend's <see cref="MixClock"/>. If no pass picks it up within
/// <see cref="RaylibAudioBackend.MixWait"/>, it falls back to the play call plus the backend's output latency.
/// </remarks>
public sealed unsafe class RaylibAudioVoice : IAudioVoice
{
    private const long NotMixed = -1;

    private readonly RaylibAudioBackend _backend;
    private readonly AudioProcessor? _onRead;    // held: the audio thread calls it through a bare pointer
    private RaylibClip? _clip;
    private Sound? _alias;
    private bool _loop, _playing, _paused, _disposed, _pending;
    private double _audibleAt, _pausedAt, _playedAt;
    private double? _heardAt;
    private long _firstFrame = NotMixed;         // written by the audio thread
    private float _volume = 1;

    internal RaylibAudioVoice(RaylibAudioBackend backend)
    {
        _backend = backend;
        if (backend.DeviceReady) _onRead = OnRead;
    }

    private delegate* unmanaged[Cdecl]<void*, uint, void> Processor =>
        (delegate* unmanaged[Cdecl]<void*, uint, void>)Marshal.GetFunctionPointerForDelegate(_onRead!);

    // Audio thread, inside the mixer's lock, for each chunk of this voice's sound it mixes. Must not throw.
    private void OnRead(void* frames, uint count)
    {
        if (Volatile.Read(ref _firstFrame) == NotMixed) Volatile.Write(ref _firstFrame, _backend.Mix.PassStart);
    }

    /// <summary>Clock time at which the clip's first sample is heard, once the device has picked the clip up.</summary>
    public double? AudibleAt
    {
        get
        {
            if (_pending) Settle();
            return _heardAt;
        }
    }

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

    private double Elapsed()
    {
        if (_pending) Settle();
        return (_paused ? _pausedAt : _backend.Clock.Now) - _audibleAt;
    }

    // Moves the provisional start to where the device's clock puts the first mixed frame, once a pass has read it.
    private void Settle()
    {
        long frame = Volatile.Read(ref _firstFrame);
        if (frame != NotMixed && _backend.Mix.HeardAt(frame) is { } heard)
        {
            // As a shift, so a pause taken meanwhile is kept.
            _audibleAt += heard - (_playedAt + _backend.OutputLatency);
            _heardAt = heard;
            _pending = false;
        }
        else if (_backend.Clock.Now - _playedAt >= RaylibAudioBackend.MixWait)
        {
            _heardAt = _playedAt + _backend.OutputLatency;   // the provisional estimate stands
            _pending = false;
        }
    }

    public void Play(AudioClip c, bool loop, float volume)
    {
        if (_disposed) return;
        Stop();
        _clip = c.Native as RaylibClip ?? new RaylibClip(c.Length, null);
        _loop = loop;
        _volume = volume;
        double now = _backend.Clock.Now;
        if (_backend.DeviceReady && _clip.Sound is { } sound && !_clip.Released)
        {
            // An alias shares the samples, so one clip can sound on several voices at once.
            // Stop above unloaded the last one; the processor goes on each new alias and comes off before it is unloaded.
            _alias = Raylib.LoadSoundAlias(sound);
            Raylib.AttachAudioStreamProcessor(_alias.Value.Stream, Processor);
            Raylib.SetSoundVolume(_alias.Value, Math.Clamp(volume, 0, 1));
            // The mixer reads the sound only once PlaySound has marked it playing, so arming before it is safe.
            Volatile.Write(ref _firstFrame, NotMixed);
            _playedAt = now;
            _audibleAt = now + _backend.OutputLatency;
            _pending = true;
            Raylib.PlaySound(_alias.Value);
        }
        else
        {
            _audibleAt = now;
            _heardAt = now;
            _pending = false;
        }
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
            Raylib.DetachAudioStreamProcessor(a.Stream, Processor);
            Raylib.UnloadSoundAlias(a);
            _alias = null;
        }
        _playing = false; _paused = false; _pending = false;
        _heardAt = null;
    }

    internal void StopIfPlaying(RaylibClip clip)
    {
        if (ReferenceEquals(_clip, clip) && _alias != null) Stop();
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
