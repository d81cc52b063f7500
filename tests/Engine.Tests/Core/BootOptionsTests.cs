/*
 * Starts the engine through Boot.Start with names chosen by the caller, then checks where the user
 * folders, the log file and the content root ended up. Options() gives each booting test the same
 * baseline, which the test may change before it starts the engine. The environment variables,
 * folder roots, log and world are shared by the whole process, so the constructor resets some of
 * them and Dispose puts them back.
 */
using Engine.Core;
using Engine.Hosts;
using Engine.Platform;
using TestSupport;

namespace Engine.Tests.Core;

/// <summary>The game, not the engine, names its user folder and the variables that move it and the content.</summary>
[Collection("Engine")]
public sealed class BootOptionsTests : IDisposable
{
    // Names no game of ours uses, so nothing can pass by matching a name built into the engine.
    const string UserVariable = "TIDEPOOL_TEST_USER_DIR";
    const string ContentVariable = "TIDEPOOL_TEST_CONTENT";
    readonly string root = Path.Combine(Path.GetTempPath(), "boot-options-" + Guid.NewGuid().ToString("N"));

    public BootOptionsTests()
    {
        Directory.CreateDirectory(root);
        UserFolders.ResetRoot();
        Log.Clear();
    }

    public void Dispose()
    {
        // The log goes first: it may hold a file open below root, and on Windows an open file can
        // stop the folder from being deleted.
        Log.CloseFile();
        // Setting null removes the variable. Left in place, it would move the folders of tests
        // that run later in this process.
        Environment.SetEnvironmentVariable(UserVariable, null);
        Environment.SetEnvironmentVariable(ContentVariable, null);
        World.Reset();
        UserFolders.Use(UserFolders.DefaultFolderName, null);
        UserFolders.ResetRoot();
        Resources.ContentRoot = TestWorld.RepoContent;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static BootOptions Options() => new()
    {
        UserFolderName = "Tidepool",
        UserFolderVariable = UserVariable,
        ContentVariable = ContentVariable,
        FirstScene = "",
        RunStartupHooks = false,
        Seed = 1,
    };

    [Fact]
    public void The_callers_variables_move_the_user_folders_the_log_and_the_content()
    {
        var content = TestWorld.Fixture("core");
        Environment.SetEnvironmentVariable(UserVariable, root);
        Environment.SetEnvironmentVariable(ContentVariable, content);
        var options = Options();
        options.LogToFile = true;
        options.FirstScene = "First";

        Boot.Start(options);

        // The variable's value is used as it stands: config and data sit directly below it, with
        // no "Tidepool" folder in between.
        Assert.Equal((Path.Combine(root, "config"), Path.Combine(root, "data")), (UserFolders.ConfigFolder, UserFolders.DataFolder));
        Assert.Equal(Path.Combine(root, "data", "logs", "Tidepool.log"), Log.FilePath);
        Assert.Equal(Path.GetFullPath(content), Resources.ContentRoot);
        Assert.Equal("First", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Without_the_variables_the_folders_carry_the_callers_name()
    {
        Boot.Start(Options());

        Assert.Equal("Tidepool", Path.GetFileName(UserFolders.DataFolder));
        Assert.Equal("Tidepool", Path.GetFileName(UserFolders.ConfigFolder));
        Assert.Equal("Tidepool.log", Boot.LogFileName);
    }

    [Fact]
    public void A_content_variable_naming_no_folder_is_reported_and_the_content_is_looked_for_as_usual()
    {
        Environment.SetEnvironmentVariable(ContentVariable, Path.Combine(root, "missing"));

        Boot.Start(Options());

        // The expected root is worked out by the ordinary search, so the test holds wherever the
        // repository lies.
        Assert.Equal(Resources.FindContentRoot(), Resources.ContentRoot);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(ContentVariable));
    }

    // A macOS app runs from Contents/MacOS with its content in Contents/Resources; elsewhere the content sits beside the program.
    [Theory]
    [InlineData("Vantor.app/Contents/MacOS", "Vantor.app/Contents/Resources/content")]
    [InlineData("game", "game/content")]
    [InlineData("Contents/MacOS", "Contents/MacOS/content")]
    public void The_content_is_found_beside_the_program_or_in_its_app_bundle(string program, string content)
    {
        // The third row ends in Contents/MacOS but has no .app folder above it, so its content is
        // expected beside the program, not in Resources.
        Directory.CreateDirectory(Path.Combine(root, program));
        Directory.CreateDirectory(Path.Combine(root, content, "scenes"));
        Assert.Equal(Path.Combine(root, content), Resources.FindContentRoot(Path.Combine(root, program)));
    }
}
