using System.Diagnostics;
using System.Text.Json;
using Chalkline.Tests.Engine.Platform;

namespace Chalkline.Tests.Desktop.Platform;

/// <summary>A file-size limit makes a save fail, not the game stop: run as a child under `ulimit -f`.</summary>
public sealed class FileSizeLimitTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task A_save_past_the_file_size_limit_fails_and_the_game_ends_normally_with_the_store_whole()
    {
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        var prefs = Path.Combine(data, "prefs.json");
        // 3 KB of store under a 2 KB limit: any save's temporary file passes the limit.
        var stored = JsonSerializer.Serialize(new { version = 1, values = new { Pad = new { type = "text", value = new string('x', 3000) } } });
        File.WriteAllText(prefs, stored);
        var script = temp.File("menu.script");
        File.WriteAllText(script, "expect-scene Menu\nwait 0.5\n");
        var program = Path.Combine(AppContext.BaseDirectory, "Chalkline.dll");
        var start = new ProcessStartInfo("bash")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = temp.Path,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("ulimit -f 2 && exec dotnet \"$0\" --headless --script \"$1\" --data-dir \"$2\"");
        start.ArgumentList.Add(program);
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(data);
        // The runtime's double-mapped code memory is a file of its own, which the limit would refuse at start.
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the run did not end");

        var error = await stderr;
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode} (153 is the file-size signal)\n{error}");
        Assert.Contains($"Could not save preferences to '{prefs}'", error, StringComparison.Ordinal);
        Assert.Equal(stored, File.ReadAllText(prefs));
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
