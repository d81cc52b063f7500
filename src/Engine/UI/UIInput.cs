using System.Numerics;

namespace Engine.UI;

/// <summary>What the interface reads from the player each frame; the game connects it to its menu actions.</summary>
public interface IUIInput
{
    /// <summary>Navigation direction, each axis -1 to 1 (y positive is up).</summary>
    Vector2 Navigate { get; }
    /// <summary>The submit action went down this frame.</summary>
    bool SubmitPressed { get; }
    /// <summary>The cancel action went down this frame.</summary>
    bool CancelPressed { get; }
    /// <summary>The pointer in window pixels, or null when there is no pointer (game pad only).</summary>
    Vector2? Point { get; }
    /// <summary>The click button went down this frame.</summary>
    bool ClickPressed { get; }
    /// <summary>The click button came up this frame.</summary>
    bool ClickReleased { get; }
    /// <summary>Scroll wheel movement this frame (positive away from the player).</summary>
    float Scroll { get; }
    /// <summary>Characters typed this frame, in order ('\b' backspace, '\r' enter).</summary>
    ReadOnlySpan<char> TypedText { get; }
    /// <summary>Keys that went down this frame, repeats included: the editing keys of a text field.</summary>
    ReadOnlySpan<Engine.Input.Key> KeyDowns => default;
}

/// <summary>Input set by hand: tests and tools press and point through it; a press lasts the next frame the module reads.</summary>
public sealed class SimulatedUIInput : IUIInput
{
    readonly List<char> typed = new();
    readonly List<Engine.Input.Key> keyDowns = new();
    bool submit, cancel, click, release;
    float scroll;

    /// <inheritdoc/>
    public Vector2 Navigate { get; set; }
    /// <inheritdoc/>
    public bool SubmitPressed => submit;
    /// <inheritdoc/>
    public bool CancelPressed => cancel;
    /// <inheritdoc/>
    public Vector2? Point { get; set; }
    /// <inheritdoc/>
    public bool ClickPressed => click;
    /// <inheritdoc/>
    public bool ClickReleased => release;
    /// <inheritdoc/>
    public float Scroll => scroll;
    /// <inheritdoc/>
    public ReadOnlySpan<char> TypedText => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(typed);
    /// <inheritdoc/>
    public ReadOnlySpan<Engine.Input.Key> KeyDowns => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keyDowns);

    /// <summary>Presses submit.</summary>
    public void PressSubmit() => submit = true;
    /// <summary>Presses cancel.</summary>
    public void PressCancel() => cancel = true;
    /// <summary>Presses the click button.</summary>
    public void PressClick() => click = true;
    /// <summary>Releases the click button.</summary>
    public void ReleaseClick() => release = true;
    /// <summary>Turns the wheel.</summary>
    public void ScrollBy(float amount) => scroll += amount;
    /// <summary>Types text.</summary>
    public void Type(string text) => typed.AddRange(text);
    /// <summary>Puts a key down (or repeats it) for the selected control.</summary>
    public void PressKey(Engine.Input.Key key) => keyDowns.Add(key);

    /// <summary>Forgets this frame's presses once the module has read them.</summary>
    internal void EndFrame() { submit = cancel = click = release = false; scroll = 0; typed.Clear(); keyDowns.Clear(); }
}
