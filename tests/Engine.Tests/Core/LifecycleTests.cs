/*
 * Checks the life of objects and components: callback order, activation, destruction, lookup,
 * transform nesting and what happens when a callback throws. Most tests attach a Probe, which adds
 * "label:Callback" to the static list Probe.Calls, then step a TestWorld and compare that list.
 * Because the list is shared by the probes, tests clear it before the part they want to check. The
 * small components at the end provide an execution order and a failing Update.
 */
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

[Collection("Engine")]
public class LifecycleTests
{
    [Fact]
    public void CallbacksRunInOrderAndDestructionWaitsForTheEndOfTheFrame()
    {
        using var w = new TestWorld();
        var obj = new GameObject("probe");
        var p = obj.AddComponent<Probe>();
        p.label = "p";
        // Awake and OnEnable happen inside AddComponent, before the label was set.
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Probe.Calls);
        // Cleared so that the next comparison holds only what the frame itself adds.
        Probe.Calls.Clear();

        w.Step(); // 1/60 s: no fixed step is due yet
        Assert.Equal(new[] { "p:Start", "p:Update", "p:LateUpdate" }, Probe.Calls);
        Probe.Calls.Clear();

        var other = new GameObject("other").AddComponent<Probe>();
        other.label = "o";
        // p is older than this probe and has had its Update when this runs, so the same frame
        // shows both sides: an Update before the Destroy and no LateUpdate after it.
        other.onUpdate = _ => { GameObject.Destroy(obj); };
        p.onUpdate = self => Assert.False(self.IsDestroyed);
        // Adding the second probe recorded its own Awake and OnEnable, which are not part of the
        // frame under test.
        Probe.Calls.Clear();
        w.Step();
        // p was updated before it was destroyed; from then on it gets no callbacks but the last two, at the end.
        Assert.Contains("p:Update", Probe.Calls);
        Assert.DoesNotContain("p:LateUpdate", Probe.Calls);
        Assert.Equal(new[] { "p:OnDisable", "p:OnDestroy" }, Probe.Calls.Skip(Probe.Calls.Count - 2));
        Assert.True(obj.IsDestroyed);
        Assert.Null(GameObject.Find("probe"));
    }

    [Fact]
    public void InactiveObjectsWakeWhenFirstActivatedAndDisablingStopsCallbacks()
    {
        using var w = new TestWorld();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        // The child must be under the inactive parent before the probe is added; on an active
        // object AddComponent would run Awake at once.
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        Assert.Empty(Probe.Calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Probe.Calls);
        p.label = "c";
        w.Step();
        p.Enabled = false;
        // Cleared after disabling, so the list shows only what a frame does with a disabled
        // component, which is nothing.
        Probe.Calls.Clear();
        w.Step();
        Assert.Equal(Array.Empty<string>(), Probe.Calls);
        // No frame runs between these two lines, so the callbacks come from the setters
        // themselves. Awake is not repeated when a component is enabled again.
        p.Enabled = true;
        parent.SetActive(false);
        Assert.Equal(new[] { "c:OnEnable", "c:OnDisable" }, Probe.Calls);
    }

    [Fact]
    public void ExecutionOrderRunsEarlyManagersFirst()
    {
        using var w = new TestWorld();
        var order = new List<string>();
        // The ordinary component is created first on purpose: creation order alone would give the
        // opposite result.
        new GameObject("late").AddComponent<Ordinary>().seen = order;
        new GameObject("early").AddComponent<Early>().seen = order;
        w.Step();
        Assert.Equal(new[] { "Early", "Ordinary" }, order);
    }

    [Fact]
    public void FindsByExactNameAndTypeWithAndWithoutInactiveObjects()
    {
        using var w = new TestWorld();
        var lamp = new GameObject("Lamp");
        lamp.AddComponent<Probe>();
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<Probe>().label = "hidden";
        hidden.SetActive(false);

        Assert.Same(lamp, GameObject.Find("Lamp"));
        // Names are compared with case, and a plain Find passes over inactive objects.
        Assert.Null(GameObject.Find("lamp"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(hidden, World.FindObject("Hidden", includeInactive: true));
        Assert.Single(World.FindObjectsOfType<Probe>());
        Assert.Equal(2, World.FindObjectsOfType<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void TransformsCombineParentPlacement()
    {
        using var w = new TestWorld();
        var parent = new GameObject("parent");
        parent.Transform.Position = new(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new(2, 2, 1);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new(1, 0, 0);
        // Scale comes first, then rotation, then position: (1, 0, 0) doubles to (2, 0, 0), turns
        // by 90 degrees to (0, 2, 0) and moves to (10, 2, 0).
        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(2f, child.Transform.Position.Y, 4);
        // Setting the world position has to undo the parent's placement to find the local one; the
        // rounding in that is why Near is used.
        child.Transform.Position = new(0, 0, 0);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 0), child.Transform.Position, new Near());
        // Without the second argument SetParent keeps the world position, so leaving the parent
        // must not move the child.
        child.Transform.SetParent(null);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 0), child.Transform.Position, new Near());
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var w = new TestWorld();
        new GameObject("bad").AddComponent<Thrower>();
        var p = new GameObject("good").AddComponent<Probe>();
        p.label = "good";
        w.Step();
        Assert.Contains("good:Update", Probe.Calls);
        // The entry names the component type and the callback, which is how a failing script is
        // found in the log.
        Assert.True(Log.Contains("Thrower.Update", LogLevel.Error));
    }

    sealed class Near : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => (a - b).Length() < 1e-4f;
        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and a constant
        /// is the simple way to ensure it.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}

public class Ordinary : Component
{
    public List<string>? seen;
    protected override void Update() => seen?.Add("Ordinary");
}

/// <summary>
/// Lower numbers update earlier, so -100 comes before components without the attribute, such as
/// Ordinary.
/// </summary>
[ExecutionOrder(-100)]
public class Early : Component
{
    public List<string>? seen;
    protected override void Update() => seen?.Add("Early");
}

public class Thrower : Component
{
    protected override void Update() => throw new InvalidOperationException("boom");
}
