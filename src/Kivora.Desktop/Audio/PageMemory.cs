using System.Runtime.InteropServices;

namespace Kivora.Desktop.Audio;

/// <summary>
/// Large short-lived native blocks in mappings of their own, returned to the system the moment they are freed. From
/// the C heap, a freed block of a clip's size soon stays with the heap (its threshold for own mappings rises to the
/// largest block freed), so every decoded clip left its size resident for good.
/// </summary>
public static unsafe class PageMemory
{
    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapAnonymous = 0x20, MremapMayMove = 1;
    private static readonly void* Failed = (void*)-1;

    [DllImport("libc", EntryPoint = "mmap", SetLastError = true)] private static extern void* Map(void* addr, nuint length, int prot, int flags, int fd, nint offset);
    [DllImport("libc", EntryPoint = "munmap")] private static extern int Unmap(void* addr, nuint length);
    [DllImport("libc", EntryPoint = "mremap", SetLastError = true)] private static extern void* Remap(void* old, nuint oldLength, nuint newLength, int flags);

    public static void* Alloc(nuint bytes)
    {
        if (!OperatingSystem.IsLinux()) return NativeMemory.Alloc(bytes);
        var p = Map(null, Math.Max(1, bytes), ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
        return p == Failed ? throw new OutOfMemoryException($"no memory for {bytes} bytes") : p;
    }

    public static void* Realloc(void* block, nuint oldBytes, nuint newBytes)
    {
        if (!OperatingSystem.IsLinux()) return NativeMemory.Realloc(block, newBytes);
        var p = Remap(block, Math.Max(1, oldBytes), Math.Max(1, newBytes), MremapMayMove);
        return p == Failed ? throw new OutOfMemoryException($"no memory for {newBytes} bytes") : p;
    }

    public static void Free(void* block, nuint bytes)
    {
        if (block == null) return;
        if (!OperatingSystem.IsLinux()) { NativeMemory.Free(block); return; }
        Unmap(block, Math.Max(1, bytes));
    }
}
