using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class WindowScenes : Benchmark
{
    public override string Name => "window-scenes";
    public override string About => "every scene in the real window: update and draw per frame, its first frames, pictures drawn (needs a display)";

    public override void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("   no display: run under xvfb-run"); return; }
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "";
        Boot.Start(boot);
        foreach (var scene in GameScenes())
        {
            // The window opens on a quiet scene and changes to this one once warm, as a player arrives through a door.
            var lines = RunWindow("Toilet", 360, out _, new() { ["VANTOR_SWITCH_AT"] = "60", ["VANTOR_SWITCH_TO"] = scene });
            var frames = lines.FirstOrDefault(l => l.StartsWith("Frames:"));
            Console.WriteLine($"   {scene,-20} {(frames == null ? "no frame report (" + lines.LastOrDefault() + ")" : frames["Frames:".Length..].Trim())}");
        }
    }
}
