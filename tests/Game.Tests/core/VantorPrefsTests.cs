using Engine.Core;
using Engine.Platform;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class VantorPrefsTests
{
    [Fact]
    public void WritesBeforeTheStoreExistsAreDroppedAndLaterOnesKept()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen", startupHooks: false, assemblies: typeof(VantorPrefs).Assembly);
        VantorPrefs.SetInt("HasFinishedTitle", 1);
        VantorPrefs.SetFloat("MusicVolume", 0.5f);
        VantorPrefs.SetString("LastWateredDate", "today");
        Assert.False(VantorPrefs.HasKey("HasFinishedTitle"));
        Assert.False(VantorPrefs.HasKey("MusicVolume"));
        Assert.Equal("", VantorPrefs.GetString("LastWateredDate"));

        new GameObject("VantorPrefs").AddComponent<VantorPrefs>();
        VantorPrefs.SetInt("HasFinishedTitle", 1);
        Assert.Equal(1, VantorPrefs.GetInt("HasFinishedTitle"));
        Assert.Equal(0f, VantorPrefs.GetFloat("HasFinishedTitle")); // wrong type reads the default
    }

    [Fact]
    public void ReadersBeforeAndAfterInitialisationSeeTheSameValuesAndTheEventIsRaisedOnce()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen", startupHooks: false, assemblies: typeof(VantorPrefs).Assembly);
        Preferences.SetInt("Locale", 2);
        var seen = new List<string>();
        int raised = 0;
        VantorPrefs.onInitialized += () => raised++;
        VantorPrefs.ReadNowOrWhenReady(() => seen.Add($"early {VantorPrefs.GetInt("Locale")}"));
        Assert.Empty(seen);

        new GameObject("VantorPrefs").AddComponent<VantorPrefs>();
        VantorPrefs.ReadNowOrWhenReady(() => seen.Add($"late {VantorPrefs.GetInt("Locale")}"));
        Assert.Equal(new[] { "early 2", "late 2" }, seen);

        var second = new GameObject("VantorPrefs").AddComponent<VantorPrefs>();
        w.Step();
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, raised);
        Assert.True(VantorPrefs.Initialized);
    }

    [Fact]
    public void StartUpCreatesTheStoreAfterTheFirstSceneAndQuitFlushesIt()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen", startupHooks: true, assemblies: typeof(VantorPrefs).Assembly);
        Assert.True(VantorPrefs.Initialized);
        Assert.NotNull(GameObject.Find("VantorPrefs"));
        VantorPrefs.SetInt("ACH_03", 1);
        Application.NotifyExiting();
        var file = Path.Combine(UserFolders.ConfigFolder, Preferences.FileName);
        Assert.Contains("ACH_03", File.ReadAllText(file));
    }

    [Fact]
    public void SceneReferencesNameTheirSceneAndConvertToIt()
    {
        using (var w = new TestWorld(TestWorld.Fixture("rooms"), "WithReference", assemblies: typeof(VantorPrefs).Assembly))
        {
            var fromScene = GameObject.Find("Door")!.GetComponent<SceneReferenceHolder>()!.endingScene;
            Assert.Equal("FinalMain", fromScene.SceneName);
            Assert.Equal(0, Log.Count(LogLevel.Error));
        }
        Assert.False(new SceneAssetReference().IsValid);
        Assert.False(new SceneAssetReference("").IsValid);
        var r = new SceneAssetReference("FinalMain");
        string? name = r;
        Assert.True(r.IsValid);
        Assert.Equal("FinalMain", name);
        Assert.Equal("FinalMain", r.SceneName);
    }
}

public class SceneReferenceHolder : Component
{
    public SceneAssetReference endingScene = new();
}
