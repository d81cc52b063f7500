/*
 * Checks which members of a component can be reached by name, and that reads and writes through
 * the lookup land on the real member. A private sample component carries one member for each case,
 * and the theory compares the declared name that Find returns with the expected one. The fact then
 * sets two members of a live instance by different routes and reads them back.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Scene files and animation clips name members by one rule.</summary>
public class MemberAccessTests
{
#pragma warning disable CS0169, CS0414, CS0649 // members exist only to be found or not
    sealed class Sample : Component
    {
        public float speed;
        [SerializeField] float hidden;
        float notContent;
        public readonly float fixedValue = 1;
        [NonSerializedField] public float runtimeOnly;
        public float Volume { get; set; }
        public float ReadOnlyish { get; private set; }
    }
#pragma warning restore CS0169, CS0414, CS0649

    [Theory]
    [InlineData("speed", "speed")]
    [InlineData("hidden", "hidden")]
    [InlineData("notContent", null)]
    [InlineData("fixedValue", null)]
    [InlineData("runtimeOnly", null)]
    [InlineData("Volume", "Volume")]
    [InlineData("volume", "Volume")] // content writes lower camel case
    [InlineData("ReadOnlyish", null)]
    [InlineData("Enabled", null)] // the component's own switch has its own key
    [InlineData("missing", null)]
    public void Content_names_a_member_by_one_rule(string name, string? expected)
    {
        // Names that must be refused expect null, which ?. passes through when Find returns
        // nothing. The comparison uses the declared name, so asking for "volume" has to give
        // "Volume".
        Assert.Equal(expected, MemberAccess.Find(typeof(Sample), name)?.Name);
    }

    [Fact]
    public void A_scene_file_and_a_compiled_setter_reach_the_same_member()
    {
        using var world = new TestSupport.TestWorld();
        var s = new GameObject("s").AddComponent<Sample>();
        // The setter is asked for by the lower-case name and the getter below by the declared one;
        // both must reach the same property, so 0.25 comes back.
        MemberAccess.Setter<float>(typeof(Sample), "volume")!(s, 0.25f);
        MemberAccess.SetValue(MemberAccess.Find(typeof(Sample), "speed")!, s, 3f);
        Assert.Equal((0.25f, 3f), (s.Volume, s.speed));
        Assert.Equal(0.25f, MemberAccess.Getter<float>(typeof(Sample), "Volume")!(s));
    }
}
