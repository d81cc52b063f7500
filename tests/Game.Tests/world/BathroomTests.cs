/*
 * Plays the bathroom and the rooms next to it through a Playthrough, which loads a scene, steers
 * the character with simulated input and steps the frames. The door and object tests walk to a
 * named object, let the scene change and compare the arrival point, the story's line or the
 * minutes spent. The toilet test holds and releases the pad button and watches the bar. The plant
 * test swaps the static clock and reloads the scene for each date, with the stored preferences
 * carrying the plant's state from one visit to the next.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Vantor;

namespace Game.Tests.world;

/// <summary>The bathroom played headless: its door, its objects, the toilet's hold and the plant over real days.</summary>
public class BathroomTests
{
    /// <summary>
    /// The marker is looked up by name in the scene now active, so call this only after the change
    /// has finished and a few frames have placed the character. Within half a unit counts as
    /// arrived.
    /// </summary>
    static void AtMarker(string marker)
    {
        var at = World.FindObject(marker, false)!.Transform.Position;
        Assert.True(Vector2.Distance(Playthrough.Character.GetPosition(), new Vector2(at.X, at.Y)) < 0.5f, $"not at '{marker}'");
    }

    [Fact]
    public void InFromTheBedroomAndBackOut()
    {
        using var p = Playthrough.Start("Room");
        foreach (var (door, scene, marker) in new[] { ("DoorToBathroom", "Bathroom", "room"), ("DoorToRoom", "Room", "bathroom") })
        {
            Assert.True(p.WalkTo(door, 12f), door);
            Assert.True(p.WaitForScene(scene, 4), door + " to " + scene);
            p.Step(3);
            AtMarker(marker);
            // The arrival fade has to give input back before the next walk can start.
            p.Seconds(1.2f);
        }
    }

    [Theory]
    [InlineData("Toilet", "When you have to go, you have to go.", 15, "Toilet")]
    [InlineData("Bathtub", "A long bath makes a short afternoon.", 60, "Bathroom")]
    public void EachObjectSaysItsLineAndCostsItsMinutes(string obj, string line, int minutes, string scene)
    {
        using var p = Playthrough.Start("Bathroom");
        Assert.True(p.WalkTo(obj, 12f));
        p.Step(5);
        // The object's line is read as the last choice of the current story, so the character must
        // be standing at the object and no press may come first.
        Assert.Equal(line, InkManager.instance!.currentStory!.CurrentChoices[^1].Text.Trim());
        p.PressInteract();
        Assert.Equal(minutes, p.Minutes);
        Assert.True(p.WaitForScene(scene, 3));
    }

    [Fact]
    public void TheToiletsBarRunsOnlyWhileHeldAndTheFlushReturnsToTheBathroom()
    {
        using var p = Playthrough.Start("Toilet");
        var vase = World.FindObjectOfType<VaseManager>()!;
        var bar = vase.peeBar!;
        p.Pad.Press(GamepadButtons.South); p.Seconds(1f); p.Pad.Release(GamepadButtons.South); p.Step();
        Assert.InRange(bar.LocalScale.X, 0.7f, 0.8f); // 1 s of 4
        float left = vase.currentPeeTime;
        p.Seconds(1f);
        // A second without the button leaves the time as it was: letting go pauses the bar and
        // doesn't refill it. The final hold therefore needs only the remaining 3 s or so.
        Assert.Equal(left, vase.currentPeeTime);
        Assert.False(vase.isPee);
        // There is no exit: only holding on to the end leaves.
        p.Pad.Press(GamepadButtons.East); p.Step(); p.Pad.Release(GamepadButtons.East); p.Seconds(2.5f);
        Assert.Equal("Toilet", SceneManager.ActiveSceneName);
        p.Pad.Press(GamepadButtons.South);
        Assert.True(p.WaitForScene("Bathroom", 4));
        p.Pad.Release(GamepadButtons.South);
        p.Step(3);
        AtMarker("toilet");
    }

    [Fact]
    public void ThePlantGrowsOnConsecutiveDaysAndStoresAnIsoDate()
    {
        using var p = Playthrough.Start("Room");
        var day = new DateTime(2026, 3, 1, 23, 50, 0);
        Plant.Clock = () => day;
        // An older run stored its day in the culture's date-time text.
        VantorPrefs.SetString(Plant.k_LastWateredDate, new DateTime(2026, 2, 28).ToString(System.Globalization.CultureInfo.CurrentCulture));
        VantorPrefs.SetInt(Plant.k_WateredCount, 2);
        // Each row builds on the one before. Watered on 28 February at stage 2, the plant reaches
        // 3 on 1 March; at 23:55 it is still the same day, so nothing changes; at 00:05 on 2 March
        // it reaches 4; on 4 March a day has been missed, so it starts from 0 and goes to 1.
        foreach (var (at, stageBefore, canWater, stageAfter) in new[]
                 {
                     (day, 2, true, 3), (day.AddMinutes(5), 3, false, 3), (day.AddMinutes(15), 3, true, 4), (day.AddDays(3), 0, true, 1),
                 })
        {
            Plant.Clock = () => at;
            SceneManager.LoadScene("Bathroom");
            p.Step(3);
            var plant = World.FindObjectOfType<Plant>()!;
            Assert.Equal(stageBefore, plant.wateredCount);
            Assert.Equal(canWater, plant.GetComponent<Collider2D>()!.Enabled);
            // Called directly, past the collider, so on the same-day row the plant itself has to
            // refuse the water.
            plant.Interact();
            p.Seconds(1.2f);
            Assert.Equal(stageAfter, plant.wateredCount);
            Assert.Same(plant.plantSprites[stageAfter], plant.renderer!.Texture);
            Assert.Equal(stageAfter, VantorPrefs.GetInt(Plant.k_WateredCount));
            Assert.Equal(PlantDays.Format(DateOnly.FromDateTime(at)), VantorPrefs.GetString(Plant.k_LastWateredDate));
        }
    }
}
