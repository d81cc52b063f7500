using System.Collections;
using Engine.Core;
using Engine.Physics;
using System.Numerics;
using Engine.UI;

namespace Vantor;

/// <summary>Credits that fade in while the character stands by them and out when it walks on. The label is the first child's unless the scene names one (a label on a screen canvas, say).</summary>
public class CreditsShow : Component
{
    const float FadeSeconds = 1f;

    public Label? credits;
    /// <summary>A card behind the label, faded with it and fitted to the text each time it fades in; optional.</summary>
    public Image? backdrop;
    /// <summary>Space kept between the text and the card's edge, in canvas units.</summary>
    public float padding = 24f;
    /// <summary>The credits-table entry the label shows, in the current locale; empty keeps the label's own text.</summary>
    public string key = "";

    Coroutine? settle;
    float maxWidth;

    protected override void Start()
    {
        if (backdrop != null) maxWidth = backdrop.RectTransform.SizeDelta.X;
        if (Transform.ChildCount > 0) credits ??= Transform.GetChild(0).GameObject.GetComponent<Label>();
        if (credits == null)
        {
            Log.Error($"CreditsShow on '{GameObject.Path}' has no label on its first child; nothing will show");
            Enabled = false;
            return;
        }
        credits.CrossFadeAlpha(0f, 0f);
        backdrop?.CrossFadeAlpha(0f, 0f);
        cards.Add(this);
        if (key.Length > 0)
        {
            Relabel();
            LocalizationManager.onLocaleChanged += Relabel;
        }
        // After the label's own localiser, which resizes the text first.
        if (backdrop != null) AccessibilityOptions.onChanged += FitBackdrop;
    }

    protected override void OnDestroy()
    {
        cards.Remove(this);
        LocalizationManager.onLocaleChanged -= Relabel;
        AccessibilityOptions.onChanged -= FitBackdrop;
    }

    void Relabel()
    {
        if (credits == null || !Component.IsAlive(credits)) return;
        credits.Text = CreditsTable.Get(key);
        FitBackdrop();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => FadeTo(1f);

    protected override void OnTriggerExit2D(Collider2D other) => FadeTo(0f);

    // The card being read. Cards of one scene stand in one place on the screen: a card that fades in takes the
    // place at once from the one before, or the two would cross-fade into each other, unreadable.
    // A card still fading out counts as much as one shown.
    static readonly List<CreditsShow> cards = new();

    [OnWorldReset] static void ResetStatics() => cards.Clear();

    void FadeTo(float alpha)
    {
        if (!Enabled || credits == null) return;
        if (alpha > 0f)
            foreach (var other in cards)
                if (other != this && Component.IsAlive(other)) other.HideAtOnce();
        // A fade in one direction overrules the end of the fade before it.
        StopCoroutine(settle);
        // Fitted as it appears, so the card follows the language and the text size the player has now.
        if (alpha > 0f) FitBackdrop();
        credits.CrossFadeAlpha(alpha, FadeSeconds, ignoreTimeScale: true);
        backdrop?.CrossFadeAlpha(alpha, FadeSeconds, ignoreTimeScale: true);
        settle = StartCoroutine(Settle(alpha));
    }

    void HideAtOnce()
    {
        StopCoroutine(settle);
        settle = null;
        credits?.CrossFadeAlpha(0f, 0f);
        backdrop?.CrossFadeAlpha(0f, 0f);
    }

    IEnumerator Settle(float alpha)
    {
        yield return new WaitForSecondsRealtime(FadeSeconds);
        credits?.CrossFadeAlpha(alpha, 0f);
        backdrop?.CrossFadeAlpha(alpha, 0f);
        settle = null;
    }

    // The label fills the card less the padding and wraps at the card's full width; the card then shrinks to the text.
    void FitBackdrop()
    {
        if (backdrop == null || credits == null || !Component.IsAlive(backdrop) || !Component.IsAlive(credits)) return;
        var card = backdrop.RectTransform;
        card.SizeDelta = new(maxWidth, card.SizeDelta.Y);
        var text = credits.TextSize;
        // A pixel of slack, so the narrower card does not break the longest line again.
        card.SizeDelta = new(MathF.Min(maxWidth, text.X + 2f * padding + 2f), text.Y + 2f * padding);
    }
}
