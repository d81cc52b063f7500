/*
 * Runs benchmarks by name and prints their figures; it judges none of them. Main looks each name
 * up in a table and calls its method. The headless ones boot the engine in this process and step
 * it by hand with GameLoop.Frame, many through TimeFrames, while the window ones start Vantor.dll
 * as a child process and read what it writes to standard error. The world, the active scene and
 * the managers are static and shared, so a benchmark that steps the engine boots it afresh first.
 */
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
    /// <summary>
    /// An entry here is all a new benchmark needs: Main takes its names, its headings, its list of
    /// known names and the run of everything from this table.
    /// </summary>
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
        ["commentary"] = ("the kitchen window's commentary in a finished game: its voice's decode, then frame time while its subtitle shows", CommentaryFrames),
        ["oven"] = ("headless frame time of the oven: the pan steered round over the burners, then the burned food's smoke sinking", OvenFrames),
        ["window"] = ("frame time of the same load in the real window (needs a display)", WindowFrames),
        ["scenes"] = ("every scene headless: load time (its code's first run, then with warm code, then again), frame time and bytes allocated per steady frame", EveryScene),
        ["window-scenes"] = ("every scene in the real window: update and draw per frame, its first frames, pictures drawn (needs a display)", EverySceneInWindow),
        ["contact-sheet"] = ("every scene in the real window in English, Portuguese and Chinese, on one picture (needs a display; BENCH_SHEET names the file)", ContactSheet),
        ["allocs"] = ("which object of a scene allocates in steady frames: each root object switched off in turn (BENCH_SCENE names the scene)", AllocatingObjects),
        ["decode"] = ("time from play to sound for every piece of music (long pieces decode as they play)", DecodeTimes),
        ["title"] = ("process start to a title that takes input, in the real window (needs a display)", TitleReady),
        ["story"] = ("approach plus interaction on the three main stories, per second", StorySteps),
        ["compile"] = ("story compile time of the main scripts and of 100 KB of flat and of nested script", CompileTimes),
        ["life"] = ("generations per second of the microscope's 512 x 512 automaton on one core, alone and with its pixels", LifeGenerations),
    };

    public static int Main(string[] args)
    {
        // Keeps the engine's log lines from mixing with the printed figures.
        Log.EchoToConsole = false;
        // Measuring must never touch a player's preferences or saves.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VANTOR_USER_DIR")))
            Engine.Platform.UserFolders.SetRoot(Path.Combine(Path.GetTempPath(), "vantor-bench"));
        // Names run in the order given, and one given twice runs twice.
        var names = args.Length == 0 ? benchmarks.Keys.ToArray() : args;
        foreach (var name in names)
        {
            // Names are checked as they come up, so benchmarks before an unknown one have already
            // run when the program ends with code 2.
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
        // The first frames run Start methods, compile code and fill caches; they are played but
        // not counted.
        for (int i = 0; i < warmup; i++) GameLoop.Frame(1f / 60f);
        var per = new List<double>();
        long bytes = 0;
        for (int r = 0; r < runs; r++)
        {
            // Counts the allocations of this thread only; work handed to other threads doesn't
            // show. The stopwatch made next is included, but one small object over 600 frames
            // rounds away.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) GameLoop.Frame(1f / 60f);
            sw.Stop();
            // Overwritten in every run, so the printed figure is that of the last, most settled
            // run.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Each entry is the mean of a whole run, so the printed maximum is the slowest run and
            // not the slowest single frame.
            per.Add(sw.Elapsed.TotalMilliseconds / frames);
        }
        per.Sort();
        // Five runs give index 2, the true middle; an even count takes the upper one, so two runs
        // give index 1, the slower.
        Console.WriteLine($"   frame: min {per[0]:0.000} ms, median {per[per.Count / 2]:0.000} ms, max {per[^1]:0.000} ms; allocated {bytes / (double)frames:0} bytes per frame");
    }

    static void SpriteFrames()
    {
        // Boots with plain engine options and no start-up hooks, so the game's own managers stay
        // out of the figure; the fixed seed keeps the load the same from run to run.
        Boot.Start(new BootOptions { FirstScene = "stress", RunStartupHooks = false, Seed = 1 });
        TimeFrames();
    }

    static void RoomFrames()
    {
        // Starts from the game's own options and changes only the first scene, so the room runs as
        // it does in play.
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Kitchen";
        Boot.Start(boot);
        Console.WriteLine($"   scene {SceneManager.ActiveSceneName}: {World.Roots.Count} root objects, {World.FindObjectsOfType<Component>(includeInactive: true).Count} components");
        TimeFrames();
    }

    static void EveryRoomFrames()
    {
        // The list is kept by hand: a new walkable room must be added to be measured.
        foreach (var scene in new[] { "Kitchen", "LivingRoom", "Hall", "Sala", "Lighthouse_Outside", "Lighthouse_Room", "FinalMain", "Ending_Main", "Prologue_01Level", "Prologue_02Level", "WaitingRoom" })
        {
            var boot = Vantor.GameBoot.Options();
            boot.FirstScene = scene;
            Boot.Start(boot);
            // If the boot ended up in some other scene, its bytes would be printed under the wrong
            // name, so the room is skipped.
            if (SceneManager.ActiveSceneName != scene) { Console.WriteLine($"   {scene}: not built"); continue; }
            // Past every opening film and fade, into the room's steady state.
            for (int i = 0; i < 60 * 12; i++) GameLoop.Frame(1f / 60f);
            // The loop above played 720 frames, 12 s of game time; the next 600 frames, 10 s, give
            // the average.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) GameLoop.Frame(1f / 60f);
            Console.WriteLine($"   {scene}: {(GC.GetAllocatedBytesForCurrentThread() - before) / 600.0:0} bytes per frame");
        }
    }

    /// <summary>Every scene a player can reach: the game's scene files, not the engine's samples.</summary>
    static List<string> GameScenes()
    {
        // Scenes are returned by bare file name, without folder or extension, which is the form
        // the load calls and VANTOR_SCENE take.
        var root = Path.Combine(Resources.ContentRoot, SceneLoader.ScenesFolder);
        return Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).StartsWith("samples", StringComparison.Ordinal))
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
    }

    static void EveryScene()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "";
        Boot.Start(boot);
        var scenes = GameScenes();
        // First pass: each scene's own code runs for the first time in the process, as on a player's first visit.
        var firstPass = new Dictionary<string, double>();
        // The whole list is run once before the second pass starts, so that by then every scene's
        // code is warm. Code that scenes share is already warm for the later ones here.
        foreach (var scene in scenes)
        {
            Boot.Start(boot);
            firstPass[scene] = LoadAndFirstFrame(scene, out _);
        }
        Console.WriteLine($"   {"scene",-20} {"first load",10} {"warm code",10} {"(built)",8} {"again",8} {"frame",9} {"worst",9} {"bytes/frame",12}  now in");
        foreach (var scene in scenes)
        {
            // A fresh world for each, so its pictures, sounds and stories are read again; the code is warm now.
            Boot.Start(boot);
            // The first call loads into a fresh world, the second into the same world straight
            // after; the difference is what the world keeps between loads.
            double cold = LoadAndFirstFrame(scene, out var built);
            double again = LoadAndFirstFrame(scene, out _);
            // Past opening films and fades into the steady state (a scene may go on to another one: it is named).
            for (int i = 0; i < 60 * 12; i++) GameLoop.Frame(1f / 60f);
            var per = new List<double>();
            long bytes = 0;
            // Three runs of 300 frames: after sorting, per[1] is the median and the last entry the
            // slowest run. The bytes come from the last run.
            for (int r = 0; r < 3; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < 300; i++) GameLoop.Frame(1f / 60f);
                per.Add(sw.Elapsed.TotalMilliseconds / 300);
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            per.Sort();
            // Filled only when the scene has moved on to another one, since the frame figures then
            // belong to that scene.
            var now = SceneManager.ActiveSceneName == scene ? "" : SceneManager.ActiveSceneName;
            Console.WriteLine($"   {scene,-20} {firstPass[scene],7:0.0} ms {cold,7:0.0} ms {built,5:0.0} ms {again,5:0.0} ms {per[1],6:0.000} ms {per[^1],6:0.000} ms {bytes / 300.0,12:0}  {now}");
        }

        // Both figures come from one clock: the out value is the load alone, the result adds the
        // first frame. With 20 ms built and 26 ms returned, the first frame took 6 ms.
        static double LoadAndFirstFrame(string scene, out double built)
        {
            var sw = Stopwatch.StartNew();
            SceneManager.LoadNow(scene);
            built = sw.Elapsed.TotalMilliseconds;
            // Start methods run on the first frame: they are part of what the player waits for.
            GameLoop.Frame(1f / 60f);
            return sw.Elapsed.TotalMilliseconds;
        }
    }

    static void AllocatingObjects()
    {
        // BENCH_SCENE picks the scene; unset or empty, it falls back to the one named here.
        var scene = Environment.GetEnvironmentVariable("BENCH_SCENE") is { Length: > 0 } named ? named : "Lighthouse_Outside";
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = scene;
        Boot.Start(boot);
        for (int i = 0; i < 60 * 12; i++) GameLoop.Frame(1f / 60f);
        Console.WriteLine($"   {scene}, all on: {Allocated():0.0} bytes per frame");
        // Walks a copy, because the frames played inside the loop may add or remove root objects.
        foreach (var root in World.Roots.ToList())
        {
            // The && binds tighter than the ||: an object is passed over if it is switched off
            // already, or if it belongs neither to the active scene nor to the persistent one.
            if (!root.ActiveSelf || root.Scene != SceneManager.ActiveScene && root.Scene != SceneManager.PersistentScene) continue;
            root.SetActive(false);
            // Half a second of frames after each switch keeps the one-off cost of turning an
            // object off or on out of the next measurement.
            for (int i = 0; i < 30; i++) GameLoop.Frame(1f / 60f);
            // An object's share is the "all on" figure minus this one: 500 with everything on and
            // 420 without it means about 80 bytes per frame.
            Console.WriteLine($"   without {root.Name,-28} {Allocated(),8:0.0} bytes per frame");
            root.SetActive(true);
            for (int i = 0; i < 30; i++) GameLoop.Frame(1f / 60f);
        }

        // Averages over 1200 frames, 20 s of game time, so that something allocating only now and
        // then is spread evenly.
        static double Allocated()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1200; i++) GameLoop.Frame(1f / 60f);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 1200.0;
        }
    }

    static void DecodeTimes()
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
            // Starts the clock again after the header is read. The last two figures both count
            // from here, so "all decoded" includes the time until the piece can play.
            sw.Restart();
            clip.Preload();
            double start = sw.Elapsed.TotalMilliseconds;
            while (!clip.IsFullyDecoded) Thread.Sleep(1);
            Console.WriteLine($"   {Path.GetFileName(file),-18} {clip.Length,6:0.0} s: header read in {read,5:0.0} ms, playing after {start,6:0.0} ms, all decoded after {sw.Elapsed.TotalMilliseconds,7:0} ms");
        }
    }

    static void EverySceneInWindow()
    {
        // Without a display the window could not open, so the benchmark says so and returns; the
        // run then goes on with the next name.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("   no display: run under xvfb-run"); return; }
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "";
        Boot.Start(boot);
        foreach (var scene in GameScenes())
        {
            // The window opens on a quiet scene and changes to this one once warm, as a player arrives through a door.
            var lines = RunWindow("Toilet", 360, out _, new() { ["VANTOR_SWITCH_AT"] = "60", ["VANTOR_SWITCH_TO"] = scene });
            // The game reports its timings on a line starting with "Frames:". If there is none,
            // the last line it wrote is shown, which after a timeout is RunWindow's own message.
            // The change of scene at frame 60 leaves 300 of the 360 frames for the scene named.
            var frames = lines.FirstOrDefault(l => l.StartsWith("Frames:"));
            Console.WriteLine($"   {scene,-20} {(frames == null ? "no frame report (" + lines.LastOrDefault() + ")" : frames["Frames:".Length..].Trim())}");
        }
    }

    static void TitleReady()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("   no display: run under xvfb-run"); return; }
        var times = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Each round is a new process, so each pays for the whole start-up; the three reports
            // are printed as they are, without a median.
            var lines = RunWindow("TitleScreen", 30, out _);
            times.Add(lines.FirstOrDefault(l => l.StartsWith("Title interactive")) ?? "no report");
        }
        foreach (var t in times) Console.WriteLine("   " + t);
        // The runs above open the title directly, so the film's length is read here and printed
        // beside them; a film that fails to load counts as 0 s.
        var logo = Resources.Load<Engine.Video.Film>("films/logo/moonkeel.json");
        Console.WriteLine($"   (started normally, the studio logo plays first for {logo?.Length ?? 0:0.0} s; any press skips it after 0.3 s)");
    }

    /// <summary>
    /// Works in two steps: windows write one picture per scene and language into a temporary
    /// folder, then Compose lays those files out in a grid. The two meet only through file names of
    /// the form scene.LOCALE.png, so both must build them alike.
    /// </summary>
    static void ContactSheet()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("   no display: run under xvfb-run"); return; }
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "";
        Boot.Start(boot);
        var scenes = GameScenes();
        // The position in this array is written to the preferences as the Locale number, so the
        // order has to match the numbers the game gives its languages.
        string[] locales = ["EN", "PT", "ZH"];
        var work = Path.Combine(Path.GetTempPath(), "vantor-contact-sheet");
        Directory.CreateDirectory(work);
        var jobs = new List<(string Scene, int Locale, string Shot)>();
        for (int l = 0; l < locales.Length; l++)
            foreach (var scene in scenes) jobs.Add((scene, l, Path.Combine(work, $"{scene}.{locales[l]}.png")));
        // A few windows at once; each has its own user folder holding only the language. BENCH_SHEET_REUSE=1
        // only puts the pictures of the last run together again.
        if (Environment.GetEnvironmentVariable("BENCH_SHEET_REUSE") != "1")
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = 4 }, job =>
        {
            // Four windows run at once; with one shared folder they would overwrite each other's
            // language.
            var user = Path.Combine(work, $"user-{job.Scene}-{job.Locale}");
            Directory.CreateDirectory(Path.Combine(user, "config"));
            File.WriteAllText(Path.Combine(user, "config", "preferences.json"), $"{{\"ints\": {{\"Locale\": {job.Locale}}}}}");
            // Removes the last run's picture first, so that a window that fails leaves a gap in
            // the sheet and not an old image.
            File.Delete(job.Shot);
            // The picture is taken at frame 150 and the game closes at 155. The user folder given
            // here replaces the one RunWindow sets by default.
            RunWindow(job.Scene, 155, out _, new() { ["VANTOR_USER_DIR"] = user, ["VANTOR_SCREENSHOT"] = job.Shot, ["VANTOR_SCREENSHOT_FRAME"] = "150" });
        });
        // One sheet of every scene, and the same cut into pages small enough to look at on a screen.
        var output = Environment.GetEnvironmentVariable("BENCH_SHEET") is { Length: > 0 } named ? named : Path.Combine(work, "contact-sheet.png");
        // Gaps are counted on the full sheet only; the pages below show the same pictures again,
        // so their counts are dropped.
        int missing = Compose(scenes, output);
        const int perPage = 8;
        // With 20 scenes the pages hold 8, 8 and 4 rows, and the loop ends because 3 x 8 is past
        // 20. They are named after the sheet with -1, -2 and -3 added.
        for (int page = 0; page * perPage < scenes.Count; page++)
            Compose(scenes.Skip(page * perPage).Take(perPage).ToList(), Path.ChangeExtension(output, null) + $"-{page + 1}.png");
        Console.WriteLine($"   {scenes.Count} scenes x {locales.Length} languages on {output} (and pages of {perPage}){(missing > 0 ? $"; {missing} without a picture" : "")}");

        // Draws one row per scene and one column per language, saves the result as a PNG and
        // returns the number of cells that had no picture.
        int Compose(List<string> rowsOf, string into)
        {
            // A cell is a quarter of the 1280 x 720 window in each direction. Three languages and
            // eight rows make a sheet of 150 + 6 + 3 x 326 = 1134 by 18 + 6 + 8 x 186 = 1512
            // pixels.
            const int tw = 320, th = 180, label = 18, pad = 6, names = 150;
            int cols = locales.Length, rows = rowsOf.Count, lacking = 0;
            using var sheet = new SkiaSharp.SKBitmap(names + pad + cols * (tw + pad), label + pad + rows * (th + pad));
            using var canvas = new SkiaSharp.SKCanvas(sheet);
            canvas.Clear(new SkiaSharp.SKColor(0x2b, 0x23, 0x33));
            using var face = SkiaSharp.SKTypeface.FromFile(Path.Combine(Resources.ContentRoot, "fonts", FontFile()));
            using var font = new SkiaSharp.SKFont(face, 14);
            using var ink = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.White, IsAntialias = true };
            for (int l = 0; l < cols; l++) canvas.DrawText(locales[l], names + pad + l * (tw + pad), label - 4, font, ink);
            for (int r = 0; r < rows; r++)
            {
                int y = label + pad + r * (th + pad);
                canvas.DrawText(rowsOf[r], pad, y + th / 2, font, ink);
                for (int l = 0; l < cols; l++)
                {
                    var file = Path.Combine(work, $"{rowsOf[r]}.{locales[l]}.png");
                    var dest = SkiaSharp.SKRect.Create(names + pad + l * (tw + pad), y, tw, th);
                    // A missing file and one that can't be decoded both end as null, and both are
                    // marked and counted below.
                    using var shot = File.Exists(file) ? SkiaSharp.SKBitmap.Decode(file) : null;
                    if (shot == null) { lacking++; canvas.DrawText("no picture", dest.Left + 8, dest.MidY, font, ink); continue; }
                    canvas.DrawBitmap(shot, dest);
                }
            }
            using var data = sheet.Encode(SkiaSharp.SKEncodedImageFormat.Png, 90);
            using var written = File.Create(into);
            data.SaveTo(written);
            return lacking;
        }

        // Takes the first .ttf by file name, so the choice doesn't hang on the order of the disk;
        // a folder without one throws.
        static string FontFile() => Directory.EnumerateFiles(Path.Combine(Resources.ContentRoot, "fonts"), "*.ttf").Select(Path.GetFileName).Order().First()!;
    }

    /// <summary>Runs the game in its window on one scene for some frames; the lines it logged.</summary>
    static List<string> RunWindow(string scene, int frames, out int exitCode, Dictionary<string, string>? environment = null)
    {
        // The game's assembly is expected beside the benchmark's own, and is started with the
        // dotnet found on the path.
        var game = Path.Combine(AppContext.BaseDirectory, "Vantor.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(game);
        psi.Environment["VANTOR_SCENE"] = scene;
        psi.Environment["VANTOR_EXIT_AFTER"] = frames.ToString();
        psi.Environment["VANTOR_USER_DIR"] = Path.Combine(Path.GetTempPath(), "vantor-bench");
        // Applied last, so a caller's values win over the defaults above. Everything else is
        // inherited from this process.
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        // Nothing uses this text, but the pipe must still be emptied, or a game that writes a lot
        // would block on it.
        _ = p.StandardOutput.ReadToEndAsync();
        // After two minutes the game and its child processes are killed. Callers get one line of
        // text that matches no report they look for, and so print it or a "no report".
        if (!p.WaitForExit(120_000)) { p.Kill(true); exitCode = -1; return ["the window did not close in time"]; }
        exitCode = p.ExitCode;
        return err.Result.Split('\n').Select(l => l.Trim()).ToList();
    }

    static void BoardFrames()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Board";
        Boot.Start(boot);
        // Inactive components are counted too, so the number describes the size of the scene and
        // not the work of one frame.
        Console.WriteLine($"   scene {SceneManager.ActiveSceneName}: {World.Roots.Count} root objects, {World.FindObjectsOfType<Component>(includeInactive: true).Count} components");
        TimeFrames();
    }

    static void MusicFrames()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "LivingRoom";
        Boot.Start(boot);
        // One frame is played before the manager and its songs are used, so that the room's Start
        // methods have run.
        GameLoop.Frame(1f / 60f);
        var music = Vantor.MusicManager.instance;
        if (music == null) { Console.WriteLine("   no music manager"); return; }
        foreach (var clip in music.songs)
        {
            if (clip == null) continue;
            var sw = Stopwatch.StartNew();
            clip.Preload();
            // The memory figure takes four bytes for each sample of each channel: three minutes of
            // stereo at 44100 Hz make 7,938,000 x 2 x 4 bytes, about 60.6 MB.
            Console.WriteLine($"   {clip.Name}: {clip.Length:0.0} s decoded in {sw.Elapsed.TotalMilliseconds:0} ms, {clip.Frames * clip.Channels * 4 / 1048576.0:0.0} MB in memory");
        }
        Console.WriteLine("   the record player silent:");
        // The silent room is the baseline: the cost of playing is the difference between this
        // figure and the one printed after the song starts.
        TimeFrames(runs: 2);
        var songs = Vantor.GameManager.instance!.GetCollectedSongs();
        // Added before Interact, so that the record player has a collected song to play.
        songs.Add("WaitingRoom");
        music.Interact();
        Console.WriteLine($"   playing {music.audioSource!.Clip?.Name}");
        TimeFrames();

        // A fresh world: the room decodes its record player's next song in the background as it loads.
        Boot.Start(boot);
        // The song is collected first and the room loaded again after it, because the room picks
        // what to decode in the background while it loads.
        Vantor.GameManager.instance!.GetCollectedSongs().Add("WaitingRoom");
        SceneManager.LoadScene("LivingRoom");
        GameLoop.Frame(1f / 60f);
        GameLoop.EndFrame();
        Thread.Sleep(1500); // a player takes longer than this to reach the record player
        var press = Stopwatch.StartNew();
        // Fetched again, since the new boot and the reload have replaced the manager held in the
        // variable above.
        Vantor.MusicManager.instance!.Interact();
        Console.WriteLine($"   record player pressed after the room loaded: {press.Elapsed.TotalMilliseconds:0.0} ms to start the song");
    }

    static void CommentaryFrames()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Kitchen";
        Boot.Start(boot);
        // Set before the reload below: spots that had already started would not notice the change.
        Vantor.GameManager.instance!.SetFinishedDemo(true);
        SceneManager.LoadScene("Kitchen"); // the spots read the finished game as they start
        GameLoop.Frame(1f / 60f);
        GameLoop.EndFrame();
        var spot = World.FindObject("KitchenWindowCommentary", false)?.GetComponent<Vantor.CommentaryTrigger>();
        if (spot?.clipEN == null) { Console.WriteLine("   no commentary at the kitchen window"); return; }
        // The room began decoding this voice as it loaded, so the clock shows only the wait that
        // is left.
        var decode = Stopwatch.StartNew();
        spot.clipEN.Preload();
        Console.WriteLine($"   {spot.clipEN.Name}: {spot.clipEN.Length:0.0} s, waited {decode.Elapsed.TotalMilliseconds:0} ms for its decode after the room loaded");
        var start = Stopwatch.StartNew();
        spot.PlayOnEnter();
        Console.WriteLine($"   the voice and its subtitle started in {start.Elapsed.TotalMilliseconds:0.0} ms (the first: code and font made ready)");
        // Forgets that this commentary was heard, so that the same spot can start it a second
        // time; that start shows the cost without first-time work.
        Vantor.CommentaryTrigger.ClearPlayedCommentaries();
        start.Restart();
        spot.PlayOnEnter();
        Console.WriteLine($"   started again in {start.Elapsed.TotalMilliseconds:0.00} ms");
        // 60 + 5 x 300 frames are 26 s of game time. The line printed afterwards tells whether the
        // subtitle was still up, without which the figure would partly measure an idle kitchen.
        TimeFrames(warmup: 60, frames: 300, runs: 5);
        Console.WriteLine($"   subtitle still showing: {Vantor.CommentarySubtitles.instance?.IsShowing}, line {Vantor.CommentarySubtitles.instance?.CurrentIndex}");
    }

    static void DrawingFrames()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "Drawing";
        Boot.Start(boot);
        var keys = new Engine.Input.SimulatedKeyboard();
        GameLoop.Frame(1f / 60f);
        // Space goes down once and is not released, so the whole measurement draws a single
        // stroke. The frames before and after let the scene start first and then see the key.
        keys.Press(Engine.Input.Key.Space);
        GameLoop.Frame(1f / 60f);
        // Round and round: the pen keeps moving, so every fixed step adds a point to the one stroke.
        var routine = new GameObject("Steer").AddComponent<Steer>();
        // Handed over after the component is made; until then its Update does nothing.
        routine.keys = keys;
        TimeFrames(warmup: 60, frames: 300, runs: 3);
        var easel = World.FindObject("Drawing", false)?.GetComponent<Vantor.Drawing>();
        // The number of points shows that the pen really moved; it stays 0 if the easel is not
        // found or nothing was drawn.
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
        // The same helper turns the stick for the telephone and the oven; it stays idle until it
        // has a pad.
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

    /// <summary>
    /// Turns the left stick round in steps: a new direction every 30 frames, held in between.
    /// </summary>
    sealed class Circle : Component
    {
        public Engine.Input.SimulatedGamepad? pad;
        int frame;
        protected override void Update()
        {
            if (pad == null || frame++ % 30 != 0) return;
            // Whole-number division makes the angle jump: 0 at the first move, then 0.8, then 1.6
            // radians. About eight moves, some four seconds, make a full turn.
            float a = frame / 30 * 0.8f;
            pad.MoveLeftStick(new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
    }

    sealed class Steer : Component
    {
        public Engine.Input.SimulatedKeyboard? keys;
        /// <summary>
        /// Ordered so that each key is a quarter turn from the one before; another order would send
        /// the pen back over its own line.
        /// </summary>
        static readonly Engine.Input.Key[] ways = [Engine.Input.Key.D, Engine.Input.Key.W, Engine.Input.Key.A, Engine.Input.Key.S];
        int frame;
        protected override void Update()
        {
            // Acts on the first update and every 40th after it. The counter stands still while
            // there are no keys, because the null check comes first.
            if (keys == null || frame++ % 40 != 0) return;
            var way = frame / 40 % ways.Length;
            // Lets go of the previous key before the next goes down, so one direction is held at a
            // time. Adding the length minus one avoids a negative index: way 0 gives (0 + 3) % 4 =
            // 3, the S key.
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
        // The window closes itself after 900 frames; the two-minute limit below is only for one
        // that hangs.
        psi.Environment["VANTOR_EXIT_AFTER"] = "900";
        psi.Environment["VANTOR_USER_DIR"] = Path.Combine(Path.GetTempPath(), "vantor-bench");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Console.WriteLine("   the window did not close in time"); return; }
        // Only the game's own timing lines are passed on; the rest of its log is dropped.
        foreach (var line in err.Result.Split('\n'))
            if (line.StartsWith("Frames:")) Console.WriteLine("   " + line.Trim());
    }

    static void StartUp()
    {
        var times = new List<double>();
        // All five boots share one process, and only the first can meet cold code. After another
        // benchmark in the same run even that one is warm, so name this benchmark alone for a cold
        // figure.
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
        // A fixed seed and density give the same starting pattern in every run, so that figures
        // can be compared.
        grid.Randomize(new Random(7), 0.35);
        var pixels = new uint[512 * 512];
        // The first 300 generations go by uncounted, to get past the crowded random start and warm
        // the code.
        for (int i = 0; i < 300; i++) grid.Step();
        Console.WriteLine($"   step alone: {Rate(() => grid.Step()):0} generations per second");
        // Goes on with the same grid where the first measurement stopped, so the two rates are
        // taken on different generations.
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
                // The clock is read after each generation, so a run goes slightly past two
                // seconds; dividing by the time really spent keeps the rate right.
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
        // The object stays off while its component is given the three stories and goes on once
        // they are in place, so InkManager doesn't start without them.
        go.SetActive(false);
        var ink = go.AddComponent<Vantor.InkManager>();
        ink.inkJSON_EN = Resources.Load<TextAsset>("stories/EN/main.json");
        ink.inkJSON_PT = Resources.Load<TextAsset>("stories/PT/main.json");
        ink.inkJSON_ZH = Resources.Load<TextAsset>("stories/ZH/main.json");
        if (ink.inkJSON_EN == null || ink.inkJSON_PT == null || ink.inkJSON_ZH == null) { Console.WriteLine("   no main stories in content/stories yet"); return; }
        go.SetActive(true);
        GameLoop.Frame(1f / 60f);
        // Names with a dot are places inside a knot; only whole knots that the story can reach are
        // kept.
        var knots = ink.story_EN!.Compiled.PathNames.Where(p => !p.Contains('.') && ink.story_EN.HasPath(p)).ToArray();
        if (knots.Length == 0) { Console.WriteLine("   the stories have no knots"); return; }
        int rounds = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 2)
        {
            // Goes round the knots in turn: 500 rounds over 200 knots visit the first 100 three
            // times and the others twice.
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
            // A language without a main.ink is left out, and the generated scripts below are still
            // measured.
            if (File.Exists(path)) inputs.Add(($"main {lang}", File.ReadAllText(path)));
        }
        var flat = new System.Text.StringBuilder("VAR x = 1\n-> k0\n");
        int knots = 0;
        // Every knot's choice leads to the next number, and the loop leaves the counter at the
        // first unused one, so the knot added after it closes the chain and no divert lacks a
        // target.
        for (; flat.Length < 100_000; knots++)
            flat.Append($"=== k{knots} ===\nA line with {{x > {knots}: a number|nothing}} in it.\n* [Choose {knots}] Chosen. -> k{knots + 1}\n");
        flat.Append($"=== k{knots} ===\n-> END\n");
        inputs.Add(("flat knots and choices", flat.ToString()));
        // One expression of about 25,000 terms, which tests a single deep sum where the script
        // above tests many small knots.
        var sum = new System.Text.StringBuilder("~ temp v = ");
        while (sum.Length < 100_000) sum.Append("1 + ");
        sum.Append("1\n{v}\n-> END\n");
        inputs.Add(("one long sum", sum.ToString()));
        // The first compile also pays for compiling the compiler's own code; this small script
        // takes that cost so the first measured one doesn't.
        Engine.Story.StoryCompiler.Compile("Warm up {1 + (2)}.\n* [a] -> END");
        foreach (var (name, text) in inputs)
        {
            var sw = Stopwatch.StartNew();
            var result = Engine.Story.StoryCompiler.Compile(text, name);
            sw.Stop();
            double ms = sw.Elapsed.TotalMilliseconds;
            // Scales each time to 100,000 characters so that scripts of different size compare:
            // 50,000 characters in 20 ms print as 40 ms. Sizes are counted in characters, not
            // bytes, and the lower bound of 1 avoids dividing by zero for an empty script.
            Console.WriteLine($"   {name}: {text.Length / 1024.0:0} KB in {ms:0} ms, {ms * 100_000 / Math.Max(1, text.Length):0} ms per 100 KB{(result.Success ? "" : " (with errors)")}");
        }
    }
}
