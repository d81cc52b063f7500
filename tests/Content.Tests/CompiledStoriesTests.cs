/*
 * Compiles each .ink script under content/stories afresh and compares the result with the .json
 * beside it, so a script edited without recompiling fails under its own test row.
 */
using Engine.Story;
using TestSupport;

namespace Content.Tests;

/// <summary>Every story script in content/ compiles cleanly and its committed JSON (what the game loads) is up to date.</summary>
public class CompiledStoriesTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        // Sorted because the file system promises no order, which keeps the test rows in a steady
        // sequence.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(TestWorld.RepoContent, "stories"), "*.ink", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(TestWorld.RepoContent, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void AScriptCompilesAndItsJsonIsCurrent(string script)
    {
        var file = Path.Combine(TestWorld.RepoContent, script);
        var result = StoryCompiler.Compile(File.ReadAllText(file), file);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        Assert.DoesNotContain(result.Diagnostics, d => d.Type == StoryErrorType.Error);
        var json = Path.ChangeExtension(file, ".json");
        Assert.True(File.Exists(json), $"{script} has no compiled {Path.GetFileName(json)}: run tools/StoryCompiler");
        // The whole text is compared, so even a difference in line endings or spacing counts as
        // out of date.
        Assert.True(File.ReadAllText(json) == result.Json, $"{Path.GetFileName(json)} is older than {script}: run tools/StoryCompiler");
    }
}
