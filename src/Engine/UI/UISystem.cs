using Engine.Core;

namespace Engine.UI;

/// <summary>Hooks the interface into the engine: the font loader, and a layout pass before drawing.</summary>
public static class UISystem
{
    /// <summary>Registers the interface's asset loaders and frame work; the boot runs this once per world.</summary>
    public static void Install()
    {
        FontAsset.RegisterLoader();
        GameLoop.BeforeDraw.Add(UpdateLayouts);
    }

    /// <summary>Lays out every canvas that changed; nothing happens for an unchanged one.</summary>
    public static void UpdateLayouts()
    {
        var canvases = Canvas.Active;
        for (int i = 0; i < canvases.Count; i++) canvases[i].UpdateLayout();
    }
}
