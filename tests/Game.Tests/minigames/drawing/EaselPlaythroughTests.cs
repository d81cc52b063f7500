/*
 * Walks the character to the easel in the living room, draws one stroke with the pad and leaves,
 * then checks the flag, the picture file, the character's place and the walking controls once the
 * room is back.
 */
using TestSupport;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class EaselPlaythroughTests
{
    [Fact]
    public void TheEaselOpensTheDrawingAndLeavingItKeepsThePortraitAndComesBackBesideTheEasel()
    {
        using var p = Playthrough.Start("LivingRoom");
        Assert.True(p.WalkTo("Easel"));
        p.PressInteract();
        Assert.True(p.WaitForScene("Drawing", 4));
        p.Step(2);
        Assert.True(InputManager.instance!.playerControls!.Minigame.Interact.Enabled);
        Assert.False(InputManager.instance.playerControls.Default.Move.Enabled);

        // The button goes down a frame before the stick moves and comes up once it is centred, so
        // the whole movement falls within one stroke, which Assert.Single relies on below.
        p.Pad.Press(GamepadButtons.South);
        p.Step();
        p.Pad.MoveLeftStick(new Vector2(0, 1));
        p.Seconds(0.4f);
        p.Pad.MoveLeftStick(Vector2.Zero);
        p.Pad.Release(GamepadButtons.South);
        p.Step();
        var easel = World.FindObject("Drawing", false)!.GetComponent<Drawing>()!;
        Assert.True(Assert.Single(easel.Strokes).PointCount > 10);

        p.Pad.Press(GamepadButtons.East);
        // The picture is kept by a background write; wait for it, not for a number of frames.
        p.Step(3);
        Assert.True(WritesDone());
        Assert.True(p.WaitForScene("LivingRoom", 4));
        p.Step(3);
        Assert.True(GameManager.instance!.CheckFlag("hasDrawing"));
        Assert.True(FileStore.UserData.FileExists("drawing.png"));
        var marker = World.FindObject("drawing", includeInactive: true)!;
        Assert.True(Vector2.Distance(Playthrough.Character.GetPosition(), new Vector2(marker.Transform.Position.X, marker.Transform.Position.Y)) < 0.5f);
        Assert.True(InputManager.instance.playerControls.Default.Move.Enabled);
    }

    /// <summary>
    /// Wait returns false when Settle.HangGuard runs out, so a stuck write fails the assertion
    /// instead of hanging the run.
    /// </summary>
    static bool WritesDone() => FileStore.WhenWritesDone().Wait(Settle.HangGuard);
}
