namespace Kivora.Engine;

/// <summary>
/// A clip download. Game code polls <see cref="IsDone"/> from a routine. Fetchers may complete it from any thread;
/// the result becomes visible on the main thread at the start of a frame. Bytes that do not decode end in
/// <see cref="WebResult.DataProcessingError"/>.
/// </summary>
public sealed class WebRequest : IDisposable
{
    readonly CancellationTokenSource cancel = new();
    readonly EngineApp? app;
    int completing;

    public WebRequest(string url)
    {
        Url = url;
        app = EngineApp.CurrentOrNull;
    }

    public string Url { get; }
    public bool IsDone { get; private set; }
    public WebResult Result { get; private set; } = WebResult.InProgress;
    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    public AudioClip? AudioClip { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>Signalled when the game drops the request; fetchers stop work on it.</summary>
    public CancellationToken Cancellation => cancel.Token;

    /// <summary>Downloaded clip bytes: decoded on the main thread with the engine's audio backend.</summary>
    public void CompleteWithAudio(byte[] data, string ext, long responseCode = 200)
    {
        OnMain(() =>
        {
            if (app == null)
            {
                Set(WebResult.DataProcessingError, responseCode, "no running engine to decode the clip", null);
                return;
            }
            var backend = app.Platform.Audio;
            AudioClip clip;
            try
            {
                clip = backend.Decode(data, System.IO.Path.GetFileNameWithoutExtension(Url), ext);
            }
            catch (Exception e)
            {
                Set(WebResult.DataProcessingError, responseCode, $"could not decode {ext} data from {Url}: {e.Message}", null);
                return;
            }
            Set(WebResult.Success, responseCode, null, clip);
        });
    }

    /// <summary>Ends the request with a failure (connection, protocol or data-processing error).</summary>
    public void Fail(WebResult result, long responseCode, string error)
    {
        if (result is WebResult.Success or WebResult.InProgress) throw new ArgumentException("not a failure", nameof(result));
        OnMain(() => Set(result, responseCode, error, null));
    }

    void OnMain(Action a)
    {
        if (Interlocked.Exchange(ref completing, 1) == 1) return;
        if (app == null || (app.IsMainThread && !app.InFrame)) a();
        else app.Post(a);
    }

    void Set(WebResult result, long code, string? error, AudioClip? clip)
    {
        if (IsDisposed) return;
        Result = result;
        ResponseCode = code;
        Error = error;
        AudioClip = clip;
        IsDone = true;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        cancel.Cancel();
    }
}
