using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Chalkline.Engine.Platform;

/// <summary>A file that was refused before a byte was read: the message says why ("is a folder", "is not a regular file", "is larger than 4 MB").</summary>
public sealed class RefusedFileException : IOException
{
    public RefusedFileException(string path, string reason)
        : base(reason)
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    public string Reason { get; }
}

/// <summary>
/// Opening and replacing the files of the player's folders so that what sits there cannot hang or
/// redirect the game: reads accept only regular files (a FIFO would block the open, a device never
/// ends), and a file made to be renamed into place never writes through a link already sitting at
/// its name.
/// </summary>
public static class RegularFiles
{
    /// <summary>Opens an existing file for reading; anything but a regular file is refused without blocking.</summary>
    /// <exception cref="RefusedFileException">The path is a folder or a special file.</exception>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    public static FileStream OpenRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux())
        {
            return OpenReadLinux(path);
        }
        if (Directory.Exists(path))
        {
            throw new RefusedFileException(path, "is a folder");
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes, never more than one byte past the limit.</summary>
    /// <exception cref="RefusedFileException">A folder, a special file, or a file over the limit.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = OpenRead(path);
        var length = stream.Length;
        if (length > maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }
        // The length is only a hint: the file may grow while it is read.
        var bytes = new byte[(int)length];
        var filled = 0;
        while (filled < bytes.Length)
        {
            var read = stream.Read(bytes, filled, bytes.Length - filled);
            if (read == 0)
            {
                return bytes[..filled];
            }
            filled += read;
        }
        if (stream.ReadByte() >= 0)
        {
            throw TooLarge(path, maxBytes);
        }
        return bytes;
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes as UTF-8 text (a byte-order mark is dropped).</summary>
    /// <exception cref="RefusedFileException">A folder, a special file, or a file over the limit.</exception>
    public static string ReadAllText(string path, long maxBytes) => Decode(ReadAllBytes(path, maxBytes));

    /// <summary>A file's bytes as <see cref="ReadAllText"/> reads them: UTF-8 unless a byte-order mark says otherwise, the mark dropped.</summary>
    public static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Opens a file kept in place and added to (an event log) for reading and writing, creating it
    /// when missing. Only a regular file is taken: a FIFO, a device or a folder is refused without
    /// blocking, and a link at the name is refused rather than written through.
    /// </summary>
    /// <exception cref="RefusedFileException">A folder, a special file or a link.</exception>
    public static FileStream OpenOrCreateForUpdate(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux())
        {
            return OpenForUpdateLinux(path);
        }
        if (Directory.Exists(path))
        {
            throw new RefusedFileException(path, "is a folder");
        }
        if (new FileInfo(path).LinkTarget is not null)
        {
            throw new RefusedFileException(path, IsLinkReason);
        }
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
    }

    private const string IsLinkReason = "is a link, and a link is never written through";

