using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Hosts;
using Engine.Input;
using Engine.Platform;
using Engine.Story;
using Engine.Video;

namespace Vantor.Soak;

/// <summary>One damaged file and what became of it.</summary>
public sealed class FuzzOutcome
{
    public string Target = "", File = "", Mutation = "";
    public int Case;
    public double Seconds;
    /// <summary>What went wrong: a crash, a hang, a rejection nobody logged, an unsafe result; null when nothing did.</summary>
    public string? Failure;

    public override string ToString() => $"case {Case}: {Target} {File} ({Mutation}), {Seconds * 1000:0} ms" + (Failure != null ? ": " + Failure : "");
}

/// <summary>
/// Loads damaged copies of the real content and player files through the game's own loaders: each must neither
/// throw nor hang, must log what it refuses, and must leave safe values behind.
/// </summary>
public static class ContentFuzz
{
    /// <summary>Cases of the fuzz in the test command.</summary>
    public const int TestCases = 300;

    /// <summary>How long one case may take before it counts as hung.</summary>
    public static TimeSpan CaseTimeout = TimeSpan.FromSeconds(20);

    /// <summary>The stack of the thread a case runs on: the size of a main thread's on Linux.</summary>
    public static int StackBytes = 8 << 20;

    /// <summary>A kind of file: where the real ones are, whether they are JSON, and how the game loads one.</summary>
    public sealed record Target(string Name, bool Json, Func<string, List<string>> Sources, Func<Case, string?> Load, bool UserFile = false);

    /// <summary>What a loader gets: the content folder to boot on and the damaged file's place.</summary>
    public sealed record Case(string ContentRoot, string UserRoot, string File, byte[] Bytes);

