using System.Numerics;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

/// <summary>
/// "Hold actions: Toggle": the music box's winding and the toilet's hold go on at one press and off at the next,
/// the head is thrown by its own key instead of a held Interact, and the hints say so. Played on the real scenes
/// with the keys and the pad as devices send them.
/// </summary>
[Collection("Engine")]
public class HoldOrToggleTests
{
    static Playthrough Arrive(string scene, bool toggle)
    {
        var p = Playthrough.Start(scene);
        if (toggle)
        {
            // The options row, as the player sets it.
            PauseMenu.Instance!.Show();
            PauseMenu.Instance.optionsButton!.Press();
            p.Step();
            PauseMenu.Instance.optionsMenu!.GetComponent<OptionsManager>()!.holdModeButton!.Press();
            Assert.Equal(OptionsManager.k_toggleKey, PauseMenu.Instance.optionsMenu.GetComponent<OptionsManager>()!.holdModeValue!.key);
            PauseMenu.Instance.Resume();
        }
        Assert.True(p.World.RunUntil(() => World.FindObjectOfType<PrologueTitle>() is not { IsWriting: true } && (InputManager.DefaultActions.enabled || InputManager.MinigameActions.enabled), 60 * 15));
        Assert.Equal(toggle, ControlBindings.ToggleHolds);
        return p;
    }

    [Fact]
    public void WithToggleOnePressWindsTheMusicBoxUntilTheNextAndTheHintSaysPress()
    {
        using var p = Arrive("Prologue_01Level", toggle: true);
        var box = World.FindObjectOfType<MusicBox>()!;
        Assert.True(p.WalkTo("MusicBox", maxSeconds: 12));
        var hint = box.pressInstructions!.GetComponentsInChildren<TextLocalizer>(includeInactive: true).Single(t => t.key == "MUSICBOX_PRESS");
        Assert.Equal("Press to wind the music box", hint.GameObject.GetComponent<Engine.UI.Label>()!.Text);
        p.Input.Press(Key.Space);
        p.Seconds(0.6f);
        Assert.True(box.IsWinding, "winding goes on with the key up");
        Assert.False(HeadController.instance!.isThrowing);
        p.Input.Press(Key.Space);
        Assert.False(box.IsWinding);
        Assert.True(box.IsPlaying);
        // Walking away lets go whatever the mode: the next press there starts afresh.
        p.Input.Press(Key.Space);
        Assert.True(box.IsWinding);
        p.Keys.Press(Key.A); p.Seconds(1.5f); p.Keys.Release(Key.A); p.Step();
        Assert.False(box.IsWinding);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheToiletsBarRunsWhileHeldOrBetweenTwoPressesAndItsInstructionsNameThePlayersKey(bool toggle)
    {
        using var p = Arrive("Toilet", toggle);
        var vase = World.FindObjectOfType<VaseManager>()!;
        p.Pad.Press(GamepadButtons.South); p.Seconds(1f); p.Pad.Release(GamepadButtons.South); p.Step();
        Assert.Equal(toggle, vase.isPee);
        if (toggle) { p.PressInteract(); Assert.False(vase.isPee); }
        Assert.InRange(vase.currentPeeTime, 2.9f, 3.1f);

        InputManager.MinigameActions.Interact.ApplyBindingOverride(0, "<Keyboard>/f");
        ControlBindings.SetToggleHolds(toggle); // tells the texts, as a binding made on the page does
        var instructions = World.FindObject("Instrucoes", false)!.GetComponent<Engine.UI.Label>()!.Text;
        Assert.StartsWith(toggle ? "Press F or South button" : "Hold F, South button", instructions);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AHeldInteractThrowsTheHeadOnlyWhenHoldingAndTheThrowKeyAlways(bool toggle, bool holdThrows)
    {
        using var p = Arrive("Lighthouse_Room", toggle);
        var head = HeadController.instance!;
        p.Input.Hold(Key.Space, 30);
        Assert.Equal(holdThrows, head.isThrowing);
        Assert.True(p.World.RunUntil(() => !head.isThrowing, 60 * 10));
        p.Input.Press(Key.T);
        Assert.True(head.isThrowing);
    }
}
