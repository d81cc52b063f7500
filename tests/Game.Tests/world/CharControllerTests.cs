/*
 * Drives the player character with simulated keys and stick, or by direct calls on its controller,
 * and reads back its position, facing, sound and animator values. Each test builds its own
 * CharacterWorld, whose frames last one physics step of 1/50 s, so a frame count converts straight
 * into a distance: at 16 units a second, one step is 0.32 units. Input read in one frame moves the
 * body from the next, which is why tests step before they measure. The later tests cover how the
 * character is placed at a marker named after the scene it came from.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests.world;

/// <summary>
/// Facing, scene counts, manager instances and links are static, so these tests must not run beside
/// others that use them. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public class CharControllerTests
{
    [Fact]
    public void WalksRightAtSixteenUnitsASecondAndKeepsFacingWhenWalkingStraightUp()
    {
        using var c = new CharacterWorld();
        Assert.Empty(CharacterWorld.Problems());
        var start = c.CharPosition;
        c.Keys.Press(Key.D);
        c.Step(51); // the first frame reads the key; fifty physics steps follow
        // 50 steps of 0.32 units make 16, compared to one decimal.
        Assert.Equal(16f, c.CharPosition.X - start.X, 1);
        Assert.Equal(start.Y, c.CharPosition.Y, 3);
        Assert.Equal(new Vector2(1, 0), CharController.lookDirection);
        Assert.True(c.Char.walkSound!.Enabled);
        // The character has several animators, and each must get the same speed and facing, or its
        // parts would disagree.
        foreach (var a in c.Char.animators)
        {
            Assert.Equal(1f, a.GetFloat("Speed"));
            Assert.Equal(1f, a.GetFloat("Look X"));
        }
        Assert.Equal("Walk", c.BodyAnimator.GetCurrentStateName());

        c.Keys.Press(Key.A);
        c.Keys.Release(Key.D);
        c.Step(2);
        Assert.Equal(new Vector2(-1, 0), CharController.lookDirection);
        Assert.Equal(-1f, c.BodyAnimator.GetFloat("Look X"));

        c.Keys.Release(Key.A);
        c.Keys.Press(Key.W);
        c.Step(); // this frame's physics step still walks by the last value read
        var before = c.CharPosition;
        c.Step(25);
        Assert.Equal(new Vector2(-1, 0), CharController.lookDirection);
        // 25 steps of 0.32 units make 8. The start is read after the changeover frame, because
        // that frame's leftover step to the left would otherwise fail the X check below.
        Assert.Equal(8f, c.CharPosition.Y - before.Y, 0);
        Assert.Equal(before.X, c.CharPosition.X, 3);

        c.Keys.Release(Key.W);
        c.Step(2);
        Assert.Equal(0f, c.BodyAnimator.GetFloat("Speed"));
        Assert.False(c.Char.walkSound.Enabled);
        Assert.Equal("Idle", c.BodyAnimator.GetCurrentStateName());
    }

    /// <summary>
    /// The rows that expect 1 without a turn rest on the character facing right at the start: -0.1
    /// leaves that facing alone, while -0.15 is enough to turn it left.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.9f, 1f)]    // a tenth sideways is not a turn
    [InlineData(-0.1f, 0.5f, 1f)]
    [InlineData(-0.15f, 0f, -1f)]   // just past it is
    [InlineData(0f, -1f, 1f)]       // straight down keeps the facing
    [InlineData(-0.7f, -0.7f, -1f)] // a diagonal faces its side
    public void TheStickTurnsOnlyPastATenthSideways(float x, float y, float facing)
    {
        using var c = new CharacterWorld();
        c.Pad.MoveLeftStick(new Vector2(x, y));
        c.Step(3);
        Assert.Equal(new Vector2(facing, 0), CharController.lookDirection);
        // Speed is checked against the move the controller holds, not the raw stick, so the test
        // does not depend on how the stick value is processed on its way in.
        Assert.Equal(c.Char.move.Length(), c.BodyAnimator.GetFloat("Speed"), 4);
    }

    [Fact]
    public void WithTheMapDisabledTheCharacterStandsAndFallsSilentButDriftsOnUntilStopped()
    {
        using var c = new CharacterWorld();
        c.Keys.Press(Key.D);
        c.Step(5);
        InputManager.DisableDefaultActions();
        var x = c.CharPosition.X;
        c.Step(10);
        Assert.Equal(0f, c.BodyAnimator.GetFloat("Speed"));
        Assert.False(c.Char.walkSound!.Enabled);
        // The last move read is kept while the map is off. Speed and sound fall to nothing, yet
        // the body goes on by 10 steps of 0.32, which is 3.2 units, until StopMoving is called.
        // Code that turns input off has to stop the character as well.
        Assert.Equal(new Vector2(1, 0), c.Char.move);
        Assert.Equal(x + 10 * 16f / 50, c.CharPosition.X, 2);

        c.Char.StopMoving();
        x = c.CharPosition.X;
        c.Step(5);
        Assert.Equal(x, c.CharPosition.X, 4);
    }

    [Fact]
    public void SetLookDirectionStopsAndTurnsAndAZeroVectorFacesNowhere()
    {
        using var c = new CharacterWorld();
        c.Char.move = new Vector2(1, 0);
        // Only the direction counts: (-3, 0) is brought to length one and becomes (-1, 0).
        c.Char.SetLookDirection(new Vector2(-3, 0));
        Assert.Equal(Vector2.Zero, c.Char.move);
        Assert.Equal(new Vector2(-1, 0), c.Char.GetLookDirection());
        Assert.Equal(-1f, c.BodyAnimator.GetFloat("Look X"));

        // A vector this short is treated as having no direction, so the facing becomes zero
        // instead of (1, 0).
        c.Char.SetLookDirection(new Vector2(1e-6f, 0));
        Assert.Equal(Vector2.Zero, CharController.lookDirection);
        Assert.Equal(0f, c.BodyAnimator.GetFloat("Look X"));
    }

    [Fact]
    public void SetPositionMovesTheBodyAtTheNextPhysicsStep()
    {
        using var c = new CharacterWorld();
        c.Char.SetPosition(new Vector2(3, -1));
        // Before a step has run the body is still at the origin, so a caller that reads the
        // position straight after SetPosition gets the old one.
        Assert.Equal(Vector2.Zero, c.CharPosition);
        c.Step();
        Assert.Equal(3f, c.CharPosition.X, 3);
        Assert.Equal(-1f, c.CharPosition.Y, 3);
    }

    [Fact]
    public void TriggerBellRingsEveryPart()
    {
        using var c = new CharacterWorld();
        c.Char.TriggerBell();
        c.Step();
        foreach (var a in c.Char.animators) Assert.Equal("Bell", a.GetCurrentStateName());
    }

    [Fact]
    public void ThreeVisitsToTheWeightsGiveTheBodyTheSportsSet()
    {
        // The visit count has to be set before the character exists, so the world starts without
        // one and Place is called by hand.
        using var c = new CharacterWorld(placeCharacter: false);
        GameManager.sceneCounts["weights"] = 3;
        c.Place();
        Assert.Same(c.Char.sportsController, c.Char.animators[0].RuntimeAnimationSet);
    }

    [Fact]
    public void MovesToTheMarkerOfThePreviousSceneAndStaysPutWithoutOne()
    {
        using var c = new CharacterWorld();
        new GameObject("kitchen").Transform.Position = new Vector3(7, -2, 0);
        // The only marker made here is "kitchen", so "hall" leads nowhere and the character keeps
        // its place.
        GameManager.instance!.SetPreviousScene("hall");
        ManagerLinks.MoveCharacterToPreviousDoor.Invoke();
        c.Step();
        Assert.Equal(Vector2.Zero, c.CharPosition);

        GameManager.instance.SetPreviousScene("kitchen");
        ManagerLinks.MoveCharacterToPreviousDoor.Invoke();
        // No step comes before this check: the link places the body at once, unlike SetPosition.
        // The three steps after it show that physics does not pull the character back.
        Assert.Equal(new Vector2(7, -2), c.CharPosition);
        c.Step(3);
        Assert.Equal(new Vector2(7, -2), c.CharPosition);
    }

    [Fact]
    public void ArrivingThroughADoorStandsTheCharacterOnItsMarker()
    {
        // The walk sample marks its door back to the sandbox with an object named "sandbox".
        using var c = new CharacterWorld(placeCharacter: false);
        int volumeUpdates = 0;
        ManagerLinks.UpdateMusicVolume.Register(() => volumeUpdates++);
        SceneManager.LoadScene("walk");
        c.Step(2);
        var marker = GameObject.Find("sandbox")!.Transform.Position;
        // Place was never called, so c.Char is still null and the character that came with the
        // scene is reached through its static instance.
        Assert.Equal(new Vector2(marker.X, marker.Y), CharController.instance!.GetPosition());
        Assert.Equal(1, volumeUpdates); // the music follows the room the character now stands in
        // Taking the link over from the music manager is this test's doing, and the log says so.
        Assert.Equal("", string.Join("\n", CharacterWorld.Problems().Where(p => !p.Contains("had a handler already"))));
    }

    [Fact]
    public void TheDoorLinkPlacesOnlyALiveCharacter()
    {
        using var c = new CharacterWorld();
        // Kept aside because the static instance is null once the character is destroyed.
        var gone = c.Char;
        new GameObject("hall").Transform.Position = new Vector3(4, 4, 0);
        GameManager.instance!.SetPreviousScene("hall");
        GameObject.Destroy(gone.GameObject);
        c.Step(2);
        ManagerLinks.MoveCharacterToPreviousDoor.Invoke();
        // The marker stands at (4, 4), so a link that still moved the destroyed character would
        // show up here.
        Assert.Equal(Vector2.Zero, gone.GetPosition());
        Assert.Null(CharController.instance);
        Assert.Null(HeadController.instance); // the head, on its own now, goes with its character
    }
}
