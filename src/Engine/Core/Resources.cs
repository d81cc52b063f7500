namespace Engine.Core;

/// <summary>
/// Content loaded by path from the content folder, cached; asset types register their loaders here. Pictures and
/// sounds that a scene's file asked for are the scene's: once a scene has been built, those that it did not ask for
/// (and that its predecessors did) leave the cache, so the memory goes with the last object holding them, and a later
/// scene that names them loads them anew. What start-up and running code load outside a scene build stays cached.
/// </summary>
public static class Resources
{
    static string? contentRoot;
    static readonly Dictionary<(Type, string), object?> cache = new();
    static readonly Dictionary<Type, Func<string, object?>> loaders = new();
    // The assets a scene owns, with the number of the last scene build that needed each.
    static readonly Dictionary<(Type, string), int> sceneAssets = new();
    static readonly HashSet<Type> freedWithScenes = new();
    static readonly List<(Type, string)> leaving = new();
    static int sceneBuild;
    static bool building;

    static Resources()
    {
        RegisterLoader(path => LoadText(path) is { } text ? new TextAsset(path, text) : null);
    }

    /// <summary>The content folder (absolute). Found next to the program or above it unless set.</summary>
    public static string ContentRoot
    {
        get => contentRoot ??= FindContentRoot();
        set => contentRoot = Path.GetFullPath(value);
    }

    /// <summary>The content folder if it has been set or found, without looking for it.</summary>
    internal static string? ContentRootIfKnown => contentRoot;

    /// <summary>Looks for a folder named "content" holding "scenes": beside the program first (in a macOS app, in
    /// the bundle's Resources), then above it.</summary>
    public static string FindContentRoot() => FindContentRoot(AppContext.BaseDirectory);

    internal static string FindContentRoot(string programFolder)
    {
        var program = new DirectoryInfo(programFolder);
        if (program.Name == "MacOS" && program.Parent is { Name: "Contents" } contents)
        {
            var bundled = Path.Combine(contents.FullName, "Resources", "content");
            if (Directory.Exists(Path.Combine(bundled, "scenes"))) return bundled;
        }
        for (var dir = program; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>The absolute file for a content path, or null if it would leave the content folder.</summary>
    public static string? FullPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        var root = ContentRoot;
        var full = Path.GetFullPath(Path.Combine(root, path));
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Whether a file exists at the content path.</summary>
    public static bool Exists(string path) => FullPath(path) is { } f && File.Exists(f);

    /// <summary>The content path with the first extension that exists ("" tried first), or null.</summary>
    public static string? Resolve(string path, params string[] extensions)
    {
        if (Exists(path)) return path;
        foreach (var ext in extensions) if (Exists(path + ext)) return path + ext;
        return null;
    }

    /// <summary>A text file's contents by content path (".txt" and ".json" tried when the path has no extension), or null.</summary>
    public static string? LoadText(string path)
    {
        var found = Resolve(path, ".txt", ".json");
        if (found == null) return null;
        try { return File.ReadAllText(FullPath(found)!); }
        catch (Exception e) { Log.Error($"Cannot read content file '{found}': {e.Message}"); return null; }
    }

    /// <summary>Registers how to load an asset type from a content path.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class => loaders[typeof(T)] = p => loader(p);

    /// <summary>Whether a type is an asset type that scene files refer to by path.</summary>
    public static bool IsAssetType(Type t) => loaders.ContainsKey(t);

    /// <summary>Loads (or takes from the cache) an asset of a type by content path; null when absent.</summary>
    public static T? Load<T>(string path) where T : class => Load(typeof(T), path) as T;

    /// <summary>Loads an asset of a registered type by content path; null when absent.</summary>
    public static object? Load(Type type, string path)
    {
        var key = (type, path);
        if (cache.TryGetValue(key, out var hit)) { Needed(key); return hit; }
        if (!loaders.TryGetValue(type, out var loader)) { Log.Error($"No loader for asset type {type.Name} ('{path}')"); return null; }
        object? asset;
        try { asset = loader(path); }
        catch (Exception e) { Log.Error($"Loading '{path}' as {type.Name} failed: {e.Message}"); asset = null; }
        cache[key] = asset;
        Needed(key);
        return asset;
    }

    /// <summary>Whether an asset is in the cache (a load would not read its file again).</summary>
    public static bool IsCached<T>(string path) where T : class => cache.ContainsKey((typeof(T), path));

    /// <summary>Takes an asset out of the cache: the next load reads its file again; objects holding it keep it.</summary>
    public static bool Unload<T>(string path) where T : class
    {
        sceneAssets.Remove((typeof(T), path));
        return cache.Remove((typeof(T), path));
    }

    /// <summary>Makes the assets of a type that scene files ask for the scenes' own, freed once no scene needs them.</summary>
    public static void FreeWithScenes<T>() where T : class => freedWithScenes.Add(typeof(T));

    // A scene's build, or the running scene, needs an asset it owns; loads outside a build own nothing.
    static void Needed((Type, string) key)
    {
        if (!freedWithScenes.Contains(key.Item1)) return;
        if (building || sceneAssets.ContainsKey(key)) sceneAssets[key] = sceneBuild;
    }

    internal static void BeginSceneBuild()
    {
        sceneBuild++;
        building = true;
    }

    /// <summary>After a scene is built: the assets earlier scenes owned that this one did not ask for leave the cache.</summary>
    internal static void EndSceneBuild()
    {
        building = false;
        leaving.Clear();
        foreach (var (key, build) in sceneAssets) if (build != sceneBuild) leaving.Add(key);
        foreach (var key in leaving) { sceneAssets.Remove(key); cache.Remove(key); }
        leaving.Clear();
    }

    internal static void ClearCache()
    {
        cache.Clear();
        sceneAssets.Clear();
        sceneBuild = 0;
        building = false;
    }

    // The next world finds its content folder again unless its boot names one.
    [OnWorldReset] static void ResetStatics() => contentRoot = null;
}

/// <summary>A text file from the content folder.</summary>
public sealed class TextAsset(string path, string text)
{
    /// <summary>The content path it was loaded from.</summary>
    public string Path { get; } = path;
    /// <summary>The whole text.</summary>
    public string Text { get; } = text;
}

/// <summary>An asset that can stand in for a missing file (so drawing code needs no null checks) and says so.</summary>
public interface IContentAsset
{
    /// <summary>False when the file behind the asset was missing or unreadable.</summary>
    bool IsValid { get; }
}
