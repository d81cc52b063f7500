using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// Which achievements are complete. Each completion is written to the preferences at once (an identifier holding 1),
/// so it survives a crash as well as a restart, and announced with the pop-up. Completing one a second time does
/// nothing: callers may check first, but a repeat can never announce twice.
/// </summary>
public class AchievementSystem : Component
{
    static AchievementSystem? instance;

    /// <summary>The list of achievements, loaded when the system is created.</summary>
    public static AchievementList achievementList = new();
    /// <summary>The identifiers completed, in order of completion (earlier runs first).</summary>
    public static readonly List<string> completedAchievements = [];

    /// <summary>The system, made on first use.</summary>
    public static AchievementSystem Instance
    {
        get
        {
            if (!Component.IsAlive(instance)) new GameObject("AchievementSystem").AddComponent<AchievementSystem>();
            return instance!;
        }
    }

    [StartupHook(StartupPhase.BeforeFirstScene)]
    static void Initalize()
    {
        ManagerLinks.IsAchievementComplete.Register(id => Instance.IsCompleted(id));
        ManagerLinks.CompleteAchievement.Register(id => Instance.CompleteAchievement(id));
    }

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref instance, this)) return;
        achievementList = AchievementList.Load();
        completedAchievements.Clear();
        // The store may not be open yet when something completes an achievement very early.
        VantorPrefs.ReadNowOrWhenReady(LoadAchievements);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Whether an achievement is complete.</summary>
    public bool IsCompleted(string achievement) => completedAchievements.Contains(achievement);

    /// <summary>Completes an achievement: stored and saved at once, listed, announced. False when it was complete already.</summary>
    public bool CompleteAchievement(string achievement)
    {
        if (string.IsNullOrEmpty(achievement)) { Log.Error("AchievementSystem: an achievement without an identifier cannot be completed"); return false; }
        if (IsCompleted(achievement)) return false;
        completedAchievements.Add(achievement);
        // Completed before the store is open (a first scene's start): stored the moment it opens.
        VantorPrefs.ReadNowOrWhenReady(() => Store(achievement));
        if (!achievementList.AchievementIdentifiers.Contains(achievement))
            Log.Warning($"AchievementSystem: {achievement} is not in the achievement list; it is stored but not shown");
        Announce(achievement);
        return true;
    }

    // The pop-up shows the earned picture: the locked one reads as "not yet" at the moment of earning it.
    static void Announce(string achievement)
    {
        var effects = EffectsManager.instance;
        if (effects == null) return;
        var earned = Resources.Load<Texture>(GameTuning.UnlockedAchievementPictures + achievement);
        if (earned is { IsValid: true }) effects.ShowAchievementUnlocked(earned, achievement);
        else effects.ShowAchievementUnlocked(achievement);
    }

    static void Store(string achievement)
    {
        VantorPrefs.SetInt(achievement, 1);
        VantorPrefs.SaveNow();
    }

    /// <summary>Adds every active achievement of the list whose preference holds 1 (and that is not listed yet).</summary>
    public static void LoadAchievements()
    {
        var ids = achievementList.AchievementIdentifiers;
        for (int i = 0; i < ids.Count; i++)
        {
            if (!achievementList.IsActive(i) || completedAchievements.Contains(ids[i])) continue;
            if (VantorPrefs.GetInt(ids[i]) == 1) completedAchievements.Add(ids[i]);
        }
    }

    public AchievementList GetAchievementList() => achievementList;
    public List<string> GetCompletedAchievements() => completedAchievements;

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        achievementList = new AchievementList();
        completedAchievements.Clear();
    }
}
