/*
 * Sends sounds of known pitch, waveform or filtering through Measure.Analyse and checks the
 * centroid and levels it reports. Render builds most of them from a few voice lines; the glide
 * test makes its own recipe because it measures two slices of one sound.
 */
namespace Synth.Tests;

// The listen-check numbers are only worth trusting if known sounds land where they should.
public class SpectrumTests
{
    /// <summary>
    /// Each sound is one voice of 0.5 s with its peak at -1 dB, so only the given lines make a
    /// difference between cases.
    /// </summary>
    static Analysis Render(string voiceLines)
    {
        var (recipe, errors) = RecipeParser.Parse($"normalize -1\nvoice\n  dur 0.5\n{voiceLines}", "t.synth");
        Assert.Empty(errors);
        return Measure.Analyse(Renderer.Render(recipe!), Renderer.SampleRate);
    }

    [Theory]
    [InlineData("wave sine\n  pitch 440", 400, 480)]
    [InlineData("wave sine\n  pitch 3000", 2900, 3100)]
    [InlineData("wave noise\n  filter lowpass 300\n  filter lowpass 300", 0, 600)]
    [InlineData("wave noise\n  filter highpass 6000\n  filter highpass 6000", 6000, 11025)]
    [InlineData("wave noise\n  filter bandpass 2000 q 4", 1700, 2700)]
    [InlineData("wave saw\n  pitch 200\n  filter lowpass 400", 150, 450)]
    public void Centroid_lands_where_the_wave_and_filters_put_it(string lines, double low, double high) =>
        Assert.InRange(Render(lines).CentroidHz, low, high);

    [Fact]
    public void Saw_is_brighter_than_triangle_which_is_brighter_than_sine()
    {
        // All three share one pitch, so the order comes from overtones alone: a sine has none, a
        // triangle's fade quickly and a saw's slowly.
        double sine = Render("wave sine\n  pitch 300").CentroidHz;
        double triangle = Render("wave triangle\n  pitch 300").CentroidHz;
        double saw = Render("wave saw\n  pitch 300").CentroidHz;
        Assert.True(sine < triangle && triangle < saw, $"sine {sine:0}, triangle {triangle:0}, saw {saw:0}");
    }

    [Fact]
    public void A_pitch_glide_moves_the_energy_from_the_start_to_the_end_note()
    {
        var (recipe, _) = RecipeParser.Parse("normalize -1\nvoice\n  dur 1\n  pitch 300 -> 3000 in 0.5", "t.synth");
        float[] s = Renderer.Render(recipe!);
        // The first 2000 samples are about 0.09 s, in which the pitch has only climbed from 300 to
        // some 455 Hz. The last 8000 begin near 0.64 s, after the glide ended at 0.5 s.
        var start = Measure.Analyse(s[..2000], Renderer.SampleRate);
        var held = Measure.Analyse(s[^8000..], Renderer.SampleRate);
        Assert.InRange(start.CentroidHz, 250, 500);
        Assert.InRange(held.CentroidHz, 2900, 3100);
    }

    [Fact]
    public void Levels_are_reported_in_dbfs()
    {
        var a = Render("wave sine\n  pitch 1000");
        Assert.InRange(a.PeakDb, -1.01, -0.99);
        Assert.InRange(a.RmsDb, -4.2, -3.8);   // a sine's RMS sits 3 dB under its peak
    }
}
