using System.Globalization;

namespace Chalkline.Desktop.Platform;

/// <summary>
/// Tells, before any window call, whether a window can be opened at all: the native window
/// layer crashes the process instead of failing when there is no display to talk to.
/// </summary>
public static class DisplayProbe
{
    private const string HeadlessHint = "run with --headless together with --script or --autoplay";

    /// <param name="windowOnly">The option asked for that only works in a window (--check-fit, --screenshot…), named in the reason; null suggests --headless.</param>
    public static bool CanOpenWindow(Func<string, string?> env, out string reason, string? windowOnly = null) =>
        CanOpenWindow(NeedsDisplayServer(), env, File.Exists, out reason, windowOnly);

    /// <summary>The same check with the platform and the file system passed in.</summary>
    /// <param name="needsDisplayServer">True on Linux and the BSDs, where a window lives on an X or Wayland server.</param>
    /// <param name="env">Reads an environment variable; null or empty means unset.</param>
    /// <param name="pathExists">Tells whether a path (an X socket) exists.</param>
    /// <param name="reason">Why no window can be opened, or which display will be used.</param>
    /// <param name="windowOnly">The option asked for that only works in a window, named in the reason; null suggests --headless.</param>
    public static bool CanOpenWindow(bool needsDisplayServer, Func<string, string?> env, Func<string, bool> pathExists, out string reason, string? windowOnly = null)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(pathExists);
        if (!needsDisplayServer)
        {
            reason = "the system's own window manager";
            return true;
        }

        var wayland = env("WAYLAND_DISPLAY");
        if (!string.IsNullOrWhiteSpace(wayland))
        {
            reason = $"Wayland display {wayland}";
            return true;
        }

        var display = env("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = $"no display found (DISPLAY is not set); {Hint(windowOnly)}";
            return false;
        }

        return CheckX11(display.Trim(), pathExists, Hint(windowOnly), out reason);
    }

    // --headless helps only the runs that can do without a window.
    private static string Hint(string? windowOnly) =>
        windowOnly is null ? HeadlessHint : $"{windowOnly} needs a display: run it in a desktop session or under a virtual one (xvfb-run -a)";

    private static bool CheckX11(string display, Func<string, bool> pathExists, string hint, out string reason)
    {
        // A socket path given in full (as some launchers do).
        if (display.StartsWith('/'))
        {
            if (pathExists(display))
            {
                reason = $"X display {display}";
                return true;
            }

            reason = $"no display found (DISPLAY={display}, but that socket does not exist); {hint}";
            return false;
        }

        // [host]:number[.screen]
        var colon = display.LastIndexOf(':');
        var host = colon < 0 ? string.Empty : display[..colon];
        var rest = colon < 0 ? string.Empty : display[(colon + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        var numberText = dot < 0 ? rest : rest[..dot];
        var screenText = dot < 0 ? "0" : rest[(dot + 1)..];
        if (colon < 0
            || !int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            || !int.TryParse(screenText, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            reason = $"no display found (DISPLAY={display} is not of the form :N or host:N); {hint}";
            return false;
        }

        // A host name means a network display: nothing local to look at, so let the window layer try.
        if (host.Length != 0 && host != "unix")
        {
            reason = $"X display {display}";
            return true;
        }

        var socket = $"/tmp/.X11-unix/X{number.ToString(CultureInfo.InvariantCulture)}";
        if (!pathExists(socket))
        {
            reason = $"no display found (DISPLAY={display}, but no X server socket {socket}); {hint}";
            return false;
        }

        reason = $"X display {display}";
        return true;
    }

    private static bool NeedsDisplayServer() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS());
}
