/*
 * Takes the music files in name order and times each in two stages: loading the clip, then Preload
 * until it can play. Waiting for the full decode before moving on keeps one piece's background
 * work out of the next one's figures.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Decode : Benchmark
{
    public override string Name => "decode";
    public override string About => "time from play to sound for every piece of music (long pieces decode as they play)";

    public override void Run()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "";
        Boot.Start(boot);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Resources.ContentRoot, "audio", "music"), "*.ogg").Order())
        {
            var name = "audio/music/" + Path.GetFileName(file);
            var sw = Stopwatch.StartNew();
            var clip = Engine.Audio.AudioClip.Load(name);
            double read = sw.Elapsed.TotalMilliseconds;
            if (clip == null) continue;
            sw.Restart();
            clip.Preload();
            // The stopwatch isn't restarted here, so the time for the whole decode includes the
            // time to start.
            double start = sw.Elapsed.TotalMilliseconds;
            while (!clip.IsFullyDecoded) Thread.Sleep(1);
            Console.WriteLine($"   {Path.GetFileName(file),-18} {clip.Length,6:0.0} s: header read in {read,5:0.0} ms, playing after {start,6:0.0} ms, all decoded after {sw.Elapsed.TotalMilliseconds,7:0} ms");
        }
    }
}
