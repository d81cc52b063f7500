namespace Engine.Input;

/// <summary>
/// One binding as described: a control path for an action, or a composite and its parts.
/// Also used as a mask, where only the fields that are set must match.
/// </summary>
public readonly record struct InputBinding
{
    /// <summary>Name of a composite ("Keyboard") or of a composite's part ("up"); null otherwise.</summary>
    public string? Name { get; init; }
    /// <summary>Control path, e.g. "&lt;Keyboard&gt;/space"; for a composite, its kind ("2DVector").</summary>
    public string? Path { get; init; }
    /// <summary>Interactions, e.g. "Hold(duration=0.2),Press".</summary>
    public string? Interactions { get; init; }
    /// <summary>Processors, e.g. "AxisDeadzone".</summary>
    public string? Processors { get; init; }
    /// <summary>Binding groups (control schemes) the binding belongs to, separated by ';'.</summary>
    public string? Groups { get; init; }
    /// <summary>Name of the action it drives.</summary>
    public string? Action { get; init; }
    /// <summary>Whether this is a composite's head; its parts follow it.</summary>
    public bool IsComposite { get; init; }
    /// <summary>Whether this is one part of the composite before it.</summary>
    public bool IsPartOfComposite { get; init; }

    /// <summary>A mask that matches bindings of the given group.</summary>
    public static InputBinding MaskByGroup(string group) => new() { Groups = group };

    /// <summary>Whether the binding belongs to any of the mask's groups (';'-separated).</summary>
    public bool InGroups(string maskGroups)
    {
        if (Groups == null) return false;
        foreach (var want in maskGroups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            foreach (var have in Groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (string.Equals(want, have, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Whether this binding matches a mask: every field the mask sets is equal (groups: any in common).</summary>
    public bool Matches(in InputBinding mask)
    {
        static bool Same(string? want, string? have) => want == null || string.Equals(want, have, StringComparison.OrdinalIgnoreCase);
        return Same(mask.Name, Name) && Same(mask.Path, Path) && Same(mask.Interactions, Interactions)
            && Same(mask.Processors, Processors) && Same(mask.Action, Action)
            && (mask.Groups == null || InGroups(mask.Groups));
    }

    /// <inheritdoc/>
    public override string ToString() => IsComposite ? $"{Action}: {Name} ({Path})" : $"{Action}: {(Name != null ? Name + " = " : "")}{Path}";
}

/// <summary>A device a control scheme needs, such as "&lt;Keyboard&gt;".</summary>
public readonly record struct DeviceRequirement(string ControlPath, bool IsOptional);

/// <summary>A control scheme: a named binding group and the devices it needs.</summary>
public sealed class InputControlScheme
{
    /// <summary>Creates a scheme.</summary>
    public InputControlScheme(string name, string bindingGroup, IReadOnlyList<DeviceRequirement> devices)
    {
        Name = name;
        BindingGroup = bindingGroup;
        DeviceRequirements = devices;
    }

    /// <summary>The scheme's name, e.g. "Keyboard&amp;Mouse".</summary>
    public string Name { get; }
    /// <summary>The binding group its bindings carry.</summary>
    public string BindingGroup { get; }
    /// <summary>Devices the scheme uses.</summary>
    public IReadOnlyList<DeviceRequirement> DeviceRequirements { get; }

    /// <summary>Whether the device list holds every required device of this scheme.</summary>
    public bool SupportsDevices(IReadOnlyList<InputDevice> devices)
    {
        foreach (var req in DeviceRequirements)
        {
            if (req.IsOptional) continue;
            if (!ControlPath.TryParse(req.ControlPath.Contains('/') ? req.ControlPath : req.ControlPath + "/*", out var path, out _)) return false;
            bool found = false;
            foreach (var d in devices) if (path.MatchesDevice(d)) { found = true; break; }
            if (!found) return false;
        }
        return true;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
