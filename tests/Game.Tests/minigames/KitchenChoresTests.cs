/*
 * Checks two kitchen chores, washing the plate and opening the fridge, from the scene's start to
 * the scene it leads to. The plate is cleaned by placing the sponge arm directly on its spots,
 * while the fridge is driven with the pad. What the fridge shows depends on a count in the static
 * GameManager.sceneCounts, which has to be set before its scene loads.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with the other engine
/// tests, which matters because the world and the scene counts are static.
/// </summary>
[Collection("Engine")]
public class KitchenChoresTests
{
    [Fact]
    public void TheSpongeWipesThePlateSpotBySpotAndTheCleanPlateReturnsToTheKitchen()
    {
        using var p = Playthrough.Start("Dishes");
        var arm = World.FindObjectOfType<SpongeArm>()!;
        var plate = World.FindObjectOfType<Dish>()!;
        // Copied to a list because the spots are destroyed one after another while the loop runs.
        var spots = World.FindObjectsOfType<DirtyDish>().ToList();
        Assert.True(spots.Count > 1);
        foreach (var spot in spots)
        {
            var at = spot.Transform.Position;
            arm.PlaceAt(new Vector2(at.X, at.Y));
            p.Step(3);
            // A touch fades the spot a tenth at a time rather than wiping it at once.
            Assert.InRange(spot.tmpColor.A, 0.5f, 0.95f);
            // With the sponge moved away, the spot still has to vanish within a second: once
            // touched, it goes on fading by itself.
            arm.PlaceAt(new Vector2(4.5f, -0.5f));
            p.Seconds(1f);
            Assert.False(Component.IsAlive(spot));
            // The plate's children are the spots still left, so the scene may change only after
            // the last one is gone.
            if (plate.Transform.ChildCount > 0) Assert.Equal("Dishes", SceneManager.ActiveSceneName);
        }
        Assert.True(p.WaitForScene("Kitchen", 1));
    }

    // Meals cooked so far, the shelf picture shown, the note shown, and whether the back opens.
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(1, 1, 1, false)]
    [InlineData(2, 2, 2, false)]
    [InlineData(3, 3, -1, true)]
    [InlineData(7, 3, -1, true)]
    public void TheFridgeShowsTheMealsAndOpensOntoTheHallFromTheThird(int meals, int picture, int tag, bool opens)
    {
        using var p = Playthrough.Start("Kitchen");
        // Set after the playthrough starts and before the fridge loads, so the new FridgeManager
        // begins with this number of meals.
        GameManager.sceneCounts[FridgeManager.k_OvenCount] = meals;
        SceneManager.LoadScene("Fridge");
        p.Step(3);
        var fridge = World.FindObjectOfType<FridgeManager>()!;
        // The pictures stop at index 3, so seven meals show the same one as three.
        Assert.Same(fridge.foodSprites[picture], fridge.foodImage!.Texture);
        // A tag of -1 matches no index, which means that every note must be hidden.
        for (int i = 0; i < fridge.foodTags.Length; i++) Assert.Equal(i == tag, fridge.foodTags[i]!.ActiveSelf);
        Assert.Equal(opens, fridge.canOpen);
        Assert.Equal(opens, fridge.enterTMP!.ActiveSelf);
        p.Seconds(0.2f);
        p.PressInteract();
        // For a shut fridge the wait has to run out without the hall appearing.
        Assert.Equal(opens, p.WaitForScene("Hall", 3));
        if (opens) Assert.Equal(1, GameManager.sceneCounts.GetValueOrDefault("fridge"));
    }

    [Fact]
    public void TheFridgeClosesAtOnce()
    {
        using var p = Playthrough.Start("Kitchen");
        SceneManager.LoadScene("Fridge");
        p.Step(3);
        float opened = Time.TimeSinceStart;
        p.Pad.Press(GamepadButtons.East); p.Step(); p.Pad.Release(GamepadButtons.East);
        Assert.True(p.WaitForScene("Kitchen", 1));
        // Less time than the exit delay has passed since the fridge opened, so the button cannot
        // have been held back by it.
        Assert.True(Time.TimeSinceStart - opened < MinigameBase.k_ExitDelay);
    }
}
