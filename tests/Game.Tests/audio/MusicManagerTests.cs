/*
 * Plays the game without a window to check which song sounds, how loud and on which side, as the
 * player changes rooms, finds songs and uses the record player. Most tests go through Start, which
 * loads a scene, swaps in generated songs and marks some as collected; they then act through the
 * playthrough or call the manager directly. Which song comes next follows from two shared pieces
 * of state: the number of collected songs and the song order, a shuffled list of indexes.
 * Announcements of a found song switch the player's input off for a few seconds, so many tests end
 * by checking that it is back on.
 */
using TestSupport;
using Engine.Audio;
using Engine.Core;
using Vantor;

namespace Game.Tests;

/// <summary>The record player's music through the cottage, the songs to find and their announcement, played headless.</summary>
[Collection("Engine")]
public class MusicManagerTests
{
    /// <summary>
    /// These shortcuts look the instance up on each use, so they follow a manager that has been
    /// replaced. A test that destroys the manager must keep its own reference.
    /// </summary>
    static MusicManager Mm => MusicManager.instance!;
    static AudioSource Source => Mm.audioSource!;
    static GameManager Gm => GameManager.instance!;

    // Short silent songs of different lengths, so a test can tell them apart and seek in them.
    static void UseTestSongs() =>
        Mm.songs = [.. Enumerable.Range(0, 5).Select(i => AudioClip.Create("song" + i, new float[8000 * (20 + i)], 1, 8000))];

    /// <summary>
    /// Turns a position in the order of finding into a clip: songOrder holds the index that songs,
    /// covers and songNames share. With the order 4, 3, 2, 1, 0, the first song found is songs[4].
    /// </summary>
    static AudioClip Song(int foundAs) => Mm.songs[Mm.songOrder[foundAs]]!;

    /// <summary>
    /// Collected songs are kept as the names of the rooms they were found in. Hall is left out of
    /// the list so that its song can still be found, and five names are the limit for the count.
    /// </summary>
    static Playthrough Start(string scene, int collected)
    {
        var p = Playthrough.Start(scene);
        // Follows the scene load, because the manager whose songs are replaced has to exist first.
        UseTestSongs();
        Gm.GetCollectedSongs().AddRange(new[] { "WaitingRoom", "Lighthouse_Outside", "Bathroom", "FlyingHead", "Elsewhere" }.Take(collected));
        return p;
    }

    static void GoThrough(Playthrough p, string door, string scene)
    {
        Assert.True(p.WalkTo(door), $"reached {door}");
        // Some doors may have started the change by the time the walk ends, so interact is pressed
        // only when the scene is not active yet and no load is waiting.
        if (SceneManager.ActiveSceneName != scene && SceneManager.PendingLoad == null) p.PressInteract();
        Assert.True(p.WaitForScene(scene, 4), $"arrived in {scene}");
        p.Seconds(1.2f); // the fade back in
    }

    [Fact]
    public void TheMusicIsFullInTheLivingRoomSofterAndToOneSideNextDoorAndSilentInTheHallArrivingThroughEachDoor()
    {
        using var p = Start("LivingRoom", collected: 1);
        AudioManager.SetMusicVolume(0.8f);
        // The record player has to be started by hand; one collected song is enough for it to
        // play.
        Mm.Interact();
        Assert.True(Source.IsPlaying);

        GoThrough(p, "DoorToKitchen", "Kitchen");
        // The kitchen gets half of the 0.8 set above, moved to one side.
        Assert.Equal((0.4f, -0.5f, true), (Source.Volume, Source.PanStereo, Source.IsPlaying));
        GoThrough(p, "DoorToLivingRoom", "LivingRoom");
        Assert.Equal((0.8f, 0f, true), (Source.Volume, Source.PanStereo, Source.IsPlaying));
        GoThrough(p, "DoorToHall", "Hall");
        Assert.False(Source.IsPlaying);
        GameObject.Destroy(World.FindObject("Crates", includeInactive: true));
        p.Step();
        // The stairs room does not stop music itself, but the Hall already did, and passing
        // through must not bring it back.
        GoThrough(p, "OldStairs", "Sala");
        Assert.False(Source.IsPlaying);
        GoThrough(p, "OldStairs", "Hall");
        Assert.False(Source.IsPlaying);
        // Coming back loads the Hall afresh, so the crates are removed a second time before the
        // walk.
        GameObject.Destroy(World.FindObject("Crates", includeInactive: true));
        p.Step();
        GoThrough(p, "DoorToLivingRoom", "LivingRoom");
        // Back in the living room the music does not start by itself: the record player must be used.
        Assert.Equal((0.8f, 0f, false), (Source.Volume, Source.PanStereo, Source.IsPlaying));
    }

