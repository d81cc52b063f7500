using System.Globalization;
using System.Reflection;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationSet"/> on its object: float, int, bool and trigger parameters drive each
/// layer's state machine; the current state's clip keys pictures, transform values, child activity and colours
/// and calls named methods on the object's components. Runs after Update and routines each frame. Clip tracks
/// and events are bound to their targets once, on the first frame after a set is assigned.
/// </summary>
public sealed class Animator : Component
{
    struct ParamValue { public float F; public int I; public bool B; }
    struct LayerState { public int State; public float Time; public bool Entered; }

    struct BoundTrack
    {
        public ClipTrack Track;
        public Transform? Transform;
        public GameObject? Object;
        public Component? Component;
        public Delegate? Setter;
        public bool Valid;
    }

    sealed class BoundClip
    {
        public BoundTrack[] Tracks = Array.Empty<BoundTrack>();
        public Action?[] Events = Array.Empty<Action?>();
    }

    enum Warn : long { NoSet = 1, MissingParameter, WrongType, MissingState, BadLayer, Failed }

    internal static readonly UpdateList<Animator> all = new();

    /// <summary>Playback speed of every layer; 0 freezes the animation where it is.</summary>
    public float speed = 1f;
    /// <summary>Play on real time, also while the time scale is 0.</summary>
    public bool useRealTime;

    AnimationSet? set;
    ParamValue[] values = Array.Empty<ParamValue>();
    LayerState[] layers = Array.Empty<LayerState>();
    StateBehaviour[]?[] behaviours = Array.Empty<StateBehaviour[]?>();
    BoundClip?[] bound = Array.Empty<BoundClip?>();
    bool needsBind;
    HashSet<long>? warned;

    /// <summary>The animation set being played; assigning one swaps it at once and keeps parameter values of the same name and type.</summary>
    public AnimationSet? runtimeAnimationSet { get => set; set => SetAnimationSet(value); }

    /// <summary>Swaps the animation set: the current states are left, the new set starts in its default states,
    /// parameters that both sets share (same name and type) keep their values.</summary>
    public void SetAnimationSet(AnimationSet? newSet)
    {
        if (newSet == set) return;
        var old = set;
        if (old != null)
            for (int l = 0; l < layers.Length; l++)
                if (layers[l].Entered) { layers[l].Entered = false; NotifyExit(l, old.allStates[layers[l].State]); }
        if (set != old) return; // an exit behaviour swapped the set itself

        var oldValues = values;
        set = newSet;
        warned?.Clear();
        if (newSet == null)
        {
            values = Array.Empty<ParamValue>(); layers = Array.Empty<LayerState>();
            behaviours = Array.Empty<StateBehaviour[]?>(); bound = Array.Empty<BoundClip?>();
            return;
        }

        values = new ParamValue[newSet.parameters.Count];
        for (int i = 0; i < values.Length; i++)
        {
            var p = newSet.parameters[i];
            int was = old?.ParameterIndex(p.NameHash) ?? -1;
            if (was >= 0 && old!.parameters[was].Type == p.Type) values[i] = oldValues[was];
            else values[i] = new ParamValue { F = p.DefaultFloat, I = p.DefaultInt, B = p.DefaultBool };
        }

        layers = new LayerState[newSet.layers.Count];
        for (int l = 0; l < layers.Length; l++) layers[l] = new LayerState { State = newSet.layers[l].DefaultState!.Index };

        behaviours = new StateBehaviour[]?[newSet.allStates.Count];
        for (int s = 0; s < behaviours.Length; s++)
        {
            var types = newSet.allStates[s].behaviours;
            if (types.Count == 0) continue;
            var made = new List<StateBehaviour>(types.Count);
            foreach (var t in types)
            {
                try { made.Add((StateBehaviour)Activator.CreateInstance(t)!); }
                catch (Exception e) { Log.Error($"{newSet.Path}: cannot make state behaviour {t.Name}: {e.InnerException?.Message ?? e.Message}"); }
            }
            behaviours[s] = made.ToArray();
        }
        bound = new BoundClip?[newSet.clips.Count];
        needsBind = true;
    }

    // Parameters.

