using System.Text;

namespace Chalkline.Engine.Platform;

/// <summary>
/// A random id made on first run and kept in its own file, so wiping preferences does not
/// make the machine look new.
/// </summary>
public sealed class FileDeviceId : IDeviceId
{
    public const string FileName = "device-id";

    private const int IdLength = 32;
    private const int MaxFileBytes = 1024;

    public FileDeviceId(string dataDirectory, ILog log)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.Combine(dataDirectory, FileName);
        Id = LoadOrCreate(dataDirectory, FilePath, log);
    }

    public string Id { get; }

    public string FilePath { get; }

    internal static bool IsValid(string id)
    {
        if (id.Length != IdLength)
        {
            return false;
        }
        foreach (var c in id)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }
        return true;
    }

    private static string LoadOrCreate(string dataDirectory, string path, ILog log)
    {
        var existing = TryRead(path, log, out var present);
        if (existing is not null)
        {
            return existing;
        }
        if (present)
        {
            log.Write(LogLevel.Warning, $"Device id file '{path}' was empty or damaged; making a new id.");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var temporary = path + ".tmp";
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.ASCII.GetBytes(id + "\n"));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The id still works for this run; next run will try again.
            log.Write(LogLevel.Warning, $"Could not save device id to '{path}': {e.Message}");
        }
        return id;
    }

    private static string? TryRead(string path, ILog log, out bool present)
    {
        present = false;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }
            present = true;
            if (info.Length > MaxFileBytes)
            {
                return null;
            }
            var text = File.ReadAllText(path, Encoding.ASCII).Trim();
            return IsValid(text) ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            present = true;
            log.Write(LogLevel.Warning, $"Could not read device id from '{path}': {e.Message}");
            return null;
        }
    }
}
