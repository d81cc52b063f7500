/*
 * Checks how volumes travel between the sliders' 0 to 1 range, the mixer's decibels and the stored
 * preferences, and how the audio manager's sources live and die. The tests start the game's own
 * content through AudioWorld, which already provides a manager, but the stored volumes are read in
 * the first step after that. Tests of stored values therefore fill Preferences before stepping the
 * world. The later tests play generated tones and move time forward by known amounts, to see when
 * a source stops, fades or is removed.
 */
using Engine.Core;
using Engine.Platform;
using Vantor;

namespace Game.Tests;

/// <summary>
/// Shares the collection with other engine tests so that they do not run in parallel: the manager
/// instance, the preferences, the time scale and the log are reached through static members.
/// </summary>
[Collection("Engine")]
public class AudioManagerTests
{
    /// <summary>
    /// The mapping is 20 * log10(volume), so 0.5 gives about -6.02 dB. Zero has no logarithm and
    /// gets the floor of -80 dB.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.8f, -1.9382f)]
    public void VolumesMapToDecibels(float volume, float decibels) => Assert.Equal(decibels, AudioManager.ToDecibels(volume), 3);

    [Fact]
    public void SettingAVolumeSetsTheMixerStoresItAndAnnouncesIt()
    {
        using var w = AudioWorld.Start();
        var heard = new List<float>();
        AudioManager.onMusicVolumeChanged += heard.Add;
        AudioManager.SetMusicVolume(0.5f);
        Assert.True(AudioManager.instance!.audioMixer!.GetFloat("MusicVolume", out var db));
        Assert.Equal(-6.02f, db, 2);
        Assert.Equal(0.5f, Preferences.GetFloat("MusicVolume"));
        // Comparing the whole list also proves that the event was raised once and not repeated.
        Assert.Equal(new[] { 0.5f }, heard);
        Assert.Equal(0.5f, AudioManager.MusicVolume);
        Assert.Equal(0.5f * 0.8f, AudioManager.instance.musicGroup!.Gain, 3); // under the master's 0.8
    }

    [Fact]
    public void TheFirstRunStoresTheFourDefaultsAndAppliesNothing()
    {
        using var w = AudioWorld.Start();
        var mixer = AudioManager.instance!.audioMixer!;
        // Any value that no default maps to would do: 0.8 would have become about -1.94 dB.
        mixer.SetFloat("MusicVolume", -12f); // a marker: reading the store must leave it alone
        int events = 0;
        AudioManager.onMusicVolumeChanged += _ => events++;
        AudioManager.onEffectsVolumeChanged += _ => events++;
        AudioManager.onCommentaryVolumeChanged += _ => events++;
        // The store is read in this step, so the marker and the handlers have to be in place
        // before it.
        w.Step();
        Assert.Equal((0.8f, 0.8f, 0.8f, 0f),
            (Preferences.GetFloat("MasterVolume"), Preferences.GetFloat("MusicVolume"), Preferences.GetFloat("EffectsVolume"), Preferences.GetFloat("CommentaryVolume")));
        Assert.True(mixer.GetFloat("MusicVolume", out var music));
        Assert.Equal(-12f, music);
        Assert.Equal(0, events);
    }

    [Fact]
    public void ALaterRunAppliesTheStoredVolumes()
    {
        using var w = AudioWorld.Start();
        Preferences.SetFloat("MusicVolume", 0.8f);
        Preferences.SetFloat("EffectsVolume", 0.8f);
        Preferences.SetFloat("CommentaryVolume", 0f);
        var mixer = AudioManager.instance!.audioMixer!;
        // Starts from 0 dB, full volume, so that the -80 dB found later can only come from
        // applying the stored zero.
        mixer.SetFloat("CommentaryVolume", 0f);
        w.Step();
        mixer.GetFloat("MusicVolume", out var music);
        mixer.GetFloat("EffectsVolume", out var fx);
        mixer.GetFloat("CommentaryVolume", out var talk);
        Assert.Equal(-1.94f, music, 2);
        Assert.Equal(-1.94f, fx, 2);
        Assert.Equal(-80f, talk);
    }

    [Fact]
    public void TheStoredMasterVolumeScalesEverythingTheMixerPlays()
    {
        using var w = AudioWorld.Start();
        Preferences.SetFloat("MasterVolume", 0.5f);
        Preferences.SetFloat("MusicVolume", 1f);
        Preferences.SetFloat("EffectsVolume", 0.8f);
        Preferences.SetFloat("CommentaryVolume", 0.25f);
        w.Step();
        var m = AudioManager.instance!;
        Assert.Equal(0.5f, AudioManager.MasterVolume);
        // A group's gain is its own volume times the master's: 0.5 * 1, 0.5 * 0.8 = 0.4 and 0.5 *
        // 0.25 = 0.125.
        Assert.Equal((0.5f, 0.4f, 0.125f), (m.musicGroup!.Gain, m.effectsGroup!.Gain, m.commentaryGroup!.Gain), new GainComparer());
        AudioManager.SetMasterVolume(1f);
        // Read without a step in between, so a master change has to reach the groups at once.
        Assert.Equal((1f, 0.8f, 0.25f), (m.musicGroup.Gain, m.effectsGroup.Gain, m.commentaryGroup.Gain), new GainComparer());
        Assert.Equal(1f, Preferences.GetFloat("MasterVolume"));
    }

