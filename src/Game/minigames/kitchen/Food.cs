using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Vantor;

/// <summary>The food in the pan: it cooks with the heat of the lit burners, reads raw, cooked or burned, and smokes once burned.</summary>
public class Food : Component
{
    public const string k_Raw = "FOOD_RAW", k_Cooked = "FOOD_COOKED", k_Burned = "FOOD_BURNED";
    /// <summary>The share of <see cref="maxBurn"/> past which the food is done.</summary>
    public const float k_CookedShare = 0.65f;

    public float maxBurn = 10f;
    public float currentBurn;
    public TextLocalizer? localizer;
    /// <summary>The sizzle, while the pan is over a lit burner.</summary>
    public AudioSource? audioSource;
    /// <summary>The flare as the food catches, heard once.</summary>
    public AudioSource? burnSource;
    /// <summary>The food's own wisp of smoke, shown once it has burned.</summary>
    public GameObject? smoke;
    public Smoke? ceilingSmoke;
    /// <summary>What lies in the pan: raw, cooked and burned.</summary>
    public Texture?[] stageSprites = Array.Empty<Texture?>();
    public SpriteRenderer? foodImage;

    string? shownKey;

    public bool IsBurned => currentBurn > maxBurn;
    public bool IsCooked => currentBurn > k_CookedShare * maxBurn;

    protected override void Start()
    {
        smoke?.SetActive(false);
        ceilingSmoke = Smoke.instance ?? ceilingSmoke;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        bool smokeAlive = Component.IsAlive(ceilingSmoke);
        string key;
        int stage;
        if (IsBurned)
        {
            key = k_Burned; stage = 2;
            if (smoke != null && !smoke.ActiveSelf) smoke.SetActive(true);
            if (!ReferenceEquals(shownKey, k_Burned)) burnSource?.Play();
            if (smokeAlive) ceilingSmoke!.StartBurn();
        }
        else if (IsCooked) { key = k_Cooked; stage = 1; }
        else { key = k_Raw; stage = 0; }

        if (!ReferenceEquals(key, shownKey))
        {
            shownKey = key;
            localizer?.SetKey(key);
            if (foodImage != null && stage < stageSprites.Length && stageSprites[stage] != null) foodImage.Texture = stageSprites[stage];
        }
        // The character has stopped hearing anything.
        if (smokeAlive && ceilingSmoke!.death && audioSource != null) audioSource.Volume = 0f;
    }

    /// <summary>The label's key now.</summary>
    public string Key => shownKey ?? k_Raw;

    /// <summary>A lit burner under the pan, or none any more.</summary>
    public void Sizzle(bool on)
    {
        if (audioSource == null) return;
        if (!on) { audioSource.Pause(); return; }
        if (audioSource.IsPaused) audioSource.UnPause();
        if (!audioSource.IsPlaying) audioSource.Play();
    }
}
