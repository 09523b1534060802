using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Audio;

/// <summary>
/// Sound through the window's audio device. Without a device everything still decodes and voices keep time
/// from the clock, so the game behaves the same, silently.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>The device's mixing buffer (three 10 ms periods) before a started sound reaches the speaker.</summary>
    public const double DefaultOutputLatency = 0.030;

    private readonly List<RaylibAudioVoice> _voices = new();
    private readonly List<Sound> _sounds = new();

    public RaylibAudioBackend(IClock clock, bool deviceReady, double outputLatency = DefaultOutputLatency)
    {
        Clock = clock; DeviceReady = deviceReady; OutputLatency = outputLatency;
    }

    public IClock Clock { get; }
    public bool DeviceReady { get; }
    public double OutputLatency { get; }

    public AudioClip Decode(byte[] data, string name, string ext)
    {
        var pcm = ClipDecoder.Decode(data, ext);
        Sound? sound = DeviceReady ? Upload(pcm) : null;
        return new AudioClip(name, pcm.Length, new RaylibClip(pcm.Length, sound));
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
            _sounds.Add(sound);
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
        if (DeviceReady) foreach (var s in _sounds) Raylib.UnloadSound(s);
        _sounds.Clear();
    }
}
