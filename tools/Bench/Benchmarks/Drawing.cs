/*
 * Opens the easel, holds Space on a simulated keyboard and lets a Steer component change the
 * direction keys while frames are timed. The point count printed last shows whether a stroke was
 * really drawn.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Drawing : Benchmark
{
    public override string Name => "drawing";
    public override string About => "headless frame time of the easel while a stroke is drawn (held button, moving pen)";

    public override void Run()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Drawing";
        Boot.Start(boot);
        var keys = new Engine.Input.SimulatedKeyboard();
        GameLoop.Frame(1f / 60f);
        // Space is never released, so the timed frames all run with the button held.
        keys.Press(Engine.Input.Key.Space);
        GameLoop.Frame(1f / 60f);
        // Round and round: the pen keeps moving, so every fixed step adds a point to the one stroke.
        var routine = new GameObject("Steer").AddComponent<Steer>();
        routine.keys = keys;
        TimeFrames(warmup: 60, frames: 300, runs: 3);
        var easel = World.FindObject("Drawing", false)?.GetComponent<Vantor.Drawing>();
        Console.WriteLine($"   {easel?.Strokes.Sum(s => s.PointCount) ?? 0} points drawn");
    }
}
