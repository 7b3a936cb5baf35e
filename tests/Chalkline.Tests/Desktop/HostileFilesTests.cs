/*
 * Puts pipes, folders, huge files and links where the game expects ordinary files, and checks that
 * it still starts and logs one refusal for each. Files in the data folder are tried with a
 * headless game process whose log file is read afterwards. Files beside the program are tried by
 * calling GameServices.Load in the test process with a MemoryLog. In both cases Plant creates the
 * bad file first, and Within puts a time limit on the start.
 */
using Chalkline.Engine.Platform;
using Chalkline.Game.Content;
using Chalkline.Game.Services;
using Chalkline.Tests.Engine.Platform;

namespace Chalkline.Tests.Desktop;

/// <summary>
/// Whatever sits in the data folder or beside the program in place of a file the game reads, the
/// game starts at once with its defaults and says in one line which file it refused and why.
/// </summary>
public sealed class HostileFilesTests : IDisposable
{
    // Only a guard against a hang: a healthy start takes well under a second.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each row is a file name, a kind understood by Plant and the end of the expected log line. A
    /// bad settings file leads to default settings, a bad analytics file to a run without
    /// analytics.
    /// </summary>
    public static TheoryData<string, string, string> DataFolderFiles() => new()
    {
        { "settings.json", "fifo", "is not a regular file; the game starts with the default settings" },
        { "settings.json", "folder", "is a folder; the game starts with the default settings" },
        { "settings.json", "over the cap", "is larger than 1 MB; the game starts with the default settings" },
        { "settings.json", "link to a device", "is not a regular file; the game starts with the default settings" },
        { "analytics.jsonl", "fifo", "is not a regular file; analytics is off for this run" },
        { "analytics.jsonl", "folder", "is a folder; analytics is off for this run" },
        { "analytics.jsonl", "link to a device", "is not a regular file; analytics is off for this run" },
        { "analytics.jsonl", "link to a file", "is a link, and a link is never written through; analytics is off for this run" },
    };

    [Theory]
    [MemberData(nameof(DataFolderFiles))]
    public void A_hostile_file_in_the_data_folder_is_named_once_and_the_game_plays_on(string name, string kind, string reason)
    {
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        var path = Path.Combine(data, name);
        Plant(path, kind);
        var script = temp.File("menu.script");
        // Reaching the menu and staying there for half a second shows that the game carried on
        // after the refusal.
        File.WriteAllText(script, "expect-scene Menu\nwait 0.5\n");

        var run = Within(() => ChalklineProcess.Run(temp.Path, null, ["--headless", "--script", script, "--data-dir", data]));

        Assert.True(run.Code == 0, run.Describe());
        var log = File.ReadAllLines(Path.Combine(data, FileLog.FileName));
        // Searching for the full path finds the lines about the planted file, and there must be
        // exactly one, so a refusal that is repeated fails as well.
        var named = log.Where(l => l.Contains(path, StringComparison.Ordinal)).ToList();
        Assert.True(named.Count == 1, string.Join('\n', log));
        Assert.Contains(reason, named[0], StringComparison.Ordinal);
        // Switching analytics off must not leave a second complaint behind about its missing
        // parts.
        Assert.DoesNotContain(log, l => l.Contains("Could not resolve all analytics dependencies", StringComparison.Ordinal));
        if (kind == "link to a file")
        {
            // The target of the link must keep its text, which proves that nothing was written
            // through the link.
            Assert.Equal("not yours\n", File.ReadAllText(temp.File("elsewhere")));
        }
    }

    [Theory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("folder", "is a folder")]
    [InlineData("over the cap", "is larger than 1 MB")]
    [InlineData("link to a device", "is not a regular file")]
    public void A_hostile_file_beside_the_program_is_named_once_and_the_rest_is_read(string kind, string reason)
    {
        var levels = Directory.CreateDirectory(temp.File("levels")).FullName;
        var shipped = new GameConfig().LevelsFolder;
        // Three levels are copied so that the refused one has a good neighbour on each side.
        foreach (var number in new[] { "01", "02", "03" })
        {
            File.Copy(Path.Combine(shipped, $"level{number}.json"), Path.Combine(levels, $"level{number}.json"));
        }

        var lang = Directory.CreateDirectory(temp.File("lang")).FullName;
        // English alone is copied, which leaves the path of ru.json free for Plant.
        File.Copy(Path.Combine(new GameConfig().TextsFolder, "en.json"), Path.Combine(lang, "en.json"));
        var level = Path.Combine(levels, "level02.json");
        var table = Path.Combine(lang, "ru.json");
        // The copied level has to go first: a folder or a link cannot be created at a path that is
        // already taken.
        File.Delete(level);
        Plant(level, kind);
        Plant(table, kind);
        var log = new MemoryLog();

        var game = Within(() => GameServices.Load(new GameConfig { LevelsFolder = levels, TextsFolder = lang }, log));

        Assert.NotNull(game.Levels.Definition(0));
        // Definitions count from 0, so index 1 is level02.json. Its place stays empty and the
        // later level does not move up.
        Assert.Null(game.Levels.Definition(1));
        Assert.NotNull(game.Levels.Definition(2));
        Assert.Equal($"level refused: level02.json: (file): cannot be read: {reason} ('{level}')",
            Assert.Single(log.Entries, e => e.Message.Contains("level02.json", StringComparison.Ordinal)).Message);
        Assert.Equal($"text table refused: ru.json: {reason} ({table})",
            Assert.Single(log.Entries, e => e.Message.Contains(table, StringComparison.Ordinal)).Message);
        // English is whole, and Russian falls back to it.
        Assert.Equal(game.English["menu.play"], game.Russian["menu.play"]);
    }

    /// <summary>
    /// Creates the bad file at a path that must still be free. The kinds are the words used in the
    /// test data, and a word without a case of its own becomes a link to a device.
    /// </summary>
    private void Plant(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                Fifo.Make(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "over the cap":
                // Sparse: 1.2 GB that take no room, as a hostile file would.
                using (var stream = File.Create(path))
                {
                    // Sets the length without writing data; 1200 MB is far beyond the 1 MB limit
                    // named in the messages.
                    stream.SetLength(1200L * 1024 * 1024);
                }

                break;
            case "link to a file":
                // The test reads this text again after the run, so the two strings must stay the
                // same.
                File.WriteAllText(temp.File("elsewhere"), "not yours\n");
                File.CreateSymbolicLink(path, temp.File("elsewhere"));
                break;
            default:
                // /dev/zero has no end, so code that read the link to its end would not finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
    }

    /// <summary>
    /// Runs the start on another thread because opening a pipe with no writer can block for good,
    /// and the test would then hang instead of failing. The wait ends after Patience, but the task
    /// itself is not cancelled. An exception in the start comes out of Wait wrapped in an
    /// AggregateException.
    /// </summary>
    private static T Within<T>(Func<T> start)
    {
        var task = Task.Run(start);
        Assert.True(task.Wait(Patience), $"not started within {Patience.TotalSeconds} s");
        return task.Result;
    }
}
