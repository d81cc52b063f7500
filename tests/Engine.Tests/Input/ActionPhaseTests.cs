/*
 * Checks when an action starts, performs and cancels, and what polling reports in the same frames.
 * A test builds an action from JSON, usually through the local helper, records its notifications
 * in a list, then feeds simulated devices and steps. Fed input counts only once a step has run, so
 * each step marks one frame, and the per-frame queries must be read before the next one. The cases
 * cover interactions, the action types, enabling, disabling and handlers that interfere.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

[Collection("Engine")]
public class ActionPhaseTests : InputFixture
{
    /// <summary>
    /// Returns the action already enabled, so a test that wants input to precede enabling must feed
    /// it before calling this. A null initial leaves the JSON property out and so tests the default
    /// of the action type.
    /// </summary>
    InputAction Action(string type, string bindings, bool? initial = null)
    {
        // Boolean ToString gives "True", which is not valid JSON, hence the lower-casing.
        var extra = initial == null ? "" : $", \"initialStateCheck\": {initial.Value.ToString().ToLowerInvariant()}";
        var asset = OneMap($$"""{ "name": "A", "type": "{{type}}" {{extra}} }""", bindings);
        var a = asset.FindAction("M/A", throwIfNotFound: true)!;
        a.Enable();
        return a;
    }

    [Fact]
    public void Plain_button_performs_on_press_and_cancels_on_release()
    {
        var a = Action("Button", """{ "action": "A", "path": "<Keyboard>/space" }""");
        var log = Record(a);
        Keys.Press(Key.Space); Step();
        Assert.Equal(new[] { "Started", "Performed" }, log);
        Assert.True(a.WasPressedThisFrame() && a.IsPressed() && a.WasPerformedThisFrame());
        Assert.Equal(1f, a.ReadValue<float>());
        // A step without new input ends the "this frame" answers, while IsPressed stays true.
        Step();
        Assert.False(a.WasPressedThisFrame());
        Assert.True(a.IsPressed());
        Keys.Release(Key.Space); Step();
        Assert.Equal(new[] { "Started", "Performed", "Canceled" }, log);
        Assert.True(a.WasReleasedThisFrame());
        Assert.Equal(0f, a.ReadValue<float>());
    }

    [Fact]
    public void Hold_then_press_reports_both_and_cancels_once()
    {
        // Both interactions watch the same key: Hold starts on the press, and Press performs at
        // once without waiting for it.
        var a = Action("Button", """{ "action": "A", "path": "<Keyboard>/space", "interactions": "Hold(duration=0.2),Press" }""");
        var log = Record(a);

        Keys.Press(Key.Space); Step();
        Assert.Equal(new[] { "Started:Hold", "Performed:Press" }, log);
        Assert.True(a.WasPressedThisFrame());
        // Stops one frame short of the duration, so the count of 2 proves that Hold has not yet
        // fired; the single step after it completes the 0.2 s.
        StepFor(0.2 - Frame);
        Assert.Equal(2, log.Count);
        Step();  // 0.2 s after the press
        Assert.Equal("Performed:Hold", log[^1]);
        StepFor(0.5);
        Keys.Release(Key.Space); Step();
        // The release yields one cancel, reported by Press, although Hold had performed too.
        Assert.Equal(new[] { "Started:Hold", "Performed:Press", "Performed:Hold", "Canceled:Press" }, log);
        Assert.Equal(InputActionPhase.Waiting, a.Phase);

        log.Clear();
        // Let go before 0.2 s have passed, so Hold never performs, and there is still only one
        // cancel.
        Keys.Press(Key.Space); Step(); Step();
        Keys.Release(Key.Space); Step();
        Assert.Equal(new[] { "Started:Hold", "Performed:Press", "Canceled:Press" }, log);
    }

    [Fact]
    public void Hold_alone_cancels_when_let_go_early_but_polling_sees_the_press()
    {
        var a = Action("Button", """{ "action": "A", "path": "<Gamepad>/buttonSouth", "interactions": "Hold(duration=0.2)" }""");
        var log = Record(a);
        Pad.Press(GamepadButtons.South); Step();
        // Polling follows the button itself and does not wait for the interaction, which so far
        // has only started.
        Assert.True(a.WasPressedThisFrame());
        Assert.Equal(new[] { "Started:Hold" }, log);
        StepFor(0.1);
        Pad.Release(GamepadButtons.South); Step();
        Assert.Equal(new[] { "Started:Hold", "Canceled:Hold" }, log);
    }

    [Fact]
    public void Press_behaviors()
    {
        // The bar marks the line between press and release. Behavior 0 performs on the press, 1
        // waits for the release, and 2 performs on both.
        foreach (var (behavior, expected) in new[]
        {
            (0, "Started:Press Performed:Press | Canceled:Press"),
            (1, "Started:Press | Performed:Press"),
            (2, "Started:Press Performed:Press | Performed:Press"),
        })
        {
            var a = Action("Button", $$"""{ "action": "A", "path": "<Keyboard>/e", "interactions": "Press(behavior={{behavior}})" }""");
            var log = Record(a);
            Keys.Press(Key.E); Step();
            log.Add("|");
            Keys.Release(Key.E); Step();
            Assert.Equal(expected, string.Join(" ", log));
            // Stops the finished action from still reacting to the key while the next behavior is
            // tried.
            a.Disable();
        }
    }

    [Fact]
    public void Value_follows_the_most_actuated_control()
    {
        var a = Action("Value", """
            { "action": "A", "path": "<Gamepad>/leftStick" },
            { "action": "A", "composite": "2DVector", "name": "Keys", "parts": [ { "name": "up", "path": "<Keyboard>/w" } ] }
            """);
        var log = Record(a);
        Pad.MoveLeftStick(new Vector2(0.3f, 0)); Step();
        Assert.Equal(new[] { "Started", "Performed" }, log);
        Assert.Equal(new Vector2(0.3f, 0), a.ReadValue<Vector2>());
        Keys.Press(Key.W); Step();
        // The key gives a vector of length 1 and beats the stick's 0.3. The value is the winner's
        // alone, since a sum would be (0.3, 1).
        Assert.Equal(new Vector2(0, 1), a.ReadValue<Vector2>());
        Assert.Same(Keys[Key.W], a.ActiveControl);
        Step();
        // The three entries are Started, Performed, and a second Performed when the key took over;
        // holding everything still adds none.
        Assert.Equal(3, log.Count);  // no change, no perform
        // Both sources must return to rest, otherwise the one still actuated would keep the action
        // going.
        Keys.Release(Key.W); Pad.MoveLeftStick(Vector2.Zero); Step();
        Assert.Equal("Canceled", log[^1]);
    }

    [Fact]
    public void Pass_through_performs_on_every_change_without_start_or_cancel()
    {
        var a = Action("PassThrough", """{ "action": "A", "path": "<Mouse>/leftButton" }, { "action": "A", "path": "<Mouse>/position" }""");
        var log = Record(a);
        Mouse.Press(); Step();
        Mouse.Release(); Step();
        Mouse.MoveTo(new Vector2(5, 5)); Step();
        Step();
        // Press, release and move each perform once, and the last idle step adds nothing. The
        // release performs as well, where a button action would cancel.
        Assert.Equal(new[] { "Performed", "Performed", "Performed" }, log);
        Assert.Equal(new Vector2(5, 5), a.ReadValue<Vector2>());
    }

    [Theory]
    [InlineData("Value", null, true)]        // values check by default
    [InlineData("Button", null, false)]
    [InlineData("Button", true, true)]
    [InlineData("PassThrough", true, true)]
    [InlineData("Value", false, false)]
    public void Enabling_while_held_reports_only_with_the_initial_state_check(string type, bool? initial, bool reports)
    {
        // The key goes down and is processed before the action exists, so no change arrives after
        // enabling; only the initial check can notice it.
        Keys.Press(Key.D); Step();
        var a = Action(type, """{ "action": "A", "path": "<Keyboard>/d" }""", initial);
        var log = Record(a);
        Step();
        Assert.Equal(reports, log.Contains("Performed"));
        Assert.Equal(reports, a.WasPressedThisFrame());
    }

    [Fact]
    public void Disabling_cancels_what_is_going_and_silences_the_action()
    {
        var a = Action("Button", """{ "action": "A", "path": "<Keyboard>/space", "interactions": "Hold(duration=0.2)" }""");
        var log = Record(a);
        Keys.Press(Key.Space); Step();
        a.Map.Disable();
        // This cancel carries no interaction name, unlike the "Canceled:Hold" of an early release,
        // and it arrives during the Disable call without a step.
        Assert.Equal(new[] { "Started:Hold", "Canceled" }, log);
        Assert.False(a.Enabled);
        // Waits past the hold duration and then presses again, to show that neither the old timer
        // nor new input gets through.
        StepFor(0.5);
        Keys.Release(Key.Space); Step();
        Keys.Press(Key.Space); Step();
        Assert.Equal(2, log.Count);
        Assert.False(a.IsPressed() || a.WasPressedThisFrame());
        Assert.Equal(0f, a.ReadValue<float>());
    }

    [Fact]
    public void A_callback_may_disable_its_own_action()
    {
        var a = Action("Button", """{ "action": "A", "path": "<Keyboard>/space" }""");
        var log = Record(a);
        // Record subscribed first, so "Started" is logged before this handler disables the action.
        // The press then ends in a cancel and never performs.
        a.Started += _ => a.Disable();
        Keys.Press(Key.Space); Step();
        Assert.Equal(new[] { "Started", "Canceled" }, log);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_input_goes_on()
    {
        var a = Action("Button", """{ "action": "A", "path": "<Keyboard>/space" }""");
        a.Performed += _ => throw new InvalidOperationException("boom");
        Keys.Press(Key.Space); Step();
        Assert.True(Engine.Core.Log.Contains("boom", Engine.Core.LogLevel.Error));
        // The exception stays inside the notification: the action's own state is still updated.
        Assert.True(a.IsPressed());
    }

    [Fact]
    public void Stand_alone_action_binds_and_updates()
    {
        // Built directly from a path, with no asset or map around it, yet the same step updates
        // it.
        var a = new InputAction("Scroll", InputActionType.Value, "<Gamepad>/rightStick");
        a.Enable();
        Pad.MoveRightStick(new Vector2(0, -1)); Step();
        Assert.Equal(new Vector2(0, -1), a.ReadValue<Vector2>());
    }
}
