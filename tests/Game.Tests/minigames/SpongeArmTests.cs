using System.Numerics;
using Engine.Core;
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
}
