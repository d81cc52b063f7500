/*
 * Plays the bedroom naps headless: walk to the bed, press interact, watch the film in the Bed
 * scene and land back in Room. The count of naps picks the film, so the long test takes its naps
 * in order within one playthrough. The last test freezes the film to show that a time limit ends
 * the nap as well.
 */
using Engine.Core;
using Engine.Video;
using Vantor;

namespace Game.Tests.minigames.oldwing;

/// <summary>Naps in the bedroom: a dream each, the last one repeating, the alarm, and waking beside the bed.</summary>
public class DreamsTests
{
    /// <summary>
    /// Looked up again on each call, because every nap loads the Bed scene anew; call it while that
    /// scene is the one loaded.
    /// </summary>
    static FilmPlayer Player() => World.FindObjectOfType<Dreams>()!.videoPlayer!;

    /// <summary>
    /// With an empty list the expected index is 0, not -1, so the result alone does not tell a
    /// caller that there is no dream.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(7, 3, 2)]   // later naps keep the last dream
    [InlineData(2, 2, 1)]   // two dreams: the achievement's nap never comes
    [InlineData(-1, 3, 0)]  // an edited save
    [InlineData(4, 0, 0)]
    public void TheDreamIsTheNapCountLimitedToTheList(int naps, int dreams, int index) =>
        Assert.Equal(index, Dreams.DreamIndex(naps, dreams));

    [Fact]
    public void ThreeNapsGiveThreeDreamsAndOnlyTheThirdEndsWithTheAchievement()
    {
        using var p = Playthrough.Start("Room");
        for (int nap = 0; nap < 3; nap++)
        {
            Assert.True(p.WalkTo("Bed", 12f), $"nap {nap + 1}");
            p.PressInteract();
            Assert.True(p.WaitForScene("Bed", 4), $"nap {nap + 1}");
            p.Step(3);
            Assert.Equal($"films/dreams/dream_{nap}.json", Player().Film!.Path);
            Assert.Equal(0f, MusicManager.instance!.audioSource!.Volume);
            // Checked while still in Bed, so even the third nap may complete the achievement only
            // between here and the arrival in Room.
            Assert.DoesNotContain(Dreams.k_Achievement, AchievementSystem.completedAchievements);
            Assert.True(p.WaitForScene("Room", 12), $"nap {nap + 1} never woke");
            Assert.Equal(nap == 2, AchievementSystem.completedAchievements.Contains(Dreams.k_Achievement));
            p.Step(3);
            Assert.True(Playthrough.Character.GetPosition().X is > 13f and < 16f, "wakes beside the bed");
            Assert.True(MusicManager.instance.audioSource.Volume > 0f, "the music comes back on waking");
            p.Seconds(1.5f);
        }
        Assert.Equal(3, GameManager.sceneCounts["bed"]);
        Assert.Equal(540, p.Minutes);

        // A fourth nap dreams the last dream again.
        SceneManager.LoadScene("Bed");
        p.Step(3);
        Assert.Equal("films/dreams/dream_2.json", Player().Film!.Path);
    }

    [Fact]
    public void ADreamThatNeverEndsStillWakesTheCharacter()
    {
        using var p = Playthrough.Start("Bed");
        p.Step(3);
        var player = Player();
        // A paused film cannot reach its end, so only the limit can wake the character: still in
        // Bed a second before it, in Room within two seconds of that check.
        player.Pause();
        float limit = FilmWait.Limit(player);
        p.Seconds(limit - 1f);
        Assert.Equal("Bed", SceneManager.ActiveSceneName);
        Assert.True(p.WaitForScene("Room", 2f));
        Assert.True(Log.Contains("did not report its end", LogLevel.Warning));
        p.Seconds(1.5f);
        Assert.True(InputManager.DefaultActions.enabled, "input comes back after the dream");
    }
}
