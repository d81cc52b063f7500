using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a picture on its object, placed by its pivot. Without a picture it draws a plain rectangle of its colour
/// (shapes, fades); a picture that is missing or unreadable draws nothing.
/// </summary>
public class SpriteRenderer : Renderer
{
    /// <summary>Pixels of a picture per world unit at its natural size (the art is drawn at this scale).</summary>
    public const float PixelsPerUnit = 72f;

    /// <summary>The pivot at the picture's centre.</summary>
    public static readonly Vector2 PivotCenter = new(0.5f, 0.5f);
    /// <summary>The pivot at the middle of the picture's bottom edge (characters stand on it).</summary>
    public static readonly Vector2 PivotBottom = new(0.5f, 0f);

    /// <summary>The picture (PNG, SVG or render texture); null draws a rectangle.</summary>
    public Texture? Texture;
    /// <summary>When set, shows what this camera draws into its texture, in place of <see cref="Texture"/>.</summary>
    public Camera? SourceCamera;
    /// <summary>Size in world units; zero takes the picture's size at <see cref="PixelsPerUnit"/> (a rectangle is 1 × 1).</summary>
    public Vector2 Size;
    /// <summary>Which point of the picture sits on the object: (0, 0) bottom left, (1, 1) top right; may lie outside.</summary>
    public Vector2 Pivot = PivotCenter;
    /// <summary>Mirror horizontally about the pivot.</summary>
    public bool FlipX;
    /// <summary>Mirror vertically about the pivot.</summary>
    public bool FlipY;

    /// <summary>The picture drawn this frame: the source camera's texture, else <see cref="Texture"/>.</summary>
    public Texture? Picture => SourceCamera != null && SourceCamera.TargetTexture != null ? SourceCamera.TargetTexture : Texture;

    /// <summary>Whether anything is drawn: a rectangle, or a picture that could be read.</summary>
    public bool HasSomethingToDraw => Picture is not { } p || p.IsValid;

    /// <summary>The drawn size in world units, before the object's scale.</summary>
    public Vector2 DrawSize
    {
        get
        {
            if (Size != Vector2.Zero) return Size;
            var p = Picture;
            if (p == null) return Vector2.One;
            return p.Kind == TextureKind.Render && SourceCamera != null
                ? SourceCamera.ViewSize
                : new Vector2(p.Width, p.Height) / PixelsPerUnit;
        }
    }

    /// <summary>The world-space box the sprite covers (its object's rotation ignored).</summary>
    public (Vector2 min, Vector2 max) WorldBounds
    {
        get
        {
            var t = Transform;
            var s = t.LossyScale;
            var drawn = DrawSize * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
            var pv = Pivot;
            if (FlipX ^ s.X < 0) pv.X = 1 - pv.X;
            if (FlipY ^ s.Y < 0) pv.Y = 1 - pv.Y;
            var pos = new Vector2(t.Position.X, t.Position.Y);
            var min = pos - pv * drawn;
            return (min, min + drawn);
        }
    }
}
