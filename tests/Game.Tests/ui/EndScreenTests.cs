/*
 * Plays the end screen and the credits from the "frame" fixture and checks timing, saved state and
 * input. The end screen marks the game finished, shows its lines with input off, and loads the
 * title or, failing that, gives input back. The credits fade with the walker's distance, so those
 * tests move its body and sample the alpha over time. Waits add up within a test.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class EndScreenTests
{
    static TestWorld Start(string scene) => GameWorld.Start(scene, fixture: "frame");

    [Fact]
    public void TheEndScreenMarksTheGameFinishedShowsItsLinesWithInputOffThenReturnsToTheTitle()
    {
        using var w = Start("EndScreen");
        var label = GameObject.Find("EndScreen")!.GetComponent<Label>()!;
        w.Step();
        Assert.True(GameManager.instance!.GetFinishedDemo());
        // The flag also has to reach the saved preferences, not just the running game.
        Assert.Equal(1, Preferences.GetInt(GameManager.k_finishedDemoKey));
        Assert.Equal("One", label.Text);
        Assert.False(InputManager.DefaultActions.enabled);

        w.StepSeconds(2.9f);
        Assert.Equal("", label.Text); // the gap between two lines
        w.StepSeconds(0.4f);
        Assert.Equal("Two", label.Text);

        // 2.9 s and 0.4 s have passed, so this brings the total to 10.15 s, just before the return
        // at 10.3 s. The next 0.3 s cross it.
        w.StepSeconds(10.15f - 3.3f);
        Assert.Equal("EndScreen", SceneManager.ActiveSceneName); // 3 × 3.2 s + 0.7 s
        Assert.False(InputManager.DefaultActions.enabled);
        w.StepSeconds(0.3f);
        Assert.Equal("Title", SceneManager.ActiveSceneName);
        Assert.True(InputManager.DefaultActions.enabled);
    }

    [Theory]
    [InlineData(false, 0f, 0.8f)]  // the first finish: the commentary it unlocks can be heard
    [InlineData(true, 0f, 0f)]     // finished before, the player's own silence stays
    [InlineData(false, 0.3f, 0.3f)]
    public void TheFirstFinishGivesTheCommentaryAVoice(bool finishedBefore, float volume, float after)
    {
        using var w = Start("EndScreen");
        // Start has already played the end screen once and marked the game finished. Flag and
        // volume are therefore set afresh and the scene is loaded again.
        GameManager.instance!.SetFinishedDemo(finishedBefore);
        AudioManager.SetCommentaryVolume(volume);
        SceneManager.LoadScene("EndScreen");
        w.Step(2);
        // Only silence on a first finish is raised, to 0.8; a volume of 0.3 is the player's choice
        // and stays.
        Assert.Equal(after, AudioManager.CommentaryVolume);
        Assert.Equal(after, Preferences.GetFloat(AudioManager.k_commentaryVolumeKey));
    }

    [Fact]
    public void LeavingTheEndScreenHappensOnceHoweverOftenItIsAsked()
    {
        using var w = Start("EndScreen");
        int loads = 0;
        SceneManager.SceneLoaded += _ => loads++;
        var end = GameObject.Find("EndScreen")!.GetComponent<DemoEnd>()!;
        end.ReturnToTitle();
        // Asked again before a frame has passed, so the second request comes while the first is
        // still under way.
        end.ReturnToTitle();
        w.Step();
        Assert.Equal(("Title", 1), (SceneManager.ActiveSceneName, loads));
    }

    [Fact]
    public void AnEndScreenWithoutATitleToGoToGivesInputBack()
    {
        using var w = Start("EndScreen");
        var end = GameObject.Find("EndScreen")!.GetComponent<DemoEnd>()!;
        end.titleScreenScene = new SceneAssetReference("Nowhere");
        // Past the 10.3 s at which the return is tried; with no scene to load, input must still
        // come back on.
        w.StepSeconds(10.5f);
        Assert.Equal("EndScreen", SceneManager.ActiveSceneName);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.True(Log.Contains("returns to 'Nowhere', which is not a scene", LogLevel.Error));
    }

    [Fact]
    public void CreditsFadeInBesideTheCharacterAndOutWhenItWalksOnInTheCurrentLanguage()
    {
        using var w = Start("Credits");
        var walker = GameObject.Find("Walker")!.GetComponent<Engine.Physics.Rigidbody2D>()!;
        var text = GameObject.Find("Text")!.GetComponent<Label>()!;
        w.Step();
        Assert.Equal(0f, text.FadeAlpha);
        Assert.Equal("A game by Moonkeel", text.Text);

        walker.MovePosition(new(6, 0));
        w.StepSeconds(0.5f);
        // A wide range around the middle, as a full fade takes about a second.
        Assert.InRange(text.FadeAlpha, 0.3f, 0.7f);
        w.StepSeconds(0.6f);
        Assert.Equal(1f, text.FadeAlpha);

        walker.MovePosition(new(0, 0));
        w.StepSeconds(0.3f);
        walker.MovePosition(new(6, 0)); // back before the fade-out is over: the credits stay up
        // Longer than a whole fade, so a fade-out that had not been called off would have reached
        // zero by now.
        w.StepSeconds(1.5f);
        Assert.Equal(1f, text.FadeAlpha);

        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.PT);
        Assert.Equal("Um jogo da Moonkeel", text.Text);

        walker.MovePosition(new(0, 0));
        w.StepSeconds(1.2f);
        Assert.Equal(0f, text.FadeAlpha);
    }
}
