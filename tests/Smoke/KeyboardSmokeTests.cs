/*
 * Plays input scripts against the game, each starting in a named scene, to check that keyboard
 * input reaches text fields, buttons and menus. A test hands its script to GameProcess.Play with a
 * callback that judges the run. Completed is that callback or its first step, and the letter test
 * then reads the save file as well. The expected game states stand in the scripts' until lines, so
 * the order of script lines matters.
 */
using System.Text.Json;

namespace Smoke;

/// <summary>
/// The game in its window, played with real key events through SDL's queue (key-down, the text it types, key-up):
/// text kept as typed, Space pressing what is selected, Escape backing out, and the pointer shown without a click.
/// </summary>
public class KeyboardSmokeTests
{
    /// <summary>
    /// Single throws unless the run left exactly one save file, so a missing save and a second one
    /// both fail the test.
    /// </summary>
    static string SavedFile(GameProcess.Played run) =>
        Directory.GetFiles(Path.Combine(run.Folder, "user"), "SavedGame_*.data", SearchOption.AllDirectories).Single();

    /// <summary>
    /// Looks for the closing line first, since a log without errors proves nothing if the script
    /// stopped halfway.
    /// </summary>
    static void Completed(GameProcess.Played run)
    {
        Assert.True(run.Output.Contains("Input script: done"), run.Output);
        Assert.DoesNotContain("[Error]", run.Output);
    }

    [DisplayFact]
    public void ATwoLineLetterWithWasdIsKeptAsTypedAndSavedFromThePauseMenuWithTheKeyboard()
    {
        // The first Escape follows CanExit turning True at the typewriter; the second is pressed
        // in LivingRoom and leads to the pause menu.
        const string script = """
            scene Typewriter
            type Dear all, w a s d
            type \n
            until Machine TypeWriter IsReadOnly False
            type we wait, we sew
            until Machine TypeWriter CanExit True
            key escape
            scene LivingRoom
            key escape
            until PauseMenu PauseMenu IsOpen True
            select Save
            key return
            until SaveScreen SaveScreen IsOpen True
            key return
            until Slot1 SaveSlot State Saved
            shot keyboard-letter-saved.png
            quit
            """;
        GameProcess.Play("Typewriter", script, run =>
        {
            Completed(run);
            using var saved = JsonDocument.Parse(File.ReadAllText(SavedFile(run)));
            // The raw script holds a backslash and an n, while this expected string holds a real
            // line break.
            Assert.Equal("Dear all, w a s d\nwe wait, we sew", saved.RootElement.GetProperty("typeWriterText").GetString());
        });
    }

    [DisplayFact]
    public void TheBoatsNameIsTypedWithCapitalsAndBindingLettersAndPaintedOnTheBoat()
    {
        // The name is checked in the field before Return and on the boat after it, which tells a
        // typing failure from a painting one.
        const string script = """
            scene Boat
            type Sea Dawn w a s d
            until Boat BoatManager nameField.Text Sea Dawn w a s d
            key return
            until Boat BoatManager boatName.Text Sea Dawn w a s d
            shot keyboard-boat-named.png
            quit
            """;
        GameProcess.Play("Boat", script, Completed);
    }

    [DisplayFact]
    public void OnTheTitleThePointerShowsWithoutAClickSpaceOpensOptionsAndEscapeLeavesThem()
    {
        const string script = """
            scene TitleScreen
            until PauseMenu PauseMenu IsOpen True
            pointer
            select Options
            key space
            until PauseMenu PauseMenu optionsMenu.ActiveSelf True
            shot keyboard-title-options.png
            key escape
            until PauseMenu PauseMenu optionsMenu.ActiveSelf False
            until PauseMenu PauseMenu IsOpen True
            quit
            """;
        GameProcess.Play("TitleScreen", script, Completed);
    }

    [DisplayFact]
    public void SpacePressesTheBooksButton()
    {
        // Waiting for True first gives the last until its meaning: buttons not yet interactable
        // would satisfy False without any key press.
        const string script = """
            scene Book
            until BookManager BookManager buttonsCanvasGroup.Interactable True
            shot keyboard-book-offered.png
            key space
            until BookManager BookManager buttonsCanvasGroup.Interactable False
            quit
            """;
        GameProcess.Play("Book", script, Completed);
    }
}
