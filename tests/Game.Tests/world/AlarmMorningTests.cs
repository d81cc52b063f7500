using Engine.Core;
using Engine.Video;
using Vantor;

namespace Game.Tests;

/// <summary>The alarm morning: the rented room on every later day, with its opening the first time in a game.</summary>
[Collection("Engine")]
public class AlarmMorningTests
{
    static HeadDialog Bubble => World.FindObjectOfType<HeadDialog>(includeInactive: true)!;

    [Fact]
    public void ALaterDayStartsAtTheAlarmMorningEarnsItsAchievementAndRunsOnToANewDayOnTheLanding()
    {
        using var p = Playthrough.Start("QuartoIntro");
        // The first day was played from the quiet morning through the landing; now it is evening.
        GameManager.sceneCounts["prologue_00level"] = 1;
        InkManager.instance!.AddMinutes(GameTuning.DayLength);
        GameManager.instance!.SetStoryStates(InkManager.instance.GetStoryStates());
        SceneManager.LoadScene("Ending_Main");
        p.Step(2);
        var played = new List<EffectName>();
        EffectsManager.onEffectPlayed += played.Add;
        var arrival = World.FindObjectOfType<ArrivalFilm>()!;
        Assert.True(p.World.RunUntil(() => arrival.lines!.HasPlayed && !arrival.IsPlaying, 90 * 60), "the guests' scene never ends");
        Assert.True(p.WalkTo("GoToBed", 12f));
        p.PressInteract();
        Assert.True(p.WaitForScene("Intro_Room", 5f));
        p.Step();

        var intro = World.FindObjectOfType<IntroAnim>()!;
        var film = intro.videoPlayer!;
        Assert.True(intro.IsPlaying);
        Assert.False(InputManager.DefaultActions.enabled);
        p.Seconds(1.6f);
        // Three pictures flashed, each a different one, and the last of the list is kept back.
        Assert.Single(intro.sprList);
        Assert.Equal(intro.sprites[^1], intro.sprList[0]);
        p.Seconds(1.2f);
        Assert.Contains(EffectName.alarm, played);
        Assert.True(film.IsPlaying);
        Assert.False(InputManager.DefaultActions.enabled);
        Assert.False(AchievementSystem.Instance.IsCompleted("ACH_00"));

        p.Seconds(film.Length + 0.5f);
        Assert.True(intro.IsDestroyed && film.IsDestroyed);
        Assert.True(AchievementSystem.Instance.IsCompleted("ACH_00"));
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(InputManager.MinigameActions.enabled);

        Assert.True(p.WalkTo("AlarmClock", 12f));
        p.Seconds(2f);
        Assert.Equal("It rang. It always rings.", Bubble.dialogBox!.PlainText);
        Assert.True(p.WalkTo("DoorOut", 12f));
        p.PressInteract();
        Assert.True(p.WaitForScene("Prologue_00Level", 3f));
        p.Step(3);
        // Seen yesterday: no walk-in, the day starts at once, at 08:00.
        Assert.Null(World.FindObjectOfType<IntroController>());
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.Equal(0, p.Minutes);
    }

    [Fact]
    public void AFilmThatNeverEndsDoesNotHoldInputOff()
    {
        using var p = Playthrough.Start("Intro_Room");
        var intro = World.FindObjectOfType<IntroAnim>()!;
        var film = intro.videoPlayer!;
        film.PlaybackSpeed = 0f;
        p.Seconds(2.8f);
        Assert.False(InputManager.DefaultActions.enabled);

        p.Seconds(film.Length + FilmWait.MarginSeconds + 0.5f);
        Assert.True(intro.IsDestroyed);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.True(Log.Contains("did not report its end", LogLevel.Warning));
        // A film given up on was not watched: the morning's achievement needs the front door's evening anyway.
        Assert.False(AchievementSystem.Instance.IsCompleted("ACH_00"));
    }

    [Fact]
    public void ASecondVisitSkipsTheOpeningAndANewMorningEndsTheEndingTheme()
    {
        using var p = Playthrough.Start("QuartoIntro");
        GameObject.Instantiate("soundtracks/ending");
        p.Step();
        Assert.NotNull(EndingSoundtrack.instance);
        GameManager.sceneCounts["intro_room"] = 1;
        SceneManager.LoadScene("Intro_Room");
        p.Step(3);

        Assert.Null(EndingSoundtrack.instance);
        Assert.Null(World.FindObjectOfType<IntroAnim>());
        Assert.Null(World.FindObjectOfType<FilmPlayer>());
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.Equal(0f, GameObject.Find("Flashes")!.GetComponent<Engine.UI.Image>()!.Color.A);
    }
}
