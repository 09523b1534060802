/*
 * Plays one main clip on a voice created at the first Play and reused after that, while each
 * one-shot gets a voice that Update disposes once it has ended. Every level sent to a voice is
 * Heard, the source's own volume times the AudioMix gain. Update compares version numbers to
 * notice a mix change, and OnDestroy stops and disposes all voices the source still holds.
 */
namespace Kivora.Engine;

/// <summary>Plays a clip on its own voice; one-shots get voices of their own so they overlap.</summary>
public sealed class AudioSource : Component
{
    IAudioVoice? voice;
    List<IAudioVoice> oneShots = new();
    float volume = 1;
    bool paused;
    /// <summary>
    /// Last mix version applied; voices start at the current Heard, so only later changes need
    /// pushing.
    /// </summary>
    int mixVersion = AudioMix.Version;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;

    /// <summary>Song clips follow the music volume; every other source the effects volume.</summary>
    public bool IsMusic;

    /// <summary>
    /// A volume of 0.5 with the music control at 0.4 gives 0.2 for a song clip; muting gives 0.
    /// </summary>
    float Heard => volume * AudioMix.Gain(IsMusic);

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0, 1);
            voice?.SetVolume(Heard);
        }
    }

    public bool IsPlaying => voice != null && voice.IsPlaying && !paused;
    public bool IsPaused => paused;

    /// <summary>Clock time the clip's first sample is heard, once known.</summary>
    public double? AudibleAt => voice?.AudibleAt;

    /// <summary>Seconds into the clip.</summary>
    public double Time => voice?.Position ?? 0;

    /// <summary>
    /// Throws when no engine is running, so sounds can only be started while one exists.
    /// </summary>
    static IAudioBackend Backend => EngineApp.Current.Platform.Audio;

    protected override void Start()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    public void Play()
    {
        if (Clip == null) { Log.Error($"AudioSource on {Node.Path}: Play with no clip"); return; }
        voice ??= Backend.CreateVoice();
        paused = false;
        voice.Play(Clip, Loop, Heard);
    }

    public void Pause()
    {
        // Without a voice there is nothing to pause, so a Pause before the first Play has no
        // effect on it.
        if (voice == null || paused) return;
        voice.Pause();
        paused = true;
    }

    public void UnPause()
    {
        if (voice == null || !paused) return;
        voice.Resume();
        paused = false;
    }

    public void Stop()
    {
        // Clearing the flag makes an UnPause after Stop do nothing.
        paused = false;
        voice?.Stop();
    }

    public void PlayOneShot(AudioClip c)
    {
        ArgumentNullException.ThrowIfNull(c);
        var v = Backend.CreateVoice();
        v.Play(c, false, Heard);
        oneShots.Add(v);
    }

    protected override void Update()
    {
        if (mixVersion != AudioMix.Version)
        {
            mixVersion = AudioMix.Version;
            float heard = Heard;
            voice?.SetVolume(heard);
            foreach (var v in oneShots) v.SetVolume(heard);
        }
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].IsPlaying) continue;
            oneShots[i].Dispose();
            oneShots.RemoveAt(i);
        }
    }

    protected override void OnDestroy()
    {
        voice?.Stop();
        voice?.Dispose();
        voice = null;
        foreach (var v in oneShots) { v.Stop(); v.Dispose(); }
        oneShots.Clear();
    }

    protected internal override Component Clone()
    {
        var c = (AudioSource)base.Clone();
        // The copy gets its own list and no voice, so updating or destroying one source leaves the
        // other's sounds alone.
        c.oneShots = new List<IAudioVoice>();
        c.voice = null;
        c.paused = false;
        return c;
    }
}
