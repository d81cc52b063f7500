namespace Smoke;

/// <summary>
/// A virtual game pad attached through SDL, which the game meets as a real one: the mode switches to the pad, the
/// glyphs change to its buttons, the character walks with its stick and the menus answer its buttons.
/// </summary>
public class VirtualPadSmokeTests
{
    static void Completed(GameProcess.Played run)
    {
        Assert.True(run.Output.Contains("Input script: done"), run.Output);
        Assert.DoesNotContain("[Error]", run.Output);
    }

    [DisplayFact]
    public void TheCharacterWalksWithThePadsStickAndThePauseMenuAnswersItsButtons()
    {
        const string script = """
            scene Kitchen
            pad attach
            until InputManager InputManager isGamepad True
            pad stick 1 0
            moved Character
            pad stick 0 0
            pad press start
            until PauseMenu PauseMenu IsOpen True
            shot pad-paused.png
            pad press down
            pad press b
            until PauseMenu PauseMenu IsOpen False
            quit
            """;
        GameProcess.Play("Kitchen", script, Completed);
    }

    [DisplayFact]
    public void TheBoardsHintsShowThePadsButtonsOnceThePadIsUsed()
    {
        const string script = """
            scene Board
            active Keys
            pad attach
            pad press right
            active Pad
            inactive Keys
            shot pad-board-hints.png
            quit
            """;
        GameProcess.Play("Board", script, Completed);
    }
}
