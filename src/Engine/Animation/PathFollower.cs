using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at a constant speed, once or looping. The position on the
/// path is its normalised time (0 start, 1 end), which can be read and set; a path can be swapped at run time.
/// </summary>
public sealed class PathFollower : Component, IFrameDriven
{
    internal static readonly UpdateList<PathFollower> all = new();

    /// <summary>The path travelled.</summary>
    public SplinePath? Path;
    /// <summary>Units per second along the path; negative travels backwards.</summary>
    public float Speed = 1f;
    /// <summary>Start again at the beginning on reaching the end; otherwise stop there and raise <see cref="Completed"/>.</summary>
    public bool Loop = true;
    /// <summary>Start travelling on the first frame; otherwise wait for <see cref="Play"/>.</summary>
    public bool PlayOnStart = true;
    /// <summary>Travel on real time, also while the time scale is 0.</summary>
    public bool UseRealTime;

    float distance;

    /// <summary>Raised once when a follower that does not loop reaches the end of its path.</summary>
    public event Action? Completed;

    /// <summary>Whether the follower is travelling.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Where on the path it is, as a fraction of the path's length; setting it moves the object there at once.</summary>
    public float NormalizedTime
    {
        get { float l = Path?.Length ?? 0f; return l > 0 ? distance / l : 0f; }
        set
        {
            float l = Path?.Length ?? 0f;
            if (!float.IsFinite(value)) value = 0;
            distance = l * (Loop && (value < 0f || value > 1f) ? Wrap(value, 1f) : Math.Clamp(value, 0f, 1f));
            Place();
        }
    }

    /// <summary>Starts or resumes travelling.</summary>
    public void Play() => IsPlaying = true;
    /// <summary>Stops where it is.</summary>
    public void Pause() => IsPlaying = false;
    /// <summary>Goes back to the start and travels.</summary>
    public void Restart() { NormalizedTime = 0; IsPlaying = true; }

    /// <summary>Switches to another path at a speed and position (normalised time), and travels on.</summary>
    public void SetPath(SplinePath? newPath, float newSpeed, float normalizedTime = 0f)
    {
        Path = newPath;
        Speed = newSpeed;
        NormalizedTime = normalizedTime;
        IsPlaying = true;
    }

    /// <inheritdoc/>
    protected override void Start() { if (PlayOnStart) IsPlaying = true; }
    /// <inheritdoc/>
    protected override void OnEnable() => all.Add(this);
    /// <inheritdoc/>
    protected override void OnDisable() => all.Remove(this);

    /// <summary>Advances every enabled one by a frame (the animation frame hook calls this).</summary>
    internal static void UpdateAll() => all.Run();

    bool IFrameDriven.WantsFrame => IsPlaying;
    bool IFrameDriven.RunsOnRealTime => UseRealTime;
    void IFrameDriven.Failed(Exception e) { Log.Error($"Path follower on '{GameObject.Path}' failed: {e}"); IsPlaying = false; }

    void IFrameDriven.Advance(float dt)
    {
        if (Path == null || Path.IsDestroyed) return;
        float length = Path.Length;
        if (length <= 0f) { Place(); if (!Loop) Finish(); return; }
        distance += Speed * dt;
        if (Loop) distance = Wrap(distance, length);
        else if (Speed >= 0 && distance >= length) { distance = length; Place(); Finish(); return; }
        else if (Speed < 0 && distance <= 0) { distance = 0; Place(); Finish(); return; }
        Place();
    }

    void Finish()
    {
        IsPlaying = false;
        try { Completed?.Invoke(); }
        catch (Exception e) { Log.Error($"Path follower on '{GameObject.Path}': a Completed handler failed: {e}"); }
    }

    void Place()
    {
        if (Path == null || Path.IsDestroyed) return;
        float l = Path.Length;
        Transform.Position = Path.PointAt(l > 0 ? distance / l : 0f);
    }

    static float Wrap(float v, float length)
    {
        float r = v % length;
        return r < 0 ? r + length : r;
    }

    [OnWorldReset] static void ResetStatics() => all.Clear();
}
