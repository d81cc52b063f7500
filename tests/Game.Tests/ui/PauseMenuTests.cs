/*
 * Drives the pause menu with a simulated gamepad in a running game and checks what it shows, which
 * input actions it holds back and what it gives back on closing. The helpers reach the menu
 * through the static PauseMenu.Instance, so they need a Playthrough that has been started; each
 * test that plays starts its own and disposes it at the end. The same menu object also serves as
 * the title screen's face with another set of buttons, and the last test covers that side, first
 * without a save and then with one planted on disk.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Vantor;

namespace Game.Tests;

/// <summary>The pause menu in play and its title face, on the real rooms, menu and title.</summary>
[Collection("Engine")]
public class PauseMenuTests
{
    static PauseMenu Menu => PauseMenu.Instance!;
    /// <summary>
    /// Asks for ActiveInHierarchy, so a button that is switched on under a hidden parent counts as
    /// not shown. A button that is null counts as not shown too.
    /// </summary>
    static bool Shown(Button? b) => b != null && b.GameObject.ActiveInHierarchy;

    /// <summary>
    /// One full tap: a step with the button down and a step with it up again. Ending on the release
    /// lets the next call register as a new press, so two calls open the menu and then close it.
    /// </summary>
    static void PressPause(Playthrough p) { p.Pad.Press(GamepadButtons.Start); p.Step(); p.Pad.Release(GamepadButtons.Start); p.Step(); }

    /// <summary>
    /// Names take the form "Default/Pause" and are sorted, so two snapshots can be compared
    /// whatever order the controls are listed in.
    /// </summary>
    static string[] EnabledActions() => InputManager.PlayerControls!.Where(a => a.Enabled).Select(a => a.ToString()).OrderBy(n => n).ToArray();

    [Theory]
    [InlineData("Kitchen", true)]
    [InlineData("walk", false)] // a developer's sample: no game is played there, so none can be saved
    public void TheSaveButtonShowsOnlyWhereAGameCanBeSaved(string scene, bool offered)
    {
        using var p = Playthrough.Start(scene);
        PressPause(p);
        Assert.True(PauseMenu.isPaused);
        Assert.Equal(offered, Shown(Menu.saveButton));
    }

    [Theory]
    [InlineData(false)] // in a room: the gameplay map
    [InlineData(true)]  // inside a minigame: its map alone
    public void PausingHoldsEveryActionButPauseAndResumingGivesBackExactlyTheSetThatWasOn(bool minigame)
    {
        using var p = Playthrough.Start("Kitchen");
        if (minigame)
        {
            // Pause belongs to the default map, so it goes off with the rest here and is switched
            // back on by itself below; without it the menu could not be opened from the minigame.
            InputManager.DisableDefaultActions();
            InputManager.MinigameActions.Get().Enable();
            InputManager.DefaultActions.Pause.Enable();
        }
        // Taken after the minigame's maps are in place and before the pause, as this is the set
        // that resuming has to bring back.
        var before = EnabledActions();
        int shown = 0, hidden = 0;
        PauseMenu.onShown += () => shown++;
        PauseMenu.onHidden += () => hidden++;

        PressPause(p);
        Assert.True(PauseMenu.isPaused);
        // Pause has to stay on while the menu is open, or the second press could not close it.
        Assert.Equal(["Default/Pause"], EnabledActions());
        Assert.True(Shown(Menu.resumeButton) && Shown(Menu.saveButton));
        Assert.False(Shown(Menu.restartButton));
        Assert.Equal(Menu.resumeButton!.GameObject, InputManager.EventSystem!.CurrentSelectedGameObject);
        // Showing it again (a pad unplugged while it is open) must not take its own state for the one to give back.
        Menu.Show();

        PressPause(p);
        Assert.False(PauseMenu.isPaused);
        Assert.False(Menu.GameObject.ActiveSelf);
        Assert.Equal(before, EnabledActions());
        // Two shows, one from the pad and one from the direct call, against a single hide: showing
        // an open menu raises onShown again, yet one press still closes it.
        Assert.Equal((2, 1), (shown, hidden));
    }

    [Fact]
    public void ACharacterWalkingWhenTheGamePausesStandsStillUnderTheMenu()
    {
        using var p = Playthrough.Start("Kitchen");
        // The stick stays pushed during the whole pause, so it is the pause that stops the
        // character and not a released stick.
        p.Pad.MoveLeftStick(new System.Numerics.Vector2(1, 0));
        p.Seconds(0.3f);
        PressPause(p);
        // Read once the menu is open, so the distance covered during the tap itself does not
        // count.
        var at = Playthrough.Character.GetPosition();
        p.Seconds(1f);
        Assert.True(System.Numerics.Vector2.Distance(at, Playthrough.Character.GetPosition()) < 0.05f, "the character walked on under the menu");
        p.Pad.MoveLeftStick(System.Numerics.Vector2.Zero);
        PressPause(p);
    }

    [Fact]
    public void UnpluggingThePadOpensTheMenuOnceAndTheSaveScreenClosesWithIt()
    {
        using var p = Playthrough.Start("Kitchen");
        int shown = 0;
        PauseMenu.onShown += () => shown++;
        p.Pad.Unplug();
        p.Step();
        Assert.True(PauseMenu.isPaused);
        // A second pad lost while the menu is already open must not show it again, hence the count
        // of 1 below.
        var other = new SimulatedGamepad(1);
        other.Unplug();
        p.Step();
        Assert.Equal(1, shown);

        p.Pad.Plug();
        Menu.saveButton!.Press();
        Assert.True(SaveScreen.Instance!.IsOpen);
        // A single press closes the save screen together with the menu under it. Move being
        // enabled afterwards shows that the held actions came back as well.
        PressPause(p);
        Assert.False(SaveScreen.Instance.IsOpen);
        Assert.False(PauseMenu.isPaused);
        Assert.Contains("Default/Move", EnabledActions());
    }

    /// <summary>
    /// Each hint lasts 300 seconds and there are five: 1499 / 300 gives whole step 4, while 1500
    /// gives step 5, which wraps round to 0. A negative or NaN playtime falls back to hint 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(299f, 0)]
    [InlineData(300f, 1)]
    [InlineData(1499f, 4)]
    [InlineData(1500f, 0)]
    [InlineData(-5f, 0)]
    [InlineData(float.NaN, 0)]
    public void TheHintChangesEveryFiveMinutesOfPlayAndGoesRound(float playtime, int tip) =>
        Assert.Equal(tip, PauseMenu.TipFor(playtime));

    [Fact]
    public void TheHintShowsDuringPlayOnlyInTheLanguageOfTheTable()
    {
        using var p = Playthrough.Start("Kitchen");
        // 610 seconds hold two whole steps of 300, which makes the expected key TIP_2.
        GameManager.instance!.SetPlaytime(610);
        PressPause(p);
        Assert.True(Menu.tips!.GameObject.ActiveInHierarchy);
        Assert.Equal("TIP_2", Menu.tips.key);
        Assert.StartsWith("Some objects hide", Menu.tips.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void TheJokePlaysOnTheFirstPauseOnlyAndTheNextInteractionIsStillTheObjects()
    {
        using var p = Playthrough.Start("Kitchen");
        // The oven as a plain object that fades the room: its own minigame is played in the oven's tests.
        GameObject.Find("Oven")!.GetComponent<Interactable>()!.miniGameScene = new SceneAssetReference(null);
        Assert.True(p.WalkTo("Oven"));
        var bubble = KnotLine.FindBubble()!;
        PressPause(p);
        // The line appears some time after the pause, so the game runs on for 1.2 seconds before
        // the bubble is read.
        p.Seconds(1.2f);
        Assert.True(bubble.IsSaying("Paused. The sea didn't notice."));
        Assert.True(bubble.IsShown);
        PressPause(p);
        Assert.False(bubble.IsShown);

        // Taking the oven's choice, not the menu's: the oven costs its minutes.
        p.PressInteract();
        p.Seconds(1.5f);
        Assert.Equal(90, p.Minutes);

        // The second pause gets the same 1.2 seconds as the first, so a joke told again would be
        // seen.
        PressPause(p);
        p.Seconds(1.2f);
        Assert.False(bubble.IsShown);
        PressPause(p);
    }

    [Fact]
    public void TheTitleFaceOffersContinueOnlyWithASaveAndIgnoresThePauseButton()
    {
        // Scoped in a block so that this run is disposed before the second half starts another one
        // with its own user folder.
        using (var p = Playthrough.Start("TitleScreen"))
        {
            p.Step(2);
            Assert.True(Menu.GameObject.ActiveSelf);
            Assert.True(Shown(Menu.restartButton));
            Assert.False(Shown(Menu.continueButton) || Shown(Menu.resumeButton) || Shown(Menu.saveButton) || Menu.tips!.GameObject.ActiveInHierarchy);
            // Without a save the selection starts on restart; the second half expects it on
            // continue.
            Assert.Equal(Menu.restartButton!.GameObject, InputManager.EventSystem!.CurrentSelectedGameObject);
            Assert.True(((BoldLabelButton)Menu.restartButton).label!.FontStyle.HasFlag(FontStyle.Bold), "the selected entry is not bold");
            Assert.NotNull(Menu.titleCanvas);
            PressPause(p);
            Assert.True(Menu.GameObject.ActiveSelf);

            // The achievements list hides the title's own picture while it is open, however it is closed.
            Assert.True(Shown(Menu.achievementsButton));
            Menu.achievementsButton!.Press();
            Assert.True(Menu.achievements!.ActiveSelf);
            Assert.False(Menu.titleCanvas!.Enabled);
            p.Step();
            Menu.achievements.GetComponent<AchievementUIManager>()!.Close();
            p.Step();
            Assert.True(Menu.titleCanvas.Enabled);

            // New game: the opening, with a wiped game state and the menu closed.
            GameManager.instance!.SetFlag("hasWonBoard", true);
            Menu.restartButton.Press();
            // Pressed again before any step, like a double click; the opening must still come up
            // as usual.
            Menu.restartButton.Press();
            Assert.True(p.WaitForScene("Opening", 1));
            p.Step(2);
            Assert.False(GameManager.instance.CheckFlag("hasWonBoard"));
            Assert.False(Menu.GameObject.ActiveSelf);
            Assert.Contains("Default/Move", EnabledActions());
        }

        // The GUID gives the folder a name of its own, so its save cannot mix with another run's
        // and the folder can be deleted whole.
        var root = Path.Combine(Path.GetTempPath(), "vantor-title-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "data", StandaloneSaveHandler.saveFolderName));
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder it uses.
            using var p = Playthrough.Start("TitleScreen", userRoot: root);
            File.WriteAllText(Path.Combine(Engine.Platform.UserFolders.DataFolder, StandaloneSaveHandler.SlotPath(1)), "{ \"sceneName\": \"Kitchen\" }");
            // The title was already up when the save was written, so it is loaded anew to offer
            // continue.
            SceneManager.LoadScene("TitleScreen");
            p.Step(3);
            Assert.True(Shown(Menu.continueButton));
            Assert.Equal(Menu.continueButton!.GameObject, InputManager.EventSystem!.CurrentSelectedGameObject);
            Menu.continueButton.Press();
            Assert.True(SaveScreen.Instance!.IsOpen);
            Assert.Equal(SaveScreen.ScreenMode.Loading, SaveScreen.Instance.screenMode);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
