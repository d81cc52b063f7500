using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Vantor;

namespace Game.Tests;

/// <summary>
/// The controls page, played with the keys and the pad as devices send them: a line pressed waits for a key and binds
/// it, a key another action uses is refused with both lines marked, the reset puts everything back, and the choice is
/// kept for the next start and shown by every hint.
/// </summary>
[Collection("Engine")]
public class ControlsPageTests
{
    static PauseMenu Menu => PauseMenu.Instance!;
    static GameObject? Selected => EventSystem.Current?.CurrentSelectedGameObject;
    static ControlsPage Page => Menu.controlsPage!.GetComponent<ControlsPage>()!;
    static ControlsRowView Line(string captionKey) => Page.rows.Single(r => r.row!.CaptionKey == captionKey);

    // From the menu, with the keyboard only: to the options, down to their last row, Space.
    static void OpenControls(Playthrough p)
    {
        if (!Menu.GameObject.ActiveSelf) p.Input.Press(Key.Escape);
        for (int i = 0; i < 10 && Selected != Menu.optionsButton!.GameObject; i++) p.Input.Press(Key.DownArrow);
        p.Input.Press(Key.Space);
        for (int i = 0; i < 16; i++) p.Input.Press(Key.DownArrow);
        Assert.Same(Menu.optionsMenu!.GetComponent<OptionsManager>()!.controlsButton!.GameObject, Selected);
        p.Input.Press(Key.Space);
        Assert.True(Menu.controlsPage!.ActiveSelf, "Space on the Controls row opens the page");
    }

    // Walks the selection to a line and presses it.
    static void PressLine(Playthrough p, ControlsRowView line)
    {
        for (int i = 0; i < 20 && Selected != line.GameObject; i++) p.Input.Press(Key.DownArrow);
        for (int i = 0; i < 20 && Selected != line.GameObject; i++) p.Input.Press(Key.UpArrow);
        Assert.Same(line.GameObject, Selected);
        p.Input.Press(Key.Space);
        if (line.row != null) Assert.Same(line, Page.Listening);
    }

