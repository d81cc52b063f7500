using System.Numerics;
using Engine.Core;
using Vantor;

namespace Game.Tests.world;

/// <summary>The bedroom played headless: its doors and what its objects cost.</summary>
public class BedroomTests
{
    [Fact]
    public void UpFromTheLivingRoomIntoTheWardrobeAndBackDown()
    {
        using var p = Playthrough.Start("LivingRoom");
        // The stairs and the wardrobe stand in the way of the rest of their rooms, so they open on a press.
        foreach (var (door, press, scene, marker) in new[]
                 {
                     ("StairsUp", true, "Room", "livingroom"), ("Wardrobe", true, "Shelf", "room"), ("WardrobeDoor", false, "Room", "shelf"),
                     ("StairsDown", true, "LivingRoom", "room"),
                 })
        {
            Assert.True(p.WalkTo(door, 12f), door);
            if (press) p.PressInteract();
            Assert.True(p.WaitForScene(scene, 4), door + " to " + scene);
            p.Step(3);
            var at = World.FindObject(marker, false)!.Transform.Position;
            Assert.True(Vector2.Distance(Playthrough.Character.GetPosition(), new Vector2(at.X, at.Y)) < 0.5f, $"not at '{marker}' in {scene}");
            p.Seconds(1.2f); // the arrival fade gives input back
        }
    }

    [Theory]
    [InlineData("Bed", "A nap. Just a small one.", 180)]
    [InlineData("Novel", "The little novel. The page numbers are oddly big.", 30)]
    [InlineData("Dove", "The dove wants something to carry.", 15)]
    public void EachObjectSaysItsLineAndCostsItsMinutes(string obj, string line, int minutes)
    {
        using var p = Playthrough.Start("Room");
        // The dove comes only when there is something to send.
        GameManager.instance!.SetFlag(BedroomManager.DrawingFlag, true);
        SceneManager.LoadScene("Room");
        p.Step(3);
        Assert.True(p.WalkTo(obj, 12f));
        p.Step(5);
        Assert.Equal(line, InkManager.instance!.currentStory!.CurrentChoices[^1].Text.Trim());
        p.PressInteract();
        Assert.Equal(minutes, p.Minutes);
    }
}
