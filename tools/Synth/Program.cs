/*
 * Top-level statements choose between rendering and measuring, and the value returned by the
 * chosen local function becomes the exit code. RenderAll parses, renders, encodes and writes one
 * recipe at a time; MeasureAll decodes one WAV at a time. Both print the Measure header first,
 * then a row for each file that succeeds, and count failures so that one bad file does not stop
 * the rest.
 */
using Synth;

// Renders every recipe in a folder to WAV files, or measures WAV files for a listen-check.
//   Synth <recipes-dir-or-file> <out-dir>
//   Synth --measure <wav-or-dir>...
try
{
    // The order and the guards matter: "--measure" with one path also has two elements, and only
    // the first arm may take it.
    return args switch
    {
        ["--measure", .. var paths] when paths.Length > 0 => MeasureAll(paths),
        [var recipes, var output] when !recipes.StartsWith("--") => RenderAll(recipes, output),
        _ => Usage(),
    };
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    // Per-file errors are handled inside the loops; what arrives here, such as a folder that
    // cannot be created, stops the run.
    Console.Error.WriteLine($"synth: {e.Message}");
    return 1;
}

static int Usage()
{
    Console.Error.WriteLine("usage: Synth <recipes-dir-or-file> <out-dir>");
    Console.Error.WriteLine("       Synth --measure <wav-or-dir>...");
    return 2;
}

static int RenderAll(string source, string outDir)
{
    // A source that is neither a folder nor a file yields an empty array and shares the "no
    // recipes" message with an empty folder.
    string[] files = Directory.Exists(source) ? [.. Directory.GetFiles(source, "*.synth").Order(StringComparer.Ordinal)]
                   : File.Exists(source) ? [source]
                   : [];
    if (files.Length == 0)
    {
        Console.Error.WriteLine($"synth: no recipes found at {source}");
        return 1;
    }
    Directory.CreateDirectory(outDir);
    int failed = 0;
    Console.WriteLine(Measure.Header());
    foreach (string file in files)
    {
        string name = Path.GetFileName(file);
        var (recipe, errors) = RecipeParser.ParseFile(file);
        // A null recipe comes with at least one error, so a failed file is never silent.
        if (recipe == null)
        {
            foreach (var e in errors) Console.Error.WriteLine(e);
            failed++;
            continue;
        }
        try
        {
            float[] samples = Renderer.Render(recipe);
            // The output is named after the recipe and replaces an existing file of that name. The
            // row is printed only once the write has succeeded.
            File.WriteAllBytes(Path.Combine(outDir, recipe.Name + ".wav"), Wav.Encode(samples, Renderer.SampleRate));
            Console.WriteLine(Measure.Row(recipe.Name, Measure.Analyse(samples, Renderer.SampleRate)));
        }
        catch (Exception e) when (e is RenderException or IOException or UnauthorizedAccessException or ArithmeticException or OutOfMemoryException)
        {
            Console.Error.WriteLine(new RecipeError(name, 0, e.Message));
            failed++;
        }
    }
    Console.WriteLine($"{files.Length - failed} rendered, {failed} failed");
    return failed == 0 ? 0 : 1;
}

static int MeasureAll(string[] paths)
{
    int failed = 0;
    Console.WriteLine(Measure.Header());
    foreach (string path in paths)
    {
        // An empty folder contributes no files and no failure, so it leaves the exit code at 0.
        string[] files = Directory.Exists(path) ? [.. Directory.GetFiles(path, "*.wav").Order(StringComparer.Ordinal)] : [path];
        foreach (string file in files)
        {
            try
            {
                var (samples, rate) = Wav.Decode(File.ReadAllBytes(file));
                Console.WriteLine(Measure.Row(Path.GetFileNameWithoutExtension(file), Measure.Analyse(samples, rate)));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"{file}: {e.Message}");
                failed++;
            }
        }
    }
    return failed == 0 ? 0 : 1;
}
