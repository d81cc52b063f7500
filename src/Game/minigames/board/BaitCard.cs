using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>A bait card in the hand: a picture and the bait's name in the player's language.</summary>
public class BaitCard : Component
{
    public const float RaiseHeight = 0.3f;
    /// <summary>Where a played card goes to meet the fish, then where it leaves the table (world). It lands beside
    /// the fish's card, not on it, so the fish's name is read while the bait is judged.</summary>
    public static readonly Vector2 PlayPoint = new(-1.25f, 0.7f), LeavePoint = new(0f, 8f);

    public BaitType baitType;
    public string[] baitTypesPT = ["armas", "deus", "cana", "moedas", "brodagem", "estoicismo", "banho gelado", "piadas", "videogames"];
    public string[] baitTypesZH = ["枪", "神", "酒", "硬币", "兄弟情", "坚忍", "冷水浴", "笑话", "电子游戏"];
    public Label? cardName;
    public Image? baitImage;
    public FontAsset? standardFont, zhFont;
    public Texture?[] baitSprites = Array.Empty<Texture?>();
    /// <summary>Where a new card appears before it slides into the hand (the deck), in the hand's space.</summary>
    public Vector2 deckPosition = new(6.76f, 2.22f);
    public AudioSource? audioSource;
    /// <summary>Draw order of the hand's cards; a card's place among its siblings is added.</summary>
    public int baseSortingOrder = 20;

    Vector2 slot;
    bool raised;
    Canvas? canvas;

    /// <summary>True once played: it is on its way out and can never be played again.</summary>
    public bool IsPlayed { get; private set; }

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        if (canvas != null) fullUnits = canvas.WorldUnitsPerUnit;
        audioSource ??= GetComponent<AudioSource>();
        Transform.LocalPosition = new Vector3(deckPosition, 0);
        slot = deckPosition;
    }

    protected override void Start()
    {
        SetRandomCard();
        if (cardName != null) cardName.Font = LocalizationManager.currentLocale == LocalizationLocale.ZH ? zhFont : standardFont;
    }

    /// <summary>Deals one of the first eight baits: the ninth is never dealt.</summary>
    public void SetRandomCard()
    {
        baitType = (BaitType)RandomSource.Range(0, 8);
        int i = (int)baitType;
        if (i < baitSprites.Length) SetBaitImage(baitSprites[i]);
        SetCardText(NameIn(LocalizationManager.currentLocale));
    }

    /// <summary>The bait's name on the card in a language.</summary>
    public string NameIn(LocalizationLocale locale)
    {
        int i = (int)baitType;
        return locale switch
        {
            LocalizationLocale.ZH when i < baitTypesZH.Length => baitTypesZH[i],
            LocalizationLocale.PT when i < baitTypesPT.Length => baitTypesPT[i],
            _ => baitType.ToString().Replace('_', ' '),
        };
    }

    public void SetCardText(string newText) { if (cardName != null) cardName.Text = newText; }

    public void SetBaitImage(Texture? newImage) { if (baitImage != null) baitImage.Texture = newImage; }

    /// <summary>Slides to a place in the hand (world point).</summary>
    float fullUnits;

    /// <summary>Draws the card at a share of its own size (a crowded hand).</summary>
    public void SetHandScale(float scale)
    {
        if (canvas != null && fullUnits > 0) canvas.WorldUnitsPerUnit = fullUnits * Math.Clamp(scale, 0.1f, 1f);
    }

    public void MoveToSlot(Vector2 point, float seconds)
    {
        slot = point;
        Glide(seconds, Ease.OutQuint);
    }

    public void Select()
    {
        raised = true;
        Glide(0.1f, Ease.OutQuad);
        EffectsManager.instance?.PlayEffect(EffectName.card_pick);
        SetSortingOrder(Transform.Parent?.ChildCount - 1 ?? 0);
    }

    public void Unselect()
    {
        raised = false;
        Glide(0.1f, Ease.OutQuad);
    }

    void Glide(float seconds, Ease ease)
    {
        if (IsPlayed) return;
        Tween.Kill(Transform);
        var to = slot + (raised ? new Vector2(0, RaiseHeight) : Vector2.Zero);
        Transform.MoveTo(to, seconds).SetEase(ease);
    }

    /// <summary>Sets the card's place among its siblings; later places draw on top.</summary>
    public void SetSortingOrder(int sortingOrder)
    {
        if (Transform.Parent != null) Transform.SetSiblingIndex(sortingOrder);
        if (canvas != null) canvas.SortingOrder = baseSortingOrder + sortingOrder;
    }

    /// <summary>Takes the card out of play at once and sends it to the fish, then off the table.</summary>
    public void Play()
    {
        if (IsPlayed) return;
        IsPlayed = true;
        StartCoroutine(PlayAnim());
    }

    IEnumerator PlayAnim()
    {
        if (canvas != null) canvas.SortingOrder = baseSortingOrder + 100;
        Tween.Kill(Transform);
        Transform.MoveTo(PlayPoint, 0.5f).SetEase(Ease.OutQuint);
        PlayDraw();
        yield return new WaitForSeconds(3f);
        Transform.MoveTo(LeavePoint, 0.5f).SetEase(Ease.OutQuad);
        PlaySwoosh();
        yield return new WaitForSeconds(0.5f);
        Transform.SetParent(null);
        GameObject.Destroy(GameObject);
    }

    public void PlayDraw() => EffectsManager.instance?.PlayEffect(EffectName.draw);
    public void PlaySwoosh() => EffectsManager.instance?.PlayEffect(EffectName.swoosh);
}
