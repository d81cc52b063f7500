/*
 * Plays the opening scene, where the player picks the language of the notes and then sees the
 * titles. The tests select, point at and press the two language buttons, step frames so the scene
 * can react, and read back the selected index (0 Portuguese, 1 English), the label texts and the
 * language held by ObjectManager. Objects are looked up by name on each access, so a world must be
 * running before any helper is used.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Vantor;

namespace Game.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which these need: the lookups, the input
/// device and the time scale are static.
/// </summary>
[Collection("Engine")]
public class OpeningTests
{
    static Abertura Opening => GameObject.Find("Opening")!.GetComponent<Abertura>()!;
    static Button LanguageButton(string name) => GameObject.Find(name)!.GetComponent<Button>()!;
    /// <summary>
    /// Searches inactive objects too, so a label can be read whether or not it is shown yet.
    /// </summary>
    static string Text(string name) => World.FindObject(name, includeInactive: true)!.GetComponent<Label>()!.Text;

    [Fact]
    public void TheHintFollowsTheDeviceAndLanguageAndASwitchSelectsPortugueseAgain()
    {
        using var p = Playthrough.Start("Opening");
        Assert.True(InputManager.IsGamepad);
        Assert.Equal(Abertura.GamepadHints[0], Text("Controles"));

        LanguageButton("English").Select();
        p.Step(2);
        Assert.Equal((1, Abertura.GamepadHints[1]), (Opening.selectedLanguage, Text("Controles")));

        var mouse = new SimulatedMouse();
        // An empty spot, so the click can only change the device and cannot choose a language.
        mouse.MoveTo(new System.Numerics.Vector2(40, 40)); // nothing there
        p.Step();
        mouse.Press();
        p.Step();
        mouse.Release();
        p.Step();
        Assert.False(InputManager.IsGamepad);
        // English was selected a moment ago; the switch to the mouse alone brings the index back
        // to 0.
        Assert.Equal((0, Abertura.KeyboardHints[0]), (Opening.selectedLanguage, Text("Controles")));

        // Back to the pad with English pointed at: the pad starts again on Portuguese.
        LanguageButton("English").OnPointerEnter(new PointerEventData());
        p.Step();
        Assert.Equal(1, Opening.selectedLanguage);
        // Held over two steps before the release, so the press is seen as a device switch. Left
        // leads to Portuguese as well, in line with the reset.
        p.Pad.Press(GamepadButtons.DpadLeft);
        p.Step(2);
        p.Pad.Release(GamepadButtons.DpadLeft);
        p.Step();
        Assert.True(InputManager.IsGamepad);
        Assert.True(LanguageButton("Portugues").IsSelected);
        Assert.Equal((0, Abertura.GamepadHints[0]), (Opening.selectedLanguage, Text("Controles")));
        // The keyboard hint names the keys that are really bound.
        Assert.StartsWith("space: interact", Abertura.KeyboardHints[1]);
    }

    // The choice is headed, in the game's own language, as the language of the old keeper's notes.
    [Theory]
    [InlineData(LocalizationLocale.EN, "The old keeper's notes")]
    [InlineData(LocalizationLocale.PT, "As anotações do antigo faroleiro")]
    [InlineData(LocalizationLocale.ZH, "老守塔人的笔记")]
    public void TheChoiceSaysItIsForTheOldKeepersNotes(LocalizationLocale locale, string heading)
    {
        using var p = Playthrough.Start("Opening");
        // Changes the language of the game's own texts, which is separate from the notes language
        // chosen on this screen.
        LocalizationManager.instance!.TryLoadLocale(locale);
        p.Step();
        Assert.Equal(heading, Text("NotesTitle"));
        Assert.Contains(LocalizationManager.GetLocalizedString("OPTIONS"), Text("NotesHint"));
        Assert.Equal(2, Opening.heading.Count);
    }

    [Fact]
    public void ConfirmingEnglishSetsTheNotesLanguageShowsTheEnglishTitlesAndLeavesAfterTheSequenceEvenWithTimeStopped()
    {
        using var p = Playthrough.Start("Opening");
        LanguageButton("English").Select();
        p.Step();
        // Static, so the finally block has to put it back to 1 or later tests would run with time
        // stopped.
        Time.TimeScale = 0f; // the fades run on real time
        try
        {
            LanguageButton("English").Press();
            LanguageButton("Portugues").Press(); // the choice is closed once confirmed
            Assert.Equal(1, ObjectManager.instance!.GetLang());
            Assert.Equal(("a day at the lighthouse", "a game by Moonkeel"), (Text("Subtitulo"), Text("Creditos")));

            // 1 s of fading the choice, 2 s for each title line, 2 s held, 2 s fading out, 2 s of black.
            p.Seconds(12.8f);
            // The phases add up to 13 s with three title lines (1 + 6 + 2 + 2 + 2): at 12.8 s the
            // scene must still be there, at 13.3 s it must have gone.
            Assert.Equal("Opening", SceneManager.ActiveSceneName);
            p.Seconds(0.5f);
            Assert.NotEqual("Opening", SceneManager.ActiveSceneName);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void AButtonTheSceneNamesButLacksIsLeftOutAndTheOtherStillConfirms()
    {
        using var w = GameWorld.Start("OpeningOneButton");
        w.Step(2);
        // The missing button has to be reported as a logged error, not surface as an exception.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("Exception", StringComparison.Ordinal));
        Assert.True(Log.Contains("has 1 language buttons", LogLevel.Error));
        var english = LanguageButton("English");
        Assert.True(english.Interactable);
        english.Press();
        w.Step();
        // Confirming closes the choice, which shows as the button no longer being interactable.
        Assert.False(english.Interactable);
    }

    [Fact]
    public void PointingAtEnglishThenClickingPortugueseConfirmsPortuguese()
    {
        using var p = Playthrough.Start("Opening");
        var pt = LanguageButton("Portugues");
        var en = LanguageButton("English");
        en.OnPointerEnter(new PointerEventData());
        p.Step();
        Assert.Equal(1, Opening.selectedLanguage);
        // Same order as a real pointer: it leaves one button before it enters the other, and the
        // press must follow the latest one.
        en.OnPointerExit(new PointerEventData());
        pt.OnPointerEnter(new PointerEventData());
        p.Step();
        pt.Press();
        Assert.Equal(0, ObjectManager.instance!.GetLang());
        Assert.Equal("um dia no farol", Text("Subtitulo"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ATitleWithoutASlashIsShownWhole(int language)
    {
        using var p = Playthrough.Start("Opening");
        // Replaced before the confirmation, since the titles are put into the chosen language at
        // that point. With no slash there is nothing to split, so both halves would be the whole
        // text.
        World.FindObject("Creditos", includeInactive: true)!.GetComponent<Label>()!.Text = "Moonkeel";
        LanguageButton(language == 0 ? "Portugues" : "English").Select();
        p.Step();
        LanguageButton("English").Press();
        Assert.Equal("Moonkeel", Text("Creditos"));
    }
}
