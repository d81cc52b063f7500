/*
 * Opens the telephone and attaches a Circle component that turns a simulated gamepad's left stick
 * while TimeFrames runs. The pad is handed over before the first frame, because Circle does
 * nothing without one.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Telephone : Benchmark
{
    public override string Name => "telephone";
    public override string About => "headless frame time of the telephone with the finger steered round by the stick";

    public override void Run()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Telephone";
        Boot.Start(boot);
        var pad = new Engine.Input.SimulatedGamepad();
        var circle = new GameObject("Circle").AddComponent<Circle>();
        circle.pad = pad;
        TimeFrames(warmup: 120, frames: 600, runs: 3);
    }
}
