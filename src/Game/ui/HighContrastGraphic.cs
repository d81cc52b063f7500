using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>Gives a picture or label of the speech bubble or the description line its high-contrast colour while the player has asked for it.</summary>
public class HighContrastGraphic : Component
{
    /// <summary>The colour in the high-contrast look.</summary>
    public Color contrastColor = Color.Black;
    /// <summary>Labels also turn bold.</summary>
    public bool bold;

    Graphic? graphic;
    Color normalColor;
    bool normalBold;

    protected override void Awake()
    {
        graphic = GetComponent<Graphic>();
        if (graphic == null) { Log.Error($"HighContrastGraphic on '{GameObject.Path}' has no picture or label to colour"); return; }
        normalColor = graphic.Color;
        normalBold = graphic is Label l && l.FontStyle.HasFlag(FontStyle.Bold);
        Apply();
        AccessibilityOptions.onChanged += Apply;
    }

    protected override void OnDestroy() => AccessibilityOptions.onChanged -= Apply;

    void Apply()
    {
        if (graphic == null || !Component.IsAlive(graphic)) return;
        bool on = AccessibilityOptions.HighContrast;
        graphic.Color = on ? contrastColor : normalColor;
        if (bold && graphic is Label label) label.SetBold(on || normalBold);
    }
}
