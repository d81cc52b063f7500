using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>Scales a label that shows no string-table key (a number, a date, a caption set from code) with the player's text size, as localised labels are.</summary>
public class ScaledText : Component
{
    Label? label;
    float baseSize;

    protected override void Awake()
    {
        label = GetComponent<Label>();
        if (label == null) { Log.Error($"ScaledText on '{GameObject.Path}' has no label"); return; }
        baseSize = label.FontSize;
        Apply();
        AccessibilityOptions.onChanged += Apply;
    }

    protected override void OnDestroy() => AccessibilityOptions.onChanged -= Apply;

    void Apply() { if (label != null && Component.IsAlive(label)) label.FontSize = baseSize * AccessibilityOptions.TextScale; }
}
