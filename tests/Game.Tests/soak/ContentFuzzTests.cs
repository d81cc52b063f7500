/*
 * Runs the content fuzzer once for each of its targets and fails when an outcome reports a
 * failure, printing the command that repeats the same run.
 */
using Engine.Core;
using TestSupport;
using Vantor.Soak;

namespace Game.Tests;

/// <summary>Damaged copies of every kind of content and player file, loaded the way the game loads them.</summary>
[Collection("Engine")]
public class ContentFuzzTests
{
    public static TheoryData<string> Targets() => new(ContentFuzz.Targets.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void DamagedFilesAreRefusedWithALogLineAndNeverCrashOrHang(string target)
    {
        Log.EchoToConsole = false;
        // Shares the total among the targets; the added one keeps a target from getting zero cases
        // when the division rounds down.
        int cases = ContentFuzz.TestCases / ContentFuzz.Targets.Length + 1;
        // Built from the name because .NET's string hash changes between processes. A target
        // called "scene" would get 5 × 7919 + 115 = 39710 in each run.
        int seed = target.Length * 7919 + target[0];
        var outcomes = ContentFuzz.Run(TestWorld.RepoContent, cases, seed, only: new[] { target });
        Assert.Equal(cases, outcomes.Count);
        var failed = outcomes.Where(o => o.Failure != null).ToList();
        Assert.True(failed.Count == 0, $"again with: dotnet run --project tools/Soak -- fuzz {target} --cases {cases} --seed {seed}\n" + string.Join("\n", failed));
    }
}
