using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A line (or block) of text the player types into while it is selected: characters go in at the caret, backspace
/// removes the one before it, left and right move the caret, enter submits (or breaks the line when multi-line).
/// While selected it holds the keyboard (<see cref="TextInput.Capture"/>): every printable key types, none navigates.
/// </summary>
public class InputField : Selectable, ITextInputHandler, ISubmitHandler, IKeyDownHandler
{
    [SerializeField] string text = "";
    /// <summary>The label that shows the text (its tags are switched off).</summary>
    public Label? TextComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;
    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit;
    /// <summary>Whether enter breaks the line instead of submitting.</summary>
    public bool MultiLine;

    int caret;

    /// <summary>Raised with the text after each change.</summary>
    public event Action<string>? ValueChanged;
    /// <summary>Raised with the text when enter is pressed (single-line fields).</summary>
    public event Action<string>? Submitted;

    /// <summary>The text; setting it puts the caret at the end.</summary>
    public string Text { get => text; set { SetText(value ?? "", true); caret = text.Length; Show(); } }

    /// <summary>Where characters go in, 0 to the text's length.</summary>
    public int CaretPosition { get => caret; set { caret = Math.Clamp(value, 0, text.Length); Show(); } }

    /// <summary>Sets the text without raising the change event.</summary>
    public void SetTextWithoutNotify(string value) { SetText(value ?? "", false); caret = text.Length; Show(); }

    void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        if (!notify) return;
        try { ValueChanged?.Invoke(text); }
        catch (Exception e) { Log.Error($"InputField '{GameObject.Path}' change handler failed: {e}"); }
    }

    void Show()
    {
        if (TextComponent != null)
        {
            TextComponent.RichTextEnabled = false;
            TextComponent.Text = text;
            TextComponent.CaretIndex = IsSelected && IsInteractable() ? caret : -1;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    /// <inheritdoc/>
    public virtual void OnTextInput(char c)
    {
        if (!IsInteractable()) return;
        if (c == '\b')
        {
            if (caret == 0) return;
            caret--;
            SetText(text.Remove(caret, 1), true);
        }
        else if (c is '\r' or '\n')
        {
            if (!MultiLine) { Submit(); return; }
            Insert('\n');
        }
        else if (!char.IsControl(c)) Insert(c);
        Show();
    }

    void Insert(char c)
    {
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return;
        SetText(text.Insert(caret, c.ToString()), true);
        caret++;
    }

    void Submit()
    {
        try { Submitted?.Invoke(text); }
        catch (Exception e) { Log.Error($"InputField '{GameObject.Path}' submit handler failed: {e}"); }
    }

    /// <inheritdoc/>
    public virtual void OnSubmit() { }

    /// <inheritdoc/>
    public override void OnMove(MoveDirection dir)
    {
        if (IsInteractable() && dir is MoveDirection.Left or MoveDirection.Right)
        {
            CaretPosition = caret + (dir == MoveDirection.Right ? 1 : -1);
            return;
        }
        base.OnMove(dir);
    }

    /// <inheritdoc/>
    public virtual void OnKeyDown(Key key)
    {
        if (!IsInteractable()) return;
        switch (key)
        {
            case Key.LeftArrow: CaretPosition = caret - 1; break;
            case Key.RightArrow: CaretPosition = caret + 1; break;
            case Key.Home: CaretPosition = 0; break;
            case Key.End: CaretPosition = text.Length; break;
            case Key.Delete when caret < text.Length: SetText(text.Remove(caret, 1), true); Show(); break;
        }
    }

    /// <inheritdoc/>
    public override void OnSelect() { base.OnSelect(); TextInput.Capture(this); Show(); }
    /// <inheritdoc/>
    public override void OnDeselect() { base.OnDeselect(); TextInput.Release(this); Show(); }
    /// <inheritdoc/>
    protected override void OnDisable() { TextInput.Release(this); base.OnDisable(); }
    /// <inheritdoc/>
    protected override void Start() { caret = text.Length; Show(); }
}
