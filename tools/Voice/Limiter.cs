using Music;

namespace Voice;

/// <summary>
/// Brings the rare synthesiser spike under a ceiling without a click: the gain each sample needs is held over a few
/// milliseconds either side, then averaged over half that, so the dip around a spike is short and smooth. The average
/// never rises above the gain a sample needs, since every value it takes in was held from a window that holds it.
/// </summary>
public static class Limiter
{
    /// <summary>Limits the sound to the ceiling (dBFS); returns how many milliseconds were turned down.</summary>
    public static double Apply(Stereo s, double ceilingDb, double holdSeconds = 0.01)
    {
        float ceiling = (float)Math.Pow(10, ceilingDb / 20);
        int n = s.Frames, w = Math.Max(2, (int)(holdSeconds * s.SampleRate)), half = w / 2;
        var need = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Max(MathF.Abs(s.Left[i]), MathF.Abs(s.Right[i]));
            need[i] = a > ceiling ? ceiling / a : 1f;
        }
        var held = new float[n];
        for (int i = 0; i < n; i++)
        {
            float g = 1f;
            for (int j = Math.Max(0, i - w); j <= Math.Min(n - 1, i + w); j++) g = MathF.Min(g, need[j]);
            held[i] = g;
        }
        int turnedDown = 0;
        for (int i = 0; i < n; i++)
        {
            if (held[i] >= 1f) continue;
            double sum = 0;
            int from = Math.Max(0, i - half), to = Math.Min(n - 1, i + half);
            for (int j = from; j <= to; j++) sum += held[j];
            float g = (float)(sum / (to - from + 1));
            turnedDown++;
            s.Left[i] *= g;
            s.Right[i] *= g;
        }
        return turnedDown * 1000.0 / s.SampleRate;
    }
}
