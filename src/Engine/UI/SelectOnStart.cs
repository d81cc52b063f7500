using Engine.Core;

namespace Engine.UI;

/// <summary>Selects its control when the scene starts, so keyboard and pad navigation begin there.</summary>
public sealed class SelectOnStart : Component
{
    /// <inheritdoc/>
    protected override void Start()
    {
        var s = GetComponent<Selectable>();
        if (s == null) { Log.Warning($"SelectOnStart on '{GameObject.Path}' has no control to select"); return; }
        s.Select();
    }
}
