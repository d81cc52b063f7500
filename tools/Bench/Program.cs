using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

/// <summary>
/// Measures what tests must not time: frame time, scene load and start-up time, allocations per frame.
/// Run: dotnet run --project tools/Bench -c Release -- [benchmark ...]   (no names: all)
/// </summary>
public static class Program
{
    static readonly Dictionary<string, (string About, Action Run)> benchmarks = new()
    {
        ["frame"] = ("headless frame time with 500 sprites and 100 bodies", SpriteFrames),
        ["startup"] = ("boot to the first scene, headless", StartUp),
        ["room"] = ("headless frame time of the kitchen with every manager running", RoomFrames),
        ["rooms"] = ("bytes allocated per steady frame in every walkable room, the character standing where it starts", EveryRoomFrames),
        ["board"] = ("headless frame time of the board game waiting for a move, the boat bobbing", BoardFrames),
        ["music"] = ("the living room with the record player playing: first-play decode of each song, then frame time", MusicFrames),
        ["drawing"] = ("headless frame time of the easel while a stroke is drawn (held button, moving pen)", DrawingFrames),
        ["trumpet"] = ("headless frame time of the trumpet: the arrow flying, turning and fading in and out, no push", TrumpetFrames),
        ["telephone"] = ("headless frame time of the telephone with the finger steered round by the stick", TelephoneFrames),
        ["oven"] = ("headless frame time of the oven: the pan steered round over the burners, then the burned food's smoke sinking", OvenFrames),
        ["window"] = ("frame time of the same load in the real window (needs a display)", WindowFrames),
        ["story"] = ("approach plus interaction on the three main stories, per second", StorySteps),
        ["compile"] = ("story compile time of the main scripts and of 100 KB of flat and of nested script", CompileTimes),
        ["life"] = ("generations per second of the microscope's 512 x 512 automaton on one core, alone and with its pixels", LifeGenerations),
    };

