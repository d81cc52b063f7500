/*
 * Keeps engine and game apart from two sides: one test searches the engine's source text for the
 * game's names, the other boots the game and checks that its own variable decides where log and
 * config go. Both take the names from GameBoot.Options, so a renamed setting is followed without
 * an edit here. The boot test changes process-wide state, which its finally block has to put back
 * for the tests after it.
 */
using System.Text.RegularExpressions;
using Engine.Hosts;
using Engine.Platform;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>The engine names nothing of this game: the game hands its folder and variable names over at boot.</summary>
[Collection("Engine")]
public sealed class EngineNamesTests
{
    // The platform's own variables are the engine's business; anything else is a game's.
    static readonly string[] PlatformVariables = ["HOME", "XDG_CONFIG_HOME", "XDG_DATA_HOME"];

    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds Vantor.slnx, so the depth of the
    /// build output does not matter. It throws when none does, since a guessed path would only fail
    /// later and less clearly.
    /// </summary>
    static string EngineSource
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vantor.slnx"))) return Path.Combine(dir.FullName, "src", "Engine");
            throw new DirectoryNotFoundException("Vantor.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Build output is left out because it can hold generated text. The separators on both sides of
    /// "obj" and "bin" make only whole folder names match, so a folder called "cabin" would still
    /// be searched.
    /// </summary>
    static IEnumerable<(string File, string Text)> EngineFiles() =>
        Directory.EnumerateFiles(EngineSource, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".cs") || f.EndsWith(".csproj") || f.EndsWith(".props"))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => (Path.GetRelativePath(EngineSource, f), File.ReadAllText(f)));

    [Fact]
    public void The_engine_source_names_neither_the_games_folder_nor_its_variables()
    {
        var game = GameBoot.Options();
        var names = new[] { game.UserFolderName, game.UserFolderVariable!, game.ContentVariable! };
        var files = EngineFiles().ToList();
        // Without this, an empty file list would let both searches below pass without having
        // looked at anything.
        Assert.NotEmpty(files);
        var found = files.SelectMany(f => names.Where(n => f.Text.Contains(n, StringComparison.OrdinalIgnoreCase)).Select(n => $"{f.File}: {n}")).ToList();
        Assert.Empty(found);

        // A variable read under some other name would be just as much the game's.
        var read = new Regex(@"GetEnvironmentVariable\(\s*""([^""]*)""");
        // Group 1 is the text between the quotes: GetEnvironmentVariable("HOME") yields HOME,
        // which the platform list lets through, while any other literal name is reported with its
        // file.
        var foreign = files.SelectMany(f => read.Matches(f.Text).Select(m => m.Groups[1].Value)
            .Where(v => !PlatformVariables.Contains(v)).Select(v => $"{f.File}: {v}")).ToList();
        Assert.Empty(foreign);
    }

    [Fact]
    public void The_games_user_variable_moves_its_folders_and_log()
    {
        var root = Path.Combine(Path.GetTempPath(), "vantor-boot-" + Guid.NewGuid().ToString("N"));
        var options = GameBoot.Options();
        options.FirstScene = "";
        options.RunStartupHooks = false;
        options.ContentRoot = TestWorld.RepoContent;
        try
        {
            // Drops a root still in force from earlier in the process, so that the boot below
            // takes its folders from the variable.
            UserFolders.ResetRoot();
            Environment.SetEnvironmentVariable(options.UserFolderVariable!, root);
            Boot.Start(options);
            Assert.Equal(Path.Combine(root, "data", "logs", "Vantor.log"), Engine.Core.Log.FilePath);
            Assert.Equal(Path.Combine(root, "config"), UserFolders.ConfigFolder);
        }
        finally
        {
            // The log file lies under root, so it is closed before the folder is deleted; Windows
            // refuses to delete an open file.
            Engine.Core.Log.CloseFile();
            Environment.SetEnvironmentVariable(options.UserFolderVariable!, null);
            Engine.Core.World.Reset();
            UserFolders.Use(UserFolders.DefaultFolderName, null);
            // A leftover temporary folder is no reason to fail. DirectoryNotFoundException is an
            // IOException too, so a boot that failed before making the folder keeps its own error.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
