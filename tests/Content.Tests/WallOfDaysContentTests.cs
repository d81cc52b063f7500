using Engine.Animation;
using Engine.Core;
using TestSupport;
using Vantor;

namespace Content.Tests;

/// <summary>The wall of days keeps up with the plan: a badge for every room, a loop for every ending it shows.</summary>
[Collection("Engine")]
public class WallOfDaysContentTests
{
    [Fact]
    public void EveryRoomOfThePlanHasABadgeAndEveryListedEndingItsSwitch()
    {
        var plan = WorldPlan.Load();
        using var w = new TestWorld(ContentIndex.Root, "EndingList", assemblies: typeof(GameManager).Assembly);
        var icons = World.FindObjectsOfType<SceneIcon>().ToDictionary(i => i.sceneName, i => i.minCount);

        var expected = plan.Scenes.Where(s => s.Kind == "room").ToDictionary(s => s.Name.ToLowerInvariant(), _ => 1);
        expected["weights"] = 3;
        foreach (var ending in new[] { "ending_main", "board", "flyinghead", "ending_tele" }) expected[ending] = 1; // the marks on the loops
        Assert.Equal(expected.OrderBy(p => p.Key), icons.OrderBy(p => p.Key));
        foreach (var icon in World.FindObjectsOfType<SceneIcon>())
            Assert.True(icon.renderer?.Texture != null, $"the badge of '{icon.sceneName}' has no picture");

        var switches = World.FindObjectsOfType<TrackChanger>().ToList();
        Assert.Equal(new[] { "board", "ending_main", "flyinghead" }, switches.Select(s => s.keyName).Order());
        Assert.All(switches, s => Assert.NotNull(s.newTrack));
        var closing = Assert.Single(World.FindObjectsOfType<LastTrackChanger>(includeInactive: true));
        Assert.Equal("ending_tele", closing.keyName);
        Assert.NotNull(closing.newTrack);

        // The door on the night jetty names the list in lower case.
        Assert.Equal("EndingList", SceneLoader.ResolveSceneName("endinglist"));
    }
}
