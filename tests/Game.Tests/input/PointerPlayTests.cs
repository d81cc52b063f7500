/*
 * Plays the Kitchen scene through simulated mouse input and checks walking, hovering, using
 * objects, throwing the head, pausing and the control hints. Most tests begin with Kitchen, which
 * starts the scene and brings the game into mouse mode, and then aim with OnScreen or PictureOf.
 * Both convert through the main camera at the moment of the call, so a position has to be worked
 * out just before it is used. Results are read from PointerPlay and the other live objects, and
 * each Playthrough is disposed when its test ends.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Vantor;

namespace Game.Tests;

/// <summary>The rooms played with the mouse, through mouse events as the window delivers them.</summary>
[Collection("Engine")]
public class PointerPlayTests
{
    /// <summary>
    /// Inactive objects are searched too, because the tests also ask about the bubble when it is
    /// not shown.
    /// </summary>
    static HeadDialog Bubble => World.FindObjectOfType<HeadDialog>(includeInactive: true)!;
    static PointerPlay Pointer => PointerPlay.Instance!;

    static Vector2 OnScreen(Vector2 world) => Camera.Main!.WorldToScreen(new Vector3(world, 0));

    /// <summary>
    /// Gives the screen point at the middle of the object's sprite: bounds from (1, 2) to (3, 6)
    /// give the world point (2, 4). The object has to be active, and the sprite may sit on one of
    /// its children.
    /// </summary>
    static Vector2 PictureOf(string name)
    {
        var r = World.FindObject(name, includeInactive: false)!.GetComponentInChildren<SpriteRenderer>()!;
        var (min, max) = r.WorldBounds;
        return OnScreen((min + max) / 2);
    }

    static bool Walking => Pointer.WalkTarget != null;

    /// <summary>
    /// The caller owns the returned Playthrough and must dispose it. The mouse handed out is the
    /// playthrough's own input driver, so both act on the same devices.
    /// </summary>
    static Playthrough Kitchen(out InputDriver mouse)
    {
        var p = Playthrough.Start("Kitchen");
        mouse = p.Input;
        // The view settles on the character first: what is on screen stays where it is while the mouse aims.
        p.Seconds(1.5f);
        // The test's pad is plugged in, so the game starts in pad mode: a short click on the character, which does
        // nothing else, makes the mouse the last device used. Then the pointer rests in a corner over nothing.
        mouse.Click(OnScreen(Playthrough.Character.GetPosition() + new Vector2(0, 2)));
        // Checked here so that a setup still in pad mode fails at once and does not look like a
        // fault in walking or hovering.
        Assert.False(InputManager.IsGamepad);
        mouse.MoveMouse(new Vector2(5, 5));
        return p;
    }

    [Fact]
    public void AClickOnTheFloorWalksThereWithTheMarkerShowingAndTheStickTakesOver()
    {
        using var p = Kitchen(out var mouse);
        var start = Playthrough.Character.GetPosition();
        var spot = start + new Vector2(-4, 0);
        mouse.Click(OnScreen(spot));
        Assert.False(InputManager.IsGamepad);
        Assert.True(Walking);
        var marker = World.FindObject("WalkMarker", includeInactive: false);
        Assert.NotNull(marker);
        // The walk gets at most 180 steps, and the character may stop up to 0.6 units from the
        // clicked point.
        Assert.True(p.World.RunUntil(() => !Walking, 180));
        Assert.True(Vector2.Distance(Playthrough.Character.GetPosition(), spot) < 0.6f);
        Assert.Null(World.FindObject("WalkMarker", includeInactive: false));

        // A walk the stick interrupts stops at once, and the stick goes its own way.
        mouse.Click(OnScreen(start + new Vector2(4, 0)));
        Assert.True(Walking);
        p.Walk(new Vector2(0, -1), 0.1f);
        Assert.False(Walking);
        // Taken after the stick has been let go. If the cancelled walk were resumed, the character
        // would have moved during the next 30 steps.
        var at = Playthrough.Character.GetPosition();
        p.Step(30);
        Assert.Equal(at, Playthrough.Character.GetPosition());
    }

    [Fact]
    public void HoveringAnObjectShowsItsLineWithoutMovingTheStoryAndAClickWalksUpAndUsesIt()
    {
        using var p = Kitchen(out var mouse);
        // Story states and clock are noted before the mouse reaches the oven, so the comparison
        // after hovering shows that looking changes neither.
        var states = GameManager.instance!.GetStoryStates();
        int minutes = p.Minutes;
        // Aimed again each frame, as a hand follows the picture while the view drifts; the line types itself out.
        for (int i = 0; i < 90; i++) { mouse.Mouse.MoveTo(PictureOf("Oven")); p.Step(); }
        Assert.Equal("Oven", Pointer.Hovered?.Name);
        Assert.True(Bubble.IsShown);
        Assert.Equal("Something warm. Lunch, maybe. Or a second lunch.", Bubble.dialogBox!.PlainText);
        Assert.Equal("OVEN", UIController.instance!.descriptionLocalizer!.key);
        Assert.Equal(minutes, p.Minutes);
        Assert.Equal(states, GameManager.instance.GetStoryStates());
        mouse.MoveMouse(new Vector2(5, 5), 3);
        Assert.Null(Pointer.Hovered);
        Assert.False(Bubble.IsShown);

        // The click only sets the target to use. The scene changes once the character has walked
        // up to it, hence the wait.
        mouse.Click(PictureOf("Oven"));
        Assert.Equal("Oven", Pointer.UseTarget?.Name);
        Assert.True(p.WaitForScene("Oven", 10));
    }

    [Fact]
    public void HoldingTheRightButtonOrTheCharacterThrowsTheHeadAndAShortRightClickPauses()
    {
        using var p = Kitchen(out var mouse);
        var head = HeadController.instance!;
        // The length of the press decides: 20 frames throw the head and do not pause, while the 2
        // frames used further down pause and do not throw.
        mouse.Click(new Vector2(5, 5), heldFrames: 20, button: MouseButtons.Right);
        Assert.True(head.isThrowing);
        Assert.False(PauseMenu.isPaused);
        // The first throw is given up to 600 steps to finish, so that the next check of isThrowing
        // is about the new throw.
        p.World.RunUntil(() => !head.isThrowing, 600);

        // The point 0.8 above the character's position lies on the character, so a long left press
        // there throws and must not start a walk.
        mouse.Click(OnScreen(Playthrough.Character.GetPosition() + new Vector2(0, 0.8f)), heldFrames: 20);
        Assert.True(head.isThrowing);
        Assert.False(Walking);
        p.World.RunUntil(() => !head.isThrowing, 600);

        mouse.Click(new Vector2(5, 5), heldFrames: 2, button: MouseButtons.Right);
        Assert.True(PauseMenu.isPaused);
        mouse.Click(new Vector2(5, 5), heldFrames: 2, button: MouseButtons.Right);
        Assert.False(PauseMenu.isPaused);
        mouse.Click(new Vector2(5, 5), button: MouseButtons.Middle);
        Assert.True(PauseMenu.isPaused);
    }

    [Fact]
    public void ThePauseButtonShowsOnlyInMouseModeOutsideTheMenuAndPausesWhenClicked()
    {
        using var p = Kitchen(out var mouse);
        var button = Pointer.pauseButton!;
        mouse.Click(new Vector2(5, 5));
        Assert.True(button.ActiveInHierarchy);
        // Interact comes from a device other than the mouse, so the button disappears until the
        // next click brings mouse mode back.
        p.PressInteract();
        p.Step();
        Assert.False(button.ActiveInHierarchy);
        mouse.Click(new Vector2(5, 5));
        Assert.True(button.ActiveInHierarchy);
        // The driver clicks in screen coordinates, so the centre of the button's canvas rectangle
        // is converted first.
        var rect = button.GetComponent<Engine.UI.RectTransform>()!.CanvasRect;
        mouse.Click(button.GetComponentInParent<Engine.UI.Canvas>()!.CanvasToScreen(rect.Center));
        Assert.True(PauseMenu.isPaused);
        Assert.False(button.ActiveInHierarchy);
        Assert.False(Walking); // the click went to the button, not the floor
    }

    /// <summary>
    /// Each row gives the hint's text in mouse mode, in key mode and in mouse mode in Portuguese.
    /// With an empty mouseKey the text still depends on map and action: Interact is "Click" in
    /// Minigame, while the Default row names MOUSE_RIGHT_BUTTON and gets "Right button".
    /// </summary>
    [Theory]
    [InlineData("Default", "Move", "", "Click the floor", "W A S D", "Clique no chão")]
    [InlineData("Default", "Interact", "MOUSE_RIGHT_BUTTON", "Right button", "Space", "Botão direito")]
    [InlineData("Default", "Pause", "", "Right click", "Esc", "Clique direito")]
    [InlineData("Minigame", "Interact", "", "Click", "Space", "Clique")]
    [InlineData("Minigame", "ExitMinigame", "", "Esc", "Esc", "Esc")]
    public void HintsNameWhatTheMouseDoesWhileItWasClickedLastAndTheKeysOnceOneIsPressed(string map, string action, string mouseKey, string mouse, string keys, string portuguese)
    {
        using var p = Playthrough.Start("Kitchen");
        var label = new GameObject("Key").AddComponent<Engine.UI.Label>();
        var hint = new GameObject("Hint");
        // The object is switched off before the component is added, so that the label, map, action
        // and mouse key are in place when the hint wakes.
        hint.SetActive(false);
        var control = hint.AddComponent<ControlHint>();
        (control.keyLabel, control.map, control.action, control.mouseKey) = (label, map, action, mouseKey);
        hint.SetActive(true);
        var driver = p.Input;
        Assert.Equal(keys, label.Text); // nothing clicked yet
        driver.Click(new Vector2(5, 5));
        Assert.True(PointerPlay.MouseLast);
        Assert.Equal(mouse, label.Text);
        // Left Shift appears in none of the expected hints: a key press need not belong to the
        // action to bring the key names back.
        driver.Press(Key.LeftShift);
        Assert.False(PointerPlay.MouseLast);
        Assert.Equal(keys, label.Text);
        // Mouse mode is restored first, so the locale change has to retranslate the mouse text,
        // and without a further click.
        driver.Click(new Vector2(5, 5));
        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.PT);
        Assert.Equal(portuguese, label.Text);
    }
}
