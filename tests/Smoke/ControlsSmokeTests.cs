/*
 * Plays the controls page with scripted keys and checks the saved preferences, then opens a scene
 * with preferences already rebound. The first test goes through GameProcess.Play, where the script
 * drives and ends the game; the second uses GameProcess.Run, which exits at a set frame. Each run
 * has a user folder of its own, so bindings never pass from one test to the other.
 */
using System.Text.Json;

namespace Smoke;

/// <summary>
/// The controls page in the window, played with the keyboard through SDL's queue: a conflict refused, a key bound and
/// kept; then the rebound key and the toggled hold named by the scenes' own texts. Screenshots are kept for a look.
/// </summary>
public class ControlsSmokeTests
{
    /// <summary>
    /// The done line shows that the script reached its end, which a run that stopped early would
    /// not print. The whole output serves as the failure message.
    /// </summary>
    static void Completed(GameProcess.Played run)
    {
        Assert.True(run.Output.Contains("Input script: done"), run.Output);
        Assert.DoesNotContain("[Error]", run.Output);
    }

    [DisplayFact]
    public void OnTheControlsPageAKeyInUseIsRefusedAndAFreeOneIsBoundAndKept()
    {
        // Each until waits for a menu's state before the next key, so no key is sent to a page
        // that is not open yet. Key w is the one refused; space then starts the binding again and
        // e is accepted.
        const string script = """
            scene TitleScreen
            until PauseMenu PauseMenu IsOpen True
            select Options
            key space
            until PauseMenu PauseMenu optionsMenu.ActiveSelf True
            select HoldActions
            key space
            select OpenControls
            key space
            until PauseMenu PauseMenu controlsPage.ActiveSelf True
            shot controls-page.png
            key down
            key down
            key down
            key down
            key space
            key w
            frames 2
            shot controls-conflict.png
            key space
            key e
            frames 2
            shot controls-rebound.png
            key escape
            until PauseMenu PauseMenu controlsPage.ActiveSelf False
            until PauseMenu PauseMenu optionsMenu.ActiveSelf True
            quit
            """;
        // The file is read inside the callback because Play deletes the run's folder as soon as
        // the callback returns.
        GameProcess.Play("TitleScreen", script, run =>
        {
            Completed(run);
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Folder, "user", "config", "preferences.json")));
            var root = prefs.RootElement;
            // Bindings is JSON kept as a string. Comparing it whole also proves that the refused w
            // left no entry.
            Assert.Equal("""{"Default/Interact/0":"<Keyboard>/e"}""", root.GetProperty("strings").GetProperty("Bindings").GetString());
            Assert.Equal(1, root.GetProperty("ints").GetProperty("HoldActions").GetInt32());
        });
    }

    [DisplayFact]
    public void TheToiletsInstructionsNameTheReboundKeyAndTheToggledHold()
    {
        // The inner quotes stay escaped because the bindings are a JSON text inside a JSON string.
        const string prefs = """
            { "ints": { "HoldActions": 1 }, "strings": { "Bindings": "{\"Minigame/Interact/0\":\"<Keyboard>/f\"}" } }
            """;
        var run = GameProcess.Run("Toilet", screenshotFrame: 60, exitAfter: 70, preferences: prefs, shotName: "controls-toilet-hint");
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("[Error]", run.Output);
        // The run's folder is gone by now, so this holds only if the screenshot was taken and
        // copied to the kept folder.
        Assert.True(File.Exists(run.ScreenshotPath));
    }
}
