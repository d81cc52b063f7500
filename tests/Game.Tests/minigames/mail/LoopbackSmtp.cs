/*
 * Provides the network side of the mail tests, all of it on the loopback address. TestAuthority
 * makes a root and a localhost certificate signed by it; LoopbackSmtp presents that certificate
 * and keeps each accepted message for the test to inspect, while SilentServer accepts connections
 * and leaves them unanswered. A client accepts the server only if it has been given the
 * authority's Roots. Dispose the servers before the authority, whose certificate LoopbackSmtp
 * uses.
 */
using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.Mail;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Game.Tests;

/// <summary>A certificate authority made for one test run, and a server certificate for localhost signed by it.</summary>
public sealed class TestAuthority : IDisposable
{
    public X509Certificate2 Root { get; }
    public X509Certificate2 Server { get; }

    public TestAuthority(string name = "Vantor Test Authority")
    {
        // Elliptic-curve keys: made in a moment, and every TLS stack takes them.
        using var rootKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var rootRequest = new CertificateRequest($"CN={name}", rootKey, HashAlgorithmName.SHA256);
        // Marks the root as an authority that may sign certificates; without this and the key
        // usage below it could not serve as issuer for the server certificate.
        rootRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        rootRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        var now = DateTimeOffset.UtcNow;
        // The root's lifetime has to enclose that of the server certificate, which runs from an
        // hour ago to a day ahead. Starting in the past also allows for small clock differences.
        Root = rootRequest.CreateSelfSigned(now.AddDays(-1), now.AddDays(2));

        using var serverKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var serverRequest = new CertificateRequest("CN=localhost", serverKey, HashAlgorithmName.SHA256);
        // TLS clients compare the host they connect to with these names, so both localhost and the
        // loopback address are listed.
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        serverRequest.CertificateExtensions.Add(names.Build());
        serverRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        serverRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        serverRequest.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Signed with the root's private key. The result holds only the public part, so the
        // server's key has to be joined to it next.
        using var signed = serverRequest.Create(Root, now.AddHours(-1), now.AddDays(1), RandomNumberGenerator.GetBytes(8));
        // Through PKCS#12 so the key is usable by the TLS stack on every system.
        using var withKey = signed.CopyWithPrivateKey(serverKey);
        Server = X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>
    /// Built from the raw certificate data, so the collection carries no private key. Each call
    /// loads a new certificate, independent of the disposal of Root.
    /// </summary>
    public X509Certificate2Collection Roots => [X509CertificateLoader.LoadCertificate(Root.RawData)];

    public void Dispose() { Root.Dispose(); Server.Dispose(); }
}

/// <summary>A real SMTP server on the loopback address: STARTTLS with the test authority's certificate, login required.</summary>
public sealed class LoopbackSmtp : IDisposable
{
    /// <summary>
    /// Serves both as the login name and as the sender's address in the tests.
    /// </summary>
    public const string User = "keeper@lighthouse.test";
    /// <summary>
    /// Tests search the log for this text, so it should stay distinctive enough not to appear there
    /// by chance.
    /// </summary>
    public const string Password = "s3cret-Tide-4417";

    readonly CancellationTokenSource stop = new();
    readonly Task running;
    readonly Store store;

    public int Port { get; }
    public IReadOnlyList<Received> Messages => store.Messages;

    /// <summary>
    /// From and To come from the SMTP envelope, not from the message headers, so a test can see who
    /// would really receive the mail. Raw is the same message as UTF-8 text.
    /// </summary>
    public sealed record Received(string From, IReadOnlyList<string> To, MimeMessage Message, string Raw);

    /// <param name="refuse">The server answers every message with a refusal.</param>
    /// <param name="plain">The server offers no STARTTLS and takes logins in the clear.</param>
    public LoopbackSmtp(TestAuthority authority, bool refuse = false, bool plain = false)
    {
        // The port must be known before the options are built, and tests need it to make their
        // account.
        Port = FreePort();
        store = new Store(refuse);
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(b =>
            {
                // Unless plain is set, a login is taken only once the connection is encrypted.
                b.Endpoint(new IPEndPoint(IPAddress.Loopback, Port)).AuthenticationRequired().AllowUnsecureAuthentication(plain);
                // Without a certificate the server has no STARTTLS to offer.
                if (!plain) b.Certificate(authority.Server);
            })
            .Build();
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        services.Add(store);
        services.Add(new DelegatingUserAuthenticator((user, password) => user == User && password == Password));
        var server = new SmtpServer.SmtpServer(options, services);
        running = server.StartAsync(stop.Token);
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port; the probe is stopped so that the server can bind
    /// to the number.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        // Cancelling may end the server task as cancelled, which Wait reports as an
        // AggregateException; that is the expected end. The wait is limited to five seconds.
        try { running.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }

    sealed class Store(bool refuse) : MessageStore
    {
        readonly List<Received> messages = new();
        /// <summary>
        /// Returns a copy made under the lock, because the server may add a message while the test
        /// is reading.
        /// </summary>
        public IReadOnlyList<Received> Messages { get { lock (messages) return messages.ToList(); } }

        public override Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            // Refuses before anything is stored, so Messages stays empty in this mode.
            if (refuse) return Task.FromResult(new SmtpResponse(SmtpReplyCode.MailboxUnavailable, "mailbox full"));
            var bytes = buffer.ToArray();
            using var stream = new MemoryStream(bytes);
            var message = MimeMessage.Load(stream, cancellationToken);
            lock (messages)
                messages.Add(new Received(transaction.From.AsAddress(), transaction.To.Select(t => t.AsAddress()).ToList(), message, System.Text.Encoding.UTF8.GetString(bytes)));
            return Task.FromResult(SmtpResponse.Ok);
        }
    }
}

/// <summary>A server that takes the connection and never says a word.</summary>
public sealed class SilentServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps the accepted connections referenced and open; a closed one would give the client an
    /// error at once instead of a silence.
    /// </summary>
    readonly List<TcpClient> held = new();
    public int Port { get; }

    public SilentServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Accept();
    }

    async Task Accept()
    {
        // Stopping the listener makes the pending accept throw, and that is how this endless loop
        // ends.
        try { while (true) { var c = await listener.AcceptTcpClientAsync(); lock (held) held.Add(c); } }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Accepting stops first, then the held connections are closed.
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
