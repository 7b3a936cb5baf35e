/*
 * Checks when DisplayProbe.CanOpenWindow lets a window open and what reason it gives. The probe
 * takes its environment reader and its file check as delegates, so most cases run on made-up
 * variables and sockets, whatever the machine has; the last test binds a real Unix socket and
 * passes File.Exists instead. The reason is checked along with the result, because a refusal must
 * tell the player what to do next.
 */
using Chalkline.Desktop.Platform;

namespace Chalkline.Tests.Desktop.Platform;

public class DisplayProbeTests
{
    private const string X0 = "/tmp/.X11-unix/X0";
    private const string X91 = "/tmp/.X11-unix/X91";

    [Theory]
    // DISPLAY, WAYLAND_DISPLAY, existing socket, expected, fragment of the reason
    [InlineData(null, null, null, false, "DISPLAY is not set")]
    [InlineData("", "", null, false, "DISPLAY is not set")]
    [InlineData("  ", null, X0, false, "DISPLAY is not set")]
    [InlineData(":0", null, X0, true, ":0")]
    [InlineData(":0.1", null, X0, true, ":0.1")]
    [InlineData("unix:0", null, X0, true, "unix:0")]
    [InlineData(":91", null, X91, true, ":91")]
    [InlineData(":91", null, X0, false, "no X server socket /tmp/.X11-unix/X91")]
    [InlineData(":0", null, null, false, "no X server socket /tmp/.X11-unix/X0")]
    [InlineData("remotehost:10.0", null, null, true, "remotehost:10.0")]
    [InlineData("garbage", null, X0, false, "not of the form")]
    [InlineData(":x", null, X0, false, "not of the form")]
    [InlineData(":0.", null, X0, false, "not of the form")]
    [InlineData("/tmp/launch-abc/org.x:0", null, "/tmp/launch-abc/org.x:0", true, "/tmp/launch-abc/org.x:0")]
    [InlineData("/tmp/launch-abc/org.x:0", null, null, false, "socket does not exist")]
    [InlineData(null, "wayland-0", null, true, "wayland-0")]
    [InlineData(":5", "wayland-1", null, true, "wayland-1")]
    public void On_linux_a_window_needs_a_reachable_display(string? display, string? wayland, string? existingSocket, bool expected, string fragment)
    {
        // Any other variable reads as unset, so a case depends on nothing but the two values in
        // its row.
        string? Env(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        // One path at most exists here. For ":91" with only X0 present the probe asks for X91,
        // gets false and must refuse; ":0.1" still asks for X0, as the screen number is no part of
        // the socket name.
        var ok = DisplayProbe.CanOpenWindow(needsDisplayServer: true, Env, path => path == existingSocket, out var reason);

        Assert.Equal(expected, ok);
        Assert.Contains(fragment, reason, StringComparison.Ordinal);
        if (!ok)
        {
            Assert.Contains("--headless", reason, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(null, ":0")]
    [InlineData(":7", null)]
    [InlineData("garbage", null)]
    public void An_option_that_only_works_in_a_window_is_named_instead_of_suggesting_headless(string? display, string? existingSocket)
    {
        // The last argument names the option that needs a window, and the advice is then built
        // around it.
        var ok = DisplayProbe.CanOpenWindow(needsDisplayServer: true, n => n == "DISPLAY" ? display : null, path => path == existingSocket, out var reason, "--check-fit");

        Assert.False(ok);
        Assert.Contains("no display found", reason, StringComparison.Ordinal);
        Assert.EndsWith("; --check-fit needs a display: run it in a desktop session or under a virtual one (xvfb-run -a)", reason, StringComparison.Ordinal);
        Assert.DoesNotContain("--headless", reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Where_the_system_draws_windows_itself_no_display_is_needed()
    {
        // Both delegates answer with nothing, so the result can only come from needsDisplayServer
        // being false.
        var ok = DisplayProbe.CanOpenWindow(needsDisplayServer: false, _ => null, _ => false, out _);

        Assert.True(ok);
    }

    [Fact]
    public void A_real_unix_socket_counts_as_an_existing_display()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The probe looks sockets up with File.Exists; make sure that sees a socket file at all.
        var dir = Directory.CreateTempSubdirectory("chalkline-sock-");
        try
        {
            var path = Path.Combine(dir.FullName, "X7");
            // Bind creates the socket file, with no listener behind it. The socket is disposed
            // when the try block ends, before the folder is deleted.
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));

            // DISPLAY holds the bare socket path here, without a ":0" at its end.
            var ok = DisplayProbe.CanOpenWindow(needsDisplayServer: true, n => n == "DISPLAY" ? path : null, File.Exists, out var reason);

            Assert.True(ok, reason);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
