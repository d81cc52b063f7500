using Engine.Core;

namespace Engine.Animation;

/// <summary>Hooks animation into the engine: the animation set loader and one frame hook for animators, tweens and path followers.</summary>
public static class AnimationSystem
{
    static readonly Action update = Update;

    /// <summary>Registers the set loader and adds the frame hook (after Update and routines).</summary>
    public static void Install()
    {
        AnimationSetLoader.Register();
        if (!GameLoop.AfterUpdate.Contains(update)) GameLoop.AfterUpdate.Add(update);
    }

    static void Update()
    {
        // State machines first, so a tween started by a clip event or state behaviour moves in the same frame.
        Animator.UpdateAll();
        TweenRunner.Update();
        PathFollower.UpdateAll();
    }

    [OnWorldReset] static void ResetStatics() => TweenRunner.Clear();
}

/// <summary>A component the animation frame hook advances each frame while it is active and enabled.</summary>
internal interface IFrameDriven
{
    /// <summary>Whether it wants this frame (a paused follower does not).</summary>
    bool WantsFrame { get; }
    /// <summary>Whether it runs on real time rather than scaled time.</summary>
    bool RunsOnRealTime { get; }
    /// <summary>Advances it by a frame's seconds.</summary>
    void Advance(float seconds);
    /// <summary>Reports a frame that threw; the loop goes on with the next one.</summary>
    void Failed(Exception e);
}

/// <summary>A list of components the frame hook walks; removals during a walk wait until it ends.</summary>
internal sealed class UpdateList<T> where T : Component, IFrameDriven
{
    readonly List<T?> items = new();
    int walking;
    bool holes;

    public int Count => items.Count;
    public T? this[int i] => items[i];

    public void Add(T item) { if (!items.Contains(item)) items.Add(item); }

    public void Remove(T item)
    {
        int i = items.IndexOf(item);
        if (i < 0) return;
        if (walking > 0) { items[i] = null; holes = true; }
        else items.RemoveAt(i);
    }

    /// <summary>Advances every active, enabled member that wants the frame, by its own clock; one that throws is reported and the rest go on.</summary>
    public void Run()
    {
        BeginWalk();
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var item = items[i];
            if (item == null || !item.IsActiveAndEnabled || !item.WantsFrame) continue;
            try { item.Advance(item.RunsOnRealTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime); }
            catch (Exception e) { item.Failed(e); }
        }
        EndWalk();
    }

    public void BeginWalk() => walking++;

    public void EndWalk()
    {
        if (--walking > 0 || !holes) return;
        items.RemoveAll(static x => x == null);
        holes = false;
    }

    public void Clear() { items.Clear(); walking = 0; holes = false; }
}
