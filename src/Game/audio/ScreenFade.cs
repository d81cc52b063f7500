using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The full-screen fade to and from a solid colour between scenes. It runs on real time, so it also runs while
/// the game is paused, and it lives on the persistent effects object, so a fade carries on into the next scene.
/// Doors and objects reach it through <see cref="EffectsManager.FadeToBlack"/>.
/// </summary>
public class ScreenFade : Component
{
    /// <summary>The fade overlay: a full-view rectangle above everything.</summary>
    public SpriteRenderer? blackScreen;

    // One tween, played again by every fade: fading allocates nothing once the first fade has run.
    Tween? tween;
    Coroutine? running;
    float from, to;

    protected override void Awake() => SetOverlay(0f);

    /// <summary><paramref name="fadeIn"/> true: from opaque black to the scene; false: from the scene to black.</summary>
    public void FadeToBlack(bool fadeIn, float duration) => Fade(Color.Black, fadeIn, duration);

    /// <summary>The same with opaque white.</summary>
    public void FadeToWhite(bool fadeIn, float duration) => Fade(Color.White, fadeIn, duration);

    /// <summary>
    /// Fades the overlay over <paramref name="duration"/> real seconds. A fade out leaves the screen covered for
    /// one more frame after it ends and then uncovers it: callers load the next scene within that frame, and
    /// the new scene fades itself in. A new fade takes the overlay over from one still running.
    /// </summary>
    public void Fade(Color colour, bool fadeIn, float duration)
    {
        if (!Component.IsAlive(blackScreen)) { Log.Error($"ScreenFade on '{GameObject.Path}': no overlay to fade"); return; }
        // The older fade would otherwise flash the overlay when its own end comes.
        StopCoroutine(running);
        from = fadeIn ? 1f : 0f;
        to = 1f - from;
        blackScreen!.Color = colour.WithAlpha(from);
        if (tween == null)
            tween = Tween.Value(0f, 1f, duration, p => SetOverlay(from + (to - from) * p)).SetEase(Ease.Linear).SetUnscaled().SetTarget(blackScreen);
        else tween.SetDuration(duration).Restart();
        running = StartCoroutine(Run(fadeIn));
    }

    IEnumerator Run(bool fadeIn)
    {
        yield return tween;
        if (fadeIn) yield break;
        // Covered one frame more: callers load the next scene within it.
        yield return null;
        SetOverlay(1f);
        yield return WaitForEndOfFrame.Instance;
        SetOverlay(0f);
    }

    void SetOverlay(float alpha)
    {
        if (Component.IsAlive(blackScreen)) blackScreen!.Color = blackScreen.Color.WithAlpha(alpha);
    }
}
