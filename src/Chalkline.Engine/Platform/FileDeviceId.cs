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
        var existing = TryRead(path, out var problem);
        if (existing is not null)
        {
            return existing;
        }
        if (problem is not null)
        {
            log.Write(LogLevel.Warning, $"Device id file '{path}' {problem}; making a new id.");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var temporary = path + ".tmp";
            // A fresh file: a link planted at the temporary name is replaced, never written through.
            using (var stream = RegularFiles.CreateFresh(temporary))
            {
                stream.Write(Encoding.ASCII.GetBytes(id + "\n"));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            RegularFiles.SyncFolder(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The id still works for this run; next run will try again.
            log.Write(LogLevel.Warning, $"Could not save device id to '{path}': {e.Message}");
        }
        return id;
    }

    /// <returns>The stored id, or null with <paramref name="problem"/> saying what is wrong (null when there is no file).</returns>
    private static string? TryRead(string path, out string? problem)
    {
        problem = null;
        try
        {
            // Only a regular file: a FIFO here would block start-up.
            var text = Encoding.ASCII.GetString(RegularFiles.ReadAllBytes(path, MaxFileBytes)).Trim();
            if (IsValid(text))
            {
                return text;
            }
            problem = "was empty or damaged";
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // First run.
        }
        catch (RefusedFileException e)
        {
            problem = e.Reason;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({e.Message})";
        }
        return null;
    }
}
