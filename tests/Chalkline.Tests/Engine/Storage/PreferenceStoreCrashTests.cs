using System.Diagnostics;
using System.Globalization;
using Chalkline.Engine.Platform;
using Chalkline.Engine.Storage;

namespace Chalkline.Tests.Engine.Storage;

/// <summary>
/// Kills a process that saves preferences in a loop and checks that what it acknowledged survived
/// and the file still loads. The child is tests/Chalkline.StoreWriter, copied beside the tests.
/// </summary>
public class PreferenceStoreCrashTests
{
    // Only a guard against a wedged child; a healthy round takes well under a second.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task A_killed_writer_loses_nothing_it_acknowledged_and_leaves_a_loadable_file()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter", "Chalkline.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"missing {writer}; the test project copies it there on build");
        using var temp = new TempFolder();
        var prefsPath = Path.Combine(temp.Path, "prefs.json");
        // Seeded, so a failing run can be repeated with the same kill points.
        var random = new Random(20250102);
        var acknowledged = 0;

        for (var round = 0; round < 6; round++)
        {
            var linesBeforeKill = random.Next(1, 40);
            acknowledged = await RunAndKill(writer, temp.Path, linesBeforeKill, acknowledged);

            var log = new MemoryLog();
            var store = new PreferenceStore(prefsPath, log);

            Assert.Empty(log.Entries);
            Assert.DoesNotContain(temp.FileNames(), n => n.Contains(".corrupt-", StringComparison.Ordinal) || n.Contains(".unknown-version-", StringComparison.Ordinal));
            Assert.True(store.GetInt("Counter") >= acknowledged, $"round {round}: file holds {store.GetInt("Counter")}, child acknowledged {acknowledged}");
            // The backup is replaced in one rename, so a kill never leaves it empty or half-copied.
            var backup = prefsPath + ".bak";
            if (File.Exists(backup))
            {
                var outcome = PreferenceFileFormat.Read(File.ReadAllBytes(backup), new Dictionary<string, PrefValue>(), out var problem);
                Assert.True(outcome == PreferenceFileOutcome.Good, $"round {round}: backup {problem}");
            }
        }
    }

    private static async Task<int> RunAndKill(string writer, string folder, int linesBeforeKill, int acknowledgedBefore)
    {
        // The CLI tells child processes which host runs them; fall back to the one on the path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var startInfo = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        startInfo.ArgumentList.Add(writer);
        startInfo.ArgumentList.Add(folder);

        using var process = Process.Start(startInfo) ?? throw new InvalidOperationException("could not start the store writer");
        var errors = process.StandardError.ReadToEndAsync();
        var acknowledged = acknowledgedBefore;
        try
        {
            for (var i = 0; i < linesBeforeKill; i++)
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(Patience);
                if (line is null)
                {
                    await process.WaitForExitAsync().WaitAsync(Patience);
                    Assert.Fail($"store writer stopped with exit code {process.ExitCode}: {await errors}");
                }
                var value = int.Parse(line, CultureInfo.InvariantCulture);
                // Each run continues from what the last one saved.
                Assert.True(value > acknowledged, $"acknowledged {value} after {acknowledged}");
                acknowledged = value;
            }
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync().WaitAsync(Patience);
        }
        return acknowledged;
    }
}
