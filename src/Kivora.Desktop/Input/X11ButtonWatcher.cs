using System.Runtime.InteropServices;

namespace Kivora.Desktop.Input;

/// <summary>
/// The left button's raw presses and releases from the X server (XInput 2 raw events on the root window, read on a
/// connection of our own). The window library only tells the button's state at each poll, so a tap shorter than
/// the gap between two polls would be lost. Null where there is no X display or no XInput 2 (then polls alone).
/// </summary>
public sealed unsafe class X11ButtonWatcher : IDisposable
{
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllDevices = 0;
    private const int LeftButton = 1;

    private IntPtr _display;
    private readonly int _opcode;

    private X11ButtonWatcher(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    public static X11ButtonWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            XFlush(display);
            return new X11ButtonWatcher(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Moves every raw left-button event read since the last call into <paramref name="log"/>, in order.</summary>
    public void Drain(ButtonEdgeLog log)
    {
        if (_display == IntPtr.Zero) return;
        var ev = stackalloc byte[192];   // XEvent: a union of 24 longs
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->Data;
                // Each event comes from the physical device and, not always, again from its master: keep the device's.
                if (raw->Detail != LeftButton || raw->DeviceId != raw->SourceId) continue;
                if (cookie->EvType == XIRawButtonPress) log.Press();
                else if (cookie->EvType == XIRawButtonRelease) log.Release();
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int DeviceId; public int MaskLength; public byte* Mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type; public nuint Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public uint Cookie; public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type; public nuint Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public nuint Time; public int DeviceId; public int SourceId; public int Detail;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask mask, int count);
}
