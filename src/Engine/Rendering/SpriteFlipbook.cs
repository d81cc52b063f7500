using Engine.Core;

namespace Engine.Rendering;

/// <summary>Shows a list of pictures one after another on the sprite renderer of its object (walk cycles, blinking lights).</summary>
public class SpriteFlipbook : Component
{
    /// <summary>The pictures in order.</summary>
    public Texture[] frames = Array.Empty<Texture>();
    /// <summary>Pictures per second.</summary>
    public float framesPerSecond = 8f;
    /// <summary>Whether the pictures advance.</summary>
    public bool playing = true;
    /// <summary>The picture to begin with (lets neighbours step out of time).</summary>
    public int startFrame;

    SpriteRenderer? sprite;
    float clock;

    /// <summary>The index of the picture shown.</summary>
    public int Frame { get; private set; }

    /// <inheritdoc/>
    protected override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (sprite == null) Log.Error($"SpriteFlipbook on '{GameObject.Path}' needs a SpriteRenderer on the same object");
        Frame = frames.Length > 0 ? ((startFrame % frames.Length) + frames.Length) % frames.Length : 0;
        Show();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!playing || frames.Length == 0 || framesPerSecond <= 0) return;
        clock += Time.DeltaTime * framesPerSecond;
        if (clock < 1) return;
        int steps = (int)clock;
        clock -= steps;
        Frame = (Frame + steps) % frames.Length;
        Show();
    }

    void Show()
    {
        if (sprite != null && frames.Length > 0 && frames[Frame] != null) sprite.texture = frames[Frame];
    }
}
