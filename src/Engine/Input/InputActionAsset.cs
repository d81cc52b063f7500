using System.Collections;
using Engine.Core;

namespace Engine.Input;

/// <summary>What a set of actions offers: masks, device filter, schemes, bindings, look-ups, enabling.</summary>
public interface IInputActionCollection : IEnumerable<InputAction>
{
    /// <summary>Only bindings in these groups are live; null for all.</summary>
    InputBinding? BindingMask { get; set; }
    /// <summary>Only these devices are bound; null for every device.</summary>
    IReadOnlyList<InputDevice>? Devices { get; set; }
    /// <summary>The control schemes declared.</summary>
    IReadOnlyList<InputControlScheme> ControlSchemes { get; }
    /// <summary>Every binding of every map, in order.</summary>
    IEnumerable<InputBinding> Bindings { get; }
    /// <summary>Whether the action belongs to this collection.</summary>
    bool Contains(InputAction action);
    /// <summary>Finds an action by "Map/Action", name or id.</summary>
    InputAction? FindAction(string nameOrId, bool throwIfNotFound = false);
    /// <summary>Index of the first binding matching the mask and its action; -1 and null when none.</summary>
    int FindBinding(InputBinding mask, out InputAction? action);
    /// <summary>Enables every action.</summary>
    void Enable();
    /// <summary>Disables every action.</summary>
    void Disable();
}

/// <summary>An action set: maps of actions with their bindings and control schemes, built from a JSON description.</summary>
public sealed class InputActionAsset : IInputActionCollection, IDisposable
{
    internal readonly List<InputActionMap> maps = new();
    internal readonly List<InputControlScheme> schemes = new();
    InputBinding? bindingMask;
    IReadOnlyList<InputDevice>? devices;

    internal InputActionAsset(string name, string source)
    {
        Name = name;
        Source = source;
    }

