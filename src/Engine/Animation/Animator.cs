using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationSet"/> on its object: float, int, bool and trigger parameters drive each
/// layer's state machine; the current state's clip keys pictures, transform values, child activity and colours
/// and calls named methods on the object's components. Runs after Update and routines each frame. Clip tracks
/// and events are bound to their targets once, on the first frame after a set is assigned.
/// Split by concern: parameters, states (queries and the state machine), clip events, sampling and member binding
/// each have their own Animator.*.cs file; this one holds the set swap and the frame.
/// </summary>
public sealed partial class Animator : Component, IFrameDriven
{
    enum Warn : long { NoSet = 1, MissingParameter, WrongType, MissingState, BadLayer, Failed }

    internal static readonly UpdateList<Animator> all = new();

    /// <summary>Playback speed of every layer; 0 freezes the animation where it is.</summary>
    public float Speed = 1f;
    /// <summary>Play on real time, also while the time scale is 0.</summary>
    public bool UseRealTime;

    AnimationSet? set;
    ParamValue[] values = Array.Empty<ParamValue>();
    LayerState[] layers = Array.Empty<LayerState>();
    StateBehaviour[]?[] behaviours = Array.Empty<StateBehaviour[]?>();
    BoundClip?[] bound = Array.Empty<BoundClip?>();
    bool needsBind;
    HashSet<long>? warned;

    /// <summary>The animation set being played; assigning one swaps it at once and keeps parameter values of the same name and type.</summary>
    public AnimationSet? RuntimeAnimationSet { get => set; set => SetAnimationSet(value); }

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

    // The frame.

    /// <inheritdoc/>
    protected override void OnEnable() => all.Add(this);
    /// <inheritdoc/>
    protected override void OnDisable() => all.Remove(this);

    /// <summary>Advances every enabled one by a frame (the animation frame hook calls this).</summary>
    internal static void UpdateAll() => all.Run();

    bool IFrameDriven.WantsFrame => true;
    bool IFrameDriven.RunsOnRealTime => UseRealTime;
    void IFrameDriven.Failed(Exception e) { if (FirstWarning(Warn.Failed, 0)) Log.Error($"Animator on '{GameObject.Path}' failed: {e}"); }

    void IFrameDriven.Advance(float dt)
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

    // True the first time only, so a name missing in a per-frame call is logged once and costs nothing after.
    bool FirstWarning(Warn kind, int id)
    {
        warned ??= new HashSet<long>();
        return warned.Add(((long)kind << 32) | (uint)id);
    }

    [OnWorldReset] static void ResetStatics() => all.Clear();
}
