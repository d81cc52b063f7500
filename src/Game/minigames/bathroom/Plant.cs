using System.Collections;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The plant on the bathroom windowsill: watered once a calendar day, it grows a stage each day in a row and
/// withers back after a missed day. Its progress lives in the preferences, outside the saved games.
/// </summary>
public class Plant : Interactable
{
    public const string k_LastWateredDate = "LastWateredDate", k_WateredCount = "WateredCount";
    public const string k_Achievement = "ACH_15";
    const float FadeSeconds = 0.5f;

    public Texture?[] plantSprites = Array.Empty<Texture?>();
    public SpriteRenderer? renderer;
    public string lastWatered = "";
    public bool isWatered;
    public int wateredCount;

    /// <summary>The local clock; tests set their own days.</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;

    static DateOnly Today => DateOnly.FromDateTime(Clock());

    PlantDays.State state;
    Collider2D? area;

    protected override void StartUp()
    {
        base.StartUp();
        renderer ??= GetComponent<SpriteRenderer>();
        area = GetComponent<Collider2D>();
        if (!VantorPrefs.HasKey(k_LastWateredDate))
        {
            VantorPrefs.SetString(k_LastWateredDate, "");
            VantorPrefs.SetInt(k_WateredCount, 0);
        }
        else
        {
            lastWatered = VantorPrefs.GetString(k_LastWateredDate);
            wateredCount = VantorPrefs.GetInt(k_WateredCount);
        }
        state = PlantDays.Read(lastWatered, wateredCount, Today);
        wateredCount = state.Stage;
        isWatered = !state.CanWater;
        if (isWatered && area != null) area.Enabled = false;
        ShowStage();
    }

    void ShowStage()
    {
        if (renderer == null || plantSprites.Length == 0) return;
        renderer.Texture = plantSprites[Math.Clamp(wateredCount, 0, plantSprites.Length - 1)];
    }

    public override void Interact()
    {
        if (isWatered) return;
        var today = Today;
        var w = PlantDays.Water(state, today);
        isWatered = true;
        lastWatered = PlantDays.Format(w.Stored);
        bool grew = wateredCount < PlantDays.k_MaxStage;
        wateredCount = w.Stage;
        state = new PlantDays.State(wateredCount, false, w.Stored);
        // The grown plant's day is stored too, or tomorrow would find a missed day and wither it.
        VantorPrefs.SetString(k_LastWateredDate, lastWatered);
        VantorPrefs.SetInt(k_WateredCount, wateredCount);
        if (w.Achievement) ManagerLinks.CompleteAchievementOnce(k_Achievement);
        if (grew) StartCoroutine(WaterFade());
        if (area != null) area.Enabled = false;
    }

    IEnumerator WaterFade()
    {
        InputManager.SuspendActions(this);
        EffectsManager.instance?.FadeToBlack(false, FadeSeconds);
        yield return new WaitForSeconds(FadeSeconds);
        if (Component.IsAlive(headDialogBox)) headDialogBox!.DisplayDialog(false);
        HeadController.instance?.isTalking(false);
        ShowStage();
        EffectsManager.instance?.FadeToBlack(true, FadeSeconds);
        yield return new WaitForSeconds(FadeSeconds);
        InputManager.ResumeActions(this);
    }

    [OnWorldReset]
    static void ResetStatics() => Clock = () => DateTime.Now;
}
