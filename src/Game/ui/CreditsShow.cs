using System.Collections;
using Engine.Core;
using Engine.Physics;
using Engine.UI;

namespace Vantor;

/// <summary>Credits that fade in while the character stands by them and out when it walks on. The label is the first child's.</summary>
public class CreditsShow : Component
{
    const float FadeSeconds = 1f;

    public Label? credits;
    /// <summary>The credits-table entry the label shows, in the current locale; empty keeps the label's own text.</summary>
    public string key = "";

    Coroutine? settle;

    protected override void Start()
    {
        if (Transform.ChildCount > 0) credits ??= Transform.GetChild(0).GameObject.GetComponent<Label>();
        if (credits == null)
        {
            Log.Error($"CreditsShow on '{GameObject.Path}' has no label on its first child; nothing will show");
            Enabled = false;
            return;
        }
        credits.CrossFadeAlpha(0f, 0f);
        if (key.Length > 0)
        {
            Relabel();
            LocalizationManager.onLocaleChanged += Relabel;
        }
    }

    protected override void OnDestroy() => LocalizationManager.onLocaleChanged -= Relabel;

    void Relabel()
    {
        if (credits != null && Component.IsAlive(credits)) credits.Text = CreditsTable.Get(key);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => FadeTo(1f);

    protected override void OnTriggerExit2D(Collider2D other) => FadeTo(0f);

    void FadeTo(float alpha)
    {
        if (!Enabled || credits == null) return;
        // A fade in one direction overrules the end of the fade before it.
        StopCoroutine(settle);
        credits.CrossFadeAlpha(alpha, FadeSeconds, ignoreTimeScale: true);
        settle = StartCoroutine(Settle(alpha));
    }

    IEnumerator Settle(float alpha)
    {
        yield return new WaitForSecondsRealtime(FadeSeconds);
        credits?.CrossFadeAlpha(alpha, 0f);
        settle = null;
    }
}
