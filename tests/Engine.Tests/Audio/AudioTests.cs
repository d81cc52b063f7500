/*
 * Checks sound from file to speaker: clips are loaded and decoded, mixer groups turn decibels into
 * gain, and sources play, seek and mix. A test usually writes its content to an AudioFixture
 * folder or uses the committed content, opens a TestWorld on it, then moves time on by stepping
 * the world, so nothing depends on the wall clock. Failures to load are read back from the static
 * Log, and mixed samples come from a Voice or the AudioEngine block hook.
 */
using Engine.Audio;
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Audio;

/// <summary>
/// The classes here share one xUnit collection, so they never run in parallel with each other. They
/// need that because the log, the resource cache, the scene manager and the audio engine are
/// reached through statics.
/// </summary>
[Collection("Engine")]
public class ClipTests
{
    /// <summary>
    /// Each case writes 11025 frames at 22050 Hz, so the length is 0.5 s whatever the channel count
    /// or sample width. Frames count one sample per channel, which is why stereo gives the same
    /// number as mono.
    /// </summary>
    [Theory]
    [InlineData(1, 16, false)]
    [InlineData(2, 16, false)]
    [InlineData(1, 8, false)]
    [InlineData(2, 24, false)]
    [InlineData(1, 32, false)]
    [InlineData(2, 32, true)]
    public void WavClipsOfEveryEncodingLoadWithTheirLengthAndLevel(int channels, int bits, bool isFloat)
    {
        // The fixture is declared before the world because usings are disposed in reverse: the
        // world closes first, and only then is the folder it reads from deleted.
        using var f = new AudioFixture();
        f.Write("audio/a.wav", AudioFixture.Wav(11025, channels, 22050, bits, isFloat, level: 0.5f));
        using var w = new TestWorld(f.Root);
        var clip = AudioClip.Load("audio/a")!;
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(11025, clip.Frames);
        Assert.Equal(0.5f, clip.Length, 4);
        // The widest error comes from 8 bits: a level of 0.5 is stored as (byte)(128 + 63.5) =
        // 191, which reads back as 63/128, about 0.492. Looking at the last sample also shows that
        // the data was read to its end.
        Assert.InRange(clip.data[^1], 0.49f, 0.51f); // 8-bit steps are 1/128
    }

