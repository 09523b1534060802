using System.Runtime.InteropServices;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// GL entry points the window library does not offer, looked up in the GL library (or through its loader for newer
/// ones); zero where there is none.
/// </summary>
public static unsafe class GlProc
{
    private static readonly string[] Libraries = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };

    public static IntPtr Find(string name)
    {
        var utf8 = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        foreach (var lib in Libraries)
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, name, out var f)) return f;
            foreach (var loader in new[] { "glXGetProcAddressARB", "wglGetProcAddress" })
                if (NativeLibrary.TryGetExport(handle, loader, out var get))
                    fixed (byte* p = utf8)
                    {
                        var found = ((delegate* unmanaged<byte*, IntPtr>)get)(p);
                        // The Windows loader answers small numbers for what it does not have.
                        if ((nuint)found > 3 && found != -1) return found;
                    }
        }
        return IntPtr.Zero;
    }
}
