using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The speech bubble above the character's head: follows the head, shows a line from the story or a string-table
/// key. The bubble is the first child of this object; showing it again, or giving it a new line while it shows,
/// restarts its typing.
/// </summary>
public class HeadDialog : Component
{
    const float Lift = 0.17f;
    /// <summary>World units kept between the bubble and the edge of the view.</summary>
    public const float ViewMargin = 0.2f;
    /// <summary>Canvas units the tail keeps from the bubble's sides, clear of its rounded corners.</summary>
    const float TailInset = 40f;

    /// <summary>The bubble's rich-text label.</summary>
    public Label? dialogBox;
    /// <summary>The localiser on the same label.</summary>
    public TextLocalizer? dialogLocalizer;
    /// <summary>The character's head.</summary>
    public Transform? headTransform;
    /// <summary>The last placed position.</summary>
    public Vector2 dialogPosition;
    /// <summary>The bubble's tail, slid along its bottom edge so that it points at the head wherever the bubble is.</summary>
    public RectTransform? tail;

    GameObject? bubble;

    protected override void Awake()
    {
        bubble = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        if (bubble == null) Log.Error($"HeadDialog on '{GameObject.Path}' has no bubble: its first child is missing");
        dialogBox ??= bubble?.GetComponentInChildren<Label>(includeInactive: true);
        if (dialogBox == null) Log.Error($"HeadDialog on '{GameObject.Path}' has no label in its bubble; lines are not shown");
        dialogLocalizer ??= dialogBox?.GetComponent<TextLocalizer>();
        typing = dialogBox?.GetComponent<TeleType>();
    }

    TeleType? typing;

    protected override void Start()
    {
        canvas ??= GetComponent<Canvas>();
        if (canvas != null) roomOrder = canvas.SortingOrder;
        if (headTransform == null && HeadController.instance is { } head) headTransform = head.Transform;
        DisplayDialog(false);
    }

    protected override void LateUpdate()
    {
        if (headTransform == null || headTransform.GameObject.IsDestroyed) return;
        var p = headTransform.Position;
        var above = new Vector2(p.X, p.Y + Lift);
        dialogPosition = InsideView(above);
        Transform.Position = new Vector3(dialogPosition, Transform.Position.Z);
        Transform.Rotation = 0;
        PointTail(above.X - dialogPosition.X);
        // Over the menu's dim layer while the game is paused (the joke), back among the room's texts after.
        if (canvas != null)
        {
            int order = PauseMenu.isPaused ? InterfaceLayers.OverMenu : roomOrder;
            if (canvas.SortingOrder != order) canvas.SortingOrder = order;
        }
    }

    int roomOrder = InterfaceLayers.Room;

    Canvas? canvas;
    RectTransform? rect;

    // Over a head at the edge of the view the bubble moves in, whole, rather than running off the screen.
    Vector2 InsideView(Vector2 at)
    {
        var cam = Camera.Main;
        canvas ??= GetComponent<Canvas>();
        rect ??= GetComponent<RectTransform>();
        if (cam == null || canvas == null || rect == null || canvas.Mode != CanvasMode.WorldSpace) return at;
        var size = rect.SizeDelta * canvas.WorldUnitsPerUnit;
        var center = cam.ViewCenter;
        var half = cam.ViewSize / 2;
        float lowX = center.X - half.X + size.X * rect.Pivot.X + ViewMargin;
        float highX = center.X + half.X - size.X * (1 - rect.Pivot.X) - ViewMargin;
        // The canvas's pivot is its bottom (the air under the tail); its top must stay under the view's top.
        float highY = center.Y + half.Y - size.Y * rect.Pivot.Y - ViewMargin;
        // While the menu is open the bubble keeps clear of its column of buttons.
        if (PauseMenu.isPaused && PauseMenu.Instance is { } menu && menu.MenuScreenRect is { Width: > 0 } column)
            lowX = MathF.Max(lowX, cam.ScreenToWorld(new Vector2(column.XMax, 0)).X + size.X * rect.Pivot.X + ViewMargin);
        float x = lowX > highX ? center.X : Math.Clamp(at.X, lowX, highX);
        // Above the bottom of the view and above the description line while it shows (a head low on the screen, one
        // back from a throw): the two never cover each other.
        float lowY = center.Y - half.Y + ViewMargin;
        if (UIController.instance?.descriptionBox is { } box && box.ActiveInHierarchy && box.GetComponent<RectTransform>() is { } line)
            lowY = MathF.Max(lowY, cam.ScreenToWorld(new Vector2(0, line.ScreenRect.Y)).Y + ViewMargin);
        return new Vector2(x, MathF.Max(MathF.Min(at.Y, highY), MathF.Min(lowY, highY)));
    }

    void PointTail(float worldOffset)
    {
        if (tail == null || canvas == null || rect == null || canvas.WorldUnitsPerUnit <= 0) return;
        float reach = MathF.Max(0, rect.SizeDelta.X / 2 - TailInset);
        float x = Math.Clamp(worldOffset / canvas.WorldUnitsPerUnit, -reach, reach);
        var at = tail.AnchoredPosition;
        if (at.X != x) tail.AnchoredPosition = new Vector2(x, at.Y);
    }

    /// <summary>Shows a line as it stands (from the story); a later locale change leaves it alone.</summary>
    public void UpdateDialogText(string text)
    {
        dialogLocalizer?.ClearText();
        said = text ?? "";
        if (dialogBox != null) dialogBox.Text = said;
        RetypeIfShown();
    }

    // A bubble already up (walking from one object straight into the next) would otherwise show the new line at
    // the old line's typed length; hiding and showing restarts the typing, and so must a new line.
    void RetypeIfShown()
    {
        if (IsShown && Component.IsAlive(typing)) typing!.ResetDisplay();
    }

    string said = "";

    /// <summary>Whether the bubble still carries this line: an object walked away from hides only its own words,
    /// not those of the next object it already stands at.</summary>
    public bool IsSaying(string text) => said == (text ?? "");

    /// <summary>Shows a string-table entry that follows locale changes.</summary>
    public void UpdateDialogKey(string key)
    {
        if (dialogLocalizer != null) dialogLocalizer.SetKey(key);
        else if (dialogBox != null) dialogBox.Text = LocalizationManager.GetLocalizedString(key);
        RetypeIfShown();
    }

    /// <summary>Shows or hides the bubble.</summary>
    public void DisplayDialog(bool display)
    {
        if (bubble != null && !bubble.IsDestroyed && bubble.ActiveSelf != display) bubble.SetActive(display);
    }

    /// <summary>Whether the bubble is showing.</summary>
    public bool IsShown => bubble != null && bubble.ActiveInHierarchy;
}
