/*
 * Boots into the kitchen, prints its root objects and components, inactive ones included, and
 * leaves the timing to TimeFrames. The counts help tell a slower frame from a fuller room.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Room : Benchmark
{
    public override string Name => "room";
    public override string About => "headless frame time of the kitchen with every manager running";

    public override void Run()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Kitchen";
        Boot.Start(boot);
        Console.WriteLine($"   scene {SceneManager.ActiveSceneName}: {World.Roots.Count} root objects, {World.FindObjectsOfType<Component>(includeInactive: true).Count} components");
        TimeFrames();
    }
}
