/*
 * Picks one of two jobs from the shape of the arguments: render recipes to WAV files, or print
 * figures for existing WAV files. Rendering passes each recipe through RecipeParser, Renderer and
 * Wav in turn, then prints a table row built by Measure; measuring decodes a WAV and prints the
 * same kind of row. Rows go to stdout and problems to stderr, and the job's exit code travels back
 * through Run to Main.
 */
namespace Synth;

/// <summary>The command line: render every recipe in a folder to WAV files, or measure WAV files for a listen-check.</summary>
public sealed class Cli(TextWriter stdout, TextWriter stderr)
{
    public static int Main(string[] args) => new Cli(Console.Out, Console.Error).Run(args);

    /// <summary>0: all went well; 1: some recipe or file failed (the others were still done); 2: bad arguments.</summary>
    public int Run(string[] args)
    {
        try
        {
            // Arms are tried in order. A lone "--measure" fails the length guard and has too few
            // elements for the second arm, so it ends in Usage; the StartsWith guard keeps a
            // mistyped option from being taken for a recipe folder.
            return args switch
            {
                ["--measure", .. var paths] when paths.Length > 0 => MeasureAll(paths),
                [var recipes, var output] when !recipes.StartsWith("--") => RenderAll(recipes, output),
                _ => Usage(),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reached by failures outside the per-file handlers, such as creating the output
            // folder or listing a directory; these end the whole run.
            stderr.WriteLine($"synth: {e.Message}");
            return 1;
        }
    }

    int Usage()
    {
        stderr.WriteLine("usage: Synth <recipes-dir-or-file> <out-dir>");
        stderr.WriteLine("       Synth --measure <wav-or-dir>...");
        return 2;
    }

    int RenderAll(string source, string outDir)
    {
        // Ordinal order keeps the table independent of culture and of how the file system lists
        // names. A single file is accepted whatever its extension.
        string[] files = Directory.Exists(source) ? [.. Directory.GetFiles(source, "*.synth").Order(StringComparer.Ordinal)]
                       : File.Exists(source) ? [source]
                       : [];
        if (files.Length == 0)
        {
            stderr.WriteLine($"synth: no recipes found at {source}");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        int failed = 0;
        stdout.WriteLine(Measure.Header());
        foreach (string file in files)
        {
            string name = Path.GetFileName(file);
            var (recipe, errors) = RecipeParser.ParseFile(file);
            if (recipe == null)
            {
                foreach (var e in errors) stderr.WriteLine(e);
                failed++;
                continue;
            }
            try
            {
                float[] samples = Renderer.Render(recipe);
                File.WriteAllBytes(Path.Combine(outDir, recipe.Name + ".wav"), Wav.Encode(samples, Renderer.SampleRate));
                stdout.WriteLine(Measure.Row(recipe.Name, Measure.Analyse(samples, Renderer.SampleRate)));
            }
            catch (Exception e) when (e is RenderException or IOException or UnauthorizedAccessException or ArithmeticException or OutOfMemoryException)
            {
                stderr.WriteLine(new RecipeError(name, 0, e.Message));
                failed++;
            }
        }
        stdout.WriteLine($"{files.Length - failed} rendered, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    int MeasureAll(string[] paths)
    {
        int failed = 0;
        stdout.WriteLine(Measure.Header());
        foreach (string path in paths)
        {
            // A path that is not a directory is treated as a file, so a missing one fails in
            // ReadAllBytes and counts as one failure.
            string[] files = Directory.Exists(path) ? [.. Directory.GetFiles(path, "*.wav").Order(StringComparer.Ordinal)] : [path];
            foreach (string file in files)
            {
                try
                {
                    var (samples, rate) = Wav.Decode(File.ReadAllBytes(file));
                    stdout.WriteLine(Measure.Row(Path.GetFileNameWithoutExtension(file), Measure.Analyse(samples, rate)));
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
                {
                    stderr.WriteLine($"{file}: {e.Message}");
                    failed++;
                }
            }
        }
        return failed == 0 ? 0 : 1;
    }
}
