/*
 * Polls the process's resident size from a background thread and keeps a breakdown of the largest
 * value seen. Watch compares the cheap VmRSS figure with the stored peak and calls Read for the
 * full smaps only when it has grown enough; Read sorts mappings into groups through Kind. The
 * snapshot fields are shared without a lock, so Dispose, which joins the thread, has to come
 * before Lines. Map sizes are in KB, while the malloc and collector figures are divided as bytes.
 */
using Kivora.Desktop.Hosting;
using System.Globalization;

namespace Kivora.Bench.Desktop;

/// <summary>
/// The resident set by mapping (Linux smaps), taken on a thread of its own each time the resident set passes its
/// largest so far, so what is printed is the make-up of the run's peak. Only with --maps: reading smaps stalls the
/// process's mappings for a moment.
/// </summary>
public sealed class ResidentMaps : IDisposable
{
    private readonly Thread _thread;
    /// <summary>
    /// Volatile because Dispose writes it on one thread while the loop in Watch reads it on
    /// another.
    /// </summary>
    private volatile bool _stop;
    private long _largestKb;
    private Dictionary<string, long> _atLargest = new();
    private List<long> _largestAnonymous = new();
    private Dictionary<string, long> _filesAtLargest = new();
    private (long InUse, long Free, long Arenas) _cHeapAtLargest;
    private (long Heap, long Committed, long Fragmented) _gcAtLargest;

    public ResidentMaps()
    {
        // A background thread does not keep the process alive if Dispose is never reached.
        _thread = new Thread(Watch) { IsBackground = true, Name = "smaps" };
        _thread.Start();
    }

    private void Watch()
    {
        while (!_stop)
        {
            long rss = ResidentKb();
            // Growth must exceed 1 MB before smaps is read again: with a peak of 200000 KB, 200900
            // is ignored and 201100 is taken.
            if (rss > _largestKb + 1024)
            {
                var snap = Read(out var anon, out var files);
                // The sum over the mappings, not rss, so the total line agrees with the kinds
                // listed under it.
                _largestKb = snap.Values.Sum();
                _atLargest = snap;
                _largestAnonymous = anon;
                _filesAtLargest = files;
                _cHeapAtLargest = NativeHeapTrimmer.Figures() ?? default;
                var gc = GC.GetGCMemoryInfo();
                _gcAtLargest = (gc.HeapSizeBytes, gc.TotalCommittedBytes, gc.FragmentedBytes);
            }
            Thread.Sleep(250);
        }
    }

    /// <summary>Lines "MAP &lt;kind&gt; &lt;MB&gt;", largest first, at the largest resident set seen.</summary>
    public IEnumerable<string> Lines()
    {
        yield return string.Create(CultureInfo.InvariantCulture, $"MAP total {_largestKb / 1024.0:0.0}");
        foreach (var (kind, kb) in _atLargest.OrderByDescending(p => p.Value))
            yield return string.Create(CultureInfo.InvariantCulture, $"MAP {kind} {kb / 1024.0:0.0}");
        // Textures and decoded clips are single large mappings: their sizes say which is which.
        yield return "MAP anonymous-largest " + string.Join(" ", _largestAnonymous.Take(12).Select(kb => (kb / 1024.0).ToString("0.0", CultureInfo.InvariantCulture)));
        var (inUse, free, arena) = _cHeapAtLargest;
        yield return string.Create(CultureInfo.InvariantCulture, $"MAP malloc arenas {arena / 1048576.0:0.0} in use {inUse / 1048576.0:0.0} free {free / 1048576.0:0.0}");
        var (heap, committed, fragmented) = _gcAtLargest;
        yield return string.Create(CultureInfo.InvariantCulture, $"MAP collector heap {heap / 1048576.0:0.0} committed {committed / 1048576.0:0.0} fragmented {fragmented / 1048576.0:0.0} (at the last collection)");
        // Which files the file-backed kinds are made of.
        yield return "MAP files-largest " + string.Join(" ", _filesAtLargest.OrderByDescending(p => p.Value).Take(16)
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}={p.Value / 1024.0:0.0}")));
    }

    private static long ResidentKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        // While there is no VmRSS line, the 0 keeps Watch from taking a snapshot.
        return 0;
    }

    private static Dictionary<string, long> Read(out List<long> anonymous, out Dictionary<string, long> files)
    {
        var sums = new Dictionary<string, long>();
        anonymous = new List<long>();
        files = new Dictionary<string, long>();
        string kind = "anonymous", file = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // A mapping starts with an address range such as 7f10-7f20. The dash is needed as well
            // as the hex digit, since attribute lines like Anonymous: also begin with one.
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                // At most six parts, so a path with spaces stays whole in the sixth; an anonymous
                // mapping has only five.
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                string path = parts.Length >= 6 ? parts[5].Trim() : "";
                kind = Kind(path);
                file = path.StartsWith('/') ? Path.GetFileName(path) : "";
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                long kb = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                // Credits the header last seen; a file mapped in several segments adds up under
                // one name.
                sums[kind] = sums.GetValueOrDefault(kind) + kb;
                if (kind == "anonymous" && kb >= 1024) anonymous.Add(kb);
                if (file.Length > 0 && kind != "jitted-code") files[file] = files.GetValueOrDefault(file) + kb;
            }
        }
        anonymous.Sort((a, b) => b.CompareTo(a));
        return sums;
    }

    /// <summary>
    /// The first match wins, so order matters: the .dll test comes before the runtime directory
    /// test because managed framework assemblies live in that directory too and would count as
    /// runtime-native.
    /// </summary>
    private static string Kind(string path)
    {
        if (path == "") return "anonymous";
        if (path == "[heap]") return "c-heap";
        if (path.StartsWith('[')) return "other-special";
        if (path.Contains("doublemapper", StringComparison.Ordinal)) return "jitted-code";
        string name = Path.GetFileName(path);
        if (name.StartsWith("libLLVM", StringComparison.Ordinal)) return "libLLVM";
        if (path.Contains("/dri/", StringComparison.Ordinal) || name.StartsWith("libgallium", StringComparison.Ordinal) || name.StartsWith("libGL", StringComparison.Ordinal)) return "gl-driver";
        if (name.EndsWith(".dll", StringComparison.Ordinal))
            return name.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal) || name.StartsWith("Microsoft.EntityFrameworkCore", StringComparison.Ordinal)
                || name.StartsWith("Microsoft.Data.Sqlite", StringComparison.Ordinal) || name.StartsWith("Kivora.Server", StringComparison.Ordinal)
                ? "assemblies-server" : "assemblies";
        if (path.Contains("/shared/Microsoft.NETCore.App/", StringComparison.Ordinal)) return "runtime-native";
        if (name.StartsWith("libraylib", StringComparison.Ordinal)) return "raylib";
        return "other-files";
    }

    public void Dispose()
    {
        // The thread sees the flag after its current sleep or read, so Join can take 250 ms or
        // more.
        _stop = true;
        _thread.Join();
    }
}