    /// <summary>The id of a parameter or state name, for the overloads that take ids (hash once, use every frame).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>Number of parameters the current set declares.</summary>
    public int ParameterCount => set?.parameters.Count ?? 0;
    /// <summary>Number of layers of the current set.</summary>
    public int LayerCount => layers.Length;
    /// <summary>Whether the current set declares a parameter of this name.</summary>
    public bool HasParameter(string name) => set != null && set.ParameterIndex(StringToHash(name)) >= 0;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    /// <summary>Sets a float parameter by id.</summary>
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    /// <summary>A float parameter's value (0 when missing).</summary>
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    /// <summary>A float parameter's value by id.</summary>
    public float GetFloat(int id) => GetFloat(id, null);
    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    /// <summary>Sets an int parameter by id.</summary>
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    /// <summary>An int parameter's value (0 when missing).</summary>
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    /// <summary>An int parameter's value by id.</summary>
    public int GetInteger(int id) => GetInteger(id, null);
    /// <summary>Sets a bool parameter (or a trigger).</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    /// <summary>Sets a bool parameter by id.</summary>
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    /// <summary>A bool parameter's value, or whether a trigger is set (false when missing).</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    /// <summary>A bool parameter's value by id.</summary>
    public bool GetBool(int id) => GetBool(id, null);
    /// <summary>Sets a trigger: it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetTriggerValue(StringToHash(name), true, name);
    /// <summary>Sets a trigger by id.</summary>
    public void SetTrigger(int id) => SetTriggerValue(id, true, null);
    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => SetTriggerValue(StringToHash(name), false, name);
    /// <summary>Clears a trigger by id.</summary>
    public void ResetTrigger(int id) => SetTriggerValue(id, false, null);

    void SetFloat(int id, float v, string? name) { int i = Param(id, name, AnimatorParameterType.Float); if (i >= 0) values[i].F = v; }
    float GetFloat(int id, string? name) { int i = Param(id, name, AnimatorParameterType.Float); return i >= 0 ? values[i].F : 0f; }
    void SetInteger(int id, int v, string? name) { int i = Param(id, name, AnimatorParameterType.Int); if (i >= 0) values[i].I = v; }
    int GetInteger(int id, string? name) { int i = Param(id, name, AnimatorParameterType.Int); return i >= 0 ? values[i].I : 0; }
    void SetBool(int id, bool v, string? name) { int i = Param(id, name, AnimatorParameterType.Bool); if (i >= 0) values[i].B = v; }
    bool GetBool(int id, string? name) { int i = Param(id, name, AnimatorParameterType.Bool); return i >= 0 && values[i].B; }
    void SetTriggerValue(int id, bool v, string? name) { int i = Param(id, name, AnimatorParameterType.Trigger); if (i >= 0) values[i].B = v; }

    int Param(int id, string? name, AnimatorParameterType want)
    {
        if (set == null) { if (FirstWarning(Warn.NoSet, 0)) Log.Warning($"Animator on '{GameObject.Path}' has no animation set; parameters are ignored"); return -1; }
        int i = set.ParameterIndex(id);
        if (i < 0)
        {
            if (FirstWarning(Warn.MissingParameter, id)) Log.Warning($"{set.Path}: no parameter {Describe(id, name)} (animator on '{GameObject.Path}')");
            return -1;
        }
        var has = set.parameters[i].Type;
        bool fits = has == want || ((has is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) && (want is AnimatorParameterType.Bool or AnimatorParameterType.Trigger));
        if (!fits)
        {
            if (FirstWarning(Warn.WrongType, id)) Log.Warning($"{set.Path}: parameter '{set.parameters[i].Name}' is a {has.ToString().ToLowerInvariant()}, not a {want.ToString().ToLowerInvariant()} (animator on '{GameObject.Path}')");
            return -1;
        }
        return i;
    }

    static string Describe(int id, string? name) => name != null ? $"'{name}'" : $"with id {id}";

    // True the first time only, so a name missing in a per-frame call is logged once and costs nothing after.
    bool FirstWarning(Warn kind, int id)
    {
        warned ??= new HashSet<long>();
        return warned.Add(((long)kind << 32) | (uint)id);
    }

    // States.

