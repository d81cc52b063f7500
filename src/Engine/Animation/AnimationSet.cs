using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A loaded animation set: parameters, clips and one state machine per layer. It never changes once loaded;
/// everything that changes while playing lives in the <see cref="Animator"/>, so one set serves many animators.
/// </summary>
public sealed class AnimationSet
{
    readonly Dictionary<int, int> parameterIndex = new();
    readonly Dictionary<string, AnimationClip> clipsByName = new(StringComparer.Ordinal);

    internal AnimationSet(string path) { Path = path; }

    /// <summary>The content path (or the name given when parsed from text).</summary>
    public string Path { get; }
    /// <summary>The parameters, in file order.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    /// <summary>The layers, in file order; layer 0 is the base layer.</summary>
    public IReadOnlyList<AnimationLayer> Layers => layers;
    /// <summary>The clips, in file order.</summary>
    public IReadOnlyList<AnimationClip> Clips => clips;
    /// <summary>Every state of every layer; <see cref="AnimationState.Index"/> is its place here.</summary>
    public IReadOnlyList<AnimationState> AllStates => allStates;

    internal readonly List<AnimatorParameter> parameters = new();
    internal readonly List<AnimationLayer> layers = new();
    internal readonly List<AnimationClip> clips = new();
    internal readonly List<AnimationState> allStates = new();

    /// <summary>The index of a parameter by its hashed name, or -1.</summary>
    public int ParameterIndex(int nameHash) => parameterIndex.TryGetValue(nameHash, out var i) ? i : -1;

    /// <summary>A clip by name, or null.</summary>
    public AnimationClip? FindClip(string name) => clipsByName.TryGetValue(name, out var c) ? c : null;

    internal bool AddParameter(AnimatorParameter p)
    {
        if (!parameterIndex.TryAdd(p.NameHash, parameters.Count)) return false;
        parameters.Add(p);
        return true;
    }

    internal bool AddClip(AnimationClip clip)
    {
        if (!clipsByName.TryAdd(clip.Name, clip)) return false;
        clip.Index = clips.Count;
        clips.Add(clip);
        return true;
    }

    /// <summary>Parses a set from JSON text (the content file format); errors are logged under <paramref name="name"/>.</summary>
    public static AnimationSet? Parse(string json, string name = "(text)") => AnimationSetLoader.Parse(json, name);

    /// <summary>Loads a set by content path (through the resource cache).</summary>
    public static AnimationSet? Load(string path) => Resources.Load<AnimationSet>(path);

    /// <inheritdoc/>
    public override string ToString() => Path;
}

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number.</summary>
    Float,
    /// <summary>A whole number.</summary>
    Int,
    /// <summary>True or false, kept until changed.</summary>
    Bool,
    /// <summary>True until a transition uses it (or it is reset).</summary>
    Trigger,
}

/// <summary>A parameter declared by an animation set, with its default.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type) { Name = name; NameHash = Animator.StringToHash(name); Type = type; }

    /// <summary>The name code uses.</summary>
    public string Name { get; }
    /// <summary>The hashed name (<see cref="Animator.StringToHash"/>).</summary>
    public int NameHash { get; }
    /// <summary>The kind of value.</summary>
    public AnimatorParameterType Type { get; }
    /// <summary>The starting value of a float parameter.</summary>
    public float DefaultFloat { get; internal set; }
    /// <summary>The starting value of an int parameter.</summary>
    public int DefaultInt { get; internal set; }
    /// <summary>The starting value of a bool parameter.</summary>
    public bool DefaultBool { get; internal set; }
}

/// <summary>One state machine of a set.</summary>
public sealed class AnimationLayer
{
    internal AnimationLayer(string name, int index) { Name = name; Index = index; }

