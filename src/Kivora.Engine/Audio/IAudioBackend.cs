namespace Kivora.Engine;

/// <summary>Decodes and plays sound. Decode throws on data it cannot read.</summary>
public interface IAudioBackend
{
    /// <summary>May be called from any thread (clips are decoded off the main thread); the rest only from the main thread.</summary>
    AudioClip Decode(byte[] data, string name, string ext);

    /// <summary>The clip will not be played again: its samples may go. Voices still playing it stop.</summary>
    void Release(AudioClip clip) { }

    IAudioVoice CreateVoice();

    /// <summary>Called once per frame on the main thread (stream refills and the like).</summary>
    void Update();
}
