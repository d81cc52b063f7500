/*
 * Plays each scene of the repository content as its own theory case. One seed, derived from the
 * scene's name, goes to both the world and SceneSoak.Drive, which steps that world for a fixed
 * number of frames; the drive's result and the look check must then both pass.
 */
using TestSupport;
using Vantor;
using Vantor.Soak;

namespace Game.Tests;

/// <summary>Every scene of the content, played with a few thousand frames of seeded random input, wherever it leads.</summary>
[Collection("Engine")]
public class SceneSoakTests
{
    static readonly List<string> missing = SceneSoak.PlannedButMissing(TestWorld.RepoContent);

    public static TheoryData<string> Scenes() => new(SceneSoak.AllScenes(TestWorld.RepoContent));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void RandomInputNeitherBreaksNorLeaks(string scene)
    {
        int seed = SceneSoak.SceneSeed(1, scene);
        using var w = new TestWorld(TestWorld.RepoContent, scene, startupHooks: true, seed: seed, assemblies: typeof(GameManager).Assembly);
        w.Host.SettleEachFrame = true;
        // Attached before the first step, so that it is in place for the whole drive.
        var look = LookCheck.Attach();
        var result = SceneSoak.Drive(scene, SceneSoak.TestFrames, seed, () => w.Step(), missing);
        Assert.True(result.Passed, result.ToString());
        Assert.True(look.Passed, $"{scene}: what is on screen is wrong:\n{look}");
    }
}
