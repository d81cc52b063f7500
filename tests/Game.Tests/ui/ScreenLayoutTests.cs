/*
 * Opens the menu's panels, the save screen and the Board and Pigeon scenes once for each pairing
 * of language and text size, and lets LookCheck judge the picture. The theory data supplies the
 * pairings; each case starts the game on a user folder made for its language and size, and deletes
 * that folder at the end. The first test opens one panel after another in a single run, closing
 * the achievements and the options before it moves on, and measures the achievement cards itself.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Vantor;
using Vantor.Soak;

namespace Game.Tests;

/// <summary>
/// The menus and panels as a player opens them, in every language at every text size, looked at as drawn: every
/// text inside the screen and clear of every other, and each achievement's words inside its own card.
/// </summary>
[Collection("Engine")]
public class ScreenLayoutTests
{
    /// <summary>
    /// Sizes are indexes into TextScales, so a scale added there is covered without a change here.
    /// The language travels as an int and is cast back for the failure messages.
    /// </summary>
    public static TheoryData<int, int> LanguagesAndSizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var locale in new[] { LocalizationLocale.EN, LocalizationLocale.PT, LocalizationLocale.ZH })
            for (int size = 0; size < AccessibilityOptions.TextScales.Length; size++) data.Add((int)locale, size);
        return data;
    }

    static void PressPause(Playthrough p) { p.Pad.Press(GamepadButtons.Start); p.Step(); p.Pad.Release(GamepadButtons.Start); p.Step(); }

    /// <summary>
    /// Checks the picture as it stands at the call, so step the game after opening a panel and
    /// before calling this. A null result means that nothing was found; otherwise the text explains
    /// the failure.
    /// </summary>
    static void Look(string what, int locale, int size)
    {
        var problem = LookCheck.Attach().Check();
        Assert.True(problem == null, $"{what} in {(LocalizationLocale)locale} at text size {size}: {problem}");
    }

    [Theory]
    [MemberData(nameof(LanguagesAndSizes))]
    public void TheMenuItsPanelsAndTheSaveScreenFitAtEverySizeInEveryLanguage(int locale, int size)
    {
        // The game has to be disposed before this folder goes, which the using inside the try
        // ensures. An IOException during the deletion is swallowed, so a file still in use does
        // not fail the case.
        var user = LookTests.Player(locale, size);
        try
        {
            using var p = Playthrough.Start("Kitchen", userRoot: user);
            // Everything done and every achievement earned: the longest names and the unlocked pictures.
            var system = AchievementSystem.Instance;
            // Adds straight to the completed list and skips the ids already in it, so none is
            // entered twice.
            foreach (var id in system.GetAchievementList().AchievementIdentifiers)
                if (!system.GetCompletedAchievements().Contains(id)) system.GetCompletedAchievements().Add(id);
            PressPause(p);
            p.Step(2);
            Look("the pause menu", locale, size);

            var menu = PauseMenu.Instance!;
            menu.achievementsButton!.Press();
            p.Step(3);
            Look("the achievements list", locale, size);
            foreach (var entry in World.FindObjectsOfType<AchievementUI>())
            {
                var card = entry.GetComponent<RectTransform>()!.ScreenRect;
                foreach (var label in entry.GameObject.GetComponentsInChildren<Label>())
                {
                    var words = label.TextScreenRect;
                    // Allows 1 unit on each side: a card from 100 to 300 accepts words from 99 to
                    // 301.
                    Assert.True(words.X >= card.X - 1 && words.Y >= card.Y - 1 && words.XMax <= card.XMax + 1 && words.YMax <= card.YMax + 1,
                        $"'{label.PlainText}' ({words}) runs out of its card ({card}) in {(LocalizationLocale)locale} at text size {size}");
                }
            }
            // Taller than its view, the list scrolls down to its last entry with the pad's directions.
            var scroll = menu.achievements!.GetComponentInChildren<ScrollRect>()!;
            // A list that fits has a scroll range of 0 and is not scrolled. Otherwise the position
            // falls towards 0 at the bottom, and the limit of 12 presses makes a stuck list fail
            // the check below instead of looping forever.
            for (int i = 0; i < 12 && scroll.ScrollRange.Y > 0 && scroll.NormalizedPosition.Y > 0.001f; i++)
            {
                p.Pad.Press(GamepadButtons.DpadDown); p.Step(); p.Pad.Release(GamepadButtons.DpadDown); p.Step(3);
            }
            var viewRect = scroll.GetComponent<RectTransform>()!.ScreenRect;
            // Y grows downwards, so the largest YMax is the bottom edge of the lowest card.
            var last = World.FindObjectsOfType<AchievementUI>().Max(e => e.GetComponent<RectTransform>()!.ScreenRect.YMax);
            Assert.True(last <= viewRect.YMax + 1, $"the last achievement ({last}) cannot be scrolled into the view (down to {viewRect.YMax}) in {(LocalizationLocale)locale} at text size {size}");
            menu.achievements!.GetComponent<AchievementUIManager>()!.Close();
            p.Step();

            menu.optionsButton!.Press();
            p.Step(2);
            Look("the options", locale, size);
            // The button that opened the options closes them again, so they do not lie over the
            // save screen.
            menu.optionsButton.Press();
            p.Step();

            menu.saveButton!.Press();
            p.Step(2);
            Assert.True(SaveScreen.Instance!.IsOpen);
            Look("the save screen", locale, size);
        }
        finally { try { Directory.Delete(user, recursive: true); } catch (IOException) { } }
    }

    public static TheoryData<string, int, int> ScenesLanguagesAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "Board", "Pigeon" })
            foreach (var locale in new[] { LocalizationLocale.EN, LocalizationLocale.PT, LocalizationLocale.ZH })
                for (int size = 0; size < AccessibilityOptions.TextScales.Length; size++) data.Add(scene, (int)locale, size);
        return data;
    }

    // The board's control hints along the top, the pigeon's question over its answers.
    [Theory]
    [MemberData(nameof(ScenesLanguagesAndSizes))]
    public void TheBoardAndThePigeonFitAtEverySizeInEveryLanguage(string scene, int locale, int size)
    {
        var user = LookTests.Player(locale, size);
        try
        {
            using var p = Playthrough.Start(scene, userRoot: user);
            // Attached before the five steps and asked for its verdict after them, whereas Look
            // attaches and checks in one go.
            var look = LookCheck.Attach();
            p.Step(5);
            Assert.True(look.Passed, $"{scene} in {(LocalizationLocale)locale} at text size {size}:\n{look}");
        }
        finally { try { Directory.Delete(user, recursive: true); } catch (IOException) { } }
    }
}
