using System.Runtime.InteropServices;
using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Audio;

/// <summary>Raylib's audio processor: called on the audio thread with the frames of a mixing pass.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal unsafe delegate void AudioProcessor(void* buffer, uint frames);

/// <summary>
/// Sound through the window's audio device. Without a device everything still decodes and voices keep time
/// from the clock, so the game behaves the same, silently.
/// </summary>
/// <remarks>
/// With a device, every mixing pass of the audio thread is stamped on the engine clock (<see cref="Mix"/>), and each
/// voice sees the pass that first mixes it, so a voice's <see cref="RaylibAudioVoice.AudibleAt"/> is that pass's
/// place on the device's sample timeline plus the queue ahead of it, not the play call plus a guess.
/// </remarks>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Play call to first sample heard, for when the mixing passes are not seen: the device's three 10 ms periods,
    /// a little over the median play through a sound server here (24–28 ms); a single play lands anywhere from about
    /// 15 to 40 ms after the call, depending on when the device's next mixing pass comes.
    /// </summary>
    public const double DefaultOutputLatency = 0.030;

    /// <summary>
    /// End of a mixing pass to its first frame heard: the output queue still ahead of the pass (the sound server's
    /// stream buffer, which asks for the next pass when it has drained to this much). The audio library does not
    /// report its device's buffer, so this is measured through a sound server's null sink
    /// (bench/Kivora.Bench.AudioOffset): 16.5 ms, steady to ±0.2 ms from run to run whether the server reported 13 or
    /// 19 ms of stream buffer, with the sink run at 2 ms blocks by another client; with the sink at 10–25 ms blocks it
    /// is about 22 ms. Another output path may queue more or less: <see cref="QueueLatencyVariable"/> overrides it, and
    /// the bench's "AudibleAt − sample 0 heard" is what to correct it by.
    /// </summary>
    public const double DefaultQueueLatency = 0.0165;

    /// <summary>Milliseconds from a mixing pass's end to its first frame heard, overriding <see cref="DefaultQueueLatency"/>.</summary>
    public const string QueueLatencyVariable = "KIVORA_AUDIO_QUEUE_MS";

    /// <summary>How long a started voice waits for a mixing pass to pick it up before it falls back to the estimate.</summary>
    public const double MixWait = 0.25;

    private readonly List<RaylibAudioVoice> _voices = new();
    private readonly List<Sound> _sounds = new();
    private readonly AudioProcessor? _onMixed;   // held: the audio thread calls it through a bare pointer
    private bool _mixAttached;

    /// <param name="queueLatency">end of a mixing pass to its first frame heard; by default
    /// <see cref="QueueLatencySetting"/></param>
    public RaylibAudioBackend(IClock clock, bool deviceReady, double outputLatency = DefaultOutputLatency,
        double? queueLatency = null)
    {
        Clock = clock; DeviceReady = deviceReady; OutputLatency = outputLatency;
        Mix = new MixClock(queueLatency ?? QueueLatencySetting());
        if (deviceReady)
        {
            _onMixed = OnMixed;
            Raylib.AttachAudioMixedProcessor((delegate* unmanaged[Cdecl]<void*, uint, void>)Marshal.GetFunctionPointerForDelegate(_onMixed));
            _mixAttached = true;
        }
    }

    /// <summary><see cref="QueueLatencyVariable"/> in seconds when it holds 0..1000 ms, else <see cref="DefaultQueueLatency"/>.</summary>
    public static double QueueLatencySetting()
    {
        var v = Environment.GetEnvironmentVariable(QueueLatencyVariable);
        return double.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ms)
               && ms >= 0 && ms < 1000 ? ms / 1000.0 : DefaultQueueLatency;
    }

    public IClock Clock { get; }
    public bool DeviceReady { get; }

    /// <summary>Play call to first sample heard when the mixing passes are not seen.</summary>
    public double OutputLatency { get; }

    /// <summary>The device's mixing passes on the engine clock.</summary>
    public MixClock Mix { get; }

    // Audio thread, inside the mixer's lock: stamp the pass and nothing else. Must not throw.
    private void OnMixed(void* buffer, uint frames)
    {
        try { Mix.OnPass(Clock.Ticks, frames); }
        catch { /* a pass left unstamped only leaves the lead to the others */ }
    }

    // Any thread: downloaded clips are decoded and converted to the device's format on the decoder's thread, so the
    // main thread only starts a ready sound. The audio library guards its list of buffers itself.
    public AudioClip Decode(byte[] data, string name, string ext)
    {
        // The samples are freed as soon as the device has its own converted copy.
        using var pcm = ClipDecoder.Decode(data, ext);
        Sound? sound = DeviceReady ? Upload(pcm) : null;
        return new AudioClip(name, pcm.Length, new RaylibClip(pcm.Length, sound));
    }

    /// <summary>Sounds uploaded and not yet released.</summary>
    public int LoadedSounds
    {
        get { lock (_sounds) return _sounds.Count; }
    }

    public void Release(AudioClip clip)
    {
        if (clip.Native is not RaylibClip { Sound: { } sound } native || native.Released) return;
        native.Released = true;
        // A voice still sounding it plays an alias of its samples: stop it before they go.
        foreach (var v in _voices.ToArray()) v.StopIfPlaying(native);
        bool ours;
        lock (_sounds) ours = _sounds.Remove(sound);
        if (ours && DeviceReady) Raylib.UnloadSound(sound);
    }

    private Sound? Upload(PcmClip pcm)
    {
        int bytes = pcm.Samples.Length * sizeof(short);
        if (bytes == 0) return null;
        var wave = new Wave
        {
            SampleCount = (uint)pcm.FrameCount,
            SampleRate = (uint)pcm.SampleRate,
            SampleSize = 16,
            Channels = (uint)pcm.Channels,
        };
        fixed (short* p = pcm.Samples)
        {
            // The sound copies the samples into its own buffer.
            wave.Data = p;
            var sound = Raylib.LoadSoundFromWave(wave);
            if (sound.FrameCount == 0) return null;
            // Loaded sounds are converted to the device's format, so their stream carries the device's rate.
            if (Mix.SampleRate == 0 && sound.Stream.SampleRate > 0) Mix.SampleRate = (int)sound.Stream.SampleRate;
            lock (_sounds) _sounds.Add(sound);
            return sound;
        }
    }

    public IAudioVoice CreateVoice()
    {
        var v = new RaylibAudioVoice(this);
        _voices.Add(v);
        return v;
    }

    internal void Forget(RaylibAudioVoice v) => _voices.Remove(v);

    public void Update()
    {
        for (int i = _voices.Count - 1; i >= 0; i--) _voices[i].Update();
    }

    public void Dispose()
    {
        foreach (var v in _voices.ToArray()) v.Dispose();
        if (_mixAttached)
        {
            Raylib.DetachAudioMixedProcessor((delegate* unmanaged[Cdecl]<void*, uint, void>)Marshal.GetFunctionPointerForDelegate(_onMixed!));
            _mixAttached = false;
        }
        lock (_sounds)
        {
            if (DeviceReady) foreach (var s in _sounds) Raylib.UnloadSound(s);
            _sounds.Clear();
        }
    }
}
