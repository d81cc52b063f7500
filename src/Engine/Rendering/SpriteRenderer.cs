using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a picture (or a plain rectangle when it has none) centred on its object.</summary>
public class SpriteRenderer : Component
{
    internal static readonly List<SpriteRenderer> active = new();

    /// <summary>The picture; null draws a filled rectangle.</summary>
    public Texture? texture;
    /// <summary>Tint and alpha.</summary>
    public Color color = Color.White;
    /// <summary>Size in world units; zero takes the picture's size at the world's pixels per unit.</summary>
    public Vector2 size;
    /// <summary>Mirror horizontally.</summary>
    public bool flipX;
    /// <summary>Mirror vertically.</summary>
    public bool flipY;
    /// <summary>Drawing layer; higher layers draw over lower ones.</summary>
    public int sortingLayer;
    /// <summary>Order within the layer.</summary>
    public int sortingOrder;

    /// <summary>Pixels of a picture per world unit when it has no explicit size.</summary>
    public const float PixelsPerUnit = 72f;

    /// <summary>The drawn size in world units, before the object's scale.</summary>
    public Vector2 DrawSize => size != Vector2.Zero ? size
        : texture != null ? new Vector2(texture.Width, texture.Height) / PixelsPerUnit : Vector2.One;

    /// <inheritdoc/>
    protected override void OnEnable() => active.Add(this);
    /// <inheritdoc/>
    protected override void OnDisable() => active.Remove(this);

    /// <summary>The renderers to draw this frame, in no particular order.</summary>
    public static IReadOnlyList<SpriteRenderer> Active => active;

    [OnWorldReset] static void ResetStatics() => active.Clear();
}

/// <summary>The view: an orthographic camera whose size is half the view's height in world units.</summary>
public class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;
    /// <summary>The colour behind everything.</summary>
    public Color backgroundColor = new(0.1f, 0.1f, 0.12f, 1f);

    static Camera? main;

    /// <summary>The first enabled camera, or null.</summary>
    public static Camera? Main => main != null && main.IsActiveAndEnabled ? main : null;

    /// <inheritdoc/>
    protected override void OnEnable() { main ??= this; }
    /// <inheritdoc/>
    protected override void OnDisable() { if (main == this) main = World.FindObjectOfType<Camera>(); }

    [OnWorldReset] static void ResetStatics() => main = null;
}
