/*
 * Boots afresh into each listed room, lets it run for 720 frames and averages the bytes allocated
 * over the next 600. No input is simulated, so the figures are those of an idle room.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Rooms : Benchmark
{
    public override string Name => "rooms";
    public override string About => "bytes allocated per steady frame in every walkable room, the character standing where it starts";

    public override void Run()
    {
        foreach (var scene in new[] { "Kitchen", "LivingRoom", "Hall", "Sala", "Lighthouse_Outside", "Lighthouse_Room", "FinalMain", "Ending_Main", "Prologue_01Level", "Prologue_02Level", "WaitingRoom" })
        {
            var boot = Vantor.GameBoot.Options();
            boot.FirstScene = scene;
            Boot.Start(boot);
            // Without this check a name that didn't load would be reported with another scene's
            // figures.
            if (SceneManager.ActiveSceneName != scene) { Console.WriteLine($"   {scene}: not built"); continue; }
            // Past every opening film and fade, into the room's steady state.
            for (int i = 0; i < 60 * 12; i++) GameLoop.Frame(1f / 60f);
            // Read after settling, so loading and opening effects aren't counted; it covers this
            // thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) GameLoop.Frame(1f / 60f);
            Console.WriteLine($"   {scene}: {(GC.GetAllocatedBytesForCurrentThread() - before) / 600.0:0} bytes per frame");
        }
    }
}
