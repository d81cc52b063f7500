namespace Engine.Video;

/// <summary>The easing curves a film key may name for the way into it.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutSine, InOutSine, OutCubic, OutQuint, OutBack, OutBounce }

/// <summary>Easing curves on 0…1.</summary>
public static class Easing
{
    /// <summary>The eased value of <paramref name="t"/> (kept within 0…1 first).</summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.OutBounce:
                const float n = 7.5625f, d = 2.75f;
                if (t < 1 / d) return n * t * t;
                if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
                if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
                t -= 2.625f / d; return n * t * t + 0.984375f;
            default: return t;
        }
    }

    /// <summary>Reads a curve name as written in content: "linear", "outCubic", "OutCubic" and the like.</summary>
    public static bool TryParse(string name, out Ease ease) => Enum.TryParse(name, ignoreCase: true, out ease) && Enum.IsDefined(ease);
}
