/*
 * Checks how the head follows the body and how it is thrown, in a small CharacterWorld instead of
 * a full scene. The head hangs behind the body at a set distance and height. A throw lifts it,
 * turns it, pushes it with a strength taken from the "weights" visit count, and after about four
 * seconds lets it return. Collider, gravity, rotation and isThrowing change together during a
 * throw, and the tests check that they go back to rest after a normal end, a refused second throw
 * or a switch-off midway. Step counts matter here, since several checks hit the exact step of a
 * change.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Vantor;

namespace Game.Tests.world;

/// <summary>
/// Tests of one collection do not run side by side, which matters because scene counts and manager
/// instances are static.
/// </summary>
[Collection("Engine")]
public class HeadControllerTests
{
    /// <summary>
    /// Lets Assert.Equal accept two positions that lie within a tolerance. The hash is constant
    /// because nearly equal vectors have to share one.
    /// </summary>
    sealed class Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void StartsAboveTheBodyThenDriftsBehindItAtHeadSpeed()
    {
        using var c = new CharacterWorld(outfit: CharacterWorld.MediumBody);
        Assert.Null(c.Head.Transform.Parent);
        // Straight above the feet at start; the first physics step drifts it towards the side away from the facing.
        Assert.Equal(4.5f, c.HeadPosition.Y, 3);
        // One step moves the head by headSpeed at most, but never past its place at distance, so
        // the smaller of the two is the expected shift.
        Assert.Equal(-MathF.Min(c.Head.headSpeed, c.Head.distance), c.HeadPosition.X, 3);
        c.Step(10);
        Assert.Equal(new Vector2(-c.Head.distance, 4.5f), c.HeadPosition);

        // Turning left: the follow point swaps sides and the head moves at most headSpeed a step.
        c.Char.SetLookDirection(new Vector2(-1, 0));
        var before = c.HeadPosition;
        c.Step();
        // The body now faces left, so its back is on the right and the head moves towards positive
        // x by exactly one step's worth.
        Assert.Equal(c.Head.headSpeed, c.HeadPosition.X - before.X, 3);
        c.Step(10);
        Assert.Equal(new Vector2(c.Head.distance, 4.5f), c.Head.GetPosition());
        Assert.Equal(c.Head.GetPosition(), c.HeadPosition);
        Assert.Equal(-1f, c.Head.animator!.GetFloat("Look X"));
    }

    [Fact]
    public void TalkingSetsTheHeadsAnimator()
    {
        using var c = new CharacterWorld(outfit: CharacterWorld.MediumBody);
        c.Head.isTalking(true);
        // The flag reaches the animator's state only when the world moves on, hence the step
        // before each check.
        c.Step();
        Assert.True(c.Head.animator!.GetBool("Talking"));
        Assert.Equal("Talk", c.Head.animator.GetCurrentStateName());
        c.Head.isTalking(false);
        c.Step();
        Assert.Equal("Idle", c.Head.animator.GetCurrentStateName());
    }

    /// <summary>
    /// Builds the two objects that a throw looks for by name. The floor lies far below at y -30, so
    /// it does not get in the way of the head's flight within the checked time.
    /// </summary>
    static (GameObject headCollider, GameObject window) ThrowProps()
    {
        var floor = new GameObject("HeadCollider");
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(40, 0.4f);
        floor.Transform.Position = new Vector3(0, -30, 0);
        var window = new GameObject("window");
        return (floor, window);
    }

    [Theory]
    [InlineData(-1, 0f, false)]
    [InlineData(1, 0f, false)]
    [InlineData(2, 9f, true)]
    [InlineData(3, 40f, true)]
    [InlineData(7, 40f, true)]
    public void TheThrowRisesTurnsAndFliesByTheWeightsCount(int weightsVisits, float strength, bool windowStays)
    {
        // The character is held back until the props and the visit count exist, because the floor
        // is already switched off once it has been placed.
        using var c = new CharacterWorld(placeCharacter: false, outfit: CharacterWorld.MediumBody);
        var (floor, window) = ThrowProps();
        // A value of -1 means that no entry is made at all, which must act like a single visit: no
        // push, and the window goes.
        if (weightsVisits >= 0) GameManager.sceneCounts["weights"] = weightsVisits;
        c.Place();
        Assert.False(floor.ActiveSelf);
        c.Step(20);

        c.Char.Throw();
        Assert.True(c.Head.isThrowing);
        // The top of the rise is one unit above the usual height of 4.5, straight over the body.
        var top = new Vector2(0, 5.5f);
        // The rise takes six steps: after five the head is not there yet, and after the sixth it
        // is exactly at the top.
        c.Step(5);
        Assert.NotEqual(top, c.HeadPosition);
        c.Step();
        Assert.Equal(top.X, c.HeadPosition.X, 4);
        Assert.Equal(top.Y, c.HeadPosition.Y, 4);
        Assert.Equal("Throw", c.BodyAnimator.GetCurrentStateName());

        // The turn comes one step after the top is reached, with the collider still off so that
        // the rising head touches nothing.
        c.Step();
        Assert.Equal(90f, c.Head.headBody!.Rotation, 3);
        Assert.False(c.Head.collider!.Enabled);
        c.W.StepSeconds(0.9f);
        Assert.True(c.Head.collider.Enabled);
        Assert.True(floor.ActiveSelf);
        // The window is removed only in the weak cases, without a count or with 1. From 2 visits
        // on it stays.
        Assert.Equal(windowStays, window.ActiveSelf);
        Assert.Equal(2f, c.Head.headBody.GravityScale);
        // The impulse went along the facing (right), as a change of momentum of the head's mass.
        var v = c.Head.headBody.Velocity;
        // Velocity is impulse over mass. Two visits give 9 / mass and three give 40 / mass; seven
        // also give 40, so the strength stops growing.
        Assert.Equal(strength / c.Head.headBody.Mass, v.X, 1);

        // Together with the earlier steps this passes the end of the throw, where everything it
        // switched has to be back at rest.
        c.W.StepSeconds(3.1f);
        Assert.False(c.Head.isThrowing);
        Assert.False(c.Head.collider.Enabled);
        Assert.False(floor.ActiveSelf);
        Assert.Equal(0f, c.Head.headBody.GravityScale);
        Assert.Equal(0f, c.Head.headBody.Rotation);
        // The head needs time to travel back to its place behind the body once the throw is over.
        c.W.StepSeconds(5f);
        // Back in its place; landing on its own feet did not push the heavy body away.
        Assert.Equal(Vector2.Zero, c.CharPosition, new Near(0.01f));
        Assert.Equal(c.CharPosition + new Vector2(-c.Head.distance, 4.5f), c.HeadPosition);
    }

    [Fact]
    public void AThrowWithoutAHeadColliderInTheSceneSwitchesOnlyTheHeadsCollider()
    {
        // No props are built here, so headCollider stays null and the throw has to run through
        // without it.
        using var c = new CharacterWorld(outfit: CharacterWorld.MediumBody);
        Assert.Null(c.Head.headCollider);
        c.Char.Throw();
        c.W.StepSeconds(1.2f);
        Assert.True(c.Head.collider!.Enabled);
        c.W.StepSeconds(3f);
        Assert.False(c.Head.isThrowing);
        Assert.False(c.Head.collider.Enabled);
    }

    [Fact]
    public void ASecondThrowWhileOneRunsIsIgnored()
    {
        using var c = new CharacterWorld(outfit: CharacterWorld.MediumBody);
        // Three visits give the strong push of 40, so a doubled push would stand out clearly.
        GameManager.sceneCounts["weights"] = 3;
        c.Char.Throw();
        c.Step(3);
        // HeadThrow reports the refusal by returning false; Throw on the character has to be
        // harmless in the same situation.
        Assert.False(c.Head.HeadThrow());
        c.Char.Throw();
        // Two routines would push the head twice and fight over where it rises to.
        c.W.StepSeconds(1.2f);
        // A single push gives 40 / mass, where two would give about twice that.
        Assert.Equal(40f / c.Head.headBody!.Mass, c.Head.headBody.Velocity.X, 1);
        c.W.StepSeconds(2.9f);
        Assert.False(c.Head.isThrowing);
        // A second routine started a few steps later would still be running now and could leave
        // gravity or the collider on.
        c.Step(5);
        Assert.Equal(0f, c.Head.headBody.GravityScale);
        Assert.False(c.Head.collider!.Enabled);
    }

    [Fact]
    public void AHeadSwitchedOffMidThrowComesBackReadyToThrowAgain()
    {
        using var c = new CharacterWorld(outfit: CharacterWorld.MediumBody);
        c.Char.Throw();
        c.W.StepSeconds(1.2f);
        Assert.True(c.Head.collider!.Enabled);
        // Switching the object off stops the throw halfway, so its clean-up has to happen at that
        // moment instead of at the normal end. If isThrowing stayed set, HeadThrow below would
        // refuse.
        c.Head.GameObject.SetActive(false);
        Assert.False(c.Head.isThrowing);
        Assert.Equal(0f, c.Head.headBody!.GravityScale);
        c.Head.GameObject.SetActive(true);
        Assert.True(c.Head.HeadThrow());
    }

    [Fact]
    public void APlainPressDoesNotThrowButAHoldOfAFifthOfASecondDoes()
    {
        using var c = new CharacterWorld(outfit: CharacterWorld.MediumBody);
        // Thrown, the head rises to its top above the body and the body plays its throw.
        void AssertThrown(bool thrown)
        {
            Assert.Equal(thrown ? 5.5f : 4.5f, c.HeadPosition.Y, 3);
            Assert.Equal(thrown, c.BodyAnimator.GetCurrentStateName() == "Throw");
        }
        c.Keys.Press(Key.Space);
        // Three steps are far too short for a hold, and the six after the release would be enough
        // to rise if a throw had begun.
        c.Step(3);
        c.Keys.Release(Key.Space);
        c.Step(6);
        AssertThrown(false);

        c.Keys.Press(Key.Space);
        // Nine steps come just short of the hold, which pins the threshold from below; the next
        // two pass it.
        c.Step(9);
        AssertThrown(false);
        c.Step(2 + 6); // the hold is reached, then six steps of rising
        AssertThrown(true);
        c.Keys.Release(Key.Space);
        // Longer than a whole throw, so the gamepad part starts from a head at rest.
        c.W.StepSeconds(4.2f);
        Assert.False(c.Head.isThrowing);

        // The gamepad button follows the same hold rule as the key: a quarter second passes the
        // fifth, then six steps of rising. The height is taken relative to the body.
        c.Pad.Press(GamepadButtons.South);
        c.W.StepSeconds(0.25f);
        c.Step(6);
        Assert.Equal(5.5f, c.HeadPosition.Y - c.CharPosition.Y, 2);
    }
}