    [Theory]
    // The built rooms; a room the rule does not name keeps what it had (0.3 at pan 0.2 here).
    [InlineData("LivingRoom", 0.8f, 0f, true)]
    [InlineData("Kitchen", 0.4f, -0.5f, true)]
    [InlineData("Hall", 0.3f, 0.2f, false)]
    [InlineData("Sala", 0.3f, 0.2f, true)]
    public void EachBuiltRoomHasItsShareAndSideOfTheMusic(string room, float volume, float pan, bool playing)
    {
        using var p = Start("Kitchen", collected: 1);
        AudioManager.SetMusicVolume(0.8f);
        Mm.Interact();
        // Takes a share of the maximum and not a final level: 0.375 * 0.8 = 0.3, the volume that
        // rooms without a rule must keep.
        Mm.SetMusicVolume(0.375f);
        Mm.SetPan(0.2f);
        SceneManager.LoadScene(room);
        // A few steps let the requested load finish and the manager react to the new room.
        p.Step(3);
        Assert.Equal((volume, pan, playing), (Source.Volume, Source.PanStereo, Source.IsPlaying));
        Assert.Equal(room, Mm.currentScene);
    }

    [Fact]
    public void TheSliderChangesTheRoomsShareAtTheNextRoomNotAtOnce()
    {
        using var p = Start("LivingRoom", collected: 1);
        AudioManager.SetMusicVolume(1f);
        Mm.Interact();
        p.Step();
        AudioManager.SetMusicVolume(0.5f);
        // The new maximum is taken over at once, while the playing source keeps its level until a
        // room change applies it: 0.5 * 0.5 = 0.25 in the kitchen.
        Assert.Equal(0.5f, Mm.maxVolume);
        Assert.Equal(1f, Source.Volume);
        SceneManager.LoadScene("Kitchen");
        p.Step(3);
        Assert.Equal(0.25f, Source.Volume);
    }

    /// <summary>
    /// Zero, two and four cover the first, a middle and the last of the five songs.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void FindingASongShowsTheNextCoverAnnouncesItOnceAndAddsIt(int before)
    {
        using var p = Start("Hall", collected: before);
        SceneManager.LoadScene("Hall"); // the collectible takes its cover as the room loads
        p.Step(3);
        var song = World.FindObject("Song", includeInactive: false)!.GetComponent<SongCollectible>()!;
        // With a number of songs already found, the next one is at that position in the order,
        // counted from zero.
        Assert.Same(Mm.covers[Mm.songOrder[before]], song.renderer!.Texture);
        GameObject.Destroy(World.FindObject("Crates", includeInactive: true));
        p.Step();

        int shown = 0;
        bool wasShown = false;
        bool inputOffDuring = false;
        string? nameShown = null;
        Assert.True(p.WalkTo("Song"));
        // Watches 420 steps one by one, since the state after the announcement could not tell
        // whether it appeared once or twice.
        for (int i = 0; i < 60 * 7; i++)
        {
            bool isShown = Mm.canvasGroup!.Alpha > 0;
            // Counts the changes from hidden to shown, so a long fade is still one announcement.
            if (isShown && !wasShown) shown++;
            if (isShown) inputOffDuring |= !InputManager.DefaultActions.enabled;
            // The name is taken at full opacity. If the panel never got there, nameShown would
            // stay null and the comparison at the end would fail.
            if (isShown && Mm.canvasGroup.Alpha == 1) { Assert.Same(Song(before), Source.Clip); nameShown = Mm.songName!.Text; }
            wasShown = isShown;
            p.Step();
        }
        Assert.Equal(1, shown);
        Assert.True(inputOffDuring);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.Equal(before + 1, Gm.GetSongCount());
        // The room's name is what is stored, and it is how the Hall knows on its next load to
        // leave the collectible out.
        Assert.Contains("Hall", Gm.GetCollectedSongs());
        Assert.Null(World.FindObject("Song", includeInactive: true));
        Assert.Equal(MusicManager.FormatSongName(Mm.songNames[Mm.songOrder[before]]), nameShown);

        // Found songs stay found: the room comes back without its collectible.
        SceneManager.LoadScene("Hall");
        p.Step(3);
        Assert.Null(World.FindObject("Song", includeInactive: true));
    }

