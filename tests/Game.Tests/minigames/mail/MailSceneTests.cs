/*
 * Plays the letter scenes from the key press to the delivered message, with an SMTP server running
 * inside the test. Open builds the world, points the settings file at that server and loads the
 * scene last, so whatever the before callback stores is there when the scene starts. A test then
 * presses keys, waits with Until for the send's Outcome, and compares the status key, the unlocked
 * achievements, the log and the messages received. World, server and unlocked list belong to one
 * test, but the managers, settings and log are reached through statics, so these tests must not
 * overlap with others that use them.
 */
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using MimeKit;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>The dove's and the pigeon's scenes, played headless against a real server on loopback.</summary>
[Collection("Engine")]
public sealed class MailSceneTests : IDisposable
{
    /// <summary>
    /// Compared byte for byte with the attachment that arrives, so it need not be a complete
    /// picture.
    /// </summary>
    static readonly byte[] DrawingBytes = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5];

    readonly TestAuthority authority = new();
    /// <summary>
    /// Open registers this list's Add and Contains as the achievement links: it holds the completed
    /// names in order, and a name already in it is reported as complete.
    /// </summary>
    readonly List<string> unlocked = new();
    TestWorld? world;
    LoopbackSmtp? server;

    public void Dispose()
    {
        // xUnit calls Dispose after each test, so the check that the password stays out of the log
        // covers the failing sends as well as the good ones.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(LoopbackSmtp.Password));
        world?.Dispose();
        // Null when the test opened its scene without an account.
        server?.Dispose();
        authority.Dispose();
    }

    /// <summary>A world with the game's managers and, when asked, the player's account pointing at the loopback server.</summary>
    TestWorld Open(string scene, bool account = true, string password = LoopbackSmtp.Password, Action? before = null)
    {
        // The world starts with an empty scene name: the managers must exist before the callback
        // below uses them, and the scene under test must not load until the settings are written.
        world = new TestWorld(null, "", startupHooks: true, assemblies: typeof(GameManager).Assembly);
        // Answers null for every name, so variables set on the machine running the tests cannot
        // change the account.
        MailSettings.environment = _ => null;
        // The server is built from the same authority, so its certificate can be checked against
        // these roots.
        Mail.TrustedRoots = authority.Roots;
        ManagerLinks.CompleteAchievement.Register(unlocked.Add);
        ManagerLinks.IsAchievementComplete.Register(unlocked.Contains);
        if (account)
        {
            server = new LoopbackSmtp(authority);
            Directory.CreateDirectory(UserFolders.ConfigFolder);
            // With two dollar signs a single brace is plain JSON and only double braces insert a
            // value. The port is known only once the server exists, so the server is created
            // first.
            File.WriteAllText(MailSettings.FilePath, $$"""
                { "server": "localhost", "port": {{server.Port}}, "password": "{{password}}",
                  "sender": "{{LoopbackSmtp.User}}", "recipient": "visitors@harbour.test" }
                """);
            // Readable and writable by the owner only, as the file holds a password.
            // SetUnixFileMode throws on Windows, hence the check.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(MailSettings.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        // Runs between the managers' start and the scene's load, the one point where a test can
        // set the letter or put a file in place and have the scene find it as it starts.
        before?.Invoke();
        SceneManager.LoadScene(scene);
        world.Step(2);
        return world;
    }

    static T Scene<T>(string name) where T : Component => World.FindObject(name, false)!.GetComponent<T>()!;

    /// <summary>
    /// One frame down and one frame up, so the same key pressed again counts as a new press.
    /// </summary>
    static void Press(TestWorld w, SimulatedKeyboard keys, Key key)
    {
        keys.Press(key);
        w.Step();
        keys.Release(key);
        w.Step();
    }

    /// <summary>Steps frames until the condition holds; each frame first waits for the send under way, which the server
    /// answers in its own time, not the game's.</summary>
    bool Until(Func<bool> condition, int frames = 900) => world!.RunUntil(() => { Settle.Background(); return condition(); }, frames);

    static void WaitForWrites() => Settle.Writes();

    bool Left(string room) => world!.RunUntil(() => SceneManager.ActiveScene?.Name == room, 900);

    [Fact]
    public void SendingCarriesTheLetterAndTheDrawingAndSaysSoOnlyOnceDelivered()
    {
        var w = Open("Mail", before: () =>
        {
            GameManager.instance!.SetCurrentText("Dear visitors,\nthe light is on.");
            GameManager.instance.SetFlag("hasDrawing", true);
            FileStore.UserData.WriteBytes("drawing.png", DrawingBytes);
        });
        var mail = Scene<Emailer>("Mail");
        var keys = new SimulatedKeyboard();
        Press(w, keys, Key.Space);

        // Arguments are evaluated in order, so the message is built after the wait and shows the
        // status and log as they were when it gave up.
        Assert.True(Until(() => mail.Outcome != null), $"the send never ended; the scene says '{mail.status?.key}', the log:\n" + string.Join("\n", Log.Entries.Select(e => e.Message)));
        Assert.True(mail.Outcome!.Value.Success, mail.Outcome.Value.Error);
        // Gives the scene a frame after the outcome appears in which to change its status text.
        w.Step();
        Assert.Equal("MAIL_SENT", mail.status!.key);
        Assert.Equal(["ACH_13"], unlocked);

        var got = Assert.Single(server!.Messages);
        Assert.Equal(["visitors@harbour.test"], got.To);
        Assert.Equal("Vantor", got.Message.Subject);
        // Mail carries lines ending in CR LF and the body may gain a final line break, so both are
        // evened out before comparing.
        Assert.Equal("Dear visitors,\nthe light is on.", got.Message.TextBody!.TrimEnd().ReplaceLineEndings("\n"));
        var attachment = Assert.IsType<MimePart>(Assert.Single(got.Message.Attachments));
        Assert.Equal("drawing.png", attachment.FileName);
        using var bytes = new MemoryStream();
        // DecodeTo undoes the transfer encoding, which leaves the bytes as they were in the file.
        attachment.Content!.DecodeTo(bytes);
        Assert.Equal(DrawingBytes, bytes.ToArray());
        Assert.True(Left("Room"), "the scene did not move on");
    }

    [Fact]
    public void AFailedSendIsShownAndLoggedAndTheAchievementStillCounts()
    {
        // The server is up and the address is right, so only the login can make this send fail.
        var w = Open("Mail", password: "wrong", before: () => GameManager.instance!.SetCurrentText("Hello."));
        var mail = Scene<Emailer>("Mail");
        Press(w, new SimulatedKeyboard(), Key.Space);

        Assert.True(Until(() => mail.Outcome != null));
        w.Step();
        Assert.False(mail.Outcome!.Value.Success);
        Assert.Equal("MAIL_FAILED", mail.status!.key);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Email error: "));
        Assert.Empty(server!.Messages);
        Assert.Equal(["ACH_13"], unlocked);
    }

    [Fact]
    public void DecliningLeavesAtOnceWithTheChirpAndSendsNothing()
    {
        var w = Open("Mail");
        var played = new List<EffectName>();
        // Subscribed after Open, so effects played while the scene loads are not collected.
        EffectsManager.onEffectPlayed += played.Add;
        var keys = new SimulatedKeyboard();
        Press(w, keys, Key.DownArrow);            // up and down do not change the answer
        Assert.Equal(0, Scene<Emailer>("Mail").selectedAnswer);
        Press(w, keys, Key.RightArrow);
        Assert.Equal(1, Scene<Emailer>("Mail").selectedAnswer);
        // Left steps the frames while the key stays down; Press would add a release and a frame of
        // its own.
        keys.Press(Key.Space);

        Assert.True(Left("Room"));
        Assert.Contains(EffectName.chirp, played);
        // A send started on the way out would have this second to reach the server.
        w.StepSeconds(1f);
        Assert.Empty(server!.Messages);
        Assert.Empty(unlocked);
    }

    // Without the player's own account the question is still asked; Send earns the achievement, keeps the letter and
    // says, in the bird's words, that it could not go.
    [Theory]
    [InlineData("Mail", "Room", "ACH_13")]
    [InlineData("Pigeon", "Quarto", null)]
    public void WithoutAnAccountSendIsOfferedAndTheLetterStays(string scene, string room, string? achievement)
    {
        var w = Open(scene, account: false, before: () => GameManager.instance!.SetCurrentText("Come soon."));
        var mail = World.FindObjectOfType<LetterScene>()!;
        Assert.False(mail.HasAccount);
        Assert.True(mail.answers[0].GameObject.ActiveInHierarchy);
        Assert.True(mail.query!.GameObject.ActiveInHierarchy);
        Assert.Equal(0, mail.selectedAnswer);
        var keys = new SimulatedKeyboard();
        Press(w, keys, Key.RightArrow);              // the answers can be chosen between as with an account
        Assert.Equal(1, mail.selectedAnswer);
        Press(w, keys, Key.LeftArrow);

        Press(w, keys, Key.Space);
        Assert.True(w.RunUntil(() => mail.status!.key == "MAIL_NO_ACCOUNT", 120));
        // The pigeon's row has no achievement, so there the list must stay empty.
        Assert.Equal(achievement == null ? [] : [achievement], unlocked);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Email error: no mail account is set up");
        // A key without a text gives a string starting with k_NotFound, so this proves the message
        // has words to show.
        Assert.False(LocalizationManager.GetLocalizedString("MAIL_NO_ACCOUNT").StartsWith(LocalizationManager.k_NotFound));
        Assert.Equal(scene, SceneManager.ActiveSceneName); // the player has time to read it
        Assert.True(Left(room));
        if (scene == "Mail")
        {
            // The letter is written in the background; reading it sooner could find no file or
            // half of one.
            WaitForWrites();
            Assert.Equal("Come soon.", File.ReadAllText(Path.Combine(UserFolders.DataFolder, "letter.txt")));
        }
    }

    [Fact]
    public void ThePigeonAsksThenSendsTheOldPageWithItsFirstLineAsTheSubject()
    {
        var w = Open("Pigeon", before: () =>
        {
            // Made by hand because the page comes from this older store, and kept with
            // DontDestroyOnLoad since Open loads the scene afterwards.
            var objects = new GameObject("ObjectManager").AddComponent<ObjectManager>();
            GameObject.DontDestroyOnLoad(objects.GameObject);
            objects.SetLang(1);
            // The second line is shaped like a mail header. The subject must end at the first line
            // break, giving "To the harbour", and the Bcc line must not become a header of the
            // message.
            objects.SetText("To the harbour\r\nBcc: x@y.test\nthe lamp is lit");
        });
        var pigeon = Scene<Pomba>("Pigeon");
        Assert.Equal("The pigeon carries the letter from the old typewriter.", pigeon.display!.Text);
        w.StepSeconds(1f);
        Assert.Empty(server!.Messages);              // nothing goes before the player says so

        Press(w, new SimulatedKeyboard(), Key.Space);
        Assert.True(Until(() => pigeon.Outcome != null));
        Assert.True(pigeon.Outcome!.Value.Success, pigeon.Outcome.Value.Error);
        var got = Assert.Single(server.Messages);
        Assert.Equal("To the harbour", got.Message.Subject);
        Assert.Null(got.Message.Headers[HeaderId.Bcc]);
        Assert.Empty(got.Message.Attachments);
    }

    [Fact]
    public void AnUntypedLetterIsSentEmptyOnlyOnceThePlayerSaysSoAndNeverWithWordsOfOurs()
    {
        // No letter text is set here, so Space brings up the question about an empty letter
        // instead of sending.
        var w = Open("Mail");
        var mail = Scene<Emailer>("Mail");
        var keys = new SimulatedKeyboard();
        Press(w, keys, Key.Space);
        var popup = ConfirmationPopup.Instance!;
        Assert.True(popup.IsOpen);
        Assert.Equal(LetterScene.k_emptyLetterKey, popup.messageLocalizer!.key);
        Press(w, keys, Key.Escape);                  // the minigame's back key answers "no"
        Assert.False(popup.IsOpen);
        w.StepSeconds(1f);
        Assert.Null(mail.Outcome);                   // "no" sends nothing and the question is back
        Assert.Empty(unlocked);

        Press(w, keys, Key.Space);
        Assert.True(popup.IsOpen);
        Press(w, keys, Key.Enter);                   // the question's own "yes", selected first
        Assert.True(Until(() => mail.Outcome != null), $"the send never ended; the scene says '{mail.status?.key}', the log:\n" + string.Join("\n", Log.Entries.Select(e => e.Message)));
        Assert.True(mail.Outcome!.Value.Success, mail.Outcome.Value.Error);
        var got = Assert.Single(server!.Messages);
        // An empty body may arrive as null or as bare line breaks, and both count as empty.
        Assert.Equal("", got.Message.TextBody?.Trim() ?? "");
        Assert.DoesNotContain("teste", got.Message.TextBody ?? "");
    }

    /// <summary>
    /// Makes a named pipe. Opening one for reading normally blocks until something writes to it,
    /// and nothing here does, so a scene that simply opened the file would hang. Waiting for the
    /// exit code ensures the pipe exists before the scene loads.
    /// </summary>
    static void Fifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", ["-m", "600", path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void APipeInPlaceOfTheDrawingIsGivenUpAtOnceAndTheLetterGoesAlone()
    {
        var w = Open("Mail", before: () =>
        {
            GameManager.instance!.SetCurrentText("Dear visitors,");
            GameManager.instance.SetFlag("hasDrawing", true);
            Directory.CreateDirectory(UserFolders.DataFolder);
            Fifo(Path.Combine(UserFolders.DataFolder, Emailer.DrawingFile));
        });
        var mail = Scene<Emailer>("Mail");
        Press(w, new SimulatedKeyboard(), Key.Space);
        // The send may finish before this status is ever seen, so either sign proves that the
        // scene got past the drawing.
        Assert.True(Until(() => mail.status!.key == Emailer.k_sendingWithoutDrawingKey || mail.Outcome != null), "the scene hung on the drawing");
        Assert.True(Until(() => mail.Outcome != null), $"the send never ended; the scene says '{mail.status?.key}', the log:\n" + string.Join("\n", Log.Entries.Select(e => e.Message)));
        Assert.True(mail.Outcome!.Value.Success, mail.Outcome.Value.Error);
        Assert.Empty(Assert.Single(server!.Messages).Message.Attachments);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Error reading file: it is not a regular file"));
    }

    [Theory]
    [InlineData("Mail")]
    [InlineData("Pigeon")]
    public void APipeInPlaceOfTheMailSettingsIsGivenUpAtOnceAndThePlayerIsTold(string scene)
    {
        // Without an account Open writes no settings file, which leaves the path free for the
        // pipe; the folder has to be created here for the same reason.
        Open(scene, account: false, before: () =>
        {
            Directory.CreateDirectory(UserFolders.ConfigFolder);
            Fifo(MailSettings.FilePath);
        });
        var letter = World.FindObjectOfType<LetterScene>()!;
        Assert.False(letter.HasAccount);
        // No key is pressed: the two frames stepped by Open are enough for the message to show.
        Assert.Equal(LetterScene.k_settingsUnreadableKey, letter.status!.key);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Mail settings: cannot read") && e.Message.Contains("not a regular file"));
    }
}
