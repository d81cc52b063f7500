using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Trumpet : Benchmark
{
    public override string Name => "trumpet";
    public override string About => "headless frame time of the trumpet: the arrow flying, turning and fading in and out, no push";

    public override void Run()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Trumpet";
        Boot.Start(boot);
        // Every arrow leaves the band untouched: a sour note, a fade and a new arrow, over and over.
        TimeFrames(warmup: 120, frames: 600, runs: 3);
    }
}
