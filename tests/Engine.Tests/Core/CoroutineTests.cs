/*
 * Checks when coroutines resume and when they stop, by stepping a TestWorld at 60 frames per
 * second and looking at what the routines recorded. StartCoroutine runs a routine to its first
 * yield before returning; after that it moves only when the world steps. The tests therefore start
 * routines on a Runner component, step a known number of frames and compare lists or counters.
 */
using System.Collections;
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

[Collection("Engine")]
public class CoroutineTests
{
    // 60 frames per second: frame n starts at n/60 s.
    static IEnumerator Record(List<int> frames, object? wait)
    {
        // One entry means the routine is still waiting, two that it has resumed; the difference
        // between them is the wait in frames.
        frames.Add(Time.FrameCount);
        yield return wait;
        frames.Add(Time.FrameCount);
    }

    /// <summary>
    /// The second value is the wait in frames: 0.5 s at 60 frames per second is 30, and the end of
    /// the frame is still the same frame, so 0.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        { "frame", 1 },
        { "seconds 0.5", 30 },
        { "realtime 0.5", 30 },
        { "end of frame", 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesAfterItsTime(string kind, int expectedFrames)
    {
        using var w = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        w.Step();
        object? wait = kind switch
        {
            "frame" => null,
            "seconds 0.5" => new WaitForSeconds(0.5f),
            "realtime 0.5" => new WaitForSecondsRealtime(0.5f),
            _ => WaitForEndOfFrame.Instance,
        };
        var frames = new List<int>();
        runner.StartCoroutine(Record(frames, wait));
        Assert.Single(frames); // runs to its first wait at once
        // 40 frames outlast the longest wait allowed below, 31 frames.
        w.Step(40);
        Assert.Equal(2, frames.Count);
        // One extra frame is accepted, so the half-second waits pass at 30 or 31.
        Assert.InRange(frames[1] - frames[0], expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void RealTimeWaitsRunWhileTimeIsStoppedAndScaledOnesDoNot()
    {
        using var w = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        Time.TimeScale = 0;
        var real = new List<int>();
        var scaled = new List<int>();
        var fixedStep = new List<int>();
        runner.StartCoroutine(Record(real, new WaitForSecondsRealtime(0.25f)));
        runner.StartCoroutine(Record(scaled, new WaitForSeconds(0.25f)));
        runner.StartCoroutine(Record(fixedStep, WaitForFixedUpdate.Instance));
        // One second is 60 frames, far beyond the 15 that a quarter second needs, so a count of
        // one below means held, not merely late.
        w.StepSeconds(1);
        Assert.Equal(2, real.Count);
        Assert.Single(scaled);
        Assert.Single(fixedStep);
        Time.TimeScale = 1;
        // With time running again, 0.3 s covers the whole scaled wait of 0.25 s and at least one
        // fixed step.
        w.StepSeconds(0.3f);
        Assert.Equal(2, scaled.Count);
        Assert.Equal(2, fixedStep.Count);
    }

    [Fact]
    public void ConditionsAndNestedRoutinesWaitInTurn()
    {
        using var w = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        bool open = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner start"); yield return null; yield return null; log.Add("inner end"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => open);
            log.Add("opened");
            yield return Inner();
            log.Add("after inner");
            yield return new WaitWhile(() => open);
            log.Add("closed");
        }
        runner.StartCoroutine(Outer());
        w.Step(5);
        Assert.Empty(log);
        open = true;
        // One frame is enough to pass the condition, log and enter Inner, which runs to its first
        // yield without costing a frame of its own.
        w.Step();
        Assert.Equal(new[] { "opened", "inner start" }, log);
        // Inner yields twice, so it ends on the second frame, and Outer goes on within that same
        // frame.
        w.Step(2);
        Assert.Equal(new[] { "opened", "inner start", "inner end", "after inner" }, log);
        // open is still true, so WaitWhile holds and the log stays at four entries.
        w.Step(3);
        Assert.Equal(4, log.Count);
        open = false;
        w.Step();
        Assert.Equal("closed", log[^1]);
    }

    [Fact]
    public void RoutinesEndWithTheirComponentOrWhenTheObjectIsDisabled()
    {
        using var w = new TestWorld();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var a = new GameObject("a").AddComponent<Runner>();
        var b = new GameObject("b").AddComponent<Runner>();
        a.StartCoroutine(Tick());
        b.StartCoroutine(Tick());
        w.Step();
        // Each routine ticks once inside StartCoroutine and once in the frame: 2 + 2 = 4.
        Assert.Equal(4, ticks);
        // Only the component is destroyed here, not its object; that alone must end its routine,
        // with no further tick even in the coming frame.
        GameObject.Destroy(a);
        b.GameObject.SetActive(false);
        w.Step(3);
        Assert.Equal(4, ticks);
        b.GameObject.SetActive(true);
        w.Step(3);
        Assert.Equal(4, ticks); // a disabled object's routines do not come back
    }

    [Fact]
    public void WaitingForAnotherRoutineResumesWhenItEnds()
    {
        using var w = new TestWorld();
        var r = new GameObject("r").AddComponent<Runner>();
        var done = false;
        // The handle serves twice: Outer yields it to wait for the routine, and IsDone tells that
        // it has ended.
        var inner = r.StartCoroutine(Wait(0.1f));
        IEnumerator Wait(float s) { yield return new WaitForSeconds(s); }
        IEnumerator Outer() { yield return inner; done = true; }
        r.StartCoroutine(Outer());
        // 0.05 s is half of the inner wait; the next 0.1 s brings the total to 0.15 s, past the
        // 0.1 s it needs.
        w.StepSeconds(0.05f);
        Assert.False(done);
        w.StepSeconds(0.1f);
        Assert.True(done);
        Assert.True(inner.IsDone);
    }
}
