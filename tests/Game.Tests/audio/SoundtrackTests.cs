/*
 * Drives the soundtrack components through scene loads in a headless world and checks how many
 * copies live, whether they play, how loud they are and where they end. Start opens a world on the
 * "music" fixture, Load changes scene and lets frames pass, and Sources, built on Live, collects
 * the audio sources that survived. The soundtracks are reached through static instance fields, and
 * SceneManager and AudioManager are static too, so every test disposes its world. The shared
 * "Engine" collection keeps such tests from running side by side.
 */
using Engine.Audio;
using Engine.Core;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>The soundtracks of the stretches: one of each however often its scene loads, and where each stops.</summary>
[Collection("Engine")]
public class SoundtrackTests
{
    static TestWorld Start(string scene) => GameWorld.Start(scene, fixture: "music");

    /// <summary>
    /// A load takes effect only as frames run, so the steps must come before anything is asserted.
    /// Checking the active scene here makes a load that did not happen fail at once, not later as a
    /// puzzling soundtrack count.
    /// </summary>
    static void Load(TestWorld w, string scene)
    {
        SceneManager.LoadScene(scene);
        w.Step(3);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Inactive objects are included so that a switched-off copy still counts, the exact type test
    /// keeps subclasses out, and objects already marked for destruction are dropped even if they
    /// have not left the world yet.
    /// </summary>
    static List<T> Live<T>() where T : Component =>
        World.FindObjectsOfType<T>(includeInactive: true).Where(c => c.GetType() == typeof(T) && !c.GameObject.IsDestroyedOrPending).ToList();

    // Each kind: the scene it starts in, scenes it carries on through, and the scene that ends it (none: it ends with its own scene).
    public static TheoryData<string, string, string[], string?> Stretches() => new()
    {
        { nameof(PrologueSoundtrack), "Prologue_00Level", [], "Other" },
        { nameof(WaitingRoomSoundtrack), "WaitingRoom", ["Book", "Microscope", "WaitingRoom", "Other"], "Prologue_00Level" },
        { nameof(EndingSoundtrack), "EndScreen", ["TitleScreen"], "Other" },
        { nameof(LighthouseSoundtrack), "Lighthouse_Outside", ["Other"], "Kitchen" },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void EachSoundtrackExistsOnceAfterItsSceneLoadsThreeTimesAndStopsWhereItsStretchEnds(string kind, string scene, string[] through, string? end)
    {
        using var w = Start(scene);
        w.Step(3);
        var first = Sources(kind);
        Assert.Single(first);
        var playing = first[0];
        Assert.True(playing.IsPlaying);

        Load(w, scene);
        Load(w, scene);
        var now = Sources(kind);
        Assert.Single(now);
        // Only a kind with scenes to carry on through has to keep its very source across reloads.
        // For the prologue, whose list is empty, one living source is enough, and it may be a new
        // one.
        if (through.Length > 0) Assert.Same(playing, now[0]); // the one that carried on, not a new copy

        // The waiting room's list comes back to "WaitingRoom" after two other scenes, so the copy
        // that scene brings has to give way to the one that carried on, and the count must stay at
        // one.
        foreach (var next in through)
        {
            Load(w, next);
            Assert.Single(Sources(kind));
        }
        if (end != null) Load(w, end);
        Assert.Empty(Sources(kind));
    }

    /// <summary>
    /// Live needs its type at compile time, so the name from the theory data is mapped to one here.
    /// The last arm takes every other name as the lighthouse, so a new row in Stretches needs an
    /// arm of its own or it would count the wrong soundtrack.
    /// </summary>
    static List<AudioSource> Sources(string kind) => kind switch
    {
        nameof(PrologueSoundtrack) => Live<PrologueSoundtrack>().Select(s => s.audioSource!).ToList(),
        nameof(WaitingRoomSoundtrack) => Live<WaitingRoomSoundtrack>().Select(s => s.audioSource!).ToList(),
        nameof(EndingSoundtrack) => Live<EndingSoundtrack>().Select(s => s.audioSource!).ToList(),
        _ => Live<LighthouseSoundtrack>().Select(s => s.audioSource!).ToList(),
    };

    [Fact]
    public void ASecondCopyIsSilentFromItsFirstFrame()
    {
        using var w = Start("WaitingRoom");
        w.Step(3);
        SceneManager.LoadScene("WaitingRoom");
        // One step, where Load takes three, because the claim is about the first frame. If the
        // loop then finds nothing but the instance it asserts nothing, and that counts as a pass:
        // a copy already gone cannot sound.
        w.Step();
        // The copy the scene brought is gone or muted before anything was mixed from it.
        foreach (var s in World.FindObjectsOfType<WaitingRoomSoundtrack>(includeInactive: true))
            if (s != WaitingRoomSoundtrack.instance) Assert.True(s.audioSource!.Mute || !s.audioSource.IsPlaying);
    }

    [Fact]
    public void TheWaitingRoomThemeFollowsTheSliderAtOnceAndDropsToATenthUnderTheMicroscope()
    {
        using var w = Start("WaitingRoom");
        w.Step(3);
        // The source is fetched once and read after each load, which works only because this theme
        // carries on through both scenes. No step follows SetMusicVolume, so a volume applied in
        // the next frame's update would fail.
        var source = WaitingRoomSoundtrack.instance!.audioSource!;
        AudioManager.SetMusicVolume(0.5f);
        Assert.Equal(0.5f, source.Volume, 4);
        Load(w, "Microscope");
        // The slider's 0.5 times a tenth is 0.05. Moving it to 0.8 while still in this scene must
        // give 0.08, and going back must restore the full 0.8 with the slider left alone.
        Assert.Equal(0.05f, source.Volume, 4);
        AudioManager.SetMusicVolume(0.8f);
        Assert.Equal(0.08f, source.Volume, 4);
        Load(w, "WaitingRoom");
        Assert.Equal(0.8f, source.Volume, 4);
    }

    [Fact]
    public void ThePrologueAndEndingThemesFollowTheSliderAtOnce()
    {
        using var w = Start("Prologue_00Level");
        w.Step(3);
        AudioManager.SetMusicVolume(0.3f);
        Assert.Equal(0.3f, PrologueSoundtrack.instance!.audioSource!.Volume, 4);
        Load(w, "EndScreen");
        // This theme first appears after the slider was moved, so it has to pick up 0.3 when it
        // starts. The change to 0.6 below then tests the other route, a theme that is already
        // playing.
        Assert.Equal(0.3f, EndingSoundtrack.instance!.audioSource!.Volume, 4);
        AudioManager.SetMusicVolume(0.6f);
        Assert.Equal(0.6f, EndingSoundtrack.instance!.audioSource!.Volume, 4);
    }

    [Fact]
    public void TheEndingThemeEndsWhenANewDayBeginsAndTheWallOfDaysFindsItByName()
    {
        using var w = Start("EndScreen");
        w.Step(3);
        Assert.Same(EndingSoundtrack.instance!.GameObject, GameObject.Find("Ending_Soundtrack"));
        Load(w, "Intro_Room");
        // The static field itself must be cleared. A reference to a destroyed component would
        // still fail here.
        Assert.Null(EndingSoundtrack.instance);
    }

    [Fact]
    public void TheEndingThemeStartsAtTheFrontDoorEndingAndTheWallOfDaysStopsItOnLeaving()
    {
        using var p = Playthrough.Start("Ending_Main");
        var theme = EndingSoundtrack.instance!;
        Assert.True(theme.audioSource!.IsPlaying);
        SceneManager.LoadScene("EndingList");
        p.Step(3);
        var list = World.FindObjectOfType<EndingListManager>()!;
        p.Step();
        // The list manager gets a further frame after it was found before its field is read. It
        // must hold the theme that was already playing, as Leave is expected to end that one.
        Assert.Same(theme.GameObject, list.endingSoundtrack);
        Assert.True(theme.audioSource.IsPlaying);
        list.newDayScene = new SceneAssetReference("Kitchen"); // the next morning's room is not built yet
        list.Leave();
        p.Step(3);
        Assert.Equal("Kitchen", SceneManager.ActiveSceneName);
        Assert.Null(EndingSoundtrack.instance);
    }

    [Fact]
    public void TheRocksSoundsEachEndBeforeTheNextCanStart()
    {
        using var w = new TestWorld(TestWorld.RepoContent, "", assemblies: typeof(LighthouseSoundtrack).Assembly);
        // The object is instantiated from the repository's content and not from the fixture, so
        // the clips and the delay checked are the game's own. With one source playing clips in
        // turn, a clip longer than minDelay could be cut off by the next.
        var gulls = GameObject.Instantiate("soundtracks/lighthouse")!.GetComponent<LighthouseSoundtrack>()!;
        Assert.Equal(3, gulls.clips.Length);
        Assert.All(gulls.clips, c => Assert.True(c != null && c.Length <= gulls.minDelay, $"{c?.Name} lasts {c?.Length} s, the shortest pause {gulls.minDelay} s"));
    }

    [Fact]
    public void TheRockPlaysItsClipsInTurnEachCuttingOffTheLast()
    {
        using var w = Start("Lighthouse_Outside");
        var gulls = LighthouseSoundtrack.instance!;
        // 44100 samples at 44100 Hz in one channel make exactly one second, longer than most of
        // the pauses, so the cutting off really occurs.
        var a = AudioClip.Create("a", new float[44100], 1, 44100);
        var b = AudioClip.Create("b", new float[44100], 1, 44100);
        var c = AudioClip.Create("c", new float[44100], 1, 44100);
        gulls.clips = [a, b, c];
        var heard = new List<AudioClip?>();
        AudioClip? last = null;
        for (int i = 0; i < 60 * 5; i++)
        {
            w.Step();
            // Only a change of clip is noted, so each entry stands for one start. Five seconds
            // with pauses of 0.5 to 1 s give 5 to 10 changes, and one more for the clip found at
            // the beginning makes 11.
            if (gulls.audioSource!.Clip != last) heard.Add(last = gulls.audioSource.Clip);
        }
        // Clips of a second, changed every 0.5 to 1 s: each is cut off by the next one.
        Assert.InRange(heard.Count, 5, 11);
        // Whatever was heard before the first "a" is skipped, since the clips were swapped in a
        // running component. Taking four entries shows the turn wrapping from "c" back to "a".
        var seq = heard.SkipWhile(x => x != a).Take(4).ToList();
        Assert.Equal([a, b, c, a], seq);
    }
}
