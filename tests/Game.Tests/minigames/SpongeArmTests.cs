using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class SpongeArmTests
{
    // Where the hand's target ends after the stick is held for a time from (0, -3): speed 4, box x -5..7, y -7..0.
    [Theory]
    [InlineData(1f, 0f, 1f, true, 4f, -3f)]
    [InlineData(1f, 0f, 3f, true, 7f, -3f)]     // stops at the box's right side
    [InlineData(-1f, 1f, 2f, true, -5f, 0f)]    // and its top-left corner
    [InlineData(1f, 0f, 3f, false, 12f, -3f)]   // unconstrained it goes on
    public void TheStickMovesTheTargetAtItsSpeedInsideTheBox(float x, float y, float seconds, bool constrain, float endX, float endY)
    {
        using var p = Playthrough.Start("Telephone");
        var arm = World.FindObjectOfType<SpongeArm>()!;
        arm.constrain = constrain;
        arm.PlaceAt(new Vector2(0, -3));
        var push = new Vector2(x, y);
        p.Pad.MoveLeftStick(push.Length() > 1 ? Vector2.Normalize(push) : push);
        p.Seconds(seconds);
        p.Pad.MoveLeftStick(Vector2.Zero);
        p.Seconds(0.5f); // let go: the target stays where it is
        Assert.Equal(endX, arm.position.X, 0.15f);
        Assert.Equal(endY, arm.position.Y, 0.15f);
        Assert.Equal(endX, arm.Transform.Position.X, 0.15f); // the body has reached it
    }

    // Pushed to every corner of the kitchen's scenes, the hand and what it carries stay in the view.
    [Theory]
    [InlineData("Oven")]
    [InlineData("Dishes")]
    [InlineData("Fridge")]
    [InlineData("Telephone")]
    public void TheHandAndWhatItHoldsStayInView(string scene)
    {
        using var p = Playthrough.Start(scene);
        var arm = World.FindObjectOfType<SpongeArm>()!;
        var cam = Camera.Main!;
        var viewMin = cam.ViewCenter - cam.ViewSize / 2f;
        var viewMax = cam.ViewCenter + cam.ViewSize / 2f;
        foreach (var push in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1), new Vector2(0, -1) })
        {
            p.Pad.MoveLeftStick(Vector2.Normalize(push));
            p.Seconds(4f);
            var at = arm.Transform.Position;
            Assert.InRange(at.X, viewMin.X, viewMax.X);
            Assert.InRange(at.Y, viewMin.Y, viewMax.Y);
            // The pan (or the sponge) rides on the hand: its picture's middle is on screen too.
            foreach (var held in arm.GameObject.GetComponentsInChildren<SpriteRenderer>())
            {
                if (held.GameObject == arm.GameObject) continue;
                var (min, max) = held.WorldBounds;
                var mid = (min + max) / 2f;
                Assert.True(mid.X > viewMin.X && mid.X < viewMax.X && mid.Y > viewMin.Y && mid.Y < viewMax.Y, $"{scene}: '{held.GameObject.Name}' at {mid} left the view pushed {push}");
            }
        }
    }
}
