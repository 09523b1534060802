using System.Collections.Concurrent;

namespace Kivora.Engine;

/// <summary>
/// Decodes downloaded clips on a thread of its own, one at a time in the order asked, so a decode (tens of
/// milliseconds and a few megabytes for a ten-second clip) never lands inside a frame. A job hands its result back
/// to the main thread itself.
/// </summary>
public sealed class ClipDecodeWorker : IDisposable
{
    readonly BlockingCollection<Action> jobs = new();
    readonly Thread thread;

    public ClipDecodeWorker()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "clip decode" };
        thread.Start();
    }

    /// <summary>Jobs waiting or running.</summary>
    public int Pending => jobs.Count + Volatile.Read(ref running);

    int running;

    /// <summary>Queues <paramref name="job"/>; false once the worker has been disposed.</summary>
    public bool Enqueue(Action job)
    {
        try
        {
            jobs.Add(job);
            return true;
        }
        catch (InvalidOperationException) { return false; }
    }

    void Run()
    {
        foreach (var job in jobs.GetConsumingEnumerable())
        {
            Interlocked.Increment(ref running);
            try { job(); }
            catch (Exception e) { Log.Error($"clip decode job failed: {e.Message}"); }
            finally { Interlocked.Decrement(ref running); }
        }
    }

    public void Dispose()
    {
        jobs.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(2));
    }
}
