namespace Kivora.Desktop.Hosting;

/// <summary>
/// One game per data folder: two windows on one folder would overwrite each other's preferences (records, account
/// secret) and share one embedded server that vanishes with the first. The lock is an exclusively opened file the
/// system releases when the process ends, however it ends. A second start leaves a request for the first window to
/// come forward and stops.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string LockFileName = "instance.lock";
    public const string RaiseFileName = "instance.raise";

    private readonly FileStream? _file;
    private readonly string _raise;

    private InstanceLock(FileStream? file, string raise) { _file = file; _raise = raise; }

    /// <summary>The lock of <paramref name="dataDir"/>, or null when another game holds it (a raise request is then left for it).</summary>
    public static InstanceLock? TryAcquire(string dataDir)
    {
        string path = Path.Combine(dataDir, LockFileName);
        string raise = Path.Combine(dataDir, RaiseFileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try { File.Delete(raise); } catch (IOException) { }
            return new InstanceLock(file, raise);
        }
        catch (UnauthorizedAccessException)
        {
            // A folder we may not write to: nothing can be kept there anyway, so nothing is lost by two windows.
            return new InstanceLock(null, raise);
        }
        catch (IOException)
        {
            try { File.WriteAllText(raise, DateTime.UtcNow.ToString("O")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the message still says why we stop */ }
            return null;
        }
    }

    /// <summary>True once after a second start asked this window to come forward.</summary>
    public bool TakeRaiseRequest()
    {
        if (!File.Exists(_raise)) return false;
        try { File.Delete(_raise); } catch (IOException) { }
        return true;
    }

    public void Dispose()
    {
        _file?.Dispose();
    }
}
