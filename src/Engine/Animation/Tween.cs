using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again.</summary>
    Yoyo,
}

/// <summary>
/// A value driven from a start to an end over time with an easing curve: a transform's position, scale or
/// rotation, a colour or alpha, or any float or vector through a setter. Made by the static verbs here or the
/// one-line extensions (<c>transform.MoveTo(to, 0.3f).SetEase(Ease.OutQuad)</c>); it runs after Update and
/// routines each frame. The start value is taken when the tween begins (after its delay). A tween whose
/// target object is destroyed stops silently, without its completion callback. A routine can
/// <c>yield return</c> a tween to wait for its end; a component that plays the same movement again and again
/// keeps its tween and <see cref="Restart"/>s it instead of making a new one.
/// </summary>
public class Tween
{
    internal enum Kind { Float, Vector2, Vector3, Color, Move, LocalMove, Scale, Rotate, LocalRotate, ColorTarget, Alpha, Sequence }

    internal readonly Kind kind;
    internal Sequence? owner;
    internal bool listed; // in the runner's list (a restarted tween must not be added twice)
    Vector4 start, end, to;
    bool hasFrom, relative;
    Transform? transform;
    IColorTarget? colorTarget;
    Action<float>? floatSetter;
    Action<Vector2>? vector2Setter;
    Action<Vector3>? vector3Setter;
    Action<Color>? colorSetter;
    GameObject? lifeObject;
    Component? lifeComponent;
    Action? onComplete, onUpdate;

    /// <summary>Seconds since the tween was made (delay included), on its own clock.</summary>
    protected float Elapsed;
    /// <summary>True once the delay has passed and the start value was taken.</summary>
    protected bool Started;

    internal Tween(Kind kind, float duration)
    {
        this.kind = kind;
        Duration = duration > 0 && float.IsFinite(duration) ? duration : 0f;
    }

    /// <summary>The length of one round in seconds.</summary>
    public float Duration { get; internal set; }
    /// <summary>Seconds to wait before starting.</summary>
    public float Delay { get; private set; }
    /// <summary>The easing curve.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Whether the tween runs on real time, also while the time scale is 0.</summary>
    public bool UseRealTime { get; set; }
    /// <summary>Rounds to play; -1 loops until killed.</summary>
    public int Loops { get; private set; } = 1;
    /// <summary>How a loop starts its next round.</summary>
    public LoopType LoopType { get; private set; }
    /// <summary>What <see cref="Kill(object, bool)"/> matches this tween by: its transform, component or colour target.</summary>
    public object? Target { get; private set; }
    /// <summary>While true the tween keeps its place and does not advance.</summary>
    public bool IsPaused { get; private set; }
    /// <summary>True once the tween has reached its end (or was completed by a kill).</summary>
    public bool IsComplete { get; private set; }
    /// <summary>True once killed, completed or stopped because its target is gone.</summary>
    public bool IsDone { get; private set; }
    /// <summary>Still running or waiting: not done.</summary>
    public bool IsActive => !IsDone;

