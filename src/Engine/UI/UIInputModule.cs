using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Turns the player's input into interface notifications each frame: navigation (the first move at once, then again
/// after <see cref="RepeatDelay"/> and every <see cref="RepeatInterval"/> while held), submit and cancel to the selected
/// control, typed characters and key-downs to it, and the pointer's enter, exit, down, up, click, drag and scroll to what it is over.
/// Disabling the component stops all of it and lets go of the pointer. Time is real time, so menus work while the game is paused.
/// </summary>
[ExecutionOrder(-100)]
public sealed class UIInputModule : Component
{
    /// <summary>Seconds a held direction waits before repeating.</summary>
    public float RepeatDelay = 0.5f;
    /// <summary>Seconds between repeats while a direction stays held.</summary>
    public float RepeatInterval = 0.1f;
    /// <summary>How far the navigation stick must lean before it counts.</summary>
    public float DeadZone = 0.6f;

    /// <summary>The input read by every module that has none of its own.</summary>
    public static IUIInput? DefaultInput { get; set; }

    /// <summary>This module's input; null reads <see cref="DefaultInput"/>.</summary>
    public IUIInput? Input { get; set; }

    static MoveDirection pendingMove;
    static char pendingChar;
    static readonly Action<IMoveHandler> moveCall = static h => h.OnMove(pendingMove);
    static readonly Action<ITextInputHandler> textCall = static h => h.OnTextInput(pendingChar);
    static Engine.Input.Key pendingKey;
    static readonly Action<IKeyDownHandler> keyCall = static h => h.OnKeyDown(pendingKey);

    readonly PointerEventData pointer = new();
    MoveDirection heldDirection;
    float nextMoveTime;
    GameObject? hovered, pressed, clickTarget, dragTarget;
    Vector2 lastPoint;
    bool havePoint, buttonHeld;

    /// <summary>The object under the pointer, or null.</summary>
    public GameObject? Hovered => hovered;

    EventSystem? System => GetComponent<EventSystem>() ?? EventSystem.Current;

