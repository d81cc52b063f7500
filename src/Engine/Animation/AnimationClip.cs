using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>Keyed values over time and named events: what a state plays.</summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name) { Name = name; }

    /// <summary>The clip's name within its set.</summary>
    public string Name { get; }
    /// <summary>Seconds of one pass.</summary>
    public float Length { get; internal set; }
    /// <summary>Whether it starts again at the end.</summary>
    public bool Loop { get; internal set; }
    /// <summary>The keyed values.</summary>
    public IReadOnlyList<ClipTrack> Tracks => tracks;
    /// <summary>The events, by time.</summary>
    public IReadOnlyList<ClipEvent> Events => events;
    /// <summary>Its place in <see cref="AnimationSet.Clips"/>.</summary>
    public int Index { get; internal set; }

    internal readonly List<ClipTrack> tracks = new();
    internal readonly List<ClipEvent> events = new();
}

/// <summary>What a track drives.</summary>
public enum TrackTarget
{
    /// <summary>The object's local position (some or all axes).</summary>
    LocalPosition,
    /// <summary>The object's local rotation in degrees.</summary>
    LocalRotation,
    /// <summary>The object's local scale (some or all axes).</summary>
    LocalScale,
    /// <summary>Whether the object is active.</summary>
    Active,
    /// <summary>A field or property of a component on the object.</summary>
    Member,
}

/// <summary>The kind of value a track holds.</summary>
public enum TrackValueKind
{
    /// <summary>A number.</summary>
    Float,
    /// <summary>A whole number (always stepped).</summary>
    Int,
    /// <summary>True or false (always stepped).</summary>
    Bool,
    /// <summary>A 2D vector member.</summary>
    Vector2,
    /// <summary>A 3D vector (transform axes through <see cref="ClipTrack.AxisMask"/>).</summary>
    Vector3,
    /// <summary>A colour.</summary>
    Color,
    /// <summary>An asset or text (always stepped), such as a sprite's picture.</summary>
    Object,
}

/// <summary>One keyed value of a clip: which object (by path below the animator), what on it, and the keys.</summary>
public sealed class ClipTrack
{
    internal ClipTrack(string path, string property) { Path = path; Property = property; }

    /// <summary>Slash-separated path of a descendant of the animator's object; "" for the object itself.</summary>
    public string Path { get; }
    /// <summary>The property as written in the file.</summary>
    public string Property { get; }
    /// <summary>What is driven.</summary>
    public TrackTarget Target { get; internal set; }
    /// <summary>The component type of a member track.</summary>
    public Type? ComponentType { get; internal set; }
    /// <summary>The member name of a member track.</summary>
    public string? Member { get; internal set; }
    /// <summary>The value kind.</summary>
    public TrackValueKind Kind { get; internal set; }
    /// <summary>Transform axes driven: bit 0 x, bit 1 y, bit 2 z.</summary>
    public int AxisMask { get; internal set; } = 7;
    /// <summary>True: hold each key until the next; false: blend linearly.</summary>
    public bool Step { get; internal set; }
    /// <summary>Key times in seconds, ascending.</summary>
    public IReadOnlyList<float> Times => times;

    internal float[] times = Array.Empty<float>();
    internal float[] numbers = Array.Empty<float>();   // Stride values per key for numeric kinds
    internal object?[] objects = Array.Empty<object?>();
    internal int stride = 1;

    internal int KeyAt(float t)
    {
        // Last key at or before t.
        int lo = 0, hi = times.Length - 1;
        if (t <= times[0]) return 0;
        if (t >= times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    internal float Blend(float t, out int key)
    {
        key = KeyAt(t);
        if (Step || key + 1 >= times.Length || t <= times[key]) return 0f;
        float span = times[key + 1] - times[key];
        return span > 0 ? (t - times[key]) / span : 0f;
    }

    internal float SampleFloat(float t, int component = 0)
    {
        float f = Blend(t, out int k);
        float a = numbers[k * stride + component];
        if (f <= 0) return a;
        return a + (numbers[(k + 1) * stride + component] - a) * f;
    }

    internal Vector3 SampleVector3(float t) => new(SampleFloat(t, 0), stride > 1 ? SampleFloat(t, 1) : 0, stride > 2 ? SampleFloat(t, 2) : 0);
    internal Color SampleColor(float t) => new(SampleFloat(t, 0), SampleFloat(t, 1), SampleFloat(t, 2), SampleFloat(t, 3));
    internal object? SampleObject(float t) => objects[KeyAt(t)];
}

/// <summary>What a clip event passes to the method it names.</summary>
public enum EventArgumentKind
{
    /// <summary>Nothing.</summary>
    None,
    /// <summary>A text.</summary>
    String,
    /// <summary>A number (passed as float or int, or as an enumeration value).</summary>
    Number,
}

/// <summary>A method called by name on the components of the animator's object when the clip passes a time.</summary>
public sealed class ClipEvent
{
    internal ClipEvent(float time, string function) { Time = time; Function = function; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }
    /// <summary>The method name.</summary>
    public string Function { get; }
    /// <summary>What is passed.</summary>
    public EventArgumentKind ArgumentKind { get; internal set; }
    /// <summary>The text argument.</summary>
    public string StringArgument { get; internal set; } = "";
    /// <summary>The number argument.</summary>
    public float NumberArgument { get; internal set; }
}
