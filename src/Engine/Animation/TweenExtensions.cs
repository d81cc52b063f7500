using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>One-line tweens on transforms, sprites and colour targets: <c>transform.MoveTo(to, 0.3f).SetEase(Ease.OutQuad)</c>.</summary>
public static class TweenExtensions
{
    // One colour adapter per sprite, made on its first colour tween.
    static readonly ConditionalWeakTable<Component, ComponentColor> colors = new();

    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 to, float duration) => Tween.MoveTo(transform, to, duration);
    /// <summary>Moves to a world position in the plane, keeping depth.</summary>
    public static Tween MoveTo(this Transform transform, Vector2 to, float duration) => Tween.MoveTo(transform, new Vector3(to, transform.Position.Z), duration);
    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 to, float duration) => Tween.LocalMoveTo(transform, to, duration);
    /// <summary>Moves to a position relative to the parent in the plane, keeping depth.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector2 to, float duration) => Tween.LocalMoveTo(transform, new Vector3(to, transform.LocalPosition.Z), duration);
    /// <summary>Moves by an offset from wherever the object is when the tween begins.</summary>
    public static Tween MoveBy(this Transform transform, Vector3 offset, float duration) => Tween.LocalMoveTo(transform, offset, duration).SetRelative();
    /// <summary>Scales to a local scale.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 to, float duration) => Tween.ScaleTo(transform, to, duration);
    /// <summary>Scales evenly to a factor.</summary>
    public static Tween ScaleTo(this Transform transform, float to, float duration) => Tween.ScaleTo(transform, new Vector3(to), duration);
    /// <summary>Turns to a world rotation in degrees.</summary>
    public static Tween RotateTo(this Transform transform, float degrees, float duration) => Tween.RotateTo(transform, degrees, duration);
    /// <summary>Turns to a rotation relative to the parent, in degrees.</summary>
    public static Tween LocalRotateTo(this Transform transform, float degrees, float duration) => Tween.LocalRotateTo(transform, degrees, duration);
    /// <summary>Kills this transform's tweens.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tween.Kill(transform, complete);

    /// <summary>Tints a colour target to a colour, alpha included.</summary>
    public static Tween ColorTo(this IColorTarget target, Color to, float duration) => Tween.ColorTo(target, to, duration);
    /// <summary>Fades a colour target's alpha.</summary>
    public static Tween FadeTo(this IColorTarget target, float alpha, float duration) => Tween.FadeTo(target, alpha, duration);

    /// <summary>Tints a sprite to a colour, alpha included.</summary>
    public static Tween ColorTo(this SpriteRenderer sprite, Color to, float duration) => Tween.ColorTo(ColorOf(sprite), to, duration);
    /// <summary>Fades a sprite's alpha.</summary>
    public static Tween FadeTo(this SpriteRenderer sprite, float alpha, float duration) => Tween.FadeTo(ColorOf(sprite), alpha, duration);
    /// <summary>Kills this sprite's colour tweens.</summary>
    public static int KillTweens(this SpriteRenderer sprite, bool complete = false) => Tween.Kill(sprite, complete);

    sealed class NoColor : IColorTarget
    {
        public static readonly NoColor Instance = new();
        public Color Color { get; set; }
    }

    /// <summary>The sprite's colour as a colour target (through the renderer's <c>color</c> member).</summary>
    public static IColorTarget ColorOf(SpriteRenderer sprite)
    {
        if (colors.TryGetValue(sprite, out var hit)) return hit;
        IColorTarget? made = ComponentColor.For(sprite);
        if (made == null) return NoColor.Instance; // already logged; the tween then drives nothing
        colors.AddOrUpdate(sprite, (ComponentColor)made);
        return made;
    }
}
