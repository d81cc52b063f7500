using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Video;

/// <summary>Something a film can be shown on; the interface image implements it to take films.</summary>
public interface IFilmScreen
{
    /// <summary>Shows one frame; called every frame while a film is on the screen. The frame object is reused.</summary>
    void ShowFilmFrame(FilmFrame frame);
    /// <summary>Takes the film off the screen.</summary>
    void HideFilm();
}

/// <summary>A film at one moment: its background and, per layer, the picture shown (if any). Reused from frame to frame.</summary>
public sealed class FilmFrame
{
    FilmPicture[] pictures = Array.Empty<FilmPicture>();
    bool[] shown = Array.Empty<bool>();

    /// <summary>The film being shown.</summary>
    public Film? Film { get; private set; }
    /// <summary>The film's time of this frame, seconds.</summary>
    public float Time { get; private set; }
    /// <summary>The frame's size in film units.</summary>
    public Vector2 Size => Film?.Size ?? Vector2.One;
    /// <summary>The colour behind the pictures.</summary>
    public Color Background => Film?.Background ?? Color.Clear;
    /// <summary>The number of layers, back to front.</summary>
    public int LayerCount => pictures.Length;

    /// <summary>The picture of a layer in this frame; false when the layer shows nothing now.</summary>
    public bool TryGetPicture(int layer, out FilmPicture picture)
    {
        picture = pictures[layer];
        return shown[layer];
    }

    internal void Evaluate(Film film, float time)
    {
        if (Film != film)
        {
            Film = film;
            pictures = new FilmPicture[film.LayerCount];
            shown = new bool[film.LayerCount];
        }
        Time = time;
        for (int i = 0; i < pictures.Length; i++) shown[i] = film.Evaluate(i, time, out pictures[i]);
    }
}

/// <summary>Shows a film as child sprites: on a sprite's rectangle, or over the whole view.</summary>
internal sealed class SpriteFilmScreen : IFilmScreen
{
    readonly GameObject root, top;
    readonly SpriteRenderer background;
    readonly List<SpriteRenderer> layers = new();
    readonly SortingLayer sortingLayer;
    readonly int baseOrder;
    readonly bool fillView;
    Film? built;

    SpriteFilmScreen(GameObject root, GameObject top, SortingLayer sortingLayer, int baseOrder, bool fillView)
    {
        this.root = root;
        this.top = top;
        this.sortingLayer = sortingLayer;
        this.baseOrder = baseOrder;
        this.fillView = fillView;
        background = NewSprite("Background", baseOrder);
    }

    /// <summary>The film drawn on top of a sprite, stretched over the sprite's rectangle.</summary>
    public static SpriteFilmScreen OnSprite(SpriteRenderer target)
    {
        var root = new GameObject("Film");
        root.Transform.SetParent(target.Transform, false);
        return new SpriteFilmScreen(root, root, target.SortingLayer, target.SortingOrder + 1, fillView: false);
    }

    /// <summary>The film over the whole view, in front of the main camera, fitted to the view's height.</summary>
    public static SpriteFilmScreen OnView(Transform owner, SortingLayer sortingLayer, int sortingOrder)
    {
        var holder = new GameObject("FilmView");
        holder.Transform.SetParent(owner, false);
        holder.AddComponent<ScreenOverlay>();
        var root = new GameObject("Film");
        root.Transform.SetParent(holder.Transform, false);
        return new SpriteFilmScreen(root, holder, sortingLayer, sortingOrder, fillView: true);
    }

    SpriteRenderer NewSprite(string name, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        var s = go.AddComponent<SpriteRenderer>();
        s.SortingLayer = sortingLayer;
        s.SortingOrder = order;
        s.Enabled = false;
        return s;
    }

    public void ShowFilmFrame(FilmFrame frame)
    {
        var film = frame.Film;
        if (film == null || !GameObject.IsAlive(root)) return;
        if (built != film) Build(film);
        int count = Math.Min(layers.Count, frame.LayerCount);
        for (int i = 0; i < count; i++)
        {
            var s = layers[i];
            if (!frame.TryGetPicture(i, out var p) || p.Color.A <= 0) { s.Enabled = false; continue; }
            s.Texture = p.Picture;
            s.Color = p.Color;
            s.Size = new Vector2(MathF.Abs(p.Size.X), MathF.Abs(p.Size.Y));
            s.FlipX = p.Size.X < 0;
            s.FlipY = p.Size.Y < 0;
            s.Transform.LocalPosition = new Vector3(p.Center, 0);
            s.Transform.LocalRotation = p.Rotation;
            s.Enabled = true;
        }
        background.Enabled = frame.Background.A > 0;
        background.Color = frame.Background;
    }

    void Build(Film film)
    {
        built = film;
        var size = film.Size;
        if (fillView)
        {
            float s = ScreenOverlay.ViewHeight / size.Y;
            root.Transform.LocalScale = new Vector3(s, s, 1);
            // The background stands for letterbox bars too: wide enough for any window.
            background.Size = new Vector2(MathF.Max(size.X, size.Y) * 8f, size.Y * 1.5f);
        }
        else
        {
            var target = root.Transform.Parent?.GameObject.GetComponent<SpriteRenderer>();
            var area = target?.DrawSize ?? size;
            root.Transform.LocalScale = new Vector3(area.X / size.X, area.Y / size.Y, 1);
            background.Size = size;
        }
        while (layers.Count < film.LayerCount) layers.Add(NewSprite("Layer" + layers.Count, baseOrder + 1 + layers.Count));
        for (int i = film.LayerCount; i < layers.Count; i++) layers[i].Enabled = false;
    }

    public void HideFilm()
    {
        if (!GameObject.IsAlive(root)) return;
        background.Enabled = false;
        foreach (var s in layers) s.Enabled = false;
    }

    /// <summary>Removes the screen's objects.</summary>
    public void Destroy() => GameObject.Destroy(top);
}
