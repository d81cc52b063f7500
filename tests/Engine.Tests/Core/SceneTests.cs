/*
 * Runs scene files and templates from the "core" fixture content through a test world and checks
 * the object tree that results. A test opens a world, usually with a starting scene, acts through
 * SceneManager or GameObject, and steps a frame where a requested load has to take effect. Results
 * are read from three places: the live objects, the callback list that probes share, and the
 * engine log. Several tests also require an error count of zero, so content that loads with
 * complaints fails them.
 */
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

/// <summary>
/// SceneManager, Log and Probe.Calls are static, so these tests must not overlap with others that
/// use them; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public class SceneTests
{
    static string Content => TestWorld.Fixture("core");

    [Fact]
    public void SceneFileBuildsTheTreeWithFieldsAndReferences()
    {
        using var w = new TestWorld(Content, "First");
        Assert.Equal("First", SceneManager.ActiveSceneName);
        var keeper = GameObject.Find("Keeper")!.GetComponent<Probe>()!;
        var lamp = GameObject.Find("Lamp")!;
        // The reference in the file must resolve to the very component on the lamp, not to an
        // equal copy.
        Assert.Same(lamp.GetComponent<Probe>(), keeper.partner);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), lamp.Transform.Position);
        // The global search passes over the inactive child, while the search from its parent's
        // transform on the next line does find it.
        Assert.Null(GameObject.Find("Glass"));
        Assert.NotNull(lamp.Transform.Find("Glass"));
        // The inactive child was built but never woken.
        Assert.DoesNotContain("glass:Awake", Probe.Calls);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ALoadAskedForMidFrameHappensAfterTheFrameWithNotificationsInOrder()
    {
        using var w = new TestWorld(Content, "First");
        var events = new List<string>();
        // The active scene's name is recorded inside the handler, which shows that the old scene
        // still counts as active while its unloading is announced.
        SceneManager.SceneUnloaded += s => events.Add($"unloaded {s.Name} (active {SceneManager.ActiveSceneName})");
        SceneManager.ActiveSceneChanged += (a, b) => events.Add($"changed {a.Name}->{b.Name}");
        SceneManager.SceneLoaded += s => events.Add($"loaded {s.Name}");
        var keeper = GameObject.Find("Keeper")!.GetComponent<Probe>()!;
        string? sceneDuringFrame = null;
        // The load is requested from inside Update, and the lamp's hook records which scene is
        // active in the same frame.
        keeper.onUpdate = _ => SceneManager.LoadScene("Second");
        GameObject.Find("Lamp")!.GetComponent<Probe>()!.onUpdate = _ => sceneDuringFrame = SceneManager.ActiveSceneName;
        // Drops the callbacks from the first scene's start, so the order check below sees only
        // this step.
        Probe.Calls.Clear();

        w.Step();
        Assert.Equal("First", sceneDuringFrame);
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        Assert.Equal(new[] { "unloaded First (active First)", "changed First->Second", "loaded Second" }, events);
        // The old scene's objects went before the new ones woke.
        int lastOld = Probe.Calls.FindLastIndex(c => c.StartsWith("keeper:") || c.StartsWith("lamp:"));
        // The last entry from an old object must come before the first entry of a new one. IndexOf
        // gives -1 if the boat never woke, and that fails the check too.
        Assert.True(lastOld < Probe.Calls.IndexOf("boat:Awake"));
        Assert.Null(GameObject.Find("Keeper"));
        Assert.NotNull(GameObject.Find("Boat"));
    }

    [Fact]
    public void APersistentObjectSurvivesLoadsAndASecondInstanceDestroysItself()
    {
        using var w = new TestWorld(Content, "First");
        var first = new GameObject("Manager");
        first.AddComponent<Keeper>();
        var second = new GameObject("Manager");
        second.AddComponent<Keeper>();
        // The load only takes effect in the step that follows, which also gives the duplicate's
        // destruction time to complete before it is checked.
        SceneManager.LoadScene("Second");
        w.Step();
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, Keeper.destroyedAtBirth);
        Assert.Same(first, GameObject.Find("Manager"));
        // Surviving means having moved: the first object now belongs to the persistent scene and
        // not to the one just loaded.
        Assert.Same(SceneManager.PersistentScene, first.Scene);
        // A second load shows that survival is not limited to the first change of scene.
        SceneManager.LoadScene("First");
        w.Step();
        Assert.Same(first, Keeper.instance!.GameObject);
    }

    [Fact]
    public void TemplatesInstantiateByPathWithTheirInnerReferences()
    {
        // No scene is named here, so the template is built without one having been asked for.
        using var w = new TestWorld(Content);
        var buoy = GameObject.Instantiate("Buoy")!;
        Assert.Equal("Buoy", buoy.Name);
        var probe = buoy.GetComponent<Probe>()!;
        // The partner must be the bell inside this new instance, so references in a template
        // resolve within the copy.
        Assert.Same(buoy.Transform.Find("Bell")!.GetComponent<Probe>(), probe.partner);
        Assert.Contains("buoy:Awake", Probe.Calls);
        // An unknown template gives null and a logged error instead of an exception.
        Assert.Null(GameObject.Instantiate("Nowhere"));
        Assert.True(Log.Contains("template 'Nowhere' not found", LogLevel.Error));
    }

    [Fact]
    public void ATemplatePlacedInASceneTakesOverridesOnItsOwnComponentsInsteadOfGainingSecondOnes()
    {
        using var w = new TestWorld(Content, "Moored");
        var moored = GameObject.Find("Moored")!;
        // Single fails on two probes as well as on none, so it proves that the override was merged
        // into the template's own component.
        var probe = Assert.Single(moored.GetComponents<Probe>());
        Assert.Equal("moored", probe.label);
        Assert.Same(moored.Transform.Find("Bell")!.GetComponent<Probe>(), probe.partner);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ContentErrorsAreLoggedWithFileAndPathAndTheRestLoads()
    {
        using var w = new TestWorld(Content, "Errors");
        var good = GameObject.Find("Good")!.GetComponent<Probe>()!;
        Assert.Equal((3, Mood.Happy), (good.count, good.mood));
        Assert.Equal(new System.Numerics.Vector2(1, 2), good.offset);
        // Compared to two decimals, which leaves room for a colour channel that cannot hold
        // exactly 0.5.
        Assert.Equal(0.5f, good.tint.A, 2);
        Assert.Equal(new[] { "a", "b" }, good.labels);

        string[] expected =
        {
            "scenes/Errors.json: Typo: unknown component type 'NoSuchComponent'",
            "scenes/Errors.json: Typo: Probe.colour: unknown field",
            "scenes/Errors.json: BadValue: Probe.count: expected a number",
            "scenes/Errors.json: BadValue: Probe.mood: 'Furious' is not a Mood",
            "scenes/Errors.json: NullText: Probe.label: expected text, not null",
            "scenes/Errors.json: NullText: Probe.labels: expected a list, not null",
            "scenes/Errors.json: MissingAsset: Probe.script: missing asset 'texts/nowhere'",
            "scenes/Errors.json: BadRef: Probe.partner: no object 'Nobody/Here' in this file",
            "template 'NoSuchTemplate' not found",
        };
        // On failure the message carries the missing line and the whole log, so a changed wording
        // is easy to spot.
        foreach (var e in expected) Assert.True(Log.Contains(e, LogLevel.Error), $"missing log line: {e}\n" + string.Join("\n", Log.Entries));
        // Objects with errors still exist, with the fields that were good.
        Assert.Equal("typo", GameObject.Find("Typo")!.GetComponent<Probe>()!.label);
        // A value of the wrong type leaves the field at its default, 0 for count.
        Assert.Equal(0, GameObject.Find("BadValue")!.GetComponent<Probe>()!.count);
        // Code never meets a null text or list.
        var nulls = GameObject.Find("NullText")!.GetComponent<Probe>()!;
        Assert.Equal(("", 0), (nulls.label, nulls.labels.Count));
        var placed = GameObject.Find("Placed")!;
        // The placed template keeps its own position and inner reference even though the same file
        // contains errors.
        Assert.Equal(5f, placed.Transform.Position.X);
        Assert.Same(placed.Transform.Find("Bell")!.GetComponent<Probe>(), placed.GetComponent<Probe>()!.partner);
    }

    [Fact]
    public void ANameThatDiffersOnlyInCaseLoadsTheSceneUnderItsOwnName()
    {
        // The world is opened as "first", yet the active name must be the "First" of the content;
        // LoadScene has to follow the same rule.
        using var w = new TestWorld(Content, "first");
        Assert.Equal("First", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Keeper"));
        SceneManager.LoadScene("SECOND");
        w.Step();
        Assert.Equal("Second", SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData("Truncated", "scenes/Truncated.json (line 1): not valid JSON")]
    [InlineData("NotAScene", "scenes/NotAScene.json: a scene file needs an \"objects\" array")]
    [InlineData("Nowhere", "Scene 'Nowhere' not found")]
    public void AFailedLoadIsLoggedAndTheSceneThatRunsStaysAsItWas(string scene, string why)
    {
        using var w = new TestWorld(Content, "First");
        // Held so that the Same check below can tell an untouched scene from one that was unloaded
        // and built again with equal content.
        var keeper = GameObject.Find("Keeper")!;
        int loaded = 0;
        SceneManager.SceneLoaded += _ => loaded++;
        // Doors ask first, so they can stay shut rather than go dark.
        Assert.False(SceneManager.SceneExists(scene));

        SceneManager.LoadScene(scene);
        w.Step();
        Assert.True(Log.Contains(why, LogLevel.Error), string.Join("\n", Log.Entries));
        Assert.Equal("First", SceneManager.ActiveSceneName);
        Assert.Same(keeper, GameObject.Find("Keeper"));
        // LoadNow reports the failure through its return value, without a frame step in between.
        Assert.False(SceneManager.LoadNow(scene)); // and asking again says so again
        // Neither failed attempt may raise SceneLoaded.
        Assert.Equal(0, loaded);
        Assert.Equal("First", SceneManager.ActiveSceneName);
        Assert.True(Log.Contains($"Scene '{scene}'", LogLevel.Error));
        // A scene that can be loaded still answers true after the failures.
        Assert.True(SceneManager.SceneExists("Second"));
    }
}
