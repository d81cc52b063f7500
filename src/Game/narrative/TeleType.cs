using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// Reveals a label's text letter by letter whenever the label is enabled: 0.02 s a letter, 0.3 s after a full
/// stop, blanks at once. The text is read anew at every letter, so text set just after enabling is typed out, and
/// text set after the typing has ended shows whole.
/// </summary>
public class TeleType : Component
{
    /// <summary>Visible-character limit that shows any text whole.</summary>
    public const int ShowAll = 32767;
    public const float LetterPause = 0.02f;
    public const float FullStopPause = 0.3f;

    // One pair of waits per typing speed (slow, normal, fast), made once: typing allocates nothing.
    static readonly float[] speedFactors = [2f, 1f, 0.4f];
    static readonly WaitForSeconds[] letterWaits = speedFactors.Select(f => new WaitForSeconds(LetterPause * f)).ToArray();
    static readonly WaitForSeconds[] fullStopWaits = speedFactors.Select(f => new WaitForSeconds(FullStopPause * f)).ToArray();

    /// <summary>True while characters are being revealed.</summary>
    public bool isTyping;
    /// <summary>The label typed on.</summary>
    public Label? textMeshPro;

    Coroutine? typing;

    protected override void Awake()
    {
        textMeshPro ??= GetComponent<Label>();
        if (textMeshPro == null) Log.Error($"TeleType on '{GameObject.Path}' has no label to type on");
        LocalizationManager.onLocaleChanged += OnLocaleChanged;
    }

    protected override void OnDestroy() => LocalizationManager.onLocaleChanged -= OnLocaleChanged;

    protected override void OnEnable() => ResetDisplay();

    // A label left showing with the typing switched off must not keep hiding the rest of its text; enabling types
    // from the start again, hiding everything first.
    protected override void OnDisable()
    {
        StopTyping();
        if (textMeshPro != null) textMeshPro.MaxVisibleCharacters = ShowAll;
    }

    /// <summary>Starts revealing the text again from its start.</summary>
    public void ResetDisplay()
    {
        StopTyping();
        if (textMeshPro == null || !IsActiveAndEnabled) return;
        typing = StartCoroutine(Type(textMeshPro));
    }

    /// <summary>Shows the whole text at once; typing on would hide the new language's text again, so it stops.</summary>
    public void OnLocaleChanged()
    {
        StopTyping();
        if (textMeshPro != null) textMeshPro.MaxVisibleCharacters = ShowAll;
    }

    void StopTyping()
    {
        if (typing != null) StopCoroutine(typing);
        typing = null;
        isTyping = false;
    }

    IEnumerator Type(Label label)
    {
        if (AccessibilityOptions.Typing == TypingSpeed.Instant)
        {
            label.MaxVisibleCharacters = ShowAll;
            typing = null;
            yield break;
        }
        isTyping = true;
        label.MaxVisibleCharacters = 0;
        // One frame's grace: whoever shows the label usually sets its text just after.
        yield return null;
        int position = 0;
        while (true)
        {
            var text = label.PlainText;
            while (position < text.Length && text[position] == ' ') position++;
            if (position >= text.Length) break;
            label.MaxVisibleCharacters = position + 1;
            int speed = Math.Min((int)AccessibilityOptions.Typing, speedFactors.Length - 1);
            yield return text[position] == '.' ? fullStopWaits[speed] : letterWaits[speed];
            position++;
        }
        // Typed out: whatever text the label is given from now on shows whole.
        label.MaxVisibleCharacters = ShowAll;
        isTyping = false;
        typing = null;
    }
}
