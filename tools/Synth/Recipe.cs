namespace Synth;

public enum Wave { Sine, Square, Saw, Triangle, Noise }

public enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>A frequency that holds or glides through points spread evenly over a span of time.</summary>
/// <param name="Points">Hz values; one point means a constant.</param>
/// <param name="Span">Seconds the glide takes; null means the whole voice (or the whole sound).</param>
/// <param name="Linear">Glide in straight lines (an FM index) rather than exponentially (pitch, cutoff).</param>
public sealed record Contour(double[] Points, double? Span, bool Linear = false)
{
    public static Contour Constant(double value) => new([value], null);

    /// <summary>Value at time t of a stretch lasting total seconds.</summary>
    public double At(double t, double total)
    {
        if (Points.Length == 1) return Points[0];
        double span = Span ?? total;
        double x = (span <= 0 ? 1 : Math.Clamp(t / span, 0, 1)) * (Points.Length - 1);
        int i = Math.Min((int)x, Points.Length - 2);
        double f = x - i;
        return Linear ? Points[i] + (Points[i + 1] - Points[i]) * f
                      : Points[i] * Math.Pow(Points[i + 1] / Points[i], f);
    }
}

public sealed record FilterSpec(FilterKind Kind, Contour Cutoff, double Q);

public abstract record Envelope;

/// <summary>Linear attack, linear decay to the sustain level, held, then a linear release ending with the voice.</summary>
public sealed record Adsr(double Attack, double Decay, double Sustain, double Release) : Envelope;

/// <summary>A short attack then an exponential fall that is 60 dB down after Time seconds.</summary>
public sealed record Decay(double Time, double Attack) : Envelope;

public sealed record Flat : Envelope;

public sealed class Voice
{
    public string Name = "";
    public int Line;
    public Wave Wave = Wave.Sine;
    public double Duty = 0.5;
    public double At;
    public double? Duration;
    public Contour Pitch = Contour.Constant(440);
    public double VibratoRate, VibratoDepth;      // Hz, semitones
    public double TremoloRate, TremoloDepth;      // Hz, 0..1
    public double FmRatio;
    public Contour FmIndex = Contour.Constant(0);
    public Envelope Envelope = new Flat();
    public readonly List<FilterSpec> Filters = [];
    public double GainDb;
    public int RepeatCount = 1;
    public double RepeatEvery;
    public double RepeatPitchStep, RepeatGainStep;          // per repetition: semitones, dB
    public double VaryPitch, VaryGain, VaryTime;            // random per repetition: ± semitones, ± dB, ± seconds
}

public sealed class Recipe
{
    public string Name = "";
    public double? Length;
    public int Seed = 1;
    public double GainDb;
    public double? NormalizeDb;
    public double FadeIn, FadeOut;
    public readonly List<FilterSpec> Filters = [];
    public readonly List<Voice> Voices = [];
}