    [Fact]
    public void CommittedWavAndOggClipsLoadWithTheRightLength()
    {
        using var w = new TestWorld();
        var bell = AudioClip.Load("audio/effects/bell_ring.wav")!;
        var bytes = new FileInfo(Path.Combine(TestWorld.RepoContent, "audio/effects/bell_ring.wav")).Length;
        Assert.Equal((1, 22050), (bell.Channels, bell.SampleRate));
        // A 16-bit mono frame takes two bytes, so the file size bounds the frame count. The upper
        // bound allows for the bare 44-byte header, the lower one for up to 156 bytes of further
        // chunks.
        Assert.InRange(bell.Frames, (bytes - 200) / 2, (bytes - 44) / 2); // 16-bit mono after a small header

        var sea = AudioClip.Load("audio/samples/sea")!;
        Assert.Equal((2, 22050), (sea.Channels, sea.SampleRate));
        Assert.Equal(6f, sea.Length, 2);
        Assert.Contains(sea.data, s => MathF.Abs(s) > 0.01f);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Loading an Ogg clip gives its frame count before any sample is decoded; the first Play
    /// decodes it. The count is noted beforehand and compared afterwards, so a length taken from
    /// the header that disagrees with the decoder fails here.
    /// </summary>
    [Fact]
    public void ACompressedClipWaitsToBeDecodedUntilItFirstPlays()
    {
        using var w = new TestWorld();
        var song = AudioClip.Load("audio/music/song_2.ogg")!;
        Assert.False(song.IsDecoded);
        int frames = song.Frames;
        Assert.InRange(song.Length, 60f, 180f);
        var go = new GameObject("Radio");
        var source = go.AddComponent<AudioSource>();
        source.Clip = song;
        source.Play();
        Assert.True(song.IsDecoded);
        Assert.Equal(frames, song.Frames); // the header told the truth
        w.Step(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, Log.Count(LogLevel.Error));

        // One started on a worker is waited for by the first play, and its length stands.
        var other = AudioClip.Load("audio/music/song_4.ogg")!;
        frames = other.Frames;
        other.PreloadInBackground();
        source.Clip = other;
        source.Play();
        Assert.True(other.IsDecoded);
        Assert.Equal(frames, other.Frames);
        // Samples are interleaved, so the array holds frames times channels. The full size must
        // stand as soon as Play returns, even though decoding began on another thread.
        Assert.Equal(frames * other.Channels, other.data.Length);
    }

    /// <summary>
    /// The same file is decoded twice, once whole into a plain clip and once by the streaming path,
    /// and both are mixed with identical arguments. Any difference in the output can then only come
    /// from how the streamed clip supplies its samples.
    /// </summary>
    [Fact]
    public void ALongPieceStartsAtOnceAndPlaysExactlyTheSamplesOfAWholeDecode()
    {
        using var w = new TestWorld();
        var path = Path.Combine(TestWorld.RepoContent, "audio/music/song_2.ogg");
        var whole = AudioClip.Create("whole", AudioClip.DecodeOgg(File.ReadAllBytes(path)), 2, 0 + AudioClip.Load("audio/music/song_2.ogg")!.SampleRate);
        var song = AudioClip.Load("audio/music/song_2.ogg")!;
        // Guards the test itself: a piece no longer than this threshold would not take the
        // streaming path, and the comparison would prove nothing about it.
        Assert.True(song.Length > AudioClip.StreamLongerThanSeconds);
        song.Preload();
        // IsDecoded means ready to play, not complete: it is already true here while the tail may
        // still be on its way. ReadyFrames tells how far the decoding has come.
        Assert.True(song.IsDecoded);
        // Mixed straight after it starts, across the part decoded at once and on into what the worker decodes.
        int block = song.SampleRate * 6;
        var streamed = new float[block * 2];
        var reference = new float[block * 2];
        var a = new Voice { clip = song, active = true };
        var b = new Voice { clip = whole, active = true };
        Assert.True(a.Mix(streamed, block, song.SampleRate, 1.0, 1f, 1f, looping: false));
        Assert.True(b.Mix(reference, block, song.SampleRate, 1.0, 1f, 1f, looping: false));
        // Compared without a tolerance, so a dropped, repeated or still silent sample where the
        // two decoded parts meet fails the test.
        Assert.Equal(reference, streamed);
        // The worker must finish before the whole arrays are compared; without this wait the end
        // of song.data might not be filled yet.
        song.WaitForFrames(song.Frames);
        Assert.Equal(song.Frames, song.ReadyFrames);
        Assert.Equal(whole.Frames, song.Frames);
        Assert.True(whole.data.AsSpan().SequenceEqual(song.data));
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Null contents means that no file is written, which gives the missing case. The expected text
    /// need only be part of a log entry, so the Ogg case leaves the decoder's own reason open.
    /// </summary>
    [Theory]
    [InlineData("audio/nothing.wav", null, "Audio clip 'audio/nothing.wav' not found")]
    [InlineData("audio/text.wav", "just words", "Audio clip 'audio/text.wav' cannot be read: not a RIFF file")]
    [InlineData("audio/bad.ogg", "OggS but not really", "Audio clip 'audio/bad.ogg' cannot be read")]
    public void AMissingOrBrokenClipIsLoggedWithItsPathAndLoadsAsNull(string path, string? contents, string message)
    {
        using var f = new AudioFixture();
        if (contents != null) f.Write(path, contents);
        using var w = new TestWorld(f.Root);
        Assert.Null(AudioClip.Load(path));
        Assert.True(Log.Contains(message, LogLevel.Error), string.Join("\n", Log.Entries));
    }

    /// <summary>
    /// Follows one clip through four loads: Room decodes it, SameSong keeps the same object, Quiet
    /// names no song and lets it go, and Room again gets a fresh clip that is not decoded. Only a
    /// weak reference is held here, since a strong one would keep the clip alive and make the check
    /// fail.
    /// </summary>
    [Fact]
    public void ASongGoesWithTheLastSceneThatNamesItAndIsDecodedAgainOnReturn()
    {
        using var f = new AudioFixture();
        f.Write("audio/song.ogg", File.ReadAllBytes(Path.Combine(TestWorld.RepoContent, "audio/music/song_2.ogg")));
        const string radio = """{ "objects": [ { "name": "Radio", "components": [ { "type": "AudioSource", "clip": "audio/song.ogg" } ] } ] }""";
        f.Write("scenes/Room.json", radio);
        f.Write("scenes/SameSong.json", radio);
        f.Write("scenes/Quiet.json", """{ "objects": [ { "name": "Lamp" } ] }""");
        using var w = new TestWorld(f.Root, "Room");
        var first = Played(w);
        KeptBy("SameSong", first);

        Assert.True(SceneManager.LoadNow("Quiet"));
        w.Step();
        Assert.False(Resources.IsCached<AudioClip>("audio/song.ogg"));
        // A worker still decoding would hold the clip, so background work has to end before the
        // collection. The second Collect takes what the finalizers have let go of.
        Settle.Background(); // the rest of a long piece decodes behind its first seconds
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive, "the decoded song outlived every scene that named it");

        Assert.True(SceneManager.LoadNow("Room"));
        Assert.False(GameObject.Find("Radio")!.GetComponent<AudioSource>()!.Clip!.IsDecoded);
        Played(w);
    }

    // A scene that names the song too keeps the very clip, decoded. (Apart, so no hidden local outlives the check.)
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void KeptBy(string scene, WeakReference song)
    {
        Assert.True(SceneManager.LoadNow(scene));
        var clip = GameObject.Find("Radio")!.GetComponent<AudioSource>()!.Clip!;
        Assert.Same(song.Target, clip);
        Assert.True(clip.IsDecoded);
    }

    // Plays the scene's song until it is decoded; the clip is handed back weakly, so the caller holds nothing.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference Played(TestWorld w)
    {
        var source = GameObject.Find("Radio")!.GetComponent<AudioSource>()!;
        source.Play();
        w.Step();
        Assert.True(source.Clip!.IsDecoded);
        source.Stop();
        return new WeakReference(source.Clip);
    }

    /// <summary>
    /// Two errors are expected for one bad path: the clip loader reports the file, and the scene
    /// loader names the component field that asked for it. The source itself survives with a null
    /// clip, on which both play on awake and Play do nothing.
    /// </summary>
    [Fact]
    public void ASceneNamingAMissingClipLoadsTheRestAndItsSourcePlaysNothing()
    {
        using var f = new AudioFixture();
        f.Write("scenes/S.json", """
            { "objects": [ { "name": "Radio", "components": [ { "type": "AudioSource", "clip": "audio/gone.wav", "playOnAwake": true } ] } ] }
            """);
        using var w = new TestWorld(f.Root, "S");
        var source = GameObject.Find("Radio")!.GetComponent<AudioSource>()!;
        Assert.Null(source.Clip);
        source.Play();
        w.Step(3);
        Assert.False(source.IsPlaying);
        Assert.True(Log.Contains("Audio clip 'audio/gone.wav' not found", LogLevel.Error));
        Assert.True(Log.Contains("AudioSource.clip: missing asset 'audio/gone.wav'", LogLevel.Error));
    }
}

[Collection("Engine")]
public class MixerTests
{
    /// <summary>
    /// A level in decibels becomes a gain of 10^(dB/20), so -6.0206 is a half. Music gives no
    /// volume and so adds nothing of its own, while Quiet sits at -80, which the tests expect to be
    /// complete silence.
    /// </summary>
    const string Mixer = """
        { // routing: Master <- Music <- Quiet
          "groups": [
            { "name": "Master", "volume": -6.0206 },
            { "name": "Music", "parent": "Master", "expose": "MusicVolume" },
            { "name": "Quiet", "parent": "Music", "volume": -80, "expose": "QuietVolume" }
          ] }
        """;

