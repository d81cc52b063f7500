using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class TypewriterTests
{
    static PaperMachine Machine => World.FindObjectOfType<PaperMachine>()!;

    static Playthrough Open(string scene = "Typewriter")
    {
        var p = Playthrough.Start(scene);
        p.Step(2);
        return p;
    }

    /// <summary>Types on the keyboard: "\b" Backspace, "\r" Return, "^" the up-arrow key, "~" half a second's pause.</summary>
    static void Type(Playthrough p, string keys)
    {
        foreach (var c in keys)
        {
            switch (c)
            {
                case '~': p.Seconds(0.5f); continue;
                case '^': p.Keys.Press(Key.UpArrow); p.Step(); p.Keys.Release(Key.UpArrow); break;
                default:
                    var key = c switch { '\b' => Key.Backspace, '\r' => Key.Enter, ' ' => Key.Space, _ => Key.A };
                    p.Keys.Press(key); TextInput.Add(c); p.Step(); p.Keys.Release(key); break;
            }
            p.Step();
        }
    }

    static void Leave(Playthrough p, string scene)
    {
        p.Keys.Press(Key.Escape); p.Step(); p.Keys.Release(Key.Escape);
        Assert.True(p.WaitForScene(scene, 0.5f));
    }

    // Keys typed on the living room's typewriter, then the page.
    [Theory]
    [InlineData("dear", "dear")]
    [InlineData("dear\b\b", "dear")]            // Backspace never shortens the page
    [InlineData("hi\rthere", "hi\n")]            // typing is refused while the carriage returns
    [InlineData("hi\r~~~there", "hi\nthere")]    // and taken again once it is home
    [InlineData("hi\r\r", "hi\n")]               // a second Return during the first is refused too
    [InlineData("torn^new", "new")]              // the up arrow tears the page out
    public void ThePageBehavesLikePaperInAMachine(string keys, string page)
    {
        using var p = Open();
        Type(p, keys);
        Assert.Equal(page, Machine.Page);
    }

    [Fact]
    public void EachLetterSoundsAKeyAndMovesTheTypeBar()
    {
        using var p = Open();
        var bar = Machine.animator!;
        Type(p, "a");
        Assert.True(bar.GetBool("Type"));
        Assert.EndsWith("typewriter_key.wav", Machine.audioSource!.Clip!.Name);
        Type(p, "\r");
        Assert.False(bar.GetBool("Type"));
        Assert.EndsWith("typewriter_return.wav", Machine.audioSource!.Clip!.Name);
        Assert.True(Machine.IsReadOnly);
    }

    [Fact]
    public void TheLetterIsKeptOnlyByTheExitAfterTwoSecondsAndSurvivesASaveAndLoad()
    {
        using var p = Open();
        Type(p, "to you");
        p.Keys.Press(Key.Escape); p.Step(); p.Keys.Release(Key.Escape); p.Step();
        Assert.Equal("Typewriter", SceneManager.ActiveSceneName);
        Assert.Equal("", GameManager.instance!.GetCurrentText());
        p.Seconds(2f);
        Leave(p, TypeWriter.k_ExitScene);
        Assert.Equal("to you", GameManager.instance!.GetCurrentText());

        Assert.True(JsonRecords.TrySerialize(SaveData.Create(), out var json, out _));
        GameManager.instance.Reset();
        Assert.Equal("", GameManager.instance.GetCurrentText());
        Assert.True(JsonRecords.TryDeserialize<SaveData>(json, out var saved, out _));
        GameManager.instance.LoadSaveGame(saved!);
        p.Step(3);
        Assert.Equal("to you", GameManager.instance.GetCurrentText());

        SceneManager.LoadScene("Typewriter");
        p.Step(3);
        Assert.Equal("to you", Machine.Page); // shown again on the next visit
    }

    [Fact]
    public void ATornPageLeftWithTheExitStoresAnEmptyLetter()
    {
        using var p = Open();
        GameManager.instance!.SetCurrentText("old words");
        SceneManager.LoadScene("Typewriter");
        p.Step(3);
        Assert.Equal("old words", Machine.Page);
        Type(p, "^");
        p.Seconds(2f);
        Leave(p, TypeWriter.k_ExitScene);
        Assert.Equal("", GameManager.instance.GetCurrentText());
    }

    // The on-screen keys, played with the pad (navigate and submit) or by touch, type, return and tear like the keyboard.
    [Theory]
    [InlineData("pad")]
    [InlineData("touch")]
    public void TheOnScreenKeyboardTypesWithThePadAndByTouch(string controls)
    {
        using var p = Open();
        var touch = controls == "touch" ? new SimulatedTouchscreen() : null;
        foreach (var k in new[] { "h", "i", "space", "tear", "o", "k", "return" }) PressOnScreen(p, touch, k);
        Assert.False(MobileControls.Instance!.IsOpen); // the keys on screen stand in for the touch overlay here
        Assert.Equal("ok\n", Machine.Page);
        p.Seconds(2f);
        LeaveWith(p, touch);
        Assert.True(p.WaitForScene(TypeWriter.k_ExitScene, 0.5f));
        Assert.Equal("ok\n", GameManager.instance!.GetCurrentText());
    }

    /// <summary>Presses an on-screen key by touch, or walks the pad's selection to it with the d-pad and presses A.</summary>
    static void PressOnScreen(Playthrough p, SimulatedTouchscreen? touch, string name)
    {
        var es = InputManager.EventSystem!;
        var key = World.FindObject("Key_" + name, false)!;
        if (touch != null)
        {
            var r = key.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
            touch.Touch(0, r.Center); p.Step(); touch.Lift(0); p.Step(2);
            return;
        }
        for (int i = 0; i < 40 && es.CurrentSelectedGameObject != key; i++)
        {
            var at = es.CurrentSelectedGameObject!.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center;
            var to = key.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center - at;
            var b = MathF.Abs(to.X) > MathF.Abs(to.Y) ? (to.X > 0 ? GamepadButtons.DpadRight : GamepadButtons.DpadLeft) : (to.Y > 0 ? GamepadButtons.DpadDown : GamepadButtons.DpadUp);
            p.Pad.Press(b); p.Step(); p.Pad.Release(b); p.Step(2);
        }
        Assert.Same(key, es.CurrentSelectedGameObject);
        p.Pad.Press(GamepadButtons.South); p.Step(); p.Pad.Release(GamepadButtons.South); p.Step(2);
    }

    static void LeaveWith(Playthrough p, SimulatedTouchscreen? touch)
    {
        if (touch != null) { touch.Touch(0, new Vector2(140, 52)); p.Step(); touch.Lift(0); p.Step(); }
        else { p.Pad.Press(GamepadButtons.East); p.Step(); p.Pad.Release(GamepadButtons.East); }
    }

    // The old keeper's two machines with the pad only and by touch only: two keys, then out to his sitting room.
    [Theory]
    [InlineData("OldTypewriter", "pad", 2)]
    [InlineData("OldTypewriter", "touch", 2)]
    [InlineData("GhostWriter", "pad", 6)]
    [InlineData("GhostWriter", "touch", 6)]
    public void TheOldKeepersMachinesPlayWithThePadAndByTouch(string scene, string controls, int letters)
    {
        using var p = Open(scene);
        var touch = controls == "touch" ? new SimulatedTouchscreen() : null;
        PressOnScreen(p, touch, "h");
        PressOnScreen(p, touch, "i");
        Assert.Equal(letters, Machine.Page.Length);
        p.Seconds(2f);
        LeaveWith(p, touch);
        Assert.True(p.WaitForScene("Sala", 0.5f));
    }

    [Fact]
    public void TheOldTypewriterKeepsItsPageInTheOlderStoreAndTypingAWDoesNotTearIt()
    {
        using var p = Open("OldTypewriter");
        ObjectManager.instance!.SetLang(1);
        ObjectManager.instance.SetText("Dear ");
        SceneManager.LoadScene("OldTypewriter");
        p.Step(3);
        Assert.False(World.FindObject("Instrucoes_PT", false) != null);
        Assert.NotNull(World.FindObject("Instrucoes_EN", false));
        Type(p, "w  ");
        Assert.Equal("Dear w  ", Machine.Page); // the space and the w are letters here, not the exit and the tear
        Assert.Equal("OldTypewriter", SceneManager.ActiveSceneName);
        p.Seconds(2f);
        Leave(p, MaquinaDeEscreverAlt.k_ExitScene);
        Assert.Equal("Dear w  ", ObjectManager.instance.GetText());
        Assert.Equal("", GameManager.instance!.GetCurrentText()); // the letter to them is another text
    }

    // The desk's use count and the language, then the story told: the index is clamped at both ends.
    [Theory]
    [InlineData(0, 1, "story_1.EN")]
    [InlineData(2, 0, "story_2.PT")]
    [InlineData(40, 1, "story_3.EN")]
    public void TheGhostWriterTypesTheKeepersStoryThreeLettersAKey(int uses, int lang, string story)
    {
        using var p = Open("GhostWriter");
        ObjectManager.instance!.SetLang(lang);
        for (int i = 0; i < uses; i++) ObjectManager.instance.AddCount(MaquinaDeEscrever.k_UseCountObject);
        SceneManager.LoadScene("GhostWriter");
        p.Step(3);
        var text = File.ReadAllText(Path.Combine(Engine.Core.Resources.ContentRoot, "stories", "ghostwriter", story + ".txt")).ReplaceLineEndings("\n").Trim();
        Type(p, "abcdefghij");
        Assert.Equal(text[..30], Machine.Page);
        Type(p, "\b\b");
        Assert.Equal(text[..28], Machine.Page);
        Type(p, "^");
        Assert.Equal(text[..28], Machine.Page); // nothing tears the old keeper's story
        p.Seconds(2f);
        Leave(p, MaquinaDeEscrever.k_ExitScene);
    }
}
