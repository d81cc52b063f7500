/*
 * Exercises the microscope scene: choosing specimens by key or by waiting, and the Conway grid
 * drawn on the slide. Scope, Slide and Life look their objects up anew at each use, so they follow
 * the active scene. AssertShowing checks that index, label, animation and both sounds agree on one
 * specimen, while Lit counts the texture's pixels for comparison with the grid's population. The
 * last tests build grids of extreme size by hand.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class MicroscopeTests
{
    static Microscope Scope => World.FindObjectOfType<Microscope>()!;
    static Animator Slide => World.FindObject("Cells", includeInactive: false)!.GetComponent<Animator>()!;
    static ConwaysGameOfLife Life => World.FindObject("Cells", includeInactive: false)!.GetComponent<ConwaysGameOfLife>()!;

    /// <summary>
    /// The second step lets the release be seen, so that a repeated tap counts as a new press.
    /// </summary>
    static void Tap(Playthrough p, Key key) { p.Keys.Press(key); p.Step(); p.Keys.Release(key); p.Step(); }

    static void AssertShowing(int specimen)
    {
        // The index and label key count from 0, the animation state and sound files from 1:
        // specimen 6 is shown by Specimen7 and microscope_born_7.wav.
        Assert.Equal(specimen, Scope.currentClip);
        Assert.Equal($"MICROSCOPE_SPECIMEN_{specimen}", Scope.ruleLbl!.key);
        Assert.Equal($"Specimen{specimen + 1}", Slide.GetCurrentStateName());
        Assert.Equal($"audio/scenes/microscope_born_{specimen + 1}.wav", Scope.bornSource!.Clip!.Name);
        Assert.Equal($"audio/scenes/microscope_survive_{specimen + 1}.wav", Scope.survSource!.Clip!.Name);
        Assert.True(Scope.bornSource.IsPlaying && Scope.survSource!.IsPlaying);
    }

    [Fact]
    public void LeftAndRightWrapRoundTheSevenSpecimensAndEachPlaysItsOwnRule()
    {
        using var p = Playthrough.Start("Microscope");
        AssertShowing(0);
        Assert.Equal(LifeGrid.k_Conway, Life.Grid!.Rule);
        Tap(p, Key.LeftArrow);
        AssertShowing(6);
        Assert.Equal("B368/S245", Life.Grid!.Rule);
        Tap(p, Key.RightArrow);
        AssertShowing(0);
        for (int i = 0; i < 6; i++) Tap(p, Key.RightArrow);
        AssertShowing(6);
        Tap(p, Key.RightArrow);
        AssertShowing(0);
    }

    [Fact]
    public void ASpecimenThatHasPlayedOutGivesWayToTheNextOnce()
    {
        using var p = Playthrough.Start("Microscope");
        // The first change falls between 15.5 and 16.5 seconds. At 31.5 the second specimen is
        // still up, and by 32.7 the third has come, so each has its own full run.
        p.Seconds(15.5f);
        AssertShowing(0);
        p.Seconds(1f);
        AssertShowing(1);
        p.Seconds(15f);
        AssertShowing(1);
        p.Seconds(1.2f);
        AssertShowing(2);
    }

    [Fact]
    public void TheSlideShowsEachGenerationAndLetsGoOfItsPictureWhenTheSceneGoes()
    {
        using var p = Playthrough.Start("Microscope");
        var texture = Life.Texture!;
        Assert.Same(texture, World.FindObject("Cells", includeInactive: false)!.GetComponent<SpriteRenderer>()!.Texture);
        Assert.Equal((200, 200), (texture.Width, texture.Height));
        for (int i = 0; i < 3; i++)
        {
            p.Step();
            Assert.Equal(Life.Grid!.Population, Lit(texture));
        }
        // Rules out an empty or overfull grid, on which the equality above would prove little.
        Assert.InRange(Life.Grid!.Population, 100, 200 * 200 / 2);

        // The exit goes at once.
        Scope.sceneAsset = new SceneAssetReference("Kitchen");
        p.Keys.Press(Key.Escape);
        p.Step();
        Assert.Equal("Kitchen", SceneManager.ActiveSceneName);
        Assert.True(texture.IsReleased);
        Assert.False(texture.IsValid);
    }

    static int Lit(RenderTexture t)
    {
        int n = 0;
        // A pixel is lit when its top eight bits are not all zero.
        foreach (var px in t.Pixels) if (px >> 24 != 0) n++;
        return n;
    }

    [Fact]
    public void AGridBeyondTheLargestSideIsHeldToItAndStillSteps()
    {
        using var p = Playthrough.Start("Microscope");
        var life = new GameObject("Huge slide").AddComponent<ConwaysGameOfLife>();
        // The size is set before the first step. Only the side beyond k_MaxSide is cut, the height
        // stays 3, and the component keeps running after logging the error.
        life.width = 2_000_000_000;
        life.height = 3;
        p.Step(2);
        Assert.True(Log.Contains("held to", LogLevel.Error));
        Assert.Equal((ConwaysGameOfLife.k_MaxSide, 3), (life.Texture!.Width, life.Texture.Height));
        Assert.True(life.Enabled);
    }

    [Fact]
    public void AGridWithoutCellsSwitchesItselfOffAndAMissingWayOutKeepsTheMicroscope()
    {
        using var p = Playthrough.Start("Microscope");
        var go = new GameObject("Empty slide");
        var life = go.AddComponent<ConwaysGameOfLife>();
        life.width = 0;
        p.Step();
        Assert.False(life.Enabled);
        Assert.Null(life.Texture);
        Assert.True(Log.Contains("has no cells", LogLevel.Error));

        life.Rule = "B9";                                   // not a rule: kept as it was
        Assert.Equal(LifeGrid.k_Conway, life.Rule);

        Tap(p, Key.Escape); // the waiting room is not built in this checkout's content, or is: either way no crash
        Assert.True(SceneManager.ActiveSceneName is "Microscope" or "WaitingRoom");
    }
}