    /// <summary>The layer's name ("Base Layer" for the first unless the file names it).</summary>
    public string Name { get; }
    /// <summary>The layer's place in the set.</summary>
    public int Index { get; }
    /// <summary>The states of this layer.</summary>
    public IReadOnlyList<AnimationState> States => states;
    /// <summary>The state the layer starts in.</summary>
    public AnimationState? DefaultState { get; internal set; }
    /// <summary>Transitions taken from whichever state is current, checked before the current state's own.</summary>
    public IReadOnlyList<StateTransition> AnyStateTransitions => anyTransitions;

    internal readonly List<AnimationState> states = new();
    internal readonly List<StateTransition> anyTransitions = new();

    /// <summary>A state of this layer by name or "Layer.State" path, or null.</summary>
    public AnimationState? FindState(int hash)
    {
        foreach (var s in states) if (s.NameHash == hash || s.FullPathHash == hash) return s;
        return null;
    }
}

/// <summary>A state: a clip played at a speed, with the transitions that leave it and the behaviours that watch it.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationLayer layer, string name)
    {
        Layer = layer; Name = name; FullPath = layer.Name + "." + name;
        NameHash = Animator.StringToHash(name); FullPathHash = Animator.StringToHash(FullPath);
    }

    /// <summary>The layer it belongs to.</summary>
    public AnimationLayer Layer { get; }
    /// <summary>The state's name.</summary>
    public string Name { get; }
    /// <summary>"Layer.State".</summary>
    public string FullPath { get; }
    /// <summary>The hashed name.</summary>
    public int NameHash { get; }
    /// <summary>The hashed "Layer.State" path.</summary>
    public int FullPathHash { get; }
    /// <summary>The clip it plays, or null for an empty state.</summary>
    public AnimationClip? Clip { get; internal set; }
    /// <summary>Playback speed of the state (multiplied by the animator's speed).</summary>
    public float Speed { get; internal set; } = 1f;
    /// <summary>Behaviour classes made for each animator and told when the state is entered and left.</summary>
    public IReadOnlyList<Type> Behaviours => behaviours;
    /// <summary>Transitions out of this state, checked in file order.</summary>
    public IReadOnlyList<StateTransition> Transitions => transitions;
    /// <summary>Its place in <see cref="AnimationSet.AllStates"/>.</summary>
    public int Index { get; internal set; }

    internal readonly List<Type> behaviours = new();
    internal readonly List<StateTransition> transitions = new();

    /// <summary>The clip's length in seconds (0 for an empty state or a single pose).</summary>
    public float Length => Clip?.Length ?? 0f;
    /// <summary>Whether the clip loops.</summary>
    public bool Loop => Clip is { Loop: true, Length: > 0 };
}

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>A number is above the threshold.</summary>
    Greater,
    /// <summary>A number is below the threshold.</summary>
    Less,
    /// <summary>A whole number equals the threshold.</summary>
    Equals,
    /// <summary>A whole number differs from the threshold.</summary>
    NotEqual,
}

/// <summary>One test on a parameter that a transition needs.</summary>
public readonly record struct TransitionCondition(int Parameter, ConditionMode Mode, float Threshold);

/// <summary>A way from one state (or any state) to another.</summary>
public sealed class StateTransition
{
    internal StateTransition(AnimationState? from, AnimationState to) { From = from; To = to; }

    /// <summary>The state it leaves, or null for an "any state" transition.</summary>
    public AnimationState? From { get; }
    /// <summary>The state it enters.</summary>
    public AnimationState To { get; }
    /// <summary>Every condition must hold.</summary>
    public IReadOnlyList<TransitionCondition> Conditions => conditions;
    /// <summary>Whether it waits until the state has played to <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; internal set; }
    /// <summary>Normalised time of the state at which it may go (1 = the clip's end); below 1 on a loop, once per round.</summary>
    public float ExitTime { get; internal set; }
    /// <summary>Normalised time the entered state starts at.</summary>
    public float Offset { get; internal set; }
    /// <summary>Whether an "any state" transition may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; internal set; }

    internal TransitionCondition[] conditions = Array.Empty<TransitionCondition>();
}