    public static int Main(string[] args)
    {
        Log.EchoToConsole = false;
        // Measuring must never touch a player's preferences or saves.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VANTOR_USER_DIR")))
            Engine.Platform.UserFolders.SetRoot(Path.Combine(Path.GetTempPath(), "vantor-bench"));
        var names = args.Length == 0 ? benchmarks.Keys.ToArray() : args;
        foreach (var name in names)
        {
            if (!benchmarks.TryGetValue(name, out var b))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benchmarks.Keys)}");
                return 2;
            }
            Console.WriteLine($"== {name}: {b.About}");
            b.Run();
        }
        return 0;
    }

    /// <summary>Times frames of a world already set up: median and worst of several runs, and bytes allocated per frame.</summary>
    public static void TimeFrames(int warmup = 120, int frames = 600, int runs = 5)
    {
        for (int i = 0; i < warmup; i++) GameLoop.Frame(1f / 60f);
        var per = new List<double>();
        long bytes = 0;
        for (int r = 0; r < runs; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) GameLoop.Frame(1f / 60f);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            per.Add(sw.Elapsed.TotalMilliseconds / frames);
        }
        per.Sort();
        Console.WriteLine($"   frame: min {per[0]:0.000} ms, median {per[per.Count / 2]:0.000} ms, max {per[^1]:0.000} ms; allocated {bytes / (double)frames:0} bytes per frame");
    }

    static void SpriteFrames()
    {
        Boot.Start(new BootOptions { FirstScene = "stress", RunStartupHooks = false, Seed = 1 });
        TimeFrames();
    }

    static void RoomFrames()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Kitchen";
        Boot.Start(boot);
        Console.WriteLine($"   scene {SceneManager.ActiveSceneName}: {World.Roots.Count} root objects, {World.FindObjectsOfType<Component>(includeInactive: true).Count} components");
        TimeFrames();
    }

    static void EveryRoomFrames()
    {
        foreach (var scene in new[] { "Kitchen", "LivingRoom", "Hall", "Sala", "Lighthouse_Outside", "Lighthouse_Room", "FinalMain", "Ending_Main" })
        {
            var boot = Vantor.GameBoot.Options();
            boot.FirstScene = scene;
            Boot.Start(boot);
            if (SceneManager.ActiveSceneName != scene) { Console.WriteLine($"   {scene}: not built"); continue; }
            // Past every opening film and fade, into the room's steady state.
            for (int i = 0; i < 60 * 12; i++) GameLoop.Frame(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) GameLoop.Frame(1f / 60f);
            Console.WriteLine($"   {scene}: {(GC.GetAllocatedBytesForCurrentThread() - before) / 600.0:0} bytes per frame");
        }
    }

    static void BoardFrames()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Board";
        Boot.Start(boot);
        Console.WriteLine($"   scene {SceneManager.ActiveSceneName}: {World.Roots.Count} root objects, {World.FindObjectsOfType<Component>(includeInactive: true).Count} components");
        TimeFrames();
    }

    static void MusicFrames()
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
            Console.WriteLine($"   {clip.Name}: {clip.Length:0.0} s decoded in {sw.Elapsed.TotalMilliseconds:0} ms, {clip.Frames * clip.Channels * 4 / 1048576.0:0.0} MB in memory");
        }
        Console.WriteLine("   the record player silent:");
        TimeFrames(runs: 2);
        var songs = Vantor.GameManager.instance!.GetCollectedSongs();
        songs.Add("WaitingRoom");
        music.Interact();
        Console.WriteLine($"   playing {music.audioSource!.Clip?.Name}");
        TimeFrames();

        // A fresh world: the room decodes its record player's next song in the background as it loads.
        Boot.Start(boot);
        Vantor.GameManager.instance!.GetCollectedSongs().Add("WaitingRoom");
        SceneManager.LoadScene("LivingRoom");
        GameLoop.Frame(1f / 60f);
        GameLoop.EndFrame();
        Thread.Sleep(1500); // a player takes longer than this to reach the record player
        var press = Stopwatch.StartNew();
        Vantor.MusicManager.instance!.Interact();
        Console.WriteLine($"   record player pressed after the room loaded: {press.Elapsed.TotalMilliseconds:0.0} ms to start the song");
    }

    static void DrawingFrames()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Drawing";
        Boot.Start(boot);
        var keys = new Engine.Input.SimulatedKeyboard();
        GameLoop.Frame(1f / 60f);
        keys.Press(Engine.Input.Key.Space);
        GameLoop.Frame(1f / 60f);
        // Round and round: the pen keeps moving, so every fixed step adds a point to the one stroke.
        var routine = new GameObject("Steer").AddComponent<Steer>();
        routine.keys = keys;
        TimeFrames(warmup: 60, frames: 300, runs: 3);
        var easel = World.FindObject("Drawing", false)?.GetComponent<Vantor.Drawing>();
        Console.WriteLine($"   {easel?.Strokes.Sum(s => s.PointCount) ?? 0} points drawn");
    }

    static void TrumpetFrames()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Trumpet";
        Boot.Start(boot);
        // Every arrow leaves the band untouched: a sour note, a fade and a new arrow, over and over.
        TimeFrames(warmup: 120, frames: 600, runs: 3);
    }

    static void TelephoneFrames()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Telephone";
        Boot.Start(boot);
        var pad = new Engine.Input.SimulatedGamepad();
        var circle = new GameObject("Circle").AddComponent<Circle>();
        circle.pad = pad;
        TimeFrames(warmup: 120, frames: 600, runs: 3);
    }

    static void OvenFrames()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Oven";
        Boot.Start(boot);
        var pad = new Engine.Input.SimulatedGamepad();
        var circle = new GameObject("Circle").AddComponent<Circle>();
        circle.pad = pad;
        var food = World.FindObjectOfType<Vantor.Food>();
        if (food == null) { Console.WriteLine("   the oven has no food"); return; }
        // Cooking without end: the burners change every second and the pan passes in and out of their flames.
        food.maxBurn = float.MaxValue;
        TimeFrames(warmup: 120, frames: 600, runs: 3);
        Console.WriteLine($"   {food.currentBurn:0.0} s of heat taken");
        // Burned: the smoke sinks (slowly enough not to reach the floor within the runs).
        food.maxBurn = 0f;
        if (Vantor.Smoke.instance is { } smoke) smoke.speed = 0.001f;
        TimeFrames(warmup: 30, frames: 300, runs: 3);
    }

    sealed class Circle : Component
    {
        public Engine.Input.SimulatedGamepad? pad;
        int frame;
        protected override void Update()
        {
            if (pad == null || frame++ % 30 != 0) return;
            float a = frame / 30 * 0.8f;
            pad.MoveLeftStick(new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
    }

    sealed class Steer : Component
    {
        public Engine.Input.SimulatedKeyboard? keys;
        static readonly Engine.Input.Key[] ways = [Engine.Input.Key.D, Engine.Input.Key.W, Engine.Input.Key.A, Engine.Input.Key.S];
        int frame;
        protected override void Update()
        {
            if (keys == null || frame++ % 40 != 0) return;
            var way = frame / 40 % ways.Length;
            keys.Release(ways[(way + ways.Length - 1) % ways.Length]);
            keys.Press(ways[way]);
        }
    }

    static void WindowFrames()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("   no display: run under xvfb-run"); return; }
        var game = Path.Combine(AppContext.BaseDirectory, "Vantor.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(game);
        psi.Environment["VANTOR_SCENE"] = "stress";
        psi.Environment["VANTOR_EXIT_AFTER"] = "900";
        psi.Environment["VANTOR_USER_DIR"] = Path.Combine(Path.GetTempPath(), "vantor-bench");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Console.WriteLine("   the window did not close in time"); return; }
        foreach (var line in err.Result.Split('\n'))
            if (line.StartsWith("Frames:")) Console.WriteLine("   " + line.Trim());
    }

    static void StartUp()
    {
        var times = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var sw = Stopwatch.StartNew();
            var o = Vantor.GameBoot.Options();
            Boot.Start(o);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"   boot: first {times[^1]:0.0} ms (cold), median {times[2]:0.0} ms");
    }

    static void LifeGenerations()
    {
        var grid = new Vantor.LifeGrid(512, 512);
        grid.Randomize(new Random(7), 0.35);
        var pixels = new uint[512 * 512];
        for (int i = 0; i < 300; i++) grid.Step();
        Console.WriteLine($"   step alone: {Rate(() => grid.Step()):0} generations per second");
        Console.WriteLine($"   step and pixels: {Rate(() => { grid.Step(); grid.WritePixels(pixels, 0xffffffff, 0); }):0} generations per second");
        Console.WriteLine($"   population after the runs: {grid.Population}");

        // Median of five runs of two seconds each.
        static double Rate(Action generation)
        {
            var rates = new List<double>();
            for (int r = 0; r < 5; r++)
            {
                int n = 0;
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed.TotalSeconds < 2) { generation(); n++; }
                rates.Add(n / sw.Elapsed.TotalSeconds);
            }
            rates.Sort();
            return rates[rates.Count / 2];
        }
    }

    static void StorySteps()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "";
        Boot.Start(boot);
        var go = new GameObject("InkManager");
        go.SetActive(false);
        var ink = go.AddComponent<Vantor.InkManager>();
        ink.inkJSON_EN = Resources.Load<TextAsset>("stories/EN/main.json");
        ink.inkJSON_PT = Resources.Load<TextAsset>("stories/PT/main.json");
        ink.inkJSON_ZH = Resources.Load<TextAsset>("stories/ZH/main.json");
        if (ink.inkJSON_EN == null || ink.inkJSON_PT == null || ink.inkJSON_ZH == null) { Console.WriteLine("   no main stories in content/stories yet"); return; }
        go.SetActive(true);
        GameLoop.Frame(1f / 60f);
        var knots = ink.story_EN!.Compiled.PathNames.Where(p => !p.Contains('.') && ink.story_EN.HasPath(p)).ToArray();
        if (knots.Length == 0) { Console.WriteLine("   the stories have no knots"); return; }
        int rounds = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 2)
        {
            ink.GoToKnot(knots[rounds % knots.Length]);
            ink.OnClickChoiceButton();
            rounds++;
        }
        Console.WriteLine($"   {rounds / sw.Elapsed.TotalSeconds:0} approach+interaction pairs per second over {knots.Length} knots (each steps all three stories)");
    }

    static void CompileTimes()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "";
        Boot.Start(boot);
        var inputs = new List<(string Name, string Text)>();
        foreach (var lang in new[] { "EN", "PT", "ZH" })
        {
            var path = Path.Combine(Resources.ContentRoot, "stories", lang, "main.ink");
            if (File.Exists(path)) inputs.Add(($"main {lang}", File.ReadAllText(path)));
        }
        var flat = new System.Text.StringBuilder("VAR x = 1\n-> k0\n");
        int knots = 0;
        for (; flat.Length < 100_000; knots++)
            flat.Append($"=== k{knots} ===\nA line with {{x > {knots}: a number|nothing}} in it.\n* [Choose {knots}] Chosen. -> k{knots + 1}\n");
        flat.Append($"=== k{knots} ===\n-> END\n");
        inputs.Add(("flat knots and choices", flat.ToString()));
        var sum = new System.Text.StringBuilder("~ temp v = ");
        while (sum.Length < 100_000) sum.Append("1 + ");
        sum.Append("1\n{v}\n-> END\n");
        inputs.Add(("one long sum", sum.ToString()));
        Engine.Story.StoryCompiler.Compile("Warm up {1 + (2)}.\n* [a] -> END");
        foreach (var (name, text) in inputs)
        {
            var sw = Stopwatch.StartNew();
            var result = Engine.Story.StoryCompiler.Compile(text, name);
            sw.Stop();
            double ms = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"   {name}: {text.Length / 1024.0:0} KB in {ms:0} ms, {ms * 100_000 / Math.Max(1, text.Length):0} ms per 100 KB{(result.Success ? "" : " (with errors)")}");
        }
    }
}
