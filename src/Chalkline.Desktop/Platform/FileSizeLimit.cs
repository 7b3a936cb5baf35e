using System.Runtime.InteropServices;

namespace Chalkline.Desktop.Platform;

/// <summary>
/// A file-size limit (`ulimit -f`) stops a process with a signal the moment a write would pass
/// it. Ignored, the write fails with an error instead ("File too large"), which the preference
/// store treats like a full disk: the changes stay in memory, the save is tried again, and its
/// temporary file is removed.
/// </summary>
public static partial class FileSizeLimit
{
    // The same number on every Linux architecture and on macOS.
    private const int SignalFileSizeExceeded = 25;
    private static readonly IntPtr Ignore = 1;

    /// <summary>Makes a write past the limit fail rather than end the game; does nothing on Windows.</summary>
    /// <returns>True when the signal is now ignored.</returns>
    public static bool FailWritesInsteadOfStopping()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return false;
        }

        try
        {
            // signal() answers SIG_ERR, all bits set, when it cannot.
            return Signal(SignalFileSizeExceeded, Ignore) != -1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial IntPtr Signal(int signal, IntPtr handler);
}
