using System.Runtime.InteropServices;

namespace Chalkline.Desktop.Platform;

/// <summary>
/// Settings of the C library's allocator, which the window, the GL driver and the font's rasteriser
/// allocate through. By default a freed large block (the font atlas and its mipmaps, a few MB) raises
/// the size above which blocks get pages of their own, so later blocks of that size stay in the heap
/// after they are freed; a fixed threshold hands them back to the system. The software renderer takes
/// a few MB of 64 KB blocks for every frame's drawing and frees them after the swap; the heap keeps
/// that much free at its top, or it would give the pages back and fault them in again every frame.
/// </summary>
public static partial class NativeHeap
{
    // glibc's option numbers.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    private const int MmapAbove = 128 * 1024;
    private const int KeepFreeAtTop = 8 * 1024 * 1024;

    /// <summary>Fixes the thresholds on Linux with glibc; elsewhere (or on another C library) does nothing.</summary>
    public static void KeepSmall()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(MmapThreshold, MmapAbove);
            _ = MallOpt(TrimThreshold, KeepFreeAtTop);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: its allocator keeps its own defaults.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);
}
