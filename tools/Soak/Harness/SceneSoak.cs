using Engine.Core;

namespace Vantor.Soak;

/// <summary>What one soak of one scene found.</summary>
public sealed class SoakResult
{
    public string Scene = "";
    public int Seed;
    public int Frames;
    public int Gestures;
    /// <summary>Every scene the walk was in, in order, the first included; a scene entered twice in a row is listed once.</summary>
    public List<string> Visited = new();
    /// <summary>Error lines the scene is not listed to expect, and anything thrown out of a frame.</summary>
    public List<string> Errors = new();
    /// <summary>Warnings written so often that they drown the log.</summary>
    public List<string> Spam = new();
    /// <summary>
    /// Managed bytes after a forced collection, measured at even steps from the first step to the end. A cache that
    /// fills once (a scene's pictures seen first, a song decoded as it first plays) grows a few steps; a leak grows
    /// most of them, so the growth that counts is the median step's, times the number of steps.
    /// </summary>
    public List<long> Measured = new();

    public long Growth
    {
        get
        {
            if (Measured.Count < 3) return 0;
            var steps = new List<long>();
            for (int i = 1; i < Measured.Count; i++) steps.Add(Measured[i] - Measured[i - 1]);
            steps.Sort();
            return steps[steps.Count / 2] * steps.Count;
        }
    }
    /// <summary>The longest run of frames in which no input action at all was on, and the scene where it ended.</summary>
    public int LongestDeafFrames;
    public string DeafScene = "";
    /// <summary>Measurements taken although background work the walk started had not finished in time.</summary>
    public int Unsettled;


    /// <summary>Each criterion the soak failed, named, with its figures; empty when it passed.</summary>
    public List<string> Failures
    {
        get
        {
            var failed = new List<string>();
            if (Errors.Count > 0) failed.Add($"errors: {Errors.Count} error line(s) or exceptions");
            if (Spam.Count > 0) failed.Add($"spam: {Spam.Count} warning(s) repeated more than {SceneSoak.SpamLimit} times");
            if (Growth >= SceneSoak.GrowthTolerance)
                failed.Add($"growth: {Growth >> 10} KB against a tolerance of {SceneSoak.GrowthTolerance >> 10} KB (KB at each measurement: {string.Join(" ", Measured.Select(m => m >> 10))})");
            if (LongestDeafFrames >= SceneSoak.DeafLimit) failed.Add($"deafness: {LongestDeafFrames} frames without input in {DeafScene} against a limit of {SceneSoak.DeafLimit}");
            if (Unsettled > 0) failed.Add($"unsettled: background work still running after {SceneSoak.SettleTimeout.TotalSeconds:0} s at {Unsettled} measurement(s)");
            return failed;
        }
    }

    /// <summary>Whether the soak found nothing wrong.</summary>
    public bool Passed => Failures.Count == 0;

    public override string ToString()
    {
        var failed = Failures;
        return (failed.Count == 0 ? "passed: " : "FAILED on " + string.Join("; ", failed) + "\n") +
            $"{Scene} (seed {Seed}): {Frames} frames, {Gestures} gestures, scenes {string.Join(" > ", Visited)}; " +
            $"memory {Measured.FirstOrDefault() >> 20} MB at first, {(Measured.Count > 0 ? Measured.Max() : 0) >> 20} MB at most, {Measured.LastOrDefault() >> 20} MB at the end, growth {Growth >> 10} KB; longest stretch without input {LongestDeafFrames} frames" +
            (DeafScene.Length > 0 ? $" in {DeafScene}" : "") +
            string.Concat(Errors.Select(e => "\n  error: " + e)) + string.Concat(Spam.Select(e => "\n  spam: " + e));
    }
}

/// <summary>
/// Plays a scene that has been booted with seeded random input for a number of frames, following it wherever it goes,
/// and reports the errors, the repeated warnings, the memory and the stretches without input it saw.
/// </summary>
public static class SceneSoak
{
    /// <summary>Frames of the soak each scene gets in the test command.</summary>
    public const int TestFrames = 3000;

    /// <summary>How much the managed heap may grow over a soak, past the caches that fill once.</summary>
    public const long GrowthTolerance = 2L << 20;

    /// <summary>How often one warning may repeat in a soak before it counts as spam.</summary>
    public const int SpamLimit = 40;

    /// <summary>Frames without any input on after which a scene counts as stuck (the longest film is far shorter).</summary>
    public const int DeafLimit = 60 * 30;

    /// <summary>How long a measurement waits for the walk's background work to end before it counts as a failure.</summary>
    public static readonly TimeSpan SettleTimeout = TimeSpan.FromMinutes(2);

    /// <summary>How often the heap is measured.</summary>
    public const int MeasureEvery = 300;

