using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class DrawingTests
{
    static TestWorld Start(float frameTime = 1f / 60f)
    {
        var w = new TestWorld(null, "Drawing", startupHooks: true, assemblies: typeof(GameManager).Assembly);
        w.Host.FrameTime = frameTime;
        w.Step(2);
        return w;
    }

    static Drawing Easel => World.FindObject("Drawing", false)!.GetComponent<Drawing>()!;

    static PixelCanvas Leave(TestWorld w, SimulatedKeyboard keys)
    {
        keys.Press(Key.Escape);
        // The picture is kept by a background write, which a busy machine may hold up for any number of frames:
        // each frame waits for writes in flight, so the count of frames does not depend on the machine.
        Assert.True(w.RunUntil(() =>
        {
            Settle.Writes();
            return SceneManager.ActiveScene?.Name == "LivingRoom";
        }, 600), "the drawing did not go back to the living room");
        var picture = PixelCanvas.LoadPng(Path.Combine(UserFolders.DataFolder, "drawing.png"));
        Assert.NotNull(picture);
        return picture!;
    }

    static bool Ink(PixelCanvas p, int x, int y) => p.GetPixel(x, y).R < 0.4f;

    [Fact]
    public void AStrokeHeldAcrossThePaperIsInTheKeptPicture()
    {
        using var w = Start();
        var keys = new SimulatedKeyboard();
        w.Step();
        keys.Press(Key.Space);
        w.Step();
        keys.Press(Key.D);
        w.StepSeconds(0.5f);          // 4.5 units a second: 2.25 units, 225 pixels to the right
        keys.Release(Key.D);
        keys.Release(Key.Space);
        w.Step();
        keys.Press(Key.S);            // moving without the button draws nothing
        w.StepSeconds(0.5f);
        keys.Release(Key.S);
        w.Step();

        Assert.True(GameManager.instance!.CheckFlag("hasDrawing") == false, "the flag waits until the picture is kept");
        var picture = Leave(w, keys);

        Assert.Equal((800, 600), (picture.Width, picture.Height));
        // The pen starts in the middle of the paper, pixel (400, 300); the picture is 100 pixels a unit.
        foreach (var x in new[] { 402, 500, 600, 618 }) Assert.True(Ink(picture, x, 300), $"no ink at ({x}, 300)");
        foreach (var (x, y) in new[] { (380, 300), (660, 300), (500, 334), (500, 266), (402, 400) })
            Assert.False(Ink(picture, x, y), $"ink at ({x}, {y})");
        Assert.True(GameManager.instance!.CheckFlag("hasDrawing"));
    }

    // At 30 frames a second every frame has a fixed step, which sees the button go down before the frame does.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void ThePenLiftsBetweenStrokes(float frameTime)
    {
        using var w = Start(frameTime);
        var keys = new SimulatedKeyboard();
        w.Step();
        keys.Press(Key.Space);
        w.Step();
        keys.Press(Key.D);
        w.StepSeconds(0.5f);
        keys.Release(Key.D);
        keys.Release(Key.Space);
        w.Step();
        keys.Press(Key.S);            // lifted: down to a new place
        w.StepSeconds(0.5f);
        keys.Release(Key.S);
        w.Step();
        var secondStart = (Easel.pen ?? Easel.pointer)!.Position;
        keys.Press(Key.Space);        // down again, and left from there
        w.Step();
        keys.Press(Key.A);
        w.StepSeconds(0.5f);
        keys.Release(Key.A);
        keys.Release(Key.Space);
        w.Step();

        Assert.Equal(2, Easel.Strokes.Count);
        var first = Easel.Strokes[0];
        for (int i = 1; i < first.PointCount; i++) Assert.Equal(first.Points[0].Y, first.Points[i].Y, 3);
        var second = Easel.Strokes[1];
        Assert.Equal(secondStart.Y, second.Points[0].Y, 3);
        Assert.Equal(secondStart.X, second.Points[0].X, 3);

        // The picture holds the two strokes and nothing between them.
        var picture = Leave(w, keys);
        Assert.True(Ink(picture, 500, 300) && Ink(picture, 500, 525), "a stroke is missing");
        foreach (var y in new[] { 360, 420, 480 }) Assert.False(Ink(picture, 618, y), $"the strokes are joined at (618, {y})");
    }

    // The easel says which control draws and which leaves, as keys on the keyboard and as buttons on the pad.
    [Fact]
    public void TheHintsNameTheDrawAndLeaveControlsOfTheDeviceInUse()
    {
        using var p = Playthrough.Start("Drawing");
        var hints = World.FindObjectsOfType<ControlHint>(includeInactive: false).ToDictionary(h => h.action);
        Assert.Equal(["ExitMinigame", "Interact"], hints.Keys.Order());
        Assert.True(InputManager.IsGamepad);
        Assert.EndsWith("buttonSouth.svg", hints["Interact"].padPicture!.Texture!.Path);
        Assert.EndsWith("buttonEast.svg", hints["ExitMinigame"].padPicture!.Texture!.Path);

        p.Keys.Press(Key.LeftArrow); p.Step(); p.Keys.Release(Key.LeftArrow); p.Step();
        Assert.False(InputManager.IsGamepad);
        Assert.Equal(("Space", "Esc"), (hints["Interact"].keyLabel!.Text, hints["ExitMinigame"].keyLabel!.Text));
        Assert.True(hints["Interact"].keyLabel!.GameObject.ActiveSelf);
        Assert.False(hints["Interact"].padPicture!.GameObject.ActiveSelf);
        Assert.NotNull(World.FindObjectOfType<MinigameExitButton>());
    }

    [Fact]
    public void LeavingWithoutAStrokeStillKeepsABlankPageAndSetsTheFlag()
    {
        using var w = Start();
        var picture = Leave(w, new SimulatedKeyboard());
        var paper = picture.GetPixel(400, 300);
        Assert.Equal(0xf6 / 255f, paper.R, 2);
        Assert.True(GameManager.instance!.CheckFlag("hasDrawing"));
    }

    [Fact]
    public void ThePointerStaysOnThePaperAndStrokesAreEvenAtALowFrameRate()
    {
        using var w = Start(frameTime: 1f / 10f);
        var keys = new SimulatedKeyboard();
        keys.Press(Key.Space);
        w.Step();
        keys.Press(Key.D);
        keys.Press(Key.W);
        w.StepSeconds(3f);

        var easel = Easel;
        var pointer = easel.pointer!.Position;
        Assert.Equal(easel.paperCenter.X + easel.paperSize.X / 2, pointer.X, 3);
        Assert.Equal(easel.paperCenter.Y + easel.paperSize.Y / 2, pointer.Y, 3);
        // Ten frames a second, yet the points lie one fixed step apart at most, not a frame's worth.
        var stroke = Assert.Single(easel.Strokes);
        var step = easel.pointerSpeed * MathF.Sqrt(2) * Time.FixedDeltaTime + 1e-3f;
        for (int i = 1; i < stroke.PointCount; i++)
            Assert.True(Vector2.Distance(stroke.Points[i - 1], stroke.Points[i]) <= step, $"gap at point {i}");
        Assert.True(stroke.PointCount > 20);
    }
}