    [Fact]
    public void ExposedParametersAreSetAndReadInDecibelsAndGroupsMultiplyAlongTheirRoute()
    {
        using var f = new AudioFixture();
        f.Write("audio/M.json", Mixer);
        using var w = new TestWorld(f.Root);
        var m = Resources.Load<AudioMixer>("audio/M")!;
        var music = m.FindMatchingGroups("Music")[0];
        Assert.Equal("Master/Music", music.GroupPath);
        Assert.Equal(2, m.FindMatchingGroups("Music").Length); // "Master/Music/Quiet" matches too, after it
        Assert.Same(music, Resources.Load<AudioMixerGroup>("audio/M#Music"));

        // Music's own gain is 1, so this is Master's half alone. Setting Music to -6.0206 as well
        // makes it 0.5 × 0.5 = 0.25.
        Assert.Equal(0.5f, music.Gain, 3);
        Assert.True(m.SetFloat("MusicVolume", -6.0206f));
        Assert.True(m.GetFloat("MusicVolume", out var db));
        Assert.Equal(-6.0206f, db, 3);
        Assert.Equal(0.25f, music.Gain, 3);
        // Exactly zero, with no tolerance: by the formula -80 dB would still leave 0.0001, so the
        // mixer must treat that level as off.
        Assert.Equal(0f, m.FindGroup("Quiet")!.Gain);

        Assert.False(m.SetFloat("Nope", 0));
        Assert.False(m.GetFloat("Nope", out _));
        // NaN must end as silence rather than spread into the samples, and the 400 set next is
        // held at MaxDecibels. ResetToAsset then drops the values set at run time and returns to
        // those in the file.
        m.SetFloat("MusicVolume", float.NaN);
        Assert.Equal(0f, music.Gain);
        m.SetFloat("MusicVolume", 400);
        Assert.True(m.GetFloat("MusicVolume", out db));
        Assert.Equal(AudioMixer.MaxDecibels, db);
        m.ResetToAsset();
        Assert.Equal(0.5f, music.Gain, 3);
    }

