/*
 * Drives spoken and written narration through whole test worlds: letters typed into a label,
 * remarks in a bubble over the head, recorded commentary, and the dream cloud. The tests arrange
 * objects or load a scene, step the world by frames or seconds, then read the components' public
 * state. Managers, time, log and played commentaries are static, so the classes join the "Engine"
 * collection, which xUnit does not run in parallel with itself, and each test disposes its world.
 * State a scene reads as it starts has to be set before the load, and a trigger fires again only
 * after the body has left it.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Game.Tests.world;
using TestSupport;
using Vantor;

namespace Game.Tests.narrative;

[Collection("Engine")]
public class TeleTypeTests
{
    /// <summary>
    /// Returns a label whose typing begins with the next step. The caller owns the world and must
    /// dispose it.
    /// </summary>
    static (TestWorld w, Label label, TeleType tele) Typing(string text)
    {
        var w = new TestWorld(TestWorld.RepoContent, "sandbox", startupHooks: true, assemblies: typeof(TeleType).Assembly);
        // One-millisecond frames let the tests check moments that lie only a few hundredths of a
        // second apart.
        w.Host.FrameTime = 0.001f;
        var go = new GameObject("Line");
        // The object stays inactive while it is put together, so label and typist are both present
        // when they are first enabled.
        go.SetActive(false);
        var label = go.AddComponent<Label>();
        var tele = go.AddComponent<TeleType>();
        go.SetActive(true);
        label.Text = text; // set just after enabling: still typed out
        return (w, label, tele);
    }

    [Fact]
    public void LettersComeEveryFiftiethOfASecondAFullStopHoldsForThreeTenthsAndBlanksAreFree()
    {
        var (w, label, tele) = Typing("ab. c");
        using var _ = w;
        w.Step();
        // (time in seconds, visible characters): a at once, b, the stop, then the blank and c together.
        foreach (var (t, visible) in new[] { (0.010f, 1), (0.030f, 2), (0.050f, 3), (0.300f, 3), (0.355f, 5) })
        {
            // The times are absolute on the scaled clock, not waits added to each other. For "ab.
            // c": a at 0, b at 0.02, the stop at 0.04, then its 0.3 s hold brings the blank and c
            // at 0.34.
            w.RunUntil(() => Time.ScaledTime >= t);
            Assert.True(visible == label.MaxVisibleCharacters, $"at {t}s: {label.MaxVisibleCharacters} visible, expected {visible}");
        }
        // The last letter holds its fiftieth of a second too: c came at 0.34, so typing lasts
        // until about 0.36 and is still on at 0.355.
        Assert.True(tele.isTyping);
        w.RunUntil(() => Time.ScaledTime >= 0.40f);
        Assert.False(tele.isTyping);
    }

    [Fact]
    public void DisablingStopsTypingAndEnablingTypesFromTheStartAgain()
    {
        var (w, label, tele) = Typing("hello there");
        using var _ = w;
        // Ten letters at 0.02 s need about 0.2 s, so this stops roughly halfway through the text.
        w.StepSeconds(0.1f);
        label.GameObject.SetActive(false);
        Assert.False(tele.isTyping);
        label.GameObject.SetActive(true);
        w.Step();
        Assert.True(tele.isTyping);
        // A single visible letter proves the restart; typing that resumed would show five or more.
        Assert.Equal(1, label.MaxVisibleCharacters);
    }

    [Theory]
    [InlineData("ab", false)]                      // typing has ended when the new text arrives
    [InlineData("   ", false)]                     // nothing to type at first
    [InlineData("a long line, half typed", true)]  // the typing is switched off halfway, the label stays
    public void TextSetAfterTypingStoppedIsShownWhole(string first, bool switchOff)
    {
        // At 29 characters it is longer than the first texts (at most 23), so a visible count left
        // over from one of them would cut it off.
        const string later = "a longer line than any before";
        var (w, label, tele) = Typing(first);
        using var _ = w;
        // Only the component is switched off here. The label's object stays active, so nothing is
        // enabled again that could restart the typing.
        if (switchOff) { w.StepSeconds(0.1f); tele.Enabled = false; }
        else w.RunUntil(() => !tele.isTyping);
        label.Text = later;
        w.Step();
        // Either a count that covers the text or the show-all value will do, hence the comparison
        // with the length.
        Assert.True(label.MaxVisibleCharacters >= later.Length, $"{label.MaxVisibleCharacters} of {later.Length} visible");
    }

    [Fact]
    public void ALocaleChangeShowsTheWholeTextAtOnceAndTypingDoesNotHideItAgain()
    {
        var (w, label, tele) = Typing("Walking slowly, on purpose.");
        using var _ = w;
        w.StepSeconds(0.05f);
        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.PT);
        // Checked without a step in between: the locale change has to reveal the text within the
        // call itself.
        Assert.Equal(TeleType.ShowAll, label.MaxVisibleCharacters);
        // Long enough for about ten more letters, so typing that was still running would have
        // lowered the count again.
        w.StepSeconds(0.2f);
        Assert.Equal(TeleType.ShowAll, label.MaxVisibleCharacters);
        Assert.False(tele.isTyping);
    }
}

[Collection("Engine")]
public class QuipTests
{
    // The walk sample: the character, the bubble, the story with the knot "windowview", and the remark trigger.
    static CharacterWorld Walk()
    {
        // The scene brings its own character, so none is placed and the controllers are taken from
        // their instances.
        var c = new CharacterWorld("walk", placeCharacter: false);
        c.Char = CharController.instance!;
        c.Head = HeadController.instance!;
        return c;
    }

    [Fact]
    public void WalkingInShowsTheLineAndTheTalkingHeadForTheTimerThenHidesIt()
    {
        using var c = Walk();
        var dialog = World.FindObjectOfType<HeadDialog>()!;
        var quip = World.FindObjectOfType<Quip>()!;
        // Makes the trigger go away after its remark, which the last assertion checks.
        quip.oneTime = true;
        Assert.False(dialog.IsShown);
        Assert.Empty(CharacterWorld.Problems());

        c.Char.SetPosition(new Vector2(0, 0));
        c.Step(2);
        Assert.True(dialog.IsShown);
        Assert.Equal("The sea again. It keeps coming back, like it forgot something.", dialog.dialogBox!.Text);
        Assert.True(c.Head.animator!.GetBool("Talking"));
        // The bubble rides over the head.
        c.Step();
        var head = c.Head.Transform.Position;
        Assert.Equal(new Vector2(head.X, head.Y + 0.17f), dialog.dialogPosition);

        // Ends just short of the timer, the few frames stepped above included; the next 0.2 s then
        // carry the remark past its end.
        c.W.StepSeconds(quip.timer - 0.1f);
        Assert.True(dialog.IsShown);
        c.W.StepSeconds(0.2f);
        Assert.False(dialog.IsShown);
        Assert.False(c.Head.animator.GetBool("Talking"));
        c.Step();
        Assert.Null(World.FindObjectOfType<Quip>());
    }

    [Fact]
    public void WalkingInAgainWhileARemarkRunsStartsItOverRatherThanCuttingItShort()
    {
        using var c = Walk();
        var dialog = World.FindObjectOfType<HeadDialog>()!;
        var quip = World.FindObjectOfType<Quip>()!;
        Assert.False(quip.oneTime);
        c.Char.SetPosition(new Vector2(0, 0));
        c.Step(2);
        c.W.StepSeconds(2f);
        // Leaves the area so that the return counts as a new entry.
        c.Char.SetPosition(new Vector2(-5, 0));
        c.Step(2);
        c.Char.SetPosition(new Vector2(0, 0));
        c.Step(2);
        // The first remark would have ended here and hidden the second one's bubble.
        c.W.StepSeconds(quip.timer - 1f);
        Assert.True(dialog.IsShown);
        // Together with the wait above this is timer + 0.2 s after the second entry, so the second
        // remark has run its full time. The first began about 2 s earlier and would have ended a
        // second before the check above.
        c.W.StepSeconds(1.2f);
        Assert.False(dialog.IsShown);
        Assert.NotNull(World.FindObjectOfType<Quip>());
    }

    [Fact]
    public void ANewLineInABubbleAlreadyShownIsTypedFromTheStart()
    {
        using var c = Walk();
        var dialog = World.FindObjectOfType<HeadDialog>()!;
        var label = dialog.dialogBox!;
        var tele = label.GetComponent<TeleType>()!;
        dialog.UpdateDialogText("The first line, typed out in full.");
        dialog.DisplayDialog(true);
        c.W.RunUntil(() => !tele.isTyping);
        // The count now covers the whole first line, so a low count later can only come from a
        // fresh start.
        Assert.True(label.MaxVisibleCharacters >= label.CharacterCount);

        dialog.UpdateDialogText("A second line.");
        dialog.DisplayDialog(true); // already shown: as an object walked into straight from another does
        c.Step(2);
        // New text alone does not restart typing that has ended, as the label tests show, and the
        // bubble was never hidden. The restart therefore has to come from the dialog's own calls.
        Assert.True(tele.isTyping);
        Assert.InRange(label.MaxVisibleCharacters, 1, 3);
    }

    [Fact]
    public void ARemarkWithoutAKnotShowsNoBubble()
    {
        using var c = Walk();
        var dialog = World.FindObjectOfType<HeadDialog>()!;
        var quip = World.FindObjectOfType<Quip>()!;
        // The knot is looked up by the object's name in lower case, as the logged 'nosuchremark'
        // shows, so renaming the object is enough to lose it.
        quip.GameObject.Name = "NoSuchRemark";
        c.Char.SetPosition(new Vector2(0, 0));
        c.Step(2);
        Assert.False(dialog.IsShown);
        Assert.False(c.Head.animator!.GetBool("Talking"));
        Assert.True(Log.Contains("no knot 'nosuchremark'", LogLevel.Error));
    }

    [Fact]
    public void AKeyLineFollowsTheLocaleAndAStoryLineThenReplacesIt()
    {
        using var c = Walk();
        var dialog = World.FindObjectOfType<HeadDialog>()!;
        dialog.UpdateDialogKey("PAUSED");
        Assert.Equal("Paused", dialog.dialogBox!.Text);
        dialog.UpdateDialogText("A line from the story.");
        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.PT);
        // Plain text has to drop the key set before it, or the locale change would write the
        // translation of "PAUSED" over the story line.
        Assert.Equal("A line from the story.", dialog.dialogBox.Text);
    }
}

[Collection("Engine")]
public class CommentaryTriggerTests
{
    // Far from the sample's own objects, so only the walker below comes near.
    static readonly Vector2 Spot = new(60, 60);

    /// <summary>
    /// Sets the finished flag, places the bench and puts a visitor ten units to its left. The
    /// English clip is returned so that tests can compare it by reference.
    /// </summary>
    static (TestWorld w, CommentaryTrigger trigger, AudioClip en) World(bool finished = true)
    {
        var w = new TestWorld(TestWorld.RepoContent, "sandbox", startupHooks: true, assemblies: typeof(CommentaryTrigger).Assembly);
        GameManager.instance!.SetFinishedDemo(finished);
        var en = Resources.Load<AudioClip>("audio/effects/ding.wav")!;
        var t = Bench(en, Resources.Load<AudioClip>("audio/effects/chirp.wav"));
        var walker = new GameObject("Visitor");
        walker.Transform.Position = new Vector3(Spot.X - 10, Spot.Y, 0);
        walker.AddComponent<BoxCollider2D>();
        // Without gravity the visitor stays level with the bench and moves only when a test moves
        // it.
        walker.AddComponent<Rigidbody2D>().GravityScale = 0;
        w.Step();
        return (w, t, en);
    }

    /// <summary>
    /// The object's name is part of the key under which a played commentary is remembered
    /// ("sandbox/Bench"), so a second bench made here counts as the same spot.
    /// </summary>
    static CommentaryTrigger Bench(AudioClip en, AudioClip? pt = null)
    {
        var go = new GameObject("Bench");
        go.Transform.Position = new Vector3(Spot, 0);
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        var t = go.AddComponent<CommentaryTrigger>();
        t.clipEN = en;
        t.clipPT = pt;
        return t;
    }

    /// <summary>Walks the body into the bench's area (or back out), and lets physics report it.</summary>
    static void Walk(TestWorld w, bool into)
    {
        // The body moves in the physics step, not in this call, so a few frames pass before the
        // trigger's reaction is checked.
        GameObject.Find("Visitor")!.GetComponent<Rigidbody2D>()!.MovePosition(into ? Spot : Spot - new Vector2(10, 0));
        w.Step(3);
    }

    static AudioSource Voice => AudioManager.Instance.commentarySource!;

    [Fact]
    public void PlaysOncePerPlayThroughEvenInAFreshTriggerUntilTheGameStateIsReset()
    {
        var (w, t, en) = World();
        using var _ = w;
        Walk(w, into: true);
        Assert.True(t.played);
        Assert.True(t.HasPlayedCommentary);
        Assert.Same(en, Voice.Clip);
        Assert.True(Voice.IsPlaying);
        // Silences the first playback, so that IsPlaying can only turn true through a new one.
        Voice.Stop();
        Walk(w, into: false);
        Walk(w, into: true);
        Assert.False(Voice.IsPlaying);

        // The same spot on a second visit: a new trigger with the same key stays silent.
        Walk(w, into: false);
        GameObject.Destroy(t.GameObject);
        var again = Bench(en);
        w.Step();
        Walk(w, into: true);
        // The played flag belongs to the one component, while the shared record of keys is what
        // keeps this new one silent.
        Assert.False(again.played);
        Assert.False(Voice.IsPlaying);

        GameManager.instance!.Reset();
        Assert.Empty(CommentaryTrigger.playedCommentaries);
        // The visitor still stands in the area after the reset and has to leave before it can
        // enter again.
        Walk(w, into: false);
        Walk(w, into: true);
        Assert.True(again.played);
        Assert.True(Voice.IsPlaying);
    }

    [Fact]
    public void NothingBeforeTheGameIsFinishedAndNothingInChineseWhichStaysUnplayed()
    {
        var (w, t, en) = World(finished: false);
        using var _ = w;
        Walk(w, into: true);
        Assert.False(t.played);

        GameManager.instance!.SetFinishedDemo(true);
        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.ZH);
        Assert.Null(t.GetClip());
        Walk(w, into: false);
        Walk(w, into: true);
        Assert.False(t.played);
        Assert.False(Voice.IsPlaying);
        // A visit without a clip must not be recorded, or the Portuguese visit below would stay
        // silent.
        Assert.Empty(CommentaryTrigger.playedCommentaries);

        LocalizationManager.instance.TryLoadLocale(LocalizationLocale.PT);
        Walk(w, into: false);
        Walk(w, into: true);
        Assert.Same(t.clipPT, Voice.Clip);
        Assert.True(Voice.IsPlaying);
        Assert.Equal(new[] { "sandbox/Bench" }, CommentaryTrigger.playedCommentaries);
    }

    [Fact]
    public void ADelayHoldsTheVoiceBack()
    {
        var (w, t, en) = World();
        using var _ = w;
        t.delay = 0.5f;
        Walk(w, into: true);
        Assert.False(Voice.IsPlaying);
        // Passes the 0.5 s delay by a tenth of a second, more than the frames already stepped can
        // blur.
        w.StepSeconds(0.6f);
        Assert.Same(en, Voice.Clip);
        Assert.True(Voice.IsPlaying);
    }
}

[Collection("Engine")]
public class ThoughtsControllerTests
{
    [Theory]
    [InlineData(-1, false, "dream_0")] // before the first night: never shown
    [InlineData(0, true, "dream_0")]
    [InlineData(1, true, "dream_1")]
    [InlineData(5, true, "dream_1")]   // later nights repeat the last dream
    public void TheBubbleAppearsAfterItsWaitWithTheDreamOfTheNight(int nights, bool shows, string dream)
    {
        using var c = new CharacterWorld(placeCharacter: false);
        // A count of -1 leaves the entry out altogether, which differs from an entry of 0: without
        // one the bubble stays hidden, with 0 the first dream is shown. The count must stand
        // before the scene loads.
        if (nights >= 0) GameManager.sceneCounts["bed"] = nights;
        Engine.Core.SceneManager.LoadScene("walk");
        c.Step(2);
        var thoughts = World.FindObjectOfType<ThoughtsController>(includeInactive: true)!;
        var cloud = thoughts.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        // The film is chosen even when the bubble will not appear, so this holds for the hidden
        // case too.
        Assert.Contains(dream, thoughts.videoPlayer!.Film!.Path);
        Assert.False(cloud.Enabled);
        Assert.False(thoughts.videoPlayer.GameObject.ActiveSelf);

        c.W.StepSeconds(thoughts.waitTime + 0.1f);
        Assert.Equal(shows, cloud.Enabled);
        Assert.Equal(shows, thoughts.renderer!.Enabled);
        Assert.Equal(shows, thoughts.hasStarted);
        // The cloud's animation starts the film when it has swollen in.
        c.W.StepSeconds(1f);
        Assert.Equal(shows, thoughts.videoPlayer.IsPlaying);
    }
}
