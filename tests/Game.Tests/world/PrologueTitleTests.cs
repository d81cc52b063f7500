/*
 * Checks the title card's whole life: writing its step, giving input back and fading out. Place
 * puts a card into the running scene, and the tests then step time and read the card's mask, tune
 * and group. Effects are collected through the static onEffectPlayed event, so their order can be
 * compared as well.
 */
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Vantor;

namespace Game.Tests;

/// <summary>The title card, placed from its template into the quiet morning.</summary>
[Collection("Engine")]
public class PrologueTitleTests
{
    /// <summary>
    /// The fields are set before any frame runs, so a caller can still add a soundtrack before the
    /// card starts.
    /// </summary>
    static PrologueTitle Place(int titleNumber, bool withDoor = true)
    {
        var card = GameObject.Instantiate("prologue/titleCard")!.GetComponent<PrologueTitle>()!;
        card.titleNumber = titleNumber;
        if (withDoor) card.door = GameObject.Find("DoorOut")!.GetComponent<SceneHandler>();
        return card;
    }

    static float Width(PrologueTitle card) => card.mask!.SizeDelta.X;

    [Fact]
    public void ACardWritesOneStepFromWhereTheLastStoppedHoldingInputAndGivesItBack()
    {
        using var p = Playthrough.Start("QuartoIntro");
        var played = new List<EffectName>();
        EffectsManager.onEffectPlayed += played.Add;
        var theme = GameObject.Instantiate("soundtracks/prologue")!.GetComponent<PrologueSoundtrack>()!;
        var card = Place(titleNumber: 1);
        card.soundtrack = theme;
        var tune = card.audioSource!;
        p.Step();
        Assert.False(theme.audioSource!.IsPlaying);

        Assert.True(card.IsWriting);
        // A step is 180 wide and takes 2.5 seconds. Card 1 therefore starts at 180 with the tune
        // at 2.5 seconds, is near 270 halfway and ends at 360.
        Assert.InRange(Width(card), 180f, 182f);
        Assert.InRange(tune.Time, 2.5f, 2.6f);
        Assert.True(tune.IsPlaying);
        Assert.False(InputManager.DefaultActions.enabled);
        Assert.Equal(EffectName.none, card.door!.exitEffect);
        Assert.Equal([EffectName.swoosh], played);

        p.Seconds(1.25f);
        Assert.InRange(Width(card), 250f, 290f);

        p.Seconds(1.5f);
        // Only the card's component is destroyed; its mask and group stay, so the title remains
        // visible and can still be read here.
        Assert.True(card.IsDestroyed);
        Assert.Equal(360f, Width(card), 0.01f);
        Assert.False(tune.IsPlaying);
        Assert.True(theme.audioSource!.IsPlaying);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(InputManager.MinigameActions.enabled);
        Assert.Equal([EffectName.swoosh, EffectName.ding], played);

        // The written title stays a moment, then leaves the room to the player.
        var group = card.group!;
        p.Seconds(1.5f);
        Assert.Equal(1f, group.Alpha);
        p.Seconds(1.7f);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void InASceneLeftBeforeTheCardOnlyRingsItsEndAndShowsItsStepWritten()
    {
        using var p = Playthrough.Start("QuartoIntro");
        // Marks the scene as left before, under its lower-case name. It must be set before the
        // card starts, which then skips the writing and jumps to 540, the end of step 2.
        GameManager.sceneCounts["quartointro"] = 1;
        var played = new List<EffectName>();
        EffectsManager.onEffectPlayed += played.Add;
        var card = Place(titleNumber: 2);
        p.Step();

        Assert.True(card.IsDestroyed);
        Assert.Equal([EffectName.ding], played);
        Assert.Equal(540f, Width(card), 0.01f);
        Assert.Equal(0f, card.group!.Alpha);
        Assert.False(card.audioSource!.IsPlaying);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.Equal(EffectName.open_door, GameObject.Find("DoorOut")!.GetComponent<SceneHandler>()!.exitEffect);
    }

    [Fact]
    public void ACardGoneWithItsSceneMidwayStillGivesInputBack()
    {
        using var p = Playthrough.Start("QuartoIntro");
        Place(titleNumber: 0, withDoor: false);
        p.Seconds(1f);
        Assert.False(InputManager.DefaultActions.enabled);
        // Reloading destroys the card one second into its writing, so its normal ending never runs
        // and its removal must release the input.
        SceneManager.LoadScene("QuartoIntro");
        p.Step(3);
        Assert.True(InputManager.DefaultActions.enabled);
    }
}
