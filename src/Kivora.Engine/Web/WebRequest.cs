namespace Kivora.Engine;

/// <summary>
/// A clip download. Game code polls <see cref="IsDone"/> from a routine. Fetchers may complete it from any thread;
/// the result becomes visible on the main thread at the start of a frame, once the clip is decoded. Bytes that do not
/// decode end in <see cref="WebResult.DataProcessingError"/>, as a failed download does.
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

    /// <summary>
    /// Downloaded clip bytes. With the platform's <see cref="EnginePlatform.Decoder"/> they are decoded on its thread and
    /// the request completes on the main thread once the clip is ready to play, so the game waits for "decoded", not
    /// for "downloaded"; without one they are decoded on the main thread. <paramref name="decoded"/> runs on the main
    /// thread after a successful decode.
    /// </summary>
    public void CompleteWithAudio(byte[] data, string ext, long responseCode = 200, Action? decoded = null)
    {
        if (Interlocked.Exchange(ref completing, 1) == 1) return;
        if (app == null)
        {
            Set(WebResult.DataProcessingError, responseCode, "no running engine to decode the clip", null);
            return;
        }
        if (app.Platform.Decoder is { } worker)
        {
            if (worker.Enqueue(() => DecodeThenFinish(data, ext, responseCode, decoded))) return;
            Finish(() => Set(WebResult.DataProcessingError, responseCode, "the clip decoder has stopped", null));
            return;
        }
        Finish(() => Deliver(TryDecode(data, ext), responseCode, decoded));
    }

    // On the decoder's thread.
    void DecodeThenFinish(byte[] data, string ext, long responseCode, Action? decoded)
    {
        if (IsDisposed) return;   // dropped while queued: nobody will play it
        var outcome = TryDecode(data, ext);
        app!.Post(() => Deliver(outcome, responseCode, decoded));
    }

    void Deliver((AudioClip? Clip, string? Error) outcome, long responseCode, Action? decoded)
    {
        var (clip, error) = outcome;
        if (IsDisposed)
        {
            if (clip != null) app!.Platform.Audio.Release(clip);
            return;
        }
        Set(clip == null ? WebResult.DataProcessingError : WebResult.Success, responseCode, error, clip);
        if (clip != null) decoded?.Invoke();
    }

    (AudioClip? Clip, string? Error) TryDecode(byte[] data, string ext)
    {
        try
        {
            return (app!.Platform.Audio.Decode(data, System.IO.Path.GetFileNameWithoutExtension(Url), ext), null);
        }
        catch (Exception e)
        {
            return (null, $"could not decode {ext} data from {Url}: {e.Message}");
        }
    }

    /// <summary>Ends the request with a failure (connection, protocol or data-processing error).</summary>
    public void Fail(WebResult result, long responseCode, string error)
    {
        if (result is WebResult.Success or WebResult.InProgress) throw new ArgumentException("not a failure", nameof(result));
        if (Interlocked.Exchange(ref completing, 1) == 1) return;
        Finish(() => Set(result, responseCode, error, null));
    }

    void Finish(Action a)
    {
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
