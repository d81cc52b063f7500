namespace Engine.Core;

/// <summary>A loaded scene: its name and the file it came from.</summary>
public sealed class Scene
{
    internal Scene(string name, string? path) { Name = name; Path = path; }

    /// <summary>The scene's name, exactly as its file is named.</summary>
    public string Name { get; }
    /// <summary>The content path of the scene file, or null for a scene made in code.</summary>
    public string? Path { get; }
    /// <summary>True while the scene is the loaded one (always true for the persistent scene).</summary>
    public bool IsLoaded { get; internal set; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>Scenes by name: one loaded at a time; a load asked for during a frame takes effect after it.</summary>
public static class SceneManager
{
    static string? pendingLoad;

    /// <summary>The scene of objects kept alive across loads.</summary>
    public static Scene PersistentScene { get; private set; } = new("DontDestroyOnLoad", null) { IsLoaded = true };
    /// <summary>The active scene (an empty one named "" before the first load).</summary>
    public static Scene ActiveScene { get; private set; } = new("", null);
    /// <summary>The active scene's name.</summary>
    public static string ActiveSceneName => ActiveScene.Name;
    /// <summary>The scene asked for this frame, if any.</summary>
    public static string? PendingLoad => pendingLoad;

    /// <summary>Raised after a scene's objects are gone; the argument is the scene being left, still the active one.</summary>
    public static event Action<Scene>? SceneUnloaded;
    /// <summary>Raised when the active scene changes: the old one, then the new one.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;
    /// <summary>Raised after a scene's objects exist and are awake.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Asks for a scene by name; it loads after the current frame (the last request of a frame wins). An exact name
    /// is looked up first, then one that differs only in case; the scene then carries its file's exact name.</summary>
    public static void LoadScene(string name)
    {
        if (string.IsNullOrEmpty(name)) { Log.Error("LoadScene called with an empty scene name"); return; }
        pendingLoad = name;
    }

    /// <summary>Whether a load of this name would find a scene file (the exact name, or one file matching without case) that reads as a scene.</summary>
    public static bool SceneExists(string name) => SceneLoader.FindScenePath(name) is { } path && SceneLoader.ReadSceneObjects(path) != null;

    internal static void ApplyPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    /// <summary>Loads a scene at once (start-up, tools and tests; game code uses <see cref="LoadScene"/>).</summary>
    public static bool LoadNow(string name)
    {
        var path = SceneLoader.FindScenePath(name);
        if (path == null)
        {
            Log.Error($"Scene '{name}' not found under {LogPath.Of(Path.Combine(Resources.ContentRoot, SceneLoader.ScenesFolder))}");
            return false;
        }
        // Read before anything goes: a file that is no scene leaves the scene that is running as it is.
        if (SceneLoader.ReadSceneObjects(path) is not { } objects)
        {
            Log.Error($"Scene '{name}' cannot be loaded; " + (ActiveSceneName.Length > 0 ? $"'{ActiveSceneName}' stays" : "no scene is open"));
            return false;
        }
        var old = ActiveScene;
        World.DestroyScene(old);
        old.IsLoaded = false;
        if (old.Name.Length > 0 || old.Path != null) Raise(() => SceneUnloaded?.Invoke(old));
        var scene = new Scene(SceneLoader.ResolveSceneName(name) ?? name, path) { IsLoaded = true };
        ActiveScene = scene;
        Raise(() => ActiveSceneChanged?.Invoke(old, scene));
        Resources.BeginSceneBuild();
        try { SceneLoader.LoadSceneObjects(scene, objects); }
        finally { Resources.EndSceneBuild(); }
        Raise(() => SceneLoaded?.Invoke(scene));
        return true;
    }

    static void Raise(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"Scene notification handler failed: {e}"); }
    }

    internal static void Reset()
    {
        pendingLoad = null;
        SceneUnloaded = null; ActiveSceneChanged = null; SceneLoaded = null;
        PersistentScene = new("DontDestroyOnLoad", null) { IsLoaded = true };
        ActiveScene = new("", null);
    }
}
