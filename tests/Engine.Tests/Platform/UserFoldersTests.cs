/*
 * Tests how the config and data folders are chosen from the environment, a root variable, the
 * folder name and an explicit root. The Linux rules run against a made-up environment and home
 * folder passed in as functions, so the machine's own settings play no part. The other tests
 * change static settings of UserFolders and have to put them back.
 */
using Engine.Platform;
using static Engine.Platform.UserFolders;

namespace Engine.Tests.Platform;

[Collection("Engine")]
public sealed class UserFoldersTests : IDisposable
{
    readonly TempUserRoot root = new();

    public void Dispose() => root.Dispose();

    const string Variable = "TIDEPOOL_DIR";

    static (string Config, string Data) Linux(params (string Name, string Value)[] environment)
    {
        // An unset name yields null, as a real environment lookup would; special folders other
        // than the home folder yield an empty string.
        var env = environment.ToDictionary(e => e.Name, e => e.Value);
        return ResolveFor(HostSystem.Linux, "Tidepool", Variable, name => env.GetValueOrDefault(name),
            folder => folder == Environment.SpecialFolder.UserProfile ? "/home/player" : "");
    }

    [Fact]
    public void Linux_follows_the_xdg_folders_and_ignores_relative_ones()
    {
        Assert.Equal(("/home/player/.config/Tidepool", "/home/player/.local/share/Tidepool"), Linux());
        Assert.Equal(("/cfg/Tidepool", "/dat/Tidepool"), Linux(("XDG_CONFIG_HOME", "/cfg"), ("XDG_DATA_HOME", "/dat")));
        Assert.Equal(("/home/player/.config/Tidepool", "/home/player/.local/share/Tidepool"), Linux(("XDG_CONFIG_HOME", "rel"), ("XDG_DATA_HOME", "")));
    }

    [Fact]
    public void The_root_variable_puts_both_folders_under_one_root()
    {
        // The root variable wins over XDG_CONFIG_HOME, and the folder name is not appended beneath
        // it.
        Assert.Equal(("/games/me/config", "/games/me/data"), Linux((Variable, "/games/me"), ("XDG_CONFIG_HOME", "/cfg")));
        Assert.Equal("/home/player/.config/Tidepool", Linux((Variable, "relative/dir")).Config);
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../elsewhere")]
    [InlineData("a/b")]
    [InlineData(" padded")]
    public void A_folder_name_that_could_leave_the_system_folders_is_refused(string name)
    {
        try
        {
            // Starting from another valid name shows that a refused name falls back to the default
            // instead of leaving the previous one, while the variable passed with it still takes
            // effect.
            Use("Tidepool", null);
            Use(name, Variable);
            Assert.Equal(DefaultFolderName, FolderName);
            Assert.Equal(Variable, RootVariable);
            Assert.Contains(Engine.Core.Log.Entries, e => e.Level == Engine.Core.LogLevel.Error && e.Message.Contains("not a plain folder name"));
        }
        finally { Use(DefaultFolderName, null); }
    }

    [Fact]
    public void Set_root_overrides_and_reset_returns_to_the_environment()
    {
        var other = Path.Combine(root.Path, "other");
        SetRoot(other);
        Assert.Equal((Path.Combine(other, "config"), Path.Combine(other, "data")), (ConfigFolder, DataFolder));

        ResetRoot();
        Assert.DoesNotContain(root.Path, DataFolder);
        // Dispose resets preferences before it releases the root, so the temp root is put back
        // first.
        SetRoot(root.Path);
    }
}