    /// <inheritdoc/>
    protected override void Update()
    {
        var input = Input ?? DefaultInput;
        var es = System;
        if (input == null || es == null) return;
        ProcessPointer(input, es);
        ProcessNavigation(input, es);
        var target = es.CurrentSelectedGameObject;
        if (input.SubmitPressed) ExecuteEvents.Execute<ISubmitHandler>(target, static h => h.OnSubmit());
        if (input.CancelPressed) ExecuteEvents.Execute<ICancelHandler>(es.CurrentSelectedGameObject, static h => h.OnCancel());
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            pendingChar = typed[i];
            ExecuteEvents.Execute(es.CurrentSelectedGameObject, textCall);
        }
        var keys = input.KeyDowns;
        for (int i = 0; i < keys.Length; i++)
        {
            pendingKey = keys[i];
            ExecuteEvents.Execute(es.CurrentSelectedGameObject, keyCall);
        }
        (input as SimulatedUIInput)?.EndFrame();
    }

    void ProcessNavigation(IUIInput input, EventSystem es)
    {
        var dir = DirectionOf(input.Navigate);
        if (dir == MoveDirection.None) { heldDirection = MoveDirection.None; return; }
        float now = Time.UnscaledTime;
        if (dir == heldDirection && now < nextMoveTime) return;
        nextMoveTime = now + (dir == heldDirection ? RepeatInterval : RepeatDelay);
        heldDirection = dir;
        var selected = es.CurrentSelectedGameObject;
        if (selected == null || !selected.ActiveInHierarchy)
        {
            if (es.FirstSelected != null) es.SetSelectedGameObject(es.FirstSelected);
            return;
        }
        pendingMove = dir;
        ExecuteEvents.Execute(selected, moveCall);
    }

    MoveDirection DirectionOf(Vector2 v)
    {
        if (v.LengthSquared() < DeadZone * DeadZone) return MoveDirection.None;
        if (MathF.Abs(v.X) > MathF.Abs(v.Y)) return v.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        return v.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    void ProcessPointer(IUIInput input, EventSystem es)
    {
        if (input.Point is not Vector2 pos)
        {
            SetHovered(null);
            havePoint = false;
            if (input.ClickReleased) Release(null);
            return;
        }
        pointer.Delta = havePoint ? pos - lastPoint : Vector2.Zero;
        pointer.Position = pos;
        lastPoint = pos; havePoint = true;
        var hit = EventSystem.Raycast(pos);
        SetHovered(hit);
        pointer.Hovered = hit;

        if (input.ClickPressed)
        {
            pointer.PressPosition = pos;
            pointer.Delta = Vector2.Zero;
            var downTarget = ExecuteEvents.GetHandler<IPointerDownHandler>(hit);
            clickTarget = ExecuteEvents.GetHandler<IPointerClickHandler>(hit);
            dragTarget = ExecuteEvents.GetHandler<IDragHandler>(hit);
            pressed = downTarget ?? clickTarget;
            pointer.Pressed = pressed;
            // A press selects the control under it, or clears the selection when it lands on none.
            var selectable = hit?.GetComponentInParent<Selectable>();
            es.SetSelectedGameObject(selectable != null && selectable.IsInteractable() ? selectable.GameObject : null);
            ExecuteEvents.Execute<IPointerDownHandler>(downTarget, pointer, static (h, d) => h.OnPointerDown(d));
            buttonHeld = true;
        }
        else if (buttonHeld && dragTarget != null && pointer.Delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler>(dragTarget, pointer, static (h, d) => h.OnDrag(d));

        if (input.ClickReleased) Release(hit);

        if (input.Scroll != 0)
        {
            pointer.Scroll = input.Scroll;
            ExecuteEvents.Execute<IScrollHandler>(ExecuteEvents.GetHandler<IScrollHandler>(hit), pointer, static (h, d) => h.OnScroll(d));
            pointer.Scroll = 0;
        }
    }

    void Release(GameObject? hit)
    {
        if (!buttonHeld) return;
        buttonHeld = false;
        ExecuteEvents.Execute<IPointerUpHandler>(pressed, pointer, static (h, d) => h.OnPointerUp(d));
        if (clickTarget != null && ExecuteEvents.GetHandler<IPointerClickHandler>(hit) == clickTarget)
            ExecuteEvents.Execute<IPointerClickHandler>(clickTarget, pointer, static (h, d) => h.OnPointerClick(d));
        pressed = clickTarget = dragTarget = null;
        pointer.Pressed = null;
    }

    void SetHovered(GameObject? now)
    {
        if (now == hovered) return;
        var old = hovered;
        hovered = now;
        var common = CommonAncestor(old, now);
        for (var t = old?.Transform; t != null && t.GameObject != common; t = t.Parent)
            ExecuteEvents.Execute<IPointerExitHandler>(t.GameObject, pointer, static (h, d) => h.OnPointerExit(d));
        for (var t = now?.Transform; t != null && t.GameObject != common; t = t.Parent)
            ExecuteEvents.Execute<IPointerEnterHandler>(t.GameObject, pointer, static (h, d) => h.OnPointerEnter(d));
    }

    static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        for (var x = a?.Transform; x != null; x = x.Parent)
            for (var y = b?.Transform; y != null; y = y.Parent)
                if (x == y) return x.GameObject;
        return null;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        // Let go of everything so nothing stays highlighted or pressed while the module is off.
        if (buttonHeld) { buttonHeld = false; ExecuteEvents.Execute<IPointerUpHandler>(pressed, pointer, static (h, d) => h.OnPointerUp(d)); }
        pressed = clickTarget = dragTarget = null;
        SetHovered(null);
        havePoint = false;
        heldDirection = MoveDirection.None;
    }

    [OnWorldReset] static void ResetStatics() => DefaultInput = null;
}
