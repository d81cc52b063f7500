using Engine.Core;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class SeededRunTests
{
    /// <summary>The random choices of a short run in the kitchen: the song order, the stories' seeds and the pitch of three pitched effects.</summary>
    static List<string> Choices(int seed)
    {
        using var w = new TestWorld(TestWorld.RepoContent, "Kitchen", startupHooks: true, seed: seed, assemblies: typeof(GameManager).Assembly);
        w.Step();
        var choices = new List<string> { "songs " + string.Join(",", GameManager.instance!.songOrder) };
        var ink = InkManager.instance!;
        foreach (var story in new[] { ink.story_EN, ink.story_PT, ink.story_ZH })
            choices.Add("story " + story!.State.Seed);
        choices.Add("reshuffled " + string.Join(",", GameManager.RandomizeSongs()));

        var effects = EffectsManager.instance!;
        for (int i = 0; i < 3; i++)
        {
            effects.PlayEffectPitchChange(EffectName.thump_2);
            choices.Add("pitch " + effects.audioSource!.Pitch);
            effects.StopEffects();
            w.StepSeconds(1f);
        }
        return choices;
    }

    [Fact]
    public void TwoRunsWithTheSameSeedMakeTheSameChoices()
    {
        var first = Choices(7);
        Assert.Equal(first, Choices(7));
        // A different seed changes them, so the seed is what decides.
        Assert.NotEqual(first, Choices(8));
    }
}
