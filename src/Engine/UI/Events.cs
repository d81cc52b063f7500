using System.Numerics;
using Engine.Core;

namespace Engine.UI;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>A direction of navigation.</summary>
public enum MoveDirection { None, Left, Up, Right, Down }
#pragma warning restore CS1591

/// <summary>What the pointer is doing, handed to pointer notifications (one object, reused: copy what you keep).</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Position;
    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 Delta;
    /// <summary>Where the button went down, in window pixels.</summary>
    public Vector2 PressPosition;
    /// <summary>Scroll amount this frame (positive away from the player: content moves down).</summary>
    public float Scroll;
    /// <summary>The object under the pointer (the graphic hit), or null.</summary>
    public GameObject? Hovered;
    /// <summary>The object that took the press, or null.</summary>
    public GameObject? Pressed;
}

/// <summary>Told when the pointer comes over the object or one of its children.</summary>
public interface IPointerEnterHandler { /** <summary>The pointer entered.</summary> */ void OnPointerEnter(PointerEventData data); }
/// <summary>Told when the pointer leaves the object and its children.</summary>
public interface IPointerExitHandler { /** <summary>The pointer left.</summary> */ void OnPointerExit(PointerEventData data); }
/// <summary>Told when the button goes down over the object.</summary>
public interface IPointerDownHandler { /** <summary>The button went down.</summary> */ void OnPointerDown(PointerEventData data); }
/// <summary>Told when the button comes up after going down over the object (wherever the pointer now is).</summary>
public interface IPointerUpHandler { /** <summary>The button came up.</summary> */ void OnPointerUp(PointerEventData data); }
/// <summary>Told when the button went down and up over the object.</summary>
public interface IPointerClickHandler { /** <summary>The object was clicked.</summary> */ void OnPointerClick(PointerEventData data); }
/// <summary>Told each frame the pointer moves while the button that went down over the object is held.</summary>
public interface IDragHandler { /** <summary>The pointer dragged.</summary> */ void OnDrag(PointerEventData data); }
/// <summary>Told when the scroll wheel turns over the object.</summary>
public interface IScrollHandler { /** <summary>The wheel turned.</summary> */ void OnScroll(PointerEventData data); }
/// <summary>Told when the object becomes the selected one.</summary>
public interface ISelectHandler { /** <summary>Selected.</summary> */ void OnSelect(); }
/// <summary>Told when the object stops being the selected one.</summary>
public interface IDeselectHandler { /** <summary>Deselected.</summary> */ void OnDeselect(); }
/// <summary>Told when the submit action is pressed while the object is selected.</summary>
public interface ISubmitHandler { /** <summary>Submitted.</summary> */ void OnSubmit(); }
/// <summary>Told when the cancel action is pressed while the object is selected.</summary>
public interface ICancelHandler { /** <summary>Cancelled.</summary> */ void OnCancel(); }
/// <summary>Told when navigation moves while the object is selected.</summary>
public interface IMoveHandler { /** <summary>Navigation moved.</summary> */ void OnMove(MoveDirection direction); }
/// <summary>Told about characters typed while the object is selected ('\b' is a backspace, '\r' the enter key).</summary>
public interface ITextInputHandler { /** <summary>A character was typed.</summary> */ void OnTextInput(char character); }
/// <summary>Takes the keyboard's key-downs (repeats included) while selected: the editing keys of a text field.</summary>
public interface IKeyDownHandler { /** <summary>A key went down, or repeated.</summary> */ void OnKeyDown(Engine.Input.Key key); }

/// <summary>Sends a notification to every enabled component of an object that listens for it.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on each enabled handler on the object; false when there was none.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target == null || target.IsDestroyedOrPending) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T handler && comps[i].IsActiveAndEnabled)
            {
                any = true;
                try { call(handler); }
                catch (Exception e) { Log.Error($"{comps[i].GetType().Name} on '{target.Path}' failed handling {typeof(T).Name}: {e}"); }
            }
        }
        return any;
    }

    /// <summary>Calls a handler that takes the pointer data on each enabled handler on the object.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroyedOrPending) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T handler && comps[i].IsActiveAndEnabled)
            {
                any = true;
                try { call(handler, data); }
                catch (Exception e) { Log.Error($"{comps[i].GetType().Name} on '{target.Path}' failed handling {typeof(T).Name}: {e}"); }
            }
        }
        return any;
    }

    /// <summary>The object itself or its nearest ancestor that has an enabled handler of the type, or null.</summary>
    public static GameObject? GetHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }
}
