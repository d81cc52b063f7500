/*
 * Drives PlayerControls with simulated keyboard, pad and mouse input and checks which actions
 * perform, in which phase, when and with what value. A test enables one map or both, changes
 * device state through Keys, Pad or Mouse, and then calls Step or StepFor, because the actions are
 * checked only after a frame has processed the change. Events are observed through Performed
 * handlers or the Recorder, and current state is polled with ReadValue, IsPressed and
 * WasPressedThisFrame. xUnit builds a new instance of the class for each test case, so handlers
 * and enabled maps belong to one PlayerControls only.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests.input;

[Collection("Engine")]
public class PlayerControlsTests : ControlsFixture
{
    readonly PlayerControls controls;

    /// <summary>
    /// Runs before each case, so an error logged while the asset is built fails the case here and
    /// not later as a puzzling missing event.
    /// </summary>
    public PlayerControlsTests()
    {
        controls = new PlayerControls();
        Assert.Equal(0, Log.Count(LogLevel.Error));
        Assert.Equal("PlayerControls", controls.asset.Name);
    }

    [Fact]
    public void Escape_drives_pause_quit_return_and_exit_minigame_at_once()
    {
        controls.Enable();
        var performed = new List<string>();
        // The handler is put on the actions of both maps, so the exact list below also shows that
        // nothing else reacts to Escape.
        foreach (var a in controls) a.Performed += c => performed.Add(c.Action.ToString());
        Keys.Press(Key.Escape); Step();
        Assert.Equal(new[] { "Default/Pause", "Default/QuitGame", "Default/Return", "Minigame/ExitMinigame" }, performed);
        Assert.True(controls.Minigame.ExitMinigame.WasPressedThisFrame());
        StepFor(0.5);
        Assert.True(controls.Default.Pause.ReadValue<float>() > 0);  // held: still above 0
        // Escape goes up and Start goes down within the same step. Pause stays above 0 because
        // Start holds it too, while QuitGame drops, which shows that Start does not drive
        // QuitGame.
        Keys.Release(Key.Escape); Pad.Press(GamepadButtons.Start); Step();
        Assert.True(controls.Default.Pause.ReadValue<float>() > 0);
        Assert.False(controls.Default.QuitGame.IsPressed());
    }

    [Fact]
    public void Holding_space_throws_through_the_hold_while_polling_reacts_at_once()
    {
        controls.Default.Enable();
        var holds = new List<double>();
        // Interact performs on the press as well as on the hold. Without the filter on
        // HoldInteraction the list would already have an entry when it is checked for being empty.
        controls.Default.Interact.Performed += c => { if (c.Interaction is HoldInteraction) holds.Add(c.Duration); };
        Keys.Press(Key.Space); Step();
        Assert.True(controls.Default.Interact.WasPressedThisFrame());
        Assert.Empty(holds);
        // Time counts from the step that took in the press. This brings the hold to one frame
        // short of 0.2 s, and the single Step after the check completes it.
        StepFor(0.2 - Frame);
        Assert.Empty(holds);
        Step();
        Assert.Single(holds);
        Assert.Equal(0.2, holds[0], 3);
        // Space is still down here, but the press belongs to an earlier frame, so polling must no
        // longer report it.
        Step();
        Assert.False(controls.Default.Interact.WasPressedThisFrame());
    }

    /// <summary>
    /// With pressAlsoPerforms the action performs twice, as "Press" at once and as "Hold" when the
    /// time is up. The pad row performs only for the hold, so its log must be empty after the first
    /// step.
    /// </summary>
    [Theory]
    [InlineData("Default", "space", 0.2, true)]
    [InlineData("Default", "pad", 0.2, false)]
    [InlineData("Minigame", "space", 0.4, true)]
    [InlineData("Minigame", "enter", 0.4, true)]
    public void Hold_times_per_map_and_binding(string map, string control, double hold, bool pressAlsoPerforms)
    {
        var asset = controls.asset;
        // The enter row tests Accept and the others Interact: "Minigame" with "enter" looks up
        // "Minigame/Accept".
        var action = asset.FindAction(map + (control == "enter" ? "/Accept" : "/Interact"))!;
        action.Map.Enable();
        var log = new List<string>();
        // A perform without an interaction is logged as "plain", which makes the exact comparison
        // after the first step fail instead of passing unnoticed.
        action.Performed += c => log.Add(c.Interaction?.Name ?? "plain");
        void Down() { if (control == "pad") Pad.Press(GamepadButtons.South); else Keys.Press(control == "space" ? Key.Space : Key.Enter); }
        Down(); Step();
        Assert.Equal(pressAlsoPerforms ? new[] { "Press" } : Array.Empty<string>(), log);
        // Stops two frames short of the hold time, and the next two frames reach it. For 0.4 s
        // that is 0.4 - 2 * Frame, then 2 * Frame more.
        StepFor(hold - 2 * Frame);
        Assert.DoesNotContain("Hold", log);
        StepFor(2 * Frame);
        Assert.Equal("Hold", log[^1]);
    }

    [Fact]
    public void Minigame_south_button_performs_at_once()
    {
        controls.Minigame.Enable();
        int interact = 0, accept = 0;
        controls.Minigame.Interact.Performed += _ => interact++;
        controls.Minigame.Accept.Performed += _ => accept++;
        // One step is enough for both actions here, unlike the south button in the Default map,
        // which has to be held for 0.2 s before Interact performs.
        Pad.Press(GamepadButtons.South); Step();
        Assert.Equal((1, 1), (interact, accept));
    }

    [Theory]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.LeftArrow, -1f)]
    [InlineData(Key.RightArrow, 1f)]
    public void Left_and_right_keys_drive_microscope_weights_and_move_together(Key key, float side)
    {
        controls.Minigame.Enable();
        float microscope = 0, weight = 0;
        controls.Minigame.ChangeMicroscope.Performed += c => microscope = c.ReadValue<float>();
        controls.Minigame.LiftWeight.Performed += c => weight = c.ReadValue<float>();
        // The two axes are captured by Performed handlers and start at 0, so a handler that is not
        // called fails the comparison with -1 or 1. Move is polled instead.
        Keys.Press(key); Step();
        Assert.Equal((side, side), (microscope, weight));
        Assert.Equal(new Vector2(side, 0), controls.Minigame.Move.ReadValue<Vector2>());
    }

    /// <summary>
    /// The dead zone swallows 0.1, leaves full deflection at -1 and rescales what lies between. The
    /// last row agrees with edges at 0.125 and 0.925: (0.6 - 0.125) / 0.8 = 0.59375.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.6f, 0.59375f)]
    public void Left_stick_drives_the_microscope_through_the_dead_zone_and_move_directly(float x, float microscope)
    {
        controls.Minigame.Enable();
        Pad.MoveLeftStick(new Vector2(x, 0)); Step();
        // The rescaled value is compared to five decimals because of float rounding. Move takes
        // the stick as it is, so it must match exactly.
        Assert.Equal(microscope, controls.Minigame.ChangeMicroscope.ReadValue<float>(), 5);
        Assert.Equal(new Vector2(x, 0), controls.Minigame.Move.ReadValue<Vector2>());
    }

    [Fact]
    public void Default_move_combines_keys_arrows_stick_and_dpad()
    {
        controls.Default.Enable();
        var move = controls.Default.Move;
        Keys.Press(Key.W, Key.D); Step();
        // Two keys at once give a diagonal of length 1, about (0.707, 0.707), and not (1, 1).
        Assert.Equal(Vector2.Normalize(Vector2.One), move.ReadValue<Vector2>());
        Keys.ReleaseAll(); Pad.Press(GamepadButtons.DpadLeft); Step();
        Assert.Equal(new Vector2(-1, 0), move.ReadValue<Vector2>());
        Pad.ReleaseAll(); Step();
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        // Checking the phase as well shows that the action has really ended and does not merely
        // read zero.
        Assert.Equal(InputActionPhase.Waiting, move.Phase);
    }

    [Fact]
    public void Move_reports_a_key_already_held_when_enabled_but_interact_waits()
    {
        // The keys go down and a frame passes while the map is still disabled, so no press happens
        // after Enable. Move still picks up the held S on the next step, whereas Interact must not
        // take the held Space for a new press.
        Keys.Press(Key.S, Key.Space); Step();
        controls.Default.Enable();
        Step();
        Assert.Equal(new Vector2(0, -1), controls.Default.Move.ReadValue<Vector2>());
        Assert.False(controls.Default.Interact.WasPressedThisFrame());
    }

    /// <summary>
    /// Writes each callback down as name and phase, such as "Pause:Started", so one list comparison
    /// checks which actions called, in which phase and in what order.
    /// </summary>
    sealed class Recorder : PlayerControls.IDefaultActions
    {
        public readonly List<string> Calls = new();
        void Add(string name, InputAction.CallbackContext c) => Calls.Add(name + ":" + c.Phase);
        public void OnInteract(InputAction.CallbackContext c) => Add("Interact", c);
        public void OnMove(InputAction.CallbackContext c) => Add("Move", c);
        public void OnPause(InputAction.CallbackContext c) => Add("Pause", c);
        public void OnQuitGame(InputAction.CallbackContext c) => Add("QuitGame", c);
        public void OnReturn(InputAction.CallbackContext c) => Add("Return", c);
        public void OnMouseMovement(InputAction.CallbackContext c) => Add("MouseMovement", c);
        public void OnThrow(InputAction.CallbackContext c) => Add("Throw", c);
    }

    [Fact]
    public void Callback_receivers_are_added_once_removed_and_replaced()
    {
        var first = new Recorder();
        var second = new Recorder();
        var view = controls.Default;
        // Adding the same receiver twice must not double its calls, and null is accepted without
        // effect. The exact list after the Escape press would show a repeat.
        view.AddCallbacks(first);
        view.AddCallbacks(first);
        view.AddCallbacks(null);
        view.Enable();
        Keys.Press(Key.Escape); Step();
        Assert.Equal(new[] { "Pause:Started", "Pause:Performed", "QuitGame:Started", "QuitGame:Performed", "Return:Started", "Return:Performed" }, first.Calls);

        // Replaces the first receiver while Escape is still held. The first list stays at 6
        // entries, and the second receives the Canceled calls of a press that started before it
        // was registered.
        view.SetCallbacks(second);
        Keys.Release(Key.Escape); Step();
        Assert.Equal(6, first.Calls.Count);
        Assert.Equal(new[] { "Pause:Canceled", "QuitGame:Canceled", "Return:Canceled" }, second.Calls);

        view.RemoveCallbacks(second);
        view.RemoveCallbacks(first);  // not registered: nothing happens
        Keys.Press(Key.Escape); Step();
        Assert.Equal(3, second.Calls.Count);
    }

    [Fact]
    public void Disabling_a_map_stops_its_notifications_and_leaves_the_other()
    {
        var rec = new Recorder();
        controls.Default.AddCallbacks(rec);
        int exits = 0;
        controls.Minigame.ExitMinigame.Performed += _ => exits++;
        controls.Enable();
        controls.Default.Disable();
        Assert.False(controls.Default.enabled);
        Assert.True(controls.Minigame.enabled);
        // Escape is bound in both maps, so this one key shows that Default is silent while
        // Minigame still reacts. Held for half a second, it performs ExitMinigame once and does
        // not repeat.
        Keys.Press(Key.Escape, Key.Space, Key.W); Mouse.MoveTo(new Vector2(4, 4)); StepFor(0.5);
        Assert.Empty(rec.Calls);
        Assert.Equal(1, exits);
        // The view converts to an InputActionMap, and the result is the same object that Get
        // returns, not a copy.
        InputActionMap map = controls.Default;
        Assert.Same(controls.Default.Get(), map);
    }

    [Fact]
    public void Throw_fires_on_its_own_key_and_the_west_button_only()
    {
        controls.Enable();
        int n = 0;
        controls.Default.Throw.Performed += _ => n++;
        // Held for 0.5 s, longer than the 0.2 s and 0.4 s holds, so a hold that wrongly led to
        // Throw would be counted too.
        Keys.Press(Key.Space, Key.Escape, Key.Enter); Pad.Press(GamepadButtons.South | GamepadButtons.North); StepFor(0.5);
        Assert.Equal(0, n);
        Keys.Release(Key.Space); Keys.Release(Key.Escape); Keys.Release(Key.Enter); Pad.Release(GamepadButtons.South | GamepadButtons.North); Step();
        Keys.Press(Key.T); Step();
        Keys.Release(Key.T); Step();
        Pad.Press(GamepadButtons.West); Step();
        // One perform for T and one for the west button; the releases add nothing.
        Assert.Equal(2, n);
    }

    [Fact]
    public void Mouse_position_feeds_mouse_movement()
    {
        controls.Default.Enable();
        Mouse.MoveTo(new Vector2(320, 200)); Step();
        Assert.Equal(new Vector2(320, 200), controls.Default.MouseMovement.ReadValue<Vector2>());
        Assert.Same(Mouse.Position, controls.Default.MouseMovement.ActiveControl);
    }
}
