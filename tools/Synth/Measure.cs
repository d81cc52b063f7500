/*
 * Reduces a block of samples to a few figures and formats them as fixed-width text. Analyse takes
 * peak and RMS straight from the samples, then adds up the power spectra of overlapping windowed
 * frames and derives band shares and centroid from that sum. Row prints an Analysis under the
 * columns laid out by Header, so the field widths of the two must change together.
 */
namespace Synth;

/// <summary>What a listen-check looks at: length, levels and where the energy sits in the spectrum.</summary>
public sealed record Analysis(double Seconds, double PeakDb, double RmsDb, double[] BandShares, double CentroidHz)
{
    /// <summary>Upper edges of the coarse bands, Hz; the last band runs to Nyquist.</summary>
    public static readonly double[] BandEdges = [250, 1000, 4000];
    /// <summary>
    /// Needs one entry more than BandEdges, because n edges cut the spectrum into n + 1 bands.
    /// </summary>
    public static readonly string[] BandNames = ["<250", "250-1k", "1k-4k", ">4k"];
}

public static class Measure
{
    /// <summary>
    /// Frame must stay a power of two for Fft. At 22050 Hz one bin is about 21.5 Hz wide.
    /// </summary>
    const int Frame = 1024, Hop = 512;

    public static Analysis Analyse(float[] samples, int sampleRate)
    {
        double peak = 0, sumSq = 0;
        foreach (float s in samples) { peak = Math.Max(peak, Math.Abs(s)); sumSq += (double)s * s; }
        double rms = samples.Length > 0 ? Math.Sqrt(sumSq / samples.Length) : 0;

        // The spectrum of real input is mirrored, so bins 0 to Frame / 2 are enough.
        var power = new double[Frame / 2 + 1];
        var re = new double[Frame];
        var im = new double[Frame];
        for (int start = 0; start < Math.Max(1, samples.Length); start += Hop)
        {
            for (int i = 0; i < Frame; i++)
            {
                int k = start + i;
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Frame - 1));
                // The last frames reach past the end of the samples and are filled with zeros.
                re[i] = k < samples.Length ? samples[k] * hann : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (int b = 0; b < power.Length; b++) power[b] += re[b] * re[b] + im[b] * im[b];
        }

        var bands = new double[Analysis.BandEdges.Length + 1];
        double total = 0, weighted = 0;
        for (int b = 1; b < power.Length; b++)     // skip DC
        {
            double hz = (double)b * sampleRate / Frame;
            // A frequency on an edge goes to the band above: 1000 Hz passes the edges 250 and 1000
            // and lands in band 2, "1k-4k".
            int band = 0;
            while (band < Analysis.BandEdges.Length && hz >= Analysis.BandEdges[band]) band++;
            bands[band] += power[b];
            total += power[b];
            weighted += power[b] * hz;
        }
        // Silent or empty input leaves total at 0, so the shares and the centroid stay 0 instead
        // of becoming NaN.
        if (total > 0) for (int i = 0; i < bands.Length; i++) bands[i] /= total;
        return new Analysis((double)samples.Length / sampleRate, Renderer.GainToDb(peak), Renderer.GainToDb(rms),
            bands, total > 0 ? weighted / total : 0);
    }

    // In-place iterative radix-2 transform; length must be a power of two.
    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Reorders the input by bit-reversed index, which the in-place passes below rely on. For n
        // = 8, i = 1 pairs with j = 4; swapping only when i < j keeps a pair from being swapped
        // back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    int a = i + k, b = i + k + len / 2;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                }
        }
    }

    public static string Header() =>
        $"{"sound",-16} {"len s",6} {"peak",6} {"rms",6}  " + string.Join(" ", Analysis.BandNames.Select(n => $"{n,6}")) + $" {"centroid",8}";

    public static string Row(string name, Analysis a) =>
        $"{name,-16} {a.Seconds,6:0.000} {a.PeakDb,6:0.0} {a.RmsDb,6:0.0}  " +
        string.Join(" ", a.BandShares.Select(s => $"{s * 100,5:0}%")) + $" {a.CentroidHz,6:0} Hz";
}
