/*
 * Plays the game through simulated devices and checks what the player would see: the pointer's
 * picture, the touch overlay, a scroll view's position and the control hints. Tests that need the
 * whole game start a Playthrough in a named scene, while the scroll test builds a small canvas of
 * its own in a TestWorld with the Rect helper. Input is set on a device first and takes effect as
 * a frame is stepped, so every press is followed by a step before its result is checked. Pointer,
 * overlay and input mode are held in statics, which is why the class belongs to the "Engine"
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>The pointer's pictures, the touch overlay, the right stick on scroll views and the hints that follow the device.</summary>
[Collection("Engine")]
public class CursorAndTouchTests
{
    /// <summary>
    /// The press and the release each get a frame of their own. Without the second step a following
    /// call could press a button the game still takes as held, and the menu would not toggle back.
    /// </summary>
    static void PressPause(Playthrough p) { p.Pad.Press(GamepadButtons.Start); p.Step(); p.Pad.Release(GamepadButtons.Start); p.Step(); }

    [Fact]
    public void ThePointerIsAWhiteArrowOverThePauseMenuAndABlackOneInPlay()
    {
        using var p = Playthrough.Start("Kitchen");
        Assert.NotNull(CursorManager.BlackArrowTexture);
        Assert.Same(CursorManager.BlackArrowTexture, Cursor.Picture);
        PressPause(p);
        Assert.True(CursorManager.isPauseMenu);
        Assert.Same(CursorManager.WhiteArrowTexture, Cursor.Picture);
        PressPause(p);
        Assert.Same(CursorManager.BlackArrowTexture, Cursor.Picture);
        Assert.True(Log.Contains("Pause menu hidden"));
        p.Step();
        Assert.True(Cursor.Visible); // hidden only until the next frame
        CursorManager.ShowBlackBlockCursor();
        Assert.Same(CursorManager.BlackClockTexture, Cursor.Picture);
    }

    [Fact]
    public void TheTouchOverlayIsClosedOnTheTitleAndOverThePauseMenuAndAFingerOnItPressesItsPad()
    {
        using var p = Playthrough.Start("TitleScreen");
        var touch = new SimulatedTouchscreen();
        p.Step(2);
        // This same reference is checked again after the scene change below, so the overlay has to
        // survive the load.
        var overlay = MobileControls.Instance!;
        Assert.False(overlay.IsOpen);
        Assert.Equal(0f, overlay.canvasGroup!.Alpha);

        SceneManager.LoadScene("Kitchen");
        Assert.True(p.WaitForScene("Kitchen", 1));
        p.Step(2);
        Assert.True(overlay.IsOpen);
        Assert.Equal(0f, overlay.canvasGroup.Alpha); // unseen until a finger touches the screen


        // A finger on the interact button is the overlay pad's bottom button, which the gameplay map hears.
        var interact = World.FindObject("Interact", includeInactive: true)!.GetComponent<RectTransform>()!;
        // Counts from before the first touch, so a Pause set off by either touch shows in the
        // total.
        int performed = 0;
        InputManager.DefaultActions.Pause.Performed += _ => performed++;
        var pause = World.FindObject("Pause", includeInactive: true)!.GetComponent<RectTransform>()!;
        // This touch lands away from the pause button and only has to wake the overlay: its alpha
        // goes from 0 to startAlpha. It must not pause, since the count after both touches is 1.
        touch.Touch(0, new Vector2(640, 100));
        p.Step(2);
        touch.Lift(0);
        p.Step();
        Assert.Equal(overlay.startAlpha, overlay.canvasGroup.Alpha);
        // The finger aims at the button's own rectangle, so a changed layout does not break the
        // test. It stays down for three frames and still performs Pause only once.
        touch.Touch(0, pause.ScreenRect.Center);
        p.Step(3);
        touch.Lift(0);
        p.Step(2);
        Assert.Equal(1, performed);
        Assert.True(PauseMenu.isPaused);
        Assert.False(overlay.IsOpen);
        Assert.NotEqual(default, interact.ScreenRect.Size);

        // A second overlay removes itself.
        var second = new GameObject("Second").AddComponent<MobileControls>();
        // The duplicate is gone within one frame, and Instance must still point to the first
        // overlay.
        p.Step();
        Assert.False(Component.IsAlive(second));
        Assert.Same(overlay, MobileControls.Instance);
    }

    [Theory]
    [InlineData(-1f, 0.5f, 0f)]  // full tilt down: from the top (1) to the bottom in one second, then held there
    [InlineData(1f, 0.5f, 1f)]
    public void TheRightStickScrollsAWholeViewInOneSecondAndNeverPastItsEnds(float stickY, float after, float end)
    {
        using var w = new TestWorld();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // The content is 1000 high in a view of 200, so there are 800 units to scroll.
        var view = Rect(canvas, "View", 300, 200);
        var content = Rect(view, "Content", 300, 1000);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        view.GameObject.AddComponent<RightStickToScrollRect>();
        var pad = new SimulatedGamepad();
        w.Step();
        // Starts at the end the stick moves away from. Tilted down: 1 falls to 0.5 after half a
        // second, and another full second would give -0.5 if the position were not held at 0.
        scroll.VerticalNormalizedPosition = stickY < 0 ? 1f : 0f;
        pad.MoveRightStick(new Vector2(0, stickY));
        w.StepSeconds(0.5f);
        // One decimal leaves room for a frame more or less; the end value is held at its limit, so
        // it is checked to three.
        Assert.Equal(after, scroll.VerticalNormalizedPosition, 1);
        w.StepSeconds(1f);
        Assert.Equal(end, scroll.VerticalNormalizedPosition, 3);
    }

    static RectTransform Rect(Component parent, string name, float width, float height)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Anchors and pivot share one point, so the width and height given are the size wanted and
        // do not depend on the parent's.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new(width, height);
        return rt;
    }

    [Fact]
    public void HintsShowTheKeysOrThePadButtonOfTheDeviceInUseAndFollowASwitch()
    {
        using var p = Playthrough.Start("Kitchen");
        var keys = new SimulatedKeyboard();
        var box = new GameObject("Box");
        var onPad = new GameObject("OnPad");
        onPad.Transform.SetParent(box.Transform, false);
        onPad.AddComponent<SetActiveOnGamepad>();
        var label = new GameObject("Key").AddComponent<Label>();
        var picture = new GameObject("Button").AddComponent<Image>();
        var hint = new GameObject("Hint");
        var control = hint.AddComponent<ControlHint>();
        control.keyLabel = label;
        control.padPicture = picture;
        control.action = "Move";
        // The fields were filled in after the component was added, so the object is switched off
        // and on to make the hint show itself again with its label, picture and action set.
        hint.SetActive(false);
        hint.SetActive(true);

        Assert.True(InputManager.IsGamepad);
        Assert.True(onPad.ActiveSelf && picture.GameObject.ActiveSelf && !label.GameObject.ActiveSelf);
        Assert.Equal("art/ui/pad/leftStick.svg", picture.Texture!.Path);

        keys.Press(Key.A);
        p.Step();
        keys.Release(Key.A);
        p.Step();
        Assert.False(InputManager.IsGamepad);
        Assert.False(onPad.ActiveSelf);
        Assert.True(label.GameObject.ActiveSelf);
        // Only A was pressed: the label lists the keys of the Move action, not the key that caused
        // the switch.
        Assert.Equal("W A S D", label.Text);
        Assert.Equal("Space", ControlHint.KeyNames(InputManager.DefaultActions.Interact));
        // KeyNames follows the language loaded at the time of the call, so the same action gives
        // "Space" before this line and "Espaço" after it.
        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.PT);
        Assert.Equal("Espaço", ControlHint.KeyNames(InputManager.DefaultActions.Interact));

        // Hidden, it still listens: the next switch brings it back.
        PressPause(p);
        Assert.True(InputManager.IsGamepad, "pad mode");
        Assert.True(onPad.ActiveSelf);
    }
}
