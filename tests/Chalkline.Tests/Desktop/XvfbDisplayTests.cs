/*
 * Covers the ways a display fixture can come about: reusing the one named in DISPLAY, refusing
 * when there is none and no Xvfb, and running a private server. The environment reader and the
 * Xvfb path are passed in, so the first two cases run on any machine, while the last one returns
 * early where Xvfb isn't installed.
 */
using System.Diagnostics;

namespace Chalkline.Tests.Desktop;

public class XvfbDisplayTests
{
    [Fact]
    public void An_existing_display_is_used_and_nothing_is_started()
    {
        // The path doesn't exist, so any attempt to start a server would throw here.
        using var display = new XvfbDisplay(name => name == "DISPLAY" ? ":42" : null, xvfbPath: "/nonexistent/Xvfb");

        Assert.Equal(":42", display.Display);
        Assert.False(display.StartedServer);
        Assert.Null(display.ServerProcessId);
    }

    [Fact]
    public void Without_a_display_or_xvfb_the_reason_is_spelled_out()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new XvfbDisplay(_ => null, xvfbPath: null));

        Assert.Contains("Xvfb is not installed", e.Message, StringComparison.Ordinal);
        Assert.Contains("DISPLAY is not set", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Xvfb_is_looked_up_on_the_search_path()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dir = Directory.CreateTempSubdirectory("chalkline-xvfb-");
        try
        {
            var fake = Path.Combine(dir.FullName, "Xvfb");
            File.WriteAllText(fake, "#!/bin/sh\n");
            // Looked up before the execute bit is set, when the file exists but can't be run and
            // must be skipped.
            var plainFile = XvfbDisplay.FindXvfb(dir.FullName);
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            // The missing folder comes first to show that the search goes on to later entries.
            Assert.Equal(fake, XvfbDisplay.FindXvfb($"/nonexistent{Path.PathSeparator}{dir.FullName}"));
            // Not Assert.Null, because the search falls back to /usr/bin and may find a real Xvfb
            // there.
            Assert.NotEqual(fake, plainFile);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_private_server_is_started_on_a_free_display_and_stopped_on_dispose()
    {
        var xvfb = XvfbDisplay.FindXvfb();
        if (xvfb is null)
        {
            // Nothing to start here; the error for that case is covered above.
            return;
        }

        int number;
        int pid;
        using (var display = new XvfbDisplay(_ => null, xvfb))
        {
            Assert.True(display.StartedServer);
            Assert.Matches(@"^:\d+$", display.Display);
            number = int.Parse(display.Display[1..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(number, XvfbDisplay.FirstDisplayNumber, XvfbDisplay.LastDisplayNumber);
            Assert.True(File.Exists(XvfbDisplay.SocketPath(number)));
            // Kept in a local because the process object is disposed with the fixture, and the id
            // is needed afterwards.
            pid = display.ServerProcessId!.Value;
            Assert.False(Process.GetProcessById(pid).HasExited);

            // A second fixture at the same time must take a different display.
            using var second = new XvfbDisplay(_ => null, xvfb);
            Assert.NotEqual(display.Display, second.Display);
        }

        Assert.False(File.Exists(XvfbDisplay.SocketPath(number)), "the server's socket is left behind");
        Assert.False(File.Exists(XvfbDisplay.LockPath(number)), "the server's lock file is left behind");
        // GetProcessById throws ArgumentException when no process with that id is running, which
        // proves the server has ended.
        Assert.Throws<ArgumentException>(() => Process.GetProcessById(pid));
    }
}
