using System.Numerics;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

/// <summary>The tower's instruction box under the round window: shown while the character stands there.</summary>
[Collection("Engine")]
public class InstructionBoxTests
{
    [Fact]
    public void TheThrowHintShowsWhileTheCharacterStandsUnderTheWindowAndNamesTheControl()
    {
        using var p = Playthrough.Start("Lighthouse_Room");
        var box = World.FindObject("ThrowHintUI", false)!.Transform.GetChild(0).GameObject;
        Playthrough.Character.SetPosition(new Vector2(10f, -1.5f));
        p.Step(3);
        Assert.False(box.ActiveSelf);

        Assert.True(p.WalkTo("ThrowHint"));
        Assert.True(box.ActiveSelf);
        var hint = box.GetComponentInChildren<ControlHint>()!;
        // The hint names the throw's own control, which throws in either hold mode.
        Assert.EndsWith("buttonWest.svg", hint.padPicture!.Texture!.Path);
        // A throw from inside the area keeps the box up; the head landing somewhere is not the character.
        p.Hold(GamepadButtons.South, 0.5f);
        p.Seconds(1f);
        Assert.True(box.ActiveSelf);

        p.Keys.Press(Key.A);
        p.Seconds(1.5f);
        p.Keys.Release(Key.A);
        p.Step(2);
        Assert.False(box.ActiveSelf);
        Assert.Equal("T", hint.keyLabel!.Text);
    }
}
