using System.Reflection;
using Engine.Core;

namespace Engine.Hosts;

/// <summary>What a host needs to start the world.</summary>
public sealed class BootOptions
{
    /// <summary>The content folder; when null, the folder <see cref="ContentVariable"/> names, else found automatically.</summary>
    public string? ContentRoot { get; set; }
    /// <summary>The environment variable that names the content folder (for running against a working copy); none when null.</summary>
    public string? ContentVariable { get; set; }
    /// <summary>The game's folder inside the system's per-user folders; also the name of its log file.</summary>
    public string UserFolderName { get; set; } = Platform.UserFolders.DefaultFolderName;
    /// <summary>The environment variable that puts both per-user folders under one root; none when null.</summary>
    public string? UserFolderVariable { get; set; }
    /// <summary>The scene to open first; when null, the "firstScene" of content/game.json; when empty, none (an empty world).</summary>
    public string? FirstScene { get; set; }
    /// <summary>Assemblies whose components, start-up hooks and reset hooks the engine uses.</summary>
    public List<Assembly> Assemblies { get; } = new();
    /// <summary>Seed of the random source; a time-dependent seed when null.</summary>
    public int? Seed { get; set; }
    /// <summary>Whether to run the start-up hooks (tests of single components can leave them out).</summary>
    public bool RunStartupHooks { get; set; } = true;
    /// <summary>Whether the log is also written to a file in the per-user data folder (see <see cref="Boot.LogFolder"/>), so a player can send it.</summary>
    public bool LogToFile { get; set; }
}

/// <summary>Starts the world the same way in every host.</summary>
public static class Boot
{
    /// <summary>The folder of the log files inside the per-user data folder.</summary>
    public const string LogFolder = "logs";

    /// <summary>The log file's name.</summary>
    public static string LogFileName => Platform.UserFolders.FolderName + ".log";

    /// <summary>Resets the world, installs the engine's subsystems, runs the early hooks, loads the first scene, then runs the late hooks.</summary>
    public static void Start(BootOptions options)
    {
        World.Reset();
        Platform.UserFolders.Use(options.UserFolderName, options.UserFolderVariable);
        if (options.LogToFile) Log.OpenFile(Path.Combine(Platform.UserFolders.DataFolder, LogFolder), LogFileName);
        if ((options.ContentRoot ?? ContentFromVariable(options.ContentVariable)) is { } content) Resources.ContentRoot = content;
        foreach (var a in options.Assemblies) TypeRegistry.Register(a);
        if (options.Seed is int seed) RandomSource.Seed(seed); else RandomSource.Reseed();
        InstallSubsystems();
        if (options.RunStartupHooks) Startup.RunBeforeFirstScene();
        var first = options.FirstScene ?? ReadFirstScene();
        if (!string.IsNullOrEmpty(first)) SceneManager.LoadNow(first);
        if (options.RunStartupHooks) Startup.RunAfterFirstScene();
    }

    /// <summary>Engine subsystems that hook into the frame loop or register asset loaders.</summary>
    static void InstallSubsystems()
    {
        Rendering.Texture.RegisterLoader();
        GameLoop.EarlyUpdate.Add(static () => { Input.InputSystem.Update(Time.UnscaledTime); Input.TextInput.BeginFrame(); });
        Physics.Physics2D.Install();
        Audio.AudioEngine.Install();
        Video.Film.RegisterLoader();
        Animation.AnimationSystem.Install();
        UI.UISystem.Install();
    }

    static string? ContentFromVariable(string? variable)
    {
        if (string.IsNullOrWhiteSpace(variable)) return null;
        var value = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(value)) return null;
        if (Directory.Exists(value)) return value;
        Log.Warning($"{variable} names no folder; content is looked for beside the program.");
        return null;
    }

    static string? ReadFirstScene()
    {
        var text = Resources.LoadText("game.json");
        if (text == null) { Log.Error("content/game.json is missing; no scene to open"); return null; }
        using (var doc = ContentJson.Parse(text, "content/game.json"))
        {
            if (doc != null && doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("firstScene", out var fs) && fs.ValueKind == System.Text.Json.JsonValueKind.String)
            {
                // The first scene that exists wins, so a build can name its opening before the opening is made.
                foreach (var name in (fs.GetString() ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    if (SceneManager.SceneExists(name)) return name;
            }
        }
        Log.Error("content/game.json names no existing first scene");
        return null;
    }
}

/// <summary>Runs the frame loop without a window, with a fixed frame time: for tests and tools.</summary>
public sealed class HeadlessHost
{
    /// <summary>Seconds of real time per frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Whether each frame first waits for the background work already started (decodes, writes, sends), so
    /// that what a run does frame by frame is the same on a fast machine and a busy one.</summary>
    public bool SettleEachFrame { get; set; }

    /// <summary>How long a settling frame waits for background work before it goes on without it.</summary>
    public static readonly TimeSpan SettleLimit = TimeSpan.FromMinutes(3);

    /// <summary>Boots the world with the given options.</summary>
    public HeadlessHost(BootOptions options) { Boot.Start(options); }

    /// <summary>Runs a number of whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    void Frame()
    {
        if (SettleEachFrame && !BackgroundWork.WaitUntilIdle(SettleLimit))
            Log.Warning($"Background work still running after {SettleLimit.TotalMinutes:0} minutes; the frame goes on without it");
        GameLoop.Frame(FrameTime);
    }

    /// <summary>Runs frames until at least this much real time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }
}
