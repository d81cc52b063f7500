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
    public Texture? texture;
    /// <summary>When set, shows what this camera draws into its texture, in place of <see cref="texture"/>.</summary>
    public Camera? sourceCamera;
    /// <summary>Size in world units; zero takes the picture's size at <see cref="PixelsPerUnit"/> (a rectangle is 1 × 1).</summary>
    public Vector2 size;
    /// <summary>Which point of the picture sits on the object: (0, 0) bottom left, (1, 1) top right; may lie outside.</summary>
    public Vector2 pivot = PivotCenter;
    /// <summary>Mirror horizontally about the pivot.</summary>
    public bool flipX;
    /// <summary>Mirror vertically about the pivot.</summary>
    public bool flipY;

    /// <summary>The picture drawn this frame: the source camera's texture, else <see cref="texture"/>.</summary>
    public Texture? Picture => sourceCamera != null && sourceCamera.targetTexture != null ? sourceCamera.targetTexture : texture;

    /// <summary>Whether anything is drawn: a rectangle, or a picture that could be read.</summary>
    public bool HasSomethingToDraw => Picture is not { } p || p.IsValid;

    /// <summary>The drawn size in world units, before the object's scale.</summary>
    public Vector2 DrawSize
    {
        get
        {
            if (size != Vector2.Zero) return size;
            var p = Picture;
            if (p == null) return Vector2.One;
            return p.Kind == TextureKind.Render && sourceCamera != null
                ? sourceCamera.ViewSize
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
            var pv = pivot;
            if (flipX ^ s.X < 0) pv.X = 1 - pv.X;
            if (flipY ^ s.Y < 0) pv.Y = 1 - pv.Y;
            var pos = new Vector2(t.Position.X, t.Position.Y);
            var min = pos - pv * drawn;
            return (min, min + drawn);
        }
    }
}
