/*
 * Checks that StressSpawner brings absurd counts into range when it starts, and says so in the
 * log.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Samples;
using TestSupport;

namespace Engine.Tests.Samples;

[Collection("Engine")]
public class StressSpawnerTests
{
    [Fact]
    public void ACountBeyondReasonIsHeldToTheMostWithAWarningInsteadOfFillingTheMemory()
    {
        using var w = new TestWorld(firstScene: "");
        var o = new GameObject("Stress");
        // The object stays inactive while the component is added and configured, so the spawner
        // starts with these counts and not its defaults.
        o.SetActive(false);
        var spawner = o.AddComponent<StressSpawner>();
        spawner.Sprites = 2_000_000_000;
        spawner.Bodies = -1;
        o.SetActive(true);
        // Too large a count becomes MaxCount and a negative one becomes 0.
        Assert.Equal((StressSpawner.MaxCount, 0), (spawner.Sprites, spawner.Bodies));
        Assert.Equal(StressSpawner.MaxCount, World.FindObjectsOfType<StressSpawner.Spinner>().Count);
        Assert.True(Log.Contains("held to", LogLevel.Warning));
    }
}
