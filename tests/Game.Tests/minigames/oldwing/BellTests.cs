using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Vantor;

namespace Game.Tests.minigames.oldwing;

/// <summary>The bell at the top of the tower stairs: the climb, the music and the bell by height, and the ending.</summary>
public class BellTests
{
    static BellRing Bell() => World.FindObjectOfType<BellRing>()!;
    static float Height() => Playthrough.Character.GetPosition().Y - Bell().floorHeight;

    // Where the stairs run at a height: along the drawn flight first, then straight up round the post.
    static Vector2 OnTheStairs(float height) => height < 9.4f ? new(14.3f + height * 0.68f, 2.4f + height) : new(20.8f, 2.4f + height);

    [Theory]
    [InlineData(0f, 0.8f, 0f)]
    [InlineData(5f, 0.3f, 0f)]
    [InlineData(8f, 0f, 0f)]
    [InlineData(9f, 0f, 0f)]
    [InlineData(47.5f, 0f, 0.5f)]
    [InlineData(80f, 0f, 70f / 75f)]
    public void HigherUpTheMusicFadesAndTheBellGrows(float height, float music, float bell)
    {
        using var p = Playthrough.Start("Lighthouse_Room");
        var source = MusicManager.instance!.audioSource!;
        float full = MusicManager.instance.maxVolume;
        // From higher up first, so a volume that was only ever set on the way up would show.
        Playthrough.Character.SetPosition(OnTheStairs(60f));
        p.Step(3);
        Playthrough.Character.SetPosition(OnTheStairs(height));
        p.Step(3);
        Assert.Equal(height, Height(), 2);
        if (height < BellRing.k_BellHeight) Assert.Equal(full * music, source.Volume, 3);
        Assert.Equal(bell, Bell().audioSource!.Volume, 3);
    }

    // Up is all it takes from anywhere at the foot of the stairs: the flight on the wall leads round to the post.
    [Theory]
    [InlineData(12.9f)]
    [InlineData(14.3f)]
    [InlineData(15.7f)]
    public void HoldingUpFromTheFootOfTheStairsClimbsToTheBell(float x)
    {
        using var p = Playthrough.Start("Lighthouse_Room");
        Playthrough.Character.SetPosition(new Vector2(x, 1.2f));
        p.Step(2);
        p.Pad.MoveLeftStick(new Vector2(0, 1));
        Assert.True(p.World.RunUntil(() => Bell().HasRung, 9 * 60), $"stuck at {Playthrough.Character.GetPosition()}");
    }

    [Fact]
    public void ClimbingToTheBellRingsItThenTheThanksTheAchievementAndTheTitle()
    {
        // In from the hall by the tower door, then on the keyboard: left to the foot of the stairs, and up.
        using var p = Playthrough.Start("Hall");
        GameManager.instance!.SetFlag(BoardManager.WonFlag, true);
        SceneManager.LoadScene("Hall");
        p.Step(3);
        Assert.True(p.WalkTo("TowerDoor", 12f));
        p.PressInteract();
        Assert.True(p.WaitForScene("Lighthouse_Room", 4));
        p.Seconds(1.5f);
        p.Keys.Press(Key.A);
        p.Seconds(0.5f);
        p.Keys.Release(Key.A);
        p.Keys.Press(Key.W);
        Assert.True(p.World.RunUntil(() => Bell().HasRung, 8 * 60), $"stuck at {Playthrough.Character.GetPosition()}");
        p.Keys.Release(Key.W);
        var bell = Bell();
        Assert.True(bell.audioSource!.IsPlaying);
        Assert.False(InputManager.DefaultActions.enabled, "the character stays put while the bell rings");

        p.Seconds(0.5f);
        Assert.True(bell.videoPlayer!.IsPlaying, "the film plays");
        p.Seconds(6.25f + 3f - 0.5f);
        Assert.True(bell.blackRectangle!.FadeAlpha > 0.97f, "black by the time the lines come");
        // In the dark, the bell's own lines; the thanks and the achievement after them.
        Assert.True(p.World.RunUntil(() => bell.lines!.IsPlaying, 60), "the bell's lines do not start");
        Assert.Contains(bell.lines!.Lines, l => l.Speaker == EndingLines.k_KeeperTag);
        Assert.DoesNotContain(BellRing.k_Achievement, AchievementSystem.completedAchievements);
        Assert.True(p.World.RunUntil(() => bell.lines.HasPlayed, 60 * 60), "the bell's lines never end");
        Assert.Equal("Thank you for playing.", bell.thanks!.Text);
        p.Seconds(0.2f);
        Assert.Contains(BellRing.k_Achievement, AchievementSystem.completedAchievements);
        Assert.True(p.WaitForScene("TitleScreen", 2.5f));
    }
}
