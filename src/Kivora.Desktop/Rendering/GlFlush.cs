using System.Runtime.InteropServices;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// glFlush, which the window library does not offer: it hands what is queued to the GL at once. A software GL starts
/// rasterising it on its own threads while the rest of the frame is still being built. Nothing happens where the
/// GL library cannot be found.
/// </summary>
public static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Call()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}
