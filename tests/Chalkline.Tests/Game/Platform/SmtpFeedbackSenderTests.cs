/*
 * Sends real mail over loopback sockets and checks how SmtpFeedbackSender reports each ending.
 * Settings supplies the connection data, and the main test picks a server and settings by row
 * name, sends one message and compares both the outcome and what the server received. Two further
 * tests cover a port with no listener and a server that stays silent, where elapsed time matters
 * as well. The last checks the subject clean-up on its own.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Chalkline.Game.Platform;
using MimeKit;

namespace Chalkline.Tests.Game.Platform;

public class SmtpFeedbackSenderTests
{
    /// <summary>
    /// Non-ASCII text with a line break, so both the character encoding and the line endings have
    /// to survive the trip.
    /// </summary>
    private const string CyrillicBody = "Привет!\nУровень 3 слишком трудный.";

    private static MailSettings Settings(int port, string password = LoopbackSmtp.Password, byte[]? pin = null, double timeoutSeconds = 20) =>
        new("127.0.0.1", port, LoopbackSmtp.User, password, LoopbackSmtp.To, pin, TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>
    /// Rows are names and not ready settings, because the port and the certificate fingerprint
    /// exist only once the test has started its server.
    /// </summary>
    public static TheoryData<string> Servers => new()
    {
        "default validation",
        "pinned, colons",
        "pinned, plain hex, header injection",
        "wrong password",
        "no STARTTLS",
        "another certificate pinned",
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task A_send_to_a_loopback_server_ends_as_the_server_and_the_settings_decide(string row)
    {
        await using var server = LoopbackSmtp.Start(withTls: row != "no STARTTLS");
        var (settings, subject, expected) = row switch
        {
            "default validation" => (Settings(server.Port), "Hello", SendResult.NotTrusted),
            "pinned, colons" => (Settings(server.Port, pin: SettingsFile.ParseFingerprint(server.Fingerprint(true))), "Отзыв", SendResult.Sent),
            "pinned, plain hex, header injection" =>
                (Settings(server.Port, pin: SettingsFile.ParseFingerprint(server.Fingerprint(false))), "Hi\r\nBcc: x@example.org", SendResult.Sent),
            "wrong password" => (Settings(server.Port, "not-it", SettingsFile.ParseFingerprint(server.Fingerprint(true))), "Hello", SendResult.LoginRefused),
            "no STARTTLS" => (Settings(server.Port), "Hello", SendResult.NoSecureConnection),
            "another certificate pinned" => (Settings(server.Port, pin: new byte[32]), "Hello", SendResult.NotTrusted),
            _ => throw new ArgumentOutOfRangeException(nameof(row)),
        };

        var outcome = await new SmtpFeedbackSender(settings).SendAsync(new FeedbackMail(subject, CyrillicBody));

        Assert.Equal(expected, outcome.Result);
        // The log line has to name the server for diagnosis, yet carry neither the password nor
        // the player's text, whatever the outcome.
        Assert.Contains($"127.0.0.1:{server.Port}", outcome.LogLine, StringComparison.Ordinal);
        Assert.DoesNotContain(LoopbackSmtp.Password, outcome.LogLine, StringComparison.Ordinal);
        Assert.DoesNotContain(CyrillicBody, outcome.LogLine, StringComparison.Ordinal);
        if (expected != SendResult.Sent)
        {
            // Any ending other than Sent must leave the server without a message.
            Assert.Empty(server.Received);
            return;
        }

        var message = Assert.Single(server.Received);
        Assert.Equal(LoopbackSmtp.User, Assert.IsType<MailboxAddress>(Assert.Single(message.From)).Address);
        Assert.Equal(LoopbackSmtp.To, Assert.IsType<MailboxAddress>(Assert.Single(message.To)).Address);
        Assert.Equal(SmtpFeedbackSender.HeaderSafe(subject), message.Subject);
        // A line break in the subject could start a header of its own. Both the parsed recipients
        // and the raw header names are searched for a Bcc.
        Assert.Empty(message.Bcc);
        Assert.DoesNotContain(message.Headers, h => h.Field.Equals("Bcc", StringComparison.OrdinalIgnoreCase));
        // Mail transport uses CRLF and may end the text with a line break, so both are evened out
        // before comparing.
        Assert.Equal(CyrillicBody, (message.TextBody ?? "").ReplaceLineEndings("\n").TrimEnd('\n'));
        Assert.Equal("plain", message.Body?.ContentType.MediaSubtype);
    }

    [Fact]
    public async Task Nothing_listening_is_not_reached_well_inside_the_timeout()
    {
        var clock = Stopwatch.StartNew();

        var outcome = await new SmtpFeedbackSender(Settings(LoopbackSmtp.FreePort())).SendAsync(new FeedbackMail("s", "b"));

        Assert.Equal(SendResult.NotReached, outcome.Result);
        // The default timeout is 20 s, so finishing within 10 shows that the refused connection
        // itself gave the answer and not the timer.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
    }

    [Fact]
    public async Task A_server_that_never_greets_is_no_answer_after_the_timeout()
    {
        // Port 0 lets the system choose a free port, which can be read only after Start. The
        // system completes the connection although nothing accepts it, so the sender is left
        // waiting for a greeting.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var clock = Stopwatch.StartNew();

        var outcome = await new SmtpFeedbackSender(Settings(port, timeoutSeconds: 1)).SendAsync(new FeedbackMail("s", "b"));

        Assert.Equal(SendResult.TimedOut, outcome.Result);
        // The lower bound shows that the 1 s limit was really waited for; the upper one leaves
        // room for a slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 4.0);
        Assert.DoesNotContain(LoopbackSmtp.Password, outcome.LogLine, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each control character becomes one space, so CR and LF together leave two: "Hi\r\nBcc" turns
    /// into "Hi  Bcc". Nothing is removed and letters outside ASCII stay.
    /// </summary>
    [Theory]
    [InlineData("Hi\r\nBcc: x@example.org", "Hi  Bcc: x@example.org")]
    [InlineData("tab\there", "tab here")]
    [InlineData("", "")]
    [InlineData("Отзыв о игре", "Отзыв о игре")]
    public void A_subject_keeps_no_control_character(string subject, string expected) =>
        Assert.Equal(expected, SmtpFeedbackSender.HeaderSafe(subject));
}
