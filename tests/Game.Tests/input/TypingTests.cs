using Engine.Core;
using Engine.Input;
using Engine.UI;
using Vantor;

namespace Game.Tests;

/// <summary>
/// Text typed key by key, as a keyboard and the system deliver it: letters that are also bindings, digits, space,
/// punctuation, capitals under shift, accented letters and CJK as composed text. It ends up exactly as typed, and no
/// typed key moves the selection or presses a button.
/// </summary>
[Collection("Engine")]
public class TypingTests
{
    static readonly string[] texts =
    {
        "Gaivota",
        "Sea Dawn",
        "wasd eq WASD EQ",     // the walking, interact and weight keys
        "No. 7, 1-2; ok?",     // digits and punctuation
        "It's \"Ma\" & Pa!",   // shifted punctuation
        "Gaivota Açoriana",    // accented Latin, composed
        "海鸥号",               // CJK through text input
    };

    public static TheoryData<string> Texts() => new(texts);

    static GameObject? Selected => EventSystem.Current?.CurrentSelectedGameObject;

    [Theory]
    [MemberData(nameof(Texts))]
    public void TheBoatsNameIsKeptExactlyAsTyped(string text)
    {
        using var p = Playthrough.Start("Boat");
        var boat = World.FindObjectOfType<BoatManager>()!;
        Assert.True(boat.IsNaming);
        p.Input.Type(text);
        Assert.Equal(text, boat.nameField!.Text);
        Assert.True(boat.IsNaming, "no typed key ends the naming");
        p.Input.Press(Key.Enter);
        Assert.False(boat.IsNaming);
        Assert.Equal(text, GameManager.instance!.GetName(OutsideManager.k_BoatNameKey));
    }

    [Fact]
    public void InTheNameTheArrowsMoveTheCaretAndNeitherTheyNorWasdLeaveTheField()
    {
        using var p = Playthrough.Start("Boat");
        var field = World.FindObjectOfType<BoatManager>()!.nameField!;
        p.Input.Type("Sea Dawn");
        p.Input.Press(Key.LeftArrow);
        p.Input.Press(Key.LeftArrow);
        p.Input.Press(Key.UpArrow);
        p.Input.Press(Key.DownArrow);
        p.Input.Type("s");
        p.Input.Hold(Key.RightArrow, 40); // the system's repeats walk the caret to the end
        p.Input.Type("!");
        Assert.Same(field.GameObject, Selected);
        Assert.Equal("Sea Daswn!", field.Text);
        p.Input.Press(Key.Backspace);
        Assert.Equal("Sea Daswn", field.Text);
        Assert.True(World.FindObjectOfType<BoatManager>()!.IsNaming, "Backspace deletes in the field, it does not back out");
    }

    [Theory]
    [InlineData("Typewriter")]
    [InlineData("OldTypewriter")]
    public void EachTypewritersPageIsExactlyAsTypedAndTheKeysOnScreenStayPut(string scene)
    {
        foreach (var text in texts)
        {
            using var p = Playthrough.Start(scene);
            var machine = World.FindObjectOfType<PaperMachine>()!;
            var onScreen = Selected;
            p.Input.Type(text);
            Assert.Equal(text, machine.Page);
            Assert.Equal(scene, SceneManager.ActiveSceneName);
            Assert.Same(onScreen, Selected);
        }
    }

    [Fact]
    public void ALetterWithWasdAndAReturnIsKeptInTheGameAndInTheSave()
    {
        using var p = Playthrough.Start("Typewriter");
        var machine = World.FindObjectOfType<PaperMachine>()!;
        p.Input.Type("Dear all, w a s d\n");
        // The carriage runs a while before the page takes letters again; the up arrow only tears when pressed.
        Assert.True(p.World.RunUntil(() => !machine.IsReadOnly));
        p.Input.Type("we wait, we sew");
        p.Input.Press(Key.Enter); // Return on the page is the carriage, never a press of the selected key
        Assert.Equal("Typewriter", SceneManager.ActiveSceneName);
        const string letter = "Dear all, w a s d\nwe wait, we sew\n";
        Assert.Equal(letter, machine.Page);
        p.Seconds(2.1f);
        p.Input.Press(Key.Escape);
        Assert.True(p.WaitForScene(TypeWriter.k_ExitScene));
        Assert.Equal(letter, GameManager.instance!.GetCurrentText());
        Assert.Equal(letter, SaveData.Create().typeWriterText);
    }

    [Fact]
    public void TheGhostWritersKeysNeverLeaveTheSceneOrMoveTheSelection()
    {
        using var p = Playthrough.Start("GhostWriter");
        var onScreen = Selected;
        p.Input.Type("ws wasd\n");
        p.Input.Press(Key.UpArrow);
        p.Input.Press(Key.Enter);
        p.Input.Press(Key.Space);
        Assert.Equal("GhostWriter", SceneManager.ActiveSceneName);
        Assert.Same(onScreen, Selected);
        Assert.NotEmpty(World.FindObjectOfType<PaperMachine>()!.Page);
    }

    [Fact]
    public void ThePadStillMovesAmongTheKeysOnScreenWhileThePageHasTheKeyboard()
    {
        using var p = Playthrough.Start("Typewriter");
        var first = Selected;
        p.Input.PadPress(GamepadButtons.DpadRight);
        Assert.NotSame(first, Selected);
        Assert.NotNull(Selected);
        p.Input.PadPress(GamepadButtons.South);
        Assert.Single(World.FindObjectOfType<PaperMachine>()!.Page);
    }
}
