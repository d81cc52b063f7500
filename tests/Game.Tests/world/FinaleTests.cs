/*
 * Plays the end of the day in the room with the old door and in the river scene, through a
 * Playthrough that steers the character and steps the frames. The door tests set the clock, walk
 * in and read the text that the door worked out on entry. The river tests wait out the door film,
 * set the character down just short of the crossing line, walk over it and then wait for the
 * length of the film that was chosen. Clock, flags and language live in managers outside the
 * scene, so a test has to set them before the moment at which the scene reads them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Vantor;

namespace Game.Tests;

/// <summary>The old keeper's door and the river finale, played on the real scenes.</summary>
[Collection("Engine")]
public class FinaleTests
{
    /// <summary>
    /// Looked up again on each use, so it finds the door of the room now loaded even after a
    /// reload. It needs the scene with the old door to be active.
    /// </summary>
    static Saida Door => GameObject.Find("OldDoor")!.GetComponent<Saida>()!;
    static Label DoorText => Door.objText!;

    // The language of the old keeper's notes is chosen before a room starts; the room takes it as it starts.
    static Playthrough StartSala(int lang)
    {
        var p = Playthrough.Start("Sala");
        ObjectManager.instance!.SetLang(lang);
        // The managers exist only once the playthrough has started, so the language is set then
        // and the room loaded a second time to pick it up.
        SceneManager.LoadScene("Sala");
        p.Step(3);
        return p;
    }

    [Fact]
    public void TheOldDoorCountsDownFromTheMomentOfEnteringAndOpensOnlyWhenTheDayHasRunOut()
    {
        using var p = StartSala(1);
        // The text gives what is left of a 720-minute day: 720 - 100 = 620.
        Relogio.currentMin = 100;
        Assert.True(p.WalkTo("OldDoor"));
        Assert.Equal("They'll arrive in 620 minutes", DoorText.Text);
        Assert.True(Door.dialogBox!.ActiveSelf);

        // Minutes passing while inside leave the text of the entry; pressing a shut door does nothing.
        Relogio.currentMin = 700;
        p.Step(2);
        Assert.Equal("They'll arrive in 620 minutes", DoorText.Text);
        p.PressInteract();
        p.Seconds(0.5f);
        Assert.Equal("Sala", SceneManager.ActiveSceneName);

        // Leaving hides the box, and coming back makes the door work out its text anew. At 720 no
        // minutes are left, so the text changes and a press now opens the door.
        p.Walk(new Vector2(-1, 0), 0.5f);
        Assert.False(Door.dialogBox!.ActiveSelf);
        Relogio.currentMin = 720;
        Assert.True(p.WalkTo("OldDoor"));
        Assert.Equal("The river is waiting. It is time.", DoorText.Text);
        p.PressInteract();
        Assert.True(p.WaitForScene("FinalMain"));
    }

    [Theory]
    [InlineData(0, "Faltam 720 minutos para chegarem", "Sair")]
    [InlineData(1, "They'll arrive in 720 minutes", "Leave")]
    public void TheOldDoorSpeaksTheLanguageOfTheOldKeepersNotes(int lang, string closed, string action)
    {
        using var p = StartSala(lang);
        Assert.True(p.WalkTo("OldDoor"));
        Assert.Equal(closed, DoorText.Text);
        // The action label is found whether or not it is showing, so this checks its words and not
        // its visibility.
        Assert.Equal(action, Door.actionDescript!.GetComponentInChildren<Label>(includeInactive: true)!.Text);
    }

    [Fact]
    public void TheRiverGrowsLouderWithEveryUnitWalkedRightAndTheCrossingHappensOnce()
    {
        using var p = Playthrough.Start("FinalMain");
        Relogio.currentMin = 730;
        var finale = World.FindObjectOfType<FinalMain>()!;
        var river = finale.audioSource!;
        Assert.False(Playthrough.Character.Enabled); // the door film holds the character
        p.Seconds(FinalMain.DoorFilmSeconds + 0.2f);
        Assert.True(Playthrough.Character.Enabled);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.Equal(0f, river.Volume); // left of x 0 the river is silent

        // Volume follows the character's x divided by 100: 30 gives 0.3 and 59 gives 0.59. At 59
        // the crossing line is still ahead, so a short walk right is enough to cross it.
        Playthrough.Character.SetPosition(new Vector2(30, 0));
        p.Step(3);
        Assert.Equal(0.3f, river.Volume, 2);
        Playthrough.Character.SetPosition(new Vector2(59, 0));
        p.Step(3);
        Assert.Equal(0.59f, river.Volume, 2);
        Assert.False(finale.HasCrossed);

        p.Walk(new Vector2(1, 0), 0.3f);
        Assert.True(finale.HasCrossed);
        // During the film the controls are off and the trigger is disabled, which keeps the
        // crossing from starting a second time.
        Assert.False(InputManager.DefaultActions.enabled);
        Assert.False(finale.collider2d!.Enabled);
        Assert.Same(finale.river, finale.videoPlayer!.Film);
        p.Seconds(finale.river!.Length + 0.2f);

        // When the film ends, the controls return, the way out appears, the background is swapped
        // and the clock goes from 730 to 0, while the river is heard again.
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.True(GameObject.Find("ReturnDoor") is { ActiveSelf: true });
        Assert.False(finale.goodbye!.ActiveSelf);
        Assert.Same(finale.altBg, finale.background!.Texture);
        Assert.Equal(0, Relogio.currentMin);
        Assert.True(river.IsPlaying);

        // Back over the line and across again: nothing more happens.
        Playthrough.Character.SetPosition(new Vector2(50, 0));
        p.Step(3);
        p.Walk(new Vector2(1, 0), 1f);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(finale.videoPlayer.Enabled);
    }

    [Fact]
    public void TheRecordPlayerFallsSilentWhenTheFinaleBegins()
    {
        using var p = Playthrough.Start("LivingRoom");
        // The source is kept in a local so that the same one can be checked after the living room
        // has been unloaded.
        var record = MusicManager.instance!.audioSource!;
        record.Clip = MusicManager.instance.songs[0];
        record.Play();
        p.Step(2);
        Assert.True(record.IsPlaying);

        SceneManager.LoadScene("FinalMain");
        p.Step(3);
        Assert.Equal("FinalMain", SceneManager.ActiveSceneName);
        Assert.False(record.IsPlaying);
    }

    [Fact]
    public void AMasteredTrumpetPlaysItsOwnFilmAndHushesTheRiverMeanwhile()
    {
        using var p = Playthrough.Start("FinalMain");
        // The flag is set with the scene already loaded, so this passes only if the film is chosen
        // later than that.
        GameManager.instance!.SetFlag(FinalMain.TrumpetFlag, true);
        var finale = World.FindObjectOfType<FinalMain>()!;
        p.Seconds(FinalMain.DoorFilmSeconds + 0.2f);
        Playthrough.Character.SetPosition(new Vector2(59, 0));
        p.Step(3);
        p.Walk(new Vector2(1, 0), 0.3f);
        Assert.Same(finale.trumpetEndingClip, finale.videoPlayer!.Film);
        Assert.False(finale.audioSource!.IsPlaying);
        // The wait is taken from the trumpet film's own length, and the river must be back once it
        // is over.
        p.Seconds(finale.trumpetEndingClip!.Length + 0.2f);
        Assert.True(finale.audioSource.IsPlaying);
        Assert.True(InputManager.DefaultActions.enabled);
    }

    [Fact]
    public void AnOldObjectWhoseSceneIsMissingSpendsNothingAndSaysWhy()
    {
        using var p = Playthrough.Start("Sala");
        var desk = GameObject.Find("Escrever")!.GetComponent<Objeto>()!;
        // The name is swapped before the press, because the press is what uses it. Minutes and
        // visit count must both stay at 0, so the check for a missing scene has to come before
        // anything is spent.
        desk.miniGame = "NoSuchTypewriter";
        Assert.True(p.WalkTo("Escrever"));
        p.PressInteract();
        Assert.Equal(0, Relogio.currentMin);
        Assert.Equal(0, ObjectManager.instance!.CheckCount("Escrever"));
        Assert.True(Log.Contains("'NoSuchTypewriter', which is not a scene", LogLevel.Error));
        Assert.Equal("Sala", SceneManager.ActiveSceneName);
    }
}