    /// <summary>Error lines a scene is known to write, by scene: parts of the message.</summary>
    public static readonly Dictionary<string, string[]> ExpectedErrors = new(StringComparer.OrdinalIgnoreCase)
    {
        // The walking sample's story holds its one remark only; the pause menu's joke finds no knot of its own there.
        ["walk"] = new[] { "has no knot 'menu'" },
    };

    /// <summary>
    /// Scenes the world plan names that have no file yet: a door or object that leads to one says so as an error and
    /// stays, which is expected until the scene is built.
    /// </summary>
    public static List<string> PlannedButMissing(string contentRoot)
    {
        var missing = new List<string>();
        var plan = Path.Combine(contentRoot, "world.json");
        if (!File.Exists(plan)) return missing;
        var built = new HashSet<string>(AllScenes(contentRoot), StringComparer.OrdinalIgnoreCase);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(plan));
        if (doc.RootElement.TryGetProperty("scenes", out var scenes))
            foreach (var s in scenes.EnumerateArray())
                if (s.TryGetProperty("name", out var n) && n.GetString() is { } name && !built.Contains(name)) missing.Add(name);
        return missing;
    }

    /// <summary>The seed of one scene's walk: every scene walks its own way, the same on every run.</summary>
    public static int SceneSeed(int seed, string scene)
    {
        uint h = 2166136261;
        foreach (char c in scene) h = (h ^ c) * 16777619;
        return (int)((h ^ (uint)seed * 2654435761u) & 0x7fffffff);
    }

    /// <summary>Every scene of a content folder: the names of its scene files, sorted.</summary>
    public static List<string> AllScenes(string contentRoot)
    {
        var names = Directory.EnumerateFiles(Path.Combine(contentRoot, "scenes"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetFileNameWithoutExtension(f)).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Runs the soak on the world as booted (its first scene open).</summary>
    /// <param name="step">Runs one frame.</param>
    /// <param name="missingScenes">Scenes not built yet (<see cref="PlannedButMissing"/>): errors naming them are expected.</param>
    public static SoakResult Drive(string scene, int frames, int seed, Action step, IReadOnlyCollection<string> missingScenes)
    {
        var result = new SoakResult { Scene = scene, Seed = seed, Frames = frames };
        int logStart = Log.Entries.Count;
        string current = SceneManager.ActiveSceneName;
        result.Visited.Add(current);
        int deaf = 0;
        using (var input = new SoakInput(seed))
        {
            for (int f = 0; f < frames; f++)
            {
                input.NextFrame();
                try { step(); }
                catch (Exception e)
                {
                    result.Errors.Add($"frame {f} in {SceneManager.ActiveSceneName}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                    break;
                }
                if (SceneManager.ActiveSceneName != current)
                {
                    current = SceneManager.ActiveSceneName;
                    result.Visited.Add(current);
                }
                if (AnyInputOn()) deaf = 0;
                else if (++deaf > result.LongestDeafFrames) { result.LongestDeafFrames = deaf; result.DeafScene = current; }
                // The first measurement waits a step: a scene's first seconds fill caches too.
                if (f % MeasureEvery == MeasureEvery - 1 && frames - f > MeasureEvery / 2) result.Measured.Add(SettledBytes(result));
            }
            result.Gestures = input.Gestures;
        }
        result.Measured.Add(SettledBytes(result));
        Judge(result, logStart, missingScenes);
        return result;
    }

    static void Judge(SoakResult result, int logStart, IReadOnlyCollection<string> missingScenes)
    {
        var expected = missingScenes.Select(m => $"'{m}'").ToList();
        foreach (var s in result.Visited)
            if (ExpectedErrors.TryGetValue(s, out var list)) expected.AddRange(list);
        var warnings = new Dictionary<string, int>();
        var entries = Log.Entries;
        for (int i = logStart; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Level == LogLevel.Error && !expected.Any(x => e.Message.Contains(x, StringComparison.OrdinalIgnoreCase)))
            {
                if (result.Errors.Count < 20) result.Errors.Add(e.Message);
            }
            else if (e.Level == LogLevel.Warning)
                warnings[e.Message] = warnings.GetValueOrDefault(e.Message) + 1;
        }
        foreach (var (message, count) in warnings)
            if (count > SpamLimit) result.Spam.Add($"{count} times: {message}");
    }

    static bool AnyInputOn()
    {
        if (InputManager.PlayerControls is { } controls)
            foreach (var map in controls.asset.ActionMaps)
                if (map.Enabled) return true;
        // An open menu takes input through the interface's own map.
        return UIScreenStack.screenStack.Count > 0;
    }

    // Decodes, picture preparation and file writes the walk started hold memory while they run and let go as they
    // end; measured mid-way they look like growth, or hide it, by how busy the machine is. So they finish first.
    static long SettledBytes(SoakResult result)
    {
        if (!BackgroundWork.WaitUntilIdle(SettleTimeout)) result.Unsettled++;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
