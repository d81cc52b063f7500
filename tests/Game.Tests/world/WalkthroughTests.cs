using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>Every walkthrough in content/walkthroughs played from the title to its ending's last screen.</summary>
[Collection("Engine")]
public class WalkthroughTests(ITestOutputHelper output)
{
    public static TheoryData<string> Files() => new(Walkthrough.Files().Select(Path.GetFileName)!);

    [Theory]
    [MemberData(nameof(Files))]
    public void TheWalkthroughPlaysToItsEnd(string name)
    {
        var run = Walkthrough.Run(Path.Combine(Walkthrough.Folder, name));
        output.WriteLine($"{name}: {run.StepsRun} steps, {run.GameSeconds:0} s of play in {run.Elapsed.TotalSeconds:0.0} s");
    }
}
