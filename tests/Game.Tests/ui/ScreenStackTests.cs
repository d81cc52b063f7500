/*
 * Checks the stack of open screens with small screens built in code, in a bare world without the
 * game's rooms. Showing a screen puts it on top, gives it the input and selects its default
 * control; hiding or destroying it hands the input to the one below. The tests read this from the
 * stack's order, the interactable flag of each canvas group and the event system's selection. The
 * list runs from the bottom to the top, so its last entry is the active screen.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>
/// The stack and the event system are static, so these tests must not run beside others that use
/// them.
/// </summary>
[Collection("Engine")]
public class ScreenStackTests
{
    /// <summary>
    /// Adds nothing to the base class, so what the tests see is the base's own behaviour.
    /// </summary>
    sealed class TestScreen : UIScreenBase { }

    /// <summary>
    /// The startup hooks are on because no scene here provides the stack object; the pad test
    /// checks that it exists.
    /// </summary>
    static TestWorld World() => new(TestWorld.RepoContent, "sandbox", startupHooks: true, assemblies: typeof(UIScreenStack).Assembly);

    // A screen with its own canvas, group and one button as its default control; closed at first.
    static TestScreen Screen(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<Canvas>();
        var group = go.AddComponent<CanvasGroup>();
        var screen = go.AddComponent<TestScreen>();
        var button = new GameObject(name + "Button");
        button.Transform.SetParent(go.Transform, false);
        button.AddComponent<RectTransform>();
        screen.firstSelected = button.AddComponent<Button>();
        screen.canvasGroup = group;
        return screen;
    }

    /// <summary>
    /// Null both when nothing is selected and when there is no event system.
    /// </summary>
    static GameObject? Selected => InputManager.EventSystem?.CurrentSelectedGameObject;

    [Fact]
    public void OnlyTheTopmostScreenTakesInputAndClosingItHandsInputBack()
    {
        using var w = World();
        w.Step();
        int begun = 0, emptied = 0;
        // Begin is raised when the first screen opens and emptied when the last one closes.
        // Opening B over A raises neither, so both counts end at 1.
        UIScreenStack.onStackBegin += () => begun++;
        UIScreenStack.onStackEmptied += () => emptied++;
        var a = Screen("A");
        var b = Screen("B");

        a.Show();
        Assert.Equal((1, 0), (begun, emptied));
        Assert.True(a.canvasGroup!.Interactable);
        Assert.Same(a.firstSelected!.GameObject, Selected);

        b.Show();
        Assert.False(a.canvasGroup.Interactable);
        Assert.True(b.canvasGroup!.Interactable);
        Assert.Same(b.firstSelected!.GameObject, Selected);
        Assert.Same(b, UIScreenStack.selectedUI);

        // Showing the top one again moves nothing and leaves one entry.
        b.Show();
        Assert.Equal(new UIScreenBase[] { a, b }, UIScreenStack.screenStack);

        b.Hide();
        Assert.False(b.GameObject.ActiveSelf);
        Assert.True(a.canvasGroup.Interactable);
        // A's default is selected again without A being shown a second time.
        Assert.Same(a.firstSelected.GameObject, Selected);

        a.Hide();
        Assert.Equal((1, 1), (begun, emptied));
        Assert.Null(UIScreenStack.selectedUI);
        Assert.Empty(UIScreenStack.screenStack);
    }

    [Fact]
    public void ReshowingALowerScreenBringsItToTheTopAndClosingALowerOneReselectsTheTop()
    {
        using var w = World();
        w.Step();
        var a = Screen("A");
        var b = Screen("B");
        a.Show();
        b.Show();
        // A was at the bottom; showing it again moves its entry, so the order turns from A, B to
        // B, A with no duplicate.
        a.Show();
        Assert.Equal(new UIScreenBase[] { b, a }, UIScreenStack.screenStack);
        Assert.False(b.canvasGroup!.Interactable);

        // The selection wanders off; closing the screen underneath still puts it back on the top's default.
        InputManager.EventSystem!.SetSelectedGameObject(null);
        b.Hide();
        Assert.Equal(new UIScreenBase[] { a }, UIScreenStack.screenStack);
        Assert.Same(a.firstSelected!.GameObject, Selected);
    }

    [Fact]
    public void AScreenDestroyedWhileOpenLeavesTheStack()
    {
        using var w = World();
        w.Step();
        var a = Screen("A");
        var b = Screen("B");
        a.Show();
        b.Show();
        // B is destroyed without Hide, and the step lets the destruction take effect. A dead entry
        // left on top would keep A from getting its input back.
        GameObject.Destroy(b.GameObject);
        w.Step();
        Assert.Equal(new UIScreenBase[] { a }, UIScreenStack.screenStack);
        Assert.True(a.canvasGroup!.Interactable);
    }

    [Fact]
    public void SwitchingToThePadReselectsTheTopmostScreensDefault()
    {
        using var w = World();
        var keys = new SimulatedKeyboard();
        var pad = new SimulatedGamepad();
        w.Step();
        Assert.NotNull(Engine.Core.World.FindObject("UIScreenStack", false));
        var a = Screen("A");
        // A key press makes the keyboard the current device first, so the pad press below is a
        // real change of device.
        keys.Press(Key.A);
        w.Step();
        keys.Release(Key.A);
        Assert.False(InputManager.IsGamepad);
        a.Show();
        // The selection is cleared by hand; whatever is selected at the end was put there by the
        // switch to the pad.
        InputManager.EventSystem!.SetSelectedGameObject(null);

        pad.Press(GamepadButtons.South);
        w.Step();
        Assert.True(InputManager.IsGamepad);
        Assert.Same(a.firstSelected!.GameObject, Selected);
    }
}
