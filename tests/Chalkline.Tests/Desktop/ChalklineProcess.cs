/*
 * Starts the game through the dotnet host, collects both of its output streams and returns them
 * with the exit code. The child inherits the test's environment with the display settings
 * replaced, so a caller decides which display it sees. A run that takes over two minutes is killed
 * and fails the test.
 */
using System.Diagnostics;

namespace Chalkline.Tests.Desktop;

/// <summary>Runs the built game (Chalkline.dll beside the tests) as its own process.</summary>
internal static class ChalklineProcess
{
    /// <param name="display">The X display to use, or null to run with no display at all.</param>
    public static ProcessRun Run(string workingDirectory, string? display, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Chalkline.dll");
        Assert.True(File.Exists(program), $"{program} is missing: the desktop project is not built beside the tests");
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Removed in both cases, so a Wayland session inherited from the test run can't take the
        // place of the chosen X display.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }

        // Applied last, so a value given by the caller wins over the display settings above.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        // Both reads begin before the wait. A child that fills a pipe nobody reads would block,
        // and the wait would run into its time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the program did not finish within 2 minutes: {string.Join(' ', args)}");
        }

        return new ProcessRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}
