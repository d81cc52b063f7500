using System.Text.Json;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>Font styles of a label; they combine.</summary>
[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Underline = 2 }
#pragma warning restore CS1591

/// <summary>
/// A font for labels: a regular face and optionally a bold one, each a list of TrueType files tried in order for
/// every character (a Latin face first, a Chinese fallback after it). Without a bold face, bold is drawn twice,
/// a pixel apart. Loaded from a ".json" description ({"regular": [...], "bold": [...]}) or straight from a ".ttf".
/// Glyphs are measured without a graphics device, so layout works headless.
/// </summary>
public sealed class FontAsset
{
    /// <summary>The content path of the engine's default font description.</summary>
    public const string DefaultPath = "fonts/Default";

    static readonly Dictionary<string, byte[]?> fileCache = new(StringComparer.Ordinal);
    readonly FontFace? regular, bold;

    FontAsset(string path, FontFace? regular, FontFace? bold)
    {
        Path = path; this.regular = regular; this.bold = bold;
    }

    /// <summary>The content path it was loaded from.</summary>
    public string Path { get; }
    /// <summary>Whether a real bold face exists (else bold is imitated).</summary>
    public bool HasBoldFace => bold != null;

    /// <summary>The engine's default font, or null (logged) when its files are missing.</summary>
    public static FontAsset? Default => Resources.Load<FontAsset>(DefaultPath);

    /// <summary>The face for a weight; null only when the asset has no usable file.</summary>
    internal FontFace? Face(bool wantBold) => wantBold && bold != null ? bold : regular;

    /// <summary>Whether bold must be imitated for this weight.</summary>
    internal bool FauxBold(bool wantBold) => wantBold && bold == null;

    /// <summary>Registers the loader with the resources.</summary>
    internal static void RegisterLoader() => Resources.RegisterLoader(Load);

    static FontAsset? Load(string path)
    {
        if (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
        {
            var face = MakeSystem(path, new[] { path });
            return face == null ? null : new FontAsset(path, face, null);
        }
        var file = Resources.Resolve(path, ".json");
        if (file == null) { Log.Error($"Font '{path}' not found (looked for {path}.json)"); return null; }
        var text = Resources.LoadText(file);
        if (text == null) return null;
        string[] regularFiles, boldFiles;
        using (var doc = ContentJson.Parse(text, file))
        {
            if (doc == null) return null;
            regularFiles = Files(doc.RootElement, "regular", file);
            boldFiles = Files(doc.RootElement, "bold", file);
        }
        var reg = MakeSystem(file, regularFiles);
        if (reg == null) { Log.Error($"{file}: no usable regular face; labels with this font draw nothing"); return null; }
        var b = boldFiles.Length > 0 ? MakeSystem(file, boldFiles) : null;
        return new FontAsset(file, reg, b);
    }

    static string[] Files(JsonElement root, string key, string file)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(key, out var list)) return Array.Empty<string>();
        if (list.ValueKind != JsonValueKind.Array) { Log.Error($"{file}: \"{key}\" must be a list of font files"); return Array.Empty<string>(); }
        var result = new List<string>();
        foreach (var e in list.EnumerateArray())
            if (e.ValueKind == JsonValueKind.String) result.Add(e.GetString()!);
            else Log.Error($"{file}: \"{key}\" holds something that is not a file path");
        return result.ToArray();
    }

    static FontFace? MakeSystem(string owner, string[] files)
    {
        var found = new List<(string, byte[])>();
        foreach (var f in files)
            if (ReadFile(owner, f) is { } bytes) found.Add((f, bytes));
        return FontFace.FromFiles(found, (f, why) => Log.Error($"{owner}: font file '{f}' cannot be read: {why}"));
    }

    static byte[]? ReadFile(string owner, string path)
    {
        var full = Resources.FullPath(path);
        if (full == null || !File.Exists(full)) { Log.Error($"{owner}: font file '{path}' not found"); return null; }
        // Keyed by the file on disk and kept for the whole run: a Chinese face is megabytes and is shared by several assets.
        lock (fileCache)
        {
            if (fileCache.TryGetValue(full, out var hit)) return hit;
            byte[]? bytes = null;
            if (path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) Log.Error($"{owner}: '{path}' is a font collection; extract one face to a .ttf");
            else
            {
                try { bytes = File.ReadAllBytes(full); }
                catch (Exception e) { Log.Error($"{owner}: font file '{path}' cannot be read: {e.Message}"); }
            }
            fileCache[full] = bytes;
            return bytes;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Path;
}
