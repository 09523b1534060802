namespace Kivora.Engine;

/// <summary>Starts clip downloads. Implementations complete the request through <see cref="WebRequest.CompleteWithAudio"/> or <see cref="WebRequest.Fail"/>.</summary>
public interface IWebFetcher
{
    WebRequest GetAudioClip(string url);
}
