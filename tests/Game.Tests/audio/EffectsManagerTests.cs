/*
 * Checks the manager that plays one-shot effects, fades the full-screen overlay and shows the
 * achievement pop-up, run against the game's real content. A test starts a world, takes the
 * manager from its static instance, calls it, then advances simulated time with Step or
 * StepSeconds and reads the audio source, the overlay or the picture. The world has to exist
 * before instance is read. The manager, log, time scale and BeforeDraw list are static state, so
 * the class belongs to the Engine collection, whose tests xUnit does not run in parallel with each
 * other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class EffectsManagerTests
{
    [Fact]
    public void TheTemplateMakesOneManagerWithEveryEffectAndTheVariantFamilies()
    {
        using var w = AudioWorld.Start();
        var m = EffectsManager.instance!;
        Assert.Equal("EffectsManager", m.Name);
        // Walks the enum instead of a fixed list, so an effect name added later without a clip in
        // the template fails here.
        foreach (var name in Enum.GetValues<EffectName>())
            if (name != EffectName.none) Assert.True(m.GetEffect(name)?.clip != null, $"no clip for {name}");
        // The first entry of a name wins, so a second one would be a sound that can never play.
        Assert.Empty(m.soundEffects.GroupBy(e => e.name).Where(g => g.Count() > 1 || g.Key == EffectName.none).Select(g => g.Key));
        Assert.Null(m.GetEffect(EffectName.none));
        Assert.Equal((2, 3, 4), (m.dressingEffects.Length, m.hammerEffects.Length, m.blurbEffects.Length));
        Assert.All(m.blurbEffects, c => Assert.NotNull(c));
        Assert.Equal("Effects", m.audioSource!.OutputAudioMixerGroup!.Name);
        Assert.Equal(0f, m.blackScreen!.Color.A);

        // A second copy of the template must not leave a second manager behind. The count is read
        // after a step, and the copy may not log an error or warning either.
        GameObject.Instantiate(EffectsManager.k_templatePath);
        w.Step();
        Assert.Single(World.FindObjectsOfType<EffectsManager>());
        Assert.Equal(0, Log.Count(LogLevel.Error));
        Assert.Equal(0, Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void EffectsPlayAsOverlappingOneShotsAndNoneIsSilent()
    {
        using var w = AudioWorld.Start();
        var m = EffectsManager.instance!;
        // Has to come first: the source is idle only until the next call, so this is where a sound
        // from none would show.
        m.PlayEffect(EffectName.none);
        Assert.False(m.audioSource!.IsPlaying);
        // No step lies between the four calls, so they all start in the same frame on one source,
        // and a single StopEffects must end them together.
        m.PlayEffect(EffectName.ding);
        m.PlayHammerEffect();
        m.PlayBlurbEffect();
        m.PlayDressingEffect();
        Assert.True(m.audioSource.IsPlaying);
        m.StopEffects();
        Assert.False(m.audioSource.IsPlaying);
        Assert.Equal(0, Log.Count(LogLevel.Warning) + Log.Count(LogLevel.Error));
    }

    /// <summary>The loudest sample of the mix just after one sound starts at the given effects volume, everything else silenced.</summary>
    static float Loudness(float volume, bool interfaceSound)
    {
        // Each measurement gets its own world, so the volume and catalogue set for one do not
        // carry over into the next.
        using var w = AudioWorld.Start();
        w.Step();
        foreach (var s in World.FindObjectsOfType<Engine.Audio.AudioSource>()) s.Stop();
        var tone = AudioWorld.Tone(0.5f);
        var m = EffectsManager.instance!;
        // The tone is a constant 0.25, so the peak of the mix depends on the gains alone and not
        // on where in the clip it is sampled. At 0.5 s it has 11025 samples and easily outlasts
        // the rendered block.
        m.soundEffects = new[] { new SoundEffect { name = EffectName.eat, clip = tone } };
        AudioManager.SetEffectsVolume(volume);
        if (interfaceSound) AudioManager.PlaySound2D(tone); else m.PlayEffect(EffectName.eat);
        var block = Engine.Audio.AudioEngine.Render(64);
        return block.Take(128).Max(MathF.Abs);
    }

    [Theory]
    [InlineData(false)] // a catalogue effect
    [InlineData(true)]  // an interface sound of the menus
    public void HalfTheEffectsVolumeIsHalfTheLoudness(bool interfaceSound)
    {
        // With these gains full is 0.25 * 0.8 = 0.2 and half is 0.1. The ratio of 0.5 shows that
        // the volume setting scales the amplitude linearly, on the catalogue path as well as the
        // interface path.
        float full = Loudness(1f, interfaceSound), half = Loudness(0.5f, interfaceSound);
        Assert.Equal(0.25f * 0.8f, full, 3); // the tone's level under the master's 0.8
        Assert.Equal(0.5f, half / full, 3);
    }

    [Fact]
    public void TheFirstCatalogueEntryOfANameWins()
    {
        using var w = AudioWorld.Start();
        var m = EffectsManager.instance!;
        var first = AudioWorld.Tone(0.1f);
        // Replaces the whole catalogue, which is why cough has no entry below. The two clips are
        // separate objects, so Assert.Same can tell which entry was found.
        m.soundEffects = new[]
        {
            new SoundEffect { name = EffectName.eat, clip = first },
            new SoundEffect { name = EffectName.eat, clip = AudioWorld.Tone(0.2f) },
        };
        Assert.Same(first, m.GetEffect(EffectName.eat)!.clip);
        Assert.Null(m.GetEffect(EffectName.cough));
        m.PlayEffect(EffectName.cough); // no entry: nothing
        Assert.False(m.audioSource!.IsPlaying);
    }

    [Fact]
    public void APitchedEffectIsSkippedWhileTheSourcePlaysAndItsPitchReturnsToOneAfterItsClip()
    {
        using var w = AudioWorld.Start();
        var m = EffectsManager.instance!;
        var clip = m.GetEffect(EffectName.thump_2)!.clip!;
        m.PlayEffectPitchChange(EffectName.thump_2);
        float pitch = m.audioSource!.Pitch;
        Assert.InRange(pitch, 0.7f, 1.1f);
        Assert.True(m.audioSource.IsPlaying);
        // Each of these calls falls while the first sound still plays. If one were not skipped it
        // would draw a new pitch, and the exact comparison below would notice.
        for (int i = 0; i < 5; i++) m.PlayEffectPitchChange(EffectName.thump_2);
        Assert.Equal(pitch, m.audioSource.Pitch); // skipped: no new pitch drawn

        m.StopEffects();                          // the waiting routine still puts the pitch back
        // The two waits bracket the reset: the pitch is still changed 0.05 s before the clip's
        // length has passed and is back at 1 about 0.05 s after it. The length counts as stored,
        // whatever pitch was drawn.
        w.StepSeconds(clip.Length - 0.05f);
        Assert.Equal(pitch, m.audioSource.Pitch);
        w.StepSeconds(0.1f);
        Assert.Equal(1f, m.audioSource.Pitch);

        m.PlayEffectPitchChange(EffectName.none);
        Assert.Equal(1f, m.audioSource.Pitch);
    }

    /// <summary>The overlay's opacity as each frame is drawn.</summary>
    static List<float> Drawn(TestWorld w, EffectsManager m, int frames)
    {
        // Index i holds the opacity of frame i + 1. The list of callbacks is emptied afterwards,
        // so a second call in the same test does not go on filling the first list; this drops all
        // other BeforeDraw callbacks too.
        var seen = new List<float>();
        GameLoop.BeforeDraw.Add(() => seen.Add(m.blackScreen!.Color.A));
        w.Step(frames);
        GameLoop.BeforeDraw.Clear();
        return seen;
    }

    [Fact]
    public void AFadeOutCoversTheScreenForOneMoreFrameAfterItsDurationThenUncovers()
    {
        using var w = AudioWorld.Start();
        var m = EffectsManager.instance!;
        w.Step();                                // called from inside play, as doors do: a frame has a length
        m.FadeToBlack(false, 0.5f);
        // The colour and the starting opacity are set by the call itself, before any frame runs.
        Assert.Equal((Color.Black.R, 0f), (m.blackScreen!.Color.R, m.blackScreen.Color.A));
        var a = Drawn(w, m, 40);
        // 60 frames a second: the fade reaches opaque on its 30th frame, the 31st is still covered, then it clears.
        Assert.Equal(0.5f, a[14], 1);
        for (int i = 1; i < 30; i++) Assert.True(a[i] >= a[i - 1], $"frame {i}: {a[i]} < {a[i - 1]}");
        Assert.True(a[29] > 0.99f);
        Assert.Equal(1f, a[30]);
        Assert.All(a.Skip(31), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void AFadeInStartsCoveredAndEndsClearAndTheLaterOfTwoFadesSetsTheOverlayLast()
    {
        using var w = AudioWorld.Start();
        var m = EffectsManager.instance!;
        // True fades in, from covered to clear; false fades out, from clear to covered. Green is 1
        // for white and 0 for black, so it tells the two overlays apart.
        m.FadeToWhite(true, 0.5f);
        Assert.Equal((1f, 1f), (m.blackScreen!.Color.G, m.blackScreen.Color.A));
        var a = Drawn(w, m, 40);
        Assert.True(a[0] > 0.9f);
        Assert.All(a.Skip(31), x => Assert.Equal(0f, x));

        m.FadeToBlack(false, 1f);
        w.StepSeconds(0.5f);
        m.FadeToBlack(true, 1f);                // the later routine writes after the earlier one each frame
        // Ten frames are about 0.17 s of the new 1 s fade, so the opacity falls from 1 to about
        // 0.83. The older fade stands between 0.5 and 0.67 in that time, so a value of its own
        // would fail the 0.8 limit.
        var b = Drawn(w, m, 10);
        Assert.All(b, x => Assert.True(x > 0.8f, $"{x}"));
        Assert.True(b[^1] < b[0]);
        Assert.Equal(0f, m.blackScreen.Color.R);
    }

    [Fact]
    public void TheAchievementPopUpGrowsRisesDingsAndFadesOrShowsNothingWithoutAPicture()
    {
        using var w = AudioWorld.Start();
        var m = EffectsManager.instance!;
        // This id gives no picture, so the image stays transparent and no ding plays.
        m.ShowAchievementUnlocked("ACH_99");
        Assert.Equal(0f, m.achImage!.Color.A);
        Assert.False(m.audioSource!.IsPlaying);

        var picture = Resources.Load<Texture>("art/samples/beacon.png")!;
        m.ShowAchievementUnlocked(picture, "ACH_03");
        var t = m.achImage.Transform;
        // Read before any step: the picture starts opaque and centred with no width, and only its
        // X scale has to grow to 0.5.
        Assert.Equal((1f, Vector3.Zero, new Vector3(0, 0.5f, 0.5f)), (m.achImage.Color.A, t.LocalPosition, t.LocalScale));
        Assert.True(m.audioSource.IsPlaying);    // the ding
        w.StepSeconds(0.6f);
        Assert.Equal(150f, t.LocalPosition.Y, 0);
        Assert.Equal(1f, m.achImage.Color.A);
        // Now 1.05 s in: the width is complete and the fade has just begun. The last wait below
        // ends at 1.55 s, when the picture must be gone.
        w.StepSeconds(0.45f);
        Assert.Equal(0.5f, t.LocalScale.X, 2);
        Assert.InRange(m.achImage.Color.A, 0.8f, 0.99f); // fading since the first second
        w.StepSeconds(0.5f);
        Assert.Equal(0f, m.achImage.Color.A);
        Assert.Same(picture, m.achImage.Texture);
    }

    [Fact]
    public void AFadeAndAPopUpPlayOutWhileTheGameIsPausedWithoutAllocatingPerFrame()
    {
        using var w = AudioWorld.Start();
        var m = EffectsManager.instance!;
        w.Step();
        var picture = Resources.Load<Texture>("art/samples/beacon.png")!;
        // Scaled time stands still from here on, so the fade and the pop-up can only advance on
        // unscaled time.
        Time.TimeScale = 0f;
        m.FadeToBlack(false, 1f);
        m.ShowAchievementUnlocked(picture, "ACH_03");
        var t = m.achImage!.Transform;
        // Lets both routines get going first, so what they allocate when they start falls outside
        // the measured windows.
        w.StepSeconds(0.2f);
        // Two windows: an allocation in every frame shows in both, a one-off (a pool growing, a lazy start) in one only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.StepSeconds(0.2f);
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        w.StepSeconds(0.2f);
        long second = GC.GetAllocatedBytesForCurrentThread() - before;
        // The smaller window decides: 400 and 0 bytes pass as a one-off, 400 and 400 fail as a
        // steady cost.
        Assert.Equal(0, Math.Min(first, second));
        // Three waits of 0.2 s make 0.6 s of a 1 s fade, so the opacity is near 0.6.
        Assert.InRange(m.blackScreen!.Color.A, 0.55f, 0.65f);
        Assert.Equal(150f, t.LocalPosition.Y, 0);
        w.StepSeconds(0.45f);
        Assert.Equal(0.5f, t.LocalScale.X, 2);
        Assert.InRange(m.achImage.Color.A, 0.8f, 0.99f);
        Assert.Equal(0f, m.blackScreen.Color.A); // covered one more frame, then clear
        w.StepSeconds(0.5f);
        Assert.Equal(0f, m.achImage.Color.A);
    }

    [Fact]
    public void ANewFadeTakesTheOverlayOverAndASecondPopUpRestartsTheFirst()
    {
        using var w = AudioWorld.Start();
        var m = EffectsManager.instance!;
        m.FadeToBlack(false, 0.5f);
        w.StepSeconds(0.25f);
        m.FadeToBlack(true, 1f);
        // Seventy frames are about 1.17 s. That spans the old fade's end, due near frame 15, and
        // the new fade's end near frame 60.
        var a = Drawn(w, m, 70);
        // The older fade's end (one covered frame, then clear) never breaks into the newer one.
        for (int i = 1; i < a.Count; i++) Assert.True(a[i] <= a[i - 1], $"frame {i}: {a[i]} > {a[i - 1]}");
        Assert.Equal(0f, a[^1]);

        var picture = Resources.Load<Texture>("art/samples/beacon.png")!;
        m.ShowAchievementUnlocked(picture, "ACH_03");
        w.StepSeconds(0.8f);
        m.ShowAchievementUnlocked(picture, "ACH_04");
        // The first pop-up would be 1.7 s old and gone, while the second is 0.9 s old and not yet
        // fading. Full opacity therefore proves that the restart replaced the first timeline.
        w.StepSeconds(0.9f);                     // past the first pop-up's fade-out
        Assert.Equal(1f, m.achImage!.Color.A);
        Assert.Equal("ACH_04", m.PopUp!.achText);
        w.StepSeconds(0.7f);
        Assert.Equal(0f, m.achImage.Color.A);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void EffectTriggersWaitTheirDelayAndEffectPlayersForward()
    {
        using var w = AudioWorld.Start();
        var m = EffectsManager.instance!;
        var played = new List<EffectName>();
        EffectsManager.onEffectPlayed += played.Add;
        var go = new GameObject("Door");
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        var trigger = go.AddComponent<EffectTrigger>();
        trigger.delay = 0.5f;
        trigger.effectName = EffectName.open_door;
        var walker = new GameObject("Walker");
        walker.Transform.Position = new Vector3(-3, 0, 0);
        walker.AddComponent<BoxCollider2D>();
        var body = walker.AddComponent<Rigidbody2D>();
        // Without gravity the walker stays level with the door and enters only when it is moved.
        body.GravityScale = 0;
        w.Step(2);
        Assert.Empty(played); // nothing in the area yet

        body.MovePosition(Vector2.Zero); // physics reports the entry
        // Checks at 0.4 s and 0.6 s bracket the 0.5 s delay, so an effect that plays on entry or
        // comes late fails.
        w.StepSeconds(0.4f);
        Assert.Empty(played);
        w.StepSeconds(0.2f);
        Assert.Equal(new[] { EffectName.open_door }, played);
        Assert.True(m.audioSource!.IsPlaying);
        // Silences the door sound, so the next IsPlaying can only come from the hammer effect.
        m.StopEffects();

        go.AddComponent<EffectPlayer>().PlayHammer();
        Assert.True(m.audioSource.IsPlaying);
        go.AddComponent<EffectsListener>();
        w.Step();
        Assert.True(Log.Contains("EffectsListener on 'Door' is not implemented", LogLevel.Warning));
    }
}
