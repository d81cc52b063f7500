namespace Engine.Input;

/// <summary>A binding as the action system runs it: its parsed parts and the controls it resolved to.</summary>
internal sealed class BindingRuntime
{
    public InputBinding Binding;
    public ControlPath? Path;                    // null for a composite head
    // As described, for taking an override back.
    public readonly InputBinding DefaultBinding;
    public readonly ControlPath? DefaultPath;
    public readonly Composite? Composite;
    public readonly InputProcessor[] Processors;
    public readonly InputInteraction[] Interactions;
    public readonly List<(BindingRuntime part, int role)> Parts = new();
    public InputControl[] Controls = Array.Empty<InputControl>();
    public InputValue[] LastValues = Array.Empty<InputValue>();  // pass-through change detection, one per control
    public bool Active = true;

    public BindingRuntime(InputBinding binding, ControlPath? path, Composite? composite, InputProcessor[] processors, InputInteraction[] interactions)
    {
        Binding = DefaultBinding = binding;
        Path = DefaultPath = path;
        Composite = composite;
        Processors = processors;
        Interactions = interactions;
    }

    /// <summary>Whether the path in use is not the one described.</summary>
    public bool IsOverridden => !ReferenceEquals(Path, DefaultPath);

    public void SetPath(ControlPath path, string text)
    {
        Path = path;
        Binding = Binding with { Path = text };
    }

    public void ResetPath()
    {
        Path = DefaultPath;
        Binding = DefaultBinding;
    }

    public void Resolve(IReadOnlyList<InputDevice> devices, List<InputControl> scratch)
    {
        if (Path != null)
        {
            scratch.Clear();
            foreach (var d in devices) Path.Resolve(d, scratch);
            Controls = scratch.ToArray();
        }
        int n = Composite != null ? 1 : Controls.Length;
        if (LastValues.Length != n) LastValues = new InputValue[n];
    }

    /// <summary>Whether any part (or the binding itself) passes the mask.</summary>
    public bool IsLive => Composite != null ? AnyPartActive() : Active;

    bool AnyPartActive()
    {
        foreach (var (part, _) in Parts) if (part.Active) return true;
        return false;
    }

    /// <summary>Takes the pass-through baseline: the current values, or rest when the first update should report them.</summary>
    public void SnapshotPassThrough(bool fromRest)
    {
        if (Binding.IsPartOfComposite) return;
        if (Composite != null) { LastValues[0] = fromRest ? default : Evaluate(out _); return; }
        for (int k = 0; k < Controls.Length; k++) LastValues[k] = fromRest ? default : ReadControl(k);
    }

    InputValue Process(InputValue v)
    {
        foreach (var p in Processors) v = p.Process(v);
        return v;
    }

    public InputValue ReadControl(int index) => Process(Controls[index].Read(false));

    /// <summary>The binding's value now: the most actuated of its controls, or the composite of its parts.</summary>
    public InputValue Evaluate(out InputControl? control)
    {
        control = null;
        if (Composite != null)
        {
            Span<float> parts = stackalloc float[4];
            Span<float> best = stackalloc float[4];
            parts.Clear();
            best.Clear();
            float top = 0;
            foreach (var (part, role) in Parts)
            {
                if (!part.Active) continue;
                var v = part.Evaluate(out var c);
                float a = v.Magnitude;
                if (a > best[role]) { best[role] = a; parts[role] = v.AsFloat(); }
                if (a > top) { top = a; control = c; }
            }
            return Process(Composite.Combine(parts[..Composite.PartNames.Length]));
        }
        InputValue result = default;
        float max = -1;
        for (int i = 0; i < Controls.Length; i++)
        {
            var v = ReadControl(i);
            float a = v.Magnitude;
            if (a > max) { max = a; result = v; control = Controls[i]; }
        }
        return result;
    }
}
