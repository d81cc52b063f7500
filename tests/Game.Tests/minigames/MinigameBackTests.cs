/*
 * Checks how minigames are left, by the on-screen back button and by the shared exit code in
 * MinigameBase. The scenes to test come from searching the content's scene files for the button's
 * template, and each gets its own test case. A small subclass calls the exit code directly with
 * good and bad scene names.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class MinigameBackTests
{
    /// <summary>Every scene that carries the on-screen back button, found in the content itself.</summary>
    static IEnumerable<string> SceneNames() =>
        Directory.EnumerateFiles(Path.Combine(TestWorld.RepoContent, "scenes"), "*.json", SearchOption.AllDirectories).Order()
            .Where(f => File.ReadAllText(f).Contains("\"template\": \"MinigameBack\""))
            .Select(Path.GetFileNameWithoutExtension)!;

    /// <summary>
    /// Read when xUnit gathers the cases, so a new scene with the button is covered without a list
    /// to update. The search compares raw text, so the spacing in the scene file counts.
    /// </summary>
    public static TheoryData<string> ScenesWithBack() => new(SceneNames());

    /// <summary>
    /// Guards the search itself: if it stopped matching, the theory below would lose its cases.
    /// </summary>
    [Fact]
    public void TheMicroscopeCarriesTheBackButton() => Assert.Contains("Microscope", SceneNames());

    [Theory]
    [MemberData(nameof(ScenesWithBack))]
    public void ATapOnTheBackButtonLeavesTheMinigame(string scene)
    {
        using var p = Playthrough.Start(scene);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        // Waits past the exit delay so that the tap is not ignored for coming too early.
        p.Seconds(MinigameBase.k_ExitDelay + 0.5f);
        var back = World.FindObjectOfType<MinigameExitButton>()!.GetComponent<RectTransform>()!;
        var touch = new SimulatedTouchscreen();
        touch.Touch(0, back.ScreenRect.Center);
        p.Step();
        touch.Lift(0);
        // The scenes lead to different places, so the test asks only that the active one has
        // changed.
        Assert.True(p.World.RunUntil(() => SceneManager.ActiveSceneName != scene, 5 * 60), $"{scene} stayed after its back button was tapped");
    }

    /// <summary>
    /// Opens the inherited TryLeave to the test and passes its answer on unchanged.
    /// </summary>
    sealed class Leaver : MinigameBase
    {
        public bool Leave(string? scene) => TryLeave(scene);
    }

    [Fact]
    public void AMinigameLeavesOnlyForASceneThatExistsAndOtherwiseSaysWhichAndStays()
    {
        using var w = GameWorld.Start("Kitchen");
        var leaver = new GameObject("Leaver").AddComponent<Leaver>();
        foreach (var missing in new[] { "NoSuchRoom", "", null })
        {
            // Cleared in each round, or the message of the previous name could satisfy the check.
            Log.Clear();
            Assert.False(leaver.Leave(missing));
            Assert.Null(SceneManager.PendingLoad);
            // A null name is formatted as nothing, so null and the empty string expect the same
            // message.
            Assert.True(Log.Contains($"Leaver on 'Leaver' leaves for '{missing}', which is not a scene; it stays", LogLevel.Error));
        }
        Assert.True(leaver.Leave("hall")); // a scene's name as counts store it finds its file
        // A successful call only queues the scene; the next frame carries out the change.
        w.Step();
        Assert.Equal("Hall", SceneManager.ActiveSceneName);
    }
}
