namespace Music;

/// <summary>
/// Integrated loudness in LUFS the way broadcast meters measure it (ITU-R BS.1770): K-weighting, 400 ms blocks every
/// 100 ms, an absolute gate at −70 LUFS and a relative gate 10 LU under the ungated mean.
/// </summary>
public static class Loudness
{
    public static double Integrated(Stereo s)
    {
        var l = KWeight(s.Left, s.SampleRate);
        // A mono file is one channel, not two alike: counting it twice would read 3 LU loud.
        var r = s.Channels == 1 ? null : KWeight(s.Right, s.SampleRate);
        int block = (int)(0.4 * s.SampleRate), hop = (int)(0.1 * s.SampleRate);
        var powers = new List<double>();
        // A piece shorter than one block still has a loudness: the whole of it is one block.
        if (s.Frames < block) block = s.Frames;
        for (int start = 0; start + block <= s.Frames && block > 0; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + block; i++) sum += l[i] * l[i] + (r == null ? 0 : r[i] * r[i]);
            powers.Add(sum / block);
        }
        static double Lufs(double p) => -0.691 + 10 * Math.Log10(p);
        var loudEnough = powers.Where(p => p > 0 && Lufs(p) > -70).ToList();
        if (loudEnough.Count == 0) return double.NegativeInfinity;
        double relative = Lufs(loudEnough.Average()) - 10;
        var gated = loudEnough.Where(p => Lufs(p) > relative).ToList();
        return Lufs(gated.Average());
    }

    static double[] KWeight(float[] x, int fs)
    {
        // Stage 1: the head's high shelf; stage 2: the low cut. Coefficients for any rate, from the standard's poles.
        double k = Math.Tan(Math.PI * 1681.974450955533 / fs), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / fs); q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = highPass.Step(shelf.Step(x[i]));
        return y;
    }

    sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double x1, x2, y1, y2;
        public double Step(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    /// <summary>
    /// The step from a loop's last frame round to its first, and the largest step from one frame to the next inside it
    /// (the larger of the two channels each time). A join whose step is no larger than the piece's own does not click.
    /// </summary>
    public static (float Join, float Inside) Steps(Stereo s)
    {
        if (s.Frames < 2) return (0, 0);
        float inside = 0;
        for (int i = 1; i < s.Frames; i++)
            inside = MathF.Max(inside, MathF.Max(MathF.Abs(s.Left[i] - s.Left[i - 1]), MathF.Abs(s.Right[i] - s.Right[i - 1])));
        float join = MathF.Max(MathF.Abs(s.Left[0] - s.Left[^1]), MathF.Abs(s.Right[0] - s.Right[^1]));
        return (join, inside);
    }
}
