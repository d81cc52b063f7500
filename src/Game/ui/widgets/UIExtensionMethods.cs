using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>Fading helpers for interface pictures and groups.</summary>
public static class UIExtensionMethods
{
    /// <summary>Sets how opaque one picture or label is drawn; nothing for no graphic.</summary>
    public static void SetAlpha(this Graphic? graphic, float alpha)
    {
        if (graphic == null) return;
        var c = graphic.Color;
        graphic.Color = new Color(c.R, c.G, c.B, Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>A routine that fades a group from its opacity now to <paramref name="targetAlpha"/>; its last frame has the target.</summary>
    public static IEnumerator CrossFadeAlpha(this CanvasGroup group, float targetAlpha, float duration)
    {
        float start = group.Alpha, t = 0f;
        while (true)
        {
            t += duration > 0 ? Time.DeltaTime / duration : 1f;
            if (Component.IsAlive(group)) group.Alpha = start + (targetAlpha - start) * Math.Min(t, 1f);
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}
