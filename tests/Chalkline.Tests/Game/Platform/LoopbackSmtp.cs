/*
 * Runs a real SMTP server inside the test process, so mail code can be tested over a true socket.
 * Start picks a port, makes a certificate if TLS is wanted, and the constructor launches the
 * server in the background. Each accepted message goes through Store into Received, where the test
 * reads it. Disposing stops the server, so a test should hold the instance with await using.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.ComponentModel;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Chalkline.Tests.Game.Platform;

/// <summary>
/// A mail server on 127.0.0.1 and a free port for one test: STARTTLS with a certificate made
/// here, a login taken only after TLS, and every received message kept.
/// </summary>
internal sealed class LoopbackSmtp : IAsyncDisposable
{
    public const string User = "game@example.org";
    public const string Password = "pa55-Secret-word";
    public const string To = "maker@example.org";

    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Kept so that DisposeAsync can wait for the server to end.
    /// </summary>
    private readonly Task running;

    private LoopbackSmtp(int port, X509Certificate2? certificate)
    {
        Port = port;
        Certificate = certificate;
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(b =>
            {
                // Mail is refused until the client has logged in, with or without TLS.
                b.Endpoint(new IPEndPoint(IPAddress.Loopback, port)).AuthenticationRequired(true);
                if (certificate is not null)
                {
                    b.Certificate(certificate).AllowUnsecureAuthentication(false);
                }
                else
                {
                    b.AllowUnsecureAuthentication(true);
                }
            })
            .Build();
        var services = new ServiceProvider();
        // Property initializers run before the constructor body, so Received already exists and
        // Store fills the same queue that the test reads.
        services.Add(new Store(Received));
        services.Add(new DelegatingUserAuthenticator((user, password) => user == User && password == Password));
        var server = new SmtpServer.SmtpServer(options, services);
        // Not awaited, because the task ends only when the token is cancelled.
        running = server.StartAsync(stop.Token);
    }

    public int Port { get; }

    public X509Certificate2? Certificate { get; }

    /// <summary>
    /// The server adds messages on its own threads while the test reads, so the queue has to be
    /// concurrent.
    /// </summary>
    public ConcurrentQueue<MimeMessage> Received { get; } = new();

    /// <summary>A server with STARTTLS, or without it when <paramref name="withTls"/> is false.</summary>
    public static LoopbackSmtp Start(bool withTls = true) => new(FreePort(), withTls ? MakeCertificate() : null);

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port, which can be read only after Start. The probe
        // then lets go of it so that the server can bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A self-signed certificate for localhost, reloaded from PKCS#12 so TLS can use its key.</summary>
    public static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Both the name and the address are listed, so the host name matches whether a client
        // connects to localhost or 127.0.0.1.
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // The validity starts a day back, so that the certificate is already valid when the test
        // uses it.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(2));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12, "t"), "t");
    }

    /// <summary>
    /// Hashes the encoded certificate with SHA-256 in one of two spellings: 32 upper-case pairs
    /// joined by colons, 95 characters, or 64 lower-case digits without them. It needs a server
    /// started with TLS, since Certificate is null otherwise.
    /// </summary>
    public string Fingerprint(bool withColons) =>
        withColons
            ? string.Join(':', SHA256.HashData(Certificate!.RawData).Select(b => b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture)))
            : Convert.ToHexString(SHA256.HashData(Certificate!.RawData)).ToLowerInvariant();

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first, since the server task would not end by itself. The certificate
        // is released only after the wait, as open sessions may still use it.
        await stop.CancelAsync();
        try
        {
            await running.WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException)
        {
            // Stopped, or left to the process end; the port is ours alone either way.
        }

        stop.Dispose();
        Certificate?.Dispose();
    }

    private sealed class Store(ConcurrentQueue<MimeMessage> into) : MessageStore
    {
        public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer,
            CancellationToken cancellationToken)
        {
            // The message can arrive in several memory segments, so it is copied into one array
            // for the parser. It is queued before Ok is returned, so a client that has seen its
            // mail accepted can count on finding it in Received.
            using var stream = new MemoryStream(buffer.ToArray());
            into.Enqueue(await MimeMessage.LoadAsync(stream, cancellationToken));
            return SmtpResponse.Ok;
        }
    }
}
