using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>Puts a string-table entry on a label and keeps it in the current locale, with the Chinese font in Chinese.</summary>
public class TextLocalizer : Component
{
    /// <summary>Font used when the scene sets no standard font.</summary>
    public const string k_StandardFontPath = "fonts/Default";
    /// <summary>Font used when the scene sets no Chinese font.</summary>
    public const string k_ZhFontPath = "fonts/Chinese";

    /// <summary>The string-table key shown; empty means no text.</summary>
    public string key = "";
    /// <summary>The key shown instead while held actions toggle (a hint that says "hold"); none when the text is the same.</summary>
    public string toggleKey = "";
    /// <summary>A plain label (tags off) that receives the text.</summary>
    public Label? text;
    /// <summary>A rich-text label that receives the text and the font.</summary>
    public Label? tmpText;
    /// <summary>Font for English and Portuguese.</summary>
    public FontAsset? standardFont;
    /// <summary>Font for Chinese.</summary>
    public FontAsset? zhFont;

    protected override void Awake()
    {
        key = (key ?? "").ToUpperInvariant();
        if (text == null || tmpText == null)
        {
            foreach (var label in GameObject.GetComponentsInChildren<Label>(includeInactive: true))
            {
                if (!label.RichTextEnabled) text ??= label;
                else tmpText ??= label;
            }
        }
        standardFont ??= Resources.Load<FontAsset>(k_StandardFontPath);
        zhFont ??= Resources.Load<FontAsset>(k_ZhFontPath);
        if (key.Length == 0) ClearText(); else UpdateLabel();
        LocalizationManager.onLocaleChanged += UpdateLabel;
        ControlBindings.onChanged += UpdateLabel;
        baseTextSize = text?.FontSize ?? 0f;
        baseTmpTextSize = tmpText?.FontSize ?? 0f;
        ApplyTextSize();
        AccessibilityOptions.onChanged += ApplyTextSize;
    }

    protected override void OnDestroy()
    {
        LocalizationManager.onLocaleChanged -= UpdateLabel;
        ControlBindings.onChanged -= UpdateLabel;
        AccessibilityOptions.onChanged -= ApplyTextSize;
    }

    // The sizes the content gave, which the player's text size scales.
    float baseTextSize, baseTmpTextSize;

    void ApplyTextSize()
    {
        var scale = AccessibilityOptions.TextScale;
        if (text != null) text.FontSize = baseTextSize * scale;
        if (tmpText != null && tmpText != text) tmpText.FontSize = baseTmpTextSize * scale;
    }

    /// <summary>Applies the font rule, then shows the key's text on both labels.</summary>
    public void UpdateLabel()
    {
        ChangeFont();
        if (string.IsNullOrEmpty(key)) return;
        var shown = ControlBindings.ToggleHolds && !string.IsNullOrEmpty(toggleKey) ? toggleKey.ToUpperInvariant() : key;
        // A text that names a control names the player's own binding of it.
        var value = ControlBindings.NameControls(LocalizationManager.GetLocalizedString(shown));
        if (text != null) text.Text = value;
        if (tmpText != null) tmpText.Text = value;
    }

    /// <summary>Shows another key.</summary>
    public void SetKey(string key)
    {
        this.key = key ?? "";
        UpdateLabel();
    }

    /// <summary>Shows nothing until a key is set again.</summary>
    public void ClearText()
    {
        key = "";
        if (text != null) text.Text = "";
        if (tmpText != null) tmpText.Text = "";
    }

    /// <summary>The rich-text label takes the Chinese font exactly when the locale is Chinese.</summary>
    public void ChangeFont()
    {
        if (tmpText == null) return;
        tmpText.Font = LocalizationManager.currentLocale == LocalizationLocale.ZH ? zhFont : standardFont;
    }
}
