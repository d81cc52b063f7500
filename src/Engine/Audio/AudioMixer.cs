using System.Text.Json;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A mixer asset: named groups, each feeding its parent and the roots feeding the output, with volumes in decibels.
/// A group may expose its volume under a parameter name, set at run time with <see cref="SetFloat"/>.
/// Loaded from a JSON file: <c>{ "groups": [ { "name", "parent", "volume", "expose" } ] }</c>.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The quietest level; at or below it a group is silent.</summary>
    public const float MinDecibels = -80f;
    /// <summary>The loudest level a group accepts.</summary>
    public const float MaxDecibels = 20f;

    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    AudioMixer(string path) { Path = path; }

    /// <summary>The content path it came from.</summary>
    public string Path { get; }
    /// <summary>Every group in file order.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    /// <summary>The names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>Groups whose slash-separated path from the root ("Master/Music") contains the text, in file order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var g in groups) if (g.GroupPath.Contains(subPath ?? "", StringComparison.Ordinal)) found.Add(g);
        return found.ToArray();
    }

    /// <summary>The group with this exact name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups) if (g.Name == name) return g;
        return null;
    }

    /// <summary>Sets an exposed parameter in decibels (kept within −80…20; NaN counts as −80); false when there is no such parameter.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!exposed.TryGetValue(name, out var g)) return false;
        g.VolumeDecibels = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) when there is no such parameter.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        if (exposed.TryGetValue(name, out var g)) { decibels = g.VolumeDecibels; return true; }
        decibels = 0;
        return false;
    }

    /// <summary>Puts an exposed parameter back to the level the asset defines.</summary>
    public bool ClearFloat(string name)
    {
        if (!exposed.TryGetValue(name, out var g)) return false;
        g.VolumeDecibels = g.AssetDecibels;
        return true;
    }

    /// <summary>Puts every group back to the levels the asset defines.</summary>
    public void ResetToAsset() { foreach (var g in groups) g.VolumeDecibels = g.AssetDecibels; }

    /// <summary>Decibels to a linear gain; −80 dB and below is silence.</summary>
    public static float DecibelsToGain(float db) => db <= MinDecibels || float.IsNaN(db) ? 0f : MathF.Pow(10f, db / 20f);

    internal static void RegisterLoader()
    {
        Resources.RegisterLoader(path =>
        {
            var found = Resources.Resolve(path, ".json");
            if (found == null) { Log.Error($"Mixer '{path}' not found"); return null; }
            return Parse(found, Resources.LoadText(found));
        });
        // Scene files name a group as "<mixer path>#<group name>".
        Resources.RegisterLoader(path =>
        {
            int hash = path.LastIndexOf('#');
            if (hash <= 0) { Log.Error($"Mixer group '{path}' must be written as <mixer path>#<group name>"); return null; }
            var mixer = Resources.Load<AudioMixer>(path[..hash]);
            if (mixer == null) return null;
            var group = mixer.FindGroup(path[(hash + 1)..]);
            if (group == null) Log.Error($"Mixer '{mixer.Path}' has no group '{path[(hash + 1)..]}'");
            return group;
        });
    }

    /// <summary>Reads a mixer from its JSON text; problems are logged with the path, and a group that cannot be read is left out.</summary>
    public static AudioMixer? Parse(string path, string? text)
    {
        if (text == null) return null;
        var doc = ContentJson.Parse(text, path);
        if (doc == null) return null;
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("groups", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{path}: a mixer needs a \"groups\" array");
                return null;
            }
            var mixer = new AudioMixer(path);
            var parents = new List<string?>();
            int index = 0;
            foreach (var node in list.EnumerateArray())
            {
                string where = $"{path}: groups[{index++}]";
                if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString() is not { Length: > 0 } name)
                {
                    Log.Error($"{where}: a group needs a \"name\"");
                    continue;
                }
                if (mixer.FindGroup(name) != null) { Log.Error($"{where}: a second group named '{name}' is left out"); continue; }
                float volume = 0;
                string? parent = null, expose = null;
                foreach (var p in node.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "name": break;
                        case "volume":
                            if (p.Value.ValueKind == JsonValueKind.Number) volume = p.Value.GetSingle();
                            else Log.Error($"{where}: \"volume\" must be a number of decibels");
                            break;
                        case "parent":
                            if (p.Value.ValueKind == JsonValueKind.String) parent = p.Value.GetString();
                            else Log.Error($"{where}: \"parent\" must be a group name");
                            break;
                        case "expose":
                            if (p.Value.ValueKind == JsonValueKind.String) expose = p.Value.GetString();
                            else Log.Error($"{where}: \"expose\" must be a parameter name");
                            break;
                        default: Log.Error($"{where}: unknown key \"{p.Name}\""); break;
                    }
                }
                var g = new AudioMixerGroup(mixer, name, volume);
                mixer.groups.Add(g);
                parents.Add(parent);
                if (expose is { Length: > 0 } && !mixer.exposed.TryAdd(expose, g))
                    Log.Error($"{where}: parameter '{expose}' is already exposed by group '{mixer.exposed[expose].Name}'");
            }
            for (int i = 0; i < mixer.groups.Count; i++)
            {
                if (parents[i] == null) continue;
                var g = mixer.groups[i];
                var parent = mixer.FindGroup(parents[i]!);
                if (parent == null) { Log.Error($"{path}: group '{g.Name}' names a parent '{parents[i]}' that does not exist; it feeds the output"); continue; }
                for (var p = parent; p != null; p = p.Parent)
                    if (p == g) { Log.Error($"{path}: group '{g.Name}' would feed itself; it feeds the output"); parent = null; break; }
                g.Parent = parent;
            }
            return mixer;
        }
    }
}

/// <summary>One group of a mixer: a volume in decibels applied to every source routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    float decibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, float assetDecibels)
    {
        Mixer = mixer;
        this.Name = name;
        AssetDecibels = Math.Clamp(assetDecibels, AudioMixer.MinDecibels, AudioMixer.MaxDecibels);
        decibels = AssetDecibels;
    }

    /// <summary>The group's name.</summary>
    public readonly string Name;
    /// <summary>The mixer the group belongs to.</summary>
    public AudioMixer Mixer { get; }
    /// <summary>The group this one feeds, or null when it feeds the output.</summary>
    public AudioMixerGroup? Parent { get; internal set; }
    /// <summary>The level the asset file gives.</summary>
    public float AssetDecibels { get; }

    /// <summary>The group's own level in decibels (−80…20).</summary>
    public float VolumeDecibels
    {
        get => decibels;
        set => decibels = float.IsNaN(value) ? AudioMixer.MinDecibels : Math.Clamp(value, AudioMixer.MinDecibels, AudioMixer.MaxDecibels);
    }

    /// <summary>The linear gain of this group and every group it feeds, multiplied.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.Parent) g *= AudioMixer.DecibelsToGain(x.decibels);
            return g;
        }
    }

    /// <summary>"Master/Music": the names from the root down to this group.</summary>
    public string GroupPath => Parent == null ? Name : Parent.GroupPath + "/" + Name;

    /// <inheritdoc/>
    public override string ToString() => GroupPath;
}
