using System.Diagnostics;
using System.Globalization;

namespace Chalkline.Desktop.Modes;

/// <summary>What the bare window program measured: its first frame since its start and its peak memory.</summary>
public sealed record BareWindowFigures(double FirstFrameMs, double PeakRssMb)
{
    /// <summary>The line the benchmark prints for it.</summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture, $"bare_window first_frame_ms={FirstFrameMs:0} peak_rss_mb={PeakRssMb:0.0}");

    /// <summary>Reads the program's one line (<c>first_frame_ms=N peak_rss_mb=M</c>); null when it is not that.</summary>
    public static BareWindowFigures? Parse(string? line)
    {
        double? first = null;
        double? peak = null;
        foreach (var part in (line ?? string.Empty).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !double.TryParse(part.AsSpan(eq + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || value < 0)
            {
                return null;
            }

            switch (part[..eq])
            {
                case "first_frame_ms":
                    first = value;
                    break;
                case "peak_rss_mb":
                    peak = value;
                    break;
                default:
                    return null;
            }
        }

        return first is { } f && peak is { } p ? new BareWindowFigures(f, p) : null;
    }
}

/// <summary>
/// Starts the bare window program (benchmarks/Chalkline.BareWindow), built into the folder of this
/// program, after the game's own frames were measured, so both figures come from one run.
/// </summary>
public static class BareWindowRun
{
    /// <summary>The program's name beside the game's.</summary>
    public const string ProgramName = "Chalkline.BareWindow";

    /// <summary>The longest the bare program is given.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>The bare program beside this one: native, or the runtime's launcher of a JIT build; null when there is none.</summary>
    public static string? Find(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        foreach (var name in new[] { ProgramName, ProgramName + ".exe" })
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>Runs it at the window size given; null (with the reason on <paramref name="error"/>) when it is missing or failed.</summary>
    public static BareWindowFigures? Measure(int width, int height, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var folder = Path.GetDirectoryName(Environment.ProcessPath) ?? AppContext.BaseDirectory;
        var path = Find(folder);
        if (path is null)
        {
            error.WriteLine($"(no {ProgramName} beside the program in {folder}: the bare window was not measured; docs/benchmark.md)");
            return null;
        }

        var start = new ProcessStartInfo(path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(width.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(height.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                error.WriteLine($"({ProgramName} could not be started)");
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync();
            var problems = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill();
                error.WriteLine($"({ProgramName} did not finish within {Timeout.TotalSeconds:0} s)");
                return null;
            }

            var figures = BareWindowFigures.Parse(output.GetAwaiter().GetResult().Trim());
            if (process.ExitCode != 0 || figures is null)
            {
                error.WriteLine($"({ProgramName} failed with exit code {process.ExitCode}: {problems.GetAwaiter().GetResult().Trim()})");
                return null;
            }

            return figures;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            error.WriteLine($"({ProgramName} could not be started: {e.Message})");
            return null;
        }
    }
}
