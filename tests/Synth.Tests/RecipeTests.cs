/*
 * Pins down the recipe language and the renderer behind it: text goes through RecipeParser to a
 * Recipe, Renderer turns that into samples, and Wav and Measure help to check them. ParseOk is the
 * way in for recipes that must parse, while tests of bad text call the parser themselves and look
 * at line numbers and messages. A recipe that parses but gives no usable sound has to fail later,
 * with a RenderException. Contour is tested directly, without any recipe.
 */
namespace Synth.Tests;

public class RecipeTests
{
    /// <summary>
    /// Any parse error fails the calling test here, so callers get a recipe that is not null.
    /// </summary>
    static Recipe ParseOk(string text)
    {
        var (recipe, errors) = RecipeParser.Parse(text, "test.synth");
        Assert.Empty(errors);
        return recipe!;
    }

    [Fact]
    public void Renders_to_the_stated_length_as_16_bit_mono_at_the_house_rate()
    {
        var recipe = ParseOk("""
            length 0.5
            normalize -1
            voice tone
              wave square 0.25
              pitch 440 -> 880
              dur 0.3
            """);
        float[] samples = Renderer.Render(recipe);
        // The stated length wins over the voice's 0.3 s: 0.5 s at 22050 samples per second is
        // 11025.
        Assert.Equal(11025, samples.Length);

        byte[] wav = Wav.Encode(samples, Renderer.SampleRate);
        // A 44-byte header and two bytes per mono sample: 22094 bytes.
        Assert.Equal(44 + 11025 * 2, wav.Length);
        var (decoded, rate) = Wav.Decode(wav);
        Assert.Equal(22050, rate);
        Assert.Equal(samples.Length, decoded.Length);
        // The recipe normalises its peak to -1 dB; the small margin leaves room for 16-bit
        // rounding.
        Assert.InRange(Measure.Analyse(decoded, rate).PeakDb, -1.01, -0.99);
    }

    [Fact]
    public void Without_a_length_the_sound_ends_with_its_last_repetition()
    {
        // Starts at 0.1, repeats at 0.3 and 0.5, each lasting 0.1: ends at 0.6 s.
        var recipe = ParseOk("""
            voice
              at 0.1
              dur 0.1
              repeat 3 0.2
            """);
        // 0.6 s comes to 13230 samples; the product is rounded because 0.6 has no exact binary
        // form and a plain cast could drop one.
        Assert.Equal((int)Math.Round(0.6 * Renderer.SampleRate), Renderer.Render(recipe).Length);
    }

    [Theory]
    [InlineData("voice\n  dur 0.1\n  wavv sine", 3, "unknown key 'wavv'")]
    [InlineData("voice\n  dur 0.1\n  pitch 4x0", 3, "'4x0' is not a number")]
    [InlineData("voice\n  dur 0.1\n  pitch 20000", 3, "out of range")]
    [InlineData("voice\n  dur 0.1\n  wave sine extra", 3, "unexpected 'extra'")]
    [InlineData("voice\n  dur 0.1\n  wave organ", 3, "unknown waveform 'organ'")]
    [InlineData("voice\n  dur 0.1\n  filter notch 300", 3, "unknown filter 'notch'")]
    [InlineData("voice\n  dur 0.1\n  filter lowpass 300 q", 3, "needs a number")]
    [InlineData("voice\n  dur 0.1\n  env adsr 0.1 0.1 2 0.1", 3, "out of range")]
    [InlineData("voice\n  dur 0.1\n  repeat 0 0.1", 3, "out of range")]
    [InlineData("voice\n  dur 0.1\n  pitch 300 ->", 3, "needs a number")]
    [InlineData("# header\npitch 440\nvoice\n  dur 0.1", 2, "belongs inside a voice")]
    [InlineData("voice\n  dur 0.1\n  length 2", 3, "belongs before the first voice")]
    [InlineData("length 1\n\nvoice forgot\n  pitch 300", 3, "has no 'dur'")]
    [InlineData("length 1\n# nothing to play", 0, "no voice")]
    public void A_bad_line_is_reported_with_its_number(string text, int line, string message)
    {
        var (recipe, errors) = RecipeParser.Parse(text, "bad.synth");
        Assert.Null(recipe);
        var error = Assert.Single(errors);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
        Assert.StartsWith(line > 0 ? $"bad.synth:{line}: " : "bad.synth: ", error.ToString());
    }