    /// <summary>
    /// The cases run from broken JSON to groups that contradict each other: an unknown parent, a
    /// loop of parents, a parameter exposed twice, a repeated name. The path and the message are
    /// looked up separately, and what Load returns is left unchecked.
    /// </summary>
    [Theory]
    [InlineData("{ \"groups\": [ ", "(line 1): not valid JSON")]
    [InlineData("{ \"groups\": 3 }", "a mixer needs a \"groups\" array")]
    [InlineData("{ \"groups\": [ { \"name\": \"A\", \"parent\": \"Z\" } ] }", "group 'A' names a parent 'Z' that does not exist")]
    [InlineData("{ \"groups\": [ { \"name\": \"A\", \"parent\": \"B\" }, { \"name\": \"B\", \"parent\": \"A\" } ] }", "would feed itself")]
    [InlineData("{ \"groups\": [ { \"name\": \"A\", \"expose\": \"V\" }, { \"name\": \"B\", \"expose\": \"V\" } ] }", "parameter 'V' is already exposed by group 'A'")]
    [InlineData("{ \"groups\": [ { \"name\": \"A\", \"volume\": \"loud\" } ] }", "groups[0]: \"volume\" must be a number")]
    [InlineData("{ \"groups\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] }", "groups[1]: a second group named 'A'")]
    public void MixerFileErrorsAreLoggedWithThePath(string text, string message)
    {
        using var f = new AudioFixture();
        f.Write("audio/Bad.json", text);
        using var w = new TestWorld(f.Root);
        Resources.Load<AudioMixer>("audio/Bad");
        Assert.True(Log.Contains("audio/Bad.json", LogLevel.Error) && Log.Contains(message, LogLevel.Error), string.Join("\n", Log.Entries));
    }

