/*
 * Loads the kitchen as a finished game, finds the commentary trigger at the window and times three
 * things in order: the wait for its voice to decode, a first start and a second start. The frame
 * timing comes last, so it runs with the commentary already started.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Commentary : Benchmark
{
    public override string Name => "commentary";
    public override string About => "the kitchen window's commentary in a finished game: its voice's decode, then frame time while its subtitle shows";

    public override void Run()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Kitchen";
        Boot.Start(boot);
        Vantor.GameManager.instance!.SetFinishedDemo(true);
        SceneManager.LoadScene("Kitchen"); // the spots read the finished game as they start
        GameLoop.Frame(1f / 60f);
        GameLoop.EndFrame();
        var spot = World.FindObject("KitchenWindowCommentary", false)?.GetComponent<Vantor.CommentaryTrigger>();
        if (spot?.clipEN == null) { Console.WriteLine("   no commentary at the kitchen window"); return; }
        var decode = Stopwatch.StartNew();
        // Preloading apart from the start keeps the decode wait out of the figure printed for the
        // first PlayOnEnter.
        spot.clipEN.Preload();
        Console.WriteLine($"   {spot.clipEN.Name}: {spot.clipEN.Length:0.0} s, waited {decode.Elapsed.TotalMilliseconds:0} ms for its decode after the room loaded");
        var start = Stopwatch.StartNew();
        spot.PlayOnEnter();
        Console.WriteLine($"   the voice and its subtitle started in {start.Elapsed.TotalMilliseconds:0.0} ms (the first: code and font made ready)");
        // Forgets the commentary just played, so that the second call is a start like the first,
        // now with warm code.
        Vantor.CommentaryTrigger.ClearPlayedCommentaries();
        start.Restart();
        spot.PlayOnEnter();
        Console.WriteLine($"   started again in {start.Elapsed.TotalMilliseconds:0.00} ms");
        TimeFrames(warmup: 60, frames: 300, runs: 5);
        Console.WriteLine($"   subtitle still showing: {Vantor.CommentarySubtitles.instance?.IsShowing}, line {Vantor.CommentarySubtitles.instance?.CurrentIndex}");
    }
}
