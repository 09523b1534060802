namespace Kivora.Bench.Desktop;

/// <summary>The process's peak resident set so far (Linux VmHWM), in megabytes; 0 where it cannot be read.</summary>
public static class PeakMemory
{
    public static double Megabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0]) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
