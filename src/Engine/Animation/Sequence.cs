using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Tweens and callbacks laid out on one timeline: <see cref="Append"/> plays after everything so far,
/// <see cref="Join"/> alongside the last appended tween, <see cref="Insert"/> at a given time. The sequence owns
/// what it holds: its own clock (scaled or real, delay) drives them, and killing it stops them all.
/// Fill it in the frame it is made; it starts on the next step.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    readonly List<Item> items = new();
    float lastStart, time;

    internal Sequence() : base(Kind.Sequence, 0f) { }

    /// <summary>Plays a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Put(Duration, tween);

    /// <summary>Plays a tween at the same time as the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Put(lastStart, tween);

    /// <summary>Plays a tween at a time (seconds from the sequence's start).</summary>
    public Sequence Insert(float at, Tween tween) => Put(MathF.Max(0, at), tween);

    /// <summary>Waits this many seconds after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0 && float.IsFinite(seconds)) Duration += seconds;
        return this;
    }

    /// <summary>Calls back after everything added so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Calls back at a time (seconds from the sequence's start).</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        if (Started) { Log.Error("A sequence cannot take a callback once it has started"); return this; }
        at = MathF.Max(0, at);
        Add(new Item { At = at, Callback = callback });
        Duration = MathF.Max(Duration, at);
        return this;
    }

    Sequence Put(float at, Tween tween)
    {
        if (Started) { Log.Error("A sequence cannot take a tween once it has started"); return this; }
        if (tween.owner != null || tween.IsDone || tween == this) { Log.Error("A tween can be placed in one sequence only, once, while it is live"); return this; }
        if (tween.Loops < 0) { Log.Warning("An endless tween in a sequence plays one round"); tween.SetLoops(1); }
        tween.owner = this;
        Add(new Item { At = at, Tween = tween });
        lastStart = at;
        Duration = MathF.Max(Duration, at + tween.Delay + tween.Span);
        return this;
    }

    void Add(Item item)
    {
        // Keep items in time order, equal times in the order added.
        int i = items.Count;
        while (i > 0 && items[i - 1].At > item.At) i--;
        items.Insert(i, item);
    }

    internal override bool Step(float dt)
    {
        if (IsDone) return true;
        Elapsed += dt;
        if (Elapsed < Delay) return false;
        Started = true;
        float previous = time;
        time = MathF.Min(Elapsed - Delay, Duration);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.At > time) break;
            if (item.Callback != null)
            {
                if (item.Fired) continue;
                item.Fired = true;
                items[i] = item;
                Call(item.Callback);
            }
            else if (item.Tween is { IsDone: false } child)
            {
                child.Step(time - MathF.Max(previous, item.At));
            }
            if (IsDone) return true; // a callback killed the sequence
        }
        if (Elapsed - Delay >= Duration)
        {
            Kill(complete: true);
            return true;
        }
        return false;
    }

    internal override void Rewind()
    {
        base.Rewind();
        time = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.Fired = false;
            items[i] = item;
            item.Tween?.Rewind();
        }
    }

    private protected override void FinishChildren()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Callback != null)
            {
                if (item.Fired) continue;
                item.Fired = true;
                items[i] = item;
                Call(item.Callback);
            }
            else item.Tween?.Kill(complete: true);
        }
    }

    static void Call(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Error($"Sequence callback failed: {e}"); }
    }
}
