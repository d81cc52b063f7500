/*
 * Checks the two helpers that keep a manager single: Claim, which lets the first component hold a
 * static instance and turns later ones away, and AdoptOrInstantiate, which prefers a manager
 * already in the scene to a new one from a template. TemplateManager is a minimal manager built on
 * Claim, and its awoke flag tells whether Awake got past the claim.
 */
using Engine.Core;
using TestSupport;
using Vantor;

namespace Game.Tests;

public class TemplateManager : Component
{
    public static TemplateManager? instance;
    public bool awoke;
    // Leaves its field set when it goes, as a manager that forgets to clear it would.
    protected override void Awake()
    {
        // The claim comes before all other work, so that a refused copy leaves with nothing done.
        if (!ManagerStartup.Claim(ref instance, this)) return;
        awoke = true;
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
        // Adopting must not switch the object on, and the single result below shows that no
        // template was added beside it.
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

    [Fact]
    public void OneManagerStaysAcrossLoadsAndASecondGoesBeforeDoingAnything()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen");
        var first = new GameObject("First").AddComponent<TemplateManager>();
        var second = new GameObject("Second").AddComponent<TemplateManager>();
        // Read without a step, because Awake runs while AddComponent is still working.
        Assert.False(second.awoke);
        SceneManager.LoadScene("Hall");
        w.Step(2);
        Assert.Same(first, TemplateManager.instance);
        Assert.True(Component.IsAlive(first));
        Assert.False(Component.IsAlive(second));
    }

    [Fact]
    public void AManagerThatWentDoesNotBlockTheNextOne()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen");
        var first = new GameObject("First").AddComponent<TemplateManager>();
        GameObject.Destroy(first.GameObject);
        // The step completes the destruction, but the static field still refers to the old
        // component, so Claim has to treat a dead holder as no holder.
        w.Step();
        var next = new GameObject("Next").AddComponent<TemplateManager>();
        Assert.True(next.awoke);
        Assert.Same(next, TemplateManager.instance);
    }

    public class Relay : Component { }
}
