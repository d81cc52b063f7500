using System.Collections;
using Engine.Animation;

namespace Engine.Core;

/// <summary>A running routine started by a component; yield it from another routine to wait for it to finish.</summary>
/// <remarks>A routine can also yield a <see cref="Tween"/>: it resumes right after the tween pass of the frame in
/// which the tween ends (completed, killed, or stopped because its target went).</remarks>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component? owner;
    internal Wait wait;
    internal float until;
    internal Func<bool>? condition;
    internal Coroutine? awaited;
    internal Tween? awaitedTween;
    internal int steppedFrame = -1;

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum Wait { NextFrame, ScaledSeconds, RealSeconds, FixedStep, EndOfFrame, Until, While, Routine, Tween }
}

/// <summary>Wait this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The length of the wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time (runs while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>The length of the wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>A shared instance; the wait carries no state.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Wait until the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; the wait carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Runs routines: steps them when their waits are over, in the phases of the frame.</summary>
internal sealed class CoroutineScheduler
{
    readonly List<Coroutine> running = new();
    bool dirty;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        if (owner.IsDestroyedOrPending || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.GameObject.Path}' is inactive or destroyed");
            co.IsDone = true;
            return co;
        }
        co.stack.Push(routine);
        running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine co) { if (!co.IsDone) { co.IsDone = true; co.stack.Clear(); dirty = true; } }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner) Stop(running[i]);
    }

    public void Clear() { running.Clear(); dirty = false; }

    /// <summary>Resumes routines waiting for a frame, seconds or a condition (after Update).</summary>
    public void RunFramePhase()
    {
        int frame = Time.FrameCount;
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.IsDone || co.steppedFrame == frame || co.owner!.IsDestroyedOrPending) continue;
            bool ready = co.wait switch
            {
                Coroutine.Wait.NextFrame => true,
                Coroutine.Wait.ScaledSeconds => Time.ScaledTime >= co.until,
                Coroutine.Wait.RealSeconds => Time.UnscaledTime >= co.until,
                Coroutine.Wait.Until => Check(co, true),
                Coroutine.Wait.While => Check(co, false),
                Coroutine.Wait.Routine => co.awaited!.IsDone,
                Coroutine.Wait.Tween => co.awaitedTween!.IsDone, // ended outside the tween pass (killed in Update)
                _ => false,
            };
            if (ready) Resume(co);
        }
        Compact();
    }

    public void RunFixedPhase() => RunKind(Coroutine.Wait.FixedStep);
    public void RunEndOfFramePhase() => RunKind(Coroutine.Wait.EndOfFrame);

    /// <summary>Resumes routines whose tween has ended (right after the tween pass, so they see its end value before drawing).</summary>
    public void RunTweenPhase()
    {
        int count = running.Count; // a routine that waits for another tween continues when that one ends
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (!co.IsDone && co.wait == Coroutine.Wait.Tween && co.awaitedTween!.IsDone && !co.owner!.IsDestroyedOrPending) Resume(co);
        }
        Compact();
    }

    void Resume(Coroutine co)
    {
        co.awaitedTween = null;
        Step(co);
    }

    void RunKind(Coroutine.Wait kind)
    {
        int count = running.Count; // a routine that waits here again continues next time
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (!co.IsDone && co.wait == kind && !co.owner!.IsDestroyedOrPending) Step(co);
        }
        Compact();
    }

    static bool Check(Coroutine co, bool wantTrue)
    {
        try { return co.condition!() == wantTrue; }
        catch (Exception e) { Log.Error($"Routine condition failed: {e.Message}"); return true; }
    }

    void Step(Coroutine co)
    {
        co.steppedFrame = Time.FrameCount;
        while (co.stack.Count > 0 && !co.IsDone)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine on '{co.owner?.GameObject.Path}' failed: {e}");
                Stop(co);
                return;
            }
            if (co.IsDone) return;
            if (!moved) { co.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: co.wait = Coroutine.Wait.NextFrame; return;
                case WaitForSeconds w: co.wait = Coroutine.Wait.ScaledSeconds; co.until = Time.ScaledTime + w.Seconds; return;
                case WaitForSecondsRealtime w: co.wait = Coroutine.Wait.RealSeconds; co.until = Time.UnscaledTime + w.Seconds; return;
                case WaitForFixedUpdate: co.wait = Coroutine.Wait.FixedStep; return;
                case WaitForEndOfFrame: co.wait = Coroutine.Wait.EndOfFrame; return;
                case WaitUntil w: co.wait = Coroutine.Wait.Until; co.condition = w.Condition; return;
                case WaitWhile w: co.wait = Coroutine.Wait.While; co.condition = w.Condition; return;
                case IEnumerator nested: co.stack.Push(nested); continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.wait = Coroutine.Wait.Routine; co.awaited = other; return;
                case Tween tween:
                    if (tween.IsDone) continue;
                    co.wait = Coroutine.Wait.Tween; co.awaitedTween = tween; return;
                default: co.wait = Coroutine.Wait.NextFrame; return;
            }
        }
        co.IsDone = true;
        dirty = true;
    }

    void Compact()
    {
        if (!dirty) return;
        dirty = false;
        running.RemoveAll(static c => c.IsDone);
    }
}
