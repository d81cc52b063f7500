using Engine.Core;
using Engine.Input;

namespace Vantor;

/// <summary>Where the game's input descriptions live, and loading them with a built-in fallback.</summary>
public static class InputContent
{
    /// <summary>The content folder; the input files sit in its "input" folder.</summary>
    public static string ContentRoot { get => contentRoot ?? Resources.ContentRoot; set => contentRoot = value; }
    static string? contentRoot;

    /// <summary>Full path of a file in the content's input folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(ContentRoot, "input", fileName);

    /// <summary>Loads the named button axes ("Interagir", "Vertical") of the older components.</summary>
    public static void LoadAxes() => LegacyInput.LoadAxes(PathOf("axes.json"));

    [StartupHook(StartupPhase.BeforeFirstScene)]
    static void LoadAxesAtStart() => LoadAxes();

    [OnWorldReset] static void ResetStatics() => contentRoot = null;

    /// <summary>
    /// The copy of a content input file built into the game (the same file, embedded at build time),
    /// or null when the build carries none.
    /// </summary>
    public static string? BuiltIn(string fileName)
    {
        using var stream = typeof(InputContent).Assembly.GetManifestResourceStream("Vantor.input." + fileName);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Builds an action set from its content file. A missing file, or one that lacks a map,
    /// action or scheme the game names, is logged and the built-in copy is used instead, so the
    /// game always has its controls. Smaller faults in the file are logged and the rest is kept.
    /// </summary>
    internal static InputActionAsset LoadActionSet(string fileName, (string map, string[] actions)[] required, string[] schemes)
    {
        var path = PathOf(fileName);
        InputActionAsset? asset = null;
        if (File.Exists(path)) asset = InputActionAsset.LoadFile(path);
        else Log.Error($"Input actions \"{path}\": file not found; using the built-in controls");

        if (asset != null && Missing(asset, required, schemes) is { } missing)
        {
            Log.Error($"Input actions \"{path}\": lacks {missing}; using the built-in controls");
            asset.Dispose();
            asset = null;
        }
        if (asset != null) return asset;
        var builtIn = BuiltIn(fileName);
        if (builtIn == null) Log.Error($"Input actions \"{fileName}\": this build carries no built-in copy to fall back on");
        return InputActionAsset.FromJson(builtIn ?? "{}", "built-in " + fileName);
    }

    static string? Missing(InputActionAsset asset, (string map, string[] actions)[] required, string[] schemes)
    {
        var missing = new List<string>();
        foreach (var (mapName, actions) in required)
        {
            var map = asset.FindActionMap(mapName);
            if (map == null) { missing.Add($"map \"{mapName}\""); continue; }
            foreach (var a in actions) if (map.FindAction(a) == null) missing.Add($"action \"{mapName}/{a}\"");
        }
        foreach (var s in schemes) if (asset.FindControlSchemeIndex(s) < 0) missing.Add($"control scheme \"{s}\"");
        return missing.Count > 0 ? string.Join(", ", missing) : null;
    }
}
