/*
 * Simulates audio output by arithmetic on the clock it is given. A voice stores only when it
 * started or paused, and IsPlaying and Position are worked out from those times when read, so
 * Update has nothing to do. Play also appends to the log shared by the backend's voices, and
 * Release stops the voices holding that very clip object before recording it.
 */
using Kivora.Engine;

namespace Kivora.Testing;

/// <summary>Sound without a device: a clip "plays" for its length on the manual clock.</summary>
public sealed class FakeAudioBackend : IAudioBackend
{
    readonly IClock clock;
    readonly List<FakeVoice> voices = new();

    public FakeAudioBackend(IClock clock) => this.clock = clock;

    /// <summary>Delay between Play and the first sample being heard.</summary>
    public double OutputLatency { get; set; }

    /// <summary>Every Play call, in order: clip name and clock time.</summary>
    public List<(string Clip, double At)> Played { get; } = new();

    public IReadOnlyList<FakeVoice> Voices => voices;

    /// <summary>Clips handed back with <see cref="Release"/>, in order.</summary>
    public List<AudioClip> Released { get; } = new();

    public void Release(AudioClip clip)
    {
        foreach (var v in voices)
            if (ReferenceEquals(v.Clip, clip)) v.Stop();
        lock (Released) Released.Add(clip);
    }

    public AudioClip Decode(byte[] data, string name, string ext) => new(name, AudioLength.Of(data, ext), data);

    public IAudioVoice CreateVoice()
    {
        var v = new FakeVoice(this);
        // Voices are not removed on Dispose, so Voices still lists them with Disposed set.
        voices.Add(v);
        return v;
    }

    public void Update() { }

    /// <summary>Voices that are playing now.</summary>
    public IEnumerable<FakeVoice> Playing => voices.Where(v => v.IsPlaying);

    public sealed class FakeVoice : IAudioVoice
    {
        readonly FakeAudioBackend backend;
        double startedAt, pausedAt;
        bool playing, paused;

        internal FakeVoice(FakeAudioBackend backend) => this.backend = backend;

        public AudioClip? Clip { get; private set; }
        public bool Loop { get; private set; }
        public float Volume { get; private set; }
        public bool Disposed { get; private set; }
        double Now => backend.clock.Now;

        public void Play(AudioClip c, bool loop, float volume)
        {
            Clip = c;
            Loop = loop;
            Volume = volume;
            startedAt = Now;
            playing = true;
            paused = false;
            // The latency is read once per Play and shifts only AudibleAt; Elapsed counts from the
            // Play call itself.
            AudibleAt = startedAt + backend.OutputLatency;
            backend.Played.Add((c.Name, startedAt));
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            paused = true;
            pausedAt = Now;
        }

        public void Resume()
        {
            if (!paused) return;
            // Moving the start forward by the pause keeps the position: started at 10, paused at
            // 12 and resumed at 15, startedAt becomes 13 and Elapsed is still 2.
            startedAt += Now - pausedAt;
            paused = false;
        }

        public void Stop()
        {
            playing = false;
            paused = false;
        }

        double Elapsed => (paused ? pausedAt : Now) - startedAt;

        /// <summary>
        /// Elapsed stands still during a pause, so a paused voice still counts as playing.
        /// </summary>
        public bool IsPlaying => playing && Clip != null && (Loop || Elapsed < Clip.Length);

        public double Position
        {
            get
            {
                if (Clip == null || !playing) return 0;
                double e = Math.Max(0, Elapsed);
                // A looping 2 s clip is at 1 after 5 s. Without looping, the position stays at the
                // clip's length once it has ended, until Stop returns it to 0. The length check
                // avoids a remainder by zero, which would give NaN.
                return Loop && Clip.Length > 0 ? e % Clip.Length : Math.Min(e, Clip.Length);
            }
        }

        public double? AudibleAt { get; private set; }

        public void SetVolume(float volume) => Volume = volume;

        public void Dispose()
        {
            Stop();
            Disposed = true;
        }
    }
}
