/*
 * Decodes the record player's songs one by one, then times frames in the living room with the
 * player silent and again after pressing it. A second boot measures something else: how long a
 * press takes once the room has had time to prepare the song by itself.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Music : Benchmark
{
    public override string Name => "music";
    public override string About => "the living room with the record player playing: first-play decode of each song, then frame time";

    public override void Run()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "LivingRoom";
        Boot.Start(boot);
        GameLoop.Frame(1f / 60f);
        var music = Vantor.MusicManager.instance;
        if (music == null) { Console.WriteLine("   no music manager"); return; }
        foreach (var clip in music.songs)
        {
            if (clip == null) continue;
            var sw = Stopwatch.StartNew();
            clip.Preload();
            // Four bytes for each sample of each channel: three minutes of stereo at 44,100 Hz is
            // 7,938,000 * 2 * 4 bytes, or 60.6 MB.
            Console.WriteLine($"   {clip.Name}: {clip.Length:0.0} s decoded in {sw.Elapsed.TotalMilliseconds:0} ms, {clip.Frames * clip.Channels * 4 / 1048576.0:0.0} MB in memory");
        }
        // The silent runs are the baseline; they must come before Interact starts a song.
        Console.WriteLine("   the record player silent:");
        TimeFrames(runs: 2);
        var songs = Vantor.GameManager.instance!.GetCollectedSongs();
        songs.Add("WaitingRoom");
        music.Interact();
        Console.WriteLine($"   playing {music.audioSource!.Clip?.Name}");
        TimeFrames();

        // A fresh world: the room decodes its record player's next song in the background as it loads.
        Boot.Start(boot);
        // The new boot needs the song collected again, and before the reload, so that the room
        // already finds it while loading.
        Vantor.GameManager.instance!.GetCollectedSongs().Add("WaitingRoom");
        SceneManager.LoadScene("LivingRoom");
        GameLoop.Frame(1f / 60f);
        GameLoop.EndFrame();
        Thread.Sleep(1500); // a player takes longer than this to reach the record player
        var press = Stopwatch.StartNew();
        Vantor.MusicManager.instance!.Interact();
        Console.WriteLine($"   record player pressed after the room loaded: {press.Elapsed.TotalMilliseconds:0.0} ms to start the song");
    }
}
