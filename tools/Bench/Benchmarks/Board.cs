/*
 * Boots straight into the Board scene and prints its root objects and components, inactive ones
 * included, as a measure of the load. TimeFrames then does the timing with its default run
 * lengths.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Board : Benchmark
{
    public override string Name => "board";
    public override string About => "headless frame time of the board game waiting for a move, the boat bobbing";

    public override void Run()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Board";
        Boot.Start(boot);
        Console.WriteLine($"   scene {SceneManager.ActiveSceneName}: {World.Roots.Count} root objects, {World.FindObjectsOfType<Component>(includeInactive: true).Count} components");
        TimeFrames();
    }
}
