/*
 * Sends a web address to the desktop by starting a helper program. `Open` has `LinkRules` check
 * the text, builds the command with `CreateStartInfo`, and runs it through the `start` delegate. A
 * refused address, a null process and the listed exception types each end in a logged warning and
 * false.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Chalkline.Engine.Platform;

/// <summary>
/// Opens web links with the desktop's own handler. The address goes to the handler as a single
/// argument, never through a shell, so nothing in it can be run as a command.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly ILog log;
    private readonly Func<ProcessStartInfo, Process?> start;
    private readonly HostPlatform platform;

    public SystemLinkOpener(ILog log)
        : this(log, HostPlatforms.Current, Process.Start)
    {
    }

    /// <summary>
    /// Takes the platform and process starter as arguments, so code in this assembly can exercise
    /// `Open` without launching a program.
    /// </summary>
    internal SystemLinkOpener(ILog log, HostPlatform platform, Func<ProcessStartInfo, Process?> start)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.platform = platform;
        this.start = start;
    }

    public bool Open(string url)
    {
        if (!LinkRules.TryParse(url, out var uri))
        {
            log.Write(LogLevel.Warning, $"Refused to open link '{url}': only absolute http and https addresses are allowed.");
            return false;
        }

        var startInfo = CreateStartInfo(uri, platform);
        try
        {
            // Disposing releases only the handle held here; the helper keeps running. True
            // therefore means that it started, not that a page was shown.
            using var process = start(startInfo);
            if (process is null)
            {
                log.Write(LogLevel.Warning, $"Could not open link '{uri.AbsoluteUri}': '{startInfo.FileName}' did not start.");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            log.Write(LogLevel.Warning, $"Could not open link '{uri.AbsoluteUri}' with '{startInfo.FileName}': {e.Message}");
            return false;
        }
    }

    internal static ProcessStartInfo CreateStartInfo(Uri uri, HostPlatform platform)
    {
        var program = platform switch
        {
            HostPlatform.Windows => "explorer",
            HostPlatform.MacOS => "open",
            _ => "xdg-open",
        };
        var startInfo = new ProcessStartInfo(program) { UseShellExecute = false };
        // `ArgumentList` does the quoting, so the address is added as it is.
        startInfo.ArgumentList.Add(uri.AbsoluteUri);
        return startInfo;
    }
}