    static string UserRoot() => Path.Combine(Path.GetTempPath(), "vantor-controls-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void AKeyAndAPadButtonChosenOnThePageDriveTheActionShowInItsHintsAndSurviveARestart()
    {
        var root = UserRoot();
        try
        {
            using (var first = Playthrough.Start("TitleScreen", userRoot: root))
            {
                OpenControls(first);
                var interact = Line("CONTROL_INTERACT");
                Assert.Equal(("Space", "South button"), (interact.keyLabel!.Text, interact.padLabel!.Text));
                PressLine(first, interact);
                // While it waits the arrows do not walk the page: the next key is the one bound.
                first.Input.Press(Key.E);
                Assert.Null(Page.Listening);
                Assert.Same(interact.GameObject, Selected);
                Assert.Equal("E", interact.keyLabel.Text);
                first.Input.Press(Key.Space);
                first.Input.PadPress(GamepadButtons.North);
                Assert.Equal("North button", interact.padLabel.Text);
                Assert.False(interact.Marked);
                Application.NotifyExiting();
            }
            using var second = Playthrough.Start("Lighthouse_Room", userRoot: root);
            var use = InputManager.DefaultActions.Interact;
            Assert.Equal(("<Keyboard>/e", "<Gamepad>/buttonNorth"), (use.Bindings[0].Path, use.Bindings[1].Path));
            Assert.Equal("E", ControlHint.KeyNames(use));
            Assert.True(second.World.RunUntil(() => use.Enabled, 60 * 10));
            second.Input.KeyDown(Key.E);
            second.Input.Frames();
            Assert.True(use.IsPressed());
            second.Input.KeyUp(Key.E);
            second.Input.KeyDown(Key.Space);
            second.Input.Frames();
            Assert.False(use.IsPressed());
            second.Input.KeyUp(Key.Space);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void AKeyAnotherActionUsesIsRefusedWithBothLinesMarkedAndEscapeBacksOutOneLevelAtATime()
    {
        using var p = Playthrough.Start("TitleScreen");
        OpenControls(p);
        var interact = Line("CONTROL_INTERACT");
        var up = Line("CONTROL_UP");
        PressLine(p, interact);
        p.Input.Press(Key.W);
        Assert.Equal("<Keyboard>/space", InputManager.DefaultActions.Interact.Bindings[0].Path);
        Assert.Equal((true, true), (interact.Marked, up.Marked));
        Assert.Equal(2, Page.rows.Count(r => r.Marked));
        Assert.Contains("W", Page.message!.Text);
        Assert.Contains("Walk up", Page.message.Text);
        // The same key in the other map is no conflict: the minigames have their own.
        PressLine(p, Line("CONTROL_MG_ACCEPT"));
        p.Input.Press(Key.W);
        Assert.Equal("W", Line("CONTROL_MG_ACCEPT").keyLabel!.Text);
        Assert.False(interact.Marked);

        // Escape while a line waits stops the waiting only; then the page, then the options, one level a press.
        PressLine(p, interact);
        p.Input.Press(Key.Escape);
        Assert.Null(Page.Listening);
        Assert.True(Menu.controlsPage!.ActiveSelf);
        Assert.Equal("Space", interact.keyLabel!.Text);
        p.Input.Press(Key.Backspace);
        Assert.False(Menu.controlsPage.ActiveSelf);
        Assert.True(Menu.optionsMenu!.ActiveSelf);
        Assert.Same(Menu.optionsMenu.GetComponent<OptionsManager>()!.controlsButton!.GameObject, Selected);
        p.Input.PadPress(GamepadButtons.East);
        Assert.False(Menu.optionsMenu.ActiveSelf);
    }

    [Fact]
    public void ResetPutsEveryControlBackAndStoresNone()
    {
        using var p = Playthrough.Start("TitleScreen");
        OpenControls(p);
        PressLine(p, Line("CONTROL_THROW"));
        p.Input.Press(Key.G);
        PressLine(p, Line("CONTROL_MG_LIFT_LEFT"));
        p.Input.Press(Key.Z);
        Assert.Contains("<Keyboard>/z", VantorPrefs.GetString(ControlBindings.k_bindingsKey));
        PressLine(p, Page.resetRow!);
        Assert.Null(Page.Listening); // the reset line binds nothing
        Assert.Equal("{}", VantorPrefs.GetString(ControlBindings.k_bindingsKey));
        Assert.Equal(("T", "Q"), (Line("CONTROL_THROW").keyLabel!.Text, Line("CONTROL_MG_LIFT_LEFT").keyLabel!.Text));
        Assert.Equal("<Keyboard>/q", InputManager.MinigameActions.LiftWeight.Bindings.First(b => b.Path == "<Keyboard>/q").Path);
    }

    [Theory]
    [InlineData("{\"ints\": {\"Locale\": 0}}", false)]                                         // from before the page
    [InlineData("{\"strings\": {\"Bindings\": \"{]\"}}", true)]                               // not readable
    [InlineData("{\"strings\": {\"Bindings\": \"{\\\"Default/Interact/0\\\": \\\"<Keyboard>/e\\\", \\\"Default/Gone/0\\\": \\\"<Keyboard>/q\\\"}\"}}", true)]
    [InlineData("{\"ints\": {\"Bindings\": 3, \"HoldActions\": 7}}", true)]                    // wrong kinds
    public void OlderOrBrokenPreferenceFilesStartWithTheDefaultControls(string file, bool noted)
    {
        var root = UserRoot();
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "config"));
            File.WriteAllText(Path.Combine(root, "config", Preferences.FileName), file);
            using var p = Playthrough.Start("Kitchen", userRoot: root);
            Assert.Equal("<Keyboard>/space", InputManager.DefaultActions.Interact.Bindings[0].Path);
            Assert.False(ControlBindings.ToggleHolds);
            Assert.Equal(noted, Log.Contains("default controls", LogLevel.Warning) || Log.Contains("HoldActions", LogLevel.Warning));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
