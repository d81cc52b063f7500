using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// Where the character may walk so that the camera can show all of it: inside the area the scene's follow camera
/// may show, less the character's drawn size around its feet. A room whose floor runs past that area would let the
/// character walk off the screen while the view stays at the room's edge.
/// </summary>
public static class ViewLimits
{
    /// <summary>Air left between the drawn character and the edge of the view, in world units.</summary>
    public const float Margin = 0.15f;

    /// <summary>The step's destination kept inside the camera's bounds; unchanged when the camera does not follow the
    /// character inside bounds.</summary>
    public static Vector2 Keep(CharController character, Vector2 from, Vector2 to)
    {
        var cam = Camera.Main;
        var follow = cam?.GetComponent<FollowCamera>();
        if (follow == null || !follow.UseBounds || follow.Target != character.GameObject) return to;
        if (!DrawnExtent(character, from, out var below, out var above)) return to;
        if (HeadIsHome(character, HeadController.instance))
        {
            character.reachBelow = Vector2.Max(character.reachBelow, below);
            character.reachAbove = Vector2.Max(character.reachAbove, above);
        }
        below = Vector2.Max(below, character.reachBelow);
        above = Vector2.Max(above, character.reachAbove);
        // The head swaps sides when the character turns: the reach across is the same either way.
        below.X = above.X = MathF.Max(below.X, above.X);
        float lowX = follow.BoundsMin.X + below.X + Margin, highX = follow.BoundsMax.X - above.X - Margin;
        float lowY = follow.BoundsMin.Y + below.Y + Margin, highY = follow.BoundsMax.Y - above.Y - Margin;
        return new Vector2(Limit(from.X, to.X, lowX, highX), Limit(from.Y, to.Y, lowY, highY));
    }

    // A step may always go back towards the allowed band: a character placed outside it (a door, a cut scene) is
    // never stuck, and one inside never leaves it.
    static float Limit(float from, float to, float low, float high)
    {
        if (low > high) return to;
        if (to < low) return MathF.Max(to, MathF.Min(from, low));
        if (to > high) return MathF.Min(to, MathF.Max(from, high));
        return to;
    }

    /// <summary>How far the character's drawn parts (the shadow aside; the head unless it is thrown) reach left and
    /// down (<paramref name="below"/>) and right and up (<paramref name="above"/>) of its feet.</summary>
    public static bool DrawnExtent(CharController character, Vector2 feet, out Vector2 below, out Vector2 above)
    {
        bool any = DrawnBounds(character, out var min, out var max);
        var here = character.Transform.Position;
        var origin = new Vector2(here.X, here.Y);
        below = any ? origin - min : Vector2.Zero;
        above = any ? max - origin : Vector2.Zero;
        return any;
    }

    /// <summary>The box in the world that the character's drawn parts cover (the shadow aside; the head when it is
    /// at home over the body); false when nothing of it is drawn.</summary>
    public static bool DrawnBounds(CharController character, out Vector2 min, out Vector2 max)
    {
        min = new(float.MaxValue); max = new(float.MinValue);
        bool any = Add(character.GameObject, ref min, ref max);
        var head = HeadController.instance;
        if (HeadIsHome(character, head) && head!.Transform.Parent != character.Transform)
            any |= Add(head.GameObject, ref min, ref max);
        return any;
    }

    /// <summary>Whether any drawn part of the character (the shadow aside; the head when it is at home) overlaps a
    /// box in the world: what the player sees touching it.</summary>
    public static bool Touches(CharController character, Vector2 lo, Vector2 hi)
    {
        if (TouchesIn(character.GameObject, lo, hi)) return true;
        var head = HeadController.instance;
        return HeadIsHome(character, head) && head!.Transform.Parent != character.Transform && TouchesIn(head.GameObject, lo, hi);
    }

    static bool TouchesIn(GameObject go, Vector2 lo, Vector2 hi)
    {
        if (!go.ActiveSelf) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not SpriteRenderer s || !s.IsActiveAndEnabled || s.Color.A <= 0.01f || s.Picture == null || s.SortingOrder < 0) continue;
            var (min, max) = s.WorldBounds;
            if (min.X < hi.X && max.X > lo.X && min.Y < hi.Y && max.Y > lo.Y) return true;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (TouchesIn(t.GetChild(i).GameObject, lo, hi)) return true;
        return false;
    }

    /// <summary>How far from its place over the body the head may be and still count as part of the drawn character.</summary>
    public const float HeadHomeReach = 1.5f;

    /// <summary>Whether the head floats at its place over the body: not thrown, and not still drifting back from a
    /// throw (a thrown head is the player's to send off the screen).</summary>
    public static bool HeadIsHome(CharController character, HeadController? head)
    {
        if (!Component.IsAlive(head) || head!.isThrowing) return false;
        var feet = character.PlacedPosition;
        var home = new Vector2(feet.X - head.distance * CharController.lookDirection.X, feet.Y + head.height);
        var at = head.Transform.Position;
        return Vector2.Distance(home, new Vector2(at.X, at.Y)) <= HeadHomeReach;
    }

    static bool Add(GameObject go, ref Vector2 min, ref Vector2 max)
    {
        if (!go.ActiveSelf) return false;
        bool any = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not SpriteRenderer s || !s.IsActiveAndEnabled || s.Color.A <= 0.01f || s.Picture == null || s.SortingOrder < 0) continue;
            var (lo, hi) = s.WorldBounds;
            min = Vector2.Min(min, lo); max = Vector2.Max(max, hi);
            any = true;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) any |= Add(t.GetChild(i).GameObject, ref min, ref max);
        return any;
    }
}
