namespace Engine.Animation;

/// <summary>
/// Code attached to a state in an animation set file (by class name). Each animator makes its own instance
/// when the set is assigned; it hears when the state is entered, each frame while it plays, and when it is left
/// (by a transition, by <see cref="Animator.Play(string, int, float)"/>, or by swapping the set).
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The state was entered.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) { }
    /// <summary>The state played one more frame.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex) { }
    /// <summary>The state was left.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) { }
}

/// <summary>What a layer is playing: the state, its place in the clip and its length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimationState? state, float normalizedTime, float speed)
    {
        State = state; NormalizedTime = normalizedTime; Speed = speed;
    }

    /// <summary>The state, or null when the animator has no set.</summary>
    public AnimationState? State { get; }
    /// <summary>The state's name ("" without a set).</summary>
    public string Name => State?.Name ?? "";
    /// <summary>"Layer.State".</summary>
    public string FullPath => State?.FullPath ?? "";
    /// <summary>The hashed name.</summary>
    public int NameHash => State?.NameHash ?? 0;
    /// <summary>The hashed "Layer.State" path.</summary>
    public int FullPathHash => State?.FullPathHash ?? 0;
    /// <summary>Time in the state in clip lengths: its whole part counts finished loops; 1 or more on a clip that has played out.</summary>
    public float NormalizedTime { get; }
    /// <summary>The clip's length in seconds.</summary>
    public float Length => State?.Length ?? 0f;
    /// <summary>The effective playback speed (state speed times animator speed).</summary>
    public float Speed { get; }
    /// <summary>Whether the clip loops.</summary>
    public bool Loop => State?.Loop ?? false;

    /// <summary>Whether this is the state of that name or "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        if (State == null) return false;
        int h = Animator.StringToHash(name);
        return h == State.NameHash || h == State.FullPathHash;
    }
}
