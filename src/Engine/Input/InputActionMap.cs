using System.Collections;

namespace Engine.Input;

/// <summary>A named group of actions ("Default", "Minigame", "UI") that is usually enabled and disabled together.</summary>
public sealed class InputActionMap : IEnumerable<InputAction>
{
    readonly List<InputAction> actions = new();
    internal readonly List<BindingRuntime> runtimes = new();
    readonly List<InputControl> scratch = new();
    long resolvedStamp = -1;

    internal InputActionMap(InputActionAsset? asset, string name, Guid id)
    {
        Asset = asset;
        Name = name;
        Id = id;
    }

    /// <summary>The map's name.</summary>
    public string Name { get; }
    /// <summary>The map's id.</summary>
    public Guid Id { get; }
    /// <summary>The action set it belongs to; null for the hidden map of a stand-alone action.</summary>
    public InputActionAsset? Asset { get; }
    /// <summary>Its actions, in description order.</summary>
    public IReadOnlyList<InputAction> Actions => actions;
    /// <summary>Whether any of its actions is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var a in actions) if (a.Enabled) return true;
            return false;
        }
    }
    /// <summary>Its bindings, in description order (a composite's parts follow it).</summary>
    public IReadOnlyList<InputBinding> Bindings
    {
        get
        {
            var list = new List<InputBinding>(runtimes.Count);
            foreach (var r in runtimes) list.Add(r.Binding);
            return list;
        }
    }

    internal bool IsDisposed { get; private set; }

    /// <summary>Enables every action of the map.</summary>
    public void Enable()
    {
        foreach (var a in actions) a.Enable();
        InputSystem.NotifyActionChange(this, InputActionChange.ActionMapEnabled);
    }

    /// <summary>Disables every action of the map (canceling any under way).</summary>
    public void Disable()
    {
        foreach (var a in actions) a.Disable();
        InputSystem.NotifyActionChange(this, InputActionChange.ActionMapDisabled);
    }

    /// <summary>Finds an action by name or id; null when absent, or an exception when <paramref name="throwIfNotFound"/>.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        bool isId = Guid.TryParse(nameOrId.Trim('{', '}'), out var id);
        foreach (var a in actions)
            if (string.Equals(a.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || isId && a.Id == id) return a;
        if (throwIfNotFound) throw new ArgumentException($"No action \"{nameOrId}\" in map \"{Name}\"", nameof(nameOrId));
        return null;
    }

    /// <summary>Whether the action belongs to this map.</summary>
    public bool Contains(InputAction action) => action.Map == this;

    /// <inheritdoc/>
    public IEnumerator<InputAction> GetEnumerator() => actions.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <inheritdoc/>
    public override string ToString() => Asset != null ? Asset.Name + ":" + Name : Name;

    internal void AddAction(InputAction action) => actions.Add(action);

    internal int AddRuntime(BindingRuntime runtime)
    {
        runtimes.Add(runtime);
        resolvedStamp = -1;
        return runtimes.Count - 1;
    }

    internal void Invalidate() => resolvedStamp = -1;

    /// <summary>Groups each action's bindings into channels: plain bindings share one, each binding with interactions has its own.</summary>
    internal void BuildChannels()
    {
        foreach (var a in actions)
        {
            var plain = new List<BindingRuntime>();
            var list = new List<ActionChannel>();
            foreach (var i in a.bindingIndices)
            {
                var b = runtimes[i];
                if (b.Binding.IsPartOfComposite) continue;
                if (b.Interactions.Length > 0) list.Add(new ActionChannel(a, new[] { b }, b.Interactions));
                else plain.Add(b);
            }
            if (plain.Count > 0 || list.Count == 0) list.Insert(0, new ActionChannel(a, plain.ToArray(), Array.Empty<InputInteraction>()));
            a.channels = list.ToArray();
        }
    }

    /// <summary>Re-resolves bindings after devices, the binding mask or the device filter changed.</summary>
    internal void EnsureResolved()
    {
        long stamp = InputSystem.DevicesVersion * 1_000_003L + (Asset?.SettingsVersion ?? 0);
        if (stamp == resolvedStamp) return;
        resolvedStamp = stamp;
        var devices = Asset?.Devices ?? InputSystem.Devices;
        var mask = Asset?.BindingMask;
        foreach (var r in runtimes)
        {
            r.Active = r.Binding.IsComposite || mask == null || mask.Value.Groups == null || r.Binding.InGroups(mask.Value.Groups);
            r.Resolve(devices, scratch);
        }
        foreach (var a in actions) a.OnBindingsResolved();
    }

    internal void Update(double time)
    {
        EnsureResolved();
        for (int i = 0; i < actions.Count; i++)
            if (actions[i].Enabled) actions[i].Update(time);
    }

    internal void Dispose()
    {
        if (IsDisposed) return;
        foreach (var a in actions) a.Disable();
        IsDisposed = true;
    }
}
