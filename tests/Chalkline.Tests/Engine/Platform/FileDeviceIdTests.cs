/*
 * Exercises FileDeviceId, which keeps a 32-digit hex id in a file inside a given folder. Each test
 * prepares that folder, reads Id, then inspects the file, the log and the folder's names. Covered
 * are a missing file, damaged content, an unusable folder, and a FIFO, folder or symbolic link
 * placed where the class reads or writes. In each case a usable id must come back, even when it
 * can't be saved.
 */
using Chalkline.Engine.Platform;

namespace Chalkline.Tests.Engine.Platform;

public class FileDeviceIdTests
{
    [Fact]
    public void Is_made_once_and_the_same_for_later_instances()
    {
        using var temp = new TempFolder();
        var log = new MemoryLog();

        var first = new FileDeviceId(temp.Path, log);
        var second = new FileDeviceId(temp.Path, log);

        Assert.Matches("^[0-9a-f]{32}$", first.Id);
        Assert.Equal(first.Id, second.Id);
        Assert.Equal(first.Id, File.ReadAllText(temp.File(FileDeviceId.FileName)).Trim());
        // Neither making the first id nor reading it back counts as worth logging.
        Assert.Empty(log.Entries);
        // The id file is alone in the folder, so no temporary file stays behind.
        Assert.Equal(new[] { FileDeviceId.FileName }, temp.FileNames());
    }

    [Fact]
    public void Different_folders_get_different_ids()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();

        Assert.NotEqual(new FileDeviceId(a.Path, new MemoryLog()).Id, new FileDeviceId(b.Path, new MemoryLog()).Id);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("not-an-id")]
    [InlineData("0123456789abcdef0123456789abcde")] // 31 characters
    [InlineData("0123456789abcdef0123456789abcdefa")] // 33 characters
    [InlineData("0123456789abcdef0123456789abcdeg")] // not hex
    [InlineData("{01234567-89ab-cdef-0123-456789abcdef}")]
    public void A_damaged_file_is_replaced_and_logged(string content)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(FileDeviceId.FileName), content);
        var log = new MemoryLog();

        var id = new FileDeviceId(temp.Path, log).Id;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(temp.File(FileDeviceId.FileName)).Trim());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("device id", StringComparison.OrdinalIgnoreCase));
        // A new instance must read the replacement back, which shows that the repair was saved and
        // not just held in memory.
        Assert.Equal(id, new FileDeviceId(temp.Path, new MemoryLog()).Id);
    }

    [Fact]
    public void An_oversized_file_is_replaced()
    {
        using var temp = new TempFolder();
        // The first 32 characters are valid hex and the rest would trim away, so only the size,
        // 4128 bytes, makes this file bad.
        File.WriteAllText(temp.File(FileDeviceId.FileName), new string('a', 32) + new string(' ', 4096));
        var log = new MemoryLog();

        var id = new FileDeviceId(temp.Path, log).Id;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // The 32 digits plus one trailing byte, so the padding is gone and not merely ignored.
        Assert.Equal(33, new FileInfo(temp.File(FileDeviceId.FileName)).Length);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void An_id_that_cannot_be_saved_still_works_for_the_run()
    {
        using var temp = new TempFolder();
        var blocker = temp.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new MemoryLog();

        // The parent of the wanted folder is a regular file, so the folder can't be created and
        // saving must fail.
        var id = new FileDeviceId(Path.Combine(blocker, "data"), log).Id;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.True(log.Contains("Could not save device id"));
    }

    [Theory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("folder", "is a folder")]
    public void A_special_file_in_its_place_is_logged_and_treated_as_damaged(string kind, string reason)
    {
        using var temp = new TempFolder();
        var path = temp.File(FileDeviceId.FileName);
        if (kind == "fifo")
        {
            Fifo.Make(path);
        }
        else
        {
            Directory.CreateDirectory(path);
        }
        var log = new MemoryLog();

        // Reading Id may open the FIFO, which would block without a writer, so it runs under a
        // time limit.
        var id = Fifo.Within(() => new FileDeviceId(temp.Path, log).Id);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(reason, StringComparison.Ordinal));
        // A FIFO is replaced by the new id's file; a folder cannot be, and the id lasts the run.
        Assert.Equal(kind == "fifo", File.Exists(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_planted_at_the_temporary_name_is_replaced_and_its_target_left_alone(bool targetExists)
    {
        using var temp = new TempFolder();
        using var elsewhere = new TempFolder();
        var target = elsewhere.File("precious");
        if (targetExists)
        {
            File.WriteAllText(target, "not yours");
        }
        // The link sits at the id file's name plus ".tmp". If the target is missing the link
        // dangles, and writing through it would create the target.
        File.CreateSymbolicLink(temp.File(FileDeviceId.FileName + ".tmp"), target);

        var id = new FileDeviceId(temp.Path, new MemoryLog()).Id;

        // With no target beforehand the other folder must stay empty, which catches a write that
        // followed the link.
        Assert.Equal(targetExists ? new[] { "precious" } : [], elsewhere.FileNames());
        if (targetExists)
        {
            Assert.Equal("not yours", File.ReadAllText(target));
        }
        Assert.Equal(new[] { FileDeviceId.FileName }, temp.FileNames());
        // A null LinkTarget means the final file is a real one, not the link renamed into place.
        Assert.Null(new FileInfo(temp.File(FileDeviceId.FileName)).LinkTarget);
        Assert.Equal(id, File.ReadAllText(temp.File(FileDeviceId.FileName)).Trim());
    }
}
