using System.Collections;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Anything the interface draws inside its rect: a colour, an opacity that can cross-fade, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    [SerializeField] Color color = Color.White;
    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget = true;

    float fadeAlpha = 1f;
    Coroutine? fade;
    RectTransform? rectTransform;

    /// <summary>Tint and opacity.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>A second colour multiplied in when drawing: the look a control gives its graphic for its state.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour as drawn: colour times tint.</summary>
    public Color DrawColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);

    /// <summary>The rect it draws in (added when missing).</summary>
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Extra opacity from <see cref="CrossFadeAlpha"/>, multiplied with the colour's alpha.</summary>
    public float FadeAlpha => fadeAlpha;

    /// <summary>Sets the drawn opacity at once (the colour's alpha), stopping a cross-fade.</summary>
    public void SetAlpha(float alpha)
    {
        StopCoroutine(fade); fade = null;
        fadeAlpha = 1f;
        color = color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>Fades the extra opacity to a target over a duration (real time when <paramref name="ignoreTimeScale"/>).</summary>
    public void CrossFadeAlpha(float targetAlpha, float duration, bool ignoreTimeScale = true)
    {
        StopCoroutine(fade); fade = null;
        targetAlpha = Math.Clamp(targetAlpha, 0f, 1f);
        if (duration <= 0 || !IsActiveAndEnabled) { fadeAlpha = targetAlpha; return; }
        fade = StartCoroutine(Fade(targetAlpha, duration, ignoreTimeScale));
    }

    IEnumerator Fade(float target, float duration, bool unscaled)
    {
        float start = fadeAlpha, t = 0;
        while (t < 1f)
        {
            t += (unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime) / duration;
            fadeAlpha = start + (target - start) * MathF.Min(t, 1f);
            yield return null;
        }
        fade = null;
    }

    /// <summary>Whether a canvas point hits this graphic (its rect, unless a subclass narrows it).</summary>
    public virtual bool HitTest(System.Numerics.Vector2 canvasPoint) => RectTransform.CanvasRect.Contains(canvasPoint);

    /// <summary>Draws the graphic; the renderer passes the combined opacity of the groups above it.</summary>
    internal abstract void Draw(UIDrawContext context, float groupAlpha);

    /// <inheritdoc/>
    protected override void Awake() => _ = RectTransform;
    /// <inheritdoc/>
    protected override void OnDisable() { fade = null; }
}
