using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The achievements panel: one entry per active achievement, in the list's order, with its unlocked picture once it
/// is complete and its locked one before. Built on its first frame; shown again after more completions, it builds anew.
/// </summary>
public class AchievementUIManager : Component
{
    public AchievementList? achievementList;
    /// <summary>The system's own list of completed identifiers, not a copy.</summary>
    public List<string>? completedAchievements;
    /// <summary>Where the entries go.</summary>
    public RectTransform? iconsContainer;
    /// <summary>The template of one entry.</summary>
    public string achievementTemplate = "AchievementEntry";
    /// <summary>Hides the panel; <see cref="Closed"/> tells the menu that opened it.</summary>
    public Button? closeButton;

    /// <summary>Raised when the close button hides the panel.</summary>
    public event Action? Closed;

    int builtWith = -1;
    GameObject? selectedBefore;

    protected override void Start()
    {
        if (closeButton != null) closeButton.Click += Close;
        CreateAchievementUI();
    }

    /// <summary>Hides the panel.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        if (selectedBefore != null && !selectedBefore.IsDestroyedOrPending && selectedBefore.ActiveInHierarchy) EventSystem.Current?.SetSelectedGameObject(selectedBefore);
        selectedBefore = null;
        Closed?.Invoke();
    }

    protected override void OnEnable()
    {
        // The pad lands on the close button, and goes back to whatever opened the panel.
        var events = EventSystem.Current;
        if (events != null && closeButton != null)
        {
            selectedBefore = events.CurrentSelectedGameObject;
            closeButton.Select();
        }
        // Completed while the panel was hidden: the next showing has them.
        if (builtWith >= 0 && completedAchievements != null && completedAchievements.Count != builtWith) UpdateAchievementUI();
    }

    // Every cell as tall as the tallest entry needs at the player's text size and in the language shown: names wrap,
    // the cells grow, and the view scrolls; the labels measure what they hold only when it changed.
    protected override void LateUpdate()
    {
        if (iconsContainer == null || iconsContainer.GetComponent<GridLayoutGroup>() is not { } grid) return;
        float need = AchievementUI.IconHeight;
        var t = iconsContainer.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && child.GetComponent<AchievementUI>() is { } entry) need = MathF.Max(need, entry.NeededHeight(grid.CellSize.X));
        }
        need = MathF.Ceiling(need);
        if (need == grid.CellSize.Y) return;
        grid.CellSize = new System.Numerics.Vector2(grid.CellSize.X, need);
        grid.SetDirty();
    }

    /// <summary>Builds one entry per active achievement under <see cref="iconsContainer"/>.</summary>
    public void CreateAchievementUI()
    {
        var system = AchievementSystem.Instance;
        achievementList = system.GetAchievementList();
        completedAchievements = system.GetCompletedAchievements();
        builtWith = completedAchievements.Count;
        if (iconsContainer == null) { Log.Error($"AchievementUIManager on '{GameObject.Path}' has no container for its entries"); return; }
        var ids = achievementList.AchievementIdentifiers;
        for (int i = 0; i < ids.Count; i++)
        {
            if (!achievementList.IsActive(i)) continue;
            var made = GameObject.Instantiate(achievementTemplate, iconsContainer.Transform);
            if (made == null) return; // the template's absence is logged once by the loader
            var entry = made.GetComponent<AchievementUI>();
            if (entry == null) { Log.Error($"AchievementUIManager: template '{achievementTemplate}' has no AchievementUI"); GameObject.Destroy(made); return; }
            Fill(entry, ids[i], completedAchievements.Contains(ids[i]));
        }
    }

    /// <summary>Removes every entry and builds them again.</summary>
    public void UpdateAchievementUI()
    {
        if (iconsContainer != null)
            for (int i = iconsContainer.Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = iconsContainer.Transform.GetChild(i).GameObject;
                child.SetActive(false); // out of the layout now, gone at the end of the frame
                GameObject.Destroy(child);
            }
        CreateAchievementUI();
    }

    static void Fill(AchievementUI entry, string id, bool completed)
    {
        Relabel(entry.nameKey, id + "_NAME");
        Relabel(entry.descriptionKey, id + "_DESCRIPTION");
        var folder = completed ? GameTuning.UnlockedAchievementPictures : GameTuning.LockedAchievementPictures;
        var picture = Resources.Load<Texture>(folder + id);
        // A missing picture leaves the icon empty rather than a blank square.
        if (entry.iconImage != null)
        {
            entry.iconImage.Texture = picture is { IsValid: true } ? picture : null;
            entry.iconImage.Enabled = entry.iconImage.Texture != null;
        }
        entry.isAnimating = completed;

        static void Relabel(TextLocalizer? label, string key) => label?.SetKey(key);
    }
}
