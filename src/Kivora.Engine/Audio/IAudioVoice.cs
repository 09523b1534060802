namespace Kivora.Engine;

/// <summary>One playing channel.</summary>
public interface IAudioVoice
{
    void Play(AudioClip c, bool loop, float volume);
    void Pause();
    void Resume();
    void Stop();
    bool IsPlaying { get; }

    /// <summary>Seconds into the clip.</summary>
    double Position { get; }

    /// <summary>Clock time at which the clip's first sample was heard, once known.</summary>
    double? AudibleAt { get; }

    void SetVolume(float volume) { }
    void Dispose();
}