    /// <summary>
    /// Compares gains with a tolerance of 0.001, since products of floats need not match the
    /// written decimals bit for bit.
    /// </summary>
    sealed class GainComparer : IEqualityComparer<(float, float, float)>
    {
        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public bool Equals((float, float, float) x, (float, float, float) y) => Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3);
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance no finer hash
        /// can promise that, so a constant is returned.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }

    // Stored values as a hand-edited or older file may hold them: "i:" an integer, "f:" a float, "s:" a text, "" absent.
    [Theory]
    [InlineData("i:1", "i:0", "f:0.5", 1f, 0f, 0.5f)]          // whole numbers are volumes too
    [InlineData("f:0.6", "", "", 0.6f, 0.8f, 0f)]               // missing ones get their defaults, not silence
    [InlineData("f:0.6", "s:loud", "i:7", 0.6f, 0.8f, 0f)]      // a text or a number past 1 is no volume
    [InlineData("f:-0.5", "f:0.3", "f:1", 0.8f, 0.3f, 1f)]      // nor is a negative one
    [InlineData("", "f:0.3", "f:0.7", 0.8f, 0.3f, 0.7f)]         // a lost music volume is no first run: the others stand
    [InlineData("s:loud", "f:0.2", "f:0.9", 0.8f, 0.2f, 0.9f)]   // nor is a damaged one
    public void StoredVolumesAreReadAsNumbersAndAnUnusableOneGetsItsDefault(string music, string effects, string commentary, float m, float e, float c)
    {
        using var w = AudioWorld.Start();
        Store("MusicVolume", music);
        Store("EffectsVolume", effects);
        Store("CommentaryVolume", commentary);
        // All three values go in before this step because the manager judges them together: one
        // missing or damaged entry must not make it treat the store as a first run.
        w.Step();
        Assert.Equal((m, e, c), (AudioManager.MusicVolume, AudioManager.EffectsVolume, AudioManager.CommentaryVolume));
        // The replacement is written back as well, so a stored "i:7" for the commentary reads as 0
        // afterwards, in the manager and in Preferences.
        Assert.Equal((m, e, c), (Preferences.GetFloat("MusicVolume"), Preferences.GetFloat("EffectsVolume"), Preferences.GetFloat("CommentaryVolume")));
        // An unusable value is an expected case and must not be logged as an error.
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Writes one coded value under the type its prefix names. An empty text leaves the key absent;
    /// any other needs the two-character prefix, because the slice below skips it unchecked.
    /// </summary>
    static void Store(string key, string value)
    {
        if (value.Length == 0) return;
        var text = value[2..];
        switch (value[0])
        {
            case 'i': Preferences.SetInt(key, int.Parse(text)); break;
            // The invariant culture keeps "0.5" readable on a machine whose decimal sign is a
            // comma.
            case 'f': Preferences.SetFloat(key, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: Preferences.SetString(key, text); break;
        }
    }

    [Fact]
    public void TheManagerIsOneObjectWithItsThreeSourcesRoutedToTheirGroups()
    {
        using var w = AudioWorld.Start();
        var m = AudioManager.Instance;
        AudioManager.Initialize();
        // Tries to get a second manager in two ways, by initialising again and by adding the
        // component by hand. The step lets the surplus one go before they are counted.
        new GameObject("AudioManager").AddComponent<AudioManager>();
        w.Step();
        Assert.Single(World.FindObjectsOfType<AudioManager>());
        Assert.Equal(("MusicSource", "Music", true, 32), (m.musicSourceTemplate!.Name, m.musicSourceTemplate.OutputAudioMixerGroup!.Name, m.musicSourceTemplate.Loop, m.musicSourceTemplate.Priority));
        Assert.Equal(("EffectsSource", "Effects"), (m.effectsSourceTemplate!.Name, m.effectsSourceTemplate.OutputAudioMixerGroup!.Name));
        Assert.Equal(("CommentarySource", "Commentary"), (m.commentarySource!.Name, m.commentarySource.OutputAudioMixerGroup!.Name));
        Assert.Same(m.Transform, m.commentarySource.Transform.Parent);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ANewCommentaryReplacesThePlayingOne()
    {
        using var w = AudioWorld.Start();
        var first = AudioWorld.Tone(3f);
        var second = AudioWorld.Tone(3f);
        AudioManager.PlayCommentary(first);
        w.StepSeconds(1f);
        AudioManager.PlayCommentary(second);
        var voice = AudioManager.instance!.commentarySource!;
        Assert.Same(second, voice.Clip);
        // Checked before time moves on, so the new clip has to start from its beginning and not
        // from the first one's position at 1 s.
        Assert.Equal(0f, voice.Time);
        // This reaches 3.5 s after the first call, past the end of a 3 s clip, but only 2.5 s into
        // the second.
        w.StepSeconds(2.5f);
        Assert.True(voice.IsPlaying); // started over: 3 s from the second call
        AudioManager.StopCommentary();
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void EnteringTheTitleScreenStopsTheCommentary()
    {
        using var w = AudioWorld.Start();
        AudioManager.PlayCommentary(AudioWorld.Tone(3f));
        w.StepSeconds(0.5f);
        var voice = AudioManager.instance!.commentarySource!;
        Assert.True(voice.IsPlaying);
        AudioManager.OnEnteredTitleScreen();
        Assert.False(voice.IsPlaying);
        // Half a second more shows that the voice stays stopped; the 3 s tone would still have
        // been running.
        w.StepSeconds(0.5f);
        Assert.False(voice.IsPlaying);

        // Before any manager exists there is nothing to stop, and none is made for it.
        GameObject.Destroy(AudioManager.instance.GameObject);
        // The destruction is pending until the world steps; the static instance is empty after
        // that.
        w.Step();
        AudioManager.OnEnteredTitleScreen();
        Assert.Null(AudioManager.instance);
    }

    [Fact]
    public void OneShotsLeaveNoObjectOnceTheirClipHasEnded()
    {
        using var w = AudioWorld.Start();
        var clip = AudioWorld.Tone(0.5f);
        var source = clip.Play2D(0.7f);
        Assert.Equal(("OneShotAudio2D", 0.7f, true), (source.Name, source.Volume, source.IsPlaying));
        // Under the effects slider like every other effect.
        AudioManager.SetEffectsVolume(0.5f);
        Assert.Same(AudioManager.instance!.effectsGroup, source.OutputAudioMixerGroup);
        // Effects at 0.5 under the master's default of 0.8 give a gain of 0.4.
        Assert.Equal(0.5f * 0.8f, source.OutputAudioMixerGroup!.Gain, 3);
        AudioManager.PlaySound2D(clip);
        var manager = AudioManager.instance!.Transform;
        // Two one-shots are playing now, yet the manager has just one child more than the three it
        // ends with, so one of them lives outside it. Looking it up by name covers that one.
        Assert.Equal(4, manager.ChildCount);
        w.StepSeconds(0.4f);
        Assert.NotNull(GameObject.Find("OneShotAudio2D"));
        // Now 0.6 s in, past the 0.5 s clip, so both one-shots must be gone.
        w.StepSeconds(0.2f);
        Assert.Null(GameObject.Find("OneShotAudio2D"));
        Assert.Equal(3, manager.ChildCount);
    }

    [Fact]
    public void NewMusicFadesTheOldSourceOutOverOneSecondFromFullVolume()
    {
        using var w = AudioWorld.Start();
        AudioManager.PlayMusic(AudioWorld.Tone(10f));
        var old = AudioManager.instance!.musicSource!;
        // A lowered volume tells the two possible fades apart: halfway through, a fade from 1 is
        // near 0.5, while one from 0.3 would be near 0.15.
        old.Volume = 0.3f;
        AudioManager.PlayMusic(AudioWorld.Tone(10f));
        var current = AudioManager.instance.musicSource!;
        Assert.NotSame(old, current);
        Assert.True(current.IsPlaying && current.Loop);
        w.StepSeconds(0.5f);
        Assert.InRange(old.Volume, 0.45f, 0.52f);
        // 1.05 s in total, just past the one-second fade. The old source may still be waiting for
        // its destruction, hence the check that accepts both states.
        w.StepSeconds(0.55f);
        Assert.True(old.IsDestroyedOrPending);
        Assert.False(current.IsDestroyedOrPending);
    }

    [Fact]
    public void TheMusicFadeRunsOnGameTimeAndEndsSilentBeforeTheSourceGoes()
    {
        using var w = AudioWorld.Start();
        AudioManager.PlayMusic(AudioWorld.Tone(10f));
        var old = AudioManager.instance!.musicSource!;
        float lastHeard = -1;
        // Notes the volume before each draw while the old source exists, including frames in which
        // its destruction is pending, so the last note is the final level a player would hear.
        GameLoop.BeforeDraw.Add(() => { if (!old.IsDestroyed) lastHeard = old.Volume; });
        AudioManager.PlayMusic(AudioWorld.Tone(10f));
        Time.TimeScale = 0f;                     // paused: the music waits with the game
        w.StepSeconds(0.5f);
        Assert.Equal(1f, old.Volume);
        Time.TimeScale = 1f;
        // Paused time does not count, so the fade is at 0.99 s here and must not have ended; the
        // next 0.05 s takes it past one second.
        w.StepSeconds(0.99f);
        Assert.False(old.IsDestroyedOrPending);
        w.StepSeconds(0.05f);
        Assert.True(old.IsDestroyedOrPending);
        Assert.Equal(0f, lastHeard);
        // The list of hooks is static, so it is emptied to keep this closure from running in later
        // tests.
        GameLoop.BeforeDraw.Clear();
    }
}
