using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Kivora.Engine;

namespace Kivora.Bench.AudioOffset;

/// <summary>
/// Records the null sink's monitor with parec (mono, 16-bit, raw) into a file and memory, and ties the recording's
/// sample index to the engine clock.
///
/// parec in verbose mode reports its stream's latency every 50 ms. For a monitor that figure is negative: the
/// server hands the recorder data up to one sink block before the sink "plays" it. So when a report of latency L
/// arrives while R frames have been read, frame R is heard at (now − L), i.e. frame k is heard at
/// c + k / rate with c = now − L − R / rate. The reports scatter by about one recorder fragment (which side of a
/// read the report lands on), so c is taken as the median of the reports near the moment asked about; that also
/// follows any slow drift of the server's sample clock against ours.
/// </summary>
sealed partial class MonitorRecorder : IDisposable
{
    readonly IClock _clock;
    readonly Process _proc;
    readonly Thread _dataThread, _statusThread;
    readonly FileStream _raw;
    readonly object _gate = new();
    short[] _samples;
    long _frames;
    readonly List<(double At, long Frames)> _arrivals = new();
    readonly List<(double At, double Latency, long Frames)> _reports = new();

    public int Rate { get; }
    public string RawPath { get; }
    public int Pid => _proc.Id;
    public double LatencyMs { get; }

