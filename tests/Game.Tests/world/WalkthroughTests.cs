/*
 * Plays each walkthrough file as its own theory case, then checks the report a failing one gives.
 * A walkthrough passes when Walkthrough.Run returns without throwing; step count and times are
 * only logged. Both classes join the Engine collection because tests share the engine's statics.
 */
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>Every walkthrough in content/walkthroughs played from the title to its ending's last screen.</summary>
[Collection("Engine")]
public class WalkthroughTests(ITestOutputHelper output)
{
    /// <summary>
    /// Cases carry bare file names, which keeps test names short; the test joins them to
    /// Walkthrough.Folder again.
    /// </summary>
    public static TheoryData<string> Files() => new(Walkthrough.Files().Select(Path.GetFileName)!);

    [Theory]
    [MemberData(nameof(Files))]
    public void TheWalkthroughPlaysToItsEnd(string name)
    {
        var run = Walkthrough.Run(Path.Combine(Walkthrough.Folder, name));
        output.WriteLine($"{name}: {run.StepsRun} steps, {run.GameSeconds:0} s of play in {run.Elapsed.TotalSeconds:0.0} s");
    }
}

[Collection("Engine")]
public class WalkthroughDriverTests
{
    [Fact]
    public void AFailingStepNamesTheFileTheStepAndWhatThePlayerSaw()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantor-walk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "start.json"), """{"prefix": true, "start": "Kitchen", "steps": [{"wait": 1}]}""");
            File.WriteAllText(Path.Combine(dir, "broken.json"),
                """{"steps": [{"include": "start.json"}, {"walkTo": "Oven"}, {"wait": 2}, {"expect": {"line": "Cold soup."}}]}""");
            // The include brings in a single step, so the failing expect is number 4 both in the
            // whole run and within broken.json.
            var e = Assert.Throws<WalkthroughFailure>(() => Walkthrough.Run(Path.Combine(dir, "broken.json")));
            Assert.Contains("broken.json: step 4 (broken.json #4)", e.Message);
            Assert.Contains("\"Cold soup.\"", e.Message);
            Assert.Contains("saw: scene Kitchen at (", e.Message);
            Assert.Contains("Something warm. Lunch, maybe.", e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
