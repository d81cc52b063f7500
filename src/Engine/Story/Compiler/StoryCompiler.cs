namespace Engine.Story;

/// <summary>The outcome of compiling a script: the story (null when there were errors), its JSON, and every message.</summary>
public sealed class StoryCompileResult
{
    /// <summary>The compiled story, or null when the script has errors.</summary>
    public CompiledStory? Story { get; init; }
    /// <summary>Errors and warnings in script order.</summary>
    public IReadOnlyList<StoryDiagnostic> Diagnostics { get; init; } = Array.Empty<StoryDiagnostic>();
    /// <summary>True when the script compiled (warnings allowed).</summary>
    public bool Success => Story != null;
    /// <summary>The compiled JSON, or null on failure.</summary>
    public string? Json => Story?.ToJson();
}

/// <summary>Compiles story scripts into the JSON form the runtime loads.</summary>
public static class StoryCompiler
{
    /// <summary>Compiles a script. Never throws: any problem becomes an error naming the file, line and column.</summary>
    public static StoryCompileResult Compile(string source, string fileName = "story")
    {
        var diag = new Diagnostics(fileName ?? "story");
        CompiledStory? story = null;
        try
        {
            var lines = ScriptSource.Lines(source ?? "", diag);
            var parser = new ScriptParser(lines, diag);
            parser.ParseAll();
            story = new CodeEmitter(parser, diag).Emit(Path.GetFileNameWithoutExtension(fileName ?? "story"));
            // The game loads only the JSON: whatever its loader would refuse must fail here, not in the game.
            if (story != null && CompiledStory.FromJson(story.ToJson(), out var refused) == null)
            {
                diag.Error(1, 1, "Internal compiler error: the compiled story would not load (" + refused + "); please report this script");
                story = null;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A compiler fault must not take down the tool or the game; say so plainly.
            diag.Error(1, 1, "Internal compiler error (" + e.GetType().Name + ": " + e.Message + "); please report this script");
            story = null;
        }
        var sorted = diag.List.OrderBy(d => d.Line).ThenBy(d => d.Column).ToList();
        return new StoryCompileResult { Story = diag.HasErrors ? null : story, Diagnostics = sorted };
    }
}
