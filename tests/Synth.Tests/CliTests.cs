/*
 * Drives Cli inside the test process, with string writers in place of the console, and checks its
 * exit codes and messages: 1 when a file failed, 2 for wrong arguments. The test framework makes a
 * new instance for each case, so each works in its own temporary folder, which Dispose deletes.
 */
namespace Synth.Tests;

public sealed class CliTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("synth-tests-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = new Cli(stdout, stderr).Run(args);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_bad_recipe_is_named_with_its_line_and_the_others_still_render()
    {
        string recipes = Directory.CreateDirectory(Path.Combine(dir, "recipes")).FullName;
        string output = Path.Combine(dir, "out");
        File.WriteAllText(Path.Combine(recipes, "a_good.synth"), "voice\n  dur 0.1\n");
        File.WriteAllText(Path.Combine(recipes, "b_bad.synth"), "voice\n  dur 0.1\n  pitch high\n");
        // This one parses, but a gain of -100 leaves nothing audible, so the message expected
        // below names the file without a line number.
        File.WriteAllText(Path.Combine(recipes, "c_silent.synth"), "voice\n  dur 0.1\n  gain -100\n");
        // Sorts after both failures, so in name order its WAV appears only if the run went on past
        // them.
        File.WriteAllText(Path.Combine(recipes, "d_good.synth"), "voice\n  dur 0.1\n  wave noise\n");

        var (code, stdout, stderr) = Run(recipes, output);

        Assert.Equal(1, code);
        Assert.Contains("b_bad.synth:3: 'pitch': 'high' is not a number", stderr);
        Assert.Contains("c_silent.synth: silent", stderr);
        Assert.Equal(["a_good.wav", "d_good.wav"], Directory.GetFiles(output).Select(Path.GetFileName).Order());
        Assert.Contains("2 rendered, 2 failed", stdout);
    }

    [Fact]
    public void Measuring_reports_an_unreadable_file_and_goes_on()
    {
        File.WriteAllText(Path.Combine(dir, "a_junk.wav"), "this is not audio");
        // 2205 samples at 22050 per second last 0.1 s, the " 0.100 " looked for below.
        File.WriteAllBytes(Path.Combine(dir, "b_short.wav"), Wav.Encode(new float[2205], Renderer.SampleRate));

        var (code, stdout, stderr) = Run("--measure", dir);

        Assert.Equal(1, code);
        Assert.Contains("a_junk.wav: not a RIFF/WAVE file", stderr);
        Assert.Contains("b_short", stdout);
        Assert.Contains(" 0.100 ", stdout);
    }

    [Theory]
    [InlineData]
    [InlineData("--measure")]
    [InlineData("only-one-argument")]
    public void Wrong_arguments_print_the_usage(params string[] args)
    {
        var (code, _, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage:", stderr);
    }
}
