using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// An orthographic view centred on its object. The first enabled camera without a target texture is the main one and
/// draws to the screen; a camera with a <see cref="TargetTexture"/> draws into it, before the main camera, each frame.
/// </summary>
public class Camera : Component
{
    static readonly List<Camera> all = new();

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = 5f;
    /// <summary>The colour behind everything.</summary>
    public Color BackgroundColor = new(0.1f, 0.1f, 0.12f, 1f);
    /// <summary>Bit mask of <see cref="Renderer.RenderLayer"/> values this camera draws; all by default.</summary>
    public int CullingMask = -1;
    /// <summary>Draw into this texture instead of the screen.</summary>
    [NonSerializedField] public RenderTexture? TargetTexture;
    /// <summary>Scene files: when not zero, a target texture of this many pixels is made at wake-up.</summary>
    public Vector2 TargetTextureSize;
    /// <summary>False keeps what was drawn before (a canvas that strokes pile up on); the background fills it once.</summary>
    public bool ClearEachFrame = true;

    float shakeAmplitude, shakeDuration, shakeLeft;
    Vector2 shakeOffset;

    /// <summary>The main camera (first enabled camera drawing to the screen), or null.</summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < all.Count; i++) if (all[i].TargetTexture == null) return all[i];
            return null;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => all;

    /// <summary>The current shake displacement in world units (zero at rest).</summary>
    public Vector2 ShakeOffset => shakeOffset;
    /// <summary>True while a shake runs.</summary>
    public bool IsShaking => shakeLeft > 0;

    /// <summary>The centre of the view this frame: the object's position plus the shake.</summary>
    public Vector2 ViewCenter { get { var p = Transform.Position; return new Vector2(p.X, p.Y) + shakeOffset; } }

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect => TargetTexture != null ? TargetTexture.Width / (float)TargetTexture.Height : Screen.Aspect;

    /// <summary>The narrowest screen shape, width over height, the rooms are framed for. A narrower screen (16:10, 4:3)
    /// sees the framed width whole and more above and below, where the camera's background shows past a room's art;
    /// a wider one sees more at the sides.</summary>
    public const float FramedAspect = 16f / 9f;

    /// <summary>Half the height actually shown: <see cref="OrthographicSize"/>, grown on a screen narrower than
    /// <see cref="FramedAspect"/> so the framed width stays in view. A camera drawing into a texture keeps its own.</summary>
    public float ViewHalfHeight
    {
        get
        {
            float a = Aspect;
            return TargetTexture == null && a > 0 && a < FramedAspect ? OrthographicSize * FramedAspect / a : OrthographicSize;
        }
    }

    /// <summary>The visible width and height in world units.</summary>
    public Vector2 ViewSize { get { float h = ViewHalfHeight; return new(2 * h * Aspect, 2 * h); } }

    /// <summary>Pixels of the target per world unit.</summary>
    public float PixelsPerWorldUnit => (TargetTexture?.Height ?? Screen.Height) / (2 * MathF.Max(ViewHalfHeight, 1e-4f));

    /// <summary>A world point to target pixels (y down, origin top left).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        float ppu = PixelsPerWorldUnit;
        var c = ViewCenter;
        int w = TargetTexture?.Width ?? Screen.Width, h = TargetTexture?.Height ?? Screen.Height;
        return new Vector2(w / 2f + (world.X - c.X) * ppu, h / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>Target pixels (y down) to a world point on the z = 0 plane.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerWorldUnit;
        var c = ViewCenter;
        int w = TargetTexture?.Width ?? Screen.Width, h = TargetTexture?.Height ?? Screen.Height;
        return new Vector3(c.X + (screen.X - w / 2f) / ppu, c.Y - (screen.Y - h / 2f) / ppu, 0);
    }

    static float shakeScale = 1f;

    /// <summary>How much of every shake is shown, 0 to 1: players who are troubled by motion turn it down.</summary>
    public static float ShakeScale { get => shakeScale; set => shakeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>Shakes the view by up to an amplitude (world units), fading to rest over a duration (seconds); a stronger shake replaces a weaker one.</summary>
    public void Shake(float amplitude, float duration)
    {
        amplitude *= shakeScale;
        if (!(duration > 0) || !(amplitude > 0)) return;
        if (IsShaking && shakeAmplitude * (shakeLeft / shakeDuration) > amplitude) return;
        shakeAmplitude = amplitude; shakeDuration = duration; shakeLeft = duration;
    }

    /// <summary>Stops a shake at once.</summary>
    public void StopShake() { shakeLeft = 0; shakeOffset = Vector2.Zero; }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (TargetTexture == null && TargetTextureSize.X >= 1 && TargetTextureSize.Y >= 1)
            TargetTexture = new RenderTexture((int)TargetTextureSize.X, (int)TargetTextureSize.Y, $"camera '{Name}'");
    }

    /// <inheritdoc/>
    protected override void OnEnable() => all.Add(this);
    /// <inheritdoc/>
    protected override void OnDisable() => all.Remove(this);

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (shakeLeft <= 0) return;
        // Unscaled, so a paused or slowed world still settles its view.
        shakeLeft -= Time.UnscaledDeltaTime;
        if (shakeLeft <= 0) { StopShake(); return; }
        float fade = shakeLeft / shakeDuration;
        float t = Time.UnscaledTime;
        // Two unrelated sines per axis: irregular enough to read as a shake, and no random draws taken from the game.
        shakeOffset = shakeAmplitude * fade * new Vector2(
            0.6f * MathF.Sin(t * 71f) + 0.4f * MathF.Sin(t * 113f + 1.3f),
            0.6f * MathF.Sin(t * 89f + 0.7f) + 0.4f * MathF.Sin(t * 127f + 2.1f));
    }

    [OnWorldReset] static void ResetStatics() { all.Clear(); shakeScale = 1f; }
}
