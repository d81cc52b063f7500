/*
 * Tests the Animator against the sample sets under animation/samples. MakeHero builds the object
 * that the hero set's clips address, and each test then sets parameters, steps the loop and reads
 * back the state, the time, the keyed properties or the log. Clip events land in the EventRecorder
 * on the same object, while StateRecorder gathers state entries and exits in a static list.
 * Expected times and names depend on the contents of those sample files, so an edit there can
 * break tests here.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Animation;

public enum Loudness { Soft, Loud }

/// <summary>Receives the sample clips' events.</summary>
public sealed class EventRecorder : Component
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Switches the handlers from recording text to counting.
    /// </summary>
    public bool countOnly; // for the allocation test: the recording itself would allocate
    public int count;
    /// <summary>
    /// Private and called by no code in this class: the "start" entries in the tests show that clip
    /// events reach non-public methods by name.
    /// </summary>
    void StepStarted() => Add("start");
    /// <summary>
    /// Tests countOnly before joining the strings, since a check left to Add alone would come after
    /// the concatenation had already allocated.
    /// </summary>
    public void Footstep(string foot) { if (countOnly) count++; else Add("step " + foot); }
    public void Release(int strength) => Add("release " + strength);
    public void Ring(Loudness how) => Add("ring " + how);
    void Add(string call) { if (countOnly) count++; else calls.Add(call); }
}

/// <summary>Named by the sample set on its Throw state.</summary>
public sealed class StateRecorder : StateBehaviour
{
    /// <summary>
    /// Static because the tests never hold the behaviour's instance; the animation set names the
    /// class, and the results are read through the type.
    /// </summary>
    public static readonly List<string> heard = new();
    public static bool disableOnExit;
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => heard.Add("enter " + state.Name);
    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        heard.Add("exit " + state.Name);
        // Switches the animator off from inside its own callback, in the middle of a transition.
        if (disableOnExit) animator.Enabled = false;
    }
    /// <summary>
    /// Static state outlives a world, so without this reset one test's entries and its
    /// disableOnExit flag would carry into the next.
    /// </summary>
    [OnWorldReset] static void Reset() { heard.Clear(); disableOnExit = false; }
}

/// <summary>
/// The engine's world, log and clock are static, and xUnit does not run tests of one collection in
/// parallel, so this keeps other Engine tests from stepping the same world.
/// </summary>
[Collection("Engine")]
public sealed class AnimatorTests : AnimationWorld
{
    const string Hero = "animation/samples/hero";

    /// <summary>
    /// The names "Head" and "Ball" must stay as they are, since the set's clips find these children
    /// by name. The ball starts inactive so that a test can see a clip switch it on.
    /// </summary>
    static (Animator animator, EventRecorder events, SpriteRenderer sprite, GameObject ball) MakeHero(string set = Hero)
    {
        var obj = new GameObject("Hero");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var head = new GameObject("Head"); head.Transform.SetParent(obj.Transform, false);
        var ball = new GameObject("Ball"); ball.Transform.SetParent(obj.Transform, false); ball.SetActive(false);
        var animator = obj.AddComponent<Animator>();
        animator.RuntimeAnimationSet = AnimationSet.Load(set);
        var events = obj.AddComponent<EventRecorder>(); // added after the animator: binding waits for the first frame
        return (animator, events, sprite, ball);
    }

    [Fact]
    public void Follows_conditions_consumes_a_trigger_once_and_leaves_on_exit_time()
    {
        var (a, _, _, _) = MakeHero();
        Assert.NotNull(a.RuntimeAnimationSet);
        Step();
        Assert.Equal("Idle", a.GetCurrentStateName());

        a.SetFloat("Speed", 0.5f);
        // Conditions are judged during a frame, so a parameter set by hand shows its effect only
        // after a step.
        Step();
        Assert.True(a.IsInState("Walk"));
        Assert.True(a.IsInState("Base Layer.Walk"));

        a.SetTrigger("Throw");
        Step();
        Assert.Equal("Throw", a.GetCurrentStateName());
        Assert.False(a.GetBool("Throw")); // used up by the transition

        // 24 frames leave Throw unfinished; the 9 frames that follow bring the total to 0.55 s,
        // past its exit time.
        StepSeconds(0.4f);
        Assert.Equal("Throw", a.GetCurrentStateName());
        Assert.InRange(a.GetNormalizedTime(), 0.75f, 0.9f);
        StepSeconds(0.15f);
        // Back to Idle by exit time, then on to Walk since Speed is still up; the trigger does not fire again.
        Step();
        Assert.Equal("Walk", a.GetCurrentStateName());
        StepSeconds(1f);
        Assert.Equal("Walk", a.GetCurrentStateName());

        a.SetTrigger("Throw");
        // Withdrawn before any frame has run, so the trigger is never seen and Walk goes on.
        a.ResetTrigger("Throw");
        Step();
        Assert.Equal("Walk", a.GetCurrentStateName());
    }

    [Fact]
    public void Any_state_transition_does_not_restart_its_own_state_and_play_jumps_at_once()
    {
        var (a, _, _, _) = MakeHero();
        Step();
        a.SetTrigger("Campainha");
        Step();
        Assert.Equal("Bell", a.GetCurrentStateName());
        // Moves the time off zero, so that a restart on the second trigger would show as a smaller
        // value.
        StepSeconds(0.1f);
        float before = a.GetNormalizedTime();
        a.SetTrigger("Campainha");
        Step();
        Assert.Equal("Bell", a.GetCurrentStateName());
        Assert.True(a.GetNormalizedTime() > before); // not restarted

        a.Play("Base Layer.Walk", 0, 0.5f);
        // No step in between: Play changes the state and its time within the call.
        Assert.Equal("Walk", a.GetCurrentStateName());
        Assert.Equal(0.5f, a.GetNormalizedTime(), 3);
    }

    [Fact]
    public void Clip_events_fire_once_per_pass_with_their_arguments()
    {
        var (a, rec, _, _) = MakeHero();
        a.SetFloat("Speed", 1f);
        Step(); // Idle -> Walk on the first frame
        StepSeconds(1f); // two passes of the 0.5 s walk, give or take float rounding
        Step();
        // The run is 62 frames, a little over 1 s: two full passes give start and step twice, and
        // the third pass has begun without reaching its footstep.
        Assert.Equal(new[] { "start", "step left", "start", "step left", "start" }, rec.calls);

        rec.calls.Clear();
        a.SetTrigger("Throw");
        StepSeconds(2f);
        // Speed is still 1, so the hero walks again after the throw; the filter on "st" removes
        // both "start" and "step" entries and leaves the throw's own event.
        Assert.Equal(new[] { "release 2" }, rec.calls.Where(c => !c.StartsWith("st")).ToArray());

        rec.calls.Clear();
        a.SetFloat("Speed", 0f);
        a.SetTrigger("Campainha");
        StepSeconds(1f);
        // Compares the whole list: with Speed at 0 no walk event may be mixed in, and the argument
        // must have arrived as the enum value.
        Assert.Equal(new[] { "ring Loud" }, rec.calls);
    }

    [Fact]
    public void Clips_key_pictures_transforms_activity_mirroring_and_colour()
    {
        var (a, _, sprite, ball) = MakeHero();
        Step();
        Assert.NotNull(sprite.Texture);
        Assert.Equal("art/samples/beacon.png", sprite.Texture!.Path);
        var head = a.Transform.Find("Head")!;
        StepSeconds(0.25f);
        Assert.InRange(head.LocalPosition.Y, 1.04f, 1.06f); // halfway up the linear key

        a.SetFloat("Speed", 1);
        Step();
        Assert.Null(sprite.Texture); // the walk's first key clears the picture
        StepSeconds(0.3f);
        Assert.NotNull(sprite.Texture); // stepped to the second key

        a.SetTrigger("Throw");
        Step();
        Assert.True(ball.ActiveSelf);
        Assert.False(sprite.FlipX);
        StepSeconds(0.3f);
        Assert.True(sprite.FlipX);
        Assert.InRange(sprite.Color.G, 0.3f, 0.5f); // fading from white towards half-transparent red
        // Alpha runs from 1 towards 0.5, so a value strictly between proves that the fade is under
        // way and not finished.
        Assert.True(sprite.Color.A < 1f && sprite.Color.A > 0.5f);
        StepSeconds(0.15f);
        Assert.False(ball.ActiveSelf);
    }

    [Fact]
    public void Swapping_the_set_keeps_parameters_of_the_same_name_and_type()
    {
        var (a, _, _, _) = MakeHero();
        // Set before the first frame, so these values must survive the later binding as well as
        // the swap.
        a.SetFloat("Speed", 0.7f);
        a.SetFloat("Look X", -1f);
        a.SetBool("Talking", true);
        Step();
        Assert.Equal("Walk", a.GetCurrentStateName());

        a.SetAnimationSet(AnimationSet.Load("animation/samples/hero_sports"));
        Assert.Equal(3, a.ParameterCount);
        Assert.Equal(0.7f, a.GetFloat("Speed"));
        Assert.Equal(-1f, a.GetFloat("Look X"));
        Assert.Equal(0, a.GetInteger("Talking")); // a bool in the old set, an int here: not carried
        // The new set's first state is entered during the swap, before any step; the carried Speed
        // of 0.7 then moves it to Jog on the next frame.
        Assert.Equal("Stand", a.GetCurrentStateName());
        Step();
        Assert.Equal("Jog", a.GetCurrentStateName());
        StepSeconds(0.1f);
        Assert.InRange(a.GetCurrentStateInfo().Speed, 1.99f, 2.01f);
        Assert.InRange(a.GetNormalizedTime(), 0.45f, 0.6f); // 0.1 s at speed 2 over 0.4 s

        a.RuntimeAnimationSet = AnimationSet.Load(Hero);
        // Assigning the property carries the parameters over just as SetAnimationSet does.
        Assert.Equal(0.7f, a.GetFloat("Speed"));
        Assert.Equal(1f, a.GetFloat("Look X") * -1f);
    }

    [Fact]
    public void State_behaviours_hear_entry_and_exit_including_a_swap()
    {
        var (a, _, _, _) = MakeHero();
        Step();
        a.SetTrigger("Throw");
        Step();
        // Entering Idle left no entry, because only Throw names the recorder.
        Assert.Equal(new[] { "enter Throw" }, StateRecorder.heard);
        StepSeconds(0.6f);
        Assert.Equal(new[] { "enter Throw", "exit Throw" }, StateRecorder.heard);

        a.SetTrigger("Throw");
        Step();
        a.SetAnimationSet(AnimationSet.Load("animation/samples/hero_sports"));
        // Read without a step after the swap, so the old state's exit must be reported within
        // SetAnimationSet itself.
        Assert.Equal("exit Throw", StateRecorder.heard[^1]);
    }

    [Fact]
    public void A_behaviour_may_disable_its_animator_when_its_state_is_left()
    {
        // Must follow the boot in the base constructor and precede the stepping, since it takes
        // effect at the first exit.
        StateRecorder.disableOnExit = true;
        var (a, _, _, _) = MakeHero();
        a.SetTrigger("Throw");
        StepSeconds(0.7f);
        Assert.False(a.Enabled);
        // The transition is completed even though the exit callback disabled the animator, so it
        // rests in Idle and not half-way out of Throw.
        Assert.Equal("Idle", a.GetCurrentStateName());
        float t = a.GetNormalizedTime();
        StepSeconds(0.5f);
        Assert.Equal(t, a.GetNormalizedTime()); // frozen while disabled
    }

    [Fact]
    public void Speed_scales_playback_and_zero_freezes()
    {
        var (a, _, _, _) = MakeHero();
        Step();
        a.Speed = 0.5f;
        StepSeconds(0.5f);
        // Half a second at half speed plays 0.25 s of Idle, a quarter of its length.
        Assert.InRange(a.GetNormalizedTime(), 0.24f, 0.26f);
        a.Speed = 0f;
        StepSeconds(0.5f);
        Assert.InRange(a.GetNormalizedTime(), 0.24f, 0.26f);

        a.Speed = 1f;
        // Separates the two clocks: with the world's time stopped the position holds, and with
        // UseRealTime the same 0.5 s adds 0.5, giving 0.75.
        Time.TimeScale = 0f;
        StepSeconds(0.5f);
        Assert.InRange(a.GetNormalizedTime(), 0.24f, 0.26f);
        a.UseRealTime = true;
        StepSeconds(0.5f);
        Assert.InRange(a.GetNormalizedTime(), 0.74f, 0.76f);
    }

    [Fact]
    public void Missing_parameters_states_and_event_receivers_are_logged_once()
    {
        // Built without Head, Ball or an EventRecorder, so the hero set has targets it cannot
        // bind.
        var obj = new GameObject("Lonely");
        obj.AddComponent<SpriteRenderer>();
        var a = obj.AddComponent<Animator>();
        a.SetFloat("Speed", 1); // no set yet
        a.RuntimeAnimationSet = AnimationSet.Load(Hero);
        // Thirty rounds of the same mistakes, so a warning given per call or per frame would raise
        // the counts below above 1.
        for (int i = 0; i < 30; i++)
        {
            a.SetFloat("Nope", i);
            a.SetInteger("Speed", i); // wrong type
            a.Play("Nowhere");
            Step();
        }
        // An unknown parameter reads as 0, and setting it does not create it.
        Assert.Equal(0f, a.GetFloat("Nope"));
        Assert.Equal(1, Count(LogLevel.Warning, "no animation set"));
        Assert.Equal(1, Count(LogLevel.Warning, "no parameter 'Nope'"));
        Assert.Equal(1, Count(LogLevel.Warning, "'Speed' is a float, not a int"));
        Assert.Equal(1, Count(LogLevel.Warning, "no state 'Nowhere'"));
        // No children and no receivers: each missing binding is named once, with the set's file.
        Assert.Equal(1, Count(LogLevel.Error, "no object 'Head' under 'Lonely'"));
        Assert.Equal(1, Count(LogLevel.Error, "event 'Footstep'"));
        Assert.All(Log.Entries.Where(e => e.Level == LogLevel.Error), e => Assert.Contains("animation/samples/hero.json", e.Message));
    }

    [Fact]
    public void A_malformed_set_logs_each_bad_entry_and_the_rest_plays()
    {
        // A set with faulty entries still loads; null is kept for a file that is absent or is not
        // valid JSON, as the end of this test shows.
        var set = AnimationSet.Load("animation/samples/broken");
        Assert.NotNull(set);
        string[] expected =
        {
            "parameter 'Weird': unknown type 'colour'",
            "parameter 'Go': declared twice",
            "unknown component type 'NoSuchComponent'",
            "key 1: expected \"#RRGGBB\"",
            "event 0: event 'NoTime' needs a \"time\"",
            "state 'B': no clip 'nope'",
            "state 'A': a state of that name exists",
            "(A -> Nowhere): no state 'Nowhere' to enter",
            "no parameter 'Weird'; the transition is left out",
            "(any -> A): an any-state transition without conditions",
        };
        foreach (var text in expected)
        {
            // SingleOrDefault throws on a second match, so each message must be logged exactly
            // once.
            var hit = Log.Entries.SingleOrDefault(e => e.Level == LogLevel.Error && e.Message.Contains(text));
            Assert.True(hit.Message != null, $"expected an error containing: {text}");
            Assert.StartsWith("animation/samples/broken.json: ", hit.Message);
        }

        var obj = new GameObject("Thing");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var a = obj.AddComponent<Animator>();
        a.RuntimeAnimationSet = set;
        StepSeconds(0.5f);
        Assert.Equal("A", a.GetCurrentStateName());
        // Read half a second in: the clip's rotation key still plays although other entries of the
        // set were rejected.
        Assert.InRange(obj.Transform.LocalRotation, 40f, 50f);
        Assert.InRange(sprite.Color.R, 0.45f, 0.55f); // the bad middle key is dropped: white to black over 1 s
        a.SetBool("Go", true);
        Step();
        // B can be entered although its clip is missing, and Go still works as a bool after its
        // second declaration was refused.
        Assert.Equal("B", a.GetCurrentStateName());

        Assert.Null(AnimationSet.Load("animation/samples/not_json"));
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("animation/samples/not_json.json (line 2): not valid JSON"));
        Assert.Null(AnimationSet.Load("animation/samples/absent"));
        Assert.True(Log.Contains("Animation set 'animation/samples/absent' not found", LogLevel.Error));
    }

    [Fact]
    public void Object_files_name_a_set_by_content_path()
    {
        // The loader sets the set before the children exist; binding still finds them on the first frame.
        var obj = GameObject.Instantiate("../animation/samples/hero_object.template");
        Assert.NotNull(obj);
        var a = obj!.GetComponent<Animator>()!;
        // Same instance, so a repeated Load of one path hands back the set already loaded.
        Assert.Same(AnimationSet.Load(Hero), a.RuntimeAnimationSet);
        Assert.Equal(2f, a.Speed);
        a.SetFloat("Speed", 1);
        Step(2);
        // At speed 2 this plays 0.5 s of the clip, one whole pass of the walk, so the footstep
        // must have fired.
        StepSeconds(0.25f);
        Assert.Contains("step left", obj.GetComponent<EventRecorder>()!.calls);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_playing_animator_allocates_nothing_per_frame()
    {
        var (a, rec, _, _) = MakeHero();
        // Set before the first step so that the handlers never build strings in this test.
        rec.countOnly = true;
        a.SetFloat("Speed", 1);
        var mover = new GameObject("Mover");
        // Gives TweenRunner a tween to work on; at 1000 s it cannot finish during the measurement.
        mover.Transform.MoveTo(new Vector3(100, 0, 0), 1000f).SetEase(Ease.OutSine);
        int speedId = Animator.StringToHash("Speed");
        StepSeconds(1f); // bind, enter, warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Sets one parameter by hashed id and the next by name, so both lookups must be free
            // of allocation.
            a.SetFloat(speedId, 1f);
            a.SetFloat("Look X", -1f);
            // Calls the three updates directly and not through GameLoop.Frame, so allocations
            // elsewhere in the loop do not enter the count.
            Animator.UpdateAll();
            TweenRunner.Update();
            PathFollower.UpdateAll();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The warm-up second accounts for at most five events, so reaching six proves that some
        // fired inside the measured loop.
        Assert.True(rec.count >= 6); // the walk's events did fire meanwhile
    }
}
