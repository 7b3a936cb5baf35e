using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MailKit;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using MimeKit.Text;

namespace Chalkline.Game.Platform;

/// <summary>
/// Submits the feedback mail over SMTP with STARTTLS and a password login. The connection must
/// become encrypted before the login: a server without STARTTLS is a failure, never a plain login.
/// The server's certificate goes through the mail client's own validation, unless the settings pin
/// one certificate by its SHA-256 fingerprint: then exactly that certificate is accepted.
/// One timeout covers connect, TLS, login and submission.
/// </summary>
public sealed class SmtpFeedbackSender : IFeedbackSender
{
    private readonly MailSettings settings;

    public SmtpFeedbackSender(MailSettings settings)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public async Task<SendOutcome> SendAsync(FeedbackMail mail)
    {
        ArgumentNullException.ThrowIfNull(mail);
        var where = $"{settings.Host}:{settings.Port}";
        var stage = Stage.Connect;
        using var deadline = new CancellationTokenSource(settings.Timeout);
        try
        {
            var message = Build(mail);
            using var client = new SmtpClient { Timeout = (int)Math.Min(int.MaxValue, settings.Timeout.TotalMilliseconds) };
            if (settings.CertificateSha256 is { } pinned)
            {
                client.ServerCertificateValidationCallback = (_, certificate, _, _) => certificate is not null && Matches(certificate, pinned);
            }

            await client.ConnectAsync(settings.Host, settings.Port, SecureSocketOptions.StartTls, deadline.Token).ConfigureAwait(false);
            stage = Stage.Login;
            await client.AuthenticateAsync(settings.User, settings.Password, deadline.Token).ConfigureAwait(false);
            stage = Stage.Submit;
            await client.SendAsync(message, deadline.Token).ConfigureAwait(false);
            stage = Stage.Quit;
            try
            {
                await client.DisconnectAsync(true, deadline.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ProtocolException or SocketException)
            {
                // The server has taken the message; a rough goodbye does not undo that.
            }

            return new SendOutcome(SendResult.Sent, $"feedback mail sent through {where}");
        }
        catch (Exception e)
        {
            var result = Classify(e, stage, deadline.IsCancellationRequested);
            return new SendOutcome(result, $"feedback mail through {where} failed at {Describe(stage)}: {Describe(result)} ({Detail(e)})");
        }
    }

    private MimeMessage Build(FeedbackMail mail)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(settings.User));
        message.To.Add(MailboxAddress.Parse(settings.To));
        message.Subject = HeaderSafe(mail.Subject);
        var body = new TextPart(TextFormat.Plain);
        body.SetText(System.Text.Encoding.UTF8, mail.Body ?? "");
        message.Body = body;
        return message;
    }

    /// <summary>Control characters (line breaks above all) become spaces, so the subject cannot start a header.</summary>
    public static string HeaderSafe(string? subject)
    {
        if (string.IsNullOrEmpty(subject))
        {
            return "";
        }

        return string.Create(subject.Length, subject, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++)
            {
                span[i] = char.IsControl(s[i]) ? ' ' : s[i];
            }
        });
    }

    private static bool Matches(X509Certificate certificate, byte[] pinned)
    {
        var hash = SHA256.HashData(certificate.GetRawCertData());
        return CryptographicOperations.FixedTimeEquals(hash, pinned);
    }

    internal static SendResult Classify(Exception e, Stage stage, bool deadlinePassed)
    {
        if (deadlinePassed || e is OperationCanceledException or TimeoutException)
        {
            return SendResult.TimedOut;
        }

        return e switch
        {
            SslHandshakeException => SendResult.NotTrusted,
            NotSupportedException when stage == Stage.Connect => SendResult.NoSecureConnection,
            AuthenticationException => SendResult.LoginRefused,
            NotSupportedException when stage == Stage.Login => SendResult.LoginRefused,
            SmtpCommandException when stage == Stage.Login => SendResult.LoginRefused,
            SmtpCommandException when stage == Stage.Submit => SendResult.MessageRefused,
            SocketException when stage == Stage.Connect => SendResult.NotReached,
            _ => SendResult.Failed,
        };
    }

    // Only the kind and the server's status code: exception texts may quote what was sent.
    private static string Detail(Exception e) => e switch
    {
        SmtpCommandException command => $"{e.GetType().Name} {(int)command.StatusCode}",
        SocketException socket => $"{e.GetType().Name} {socket.SocketErrorCode}",
        _ => e.GetType().Name,
    };

    private static string Describe(Stage stage) => stage switch
    {
        Stage.Connect => "connect",
        Stage.Login => "login",
        Stage.Submit => "submission",
        _ => "goodbye",
    };

    private static string Describe(SendResult result) => result switch
    {
        SendResult.NotReached => "server not reached",
        SendResult.NotTrusted => "certificate not trusted",
        SendResult.LoginRefused => "login refused",
        SendResult.NoSecureConnection => "no secure connection",
        SendResult.MessageRefused => "message refused",
        SendResult.TimedOut => "no answer in time",
        _ => "could not send",
    };

    internal enum Stage
    {
        Connect,
        Login,
        Submit,
        Quit,
    }
}