    [Fact]
    public void Every_bad_line_is_reported_not_just_the_first()
    {
        var (_, errors) = RecipeParser.Parse("gain loud\nvoice\n  dur 0.1\n  pitch -5\n  fm 2", "bad.synth");
        Assert.Equal([1, 4, 5], errors.Select(e => e.Line));
    }

    /// <summary>
    /// The tests below swap "seed 5" and the "normalize -3" line by exact text; if these lines are
    /// reworded, the replacements silently do nothing.
    /// </summary>
    const string Noisy = """
        seed 5
        normalize -3
        voice hiss
          wave noise
          filter bandpass 1000 -> 3000 q 2
          dur 0.2
          repeat 4 0.1
          vary pitch 2 gain 3 time 0.02
        """;

    [Fact]
    public void Rendering_is_deterministic_and_the_seed_picks_the_noise()
    {
        float[] first = Renderer.Render(ParseOk(Noisy));
        // Compared without a tolerance: the same text must give the same samples bit for bit.
        Assert.Equal(first, Renderer.Render(ParseOk(Noisy)));
        Assert.NotEqual(first, Renderer.Render(ParseOk(Noisy.Replace("seed 5", "seed 6"))));
    }

    [Fact]
    public void Adding_a_voice_leaves_the_noise_of_the_others_alone()
    {
        // A fixed gain replaces normalising, which scales by the peak of the whole mix and could
        // change the hiss once a tone is added. The hiss starts its last repetition near 0.3 s and
        // lasts 0.2 s, so the tone at 0.6 s comes after it.
        string second = Noisy.Replace("normalize -3\n", "gain -12\n") + "\nvoice tone\n  at 0.6\n  dur 0.1\n";
        float[] alone = Renderer.Render(ParseOk(Noisy.Replace("normalize -3\n", "gain -12\n")));
        float[] withTone = Renderer.Render(ParseOk(second));
        Assert.Equal(alone, withTone.Take(alone.Length));
    }

    /// <summary>
    /// The third case would last 2 x 10 + 20 = 40 s. The fourth stays within its 30 s but stacks
    /// 100 voices of 30 s, 3000 s of work.
    /// </summary>
    [Theory]
    [InlineData("voice\n  dur 0.2\n  gain -90", "silent")]
    [InlineData("voice\n  dur 0.2\n  gain 12", "clips")]
    [InlineData("voice\n  dur 20\n  repeat 3 10", "would last")]
    [InlineData("length 30\nvoice\n  dur 30\n  repeat 100 0", "of voices to render")]
    public void A_recipe_that_cannot_make_a_usable_sound_is_refused(string text, string message)
    {
        var e = Assert.Throws<RenderException>(() => Renderer.Render(ParseOk(text)));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Halfway from 200 to 800 is 200 x 2 = 400 by equal ratios and 500 by equal steps. With three
    /// points over 1 s the middle one falls at 0.5, so 0.25 is halfway from 100 to 400 in ratio:
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(new[] { 200.0, 800 }, null, false, 0.5, 400)]        // exponential: the midpoint is an octave up
    [InlineData(new[] { 200.0, 800 }, null, true, 0.5, 500)]         // linear, as an FM index glides
    [InlineData(new[] { 100.0, 400, 100 }, null, false, 0.5, 400)]   // points spread evenly over the voice
    [InlineData(new[] { 100.0, 400, 100 }, null, false, 0.25, 200)]
    [InlineData(new[] { 300.0, 600 }, 0.1, false, 0.5, 600)]         // 'in' glides first, then holds the last
    [InlineData(new[] { 100.0, 400, 900 }, 0.0, false, 0.0, 900)]    // a glide taking no time is already over
    public void Contours_glide_through_their_points(double[] points, double? span, bool linear, double t, double expected) =>
        Assert.Equal(expected, new Contour(points, span, linear).At(t, 1.0), 6);
}