    // Fluent settings. Each returns the tween so a whole tween reads as one line.

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>Changes the length of one round (a kept tween played again at another length); not for sequences, whose length is their content.</summary>
    public Tween SetDuration(float seconds)
    {
        if (kind == Kind.Sequence) { Log.Error("A sequence's length is what it holds; SetDuration ignored"); return this; }
        Duration = seconds > 0 && float.IsFinite(seconds) ? seconds : 0f;
        return this;
    }
    /// <summary>Waits this many seconds before starting.</summary>
    public Tween SetDelay(float seconds) { Delay = seconds > 0 && float.IsFinite(seconds) ? seconds : 0f; return this; }
    /// <summary>Runs on real time (true) or on scaled game time (false).</summary>
    public Tween SetUnscaled(bool unscaled = true) { UseRealTime = unscaled; return this; }
    /// <summary>Plays a number of rounds (-1: forever) in the given way.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 || loops < -1 ? 1 : loops; LoopType = type; return this; }
    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool isRelative = true) { relative = isRelative; return this; }
    /// <summary>Starts from this value instead of the current one.</summary>
    public Tween From(Vector3 from) { start = new Vector4(from, 0); hasFrom = true; return this; }
    /// <summary>Starts from this value instead of the current one (rotations, alpha, single floats).</summary>
    public Tween From(float from) { start = new Vector4(from, 0, 0, 0); hasFrom = true; return this; }
    /// <summary>Starts from this colour instead of the current one.</summary>
    public Tween From(Color from) { start = ToVector(from); hasFrom = true; return this; }
    /// <summary>Names what <see cref="Kill(object, bool)"/> matches; a component or object also ends the tween when destroyed.</summary>
    public Tween SetTarget(object target)
    {
        Target = target;
        if (target is Component c) { lifeComponent = c; lifeObject = c.GameObject; }
        else if (target is GameObject g) lifeObject = g;
        else if (target is Transform t) lifeObject = t.GameObject;
        return this;
    }
    /// <summary>Calls back once when the tween reaches its end.</summary>
    public Tween OnComplete(Action callback) { onComplete += callback; return this; }
    /// <summary>Calls back after every step that changed the value.</summary>
    public Tween OnUpdate(Action callback) { onUpdate += callback; return this; }
    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public Tween Pause() { IsPaused = true; return this; }
    /// <summary>Advances again after <see cref="Pause"/>.</summary>
    public Tween Play() { IsPaused = false; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and calls its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        // Done before the callback runs, so a callback that restarts the tween is not undone.
        IsDone = true;
        if (complete && TargetAlive()) CompleteNow();
    }

    /// <summary>
    /// Plays the tween again from its beginning with the same settings, running or not: its delay again, and its
    /// start value taken anew (unless one was given). A tween inside a sequence restarts with its sequence.
    /// </summary>
    public Tween Restart()
    {
        if (owner != null) { Log.Error("A tween in a sequence restarts with its sequence"); return this; }
        Rewind();
        if (!listed) TweenRunner.Add(this);
        return this;
    }

    /// <summary>Back to the state it was made in.</summary>
    internal virtual void Rewind()
    {
        Elapsed = 0;
        Started = false;
        IsDone = IsComplete = IsPaused = false;
    }

    /// <summary>Jumps to the end value, calls the completion callback and stops.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Seconds from the start (after the delay) to the end of the last round; infinite for endless loops.</summary>
    public float Span => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    // The frame loop's side.

    /// <summary>Advances by a step of this tween's clock; true when it is finished.</summary>
    internal virtual bool Step(float dt)
    {
        if (IsDone) return true;
        if (!TargetAlive()) { IsDone = true; return true; }
        Elapsed += dt;
        if (Elapsed < Delay) return false;
        if (!Started) { Started = true; Begin(); }
        float active = Elapsed - Delay;
        if (Loops >= 0 && active >= Span)
        {
            IsDone = true;
            CompleteNow();
            return IsDone;
        }
        float round = Duration > 0 ? MathF.Floor(active / Duration) : 0;
        float t = Duration > 0 ? (active - round * Duration) / Duration : 1f;
        if (LoopType == LoopType.Yoyo && ((int)round & 1) == 1) t = 1f - t;
        Apply(Easing.Evaluate(Ease, t));
        Raise(onUpdate);
        return false;
    }

    /// <summary>Takes the start value (when none was given) and works out the end value.</summary>
    void Begin()
    {
        var current = Read();
        if (!hasFrom) start = current;
        end = relative ? to + start : to;
    }

    void CompleteNow()
    {
        if (IsComplete) return;
        if (!Started) { Started = true; Begin(); }
        FinishChildren();
        bool backAtStart = LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0;
        if (kind != Kind.Sequence) Apply(backAtStart ? 0f : 1f);
        IsComplete = true;
        Raise(onUpdate);
        Raise(onComplete);
    }

    /// <summary>Brings owned tweens and callbacks to their end (sequences).</summary>
    private protected virtual void FinishChildren() { }

    internal bool TargetAlive()
    {
        if (lifeComponent != null && lifeComponent.IsDestroyed) return false;
        if (lifeObject != null && lifeObject.IsDestroyed) return false;
        return true;
    }

    Vector4 Read() => kind switch
    {
        Kind.Move => new Vector4(transform!.Position, 0),
        Kind.LocalMove => new Vector4(transform!.LocalPosition, 0),
        Kind.Scale => new Vector4(transform!.LocalScale, 0),
        Kind.Rotate => new Vector4(transform!.Rotation, 0, 0, 0),
        Kind.LocalRotate => new Vector4(transform!.LocalRotation, 0, 0, 0),
        Kind.ColorTarget => ToVector(colorTarget!.Color),
        Kind.Alpha => new Vector4(colorTarget!.Color.A, 0, 0, 0),
        _ => start,
    };

    void Apply(float e)
    {
        var v = start + (end - start) * e;
        switch (kind)
        {
            case Kind.Float: floatSetter!(v.X); break;
            case Kind.Vector2: vector2Setter!(new Vector2(v.X, v.Y)); break;
            case Kind.Vector3: vector3Setter!(new Vector3(v.X, v.Y, v.Z)); break;
            case Kind.Color: colorSetter!(new Color(v.X, v.Y, v.Z, v.W)); break;
            case Kind.Move: transform!.Position = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.LocalMove: transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.Scale: transform!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.Rotate: transform!.Rotation = v.X; break;
            case Kind.LocalRotate: transform!.LocalRotation = v.X; break;
            case Kind.ColorTarget: colorTarget!.Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case Kind.Alpha: colorTarget!.Color = colorTarget.Color.WithAlpha(v.X); break;
        }
    }

    static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    static void Raise(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"Tween callback failed: {e}"); }
    }

    // Making tweens.

    static Tween Make(Kind kind, float duration, Vector4 to, object? target)
    {
        var t = new Tween(kind, duration) { to = to, end = to };
        if (target != null) t.SetTarget(target);
        TweenRunner.Add(t);
        return t;
    }

    /// <summary>Drives a float from one value to another through a setter.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter)
    {
        var t = Make(Kind.Float, duration, new Vector4(to, 0, 0, 0), null);
        t.floatSetter = setter; t.start = new Vector4(from, 0, 0, 0); t.hasFrom = true;
        return t;
    }

    /// <summary>Drives a 2D vector from one value to another through a setter.</summary>
    public static Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> setter)
    {
        var t = Make(Kind.Vector2, duration, new Vector4(to, 0, 0), null);
        t.vector2Setter = setter; t.start = new Vector4(from, 0, 0); t.hasFrom = true;
        return t;
    }

    /// <summary>Drives a 3D vector from one value to another through a setter.</summary>
    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
    {
        var t = Make(Kind.Vector3, duration, new Vector4(to, 0), null);
        t.vector3Setter = setter; t.start = new Vector4(from, 0); t.hasFrom = true;
        return t;
    }

    /// <summary>Drives a colour from one value to another through a setter.</summary>
    public static Tween Value(Color from, Color to, float duration, Action<Color> setter)
    {
        var t = Make(Kind.Color, duration, ToVector(to), null);
        t.colorSetter = setter; t.start = ToVector(from); t.hasFrom = true;
        return t;
    }

    /// <summary>Moves a transform to a world position.</summary>
    public static Tween MoveTo(Transform transform, Vector3 to, float duration) => Make(Kind.Move, duration, new Vector4(to, 0), transform).WithTransform(transform);
    /// <summary>Moves a transform to a position relative to its parent.</summary>
    public static Tween LocalMoveTo(Transform transform, Vector3 to, float duration) => Make(Kind.LocalMove, duration, new Vector4(to, 0), transform).WithTransform(transform);
    /// <summary>Scales a transform (local scale).</summary>
    public static Tween ScaleTo(Transform transform, Vector3 to, float duration) => Make(Kind.Scale, duration, new Vector4(to, 0), transform).WithTransform(transform);
    /// <summary>Turns a transform to a world rotation in degrees about the view axis (no wrapping: 0 to 360 is a full turn).</summary>
    public static Tween RotateTo(Transform transform, float degrees, float duration) => Make(Kind.Rotate, duration, new Vector4(degrees, 0, 0, 0), transform).WithTransform(transform);
    /// <summary>Turns a transform to a rotation relative to its parent, in degrees.</summary>
    public static Tween LocalRotateTo(Transform transform, float degrees, float duration) => Make(Kind.LocalRotate, duration, new Vector4(degrees, 0, 0, 0), transform).WithTransform(transform);

    /// <summary>Tints a colour target (sprite, interface image) to a colour, alpha included.</summary>
    public static Tween ColorTo(IColorTarget target, Color to, float duration)
    {
        var t = Make(Kind.ColorTarget, duration, ToVector(to), TargetOf(target));
        t.colorTarget = target;
        return t;
    }

    /// <summary>Fades a colour target's alpha, keeping its colour.</summary>
    public static Tween FadeTo(IColorTarget target, float alpha, float duration)
    {
        var t = Make(Kind.Alpha, duration, new Vector4(alpha, 0, 0, 0), TargetOf(target));
        t.colorTarget = target;
        return t;
    }

    static object TargetOf(IColorTarget target) => target is ComponentColor cc ? cc.Owner : target;

    Tween WithTransform(Transform t) { transform = t; return this; }

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/> and friends.</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        TweenRunner.Add(s);
        return s;
    }

    /// <summary>Kills every tween of a target (a transform, component, colour target, or every tween tied to an object); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.Kill(target, complete);

    /// <summary>Kills every running tween.</summary>
    public static void KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    /// <summary>Whether a target has a running tween.</summary>
    public static bool IsTweening(object target) => TweenRunner.IsTweening(target);

    /// <summary>Number of running top-level tweens and sequences.</summary>
    public static int ActiveCount => TweenRunner.Count;

    internal bool Matches(object target) =>
        ReferenceEquals(Target, target) || (target is GameObject g && lifeObject == g);
}

