namespace Kivora.Engine;

/// <summary>No network: every request ends in a connection error.</summary>
public sealed class UnreachableWebFetcher : IWebFetcher
{
    public WebRequest GetAudioClip(string url)
    {
        var r = new WebRequest(url);
        r.Fail(WebResult.ConnectionError, 0, "no network configured");
        return r;
    }
}
