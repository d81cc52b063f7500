/*
 * Renders a Recipe by mixing all voices into one buffer of doubles and then processing that buffer
 * as a whole. Render first checks length and workload, then calls RenderInstance for each
 * repetition of each voice, which adds its samples to the shared mix. Recipe filters, fades,
 * normalising and gain follow in that order, and the peak is checked last, because each of those
 * steps can change it. A result that is too quiet or too loud raises RenderException instead of
 * being returned.
 */
namespace Synth;

/// <summary>A recipe that parsed but cannot make a usable sound (silent, clipping, too long).</summary>
public sealed class RenderException(string message) : Exception(message);

/// <summary>Turns a parsed recipe into samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public static class Renderer
{
    /// <summary>Every effect is mono at this rate; nothing in our effects needs more than 11 kHz and the files stay half the size.</summary>
    public const int SampleRate = 22050;
    public const double MaxSeconds = 30;
    /// <summary>
    /// Bounds the summed playing time of all repetitions; twenty voices of 30 s just reach it.
    /// </summary>
    const double MaxVoiceSeconds = 600;

    // Below this the sound is as good as silent; above this it would clip once quantised.
    const double SilentPeak = 0.001;   // -60 dBFS
    const double ClipPeak = 1.0;   // full scale still fits in 16 bits; anything over is cut

    const double EdgeIn = 0.001, EdgeOut = 0.003;  // anti-click ramps at every voice's ends
    const int FilterUpdate = 16;                   // samples between coefficient updates while a cutoff glides

    public static float[] Render(Recipe recipe)
    {
        // Max throws on an empty list, so at least one voice is required when no length is set;
        // the parser ensures that. An explicit length cuts voices that run past it.
        double end = recipe.Length ?? recipe.Voices.Max(LastEnd);
        if (end > MaxSeconds) throw new RenderException($"the sound would last {end:0.##} s (at most {MaxSeconds} s)");
        // A thousand repetitions of a long voice would take minutes and say nothing: refuse it instead.
        double work = recipe.Voices.Sum(v => v.RepeatCount * Math.Min(v.Duration ?? 0, end));
        if (work > MaxVoiceSeconds) throw new RenderException($"{work:0} s of voices to render (at most {MaxVoiceSeconds} s)");
        // At least one sample is allocated, since taking the maximum of an empty mix would throw.
        var mix = new double[Math.Max(1, (int)Math.Round(end * SampleRate))];

        for (int v = 0; v < recipe.Voices.Count; v++)
        {
            var voice = recipe.Voices[v];
            // Each voice draws from its own stream, so editing one voice never changes another's noise.
            var rng = new Rng((ulong)recipe.Seed * 1_000_003UL + (ulong)v * 7919UL + 1);
            // Repetitions continue one random stream, so each gets its own variation and noise,
            // and their order affects the result.
            for (int i = 0; i < voice.RepeatCount; i++)
                RenderInstance(voice, i, rng, mix);
        }

        ApplyFilters(recipe.Filters, mix);
        ApplyFades(recipe.FadeIn, recipe.FadeOut, mix);

        double peak = mix.Max(Math.Abs);
        // Normalising comes before the gain, so the two add up: 'normalize -3' with 'gain -6'
        // peaks at -9 dBFS.
        if (recipe.NormalizeDb is double target && peak > 0)
        {
            double k = DbToGain(target) / peak;
            for (int i = 0; i < mix.Length; i++) mix[i] *= k;
        }
        double g = DbToGain(recipe.GainDb);
        for (int i = 0; i < mix.Length; i++) mix[i] *= g;

        peak = mix.Max(Math.Abs);
        if (peak < SilentPeak) throw new RenderException($"silent: peak {GainToDb(peak):0.#} dBFS");
        if (peak > ClipPeak) throw new RenderException($"clips: peak {GainToDb(peak):+0.0;-0.0;0.0} dBFS; lower 'gain' or use 'normalize'");

        return [.. mix.Select(x => (float)x)];
    }

    public static double DbToGain(double db) => Math.Pow(10, db / 20);
    public static double GainToDb(double gain) => gain <= 0 ? double.NegativeInfinity : 20 * Math.Log10(gain);

    /// <summary>
    /// Assumes the largest random delay, so the buffer is long enough whatever the generator draws.
    /// </summary>
    static double LastEnd(Voice v) =>
        v.At + (v.RepeatCount - 1) * v.RepeatEvery + v.VaryTime + (v.Duration ?? 0);

    static void RenderInstance(Voice v, int index, Rng rng, double[] mix)
    {
        double dur = v.Duration ?? 0;
        // All three draws are made even when a vary amount is 0, so turning one on does not shift
        // the noise that follows.
        double pitchShift = index * v.RepeatPitchStep + v.VaryPitch * rng.Signed();
        double gainDb = v.GainDb + index * v.RepeatGainStep + v.VaryGain * rng.Signed();
        double start = Math.Max(0, v.At + index * v.RepeatEvery + v.VaryTime * rng.Signed());

        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Round(dur * SampleRate);
        // Must come before the Min below, which would otherwise give a negative count.
        if (first >= mix.Length) return;
        count = Math.Min(count, mix.Length - first);

        double pitchMul = Math.Pow(2, pitchShift / 12);
        double amp = DbToGain(gainDb);
        var filters = v.Filters.Select(_ => new Biquad()).ToArray();
        double phase = 0, modPhase = 0;

        for (int n = 0; n < count; n++)
        {
            double t = (double)n / SampleRate;
            double freq = v.Pitch.At(t, dur) * pitchMul;
            if (v.VibratoDepth > 0)
                freq *= Math.Pow(2, v.VibratoDepth / 12 * Math.Sin(2 * Math.PI * v.VibratoRate * t));
            // Pitch shift and vibrato can push the frequency past the parser's limit; half a cycle
            // per sample is Nyquist.
            double dt = Math.Min(freq / SampleRate, 0.5);

            double p = phase;
            if (v.FmRatio > 0)
            {
                // The index is in radians and is divided by 2π to give cycles. Floor also wraps
                // negative phases: -0.25 becomes 0.75.
                p += v.FmIndex.At(t, dur) * Math.Sin(2 * Math.PI * modPhase) / (2 * Math.PI);
                p -= Math.Floor(p);
                modPhase += dt * v.FmRatio;
                modPhase -= Math.Floor(modPhase);
            }
            double x = Oscillate(v, p, dt, rng);
            // Adding up steps, rather than computing freq * t, keeps the wave continuous while the
            // pitch moves.
            phase += dt;
            phase -= Math.Floor(phase);

            // True at n = 0, so the coefficients are set before the first Process call.
            if (n % FilterUpdate == 0)
                for (int f = 0; f < filters.Length; f++)
                    filters[f].Set(v.Filters[f].Kind, v.Filters[f].Cutoff.At(t, dur), v.Filters[f].Q, SampleRate);
            foreach (var f in filters) x = f.Process(x);

            double level = EnvelopeAt(v.Envelope, t, dur) * Edges(t, dur);
            if (v.TremoloDepth > 0)
                level *= 1 - v.TremoloDepth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * v.TremoloRate * t));
            mix[first + n] += x * level * amp;
        }
    }

    static double Oscillate(Voice v, double p, double dt, Rng rng)
    {
        switch (v.Wave)
        {
            case Wave.Sine: return Math.Sin(2 * Math.PI * p);
            case Wave.Triangle: return 1 - 4 * Math.Abs(p - 0.5);
            case Wave.Noise: return rng.Signed();
            case Wave.Saw: return 2 * p - 1 - Blep(p, dt);
            default:
                // q is the phase counted from the falling edge: with duty 0.25, p = 0.1 gives
                // -0.15 and wraps to 0.85. The rising edge at 0 adds its correction and the
                // falling one subtracts it.
                double q = p - v.Duty;
                if (q < 0) q += 1;
                return (p < v.Duty ? 1 : -1) + Blep(p, dt) - Blep(q, dt);
        }
    }

    // PolyBLEP: rounds off the jump of a square or saw so that high notes do not alias into noise.
    static double Blep(double p, double dt)
    {
        if (dt <= 0) return 0;
        // Just after the jump the correction runs from -1 up to 0 within one step; just before it,
        // from 0 up to 1. A saw at p = 0 thus gives -1 + 1 = 0, the middle of its jump.
        if (p < dt) { p /= dt; return p + p - p * p - 1; }
        if (p > 1 - dt) { p = (p - 1) / dt; return p * p + p + p + 1; }
        return 0;
    }

    static double EnvelopeAt(Envelope env, double t, double dur) => env switch
    {
        Adsr a => AdsrAt(a, t, dur),
        Decay d => t < d.Attack ? t / d.Attack : Math.Exp(-6.9078 * (t - d.Attack) / d.Time),
        _ => 1,
    };

    static double AdsrAt(Adsr a, double t, double dur)
    {
        double releaseStart = Math.Max(0, dur - a.Release);
        if (t < releaseStart || a.Release <= 0) return Held(a, t);
        // The release falls from the level reached so far, so a short voice does not jump. With
        // attack 0.2, release 0.1 and dur 0.2, it starts at 0.1 s from level 0.5.
        return Held(a, releaseStart) * Math.Max(0, 1 - (t - releaseStart) / a.Release);
    }

    static double Held(Adsr a, double t)
    {
        // A zero attack or decay never enters its branch, which avoids dividing by zero.
        if (t < a.Attack) return t / a.Attack;
        t -= a.Attack;
        if (t < a.Decay) return 1 - (1 - a.Sustain) * t / a.Decay;
        return a.Sustain;
    }

    /// <summary>
    /// In a voice under 4 ms the ramps cross before reaching 1: at 2 ms the level tops out at 0.5.
    /// </summary>
    static double Edges(double t, double dur) => Math.Clamp(Math.Min(t / EdgeIn, (dur - t) / EdgeOut), 0, 1);

    static void ApplyFilters(List<FilterSpec> filters, double[] mix)
    {
        double total = (double)mix.Length / SampleRate;
        foreach (var filter in filters)
        {
            var f = new Biquad();
            for (int n = 0; n < mix.Length; n++)
            {
                if (n % FilterUpdate == 0) f.Set(filter.Kind, filter.Cutoff.At((double)n / SampleRate, total), filter.Q, SampleRate);
                mix[n] = f.Process(mix[n]);
            }
        }
    }

    static void ApplyFades(double fadeIn, double fadeOut, double[] mix)
    {
        int inN = (int)(fadeIn * SampleRate), outN = (int)(fadeOut * SampleRate);
        // A fade of 0 gives no iterations, so there is no division by zero. Where the two fades
        // overlap, their factors multiply.
        for (int n = 0; n < Math.Min(inN, mix.Length); n++) mix[n] *= (double)n / inN;
        for (int n = 0; n < Math.Min(outN, mix.Length); n++) mix[mix.Length - 1 - n] *= (double)n / outN;
    }
}
