/*
 * Times frames in the stress scene, with startup hooks off and a fixed seed so that runs can be
 * compared.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Frame : Benchmark
{
    public override string Name => "frame";
    public override string About => "headless frame time with 500 sprites and 100 bodies";

    public override void Run()
    {
        Boot.Start(new BootOptions { FirstScene = "stress", RunStartupHooks = false, Seed = 1 });
        TimeFrames();
    }
}
