using Engine.Core;

namespace Engine.Rendering;

/// <summary>Shows a list of pictures one after another on the sprite renderer of its object (walk cycles, blinking lights).</summary>
public class SpriteFlipbook : Component
{
    /// <summary>The pictures in order.</summary>
    public Texture[] Frames = Array.Empty<Texture>();
    /// <summary>Pictures per second.</summary>
    public float FramesPerSecond = 8f;
    /// <summary>Whether the pictures advance.</summary>
    public bool Playing = true;
    /// <summary>The picture to begin with (lets neighbours step out of time).</summary>
    public int StartFrame;

    SpriteRenderer? sprite;
    float clock;

    /// <summary>The index of the picture shown.</summary>
    public int Frame { get; private set; }

    /// <inheritdoc/>
    protected override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (sprite == null) Log.Error($"SpriteFlipbook on '{GameObject.Path}' needs a SpriteRenderer on the same object");
        Frame = Frames.Length > 0 ? ((StartFrame % Frames.Length) + Frames.Length) % Frames.Length : 0;
        Show();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!Playing || Frames.Length == 0 || !(FramesPerSecond > 0) || !float.IsFinite(FramesPerSecond)) return;
        clock += Time.DeltaTime * FramesPerSecond;
        if (clock < 1) return;
        // Kept in floats until reduced to the list: a rate from content can be far beyond what an int holds.
        float steps = MathF.Floor(clock);
        clock -= steps;
        Frame = (int)((Frame + steps % Frames.Length) % Frames.Length);
        Show();
    }

    void Show()
    {
        if (sprite != null && Frames.Length > 0 && Frames[Frame] != null) sprite.Texture = Frames[Frame];
    }
}