    [Fact]
    public void TheSongOnTheJettyIsFoundByWalkingUpToIt()
    {
        using var p = Start("Lighthouse_Outside", collected: 0);
        Assert.True(p.WalkTo("Song"));
        // No interact is pressed: touching the song is enough. The wait outlasts the announcement,
        // so input must be back on.
        p.Seconds(6);
        Assert.Equal(["Lighthouse_Outside"], Gm.GetCollectedSongs());
        Assert.True(InputManager.DefaultActions.enabled);
    }

    [Fact]
    public void ASongFoundWhileAnotherPlaysIsHeardFromAQuarterInThenTheOldOneResumesWhereItWas()
    {
        using var p = Start("LivingRoom", collected: 1);
        Mm.Interact();
        p.Seconds(2);
        float at = Source.Time;
        // The count has to grow before NewSong is called, because the song announced is the latest
        // one collected: with two found, that is Song(1).
        Gm.GetCollectedSongs().Add("Hall");
        Mm.NewSong();
        p.Step();
        Assert.Same(Song(1), Source.Clip);
        // A quarter of the clip depends on which song the order puts there: a 20 s song starts at
        // 5 s, a 24 s one at 6 s.
        Assert.InRange(Source.Time, Song(1).Length / 4f, Song(1).Length / 4f + 0.2f);
        p.Seconds(5.5f);
        Assert.Same(Song(0), Source.Clip);
        Assert.True(Source.IsPlaying);
        // About 5.5 s have passed and the announcement takes roughly 5 of them, so the old song
        // has moved on by the rest from where it was interrupted.
        Assert.InRange(Source.Time, at + 0.3f, at + 0.7f); // resumed about half a second ago
        Assert.Equal((Mm.maxVolume, 0f), (Source.Volume, Source.PanStereo));
        Assert.True(InputManager.DefaultActions.enabled);
    }

    [Fact]
    public void ASongFoundInSilenceLeavesSilenceAfterTheAnnouncement()
    {
        using var p = Start("LivingRoom", collected: 1);
        Mm.NewSong();
        p.Seconds(1);
        Assert.True(Source.IsPlaying);
        // Six seconds after the start the announcement is over. Nothing was playing before it, so
        // there is nothing to resume.
        p.Seconds(5);
        Assert.False(Source.IsPlaying);
        Assert.True(InputManager.DefaultActions.enabled);
    }

    [Fact]
    public void TheRecordPlayerPlaysTheCollectedSongsInOrderFallsSilentAndStartsAgain()
    {
        using var p = Start("LivingRoom", collected: 3);
        Assert.True(p.WalkTo("RecordPlayer"));
        var heard = new List<AudioClip?>();
        for (int i = 0; i < 5; i++)
        {
            p.PressInteract();
            heard.Add(Source.IsPlaying ? Source.Clip : null);
        }
        // Silence is one more stop after the last song: three songs make a cycle of four presses,
        // and the fifth starts over.
        Assert.Equal([Song(0), Song(1), Song(2), null, Song(0)], heard);
    }

    // The decoding runs on a worker: each frame waits for the work already started, so only frames the game needs count.
    static bool Decoded(Playthrough p, params int[] found) =>
        p.World.RunUntil(() => { Settle.Background(); return found.All(i => Song(i).IsDecoded); }, 600);

    [Fact]
    public void TheSongsARoomMayPlaySoonAreDecodedBeforeTheyAreAskedFor()
    {
        // Does not go through the helper above, so the game's own songs stay in place and their
        // decoding can be watched.
        using var p = Playthrough.Start("Hall");
        Gm.GetCollectedSongs().AddRange(["WaitingRoom", "Bathroom"]);
        SceneManager.LoadScene("LivingRoom");
        p.Step(2);
        // The record player's first two songs; the Hall's collectible's song once the Hall loads.
        Assert.True(Decoded(p, 0, 1));
        SceneManager.LoadScene("Hall");
        p.Step(2);
        Assert.True(Decoded(p, 2));
        // Songs further along the order are not needed by either room yet and must not have been
        // decoded.
        Assert.False(Song(3).IsDecoded || Song(4).IsDecoded);
    }

    [Fact]
    public void WithNoSongTheRecordPlayerDoesNothing()
    {
        using var p = Start("LivingRoom", collected: 0);
        Mm.Interact();
        // A second press shows that the counter does not creep forward while the list is empty.
        Mm.Interact();
        Assert.False(Source.IsPlaying);
        Assert.Equal(0, Mm.currentSong);
    }