/// <summary>Steps every running tween once a frame, after Update and routines.</summary>
internal static class TweenRunner
{
    static readonly List<Tween> active = new();

    public static int Count { get { int n = 0; foreach (var t in active) if (!t.IsDone && t.owner == null) n++; return n; } }

    public static void Add(Tween t) { t.listed = true; active.Add(t); }

    public static void Update()
    {
        // Tweens made by callbacks during this pass start with the next frame.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.IsDone || t.owner != null || t.IsPaused) continue;
            try { t.Step(t.UseRealTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime); }
            catch (Exception e)
            {
                Log.Error($"Tween on '{t.Target}' failed and was stopped: {e}");
                t.Kill();
            }
        }
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var t = active[r];
            if (t.IsDone || t.owner != null) { t.listed = false; continue; }
            active[w++] = t;
        }
        active.RemoveRange(w, active.Count - w);
        // Routines waiting for a tween that ended go on now, in the frame it ended.
        World.Coroutines.RunTweenPhase();
    }

    public static int Kill(object target, bool complete)
    {
        int n = 0, count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.IsDone || t.owner != null || !t.Matches(target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static void KillAll(bool complete)
    {
        int count = active.Count;
        for (int i = 0; i < count; i++) if (active[i].owner == null) active[i].Kill(complete);
    }

    public static bool IsTweening(object target)
    {
        foreach (var t in active) if (!t.IsDone && t.owner == null && t.TargetAlive() && t.Matches(target)) return true;
        return false;
    }

    public static void Clear()
    {
        foreach (var t in active) t.listed = false;
        active.Clear();
    }
}