    MonitorRecorder(IClock clock, Process proc, int rate, string rawPath, double latencyMs, int maxSeconds)
    {
        _clock = clock; _proc = proc; Rate = rate; RawPath = rawPath; LatencyMs = latencyMs;
        _samples = new short[rate * maxSeconds];
        _raw = new FileStream(rawPath, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        _dataThread = new Thread(ReadData) { IsBackground = true, Name = "monitor data", Priority = ThreadPriority.Highest };
        _statusThread = new Thread(ReadStatus) { IsBackground = true, Name = "monitor status", Priority = ThreadPriority.Highest };
        _dataThread.Start();
        _statusThread.Start();
    }

    public static MonitorRecorder Start(IClock clock, PrivateSoundServer server, string parec, double latencyMs, int maxSeconds)
    {
        var psi = new ProcessStartInfo(parec)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-v", "--raw", "--format=s16le", "--channels=1", "--rate=" + server.Rate,
                     "--latency-msec=" + latencyMs.ToString(CultureInfo.InvariantCulture),
                     "--device=" + server.MonitorName, "--client-name=kivora-audio-offset",
                 })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in server.ClientEnvironment) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        return new MonitorRecorder(clock, p, server.Rate, Path.Combine(server.Dir, "monitor.s16le"), latencyMs, maxSeconds);
    }

    public long Frames => Interlocked.Read(ref _frames);
    public int ReportCount { get { lock (_gate) return _reports.Count; } }

    void ReadData()
    {
        var stream = _proc.StandardOutput.BaseStream;
        var buf = new byte[1 << 14];
        int carry = -1;
        try
        {
            int n;
            while ((n = stream.Read(buf, 0, buf.Length)) > 0)
            {
                double at = _clock.Now;
                _raw.Write(buf, 0, n);
                lock (_gate)
                {
                    int i = 0;
                    long frames = _frames;
                    if (carry >= 0) { Put(frames++, (short)(carry | buf[0] << 8)); i = 1; carry = -1; }
                    for (; i + 1 < n; i += 2) Put(frames++, (short)(buf[i] | buf[i + 1] << 8));
                    if (i < n) carry = buf[i];
                    Interlocked.Exchange(ref _frames, frames);
                    _arrivals.Add((at, frames));
                }
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    void Put(long index, short value)
    {
        if (index >= _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
        _samples[index] = value;
    }

    [GeneratedRegex(@"Time: ([0-9.]+) sec; Latency: (-?[0-9]+) usec\.")]
    private static partial Regex ReportLine();

    void ReadStatus()
    {
        var stream = _proc.StandardError.BaseStream;
        var buf = new byte[4096];
        var text = new StringBuilder();
        try
        {
            int n;
            while ((n = stream.Read(buf, 0, buf.Length)) > 0)
            {
                double at = _clock.Now;
                long frames = Frames;
                text.Append(Encoding.ASCII.GetString(buf, 0, n));
                var s = text.ToString();
                int consumed = 0;
                foreach (Match m in ReportLine().Matches(s))
                {
                    consumed = m.Index + m.Length;
                    double streamTime = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    double latency = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) / 1e6;
                    if (streamTime <= 0 || frames == 0) continue;   // reports before the stream runs carry no timing
                    lock (_gate) _reports.Add((at, latency, frames));
                }
                if (consumed > 0) text.Remove(0, consumed);
                if (text.Length > 8192) text.Remove(0, text.Length - 512);
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Waits until the stream runs and has reported its latency a few times.</summary>
    public bool WaitRunning(TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (_proc.HasExited) return false;
            if (ReportCount >= 5) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    public void Stop()
    {
        try
        {
            if (!_proc.HasExited) { _proc.Kill(); _proc.WaitForExit(3000); }
        }
        catch (InvalidOperationException) { }
        _dataThread.Join(3000);
        _statusThread.Join(3000);
        lock (_gate) _raw.Flush();
    }

    /// <summary>The recorded samples as floats (−1..1), from frame <paramref name="start"/> on.</summary>
    public float[] Read(long start, int count)
    {
        var r = new float[count];
        lock (_gate)
        {
            for (int i = 0; i < count; i++)
            {
                long k = start + i;
                r[i] = k >= 0 && k < _frames ? _samples[k] / 32768f : 0f;
            }
        }
        return r;
    }

    /// <summary>
    /// Clock time at which frame 0 of the recording was heard (c in the class summary), from the reports within
    /// <paramref name="window"/> seconds of <paramref name="near"/>, with the spread of those reports (p10..p90 minus the median).
    /// </summary>
    public (double Origin, double Low, double High, int Reports) OriginNear(double near, double window)
    {
        List<double> cs;
        lock (_gate)
        {
            cs = _reports.Where(r => Math.Abs(r.At - near) <= window).Select(r => r.At - r.Latency - r.Frames / (double)Rate).ToList();
            if (cs.Count < 5) cs = _reports.Select(r => r.At - r.Latency - r.Frames / (double)Rate).ToList();
        }
        if (cs.Count == 0) return (double.NaN, double.NaN, double.NaN, 0);
        cs.Sort();
        double med = Stats.Percentile(cs, 50);
        return (med, Stats.Percentile(cs, 10) - med, Stats.Percentile(cs, 90) - med, cs.Count);
    }

    /// <summary>
    /// The same origin from data arrival alone: the earliest (arrival − frames / rate). The server hands monitor data
    /// over up to one sink block before it is heard, so this sits that much before <see cref="OriginNear"/>; printed as a check.
    /// </summary>
    public double ArrivalOriginNear(double near, double window)
    {
        lock (_gate)
        {
            var list = _arrivals.Where(a => Math.Abs(a.At - near) <= window).ToList();
            if (list.Count == 0) list = _arrivals;
            return list.Count == 0 ? double.NaN : list.Min(a => a.At - a.Frames / (double)Rate);
        }
    }

    /// <summary>Drift of the server's sample clock against ours over the run, in parts per million (fit over the reports).</summary>
    public double DriftPpm()
    {
        List<(double t, double c)> pts;
        lock (_gate) pts = _reports.Select(r => (r.At, r.At - r.Latency - r.Frames / (double)Rate)).ToList();
        if (pts.Count < 10) return double.NaN;
        double mt = pts.Average(p => p.t), mc = pts.Average(p => p.c);
        double sxy = pts.Sum(p => (p.t - mt) * (p.c - mc)), sxx = pts.Sum(p => (p.t - mt) * (p.t - mt));
        return sxx == 0 ? double.NaN : sxy / sxx * 1e6;
    }

    /// <summary>Writes the latency reports and data arrivals beside the raw recording (for a kept run).</summary>
    public void DumpTiming(string dir)
    {
        lock (_gate)
        {
            File.WriteAllLines(Path.Combine(dir, "reports.csv"), _reports.Select(r =>
                string.Create(CultureInfo.InvariantCulture, $"{r.At:F6},{r.Latency:F6},{r.Frames}")).Prepend("clock_s,latency_s,frames_read"));
            File.WriteAllLines(Path.Combine(dir, "arrivals.csv"), _arrivals.Select(a =>
                string.Create(CultureInfo.InvariantCulture, $"{a.At:F6},{a.Frames}")).Prepend("clock_s,frames_read"));
        }
    }

    public void Dispose()
    {
        Stop();
        _raw.Dispose();
        _proc.Dispose();
    }
}
