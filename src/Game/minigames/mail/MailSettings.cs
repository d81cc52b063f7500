using System.Text.Json;
using Engine.Core;
using Engine.Platform;

namespace Vantor;

/// <summary>The player's own outgoing mail account, from "mail.json" in the user settings folder or the environment.</summary>
/// <remarks>
/// Nothing of it ships with the game. An environment variable wins over the file, field by field. The password
/// is never logged or shown; a file that other users of the computer can read is not used (like other mail
/// programs, the game asks for the file to be private to its owner).
/// </remarks>
public static class MailSettings
{
    public const string FileName = "mail.json";
    public const string EnvironmentPrefix = "VANTOR_MAIL_";
    /// <summary>The mail submission port, used when the settings name none.</summary>
    public const int DefaultPort = 587;

    static readonly string[] Fields = ["server", "port", "user", "password", "sender", "recipient", "ca"];
    // A settings file is a few lines; a certificate file a few kilobytes.
    const int MaxSettingsBytes = 64 * 1024, MaxAuthorityBytes = 1024 * 1024;

    /// <summary>Whether the last <see cref="Load"/> found a settings file it could not read (a pipe, a device, damaged).</summary>
    public static bool FileUnreadable { get; private set; }

    /// <summary>Where environment values come from; tests swap it.</summary>
    public static Func<string, string?> environment = System.Environment.GetEnvironmentVariable;

    /// <summary>The settings file's full path.</summary>
    public static string FilePath => Path.Combine(UserFolders.ConfigFolder, FileName);

    /// <summary>The account, or null (with a log line saying what is missing) when the settings are incomplete.</summary>
    public static MailAccount? Load()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        FileUnreadable = false;
        ReadFile(values);
        foreach (var field in Fields)
        {
            var fromEnvironment = environment(EnvironmentPrefix + field.ToUpperInvariant());
            if (!string.IsNullOrWhiteSpace(fromEnvironment)) values[field] = Clean(field, fromEnvironment);
        }

        var missing = new List<string>();
        string Get(string field, bool required)
        {
            var v = values.GetValueOrDefault(field, "");
            if (required && v.Length == 0) missing.Add(field);
            return v;
        }
        var server = Get("server", true);
        var password = Get("password", true);
        var sender = Get("sender", true);
        var recipient = Get("recipient", true);
        var user = Get("user", false);
        var portText = Get("port", false);
        int port = DefaultPort;
        if (portText.Length > 0 && (!int.TryParse(portText, out port) || port is < 1 or > 65535))
        {
            Log.Error($"Mail settings: port '{portText}' is not a port number; using {DefaultPort}.");
            port = DefaultPort;
        }
        if (missing.Count > 0)
        {
            Log.Warning($"Mail settings incomplete (missing: {string.Join(", ", missing)}); see {FilePath} or the {EnvironmentPrefix}* variables.");
            return null;
        }
        return new MailAccount(server, port, user.Length > 0 ? user : sender, password, sender, recipient)
        {
            Authority = Authority(Get("ca", false)),
        };
    }

    /// <summary>
    /// The certificates of the player's own authority (PEM or DER), named relative to the settings folder; null when
    /// none is named. One that cannot be read is logged and not used: the server's certificate then has to pass
    /// against the system's roots, as without the field.
    /// </summary>
    static System.Security.Cryptography.X509Certificates.X509Certificate2Collection? Authority(string file)
    {
        if (file.Length == 0) return null;
        var path = Path.GetFullPath(file, UserFolders.ConfigFolder);
        var bytes = WholeFile.TryRead(path, MaxAuthorityBytes, out var problem);
        if (bytes == null)
        {
            Log.Error($"Mail settings: the certificate authority file {path} cannot be read ({problem}); it is not used.");
            return null;
        }
        var found = new System.Security.Cryptography.X509Certificates.X509Certificate2Collection();
        try
        {
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            if (text.Contains("-----BEGIN CERTIFICATE-----", StringComparison.Ordinal)) found.ImportFromPem(text);
            else found.Add(System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadCertificate(bytes));
        }
        catch (System.Security.Cryptography.CryptographicException e)
        {
            Log.Error($"Mail settings: {path} holds no certificate that can be read ({e.Message}); it is not used.");
            return null;
        }
        if (found.Count == 0) { Log.Error($"Mail settings: {path} holds no certificate; it is not used."); return null; }
        Log.Info($"Mail settings: the mail server's certificate is checked against the authority in {path}.");
        return found;
    }

    static void ReadFile(Dictionary<string, string> values)
    {
        var path = FilePath;
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        if (!OperatingSystem.IsWindows())
        {
            const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
            try
            {
                if ((File.GetUnixFileMode(path) & others) != 0)
                {
                    Log.Error($"Mail settings: {path} can be read or changed by other users of this computer, so it is not used (make it private: chmod 600).");
                    return;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Mail settings: cannot check {path}: {e.Message}");
                return;
            }
        }
        // A pipe or a device in the file's place is refused at once: the scene must never wait on it.
        var text = WholeFile.TryReadText(path, MaxSettingsBytes, out var unreadable);
        if (text == null)
        {
            FileUnreadable = true;
            Log.Error($"Mail settings: cannot read {path} ({unreadable}); it is not used.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Mail settings: {path} is not a JSON object; it is not used.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!Fields.Contains(p.Name)) { Log.Warning($"Mail settings: unknown field '{p.Name}' in {path} ignored."); continue; }
                var v = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => "",
                };
                values[p.Name] = Clean(p.Name, v);
            }
        }
        // The parser's message quotes no values, but the file's text is never echoed either way.
        catch (JsonException e) { FileUnreadable = true; Log.Error($"Mail settings: {path} is not valid JSON (line {e.LineNumber + 1}); it is not used."); }
    }

    // A password is taken exactly as written: spaces may belong to it.
    static string Clean(string field, string value) => field == "password" ? value : value.Trim();

    [OnWorldReset] static void ResetStatics() { environment = System.Environment.GetEnvironmentVariable; FileUnreadable = false; }
}
