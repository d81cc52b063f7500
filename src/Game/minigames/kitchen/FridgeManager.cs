/*
 * Reads the oven count once, in Start, and picks the door's picture and food tag from it. From the
 * third meal on, Start also sets canOpen, which lets Update start the coroutine that swaps the
 * door picture, fades and leaves for the hall. A back press heads for the kitchen whatever the
 * count. Both ways out set leaving, after which Update ignores input.
 */
using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The fridge: its door shows what has been cooked so far; from the third meal on its back opens onto the hall.
/// </summary>
public class FridgeManager : MinigameBase
{
    public const string k_OvenCount = "oven", k_ExitScene = "Kitchen", k_HallScene = "Hall";
    public const int k_MealsToOpen = 3;

    public Texture? openDoorSprite;
    public Texture?[] foodSprites = Array.Empty<Texture?>();
    public GameObject?[] foodTags = Array.Empty<GameObject?>();
    public SpriteRenderer? foodImage, doorImage;
    public GameObject? enterTMP;
    public bool canOpen;

    bool leaving;

    protected override void Start()
    {
        base.Start();
        enterTMP?.SetActive(false);
        int c = GameManager.SceneCount(k_OvenCount);
        if (c <= 0) return;
        foreach (var tag in foodTags) tag?.SetActive(false);
        // Caps the picture, not the count: 2 meals use foodSprites[2], 3 or 7 both use
        // foodSprites[3], so the array needs four entries. Entry 0 is never shown, since a zero
        // count has already returned.
        int index = Math.Min(c, k_MealsToOpen);
        if (foodImage != null && index < foodSprites.Length) foodImage.Texture = foodSprites[index];
        else Log.Warning($"FridgeManager on '{GameObject.Path}' has no picture for {index} meals");
        if (c < k_MealsToOpen)
        {
            if (c < foodTags.Length) foodTags[c]?.SetActive(true);
            return;
        }
        canOpen = true;
        enterTMP?.SetActive(true);
    }

    protected override void Update()
    {
        if (leaving) return;
        // Opened with Interact, so a back press is never a leftover: it leaves at once.
        if (ExitPressedAtOnce())
        {
            leaving = true;
            TryLeave(k_ExitScene);
            return;
        }
        bool interact = Controls?.Minigame.Interact.WasPressedThisFrame() ?? false;
        // A touch counts only when the raycast finds no interface element under it, so tapping a
        // button doesn't also open the fridge.
        bool tap = Touchscreen.Current is { } touch && touch.Press.WasPressedThisFrame
                   && Engine.UI.EventSystem.Raycast(touch.Position.ReadVector2()) == null;
        if (canOpen && (interact || tap || PointerPlay.Clicked)) StartCoroutine(OpenOntoTheHall());
    }

    IEnumerator OpenOntoTheHall()
    {
        leaving = true;
        if (doorImage != null && openDoorSprite != null) doorImage.Texture = openDoorSprite;
        EffectsManager.instance?.PlayEffect(EffectName.open_door);
        yield return new WaitForSeconds(0.8f);
        EffectsManager.instance?.FadeToBlack(false, 1f);
        // Matches the one-second fade, so the hall is requested about 1.8 seconds after the press.
        yield return new WaitForSeconds(1f);
        EffectsManager.instance?.FadeToBlack(true, 2f);
        TryLeave(k_HallScene);
    }
}
