using System.Security.Cryptography.X509Certificates;
using System.Text;
using Engine.Core;

namespace Engine.Platform;

/// <summary>An outgoing mail account: the SMTP server, the login and the two addresses of every message.</summary>
/// <remarks>The password never appears in <see cref="ToString"/>, so logging an account cannot leak it.</remarks>
public sealed record MailAccount(string Host, int Port, string UserName, string Password, string Sender, string Recipient)
{
    /// <summary>
    /// The player's own certificate authority for this server (a server of their own), or null for the system's roots.
    /// It is trusted for this account's server alone, and every other check stays on.
    /// </summary>
    public X509Certificate2Collection? Authority { get; init; }

    /// <summary>The account without its password.</summary>
    public override string ToString() => $"MailAccount {{ Host = {Host}, Port = {Port}, UserName = {UserName} }}";
}

/// <summary>A file sent with a letter.</summary>
public sealed record MailAttachment(string FileName, string MediaType, byte[] Bytes);

/// <summary>One message: subject, plain-text body and any attachments; the addresses come from the account.</summary>
public sealed record MailLetter(string Subject, string Body, IReadOnlyList<MailAttachment> Attachments);

/// <summary>How a send ended: success only once the server accepted the message.</summary>
/// <param name="Success">The server accepted the message.</param>
/// <param name="Error">Why it failed, or "" on success; never holds the password.</param>
public readonly record struct MailResult(bool Success, string Error);

/// <summary>Sends mail over SMTP: STARTTLS always, the server's certificate checked, a time limit on the whole exchange.</summary>
/// <remarks>
/// Certificates are checked the system's way against the system's trusted roots. <see cref="TrustedRoots"/>
/// replaces those roots with given ones (a test's own authority); the chain, dates and host name are
/// still checked. There is no way to accept a certificate that fails these checks.
/// </remarks>
public static partial class Mail
{
    /// <summary>The longest a send may take, from connecting to the server's answer.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The time limit of a send; <see cref="DefaultTimeout"/> until changed.</summary>
    public static TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Roots to trust instead of the system's, or null for the system's own.</summary>
    public static X509Certificate2Collection? TrustedRoots { get; set; }

    /// <summary>The longest subject kept, in characters.</summary>
    public const int MaxSubjectLength = 78;

    /// <summary>Sends a letter from the account's sender to its recipient; never throws.</summary>
    public static Task<MailResult> SendAsync(MailAccount account, MailLetter letter)
    {
        if (account == null || letter == null) return Task.FromResult(new MailResult(false, "No account or no letter."));
        // The account's own authority, for its server alone; otherwise the roots set for the whole program, if any.
        var roots = account.Authority is { Count: > 0 } own ? own : TrustedRoots;
        var timeout = Timeout;
        return BackgroundWork.Run(() => SendOverSmtp(account, letter, roots, timeout));
    }

    /// <summary>A subject line from free text: control characters and line breaks gone, spaces collapsed, capped.</summary>
    public static string CleanSubject(string? text, int maxLength = MaxSubjectLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength + 8));
        bool space = false;
        foreach (var c in text)
        {
            // Anything that could end a header line, or hide in one, becomes a plain space.
            bool blank = char.IsWhiteSpace(c) || char.IsControl(c)
                         || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;
            if (blank) { space = sb.Length > 0; continue; }
            if (space) { sb.Append(' '); space = false; }
            sb.Append(c);
        }
        var clean = sb.ToString();
        if (clean.Length <= maxLength) return clean;
        // Cut between text elements, so no surrogate pair or accent is split.
        var cut = 0;
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(clean);
        while (e.MoveNext() && e.ElementIndex + ((string)e.Current).Length <= maxLength) cut = e.ElementIndex + ((string)e.Current).Length;
        return clean[..cut].TrimEnd();
    }

    [OnWorldReset] static void ResetStatics() { Timeout = DefaultTimeout; TrustedRoots = null; }
}
