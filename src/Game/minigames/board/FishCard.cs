using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>The card of the fish that bit: glides in, then to the pile of caught fish or back to the sea.</summary>
public class FishCard : Component
{
    public Label? cardName;
    public CanvasGroup? canvasGroup;
    public Image? fishImage;
    /// <summary>One picture per fish, by fish number.</summary>
    public Texture?[] fishSprites = Array.Empty<Texture?>();
    public FontAsset? standardFont, zhFont;
    /// <summary>Where the card shows itself (parent space).</summary>
    public Vector2 drawPos = new(-3.6f, 0.7f);
    /// <summary>The pile of caught fish (parent space).</summary>
    public Vector2 pilePos = new(-8.2f, -4.5f);
    public AudioSource? audioSource;

    Vector3 home;

    /// <summary>Shown or hidden.</summary>
    public bool IsShown => canvasGroup != null && canvasGroup.Alpha > 0;

    protected override void Start()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        audioSource ??= GetComponent<AudioSource>();
        home = Transform.LocalPosition;
        Hide();
        if (cardName != null) cardName.Font = LocalizationManager.currentLocale == LocalizationLocale.ZH ? zhFont : standardFont;
    }

    public void Hide() { if (canvasGroup != null) canvasGroup.Alpha = 0; }
    public void Show() { if (canvasGroup != null) canvasGroup.Alpha = 1; }

    public void Draw(string fishName, int fishIndex)
    {
        if (cardName != null) cardName.Text = fishName;
        if (fishImage != null && fishIndex >= 0 && fishIndex < fishSprites.Length) fishImage.Texture = fishSprites[fishIndex];
        DrawAnimation();
    }

    public void DrawAnimation()
    {
        Tween.Kill(Transform);
        Transform.LocalMoveTo(drawPos, 0.5f).SetEase(Ease.OutSine);
    }

    public void CaughtFish() => StartCoroutine(GoTo(pilePos));
    public void LostFish() => StartCoroutine(GoTo(new Vector2(home.X, home.Y)));

    IEnumerator GoTo(Vector2 point)
    {
        Tween.Kill(Transform);
        Transform.LocalMoveTo(point, 0.5f).SetEase(Ease.OutSine);
        audioSource?.Play();
        yield return new WaitForSeconds(0.5f);
        Tween.Kill(Transform);
        Transform.LocalPosition = home;
        Hide();
    }
}
