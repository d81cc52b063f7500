/*
 * Fires a clip's keyed events for the stretch of time a state has just played, and builds the
 * delegates they call. At bind time BindEvent asks FindReceiver for the best matching method on
 * each component, and MakeCall closes it over its argument. During playback FireEvents splits the
 * elapsed time into windows within one clip length, and FireWindow invokes the bound calls that
 * fall inside. Reflection is thus confined to binding.
 */
using System.Globalization;
using System.Reflection;
using Engine.Core;

namespace Engine.Animation;

/// <summary>Clip events: the methods a clip calls at its keyed times, found on the object's components when the set is bound.</summary>
public sealed partial class Animator
{
    /// <summary>
    /// Takes unwrapped state times and treats previous as already fired. With a looping clip of
    /// length 1, going from 0.8 to 2.3 gives the windows (0.8, 1], [0, 1] and [0, 0.3].
    /// </summary>
    void FireEvents(AnimationState state, float previous, float current)
    {
        var clip = state.Clip;
        if (clip == null || clip.events.Count == 0 || clip.Length <= 0) return;
        float length = clip.Length;
        if (!state.Loop)
        {
            // Once previous has reached the end, a non-looping clip fires nothing more, however
            // long the state stays.
            if (previous < length) FireWindow(clip, previous, MathF.Min(current, length), false);
            return;
        }
        // One window per round crossed; a huge step fires the last few rounds only.
        float first = MathF.Floor(previous / length), last = MathF.Floor(current / length);
        // Leaves nine rounds at most. For length 1 and a step from 0.5 to 20.5, rounds 12 to 20
        // fire.
        if (last - first > 8) first = last - 8;
        for (float round = first; round <= last; round++)
        {
            // Compared with the uncapped first round, so when earlier rounds were dropped the
            // oldest remaining one still starts at 0, inclusive.
            bool isFirst = round == MathF.Floor(previous / length);
            float lo = isFirst ? previous - round * length : 0f;
            float hi = round == last ? current - round * length : length;
            FireWindow(clip, lo, hi, !isFirst);
        }
    }

    /// <summary>
    /// Fires events with lo &lt; time &lt;= hi, or from lo itself when includeLo is set. Excluding
    /// lo keeps an event on a frame boundary from firing twice.
    /// </summary>
    void FireWindow(AnimationClip? clip, float lo, float hi, bool includeLo)
    {
        if (clip == null || clip.events.Count == 0) return;
        // Held in a local, so an event method that calls Rebind replaces the bound clip without
        // changing the array being walked.
        var calls = bound[clip.Index]?.Events;
        if (calls == null) return;
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            // Relies on the events being sorted by time.
            if (t > hi) break;
            if (t < lo || (t == lo && !includeLo)) continue;
            var call = calls[i];
            if (call == null) continue;
            try { call(); }
            catch (Exception e) { Log.Error($"{set?.Path}: clip '{clip.Name}' event '{events[i].Function}' failed: {e.InnerException ?? e}"); }
        }
    }

    /// <summary>
    /// Shared by all animators. Misses are stored as null too, and the argument kind is in the key
    /// because it decides which overload wins.
    /// </summary>
    static readonly Dictionary<(Type, string, EventArgumentKind), MethodInfo?> methodCache = new();
    static readonly MethodInfo bindArgument = typeof(Animator).GetMethod(nameof(BindArgument), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// Combines the calls of every matching component on the animator's own object, in component
    /// order; children are not searched. Returns null when nothing matches.
    /// </summary>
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

    /// <summary>
    /// Walks from the most derived type upwards, stopping before Component, and keeps the highest
    /// score. A tie stays with the method found first, so a derived type beats its base. For a
    /// number event, a base method taking a float (4) still beats a derived one taking nothing (1).
    /// </summary>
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

    /// <summary>
    /// Zero rejects the method, since FindReceiver only accepts scores above its starting 0.
    /// </summary>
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

    /// <summary>
    /// Numbers bound to an int or enumeration are rounded to nearest, halves to even, so 2.5
    /// becomes 2. A null result leaves this component out of the event.
    /// </summary>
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
            // Names match without regard to case.
            if (!Enum.TryParse(p, ev.StringArgument, true, out var e) || e == null)
            {
                Log.Error($"{s.Path}: clip '{clip.Name}' event '{ev.Function}': '{ev.StringArgument}' is not a {p.Name}");
                return null;
            }
            arg = e;
        }
        else arg = Enum.ToObject(p, (long)MathF.Round(ev.NumberArgument));
        // The parameter type is known only at run time, so the generic helper is closed by
        // reflection once, here.
        return (Action)bindArgument.MakeGenericMethod(p).Invoke(null, new[] { c, m, arg })!;
    }

    /// <summary>
    /// Found by name through bindArgument, which expects it to be private and static. The typed
    /// delegate lets later calls pass the argument without boxing.
    /// </summary>
    static Action BindArgument<T>(object target, MethodInfo method, T argument)
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, method);
        return () => call(argument);
    }
}
