using System.Diagnostics;

namespace Kivora.Bench.AudioOffset;

/// <summary>What the bench started, ended in reverse order; the processes can also be ended alone (time budget, Ctrl+C).</summary>
sealed class Cleanup
{
    readonly List<(IDisposable Owner, int Pid)> _items = new();
    readonly object _gate = new();
    bool _done;

    public void Add(IDisposable owner, int pid) { lock (_gate) _items.Add((owner, pid)); }

    /// <summary>Ends the processes started by the bench, by their ids, newest first.</summary>
    public void KillProcesses()
    {
        List<int> pids;
        lock (_gate) pids = _items.Select(i => i.Pid).Reverse().ToList();
        foreach (var pid in pids)
        {
            try
            {
                using var p = Process.GetProcessById(pid);
                if (!p.HasExited) { p.Kill(); p.WaitForExit(2000); }
            }
            catch (ArgumentException) { }            // already gone
            catch (InvalidOperationException) { }
        }
    }

    public void DisposeAll()
    {
        List<IDisposable> owners;
        lock (_gate)
        {
            if (_done) return;
            _done = true;
            owners = _items.Select(i => i.Owner).Reverse().ToList();
        }
        foreach (var o in owners)
        {
            try { o.Dispose(); }
            catch (Exception e) { Console.Error.WriteLine("cleanup: " + e.Message); }
        }
    }
}
