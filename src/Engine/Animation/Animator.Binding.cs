/*
 * Resolves a set's clips against the animator's own object and its children, so playback can write
 * values and call events without searching again. Bind builds one BoundClip per clip; its Tracks
 * and Events arrays run parallel to the clip's own lists. Sampling and event firing look results
 * up by clip.Index, so that index must equal the clip's position in the set.
 */
using Engine.Core;

namespace Engine.Animation;

/// <summary>Member binding: each clip track resolved once to its object and component member (by MemberAccess's rule).</summary>
public sealed partial class Animator
{
    struct BoundTrack
    {
        /// <summary>
        /// Default false, so a track that fails to resolve keeps its slot in the array and is
        /// skipped by Sample.
        /// </summary>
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

    // Binding: once per set, on its first frame, so components and children added after the animator are found.

    /// <summary>Binds clip tracks and events to the object's children and components again (after they changed).</summary>
    public void Rebind() { if (set != null) Bind(); }

    void Bind()
    {
        // Cleared whatever the outcome: a track or event that fails to resolve here stays inactive
        // until a later bind.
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
        // An empty path means the animator's own object.
        var tr = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
        if (tr == null) { Log.Error($"{where}: no object '{track.Path}' under '{GameObject.Path}'"); return bt; }
        bt.Transform = tr;
        bt.Object = tr.GameObject;
        // Transform and active-state targets need no component or setter, so they are complete
        // here.
        if (track.Target != TrackTarget.Member) { bt.Valid = true; return bt; }
        var c = tr.GameObject.GetComponent(track.ComponentType!);
        if (c == null) { Log.Error($"{where}: '{tr.GameObject.Path}' has no {track.ComponentType!.Name}"); return bt; }
        var type = c.GetType();
        var m = track.Member!;
        bt.Component = c;
        // The type argument chosen per kind must match the cast in Apply, which turns the stored
        // Delegate back into Action<object, T>.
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
}