    static List<string> Files(string content, string folder, string pattern)
    {
        var dir = Path.Combine(content, folder);
        if (!Directory.Exists(dir)) return new();
        var list = Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/')).ToList();
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    public static readonly Target[] Targets =
    {
        new("scene", true, c => Files(c, "scenes", "*.json"), LoadScene),
        new("template", true, c => Files(c, "templates", "*.json"), LoadTemplate),
        new("story", true, c => Files(c, "stories", "*.json"), LoadStory),
        new("ink", false, c => Files(c, "stories", "*.ink"), CompileInk),
        new("table", false, c => Files(c, "Localization", "*.txt"), LoadTable),
        new("language", true, c => Files(c, "Localization/Languages", "*.json"), LoadTable),
        new("input", true, c => Files(c, "input", "*.json"), LoadInput),
        new("animation", true, c => Files(c, "animation", "*.json"), PlayAnimation),
        new("film", true, c => Files(c, "films", "*.json"), PlayFilm),
        new("mixer", true, c => new() { "audio/AudioMixer.json" }, c => { AudioMixer.Parse(c.File, Text(c)); return null; }),
        new("font", true, c => Files(c, "fonts", "*.json"), c => { Boot.Start(Options(c, "", hooks: false)); Resources.Load<Engine.UI.FontAsset>(c.File[..^".json".Length]); return null; }),
        new("achievements", true, c => Files(c, "achievements", "*.json"), c => { AchievementList.Parse(Text(c), c.File); return null; }),
        new("tuning", true, c => new() { "tuning.json" }, LoadTuning),
        new("game", true, c => new() { "game.json" }, LoadGameFile),
        new("preferences", true, c => new() { "<user>/preferences.json" }, LoadPreferences, UserFile: true),
        new("save", true, c => new() { "<user>/SaveData/SavedGame_0.data" }, LoadSave, UserFile: true),
    };

    /// <summary>Runs seeded cases spread over the targets (all when <paramref name="only"/> is empty).</summary>
    public static List<FuzzOutcome> Run(string contentRoot, int cases, int seed, IReadOnlyCollection<string>? only = null, Action<FuzzOutcome>? report = null)
    {
        var targets = Targets.Where(t => only == null || only.Count == 0 || only.Contains(t.Name)).ToArray();
        var work = Path.Combine(Path.GetTempPath(), "vantor-fuzz-" + Guid.NewGuid().ToString("N"));
        var outcomes = new List<FuzzOutcome>();
        var random = new Random(seed);
        var originals = new Dictionary<string, byte[]>();
        try
        {
            Directory.CreateDirectory(work);
            var sources = targets.ToDictionary(t => t.Name, t => t.Sources(contentRoot));
            for (int i = 0; i < cases; i++)
            {
                var target = targets[i % targets.Length];
                var files = sources[target.Name];
                if (files.Count == 0) continue;
                var file = files[random.Next(files.Count)];
                if (!originals.TryGetValue(file, out var original))
                    originals[file] = original = target.UserFile ? PlayerFile(contentRoot, work, file) : System.IO.File.ReadAllBytes(Path.Combine(contentRoot, file));
                var bytes = Mutator.Mutate(original, target.Json, random, out var kind);
                var outcome = RunCase(target, contentRoot, work, i, file, kind, bytes);
                outcomes.Add(outcome);
                report?.Invoke(outcome);
                // A hung loader keeps its thread: the rest cannot run beside it on the same statics.
                if (outcome.Failure?.StartsWith("hung") == true) break;
            }
        }
        finally
        {
            World.Reset();
            UserFolders.ResetRoot();
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        return outcomes;
    }

    static FuzzOutcome RunCase(Target target, string contentRoot, string work, int index, string file, string kind, byte[] bytes)
    {
        var outcome = new FuzzOutcome { Target = target.Name, File = file, Mutation = kind, Case = index };
        var caseRoot = Path.Combine(work, "case" + index);
        var userRoot = Path.Combine(caseRoot, "user");
        Directory.CreateDirectory(userRoot);
        string content = contentRoot;
        if (target.UserFile) WriteUserFile(userRoot, file, bytes);
        else content = Overlay(contentRoot, Path.Combine(caseRoot, "content"), file, bytes);
        Log.Clear();
        string? failure = null;
        Exception? thrown = null;
        var sw = Stopwatch.StartNew();
        // The stack of the game's main thread, so that deep nesting finds what the game would.
        var thread = new Thread(() =>
        {
            try
            {
                UserFolders.SetRoot(userRoot);
                failure = target.Load(new Case(content, userRoot, file, bytes));
            }
            catch (Exception e) { thrown = e; }
        }, StackBytes) { IsBackground = true };
        thread.Start();
        bool finished = thread.Join(CaseTimeout);
        outcome.Seconds = sw.Elapsed.TotalSeconds;
        if (!finished) { outcome.Failure = $"hung for more than {CaseTimeout.TotalSeconds:0} s"; return outcome; }
        if (thrown != null) outcome.Failure = $"threw {thrown.GetType().Name}: {thrown.Message}\n{thrown.StackTrace}";
        else if (failure != null) outcome.Failure = failure;
        else if (Log.Entries.FirstOrDefault(e => e.Level == LogLevel.Error && IsCaughtCrash(e.Message)) is { Message: { } crash })
            outcome.Failure = "a loader or callback threw, caught by the engine: " + crash;
        else if (target.Json && (!IsContentJson(bytes) || kind is "null-root" or "wrong-root") && !Names(target, file))
        {
            // A file of the wrong shape altogether is as unusable as one that does not parse.
            outcome.Failure = IsContentJson(bytes) ? "the file's top level is of the wrong kind, and no warning or error names the file"
                : "the file is not JSON, and no warning or error names the file";
        }
        World.Reset();
        UserFolders.ResetRoot();
        try { Directory.Delete(caseRoot, recursive: true); } catch (IOException) { }
        return outcome;
    }

    // A clear rejection says which file it refused: by its name, or for a save by its slot.
    static bool Names(Target target, string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var slot = target.Name == "save" ? "slot 0" : name;
        return Log.Entries.Any(e => e.Level is LogLevel.Error or LogLevel.Warning
            && (e.Message.Contains(name, StringComparison.OrdinalIgnoreCase) || e.Message.Contains(slot, StringComparison.Ordinal)));
    }

    // The engine catches what a callback or an asset loader throws and logs it with the exception; a loader
    // should refuse bad content with its own line instead.
    static bool IsCaughtCrash(string message) =>
        message.Contains("Exception:", StringComparison.Ordinal) || message.Contains("\n   at ", StringComparison.Ordinal)
        || (message.StartsWith("Loading '", StringComparison.Ordinal) && message.Contains(" failed: ", StringComparison.Ordinal));

    static bool IsContentJson(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(Decode(bytes), ContentJson.Options);
            return true;
        }
        catch (JsonException) { return false; }
    }

    static string Decode(byte[] bytes) => new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();
    static string Text(Case c) => Decode(c.Bytes);

    /// <summary>
    /// A content folder that is the real one but for one file: the folders on the way to it are made anew and
    /// everything else in them is linked to the real thing.
    /// </summary>
    static string Overlay(string real, string root, string file, byte[] bytes)
    {
        var parts = file.Split('/');
        string from = real, to = root;
        Directory.CreateDirectory(to);
        for (int i = 0; i < parts.Length; i++)
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(from))
            {
                var name = Path.GetFileName(entry);
                if (name == parts[i]) continue;
                var link = Path.Combine(to, name);
                if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry); else System.IO.File.CreateSymbolicLink(link, entry);
            }
            from = Path.Combine(from, parts[i]);
            to = Path.Combine(to, parts[i]);
            if (i < parts.Length - 1) Directory.CreateDirectory(to);
        }
        System.IO.File.WriteAllBytes(to, bytes);
        return root;
    }

    static void WriteUserFile(string userRoot, string file, byte[] bytes)
    {
        UserFolders.SetRoot(userRoot);
        var path = file.Replace("<user>/", "");
        var full = path.StartsWith("SaveData", StringComparison.Ordinal) ? Path.Combine(UserFolders.DataFolder, path) : Path.Combine(UserFolders.ConfigFolder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, bytes);
        UserFolders.ResetRoot();
    }

    static BootOptions Options(Case c, string? firstScene, bool hooks)
    {
        var boot = GameBoot.Options();
        boot.ContentRoot = c.ContentRoot;
        boot.FirstScene = firstScene;
        boot.RunStartupHooks = hooks;
        boot.Seed = 1;
        boot.LogToFile = false;
        return boot;
    }

    static void Frames(int n) { for (int i = 0; i < n; i++) GameLoop.Frame(1f / 60f); }

    // ----- the loaders, as the game calls them

    static string? LoadScene(Case c)
    {
        Boot.Start(Options(c, "", hooks: true));
        var name = Path.GetFileNameWithoutExtension(c.File);
        SceneManager.LoadNow(name);
        // A damaged scene is played a little too: what a bad value breaks often shows only when something is pressed.
        using var input = new SoakInput(SceneSoak.SceneSeed(c.Bytes.Length, name));
        for (int i = 0; i < 240; i++) { input.NextFrame(); Frames(1); }
        return null;
    }

    static string? LoadTemplate(Case c)
    {
        Boot.Start(Options(c, "", hooks: false));
        var path = c.File["templates/".Length..^".json".Length];
        GameObject.Instantiate(path);
        Frames(10);
        return null;
    }

    // The scene that reads each compiled story, in the language of its folder.
    static readonly Dictionary<string, string> storyScenes = new() { ["main"] = "Kitchen", ["board"] = "Board", ["book"] = "Book", ["walk"] = "walk" };

    static string? LoadStory(Case c)
    {
        Boot.Start(Options(c, "", hooks: true));
        var folder = Path.GetFileName(Path.GetDirectoryName(c.File)) ?? "";
        if (Enum.TryParse<LocalizationLocale>(folder, out var locale)) LocalizationManager.instance?.TryLoadLocale(locale);
        if (storyScenes.TryGetValue(Path.GetFileNameWithoutExtension(c.File), out var scene))
        {
            SceneManager.LoadNow(scene);
            Frames(20);
        }
        // Then the runtime on its own, through every knot, for what a damaged script that still parses does there.
        var story = Story.FromJson(Text(c), (m, t) => { if (t == StoryErrorType.Warning) Log.Warning(m); else Log.Error(m); }, 1);
        if (story != null) Play(story);
        return null;
    }

    static string? CompileInk(Case c)
    {
        var result = StoryCompiler.Compile(Text(c), c.File);
        if (!result.Success && result.Diagnostics.Count == 0) return "the script did not compile, and no diagnostic says why";
        if (result.Success && Story.FromJson(result.Json!, null, 1) is { } story) Play(story);
        return null;
    }

    // Runs a story a little as the game would: every knot visited, its first choices taken, its state saved and read back.
    static void Play(Story story)
    {
        story.ContinueMaximally();
        foreach (var path in story.Compiled.Paths.Keys.Take(80).ToList())
        {
            if (!story.HasPath(path)) continue;
            story.ChoosePathString(path);
            for (int step = 0; step < 4; step++)
            {
                story.ContinueMaximally();
                if (story.CurrentChoices.Count == 0) break;
                story.ChooseChoiceIndex(story.CurrentChoices.Count - 1);
            }
        }
        var state = story.State.ToJson();
        story.State.LoadJson(state);
    }

    // A set that loads is played: every state for a moment, every parameter moved, on an object of its own.
    static string? PlayAnimation(Case c)
    {
        Boot.Start(Options(c, "", hooks: false));
        var set = AnimationSetLoader.Parse(Text(c), c.File);
        if (set == null) return null;
        var holder = new GameObject("Animated");
        holder.AddComponent<Engine.Rendering.SpriteRenderer>();
        var animator = holder.AddComponent<Animator>();
        animator.SetAnimationSet(set);
        foreach (var state in set.AllStates.Take(40))
        {
            animator.Play(state.Name);
            foreach (var p in set.Parameters)
                switch (p.Type)
                {
                    case AnimatorParameterType.Float: animator.SetFloat(p.Name, 1e30f); break;
                    case AnimatorParameterType.Int: animator.SetInteger(p.Name, int.MinValue); break;
                    case AnimatorParameterType.Bool: animator.SetBool(p.Name, true); break;
                    default: animator.SetTrigger(p.Name); break;
                }
            Frames(8);
        }
        return null;
    }

    // A film that loads is played for a few seconds, pictures, sound and all.
    static string? PlayFilm(Case c)
    {
        Boot.Start(Options(c, "", hooks: false));
        var film = Film.Parse(c.File, Text(c));
        if (film == null) return null;
        var holder = new GameObject("Screen");
        holder.AddComponent<AudioSource>();
        var player = holder.AddComponent<FilmPlayer>();
        player.Film = film;
        player.Play();
        Frames(180);
        return null;
    }

    static string? LoadTable(Case c)
    {
        Boot.Start(Options(c, "", hooks: true));
        var name = Path.GetFileNameWithoutExtension(c.File);
        foreach (var locale in new[] { LocalizationLocale.EN, LocalizationLocale.PT, LocalizationLocale.ZH })
        {
            if (c.File.Contains("/Languages/") ? !name.Equals(locale.ToString(), StringComparison.OrdinalIgnoreCase) : !name.StartsWith(locale.ToString(), StringComparison.Ordinal)) continue;
            LocalizationManager.instance?.TryLoadLocale(locale);
            LocalizationManager.GetLocalizedString("SAVE_DATE_FORMAT");
            CreditsTable.Get("TITLE");
        }
        if (name == "LanguageButtonList") Resources.Load<TextAsset>("Localization/LanguageButtonList");
        return null;
    }

    static string? LoadInput(Case c)
    {
        Boot.Start(Options(c, "", hooks: false));
        if (c.File.EndsWith("axes.json", StringComparison.Ordinal)) { LegacyInput.LoadAxes(c.File); LegacyInput.GetAxis("Horizontal"); return null; }
        // The game's controls fall back on their built-in copy: whatever the file holds, every action is there.
        if (c.File.EndsWith("PlayerControls.json", StringComparison.Ordinal)) { using var p = new PlayerControls(); p.Enable(); }
        else { using var u = new UIControls(); u.Enable(); }
        Frames(2);
        return null;
    }

    static string? LoadTuning(Case c)
    {
        Boot.Start(Options(c, "", hooks: false));
        if (GameTuning.DayLength < 1 || GameTuning.SongCount < 1) return $"tuning left unsafe values: day {GameTuning.DayLength}, songs {GameTuning.SongCount}";
        if (GameTuning.TelephoneNumber.Any(ch => !char.IsAsciiDigit(ch))) return "tuning left a telephone number that is not digits: " + GameTuning.TelephoneNumber;
        _ = GameTuning.AllSongsAchievement + GameTuning.FadeRectangleObject + GameTuning.LockedAchievementPictures + GameTuning.UnlockedAchievementPictures;
        return null;
    }

    static string? LoadGameFile(Case c)
    {
        Boot.Start(Options(c, null, hooks: false));
        Frames(2);
        return null;
    }

    static string? LoadPreferences(Case c)
    {
        Boot.Start(Options(c, "TitleScreen", hooks: true));
        Frames(30);
        Preferences.SaveIfChanged();
        return null;
    }

    static string? LoadSave(Case c)
    {
        Boot.Start(Options(c, "TitleScreen", hooks: true));
        Frames(5);
        var read = new StandaloneSaveHandler().ReadSlot(0);
        if (read.Data != null && GameManager.instance is { } gm) gm.LoadSaveGame(read.Data);
        Frames(30);
        return null;
    }

    // ----- the undamaged player files, made by the game itself

    static byte[] PlayerFile(string contentRoot, string work, string file)
    {
        var root = Path.Combine(work, "player");
        Directory.CreateDirectory(root);
        UserFolders.SetRoot(root);
        try
        {
            var boot = GameBoot.Options();
            boot.ContentRoot = contentRoot;
            boot.FirstScene = "Kitchen";
            boot.Seed = 1;
            boot.LogToFile = false;
            Boot.Start(boot);
            Frames(10);
            if (file.EndsWith("preferences.json", StringComparison.Ordinal))
            {
                Preferences.SetFloat("MusicVolume", 0.5f);
                Preferences.SetFloat("EffectsVolume", 0.7f);
                Preferences.SetInt("Locale", 1);
                Preferences.SetInt("TextSize", 1);
                Preferences.SetString("ACH_03", "1");
                Preferences.Save();
                return System.IO.File.ReadAllBytes(Path.Combine(UserFolders.ConfigFolder, Preferences.FileName));
            }
            GameManager.instance?.SetFlag("fuzz", true);
            if (!JsonRecords.TrySerialize(SaveData.Create(), out var json, out var error)) throw new InvalidOperationException("cannot make a save to damage: " + error);
            return Encoding.UTF8.GetBytes(json);
        }
        finally
        {
            World.Reset();
            UserFolders.ResetRoot();
        }
    }
}