    [Fact]
    public void ThePitchFollowsTheClock()
    {
        using var p = Start("LivingRoom", collected: 1);
        Mm.Interact();
        Relogio.UpdateMin(90);
        // The pitch is read without a step, so a clock update has to reach the playing source
        // directly.
        Assert.Equal(0.96875f, Source.Pitch, 5);
        Mm.Interact(); // silence, then the next song keeps the day's pitch
        Mm.Interact();
        Assert.Equal(0.96875f, Source.Pitch, 5);
    }

    [Fact]
    public void ALoadedGameWithFewerSongsStopsTheOneThatIsNoLongerFound()
    {
        using var p = Start("LivingRoom", collected: 3);
        var save = SaveData.Create();
        save.collectedSongs = ["WaitingRoom"];
        // Three presses reach the third song, which the save with its single song no longer
        // contains.
        Mm.Interact(); Mm.Interact(); Mm.Interact();
        Assert.Same(Song(2), Source.Clip);
        Assert.True(Gm.LoadSaveGame(save));
        // Checked before any step: loading must silence the song itself and not leave that to a
        // later frame.
        Assert.False(Source.IsPlaying);
        Assert.Equal(0, Mm.currentSong);
        p.Step(3);
        Mm.Interact();
        // Song(0) is looked up after the load, so it follows whatever order the loaded game has.
        Assert.Same(Song(0), Source.Clip);
    }

    [Fact]
    public void ALoadedGameKeepsItsSongOrderAndAnOlderOneWithoutOrderGetsANewOne()
    {
        using var p = Start("LivingRoom", collected: 2);
        var save = SaveData.Create();
        int[] order = [4, 3, 2, 1, 0];
        save.songOrder = order;
        Assert.True(Gm.LoadSaveGame(save));
        p.Step(3);
        Assert.Equal(order, Mm.songOrder);

        // Three ways to be no order of five: missing, with 0 twice and 4 absent, and too short.
        // Loading still succeeds, and a full order of the indexes 0 to 4 takes its place.
        foreach (var bad in new[] { null, new[] { 0, 0, 1, 2, 3 }, new[] { 1, 2 } })
        {
            save.songOrder = bad;
            Assert.True(Gm.LoadSaveGame(save));
            p.Step(3);
            Assert.True(MusicManager.IsSongOrder(Gm.songOrder, 5));
            Assert.Equal(5, Gm.songOrder.Length);
        }
        Assert.True(Log.Contains("is not an order of 5 songs", LogLevel.Warning));
    }

    // However the announcement is cut short, the player gets the controls back.
    [Theory]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    [InlineData("game loaded")]
    [InlineData("found again")]
    public void AnAnnouncementCutShortStillGivesInputBack(string how)
    {
        using var p = Start("LivingRoom", collected: 1);
        var save = SaveData.Create();
        Mm.NewSong();
        p.Seconds(0.5f);
        Assert.False(InputManager.DefaultActions.enabled);
        // Keeps hold of the manager, because the static instance may be gone or replaced after the
        // switch while its panel is still to be checked.
        var manager = Mm;
        switch (how)
        {
            case "switched off": manager.GameObject.SetActive(false); break;
            case "destroyed": GameObject.Destroy(manager.GameObject); break;
            case "game loaded": Assert.True(Gm.LoadSaveGame(save)); break;
            // Starts a second announcement 1.5 s into the first; the input must come back after
            // the two have overlapped.
            case "found again": p.Seconds(1); manager.NewSong(); break;
        }
        // Longer than a whole announcement, so the case that restarts one has time to finish as
        // well.
        p.Seconds(7);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.Equal(0f, manager.canvasGroup!.Alpha);
    }

    /// <summary>
    /// The name is split at the first " - " alone: "A - B - C" has the artist A and the title "B -
    /// C". Without a separator the text is shown unchanged.
    /// </summary>
    [Theory]
    [InlineData("Cousin Amaro - Two Hundred Steps", "<size=150%>Two Hundred Steps</size><br>Cousin Amaro")]
    [InlineData("No Separator Here", "No Separator Here")]
    [InlineData("A - B - C", "<size=150%>B - C</size><br>A")]
    public void ASongsNameShowsItsTitleLargeAboveTheArtist(string name, string shown)
    {
        Assert.Equal(shown, MusicManager.FormatSongName(name));
    }

    [Fact]
    public void WhenEverySongIsFoundNoCoverIsLeftToShow()
    {
        // With five found, the next position would be 5, one past the end of the order, so the
        // answer has to be null and not an index error.
        using var p = Start("LivingRoom", collected: 5);
        Assert.Null(Mm.GetCollectibleCover());
    }
}
