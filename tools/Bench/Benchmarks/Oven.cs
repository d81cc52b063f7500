using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Oven : Benchmark
{
    public override string Name => "oven";
    public override string About => "headless frame time of the oven: the pan steered round over the burners, then the burned food's smoke sinking";

    public override void Run()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Oven";
        Boot.Start(boot);
        var pad = new Engine.Input.SimulatedGamepad();
        var circle = new GameObject("Circle").AddComponent<Circle>();
        circle.pad = pad;
        var food = World.FindObjectOfType<Vantor.Food>();
        if (food == null) { Console.WriteLine("   the oven has no food"); return; }
        // Cooking without end: the burners change every second and the pan passes in and out of their flames.
        food.maxBurn = float.MaxValue;
        TimeFrames(warmup: 120, frames: 600, runs: 3);
        Console.WriteLine($"   {food.currentBurn:0.0} s of heat taken");
        // Burned: the smoke sinks (slowly enough not to reach the floor within the runs).
        food.maxBurn = 0f;
        if (Vantor.Smoke.instance is { } smoke) smoke.speed = 0.001f;
        TimeFrames(warmup: 30, frames: 300, runs: 3);
    }
}
