namespace Kivora.Desktop.Rendering;

/// <summary>
/// glFlush, which the window library does not offer: it hands what is queued to the GL at once. A software GL starts
/// rasterising it on its own threads while the rest of the frame is still being built. Nothing happens where the
/// GL library cannot be found.
/// </summary>
public static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlProc.Find("glFlush");

    public static void Call()
    {
        if (Flush != null) Flush();
    }
}
