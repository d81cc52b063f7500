// Compiles story scripts to the JSON the game loads.
//   storyc <script> [-o <output.json>]     one script (output defaults to the script's name with .json)
//   storyc <folder>                         every *.story and *.ink script in the folder and below
// Messages go to standard error as "file(line,column): error: message"; the exit code is 1 when any script fails.
using Engine.Story;

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("usage: storyc <script|folder> [-o output.json]");
    return 2;
}

string input = args[0];
string? output = null;
for (int i = 1; i < args.Length; i++)
{
    if (args[i] == "-o" && i + 1 < args.Length) output = args[++i];
    else { Console.Error.WriteLine($"storyc: unknown argument '{args[i]}'"); return 2; }
}

List<(string Script, string Json)> jobs;
if (Directory.Exists(input))
{
    if (output != null) { Console.Error.WriteLine("storyc: -o needs a single script, not a folder"); return 2; }
    jobs = Directory.EnumerateFiles(input, "*.*", SearchOption.AllDirectories)
        .Where(f => f.EndsWith(".story", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ink", StringComparison.OrdinalIgnoreCase))
        .Order(StringComparer.Ordinal)
        .Select(f => (f, Path.ChangeExtension(f, ".json")))
        .ToList();
}
else if (File.Exists(input)) jobs = [(input, output ?? Path.ChangeExtension(input, ".json"))];
else { Console.Error.WriteLine($"storyc: '{input}' does not exist"); return 2; }

int failed = 0;
foreach (var (script, json) in jobs)
{
    string source;
    try { source = File.ReadAllText(script); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{script}: error: can't read the script ({e.Message})");
        failed++;
        continue;
    }
    var result = StoryCompiler.Compile(source, script);
    foreach (var d in result.Diagnostics) Console.Error.WriteLine(d);
    if (!result.Success) { failed++; continue; }
    try
    {
        File.WriteAllText(json, result.Json);
        Console.WriteLine($"{script} -> {json}");
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{json}: error: can't write the compiled story ({e.Message})");
        failed++;
    }
}
if (failed > 0) Console.Error.WriteLine($"storyc: {failed} of {jobs.Count} script(s) failed");
return failed > 0 ? 1 : 0;
