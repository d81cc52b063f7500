using Engine.Core;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// A life-like automaton shown on a sprite: one generation a frame, stepped on the processor 64 cells at a time
/// (<see cref="LifeGrid"/>) and written to a picture of one pixel per cell. The grid wraps at its edges. Its rule
/// is Conway's unless the scene or an animation sets another; a new rule starts again from the starting picture.
/// The picture is let go of when the component goes.
/// </summary>
public class ConwaysGameOfLife : Component
{
    /// <summary>The starting picture: where it is opaque, cells start alive. Without one the slide is seeded at random.</summary>
    public Texture? input;
    /// <summary>Grid size in cells; a size of 0 or less switches the component off.</summary>
    public int width = 512, height = 512;
    /// <summary>The sprite that shows the grid.</summary>
    public SpriteRenderer? material;
    /// <summary>Colours of live and dead cells (the sprite's own colour tints both).</summary>
    public Color liveColor = Color.White, deadColor = new(1f, 1f, 1f, 0f);
    /// <summary>How much of a slide without a starting picture starts alive.</summary>
    public float randomDensity = 0.3f;

    string rule = LifeGrid.k_Conway;
    LifeGrid? grid;
    // The starting cells, read from the picture once: every new rule starts from them again.
    LifeGrid? seed;
    RenderTexture? texture;
    uint[]? pixels;
    uint live, dead;
    Random? random;

    /// <summary>The rule in "B3/S23" form; a text that is not a rule is logged and the rule kept.</summary>
    public string Rule
    {
        get => rule;
        set
        {
            if (value == rule) return;
            if (!LifeGrid.TryParseRule(value, out _, out _)) { Log.Error($"ConwaysGameOfLife on '{GameObject?.Path}': '{value}' is not a rule like B3/S23; keeping {rule}"); return; }
            rule = value;
            if (grid == null) return;
            grid.TrySetRule(rule);
            Seed();
        }
    }

    /// <summary>The grid, once started.</summary>
    public LifeGrid? Grid => grid;
    /// <summary>The picture that shows the grid, once started.</summary>
    public RenderTexture? Texture => texture;

    /// <summary>The longest side a grid may have.</summary>
    public const int k_MaxSide = 2048;

    protected override void Start()
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error($"ConwaysGameOfLife on '{GameObject.Path}': a grid of {width} x {height} has no cells; the slide stays empty");
            Enabled = false;
            return;
        }
        if (width > k_MaxSide || height > k_MaxSide)
        {
            // The cells, their picture and its pixels grow with the area: a side from content past this would fill the memory.
            Log.Error($"ConwaysGameOfLife on '{GameObject.Path}': a grid of {width} x {height} is larger than a slide holds; it is held to {k_MaxSide} a side");
            width = Math.Min(width, k_MaxSide);
            height = Math.Min(height, k_MaxSide);
        }
        grid = new LifeGrid(width, height);
        grid.TrySetRule(rule);
        texture = new RenderTexture(width, height, $"life grid '{GameObject.Name}'");
        pixels = new uint[width * height];
        live = Pack(liveColor);
        dead = Pack(deadColor);
        random = RandomSource.CreateGenerator();
        Seed();
        if (material != null) material.Texture = texture;
        else Log.Error($"ConwaysGameOfLife on '{GameObject.Path}' has no sprite to show the grid on");
    }

    protected override void Update()
    {
        if (grid == null) return;
        grid.Step();
        Upload();
    }

    protected override void OnDestroy()
    {
        if (material != null && material.Texture == texture) material.Texture = null;
        texture?.Release();
        texture = null;
    }

    /// <summary>Starts the slide again from its picture (or at random without one).</summary>
    public void Seed()
    {
        if (grid == null) return;
        if (seed == null)
        {
            seed = new LifeGrid(width, height);
            var picture = input is { IsValid: true } ? input.ReadPixels(width, height) : null;
            if (picture != null && picture.Length == width * height)
            {
                for (int y = 0; y < height; y++)
                    for (int x = 0; x < width; x++)
                        if (picture[y * width + x].A >= 0.5f) seed.Set(x, y, true);
            }
            else seed.Randomize(random ?? RandomSource.CreateGenerator(), randomDensity);
        }
        grid.CopyFrom(seed);
        Upload();
    }

    void Upload()
    {
        grid!.WritePixels(pixels, live, dead);
        texture!.SetPixels(pixels);
    }

    static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        return B(c.A) << 24 | B(c.B) << 16 | B(c.G) << 8 | B(c.R);
    }
}
