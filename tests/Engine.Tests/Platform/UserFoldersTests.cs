using Engine.Platform;
using static Engine.Platform.UserFolders;

namespace Engine.Tests.Platform;

[Collection("Engine")]
public sealed class UserFoldersTests : IDisposable
{
    readonly TempUserRoot root = new();

    public void Dispose() => root.Dispose();

    static (string Config, string Data) Linux(params (string Name, string Value)[] environment)
    {
        var env = environment.ToDictionary(e => e.Name, e => e.Value);
        return ResolveFor(HostSystem.Linux, name => env.GetValueOrDefault(name),
            folder => folder == Environment.SpecialFolder.UserProfile ? "/home/player" : "");
    }

    [Fact]
    public void Linux_follows_the_xdg_folders_and_ignores_relative_ones()
    {
        Assert.Equal(("/home/player/.config/Vantor", "/home/player/.local/share/Vantor"), Linux());
        Assert.Equal(("/cfg/Vantor", "/dat/Vantor"), Linux(("XDG_CONFIG_HOME", "/cfg"), ("XDG_DATA_HOME", "/dat")));
        Assert.Equal(("/home/player/.config/Vantor", "/home/player/.local/share/Vantor"), Linux(("XDG_CONFIG_HOME", "rel"), ("XDG_DATA_HOME", "")));
    }

    [Fact]
    public void The_root_variable_puts_both_folders_under_one_root()
    {
        Assert.Equal(("/games/me/config", "/games/me/data"), Linux((RootVariable, "/games/me"), ("XDG_CONFIG_HOME", "/cfg")));
        Assert.Equal("/home/player/.config/Vantor", Linux((RootVariable, "relative/dir")).Config);
    }

    [Fact]
    public void Set_root_overrides_and_reset_returns_to_the_environment()
    {
        var other = Path.Combine(root.Path, "other");
        SetRoot(other);
        Assert.Equal((Path.Combine(other, "config"), Path.Combine(other, "data")), (ConfigFolder, DataFolder));

        ResetRoot();
        Assert.DoesNotContain(root.Path, DataFolder);
        SetRoot(root.Path);
    }
}
