using System.Runtime.InteropServices;

namespace Kivora.Desktop.Hosting;

/// <summary>
/// The C heap's handling of large blocks. The game's large native blocks (decoded clips waiting for the audio
/// device, pictures while they are decoded and reduced, the GL's staging copies) live a moment each; by default
/// the C library soon serves blocks of that size from its heap, which keeps them after they are freed, so the
/// resident set grew by each clip's size and stayed there.
/// </summary>
public static class NativeHeap
{
    private const int MmapThreshold = -3;      // M_MMAP_THRESHOLD
    public const int LargeBlock = 1 << 20;

    [DllImport("libc", EntryPoint = "mallopt")] private static extern int MallOpt(int param, int value);

    /// <summary>Blocks of a megabyte or more get mappings of their own, returned to the system when freed.</summary>
    public static bool ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(MmapThreshold, LargeBlock) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
