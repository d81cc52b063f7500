/*
 * Writes a playing clip's values at the layer's current time to the targets that binding resolved.
 * Sample turns the layer's running time into a time within the clip and hands each valid track to
 * Apply. Apply then writes to the transform, the active state or a component member, depending on
 * the track's target. It relies on Valid for its non-null targets and checks for destroyed objects
 * itself.
 */
using Engine.Core;

namespace Engine.Animation;

/// <summary>Sampling: writes the values of the clip a layer plays, at its time, to the bound targets.</summary>
public sealed partial class Animator
{
    /// <summary>
    /// Does nothing for a state without a clip or a clip not yet bound. The layer's own Time is
    /// left unwrapped.
    /// </summary>
    void Sample(int l)
    {
        var state = set!.allStates[layers[l].State];
        var clip = state.Clip;
        if (clip == null) return;
        var b = bound[clip.Index];
        if (b == null || b.Tracks.Length == 0) return;
        float time = layers[l].Time, length = clip.Length;
        // Looping time wraps: at 5 in a clip of length 2 it samples 1, and at exactly 2 it samples
        // 0. Other clips hold their last value past the end.
        if (length <= 0) time = 0;
        else if (state.Loop) time -= MathF.Floor(time / length) * length;
        else if (time > length) time = length;
        for (int i = 0; i < b.Tracks.Length; i++)
            if (b.Tracks[i].Valid) Apply(ref b.Tracks[i], time);
    }

    /// <summary>
    /// Destruction is checked per track, because a setter run for an earlier track may have
    /// destroyed this one's target.
    /// </summary>
    static void Apply(ref BoundTrack bt, float time)
    {
        var track = bt.Track;
        switch (track.Target)
        {
            case TrackTarget.LocalPosition:
            case TrackTarget.LocalScale:
            {
                var tr = bt.Transform!;
                if (tr.GameObject.IsDestroyed) return;
                // Starts from the current value, so axes the track does not key keep what they
                // hold.
                var v = track.Target == TrackTarget.LocalPosition ? tr.LocalPosition : tr.LocalScale;
                // Bit 1 is X, 2 is Y and 4 is Z.
                int mask = track.AxisMask;
                if (track.Kind == TrackValueKind.Float)
                {
                    float f = track.SampleFloat(time);
                    // A float track drives a single axis, the lowest one set in the mask.
                    if ((mask & 1) != 0) v.X = f; else if ((mask & 2) != 0) v.Y = f; else v.Z = f;
                }
                else
                {
                    var s = track.SampleVector3(time);
                    if ((mask & 1) != 0) v.X = s.X;
                    if ((mask & 2) != 0) v.Y = s.Y;
                    if ((mask & 4) != 0) v.Z = s.Z;
                }
                if (track.Target == TrackTarget.LocalPosition) tr.LocalPosition = v; else tr.LocalScale = v;
                return;
            }
            case TrackTarget.LocalRotation:
                if (!bt.Transform!.GameObject.IsDestroyed) bt.Transform.LocalRotation = track.SampleFloat(time);
                return;
            case TrackTarget.Active:
                // On/off values are sampled as floats and count as true from 0.5 upwards.
                if (!bt.Object!.IsDestroyed) bt.Object.SetActive(track.SampleFloat(time) >= 0.5f);
                return;
        }
        // Only member targets get here, and a valid one has both a component and a setter.
        var c = bt.Component!;
        if (c.IsDestroyed) return;
        switch (track.Kind)
        {
            case TrackValueKind.Float: ((Action<object, float>)bt.Setter!)(c, track.SampleFloat(time)); break;
            // The cast drops the fraction, so 2.9 gives 2 and -2.9 gives -2.
            case TrackValueKind.Int: ((Action<object, int>)bt.Setter!)(c, (int)track.SampleFloat(time)); break;
            case TrackValueKind.Bool: ((Action<object, bool>)bt.Setter!)(c, track.SampleFloat(time) >= 0.5f); break;
            // Sampled as a three-part vector, with Z discarded.
            case TrackValueKind.Vector2: { var v = track.SampleVector3(time); ((Action<object, System.Numerics.Vector2>)bt.Setter!)(c, new(v.X, v.Y)); break; }
            case TrackValueKind.Vector3: ((Action<object, System.Numerics.Vector3>)bt.Setter!)(c, track.SampleVector3(time)); break;
            case TrackValueKind.Color: ((Action<object, Color>)bt.Setter!)(c, track.SampleColor(time)); break;
            case TrackValueKind.Object: ((Action<object, object?>)bt.Setter!)(c, track.SampleObject(time)); break;
        }
    }
}
