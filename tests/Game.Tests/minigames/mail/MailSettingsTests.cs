/*
 * Checks how MailSettings.Load joins the settings file with environment values, and when it
 * refuses to give an account. Each test makes a world, replaces the environment lookup and then
 * writes a file if it needs one, before calling Load. Refusals have to return null and leave a
 * reason in the log that does not contain the password.
 */
using Engine.Core;
using Engine.Platform;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class MailSettingsTests
{
    const string Secret = "pa55-Lantern-9";

    /// <summary>
    /// By default only the owner may read and write the file, as Load demands; a test passes a
    /// wider mode to provoke the refusal. Windows has no such modes, so the step is skipped there.
    /// </summary>
    static void WriteFile(string json, UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite)
    {
        Directory.CreateDirectory(UserFolders.ConfigFolder);
        File.WriteAllText(MailSettings.FilePath, json);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(MailSettings.FilePath, mode);
    }

    /// <summary>
    /// Names not in the dictionary give null, as an unset variable would.
    /// </summary>
    static void Environment(Dictionary<string, string> values) =>
        MailSettings.environment = name => values.GetValueOrDefault(name);

    [Fact]
    public void TheFileGivesTheAccountAndTheEnvironmentWinsFieldByField()
    {
        using var w = new TestWorld(assemblies: typeof(GameManager).Assembly);
        Environment(new() { ["VANTOR_MAIL_SERVER"] = "smtp.env.test", ["VANTOR_MAIL_PORT"] = "2525" });
        WriteFile($$"""{ "server": "smtp.file.test", "password": "{{Secret}}", "sender": "me@file.test", "recipient": "them@file.test" }""");

        var account = MailSettings.Load();

        // Server and port come from the environment, the rest from the file. No login name is
        // given, so the sender's address fills that place too.
        Assert.Equal(new MailAccount("smtp.env.test", 2525, "me@file.test", Secret, "me@file.test", "them@file.test"), account);
    }

    // What is wrong with the settings, and what the log must say about it.
    [Theory]
    [InlineData("""{ "server": "s", "sender": "a@b.c", "recipient": "d@e.f" }""", "missing: password")]
    [InlineData("""{ "server": "s", "password": "PW", "recipient": "d@e.f", """, "not valid JSON")]
    [InlineData("""[ "PW" ]""", "not a JSON object")]
    [InlineData("", "missing: server, password, sender, recipient")]
    public void IncompleteOrBrokenSettingsGiveNoAccountAndSayWhy(string json, string logged)
    {
        using var w = new TestWorld(assemblies: typeof(GameManager).Assembly);
        Environment(new());
        // PW becomes the secret here, so the broken files contain it and a log line quoting them
        // would be caught. An empty string means that no file is written.
        if (json.Length > 0) WriteFile(json.Replace("PW", Secret));

        Assert.Null(MailSettings.Load());
        Assert.Contains(Log.Entries, e => e.Message.Contains(logged));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(Secret));
    }

    [Fact]
    public void AFileOthersCanReadIsNotUsed()
    {
        if (OperatingSystem.IsWindows()) return;
        using var w = new TestWorld(assemblies: typeof(GameManager).Assembly);
        Environment(new());
        // The settings are complete, so the file's mode (644) is the only reason left for a
        // refusal.
        WriteFile($$"""{ "server": "s", "password": "{{Secret}}", "sender": "a@b.c", "recipient": "d@e.f" }""",
            UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Null(MailSettings.Load());
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("chmod 600"));
    }
}
