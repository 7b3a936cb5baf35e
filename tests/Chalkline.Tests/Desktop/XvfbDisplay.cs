using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Chalkline.Tests.Desktop;

/// <summary>
/// An X display for tests that open real windows: the one in DISPLAY if set, otherwise a private
/// virtual X server started here and stopped on Dispose. Use as a class fixture.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    public const int FirstDisplayNumber = 90;
    public const int LastDisplayNumber = 189;
    public const string ScreenGeometry = "1280x1024x24";

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private readonly Process? server;
    private readonly StringBuilder serverLog = new();

    /// <exception cref="InvalidOperationException">DISPLAY is unset and no virtual X server could be started.</exception>
    public XvfbDisplay()
        : this(Environment.GetEnvironmentVariable, FindXvfb())
    {
    }

    /// <param name="env">Reads environment variables (DISPLAY).</param>
    /// <param name="xvfbPath">The Xvfb executable, or null when it is not installed.</param>
    public XvfbDisplay(Func<string, string?> env, string? xvfbPath)
    {
        ArgumentNullException.ThrowIfNull(env);
        var existing = env("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing))
        {
            Display = existing;
            return;
        }

        if (xvfbPath is null)
        {
            throw new InvalidOperationException(
                "DISPLAY is not set and Xvfb is not installed, so no window can be opened; install the 'xvfb' package or run under an X display");
        }

        for (var n = FirstDisplayNumber; n <= LastDisplayNumber; n++)
        {
            if (File.Exists(SocketPath(n)) || File.Exists(LockPath(n)))
            {
                continue;
            }

            var started = TryStart(xvfbPath, n);
            if (started is not null)
            {
                server = started;
                Display = $":{n.ToString(CultureInfo.InvariantCulture)}";
                return;
            }
        }

        throw new InvalidOperationException(
            $"could not start Xvfb on any display :{FirstDisplayNumber}..:{LastDisplayNumber}; last output: {LastLog()}");
    }

    /// <summary>The display to put in DISPLAY for windows opened by the test, such as ":90".</summary>
    public string Display { get; }

    /// <summary>True when this fixture runs its own X server (and will stop it).</summary>
    public bool StartedServer => server is not null;

    /// <summary>Process id of the X server this fixture started, or null.</summary>
    public int? ServerProcessId => server?.Id;

    public static string SocketPath(int displayNumber) =>
        $"/tmp/.X11-unix/X{displayNumber.ToString(CultureInfo.InvariantCulture)}";

    public static string LockPath(int displayNumber) =>
        $"/tmp/.X{displayNumber.ToString(CultureInfo.InvariantCulture)}-lock";

    /// <summary>Path of the Xvfb executable on PATH (or in /usr/bin), or null when it is not installed.</summary>
    public static string? FindXvfb() => FindXvfb(Environment.GetEnvironmentVariable("PATH"));

    public static string? FindXvfb(string? searchPath)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var folders = (searchPath ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in folders.Append("/usr/bin"))
        {
            var candidate = Path.Combine(folder, "Xvfb");
            if (File.Exists(candidate) && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
            {
                return candidate;
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (server is null)
        {
            return;
        }

        using (server)
        {
            if (!server.HasExited)
            {
                // A polite stop lets the server remove its socket and lock file.
                _ = Terminate(server.Id);
                if (!server.WaitForExit(StopTimeout))
                {
                    server.Kill();
                    server.WaitForExit();
                }
            }
        }
    }

    private Process? TryStart(string xvfbPath, int number)
    {
        var start = new ProcessStartInfo(xvfbPath)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add($":{number.ToString(CultureInfo.InvariantCulture)}");
        start.ArgumentList.Add("-screen");
        start.ArgumentList.Add("0");
        start.ArgumentList.Add(ScreenGeometry);
        start.ArgumentList.Add("-nolisten");
        start.ArgumentList.Add("tcp");

        var process = Process.Start(start) ?? throw new InvalidOperationException($"could not run {xvfbPath}");
        process.OutputDataReceived += (_, e) => Log(e.Data);
        process.ErrorDataReceived += (_, e) => Log(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // Waiting on the process doubles as the poll interval and notices a server that gave up
        // (for instance because another one took the display number first).
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            if (File.Exists(SocketPath(number)))
            {
                return process;
            }

            if (process.WaitForExit(50))
            {
                process.Dispose();
                return null;
            }
        }

        process.Kill();
        process.WaitForExit();
        process.Dispose();
        throw new InvalidOperationException(
            $"Xvfb on :{number} did not create {SocketPath(number)} within {StartTimeout.TotalSeconds:0} s; output: {LastLog()}");
    }

    private void Log(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (serverLog)
        {
            serverLog.AppendLine(line);
        }
    }

    private string LastLog()
    {
        lock (serverLog)
        {
            var text = serverLog.ToString().Trim();
            return text.Length <= 600 ? text : text[^600..];
        }
    }

    private static int Terminate(int pid) => OperatingSystem.IsWindows() ? -1 : NativeMethods.kill(pid, NativeMethods.SIGTERM);

    private static class NativeMethods
    {
        public const int SIGTERM = 15;

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int kill(int pid, int sig);
    }
}