    /// <summary>"4 MB", "1 KB" or "500 bytes".</summary>
    public static string DescribeSize(long bytes) => bytes switch
    {
        > 0 when bytes % (1024 * 1024) == 0 => (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB",
        > 0 when bytes % 1024 == 0 => (bytes / 1024).ToString(CultureInfo.InvariantCulture) + " KB",
        _ => bytes.ToString(CultureInfo.InvariantCulture) + " bytes",
    };

    /// <summary>
    /// Creates a fresh file for writing at a name that will be renamed into place. Whatever file or
    /// link already has the name is removed first, never followed; a folder there fails the create.
    /// </summary>
    public static FileStream CreateFresh(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // File.Delete removes a link itself, not its target; a missing file is no error.
        if (!Directory.Exists(path))
        {
            File.Delete(path);
        }
        // Create-new fails on anything that appeared in between, a dangling link included.
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>Gives an existing file a second name (a hard link); false where the file system cannot.</summary>
    public static bool TryHardLink(string existing, string newName)
    {
        ArgumentNullException.ThrowIfNull(existing);
        ArgumentNullException.ThrowIfNull(newName);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            return Native.link(existing, newName) == 0;
        }
        if (OperatingSystem.IsWindows())
        {
            return Native.CreateHardLinkW(newName, existing, IntPtr.Zero);
        }
        return false;
    }

    /// <summary>
    /// Makes the renames inside a folder durable. Where the system offers no way (or the folder
    /// cannot be opened) it does nothing: the files themselves are already synced.
    /// </summary>
    /// <returns>True when the folder was synced.</returns>
    public static bool SyncFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            // Windows commits a rename with the file's metadata; there is no folder handle to sync.
            return false;
        }
        var fd = Native.open(folder, 0);
        if (fd < 0)
        {
            return false;
        }
        var synced = Native.fsync(fd) == 0;
        _ = Native.close(fd);
        return synced;
    }

    private static RefusedFileException TooLarge(string path, long maxBytes) =>
        new(path, $"is larger than {DescribeSize(maxBytes)}");

    private static FileStream OpenReadLinux(string path) =>
        // Non-blocking, so a FIFO opens at once and can be told apart; it changes nothing for a regular file.
        OpenRegularLinux(path, Native.LinuxReadOnly | Native.LinuxNonBlocking | Native.LinuxCloseOnExec, FileAccess.Read);

    private static FileStream OpenForUpdateLinux(string path) =>
        OpenRegularLinux(path, Native.LinuxReadWrite | Native.LinuxCreate | Native.LinuxNoFollow | Native.LinuxNonBlocking | Native.LinuxCloseOnExec, FileAccess.ReadWrite);

    private static FileStream OpenRegularLinux(string path, int flags, FileAccess access)
    {
        var fd = Native.open(path, flags, Native.NewFileMode);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                Native.ENOENT or Native.ENOTDIR => new FileNotFoundException($"Could not find file '{path}'.", path),
                Native.EACCES or Native.EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                Native.EISDIR => new RefusedFileException(path, "is a folder"),
                // Only asked for with no-follow: the name is a link.
                Native.ELOOP => new RefusedFileException(path, IsLinkReason),
                _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'", errno),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var kind = KindOf(fd);
            if (kind != Native.RegularFileType)
            {
                throw new RefusedFileException(path, kind == Native.DirectoryType ? "is a folder" : "is not a regular file");
            }
            return new FileStream(handle, access);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static int KindOf(int fd)
    {
        // statx has one layout on every Linux architecture, unlike struct stat.
        var buffer = new byte[256];
        if (Native.statx(fd, string.Empty, Native.AT_EMPTY_PATH, Native.STATX_TYPE, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
        }
        var mode = BitConverter.ToUInt16(buffer, Native.StatxModeOffset);
        return mode & Native.FileTypeMask;
    }

    private static class Native
    {
        public const int LinuxReadOnly = 0;
        public const int LinuxReadWrite = 2;
        public const int LinuxCreate = 0x40;

        // The one flag here whose value differs between Linux architectures.
        public static readonly int LinuxNoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

        public const int NewFileMode = 0x1A4; // 0644
        public const int LinuxNonBlocking = 0x800;
        public const int LinuxCloseOnExec = 0x80000;
        public const int AT_EMPTY_PATH = 0x1000;
        public const uint STATX_TYPE = 0x1;
        public const int StatxModeOffset = 28;
        public const int FileTypeMask = 0xF000;
        public const int DirectoryType = 0x4000;
        public const int RegularFileType = 0x8000;
        public const int EPERM = 1;
        public const int ENOENT = 2;
        public const int EACCES = 13;
        public const int ENOTDIR = 20;
        public const int EISDIR = 21;
        public const int ELOOP = 40;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string newName);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("kernel32", SetLastError = true, CharSet = CharSet.Unicode)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool CreateHardLinkW(string newName, string existing, IntPtr securityAttributes);
    }
}
