/*
 * Checks tweens from easing curves up to sequences, loops, kills, restarts and coroutines that
 * wait on a tween. A test creates its tweens, advances the inherited clock with Step or
 * StepSeconds, and compares the target's state, the callback counts and Tween.ActiveCount. The
 * list of running tweens and Time.TimeScale are shared by the whole program, so the exact counts
 * asserted here hold only if a test starts with no tweens left over.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

/// <summary>Stands in for an interface image: anything with a colour.</summary>
public sealed class FakeImage : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;
}

[Collection("Engine")]
public sealed class TweenTests : AnimationWorld
{
    [Theory]
    // ease, value at 0.5 (within 0.01)
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutSine, 0.7071f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.OutBack, 1.0877f)]
    [InlineData(Ease.OutBounce, 0.7656f)]
    public void Each_easing_runs_from_start_to_end(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Inputs outside 0 to 1 are clamped, so a time before the start or past the end gives
        // exactly 0 or 1.
        Assert.Equal(0f, Easing.Evaluate(ease, -1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        Assert.InRange(Easing.Evaluate(ease, 0.5f), half - 0.01f, half + 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.98f, 1.02f); // no jump at the end

        // And a tween with it lands exactly on its end value.
        float value = -1;
        // The variable starts at -1, outside the tween's range, so the check after one step also
        // proves that the setter has been called.
        Tween.Value(10f, 20f, 0.5f, v => value = v).SetEase(ease);
        Step();
        // OutBack goes beyond its end before settling: 1.0877 at half time would be 20.877 here,
        // so its upper bound is wider.
        Assert.InRange(value, 10f, ease == Ease.OutBack ? 21f : 20f);
        // The frame already run plus 0.5 s is more than the duration, so the end value has to be
        // exact and not merely close.
        StepSeconds(0.5f);
        Assert.Equal(20f, value);
    }

    [Fact]
    public void Real_time_tweens_run_while_time_is_stopped_and_scaled_ones_wait()
    {
        var scaled = new GameObject("Scaled").Transform;
        var real = new GameObject("Real").Transform;
        scaled.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        real.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUnscaled();
        Time.TimeScale = 0f;
        StepSeconds(0.5f);
        Assert.Equal(0f, scaled.Position.X);
        Assert.InRange(real.Position.X, 4.9f, 5.1f);
        Time.TimeScale = 2f;
        // At scale 2 a quarter of a real second is half a scaled second: the scaled tween goes
        // from 0 to 5 while the real-time one goes from 5 to 7.5.
        StepSeconds(0.25f);
        Assert.InRange(scaled.Position.X, 4.9f, 5.1f);
        Assert.InRange(real.Position.X, 7.4f, 7.6f);
    }

    [Fact]
    public void Transform_tweens_start_from_where_the_object_is_when_they_begin()
    {
        var t = new GameObject("Box").Transform;
        t.LocalScale = new Vector3(2);
        // The start scale is not given, so it has to be read from the transform, which is at 2
        // when the delay runs out.
        t.ScaleTo(1f, 0.5f).SetDelay(0.5f);
        t.RotateTo(360f, 0.5f).SetEase(Ease.Linear); // a full turn, not zero
        t.MoveBy(new Vector3(0, 1, 0), 0.5f).SetDelay(0.25f);
        StepSeconds(0.2f);
        // 0.2 s of a 0.5 s turn is 0.4 of 360, or 144 degrees.
        Assert.InRange(t.Rotation, 140f, 150f);
        t.LocalPosition = new Vector3(5, 0, 0); // moved before the relative tween begins
        // The clock reaches 0.75 s. The turn ended at 0.5 s, and the scale is 0.25 s into its 0.5
        // s: the eased value is 0.75, so the scale is 2 - 0.75 = 1.25.
        StepSeconds(0.55f);
        Assert.Equal(360f, t.Rotation);
        Assert.InRange(t.LocalScale.X, 1.2f, 1.3f); // halfway through an ease-out quad from 2 to 1
        StepSeconds(0.5f);
        Assert.Equal(new Vector3(1), t.LocalScale);
        // The relative move adds its offset to the position found when its delay ended, hence x =
        // 5; a start captured at creation would have pulled x back to 0.
        Assert.Equal(new Vector3(5, 1, 0), t.LocalPosition);
    }

    [Fact]
    public void Colour_and_alpha_tweens_drive_sprites_and_any_colour_target()
    {
        var sprite = new GameObject("S").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var image = new GameObject("I").AddComponent<FakeImage>();
        sprite.FadeTo(0f, 0.5f);
        image.ColorTo(new Color(0, 1, 0, 1), 0.5f).SetUnscaled();
        StepSeconds(0.5f);
        // A fade changes alpha alone, so red, green and blue must come through untouched.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), sprite.Color);
        Assert.Equal(new Color(0, 1, 0, 1), image.Color);
        Assert.False(Tween.IsTweening(sprite));
    }

    [Fact]
    public void A_sequence_runs_its_steps_in_order_with_delays_and_joins()
    {
        var log = new List<(string Name, float At)>();
        // Stores the scaled time with each name, so one log can prove both the order of the
        // callbacks and when they ran.
        void Note(string name) => log.Add((name, Time.ScaledTime));
        var t = new GameObject("Card").Transform;
        // The timeline: the move runs from 0 to 0.5 s with the scale joined at its start, the
        // interval lasts to 0.75 s, the callback fires there, and the last move waits until 1.0 s
        // and ends at 1.5 s. The inserted callback sits at 0.1 s from the start and adds no
        // length.
        var seq = Tween.Sequence()
            .Append(t.MoveTo(new Vector3(1, 0, 0), 0.5f).OnComplete(() => Note("moved")))
            .Join(t.ScaleTo(2f, 0.25f).OnComplete(() => Note("scaled")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Note("called"))
            .Append(t.MoveTo(new Vector3(1, 2, 0), 0.5f).SetDelay(0.25f))
            .InsertCallback(0.1f, () => Note("early"));
        seq.OnComplete(() => Note("done"));
        Assert.Equal(1.5f, seq.Duration);
        Assert.Equal(1, Tween.ActiveCount); // the sequence owns its steps

        StepSeconds(0.95f);
        Assert.Equal(new Vector3(1, 0, 0), t.Position); // the last move waits out its own delay
        // The clock is now near 1.25 s, about halfway through the last move, so y must lie
        // strictly between its ends.
        StepSeconds(0.3f);
        Assert.InRange(t.Position.Y, 0.1f, 1.9f);
        StepSeconds(0.35f);
        Assert.Equal(new Vector3(1, 2, 0), t.Position);
        Assert.Equal(new[] { "early", "scaled", "moved", "called", "done" }, log.Select(e => e.Name));
        // Due times in the order of the names above. Time moves in whole frames, so a callback may
        // come up to a frame late but not early.
        float[] due = { 0.1f, 0.25f, 0.5f, 0.75f, 1.5f };
        for (int i = 0; i < due.Length; i++) Assert.InRange(log[i].At, due[i] - 0.001f, due[i] + 1.5f * Frame); // in the frame that reaches it
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Killing_stops_a_tween_with_or_without_completing_it()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        int completed = 0;
        var one = a.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        a.ScaleTo(3f, 1f);
        b.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        StepSeconds(0.25f);
        float x = a.Position.X;
        // A plain kill leaves the target where it is and does not call OnComplete.
        one.Kill();
        StepSeconds(0.25f);
        Assert.Equal(x, a.Position.X);
        Assert.True(a.LocalScale.X > 1f); // the other tween of the same target goes on
        Assert.Equal(0, completed);

        // Kill by target returns how many tweens it stopped: only the scale tween is left on this
        // transform, as the move was killed above.
        Assert.Equal(1, Tween.Kill(a));
        Assert.False(Tween.IsTweening(a));
        // Killing with completion jumps to the end value and calls OnComplete at once; the second
        // of stepping below shows that it is not called again.
        Assert.Equal(1, b.KillTweens(complete: true));
        Assert.Equal(new Vector3(10, 0, 0), b.Position);
        Assert.Equal(1, completed);
        StepSeconds(1f);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tween.ActiveCount);

        // Killing a sequence with completion finishes what it holds, callbacks included.
        var calls = 0;
        var seq = Tween.Sequence().Append(a.MoveTo(Vector3.Zero, 1f)).AppendCallback(() => calls++);
        // One frame into a one-second move neither the end position nor the callback has been
        // reached, so both must come from the kill.
        Step();
        seq.Kill(complete: true);
        Assert.Equal(Vector3.Zero, a.Position);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Tweens_of_a_destroyed_target_stop_silently()
    {
        var obj = new GameObject("Doomed");
        var sprite = obj.AddComponent<SpriteRenderer>();
        int completed = 0;
        // Three ways of being tied to the object: through its transform, through a component, and
        // through SetTarget on a plain value tween. Destroying the object must end each without
        // OnComplete.
        obj.Transform.MoveTo(new Vector3(5, 0, 0), 0.5f).OnComplete(() => completed++);
        sprite.FadeTo(0, 0.5f).OnComplete(() => completed++);
        Tween.Value(0f, 1f, 0.5f, _ => { }).SetTarget(obj).OnComplete(() => completed++);
        Step();
        GameObject.Destroy(obj);
        StepSeconds(1f);
        Assert.Equal(0, completed);
        Assert.Equal(0, Tween.ActiveCount);
        // Writing to a destroyed target must not leave a warning or an error in the log either.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Loops_restart_or_go_back_and_forth()
    {
        float restart = 0, yoyo = 0;
        // A loop count of -1 runs without end, which is why this tween is still the one active at
        // the end of the test.
        Tween.Value(0f, 1f, 1f, v => restart = v).SetEase(Ease.Linear).SetLoops(-1);
        var back = Tween.Value(0f, 1f, 1f, v => yoyo = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // Both are 0.25 s into their second pass: the restarting one is at 0.25, the yoyo one is
        // on its way back at 1 - 0.25 = 0.75.
        StepSeconds(1.25f);
        Assert.InRange(restart, 0.2f, 0.3f);
        Assert.InRange(yoyo, 0.7f, 0.8f);
        StepSeconds(1f);
        Assert.True(back.IsComplete);
        // Two yoyo passes end where the first one began, so the final value is 0 and not 1.
        Assert.Equal(0f, yoyo);
        Assert.True(Tween.ActiveCount == 1);
    }

    /// <summary>
    /// Half a second at 60 frames a second is 30 frames. A kill asked for after frame 9 is noticed
    /// in frame 10, a target destroyed at the end of frame 10 in frame 11, and a tween already over
    /// does not hold the routine for even one frame.
    /// </summary>
    public static TheoryData<string, int> Endings => new()
    {
        // how the tween ends (kills and destruction are asked after 9 frames), frames until the routine goes on
        { "completes", 30 },
        { "is killed", 10 },
        { "loses its target", 11 }, // the object goes at the end of frame 10
        { "was over already", 0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_that_yields_a_tween_goes_on_in_the_frame_the_tween_ends(string ending, int frames)
    {
        var target = new GameObject("Target");
        var runner = new GameObject("Runner").AddComponent<Runner>();
        float value = 0, seen = -1;
        int endedAt = -1, resumedAt = -1;
        var tween = Tween.Value(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).SetTarget(target)
            .OnComplete(() => endedAt = Time.FrameCount);
        // Completed before the routine starts, so its yield meets a tween that is already over and
        // StartCoroutine must run straight past it.
        if (ending == "was over already") tween.Complete();
        int start = Time.FrameCount;
        IEnumerator Wait() { yield return tween; resumedAt = Time.FrameCount; seen = value; }
        runner.StartCoroutine(Wait());
        // The limit of 40 frames keeps a routine that does not resume from hanging the test;
        // resumedAt then stays at -1 and the comparison below fails.
        for (int i = 0; i < 40 && resumedAt < 0; i++)
        {
            if (Time.FrameCount - start == 9 && ending == "is killed") tween.Kill();
            if (Time.FrameCount - start == 9 && ending == "loses its target") GameObject.Destroy(target);
            Step();
        }
        Assert.Equal(frames, resumedAt - start);
        if (ending != "completes") return;
        Assert.Equal(endedAt, resumedAt); // not a frame later
        Assert.Equal(1f, seen);           // and it sees the end value
    }

    [Fact]
    public void A_kept_tween_restarts_from_where_its_target_is_and_reuse_allocates_nothing()
    {
        var t = new GameObject("Bob").Transform;
        var up = t.MoveBy(new Vector3(0, 1, 0), 0.25f).SetUnscaled();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        int rounds = 0;
        // Waits on the same tween object again and again. Restart has to come after the yield
        // returns, or the next yield would meet a finished tween.
        IEnumerator Bob()
        {
            while (true)
            {
                yield return up;
                rounds++;
                up.Restart();
            }
        }
        runner.StartCoroutine(Bob());
        Time.TimeScale = 0f; // real time: it goes on while the game is stopped
        StepSeconds(1f);
        Assert.Equal(4, rounds);
        Assert.Equal(4f, t.Position.Y, 3); // each round one more step up, from where the last one ended

        up.Kill();
        Step();                            // the routine goes on and restarts it, dead as it was
        Assert.True(up.IsActive);
        up.Restart();                      // restarting a running tween starts it over, listed once
        Assert.Equal(1, Tween.ActiveCount);

        // A second of warm-up keeps one-off allocations out of the measurement that follows.
        StepSeconds(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        StepSeconds(2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Four rounds in the first second, one from the kill, four in the warm-up and eight in the
        // measured two seconds make 17, give or take one at the edges.
        Assert.InRange(rounds, 16, 18);
    }

    [Fact]
    public void A_restarted_sequence_plays_its_steps_and_callbacks_again()
    {
        var t = new GameObject("Card").Transform;
        int calls = 0;
        // From fixes the start at zero. Without it a restart would begin at (1, 0, 0), where the
        // first run ended, and there would be no movement to see.
        var seq = Tween.Sequence()
            .Append(t.MoveTo(new Vector3(1, 0, 0), 0.25f).From(Vector3.Zero))
            .AppendCallback(() => calls++);
        StepSeconds(0.5f);
        Assert.True(seq.IsComplete);
        seq.Restart();
        Step();
        Assert.InRange(t.Position.X, 0.01f, 0.5f);
        StepSeconds(0.5f);
        // Two calls are one for each run, so the restart must have armed the callback again.
        Assert.Equal((2, new Vector3(1, 0, 0)), (calls, t.Position));
    }
}
