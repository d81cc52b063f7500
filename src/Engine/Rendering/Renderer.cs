using Engine.Core;

namespace Engine.Rendering;

/// <summary>Named drawing layers, back to front; <see cref="Renderer.SortingOrder"/> orders within a layer.</summary>
public enum SortingLayer
{
    /// <summary>Skies, sea, the far wall.</summary>
    Background = 0,
    /// <summary>The room's own picture and its fixed furniture.</summary>
    Room = 1,
    /// <summary>Everything not placed elsewhere.</summary>
    Default = 2,
    /// <summary>The character and anyone beside it.</summary>
    Characters = 3,
    /// <summary>Things between the character and the viewer.</summary>
    Foreground = 4,
    /// <summary>Fades, pop-ups and other pictures on top of everything, the interface included.</summary>
    Overlay = 5,
}

/// <summary>
/// Anything that draws in the world: colour, sorting and the render layer that cameras pick by.
/// Draw order is layer, then order, then creation (older first).
/// </summary>
public abstract class Renderer : Component
{
    internal static readonly List<Renderer> active = new();

    /// <summary>Tint and alpha.</summary>
    public Color Color = Color.White;
    /// <summary>The named layer; later layers draw over earlier ones.</summary>
    public SortingLayer SortingLayer = SortingLayer.Default;
    /// <summary>Order within the layer; higher draws later.</summary>
    public int SortingOrder;
    /// <summary>Render layer 0..31: a camera draws it when its <see cref="Camera.CullingMask"/> has this bit.</summary>
    public int RenderLayer;

    /// <summary>Compares two renderers in draw order: layer, order, then creation.</summary>
    public static readonly Comparison<Renderer> DrawOrder = CompareDrawOrder;

    /// <summary>Every enabled renderer on an active object, in no particular order.</summary>
    public static IReadOnlyList<Renderer> Active => active;

    /// <inheritdoc/>
    protected override void OnEnable() => active.Add(this);
    /// <inheritdoc/>
    protected override void OnDisable() => active.Remove(this);

    /// <summary>Fills a list (cleared first) with the renderers a camera draws, sorted in draw order; no allocation once the list has grown.</summary>
    public static void CollectVisible(Camera? camera, List<Renderer> into)
    {
        into.Clear();
        int mask = camera?.CullingMask ?? -1;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if ((mask & (1 << (r.RenderLayer & 31))) != 0 && r.Color.A > 0) into.Add(r);
        }
        into.Sort(DrawOrder);
    }

    static int CompareDrawOrder(Renderer? a, Renderer? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.registrationIndex.CompareTo(b.registrationIndex);
    }

    [OnWorldReset] static void ResetStatics() => active.Clear();
}
