/*
 * Filters a stream sample by sample: Set computes the coefficients, and Process applies them to
 * the last two inputs and outputs. Set leaves that history alone, so it can be called mid-stream.
 */
namespace Synth;

/// <summary>A second-order filter after the well-known audio-EQ cookbook; band-pass has 0 dB at its centre.</summary>
public sealed class Biquad
{
    double b0, b1, b2, a1, a2;
    double x1, x2, y1, y2;

    public void Set(FilterKind kind, double cutoff, double q, double sampleRate)
    {
        // Keeps w below pi, where the sine and so alpha stay positive; at 48000 the cutoff stops
        // at 23520.
        double w = 2 * Math.PI * Math.Min(cutoff, sampleRate * 0.49) / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            default:
                b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        a1 = -2 * cos; a2 = 1 - alpha;
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
    }

    public double Process(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older value moves first, or it would be overwritten.
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}
