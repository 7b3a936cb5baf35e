using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using Chalkline.Engine.Platform;

namespace Chalkline.Engine.Storage;

/// <summary>
/// Key/value preferences kept in memory and saved to one JSON file. Each key holds an int, a float
/// or a text; a read with a default gives the default when the key is missing or holds another type.
/// Writes are seen by reads at once; <see cref="Flush"/> saves them (the engine calls it every frame
/// and on quit). Saving never leaves a half-written file behind, and loading never throws: a damaged
/// file is kept aside and the store carries on from the backup or empty. Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    private const string TemporarySuffix = ".tmp";
    private const string BackupSuffix = ".bak";

    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> buffer = new();
    private readonly ILog log;
    private readonly IClock clock;

    // Counts changes, so a save refused for size is not retried every frame until something changes.
    private long changeCount;
    private long refusedChangeCount = -1;

    // Report a failing disk once, not once a frame; say so again when it recovers.
    private bool saveFailing;
    private bool backupFailing;

    // A failing save is retried after a wait that doubles up to a few seconds, not every frame.
    private static readonly long FirstRetryWait = TimeSpan.FromSeconds(0.25).Ticks;
    private static readonly long LongestRetryWait = TimeSpan.FromSeconds(4).Ticks;
    private long retryWait;
    private long nextAttemptTicks;

    public PreferenceStore(string? filePath, ILog log)
        : this(filePath, log, SystemClock.Instance)
    {
    }

    public PreferenceStore(string? filePath, ILog log, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        this.log = log;
        this.clock = clock;
        if (filePath is not null)
        {
            FilePath = Path.GetFullPath(filePath);
            Load(FilePath);
        }
    }

    /// <summary>The file this store saves to; null for an in-memory store.</summary>
    public string? FilePath { get; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>
    /// Changes whenever a value is set to something new or removed, so a reader that shows values
    /// every frame can tell that nothing changed without looking each one up.
    /// </summary>
    public long ChangeCount => changeCount;

    /// <summary>True when there are writes that <see cref="Flush"/> has not yet saved.</summary>
    public bool IsDirty { get; private set; }

    public static PreferenceStore InMemory(ILog? log = null) => new(null, log ?? NullLog.Instance);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value.Type == PrefType.Int ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var value) && value.Type == PrefType.Float ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value.Type == PrefType.Text ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => Store(key, PrefValue.OfInt(value));

    public void SetFloat(string key, float value) => Store(key, PrefValue.OfFloat(value));

    /// <summary>Texts longer than a million characters are refused: they do not belong in preferences.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(value.Length, PreferenceFileFormat.MaxTextLength, nameof(value));
        Store(key, PrefValue.OfText(value));
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public bool TryGetType(string key, out PrefType type)
    {
        if (values.TryGetValue(key, out var value))
        {
            type = value.Type;
            return true;
        }
        type = default;
        return false;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            MarkChanged();
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            MarkChanged();
        }
    }

    /// <summary>
    /// Saves pending writes: a temporary file is written and synced to disk, the current file gets
    /// a second name that is renamed over .bak, the temporary file is renamed over the current one,
    /// and the folder is synced. Does nothing when clean; an in-memory store just becomes clean.
    /// Never throws: on failure the store stays dirty and keeps the values in memory, and later
    /// calls try again after a wait that grows from a quarter of a second to four seconds.
    /// </summary>
    public void Flush() => Flush(waitAfterFailure: true);

    /// <summary>Like <see cref="Flush()"/>, but tries at once even while a failed save is waiting (the last chance, at quit).</summary>
    public void FlushNow() => Flush(waitAfterFailure: false);

    private void Flush(bool waitAfterFailure)
    {
        if (!IsDirty)
        {
            return;
        }
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }
        if (changeCount == refusedChangeCount)
        {
            return;
        }
        if (waitAfterFailure && saveFailing && clock.UtcNowTicks < nextAttemptTicks)
        {
            return;
        }

        buffer.ResetWrittenCount();
        PreferenceFileFormat.Write(values, buffer);
        if (buffer.WrittenCount > PreferenceFileFormat.MaxFileBytes)
        {
            refusedChangeCount = changeCount;
            log.Write(LogLevel.Error, $"Preferences not saved: {buffer.WrittenCount} bytes is over the {PreferenceFileFormat.MaxFileBytes}-byte limit. The previous file is kept.");
            return;
        }

        try
        {
            Save(FilePath, buffer.WrittenSpan);
            IsDirty = false;
            retryWait = 0;
            if (saveFailing)
            {
                saveFailing = false;
                log.Write(LogLevel.Info, $"Preferences saved to '{FilePath}' again.");
            }
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            retryWait = retryWait == 0 ? FirstRetryWait : Math.Min(retryWait * 2, LongestRetryWait);
            nextAttemptTicks = clock.UtcNowTicks + retryWait;
            if (!saveFailing)
            {
                saveFailing = true;
                log.Write(LogLevel.Error, $"Could not save preferences to '{FilePath}': {e.Message}. The changes are kept; will try again every few seconds and at quit.");
            }
        }
    }

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    private void Store(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var existed);
        if (existed && slot.SameAs(value))
        {
            return;
        }
        slot = value;
        MarkChanged();
    }

    private void MarkChanged()
    {
        changeCount++;
        IsDirty = true;
    }

    private void Save(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = path + TemporarySuffix;
        try
        {
            // A fresh file: a link planted at the temporary name is replaced, never written through.
            using (var stream = RegularFiles.CreateFresh(temporary))
            {
                stream.Write(bytes);
                // The data must be on disk before the rename makes it the real file.
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(path))
            {
                UpdateBackup(path);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            TryDelete(temporary);
            throw;
        }

        // The renames are only durable once the folder itself reaches the disk.
        if (!string.IsNullOrEmpty(folder))
        {
            RegularFiles.SyncFolder(folder);
        }
    }

    /// <summary>
    /// Makes the current file the backup in one rename, so a kill at any moment leaves either the
    /// old backup or the new one, never a half-copied file.
    /// </summary>
    private void UpdateBackup(string path)
    {
        var backup = path + BackupSuffix;
        var pending = backup + TemporarySuffix;
        try
        {
            if (!Directory.Exists(pending))
            {
                File.Delete(pending);
            }
            // A second name for the current file costs nothing: it is never written in place, only renamed over.
            if (!RegularFiles.TryHardLink(path, pending))
            {
                // A file system without hard links gets a synced copy instead.
                using var from = RegularFiles.OpenRead(path);
                using var to = RegularFiles.CreateFresh(pending);
                from.CopyTo(to);
                to.Flush(flushToDisk: true);
            }
            File.Move(pending, backup, overwrite: true);
            backupFailing = false;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            TryDelete(pending);
            // The backup is a second line of defence; the atomic rename of the file still protects it.
            if (!backupFailing)
            {
                backupFailing = true;
                log.Write(LogLevel.Warning, $"Could not update preferences backup '{backup}': {e.Message}");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (!Directory.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // Only tidiness: a leftover temporary file is replaced by the next save.
        }
    }

    private void Load(string path)
    {
        var outcome = ReadFile(path, values, out var problem);
        if (outcome == PreferenceFileOutcome.Good)
        {
            return;
        }
        if (outcome != PreferenceFileOutcome.Missing)
        {
            SetAside(path, outcome, problem);
        }

        var backup = path + BackupSuffix;
        var backupOutcome = ReadFile(backup, values, out var backupProblem);
        switch (backupOutcome)
        {
            case PreferenceFileOutcome.Good:
                log.Write(LogLevel.Warning, $"Preferences restored from backup '{backup}'.");
                // Write the main file back on the next flush.
                MarkChanged();
                break;
            case PreferenceFileOutcome.Missing:
                if (outcome != PreferenceFileOutcome.Missing)
                {
                    log.Write(LogLevel.Warning, "No preferences backup to restore; starting with empty preferences.");
                }
                break;
            default:
                SetAside(backup, backupOutcome, backupProblem);
                log.Write(LogLevel.Warning, "Starting with empty preferences.");
                break;
        }
    }

    private static PreferenceFileOutcome ReadFile(string path, Dictionary<string, PrefValue> into, out string problem)
    {
        into.Clear();
        byte[] bytes;
        try
        {
            // Only a regular file: a FIFO would block start-up, a device would never end.
            bytes = RegularFiles.ReadAllBytes(path, PreferenceFileFormat.MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = string.Empty;
            return PreferenceFileOutcome.Missing;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            problem = $"could not be read ({e.Message})";
            return PreferenceFileOutcome.Corrupt;
        }
        return PreferenceFileFormat.Read(bytes, into, out problem);
    }

    /// <summary>Moves a bad file out of the way under a time-stamped name, so no data is silently overwritten.</summary>
    private void SetAside(string path, PreferenceFileOutcome outcome, string problem)
    {
        var label = outcome == PreferenceFileOutcome.UnknownVersion ? "unknown-version" : "corrupt";
        var stamp = new DateTime(clock.UtcNowTicks, DateTimeKind.Utc).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.{label}-{stamp}";
        for (var n = 2; File.Exists(target); n++)
        {
            target = $"{path}.{label}-{stamp}-{n}";
        }
        try
        {
            File.Move(path, target, overwrite: false);
            log.Write(LogLevel.Warning, $"Preferences file '{path}' {problem}; kept it aside as '{target}'.");
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            log.Write(LogLevel.Error, $"Preferences file '{path}' {problem}, and it could not be moved aside ({e.Message}); the next save may replace it.");
        }
    }
}