    [Fact]
    public void TheCommittedMixerHasTheGameGroupsAndParameters()
    {
        using var w = new TestWorld();
        var m = Resources.Load<AudioMixer>("audio/AudioMixer")!;
        foreach (var (group, parameter) in new[] { ("Music", "MusicVolume"), ("Effects", "EffectsVolume"), ("Commentary", "CommentaryVolume") })
        {
            Assert.Equal("Master/" + group, m.FindMatchingGroups(group)[0].GroupPath);
            Assert.True(m.GetFloat(parameter, out _));
        }
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}

[Collection("Engine")]
public class SourceTests
{
    /// <summary>
    /// Gives a source in an empty world, with a one-second tone at level 0.5 unless a clip is
    /// passed. The caller owns the world and must dispose it, which the tests do with "using var _
    /// = w".
    /// </summary>
    static (TestWorld, AudioSource) World(AudioClip? clip = null)
    {
        var w = new TestWorld(AudioFixture.EmptyContent);
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip ?? AudioFixture.Tone(1f);
        return (w, source);
    }

    /// <summary>
    /// Thirty steps make half a second, so a step is 1/60 s and the one-second clip ends around
    /// step 60. The checks fall on steps 59 and 61, leaving rounding at the exact end out of it. A
    /// finished source goes back to time 0.
    /// </summary>
    [Fact]
    public void PlaybackAdvancesWithTheFrameClockAndEndsAtTheClipsEnd()
    {
        var (w, s) = World();
        using var _ = w;
        s.Play();
        Assert.True(s.IsPlaying);
        w.Step(30);
        Assert.Equal(0.5f, s.Time, 2);
        w.Step(29);
        Assert.True(s.IsPlaying);
        w.Step(2);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    /// <summary>
    /// A one-second clip lasts 1/pitch seconds: 0.5 s at pitch 2 and 2 s at pitch 0.5. The source
    /// is checked 0.05 s before and after that moment.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void PitchChangesHowLongTheClipLasts(float pitch, float seconds)
    {
        var (w, s) = World();
        using var _ = w;
        s.Pitch = pitch;
        s.Play();
        w.StepSeconds(seconds - 0.05f);
        Assert.True(s.IsPlaying);
        w.StepSeconds(0.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void SeekingPausingLoopingAndStopping()
    {
        var (w, s) = World();
        using var _ = w;
        s.Time = 0.75f;                // a seek before playing is where play starts
        s.Play();
        w.StepSeconds(0.2f);
        Assert.InRange(s.Time, 0.93f, 0.97f);
        s.Pause();
        w.StepSeconds(0.5f);
        Assert.False(s.IsPlaying);
        Assert.InRange(s.Time, 0.93f, 0.97f);
        // Looping has to be on before the clip reaches its end: from 0.95 s another 0.25 s makes
        // 1.20, which wraps to 0.20. Without it the source would have stopped at 1 s.
        s.Loop = true;
        s.Play();                      // resumes where it was paused
        w.StepSeconds(0.25f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.17f, 0.23f);
        s.Time = 2f;                   // kept inside the clip
        Assert.InRange(s.Time, 0.99f, 1f);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        s.Play();
        s.Clip = AudioFixture.Tone(3f); // another clip stops the one playing
        w.Step();
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// The first shot runs from 0 to 0.3 s and the second from 0.2 to 0.5 s, so at 0.4 s one is
    /// left and at 0.55 s none. Shots alone make IsPlaying true, and finished ones leave the list.
    /// Stop ends the main clip and the shots together.
    /// </summary>
    [Fact]
    public void OneShotsOverlapKeepTheSourcePlayingAndAreCutByStop()
    {
        var (w, s) = World();
        using var _ = w;
        s.PlayOneShot(AudioFixture.Tone(0.3f));
        w.StepSeconds(0.2f);
        s.PlayOneShot(AudioFixture.Tone(0.3f));
        w.StepSeconds(0.2f);
        Assert.True(s.IsPlaying);      // the second still sounds after the first ended
        Assert.Single(s.shots);
        w.StepSeconds(0.15f);
        Assert.False(s.IsPlaying);
        Assert.Empty(s.shots);

        s.Play();
        s.PlayOneShot(AudioFixture.Tone(0.3f));
        s.PlayOneShot(AudioFixture.Tone(0.3f));
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Empty(s.shots);
    }

    [Fact]
    public void TheMixFollowsVolumePanOneShotScaleAndTheGroup()
    {
        using var f = new AudioFixture();
        f.Write("audio/M.json", """{ "groups": [ { "name": "Master" }, { "name": "Fx", "parent": "Master", "expose": "Fx" } ] }""");
        using var w = new TestWorld(f.Root);
        var s = new GameObject("Speaker").AddComponent<AudioSource>();
        var mixer = Resources.Load<AudioMixer>("audio/M")!;
        s.OutputAudioMixerGroup = mixer.FindGroup("Fx");
        float left = 0, right = 0;
        // The block is interleaved stereo, so its last frame sits at 2 × (frames - 1) for the left
        // and one further for the right: with 3 frames, at 4 and 5. Each mixed block overwrites
        // both values.
        AudioEngine.BlockMixed = (block, frames) => { left = block[2 * (frames - 1)]; right = block[2 * frames - 1]; };

        // Stops whatever sounded before, so levels do not add up, then starts the new sound and
        // steps twice to get fresh blocks. It returns the left level; the right one is read from
        // the captured variable afterwards.
        float Level(Action setup)
        {
            s.Stop();
            setup();
            w.Step(2);
            return left;
        }

        s.Volume = 0.5f;
        // The factors multiply: tone 0.5 × volume 0.5 = 0.25. A one-shot scale of 0.5, or the
        // group at -6.0206 dB, halves that to 0.125. Full right pan empties the left side and
        // leaves the right at 0.25, not louder.
        Assert.Equal(0.25f, Level(() => { s.Clip = AudioFixture.Tone(2f); s.Play(); }), 3);
        Assert.Equal(0.125f, Level(() => s.PlayOneShot(AudioFixture.Tone(2f), 0.5f)), 3);
        s.PanStereo = 1f;
        Assert.Equal(0f, Level(() => s.Play()), 3);
        Assert.Equal(0.25f, right, 3);
        s.PanStereo = 0;
        mixer.SetFloat("Fx", -6.0206f);
        Assert.Equal(0.125f, Level(() => s.Play()), 3);
        mixer.SetFloat("Fx", -80f);
        Assert.Equal(0f, Level(() => s.Play()));
        Assert.True(s.IsPlaying); // silent, not stopped
    }

    [Fact]
    public void DisablingOrDestroyingASourceSilencesIt()
    {
        var (w, s) = World();
        using var _ = w;
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.GameObject.SetActive(true);
        // Set only after the source has been enabled again, so that first enabling starts nothing.
        // The flag acts at the moment of enabling, hence the second round of off and on.
        s.PlayOnAwake = true;
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);   // play on awake: enabling starts the clip
        Assert.True(s.IsPlaying);
        GameObject.Destroy(s.GameObject);
        w.Step();
        // Asks the engine rather than the destroyed source, so a voice left behind in the engine's
        // own count would show.
        Assert.Equal(0, AudioEngine.PlayingSourceCount);
    }
}
