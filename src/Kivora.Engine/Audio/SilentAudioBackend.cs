/*
 * Serves as the default EnginePlatform.Audio, so sources can make all their usual calls without a
 * device; since its voices report not playing, an AudioSource drops each one-shot at its next
 * Update.
 */
namespace Kivora.Engine;

/// <summary>No sound device: clips decode to an unknown length and voices never play.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public AudioClip Decode(byte[] data, string name, string ext)
    {
        // Only emptiness is checked; other bytes are accepted unread.
        if (data.Length == 0) throw new InvalidDataException($"{name}: empty {ext} data");
        return new AudioClip(name, 0);
    }

    public IAudioVoice CreateVoice() => new SilentVoice();

    public void Update() { }

    sealed class SilentVoice : IAudioVoice
    {
        public void Play(AudioClip c, bool loop, float volume) { }
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
        public bool IsPlaying => false;
        public double Position => 0;
        public double? AudibleAt => null;
        public void Dispose() { }
    }
}
