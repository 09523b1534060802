namespace Kivora.Engine;

/// <summary>Decodes and plays sound. Decode throws on data it cannot read.</summary>
public interface IAudioBackend
{
    AudioClip Decode(byte[] data, string name, string ext);
    IAudioVoice CreateVoice();

    /// <summary>Called once per frame on the main thread (stream refills and the like).</summary>
    void Update();
}