    /// <summary>The set's name.</summary>
    public string Name { get; }
    /// <summary>Where the description came from (file path or a label), for messages.</summary>
    public string Source { get; }
    /// <summary>How many content errors loading logged (0 for a clean description).</summary>
    public int ErrorCount { get; internal set; }
    /// <summary>Its maps, in order.</summary>
    public IReadOnlyList<InputActionMap> ActionMaps => maps;
    /// <inheritdoc/>
    public IReadOnlyList<InputControlScheme> ControlSchemes => schemes;
    /// <summary>Whether it has been disposed.</summary>
    public bool IsDisposed { get; private set; }
    /// <summary>Whether any action of it is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var m in maps) if (m.Enabled) return true;
            return false;
        }
    }

    internal int SettingsVersion { get; private set; }

    /// <inheritdoc/>
    public InputBinding? BindingMask
    {
        get => bindingMask;
        set { bindingMask = value; SettingsVersion++; }
    }

    /// <inheritdoc/>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => devices;
        set { devices = value; SettingsVersion++; }
    }

    /// <inheritdoc/>
    public IEnumerable<InputBinding> Bindings
    {
        get
        {
            foreach (var m in maps)
                foreach (var r in m.runtimes) yield return r.Binding;
        }
    }

    /// <summary>Builds an action set from JSON text; errors are logged with the source and the set keeps what is valid.</summary>
    public static InputActionAsset FromJson(string json, string source) => ActionSetLoader.Load(json, source);

    /// <summary>Reads and builds a description file; null (logged) when the file cannot be read.</summary>
    public static InputActionAsset? LoadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Error($"Input actions \"{path}\": cannot read the file ({e.Message})");
            return null;
        }
        return FromJson(text, path);
    }

    // Paths stay legible in the preference file ("<Keyboard>/e", not escaped).
    static readonly System.Text.Json.JsonSerializerOptions readable = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Takes every binding override back: every action has its described controls again.</summary>
    public void RemoveAllBindingOverrides()
    {
        foreach (var m in maps)
            foreach (var a in m.Actions)
                for (int i = 0; i < a.bindingIndices.Count; i++) a.RemoveBindingOverride(i);
    }

    /// <summary>The overrides in force as one JSON object, "Map/Action/place" to path; "{}" when there are none.</summary>
    public string SaveBindingOverridesAsJson()
    {
        var overrides = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var m in maps)
            foreach (var a in m.Actions)
                for (int i = 0; i < a.bindingIndices.Count; i++)
                {
                    var rt = m.runtimes[a.bindingIndices[i]];
                    if (rt.IsOverridden && rt.Binding.Path != null) overrides[$"{m.Name}/{a.Name}/{i}"] = rt.Binding.Path;
                }
        return System.Text.Json.JsonSerializer.Serialize(overrides, readable);
    }

    /// <summary>
    /// Puts back overrides saved by <see cref="SaveBindingOverridesAsJson"/>, after taking any in force back. Text that
    /// is not such an object changes nothing; an entry naming no binding, or a bad path, is skipped. Either is logged
    /// with <paramref name="source"/>. False when anything was refused.
    /// </summary>
    public bool LoadBindingOverridesFromJson(string json, string source)
    {
        Dictionary<string, string>? overrides;
        try { overrides = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(json); }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"Binding overrides from {source} are not readable ({e.Message}); the described bindings are kept");
            return false;
        }
        RemoveAllBindingOverrides();
        if (overrides == null) return true;
        bool clean = true;
        foreach (var (key, path) in overrides)
        {
            int last = key.LastIndexOf('/');
            var action = last > 0 ? FindAction(key[..last]) : null;
            if (action == null || !int.TryParse(key[(last + 1)..], out int place) || path == null)
            {
                Log.Error($"Binding override \"{key}\" from {source} names no binding of {Name}; skipped");
                clean = false;
                continue;
            }
            if (!action.ApplyBindingOverride(place, path)) clean = false;
        }
        return clean;
    }

    /// <summary>Finds a map by name or id.</summary>
    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        bool isId = Guid.TryParse(nameOrId.Trim('{', '}'), out var id);
        foreach (var m in maps)
            if (string.Equals(m.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || isId && m.Id == id) return m;
        if (throwIfNotFound) throw new ArgumentException($"No action map \"{nameOrId}\" in \"{Name}\"", nameof(nameOrId));
        return null;
    }

    /// <inheritdoc/>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        int slash = nameOrId.IndexOf('/');
        if (slash > 0)
        {
            var a = FindActionMap(nameOrId[..slash])?.FindAction(nameOrId[(slash + 1)..]);
            if (a != null) return a;
        }
        else
            foreach (var m in maps)
                if (m.FindAction(nameOrId) is { } a) return a;
        if (throwIfNotFound) throw new ArgumentException($"No action \"{nameOrId}\" in \"{Name}\"", nameof(nameOrId));
        return null;
    }

    /// <inheritdoc/>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        int index = 0;
        foreach (var m in maps)
            foreach (var r in m.runtimes)
            {
                if (r.Binding.Matches(mask))
                {
                    action = m.FindAction(r.Binding.Action ?? "");
                    return index;
                }
                index++;
            }
        action = null;
        return -1;
    }

    /// <summary>Position of the named control scheme, or -1.</summary>
    public int FindControlSchemeIndex(string name)
    {
        for (int i = 0; i < schemes.Count; i++)
            if (string.Equals(schemes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <inheritdoc/>
    public bool Contains(InputAction action) => action.Map.Asset == this;

    /// <inheritdoc/>
    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var m in maps)
            foreach (var a in m.Actions) yield return a;
    }
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <inheritdoc/>
    public void Enable() { foreach (var m in maps) m.Enable(); }

    /// <inheritdoc/>
    public void Disable() { foreach (var m in maps) m.Disable(); }

    /// <summary>Disables everything and detaches the set from the input system; it can no longer be enabled.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        foreach (var m in maps) m.Dispose();
        IsDisposed = true;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
