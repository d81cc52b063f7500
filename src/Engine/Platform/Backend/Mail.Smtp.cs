using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Engine.Platform;

public static partial class Mail
{
    static async Task<MailResult> SendOverSmtp(MailAccount account, MailLetter letter, X509Certificate2Collection? roots, TimeSpan timeout)
    {
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            var message = Build(account, letter);
            using var client = new SmtpClient { Timeout = (int)Math.Clamp(timeout.TotalMilliseconds, 1, int.MaxValue) };
            // Null keeps MailKit's own check against the system's roots; given roots get the same check against them.
            if (roots != null) client.ServerCertificateValidationCallback = (_, certificate, _, errors) => TrustedBy(roots, certificate, errors);
            await client.ConnectAsync(account.Host, account.Port, SecureSocketOptions.StartTls, limit.Token).ConfigureAwait(false);
            await client.AuthenticateAsync(account.UserName, account.Password, limit.Token).ConfigureAwait(false);
            await client.SendAsync(message, limit.Token).ConfigureAwait(false);
            await client.DisconnectAsync(true, limit.Token).ConfigureAwait(false);
            return new MailResult(true, "");
        }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException || e.InnerException is TimeoutException
                                   || e.InnerException is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.TimedOut })
        {
            // The whole-send limit and the client's own read limit are the same; either may fire first.
            return new MailResult(false, $"no answer from the mail server within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            return new MailResult(false, Describe(e, account));
        }
    }

    static MimeMessage Build(MailAccount account, MailLetter letter)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(account.Sender));
        message.To.Add(MailboxAddress.Parse(account.Recipient));
        // Cleaned again here: nothing the caller passes can start a header of its own.
        message.Subject = CleanSubject(letter.Subject);
        var body = new BodyBuilder { TextBody = letter.Body ?? "" };
        foreach (var a in letter.Attachments ?? [])
            body.Attachments.Add(a.FileName, a.Bytes, ContentType.Parse(string.IsNullOrEmpty(a.MediaType) ? "application/octet-stream" : a.MediaType));
        message.Body = body.ToMessageBody();
        return message;
    }

    static bool TrustedBy(X509Certificate2Collection roots, X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (certificate == null) return false;
        // A wrong host name or a missing certificate fails whatever the roots.
        if ((errors & (SslPolicyErrors.RemoteCertificateNameMismatch | SslPolicyErrors.RemoteCertificateNotAvailable)) != 0) return false;
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.AddRange(roots);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.Online;
        chain.ChainPolicy.RevocationFlag = X509RevocationFlag.ExcludeRoot;
        chain.ChainPolicy.UrlRetrievalTimeout = TimeSpan.FromSeconds(5);
        using var leaf = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        if (chain.Build(leaf)) return true;
        // A private authority often publishes no revocation list: only then, and only for a chain that ends in one
        // of the given roots, is "revocation unknown" let pass; a revoked, expired or misused certificate never is.
        const X509ChainStatusFlags unknownRevocation = X509ChainStatusFlags.RevocationStatusUnknown | X509ChainStatusFlags.OfflineRevocation;
        foreach (var element in chain.ChainElements)
            foreach (var status in element.ChainElementStatus)
                if ((status.Status & ~unknownRevocation) != 0) return false;
        if (chain.ChainElements.Count == 0) return false;
        var top = chain.ChainElements[^1].Certificate;
        foreach (var root in roots)
            if (root.RawDataMemory.Span.SequenceEqual(top.RawDataMemory.Span)) return true;
        return false;
    }

    static string Describe(Exception e, MailAccount account)
    {
        var text = e switch
        {
            AuthenticationException => "the mail server refused the login",
            SslHandshakeException => "the mail server's certificate is not trusted",
            SmtpCommandException c => $"the mail server refused the message ({(int)c.StatusCode} {c.Message})",
            SmtpProtocolException p => "the mail server broke off: " + p.Message,
            ParseException => "an address in the mail settings is not valid",
            NotSupportedException => "the mail server does not offer STARTTLS, so nothing was sent in the clear",
            _ => e.GetType().Name + ": " + e.Message,
        };
        // The server's own words are echoed: make sure they cannot carry the password back into a log.
        return string.IsNullOrEmpty(account.Password) ? text : text.Replace(account.Password, "***", StringComparison.Ordinal);
    }
}
