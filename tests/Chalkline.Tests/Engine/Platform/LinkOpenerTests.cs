/*
 * Covers which addresses may be opened and how they reach the system's handler.
 * LinkRules.IsAllowed is checked directly and through RecordingLinkOpener, which must give the
 * same verdict. SystemLinkOpener gets a delegate in place of the real process start, so the tests
 * can count launches, capture the ProcessStartInfo or simulate failure without opening a browser.
 */
using System.ComponentModel;
using System.Diagnostics;
using Chalkline.Engine.Platform;

namespace Chalkline.Tests.Engine.Platform;

public class LinkOpenerTests
{
    [Theory]
    [InlineData("http://example.org", true)]
    [InlineData("https://example.org/path?q=1&r=2#top", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("https://example.org/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("relative/page.html", false)]
    [InlineData("//example.org/no-scheme", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("\"; rm -rf ~; echo \"", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("http://", false)]
    [InlineData("http:relative", false)]
    [InlineData(" https://example.org", false)]
    public void Only_absolute_web_addresses_are_allowed(string? url, bool allowed)
    {
        Assert.Equal(allowed, LinkRules.IsAllowed(url));

        var recorder = new RecordingLinkOpener();
        Assert.Equal(allowed, recorder.Open(url!));
        // Refused addresses must not be recorded, so the list is either exactly this address or
        // empty.
        Assert.Equal(allowed ? new[] { url! } : [], recorder.Opened);
    }

    [Fact]
    public void System_opener_refuses_without_starting_anything_and_logs()
    {
        var log = new MemoryLog();
        var starts = 0;
        // Counts launches. Returning null alone would also make Open false, so the zero count is
        // what proves the refusal came first.
        var opener = new SystemLinkOpener(log, HostPlatform.Linux, _ =>
        {
            starts++;
            return null;
        });

        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.False(opener.Open("; rm -rf ~"));

        Assert.Equal(0, starts);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Refused", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Linux", "xdg-open")]
    [InlineData("MacOS", "open")]
    [InlineData("Windows", "explorer")]
    public void Handler_gets_the_address_as_one_argument_without_a_shell(string platform, string program)
    {
        ProcessStartInfo? started = null;
        var opener = new SystemLinkOpener(new MemoryLog(), Enum.Parse<HostPlatform>(platform), info =>
        {
            started = info;
            // Never started; a non-null Process is enough for the opener to report success.
            return new Process();
        });

        Assert.True(opener.Open("https://example.org/a b?x=1&y=\"2\";echo"));

        Assert.NotNull(started);
        Assert.Equal(program, started.FileName);
        Assert.False(started.UseShellExecute);
        // Arguments stays empty because the address travels in ArgumentList, where the caller has
        // no quoting to do.
        Assert.Equal(string.Empty, started.Arguments);
        // The space becomes %20 and each quote %22, while & and ; pass unchanged, all within a
        // single list element.
        Assert.Equal(new[] { "https://example.org/a%20b?x=1&y=%222%22;echo" }, started.ArgumentList);
    }

    [Fact]
    public void A_handler_that_fails_to_start_is_logged_and_reported()
    {
        var log = new MemoryLog();
        // A launch can fail in two ways, by an exception or by a null process, and both must end
        // in false plus a log entry.
        var missing = new SystemLinkOpener(log, HostPlatform.Linux, _ => throw new Win32Exception(2, "No such file or directory"));
        var noProcess = new SystemLinkOpener(log, HostPlatform.Linux, _ => null);

        Assert.False(missing.Open("https://example.org"));
        Assert.False(noProcess.Open("https://example.org"));

        Assert.Equal(2, log.Entries.Count(e => e.Message.StartsWith("Could not open link", StringComparison.Ordinal)));
    }
}
