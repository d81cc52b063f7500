using Engine.Core;

namespace Vantor;

/// <summary>
/// The description line at the bottom of the gameplay view: what the thing the character stands at is, and what
/// pressing interact does there. One per gameplay scene; the objects fill and clear it.
/// </summary>
public class UIController : Component
{
    static UIController? current;

    /// <summary>The live controller, or none.</summary>
    public static UIController? instance => current != null && Component.IsAlive(current) ? current : null;

    /// <summary>The label of the description line.</summary>
    public TextLocalizer? descriptionLocalizer;
    /// <summary>Optional backing of the line, shown only while there is a description.</summary>
    public GameObject? descriptionBox;

    /// <summary>The black rectangle the older objects fade through; it is lifted onto a canvas of its own over the
    /// room's texts and the subtitles, so nothing of the room is read through the black.</summary>
    public Engine.UI.Image? fadeRectangle;

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref current, this, persistent: false)) { HideDescriptionText(); return; }
        LiftFadeRectangle();
        if (descriptionLocalizer == null) Log.Error($"UIController on '{GameObject.Path}' has no description label; descriptions are not shown");
        HideDescriptionText();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
        if (fadeLayer != null && !fadeLayer.IsDestroyed) GameObject.Destroy(fadeLayer);
    }

    GameObject? fadeLayer;

    void LiftFadeRectangle()
    {
        if (fadeRectangle == null) return;
        fadeLayer = new GameObject("FadeLayer");
        fadeLayer.AddComponent<Engine.UI.Canvas>().SortingOrder = InterfaceLayers.RoomFade;
        fadeRectangle.Transform.SetParent(fadeLayer.Transform, worldPositionStays: false);
    }

    /// <summary>Shows the string-table entry of a key on the line.</summary>
    public void UpdateDescriptionKey(string key)
    {
        if (string.IsNullOrEmpty(key)) { HideDescriptionText(); return; }
        descriptionLocalizer?.SetKey(key);
        descriptionBox?.SetActive(true);
    }

    /// <summary>The key on the line now ("" when clear).</summary>
    public string CurrentKey => descriptionLocalizer?.key ?? "";

    /// <summary>Clears the line if it still shows this key (leaving one object must not clear the next one's).</summary>
    public void HideDescriptionText(string key)
    {
        if (CurrentKey == key) HideDescriptionText();
    }

    /// <summary>Clears the line.</summary>
    public void HideDescriptionText()
    {
        descriptionLocalizer?.ClearText();
        descriptionBox?.SetActive(false);
    }

    [OnWorldReset] static void ResetStatics() => current = null;
}
