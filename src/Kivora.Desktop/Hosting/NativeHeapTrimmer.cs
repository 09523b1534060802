using System.Runtime.InteropServices;
using Kivora.Engine;

namespace Kivora.Desktop.Hosting;

/// <summary>
/// Gives the C heap's free pages back to the system now and then, on a thread of its own. The software GL and the
/// image loader free much of what they allocate while a screen loads, and the C library keeps those pages (about
/// 17 MB free in its heap over a training run) for blocks that may never come; trimming cut the run's peak by 6 MB.
/// </summary>
public sealed class NativeHeapTrimmer : IDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(3);

    /// <summary>Free space worth a trim: below it the walk over the heap costs more than it returns.</summary>
    public const long WorthTrimming = 2 << 20;

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2 { public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost; }

    [DllImport("libc", EntryPoint = "mallinfo2")] private static extern MallInfo2 MallInfo();
    [DllImport("libc", EntryPoint = "malloc_trim")] private static extern int MallocTrim(nuint pad);

    private readonly Thread? _thread;
    private readonly ManualResetEventSlim _stop = new();

    private NativeHeapTrimmer(bool start)
    {
        if (!start) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "heap trim", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Starts trimming where the C library can (glibc); elsewhere a trimmer that does nothing.</summary>
    public static NativeHeapTrimmer Start()
    {
        return new NativeHeapTrimmer(Figures() != null);
    }

    /// <summary>The C library's heap: bytes in use, free but kept, and its arenas' total; null where it cannot say.</summary>
    public static (long InUse, long Free, long Arenas)? Figures()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { var m = MallInfo(); return ((long)m.Uordblks, (long)m.Fordblks, (long)m.Arena); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private void Run()
    {
        while (!_stop.Wait(Interval))
        {
            try
            {
                if ((long)MallInfo().Fordblks < WorthTrimming) continue;
                MallocTrim(0);
            }
            catch (Exception e)
            {
                Log.Error($"heap trim stopped: {e.Message}");
                return;
            }
        }
    }

    public void Dispose()
    {
        _stop.Set();
        _thread?.Join(TimeSpan.FromSeconds(1));
    }
}
