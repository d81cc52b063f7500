using Engine.Core;

namespace Engine.Animation;

/// <summary>The animator's states: what each layer plays, switching by name, and the state machine that follows transitions.</summary>
public sealed partial class Animator
{
    struct LayerState { public int State; public float Time; public bool Entered; }

    /// <summary>What a layer is playing.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (!LayerOk(layer)) return default;
        var s = set!.allStates[layers[layer].State];
        return new AnimatorStateInfo(s, Normalized(s, layers[layer].Time), Speed * s.Speed);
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
            float advance = dt * Speed * state.Speed;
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
        var info = new AnimatorStateInfo(state, Normalized(state, layers[l].Time), Speed * state.Speed);
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateExit(this, info, l); }
            catch (Exception e) { Log.Error($"{set?.Path}: {list[i].GetType().Name}.OnStateExit failed: {e}"); }
        }
    }
}
