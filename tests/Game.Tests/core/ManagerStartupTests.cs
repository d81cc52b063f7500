using Engine.Core;
using TestSupport;
using Vantor;

namespace Game.Tests;

public class TemplateManager : Component
{
    public static TemplateManager? instance;
    protected override void Awake()
    {
        if (instance != null && instance != this) { GameObject.Destroy(GameObject); return; }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }
    [OnWorldReset] static void ResetStatics() => instance = null;
}

[Collection("Engine")]
public class ManagerStartupTests
{
    [Fact]
    public void ATemplateManagerAdoptsTheOneInTheSceneEvenWhenInactive()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "WithManager");
        var go = ManagerStartup.AdoptOrInstantiate<TemplateManager>("TestManager", "TestManager")!;
        Assert.Equal("TestManager", go.Name);
        Assert.False(go.ActiveSelf);
        Assert.Single(World.FindObjectsOfType<TemplateManager>(includeInactive: true));
    }

    [Fact]
    public void WithoutOneInTheSceneTheTemplateIsInstantiatedAndNamed()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen");
        var go = ManagerStartup.AdoptOrInstantiate<TemplateManager>("TestManager", "TestManager")!;
        Assert.Equal("TestManager", go.Name);
        Assert.Same(TemplateManager.instance, go.GetComponent<TemplateManager>());
        Assert.Null(ManagerStartup.AdoptOrInstantiate<Relay>("Missing", "NoSuchTemplate"));
        Assert.True(Log.Contains("template 'NoSuchTemplate' not found", LogLevel.Error));
    }

    public class Relay : Component { }
}