    /// <summary>What a layer is playing.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (!LayerOk(layer)) return default;
        var s = set!.allStates[layers[layer].State];
        return new AnimatorStateInfo(s, Normalized(s, layers[layer].Time), speed * s.Speed);
    }

    /// <summary>The name of a layer's current state ("" without a set).</summary>
    public string GetCurrentStateName(int layer = 0) => LayerOk(layer) ? set!.allStates[layers[layer].State].Name : "";

    /// <summary>The name of the clip a layer is playing ("" for none).</summary>
    public string GetCurrentClipName(int layer = 0) => LayerOk(layer) ? set!.allStates[layers[layer].State].Clip?.Name ?? "" : "";

    /// <summary>Whether a layer's current state has this name or "Layer.State" path.</summary>
    public bool IsInState(string name, int layer = 0)
    {
        if (!LayerOk(layer)) return false;
        var s = set!.allStates[layers[layer].State];
        int h = StringToHash(name);
        return s.NameHash == h || s.FullPathHash == h;
    }

    /// <summary>Time in a layer's current state in clip lengths (whole part: loops done; 1 or more once a clip has played out).</summary>
    public float GetNormalizedTime(int layer = 0) => LayerOk(layer) ? Normalized(set!.allStates[layers[layer].State], layers[layer].Time) : 0f;

    /// <summary>Always false: transitions switch states at once, without blending.</summary>
    public bool IsInTransition(int layer = 0) => false;

    /// <summary>Switches a layer (-1: the first layer that has it) to a state by name or "Layer.State" path, at a normalised time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>Switches to a state by hashed name or path.</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) => Play(stateHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (set == null) { if (FirstWarning(Warn.NoSet, 0)) Log.Warning($"Animator on '{GameObject.Path}' has no animation set; Play is ignored"); return; }
        AnimationState? target = null;
        if (layer >= 0) { if (LayerOk(layer)) target = set.layers[layer].FindState(hash); }
        else foreach (var l in set.layers) if ((target = l.FindState(hash)) != null) break;
        if (target == null)
        {
            if (FirstWarning(Warn.MissingState, hash)) Log.Warning($"{set.Path}: no state {Describe(hash, name)} to play (animator on '{GameObject.Path}')");
            return;
        }
        float offset = float.IsFinite(normalizedTime) && normalizedTime > 0 ? normalizedTime : 0f;
        int li = target.Layer.Index;
        if (!layers[li].Entered)
        {
            // Not started yet: begin there on the first frame instead of the default state.
            layers[li].State = target.Index; layers[li].Time = offset * target.Length;
            return;
        }
        SwitchTo(li, target, offset);
    }

    bool LayerOk(int layer)
    {
        if (set != null && layer >= 0 && layer < layers.Length) return true;
        if (set != null && FirstWarning(Warn.BadLayer, layer)) Log.Warning($"{set.Path}: no layer {layer} (animator on '{GameObject.Path}')");
        return false;
    }

    static float Normalized(AnimationState s, float time) => s.Length > 0 ? time / s.Length : 1f;

    // The frame.

    /// <inheritdoc/>
    protected override void OnEnable() => all.Add(this);
    /// <inheritdoc/>
    protected override void OnDisable() => all.Remove(this);

    internal static void UpdateAll()
    {
        all.BeginWalk();
        int n = all.Count;
        for (int i = 0; i < n; i++)
        {
            var a = all[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try { a.Tick(a.useRealTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime); }
            catch (Exception e) { if (a.FirstWarning(Warn.Failed, 0)) Log.Error($"Animator on '{a.GameObject.Path}' failed: {e}"); }
        }
        all.EndWalk();
    }

    void Tick(float dt)
    {
        var s = set;
        if (s == null) return;
        if (needsBind) Bind();
        for (int l = 0; l < layers.Length; l++)
        {
            TickLayer(l, dt);
            if (set != s || !IsActiveAndEnabled) return;
        }
    }

    void TickLayer(int l, float dt)
    {
        var s = set!;
        var state = s.allStates[layers[l].State];
        if (!layers[l].Entered)
        {
            Enter(l, state);
        }
        else
        {
            float advance = dt * speed * state.Speed;
            if (advance > 0 && float.IsFinite(advance))
            {
                float previous = layers[l].Time;
                layers[l].Time = previous + advance;
                FireEvents(state, previous, layers[l].Time);
            }
            var list = behaviours[state.Index];
            if (list != null)
                for (int i = 0; i < list.Length; i++)
                {
                    try { list[i].OnStateUpdate(this, GetCurrentStateInfo(l), l); }
                    catch (Exception e) { Log.Error($"{s.Path}: {list[i].GetType().Name}.OnStateUpdate failed: {e}"); }
                }
        }
        if (set != s || layers[l].State != state.Index) return; // a callback changed things; the next frame goes on from there

        var transition = FindTransition(l, state);
        if (transition != null)
        {
            foreach (var c in transition.conditions)
                if (s.parameters[c.Parameter].Type == AnimatorParameterType.Trigger) values[c.Parameter].B = false;
            SwitchTo(l, transition.To, transition.Offset);
            if (set != s) return;
        }
        Sample(l);
    }

    StateTransition? FindTransition(int l, AnimationState state)
    {
        var layer = set!.layers[l];
        float n = Normalized(state, layers[l].Time);
        foreach (var t in layer.anyTransitions)
            if ((t.To != state || t.CanTransitionToSelf) && Holds(t, state, n)) return t;
        foreach (var t in state.transitions)
            if (Holds(t, state, n)) return t;
        return null;
    }

    bool Holds(StateTransition t, AnimationState state, float n)
    {
        if (t.HasExitTime)
        {
            if (n < t.ExitTime) return false;
            // Below 1 on a loop: from that point of each round to its end.
            if (t.ExitTime < 1 && state.Loop && n - MathF.Floor(n) < t.ExitTime) return false;
        }
        foreach (var c in t.conditions)
        {
            var v = values[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v.B,
                ConditionMode.IfNot => !v.B,
                ConditionMode.Greater => (set!.parameters[c.Parameter].Type == AnimatorParameterType.Int ? v.I : v.F) > c.Threshold,
                ConditionMode.Less => (set!.parameters[c.Parameter].Type == AnimatorParameterType.Int ? v.I : v.F) < c.Threshold,
                ConditionMode.Equals => v.I == (int)c.Threshold,
                ConditionMode.NotEqual => v.I != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void SwitchTo(int l, AnimationState to, float offset)
    {
        var s = set!;
        var from = s.allStates[layers[l].State];
        layers[l].Entered = false;
        NotifyExit(l, from);
        if (set != s) return;
        layers[l].State = to.Index;
        layers[l].Time = offset * to.Length;
        Enter(l, to);
    }

    void Enter(int l, AnimationState state)
    {
        layers[l].Entered = true;
        var list = behaviours[state.Index];
        if (list != null)
        {
            var info = GetCurrentStateInfo(l);
            for (int i = 0; i < list.Length; i++)
            {
                try { list[i].OnStateEnter(this, info, l); }
                catch (Exception e) { Log.Error($"{set!.Path}: {list[i].GetType().Name}.OnStateEnter failed: {e}"); }
            }
        }
        if (layers[l].State == state.Index && layers[l].Time == 0) FireWindow(state.Clip, 0f, 0f, true);
    }

    void NotifyExit(int l, AnimationState state)
    {
        var list = behaviours[state.Index];
        if (list == null) return;
        var info = new AnimatorStateInfo(state, Normalized(state, layers[l].Time), speed * state.Speed);
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateExit(this, info, l); }
            catch (Exception e) { Log.Error($"{set?.Path}: {list[i].GetType().Name}.OnStateExit failed: {e}"); }
        }
    }

    void FireEvents(AnimationState state, float previous, float current)
    {
        var clip = state.Clip;
        if (clip == null || clip.events.Count == 0 || clip.Length <= 0) return;
        float length = clip.Length;
        if (!state.Loop)
        {
            if (previous < length) FireWindow(clip, previous, MathF.Min(current, length), false);
            return;
        }
        // One window per round crossed; a huge step fires the last few rounds only.
        float first = MathF.Floor(previous / length), last = MathF.Floor(current / length);
        if (last - first > 8) first = last - 8;
        for (float round = first; round <= last; round++)
        {
            bool isFirst = round == MathF.Floor(previous / length);
            float lo = isFirst ? previous - round * length : 0f;
            float hi = round == last ? current - round * length : length;
            FireWindow(clip, lo, hi, !isFirst);
        }
    }

    void FireWindow(AnimationClip? clip, float lo, float hi, bool includeLo)
    {
        if (clip == null || clip.events.Count == 0) return;
        var calls = bound[clip.Index]?.Events;
        if (calls == null) return;
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if (t > hi) break;
            if (t < lo || (t == lo && !includeLo)) continue;
            var call = calls[i];
            if (call == null) continue;
            try { call(); }
            catch (Exception e) { Log.Error($"{set?.Path}: clip '{clip.Name}' event '{events[i].Function}' failed: {e.InnerException ?? e}"); }
        }
    }

    void Sample(int l)
    {
        var state = set!.allStates[layers[l].State];
        var clip = state.Clip;
        if (clip == null) return;
        var b = bound[clip.Index];
        if (b == null || b.Tracks.Length == 0) return;
        float time = layers[l].Time, length = clip.Length;
        if (length <= 0) time = 0;
        else if (state.Loop) time -= MathF.Floor(time / length) * length;
        else if (time > length) time = length;
        for (int i = 0; i < b.Tracks.Length; i++)
            if (b.Tracks[i].Valid) Apply(ref b.Tracks[i], time);
    }

    static void Apply(ref BoundTrack bt, float time)
    {
        var track = bt.Track;
        switch (track.Target)
        {
            case TrackTarget.LocalPosition:
            case TrackTarget.LocalScale:
            {
                var tr = bt.Transform!;
                if (tr.GameObject.IsDestroyed) return;
                var v = track.Target == TrackTarget.LocalPosition ? tr.LocalPosition : tr.LocalScale;
                int mask = track.AxisMask;
                if (track.Kind == TrackValueKind.Float)
                {
                    float f = track.SampleFloat(time);
                    if ((mask & 1) != 0) v.X = f; else if ((mask & 2) != 0) v.Y = f; else v.Z = f;
                }
                else
                {
                    var s = track.SampleVector3(time);
                    if ((mask & 1) != 0) v.X = s.X;
                    if ((mask & 2) != 0) v.Y = s.Y;
                    if ((mask & 4) != 0) v.Z = s.Z;
                }
                if (track.Target == TrackTarget.LocalPosition) tr.LocalPosition = v; else tr.LocalScale = v;
                return;
            }
            case TrackTarget.LocalRotation:
                if (!bt.Transform!.GameObject.IsDestroyed) bt.Transform.LocalRotation = track.SampleFloat(time);
                return;
            case TrackTarget.Active:
                if (!bt.Object!.IsDestroyed) bt.Object.SetActive(track.SampleFloat(time) >= 0.5f);
                return;
        }
        var c = bt.Component!;
        if (c.IsDestroyed) return;
        switch (track.Kind)
        {
            case TrackValueKind.Float: ((Action<object, float>)bt.Setter!)(c, track.SampleFloat(time)); break;
            case TrackValueKind.Int: ((Action<object, int>)bt.Setter!)(c, (int)track.SampleFloat(time)); break;
            case TrackValueKind.Bool: ((Action<object, bool>)bt.Setter!)(c, track.SampleFloat(time) >= 0.5f); break;
            case TrackValueKind.Vector2: { var v = track.SampleVector3(time); ((Action<object, System.Numerics.Vector2>)bt.Setter!)(c, new(v.X, v.Y)); break; }
            case TrackValueKind.Vector3: ((Action<object, System.Numerics.Vector3>)bt.Setter!)(c, track.SampleVector3(time)); break;
            case TrackValueKind.Color: ((Action<object, Color>)bt.Setter!)(c, track.SampleColor(time)); break;
            case TrackValueKind.Object: ((Action<object, object?>)bt.Setter!)(c, track.SampleObject(time)); break;
        }
    }

    // Binding: once per set, on its first frame, so components and children added after the animator are found.

    /// <summary>Binds clip tracks and events to the object's children and components again (after they changed).</summary>
    public void Rebind() { if (set != null) Bind(); }

    void Bind()
    {
        needsBind = false;
        var s = set!;
        for (int ci = 0; ci < s.clips.Count; ci++)
        {
            var clip = s.clips[ci];
            var b = new BoundClip { Tracks = new BoundTrack[clip.tracks.Count], Events = new Action?[clip.events.Count] };
            for (int i = 0; i < clip.tracks.Count; i++) b.Tracks[i] = BindTrack(s, clip, clip.tracks[i]);
            for (int i = 0; i < clip.events.Count; i++) b.Events[i] = BindEvent(s, clip, clip.events[i]);
            bound[ci] = b;
        }
    }

    BoundTrack BindTrack(AnimationSet s, AnimationClip clip, ClipTrack track)
    {
        var bt = new BoundTrack { Track = track };
        var where = $"{s.Path}: clip '{clip.Name}' ({(track.Path.Length > 0 ? track.Path + ":" : "")}{track.Property})";
        var tr = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
        if (tr == null) { Log.Error($"{where}: no object '{track.Path}' under '{GameObject.Path}'"); return bt; }
        bt.Transform = tr;
        bt.Object = tr.GameObject;
        if (track.Target != TrackTarget.Member) { bt.Valid = true; return bt; }
        var c = tr.GameObject.GetComponent(track.ComponentType!);
        if (c == null) { Log.Error($"{where}: '{tr.GameObject.Path}' has no {track.ComponentType!.Name}"); return bt; }
        var type = c.GetType();
        var m = track.Member!;
        bt.Component = c;
        bt.Setter = track.Kind switch
        {
            TrackValueKind.Float => MemberAccess.Setter<float>(type, m),
            TrackValueKind.Int => MemberAccess.Setter<int>(type, m),
            TrackValueKind.Bool => MemberAccess.Setter<bool>(type, m),
            TrackValueKind.Vector2 => MemberAccess.Setter<System.Numerics.Vector2>(type, m),
            TrackValueKind.Vector3 => MemberAccess.Setter<System.Numerics.Vector3>(type, m),
            TrackValueKind.Color => MemberAccess.Setter<Color>(type, m),
            _ => MemberAccess.Setter<object>(type, m),
        };
        if (bt.Setter == null) Log.Error($"{where}: cannot set {type.Name}.{m}");
        bt.Valid = bt.Setter != null;
        return bt;
    }

    static readonly Dictionary<(Type, string, EventArgumentKind), MethodInfo?> methodCache = new();
    static readonly MethodInfo bindArgument = typeof(Animator).GetMethod(nameof(BindArgument), BindingFlags.Static | BindingFlags.NonPublic)!;

    Action? BindEvent(AnimationSet s, AnimationClip clip, ClipEvent ev)
    {
        Action? calls = null;
        foreach (var c in GameObject.Components)
        {
            if (c is Animator || c.IsDestroyed) continue;
            var m = FindReceiver(c.GetType(), ev.Function, ev.ArgumentKind);
            if (m == null) continue;
            var call = MakeCall(s, clip, ev, c, m);
            if (call != null) calls += call;
        }
        if (calls == null)
            Log.Error($"{s.Path}: clip '{clip.Name}' event '{ev.Function}' at {ev.Time.ToString(CultureInfo.InvariantCulture)} s: no component on '{GameObject.Path}' has a method '{ev.Function}' taking nothing, a string, a float, an int or an enumeration");
        return calls;
    }

    static MethodInfo? FindReceiver(Type type, string name, EventArgumentKind kind)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name, kind), out var hit)) return hit;
            MethodInfo? best = null;
            int bestScore = 0;
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    int score = ps.Length switch
                    {
                        0 => kind == EventArgumentKind.None ? 3 : 1,
                        1 => Score(ps[0].ParameterType, kind),
                        _ => 0,
                    };
                    if (score > bestScore) { best = m; bestScore = score; }
                }
            methodCache[(type, name, kind)] = best;
            return best;
        }
    }

    static int Score(Type p, EventArgumentKind kind)
    {
        if (p != typeof(string) && p != typeof(float) && p != typeof(int) && !p.IsEnum) return 0;
        return kind switch
        {
            EventArgumentKind.String => p == typeof(string) ? 4 : p.IsEnum ? 3 : 0,
            EventArgumentKind.Number => p == typeof(float) || p == typeof(int) ? 4 : p.IsEnum ? 3 : 0,
            _ => 2, // a method with a parameter gets its zero value
        };
    }

    static Action? MakeCall(AnimationSet s, AnimationClip clip, ClipEvent ev, Component c, MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return (Action)Delegate.CreateDelegate(typeof(Action), c, m);
        var p = ps[0].ParameterType;
        object arg;
        if (p == typeof(string)) arg = ev.ArgumentKind == EventArgumentKind.String ? ev.StringArgument : "";
        else if (p == typeof(float)) arg = ev.NumberArgument;
        else if (p == typeof(int)) arg = (int)MathF.Round(ev.NumberArgument);
        else if (ev.ArgumentKind == EventArgumentKind.String)
        {
            if (!Enum.TryParse(p, ev.StringArgument, true, out var e) || e == null)
            {
                Log.Error($"{s.Path}: clip '{clip.Name}' event '{ev.Function}': '{ev.StringArgument}' is not a {p.Name}");
                return null;
            }
            arg = e;
        }
        else arg = Enum.ToObject(p, (long)MathF.Round(ev.NumberArgument));
        return (Action)bindArgument.MakeGenericMethod(p).Invoke(null, new[] { c, m, arg })!;
    }

    static Action BindArgument<T>(object target, MethodInfo method, T argument)
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, method);
        return () => call(argument);
    }

    [OnWorldReset] static void ResetStatics() => all.Clear();
}
