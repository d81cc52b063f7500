using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Vantor;

namespace Game.Tests;

/// <summary>
/// Every menu answers the keys a player reaches for: Space presses what is selected as Return does, and Escape,
/// Backspace and the pad's east button back out one level.
/// </summary>
[Collection("Engine")]
public class BackingOutTests
{
    static PauseMenu Menu => PauseMenu.Instance!;
    static GameObject? Selected => EventSystem.Current?.CurrentSelectedGameObject;

    static void Back(Playthrough p, string how)
    {
        if (how == "pad") p.Input.PadPress(GamepadButtons.East);
        else p.Input.Press(how == "escape" ? Key.Escape : Key.Backspace);
    }

    // Opens the options panel from the menu with the keyboard: the selection walked to its button, Space to press.
    static void OpenOptions(Playthrough p)
    {
        for (int i = 0; i < 10 && Selected != Menu.optionsButton!.GameObject; i++) p.Input.Press(Key.DownArrow);
        Assert.Same(Menu.optionsButton!.GameObject, Selected);
        p.Input.Press(Key.Space);
        Assert.True(Menu.optionsMenu!.ActiveSelf, "Space pressed the options button");
    }

    [Fact]
    public void InTheOptionsPanelTheArrowsWalkItsRowsAndLeftOnAButtonRowGoesBackToTheMenu()
    {
        using var p = Playthrough.Start("TitleScreen");
        OpenOptions(p);
        var options = Menu.optionsMenu!.GetComponent<OptionsManager>()!;
        Assert.Same(options.languageButton!.GameObject, Selected);
        for (int i = 0; i < 16; i++) p.Input.Press(Key.DownArrow);
        Assert.Same(options.controlsButton!.GameObject, Selected); // the last row holds: Down never falls onto Quit
        var music = options.musicVolumeSlider!;
        float before = music.Value;
        for (int i = 0; i < 12 && Selected?.GetComponent<OrvexSelectableSlider>()?.slider != music; i++) p.Input.Press(Key.UpArrow);
        p.Input.Press(Key.LeftArrow); // on a slider, left steps the value and stays
        Assert.True(music.Value < before);
        Assert.Same(music.GameObject.Transform.Parent!.GameObject, Selected);
        p.Input.Press(Key.UpArrow);
        p.Input.Press(Key.LeftArrow);
        Assert.Same(Menu.optionsButton!.GameObject, Selected);
        Assert.True(Menu.optionsMenu.ActiveSelf);
    }

    [Theory]
    [InlineData("TitleScreen", "escape")]
    [InlineData("TitleScreen", "backspace")]
    [InlineData("TitleScreen", "pad")]
    [InlineData("Kitchen", "escape")]
    [InlineData("Kitchen", "backspace")]
    [InlineData("Kitchen", "pad")]
    public void TheOptionsPanelBacksOutToTheMenuAndTheMenuIntoPlay(string scene, string how)
    {
        using var p = Playthrough.Start(scene);
        if (scene != "TitleScreen") p.Input.Press(Key.Escape);
        Assert.True(PauseMenu.isPaused);
        OpenOptions(p);

        Back(p, how);
        Assert.False(Menu.optionsMenu!.ActiveSelf);
        Assert.True(PauseMenu.isPaused, "one level only: the menu stays");
        Assert.Same(Menu.optionsButton!.GameObject, Selected);

        Back(p, how);
        // On the title the menu is the screen itself; in play it closes.
        Assert.Equal(scene == "TitleScreen", PauseMenu.isPaused);
    }

    [Fact]
    public void QuitAsksWhilePlayIsUnsavedAndTheQuestionBacksOutLikeAnyScreen()
    {
        using var p = Playthrough.Start("Kitchen");
        int quits = 0;
        Application.QuitRequested += () => quits++;
        p.Seconds(3f);
        Menu.Show();
        p.Step();
        Menu.exitButton!.Press();
        var popup = ConfirmationPopup.Instance!;
        Assert.True(popup.IsOpen);
        Assert.Equal(0, quits);
        p.Input.Press(Key.Backspace);
        Assert.False(popup.IsOpen);
        Assert.True(PauseMenu.isPaused);
        Assert.Equal(0, quits);

        // Saved just now: nothing to lose, it quits at once.
        PauseMenu.MarkSaved();
        Menu.exitButton.Press();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void ANoticeWithOneButtonSaysOkAndAQuestionSaysYes()
    {
        using var p = Playthrough.Start("Kitchen");
        var popup = ConfirmationPopup.Instance!;
        string Caption() => popup.confirmButton!.GetComponentInChildren<Label>()!.Text;
        popup.Show(SaveScreen.k_emptySlotWarning, null);
        p.Step();
        Assert.Equal("OK", Caption());
        p.Input.Press(Key.Space);
        Assert.False(popup.IsOpen);
        popup.Show(SaveScreen.k_loadSlotWarning, null, null);
        p.Step();
        Assert.Equal("Yes", Caption());
    }
}
