/*
 * Sends letters through LetterPost.Send to a loopback SMTP server, then compares the returned
 * MailResult, the log and what the server received. xUnit builds a new instance for each case, so
 * each one gets its own world and certificate authority. The constructor puts that authority's
 * roots into the static Mail.TrustedRoots; a case that needs other roots or a shorter time limit
 * overwrites the statics before it sends. Dispose reads the log before the world and the authority
 * are disposed.
 */
using Engine.Core;
using Engine.Platform;
using MimeKit;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>Sending through a real SMTP server on loopback: what arrives, and every way a send can fail.</summary>
[Collection("Engine")]
public sealed class SmtpSendTests : IDisposable
{
    /// <summary>
    /// The zero, line break and high byte values would not survive being handled as text, so the
    /// byte comparison shows that the attachment was encoded and decoded whole.
    /// </summary>
    static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 1, 2, 3, 255, 254];

    readonly TestWorld world = new();
    readonly TestAuthority authority = new();

    /// <summary>
    /// Field initialisers run before this body, so the authority already exists when its roots are
    /// read.
    /// </summary>
    public SmtpSendTests() => Mail.TrustedRoots = authority.Roots;

    public void Dispose()
    {
        // Every case: whatever happened, the password never reached the log.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(LoopbackSmtp.Password));
        world.Dispose();
        authority.Dispose();
    }

    /// <summary>
    /// The host is a name rather than a number because the certificate check compares it with the
    /// names the certificate carries. The login and the sender are the same user.
    /// </summary>
    static MailAccount Account(int port, string password = LoopbackSmtp.Password) =>
        new("localhost", port, LoopbackSmtp.User, password, LoopbackSmtp.User, "visitors@harbour.test");

    /// <summary>
    /// Blocks until the send ends, or fails the test after the hang guard. Wait rethrows what a
    /// faulted task threw, so a failed send passes through here only as a MailResult.
    /// </summary>
    static MailResult Send(MailAccount account, MailLetter letter)
    {
        var task = LetterPost.Send(account, letter);
        Assert.True(task.Wait(Settle.HangGuard), "the send did not end");
        return task.Result;
    }

    static bool Logged(LogLevel level, string start) => Log.Entries.Any(e => e.Level == level && e.Message.StartsWith(start));

    [Fact]
    public void ALetterWithTheDrawingArrivesWhole()
    {
        using var server = new LoopbackSmtp(authority);
        // A line break, accents and Chinese characters together exercise both the line ends and
        // the character set of the text part.
        var body = "Dear visitors,\nthe kettle is on.\nÀ bientôt — 灯塔";
        var result = Send(Account(server.Port), new MailLetter("Vantor", body, [new MailAttachment("drawing.png", "image/png", Png)]));

        Assert.True(result.Success, result.Error);
        Assert.True(Logged(LogLevel.Info, "Email sent!"));
        var got = Assert.Single(server.Messages);
        Assert.Equal(["visitors@harbour.test"], got.To);
        Assert.Equal(LoopbackSmtp.User, got.From);
        Assert.Equal("Vantor", got.Message.Subject);
        // Mail text travels with CRLF line ends and may gain a last one, so both are evened out
        // before comparing.
        Assert.Equal(body, got.Message.TextBody!.TrimEnd('\r', '\n').ReplaceLineEndings("\n"));
        var attachment = Assert.IsType<MimePart>(Assert.Single(got.Message.Attachments));
        Assert.Equal("drawing.png", attachment.FileName);
        Assert.Equal("image/png", attachment.ContentType.MimeType);
        using var bytes = new MemoryStream();
        attachment.Content!.DecodeTo(bytes);
        Assert.Equal(Png, bytes.ToArray());
    }

    [Fact]
    public void ASubjectWithLineBreaksCannotAddAHeader()
    {
        using var server = new LoopbackSmtp(authority);
        // Tries three kinds of line break: CR LF, a lone CR and the Unicode line separator.
        var subject = "Hello\r\nBcc: thief@elsewhere.test\rX-Evil: 1\u2028Reply-To: thief@elsewhere.test";
        Assert.True(Send(Account(server.Port), new MailLetter(subject, "hi", [])).Success);

        var got = Assert.Single(server.Messages);
        // A smuggled Bcc would show here as a second recipient, even if no such header were left
        // in the message.
        Assert.Equal(["visitors@harbour.test"], got.To);
        Assert.Null(got.Message.Headers[HeaderId.Bcc]);
        Assert.Null(got.Message.Headers["X-Evil"]);
        Assert.Empty(got.Message.ReplyTo);
        // Each break becomes one space, with CR LF counting as one break, and the words stay as
        // harmless subject text.
        Assert.Equal("Hello Bcc: thief@elsewhere.test X-Evil: 1 Reply-To: thief@elsewhere.test", got.Message.Subject);
    }

    /// <summary>
    /// Two of these are set up through the server's constructor arguments, RefusesTheMessage and
    /// NoStartTls; the rest change the account or the Mail statics in the switch.
    /// </summary>
    public enum Failure { WrongPassword, NeverAnswers, RefusesTheMessage, UntrustedCertificate, OnlyTheSystemsRoots, NoStartTls }

    [Theory]
    [InlineData(Failure.WrongPassword, "refused the login")]
    [InlineData(Failure.NeverAnswers, "no answer")]
    [InlineData(Failure.RefusesTheMessage, "refused the message")]
    [InlineData(Failure.UntrustedCertificate, "not trusted")]
    [InlineData(Failure.OnlyTheSystemsRoots, "not trusted")]
    [InlineData(Failure.NoStartTls, "does not offer STARTTLS")]
    public void EveryFailureIsLoggedAndNeverReportedAsSuccess(Failure failure, string why)
    {
        using var server = new LoopbackSmtp(authority, refuse: failure == Failure.RefusesTheMessage, plain: failure == Failure.NoStartTls);
        using var silent = new SilentServer();
        using var stranger = new TestAuthority("Someone Else");
        var account = Account(server.Port);
        switch (failure)
        {
            case Failure.WrongPassword: account = Account(server.Port, "not-the-password"); break;
            // The silent server's port replaces the real one, and the short limit keeps the case
            // from waiting out the usual timeout.
            case Failure.NeverAnswers: account = Account(silent.Port); Mail.Timeout = TimeSpan.FromSeconds(1.5); break;
            case Failure.UntrustedCertificate: Mail.TrustedRoots = stranger.Roots; break;
            case Failure.OnlyTheSystemsRoots: Mail.TrustedRoots = null; break; // the system's roots do not know the test authority
        }

        var started = DateTime.UtcNow;
        var result = Send(account, new MailLetter("Vantor", "hi", []));

        Assert.False(result.Success);
        // The actual error is passed as the assertion's message, so a wrong reason can be read
        // straight from the test output.
        Assert.True(result.Error.Contains(why), result.Error);
        Assert.True(Logged(LogLevel.Error, "Email error: "));
        Assert.False(Logged(LogLevel.Info, "Email sent!"));
        Assert.Empty(server.Messages);
        // The limit was set to 1.5 seconds, so 6 leaves 4.5 seconds of slack for a slow machine.
        if (failure == Failure.NeverAnswers) Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(6), "the time limit was not kept");
    }

    [Fact]
    public void TheServersOwnWordsCannotCarryThePasswordIntoTheLog()
    {
        // A wrong password the server might echo back: whatever the error text says, the log gets no password.
        using var server = new LoopbackSmtp(authority);
        // The wrong password contains the right one, so the check in Dispose covers this case too.
        // The result is ignored because only the log matters here.
        Send(Account(server.Port, LoopbackSmtp.Password + "x"), new MailLetter("Vantor", "hi", []));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(LoopbackSmtp.Password + "x"));
        // Nothing connects to port 1; the account is made only to see that its text form leaves
        // the password out.
        Assert.DoesNotContain(LoopbackSmtp.Password, Account(1).ToString());
    }

    [Fact]
    public void APrivateAuthorityNamedInTheSettingsIsTrustedForThatServerAloneWithEveryOtherCheckOn()
    {
        // No roots for the whole program: only what the settings name.
        Mail.TrustedRoots = null;
        // With the lookup answering null, variables set on the machine running the test cannot
        // take part in the settings.
        MailSettings.environment = _ => null;
        using var server = new LoopbackSmtp(authority);
        using var stranger = new TestAuthority("Someone Else's Authority");
        using var strangersServer = new LoopbackSmtp(stranger);
        Directory.CreateDirectory(UserFolders.ConfigFolder);
        File.WriteAllText(Path.Combine(UserFolders.ConfigFolder, "harbour-ca.pem"), authority.Root.ExportCertificatePem());

        // Writes a settings file and loads it. The ca argument is a raw piece of JSON with its own
        // leading comma, so an empty string leaves the property out altogether.
        MailAccount Settings(int port, string ca)
        {
            File.WriteAllText(MailSettings.FilePath, $$"""
                { "server": "localhost", "port": {{port}}, "password": "{{LoopbackSmtp.Password}}",
                  "sender": "{{LoopbackSmtp.User}}", "recipient": "visitors@harbour.test"{{ca}} }
                """);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(MailSettings.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return MailSettings.Load()!;
        }
        var letter = new MailLetter("Vantor", "Dear visitors,", []);

        var own = Settings(server.Port, ", \"ca\": \"harbour-ca.pem\"");
        // The settings give only a file name, so one loaded certificate shows that it was found in
        // the config folder.
        Assert.Single(own.Authority!);
        var sent = Send(own, letter);
        Assert.True(sent.Success, sent.Error);
        Assert.Single(server.Messages);

        // The same authority vouches for no other server, and without it the system's roots decide.
        var other = Send(Settings(strangersServer.Port, ", \"ca\": \"harbour-ca.pem\""), letter);
        Assert.Equal((false, "the mail server's certificate is not trusted"), (other.Success, other.Error));
        var plain = Send(Settings(server.Port, ""), letter);
        Assert.Equal((false, "the mail server's certificate is not trusted"), (plain.Success, plain.Error));
        // A name the certificate does not carry still fails, authority or not.
        var wrongName = Send(Settings(server.Port, ", \"ca\": \"harbour-ca.pem\"") with { Host = "127.0.0.2" }, letter);
        Assert.False(wrongName.Success);
        // Still the one letter from the first send: the refused sends after it delivered nothing
        // here.
        Assert.Single(server.Messages);

        // An authority file that cannot be read is said so and not used.
        var missing = Settings(server.Port, ", \"ca\": \"nowhere.pem\"");
        // The account itself still loads; only its authority is left null.
        Assert.Null(missing.Authority);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("the certificate authority file") && e.Message.Contains("nowhere.pem"));
    }
}
