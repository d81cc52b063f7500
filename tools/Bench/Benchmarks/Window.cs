/*
 * Starts the game as a separate process on the stress scene, set up through environment variables,
 * and prints the frame report it writes to standard error. A run that takes over two minutes is
 * killed with its child processes.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Window : Benchmark
{
    public override string Name => "window";
    public override string About => "frame time of the same load in the real window (needs a display)";

    public override void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("   no display: run under xvfb-run"); return; }
        var game = Path.Combine(AppContext.BaseDirectory, "Vantor.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(game);
        psi.Environment["VANTOR_SCENE"] = "stress";
        psi.Environment["VANTOR_EXIT_AFTER"] = "900";
        psi.Environment["VANTOR_USER_DIR"] = Path.Combine(Path.GetTempPath(), "vantor-bench");
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; a full pipe would otherwise block it and it
        // would never exit.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Console.WriteLine("   the window did not close in time"); return; }
        // The process has exited by now, so Result waits only for the rest of the text.
        foreach (var line in err.Result.Split('\n'))
            if (line.StartsWith("Frames:")) Console.WriteLine("   " + line.Trim());
    }
}
