using System.Diagnostics;
using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Hosting;

/// <summary>
/// The window's clipboard, and addresses handed to the desktop's opener (xdg-open, open, the shell on Windows).
/// The address goes as one argument to the opener, never through a command line, and only web and mail links are
/// opened. Scripted runs record addresses instead of launching anything.
/// </summary>
public sealed class DesktopSystemShell : ISystemShell
{
    private static readonly string[] AllowedSchemes = { "http", "https", "mailto" };
    private readonly bool _launch;

    public DesktopSystemShell(bool launch) => _launch = launch;

    public string ClipboardText
    {
        get => ReadClipboard();
        set => Raylib.SetClipboardText(value ?? "");
    }

    /// <summary>The clipboard's text; the empty text when the window system has none to give (a null pointer).</summary>
    public static unsafe string ReadClipboard()
    {
        sbyte* p = Raylib.GetClipboardText();
        return p == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }

    /// <summary>The scheme when it is one this shell opens; else null.</summary>
    public static string? OpenableScheme(string url)
    {
        int colon = url.IndexOf(':');
        if (colon <= 0) return null;
        string scheme = url[..colon].ToLowerInvariant();
        return Array.IndexOf(AllowedSchemes, scheme) >= 0 ? scheme : null;
    }

    public bool OpenURL(string url)
    {
        if (OpenableScheme(url) == null)
        {
            Log.Error($"not opening '{url}': only http, https and mailto addresses are opened");
            return false;
        }
        if (!_launch)
        {
            Log.Info($"open URL (scripted run, not launched): {url}");
            return true;
        }
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(url);
            var process = Process.Start(psi);
            if (process != null)
            {
                // Reap the opener when it ends; it usually hands over and exits at once.
                _ = Task.Run(() => { using (process) process.WaitForExit(); });
            }
            Log.Info($"opened {url}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"could not open {url}: {e.Message}");
            return false;
        }
    }
}
