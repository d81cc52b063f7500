/*
 * Follows achievements from completion through the preference file to the pop-up and the list
 * panel. Start runs the game on the repository's content, and tests complete achievements through
 * ManagerLinks, through the system itself or by playing into them. They then compare the static
 * completed list, the file on disk and the pop-up's text. Two worlds started one after the other
 * on the same user folder stand for a restart. The panel tests read the entries that the
 * AchievementsPanel object builds.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>
/// The achievement system, the user folders and the preferences are static, so these tests must not
/// run beside others that use them.
/// </summary>
[Collection("Engine")]
public class AchievementTests
{
    /// <summary>
    /// ACH_00 to ACH_15 in rising order; several tests compare whole lists with this one, so the
    /// order counts.
    /// </summary>
    static readonly string[] All = Enumerable.Range(0, 16).Select(i => $"ACH_{i:00}").ToArray();

    /// <summary>
    /// Pass a folder to keep preferences from one world to the next; with null the choice of folder
    /// is left to TestWorld.
    /// </summary>
    static TestWorld Start(string? userRoot = null) =>
        new(TestWorld.RepoContent, "sandbox", startupHooks: true, userRoot: userRoot, assemblies: typeof(GameManager).Assembly);

    /// <summary>
    /// Worked out on each call, because the config folder follows the user root, which tests
    /// switch.
    /// </summary>
    static string PreferenceFile() => Path.Combine(UserFolders.ConfigFolder, Preferences.FileName);

    /// <summary>What the preference file on disk says right now, read by a store of its own.</summary>
    static int OnDisk(string key) => new PreferenceStore(PreferenceFile()).GetInt(key);

    /// <summary>
    /// Looked up on each use, so after a restart it is the pop-up of the current EffectsManager and
    /// not of the disposed world.
    /// </summary>
    static AchievementPopUp PopUp => EffectsManager.instance!.PopUp!;

    [Fact]
    public void EachAchievementCompletesOnceIsOnDiskAtOnceAndIsCompleteAfterARestart()
    {
        // The folder outlives both worlds below and is deleted only after the second has been
        // disposed.
        var user = Path.Combine(Path.GetTempPath(), "vantor-ach-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = Start(user))
            {
                w.Step();
                foreach (var id in All)
                {
                    // The answer given when nobody replies is true, so a missing listener fails
                    // here instead of passing for "not complete".
                    Assert.False(ManagerLinks.IsAchievementComplete.Ask(id, unanswered: true));
                    // Emptied first, so that the id found below can only come from this
                    // completion.
                    PopUp.achText = "";
                    ManagerLinks.CompleteAchievement.Invoke(id);
                    Assert.Equal(id, PopUp.achText);             // announced, with its picture
                    Assert.Equal(1, OnDisk(id));                 // written before anything quits
                    PopUp.achText = "";
                    ManagerLinks.CompleteAchievement.Invoke(id); // a second time: nothing at all
                    Assert.Equal("", PopUp.achText);
                }
                // Also checks the order: the list keeps achievements in the order they were
                // completed.
                Assert.Equal(All, AchievementSystem.completedAchievements);
            }
            // The first world has been disposed by now; the second one finds the preference file
            // it left behind.
            using (var w = Start(user))
            {
                w.Step();
                Assert.Equal(All, AchievementSystem.Instance.GetCompletedAchievements());
                PopUp.achText = "";
                // A restored achievement counts as done, so completing it again must stay silent
                // just as within one run.
                ManagerLinks.CompleteAchievement.Invoke("ACH_07");
                Assert.Equal("", PopUp.achText);
            }
        }
        finally { Directory.Delete(user, recursive: true); }
    }

    [Fact]
    public void OneCompletedBeforeThePreferencesOpenIsStoredTheMomentTheyDo()
    {
        // Without startup hooks no preferences are open yet, which is the state this test needs.
        using var w = new TestWorld(TestWorld.RepoContent, "sandbox", startupHooks: false, assemblies: typeof(GameManager).Assembly);
        // True reports a new completion, even though it cannot be stored yet. The 0 on disk below
        // is what GetInt gives for a missing entry.
        Assert.True(AchievementSystem.Instance.CompleteAchievement("ACH_05"));
        Assert.Equal(0, OnDisk("ACH_05"));
        // Adding the component opens the preferences, and the waiting achievement must be written
        // during that call, as no step follows.
        new GameObject("VantorPrefs").AddComponent<VantorPrefs>();
        Assert.Equal(1, OnDisk("ACH_05"));
    }

    [Fact]
    public void EnteringTheHallCompletesItsAchievementOnceThroughTheRealCallSite()
    {
        using var w = Start();
        w.Step();
        // Nothing is completed by hand here; loading the scene has to set it off.
        SceneManager.LoadScene("Hall");
        w.Step(2);
        Assert.Contains("ACH_06", AchievementSystem.completedAchievements);
        Assert.Equal(1, OnDisk("ACH_06"));
        Assert.Equal("ACH_06", PopUp.achText);
        PopUp.achText = "";
        // The hall must be left before it can be entered again. The second visit may neither
        // announce nor add a duplicate.
        SceneManager.LoadScene("Kitchen");
        w.Step();
        SceneManager.LoadScene("Hall");
        w.Step(2);
        Assert.Equal("", PopUp.achText);
        Assert.Single(AchievementSystem.completedAchievements, "ACH_06");
    }

    [Fact]
    public void TheFifthSongReachesTheSystem()
    {
        using var w = Start();
        w.Step();
        var gm = GameManager.instance!;
        // CollectSong is not told which song, so each call is made in a different scene.
        foreach (var scene in new[] { "sandbox", "walk", "characters", "ui", "stress" })
        {
            SceneManager.LoadScene(scene);
            w.Step();
            gm.CollectSong();
        }
        // Exact equality also shows that neither the first four songs nor the scene changes
        // completed anything else.
        Assert.Equal(new[] { GameTuning.AllSongsAchievement }, AchievementSystem.completedAchievements);
        Assert.Equal(1, OnDisk(GameTuning.AllSongsAchievement));
    }

    [Fact]
    public void ADamagedEntryCostsThatEntryAloneAndInactiveOnesAreNeitherRestoredNorShown()
    {
        var user = Path.Combine(Path.GetTempPath(), "vantor-ach-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The root is switched just long enough to write the file where the game will look,
            // then reset before Start is given the same folder.
            UserFolders.SetRoot(user);
            Directory.CreateDirectory(UserFolders.ConfigFolder);
            // Only the integer 1 counts as completed: the text under ACH_05, the 7 under ACH_12
            // and the ACH_13 stored among the strings are all passed over.
            File.WriteAllText(PreferenceFile(), """{ "ints": { "ACH_02": 1, "ACH_05": "broken", "ACH_09": 1, "ACH_12": 7 }, "strings": { "ACH_13": "1" } }""");
            UserFolders.ResetRoot();
            using (var w = Start(user))
            {
                w.Step();
                Assert.Equal(new[] { "ACH_02", "ACH_09" }, AchievementSystem.Instance.GetCompletedAchievements());
            }

            // The 5 is no text and the second ACH_00 is a duplicate, so both go, and their flags
            // with them. Places 0, 2 and 4 remain, with the flags true, true, false.
            var list = AchievementList.Parse("""{ "achievementIdentifiers": ["ACH_00", 5, "ACH_02", "ACH_00", "ACH_09"], "activeAchievements": [true, true, true, true, false] }""", "test list");
            Assert.Equal(new[] { "ACH_00", "ACH_02", "ACH_09" }, list.AchievementIdentifiers);
            Assert.Equal(new[] { true, true, false }, list.ActiveAchievements);
            Assert.Empty(AchievementList.Parse("not json", "test list").AchievementIdentifiers);

            using (var w = Start(user))
            {
                w.Step();
                // Reading Instance first makes sure the system exists before its static list is
                // replaced.
                _ = AchievementSystem.Instance;
                // Emptied so that what LoadAchievements adds back is decided by the new list and
                // the stored file alone.
                AchievementSystem.completedAchievements.Clear();
                AchievementSystem.achievementList = list;
                AchievementSystem.LoadAchievements();
                Assert.Equal(new[] { "ACH_02" }, AchievementSystem.completedAchievements); // ACH_09 is inactive
                var panel = OpenPanel(w);
                // The first six characters of a key such as "ACH_00_NAME" are the id. ACH_00
                // appears although it is locked; only inactive ones are left out.
                Assert.Equal(new[] { "ACH_00", "ACH_02" }, Entries(panel).Select(e => e.nameKey!.key[..6]));
            }
        }
        finally { Directory.Delete(user, recursive: true); }
    }

    [Fact]
    public void ThePanelShowsEveryAchievementLockedOrUnlockedAndCatchesUpWhenShownAgain()
    {
        using var w = Start();
        w.Step();
        ManagerLinks.CompleteAchievement.Invoke("ACH_03");
        var panel = OpenPanel(w);
        var entries = Entries(panel);
        Assert.Equal(All.Select(id => id + "_NAME"), entries.Select(e => e.nameKey!.key));
        Assert.Equal(All.Select(id => id + "_DESCRIPTION"), entries.Select(e => e.descriptionKey!.key));
        Assert.All(entries, e => Assert.DoesNotContain("NotFound", Shown(e.nameKey!) + "|" + Shown(e.descriptionKey!)));
        Assert.All(entries, e => Assert.True(e.iconImage!.Texture is { IsValid: true }));
        // Animation is what marks an earned entry, so exactly one may be moving.
        Assert.Equal(new[] { "ACH_03_NAME" }, entries.Where(e => e.isAnimating).Select(e => e.nameKey!.key));
        Assert.Contains("unlocked", entries[3].iconImage!.Texture!.Path);
        // "unlocked" contains "locked", so this check alone would accept the wrong picture; the
        // next one rules that out.
        Assert.Contains("locked", entries[4].iconImage!.Texture!.Path);
        Assert.DoesNotContain("unlocked", entries[4].iconImage!.Texture!.Path);

        // The earned picture turns, slowly; a locked one stands still.
        w.StepSeconds(2f);
        // The turn is seen as a shrinking horizontal scale. After 2 s it must have left 1 but not
        // gone far, which is what slowly means here.
        Assert.InRange(entries[3].iconImage!.RectTransform.Scale.X, 0.6f, 0.95f);
        Assert.Equal(1f, entries[4].iconImage!.RectTransform.Scale.X);

        panel.closeButton!.Press();
        Assert.False(panel.GameObject.ActiveSelf);
        // Completed while the panel is hidden, so the entry can only change when the panel is
        // shown again.
        ManagerLinks.CompleteAchievement.Invoke("ACH_04");
        panel.GameObject.SetActive(true);
        w.Step();
        entries = Entries(panel);
        // Catching up must not add a second set of entries beside the first.
        Assert.Equal(16, entries.Count);
        Assert.True(entries[4].isAnimating);
    }

    [Fact]
    public void TheTitlesAchievementsButtonOpensTheListAndItsBackButtonReturnsToTheMenu()
    {
        using var w = new TestWorld(TestWorld.RepoContent, "TitleScreen", startupHooks: true, assemblies: typeof(GameManager).Assembly);
        w.Step(2);
        // Inactive objects are searched too, so a hidden button fails on the next line rather than
        // as a null.
        var button = World.FindObject("Achievements", includeInactive: true)!;
        Assert.True(button.ActiveSelf);
        // Selected before it is pressed, because the selection has to come back to this button
        // once the panel closes.
        button.GetComponent<Engine.UI.Button>()!.Select();
        button.GetComponent<Engine.UI.Button>()!.Press();
        w.Step();
        var panel = World.FindObjectOfType<AchievementUIManager>()!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(16, Entries(panel).Count);
        // Opening the panel moves the selection to its close button, so it can be left without a
        // pointer.
        Assert.Same(panel.closeButton!.GameObject, Engine.UI.EventSystem.Current!.CurrentSelectedGameObject);
        panel.closeButton.Press();
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Same(button, Engine.UI.EventSystem.Current!.CurrentSelectedGameObject);
    }

    /// <summary>
    /// The step after activation lets the panel fill itself; its entries should not be read before
    /// that.
    /// </summary>
    static AchievementUIManager OpenPanel(TestWorld w)
    {
        var go = GameObject.Instantiate("AchievementsPanel")!;
        go.SetActive(true);
        w.Step();
        return go.GetComponent<AchievementUIManager>()!;
    }

    /// <summary>
    /// The tmpText component wins when there is one; a localizer with neither throws.
    /// </summary>
    static string Shown(TextLocalizer l) => (l.tmpText ?? l.text)!.Text;

    /// <summary>
    /// Reads the container afresh each time, so call it again after the panel has been reopened.
    /// </summary>
    static List<AchievementUI> Entries(AchievementUIManager panel) =>
        panel.iconsContainer!.GameObject.GetComponentsInChildren<AchievementUI>();
}
