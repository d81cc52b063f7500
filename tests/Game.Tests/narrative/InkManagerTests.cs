/*
 * Drives InkManager through small scripts compiled in memory, one each for EN, PT and ZH, which
 * differ only in their language prefix unless a test alters one. Make builds a running manager; a
 * test then calls GoToKnot to reach an object's choice and OnClickChoiceButton to take it, and
 * reads the minutes and dishes afterwards. The three stories must move in step, so many checks
 * read the same variable from all of them. GameManager holds the stored states that outlive a
 * manager, and the static LocalizationManager.currentLocale decides which story is the current
 * one.
 */
using Engine.Core;
using Engine.Story;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class InkManagerTests
{
    /// <summary>
    /// The numbers here are what the tests count on: lamp spends 30 minutes, kettle's last choice
    /// spends 15 and takes the dishes from 3 to 4, and menu changes nothing. Kettle has two choices
    /// so that taking the last one can be told from taking the first.
    /// </summary>
    static string Script(string lang) => $$"""
        VAR totalMinutes = 0
        VAR dirtyDishes = 3
        -> DONE
        == lamp ==
        {{lang}} lamp.
        + [{{lang}}: the lamp.]
          ~ totalMinutes += 30
          -> DONE
        == kettle ==
        {{lang}} kettle.
        + [{{lang}}: not now.]
          -> DONE
        + [{{lang}}: tea.]
          ~ totalMinutes += 15
          ~ dirtyDishes += 1
          -> DONE
        == menu ==
        {{lang}} menu.
        + [{{lang}}: paused, like the sea.]
          -> DONE
        """;

    static TextAsset Compiled(string lang, string? text = null)
    {
        // A script that does not compile fails the test here with its diagnostics, not later as a
        // puzzling null story.
        var result = StoryCompiler.Compile(text ?? Script(lang), lang + ".ink");
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        return new TextAsset($"stories/{lang}/main.json", result.Json!);
    }

    static InkManager Make(TestWorld w, string? zhScript = null)
    {
        var go = new GameObject("InkManager");
        // The object stays inactive until all three scripts are set, so the manager does not start
        // without them; the step after activation lets its startup run.
        go.SetActive(false);
        var ink = go.AddComponent<InkManager>();
        ink.inkJSON_EN = Compiled("EN");
        ink.inkJSON_PT = Compiled("PT");
        // The ZH text goes in as given, without compiling, so a caller can pass either compiled
        // JSON or something that is no story at all.
        ink.inkJSON_ZH = zhScript == null ? Compiled("ZH") : new TextAsset("stories/ZH/main.json", zhScript);
        go.SetActive(true);
        w.Step();
        return ink;
    }

    static TestWorld World() => new(TestWorld.RepoContent, "sandbox", startupHooks: true, assemblies: typeof(InkManager).Assembly);

    [Fact]
    public void AnApproachGivesTheLastChoiceAndAnInteractionSpendsItsMinutesInEveryLanguage()
    {
        using var w = World();
        var ink = Make(w);
        Assert.Equal("EN: tea.", ink.GoToKnot("kettle"));
        int before = ink.GetTotalMinutes();
        ink.OnClickChoiceButton();
        Assert.Equal(15, ink.GetTotalMinutes() - before);
        Assert.Equal(4, ink.GetDishesCount());
        // The choice was taken once, in English, yet PT and ZH must have spent the same 15
        // minutes.
        foreach (var s in new[] { ink.story_EN!, ink.story_PT!, ink.story_ZH! }) Assert.Equal(15, s.GetInt("totalMinutes"));

        // The stored states load into fresh stories with the same minutes.
        var states = GameManager.instance!.GetStoryStates()!;
        Assert.Equal(3, states.Length);
        var fresh = new[] { "EN", "PT", "ZH" }.Select(l => Story.FromJson(Compiled(l).Text)!).ToArray();
        // Index i pairs each state with its language, so this also holds the stored order to EN,
        // PT, ZH.
        for (int i = 0; i < 3; i++) { Assert.True(fresh[i].State.LoadJson(states[i])); Assert.Equal(15, fresh[i].GetInt("totalMinutes")); }
    }

    [Fact]
    public void SwitchingLanguageAtAnObjectKeepsTheKnotAndTheMinutes()
    {
        using var w = World();
        var ink = Make(w);
        ink.GoToKnot("lamp");
        ink.OnClickChoiceButton();
        // The second approach leaves a choice waiting while the language changes; the click after
        // the switch must still find it, taking 30 to 60.
        Assert.Equal("EN: the lamp.", ink.GoToKnot("lamp"));
        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.PT);
        Assert.Same(ink.story_PT, ink.currentStory);
        Assert.Equal(30, ink.GetTotalMinutes());
        ink.OnClickChoiceButton();
        Assert.Equal(60, ink.GetTotalMinutes());
        // The value 7 is none of the three locales, and the manager must fall back to the English
        // story. The field is set directly, so the handler is called by hand.
        LocalizationManager.currentLocale = (LocalizationLocale)7;
        ink.OnLocaleChanged();
        Assert.Same(ink.story_EN, ink.currentStory);
    }

    [Fact]
    public void ThePauseMenuJumpReplacesTheObjectsChoice()
    {
        using var w = World();
        var ink = Make(w);
        ink.GoToKnot("lamp");
        Assert.Equal("EN: paused, like the sea.", ink.GoToKnot("menu"));
        ink.OnClickChoiceButton();
        // Lamp's choice would have spent 30, so zero shows that the click took the menu's choice.
        Assert.Equal(0, ink.GetTotalMinutes());
    }

    [Fact]
    public void ARestartKeepsTheVariablesOfTheLastInteraction()
    {
        using var w = World();
        var ink = Make(w);
        ink.GoToKnot("kettle");
        ink.OnClickChoiceButton();
        // Kept to show that the reset builds a new story object while 15 minutes and 4 dishes
        // carry over.
        var oldStory = ink.story_EN;
        GameManager.instance!.Reset();
        Assert.NotSame(oldStory, ink.story_EN);
        Assert.Equal(15, ink.GetTotalMinutes());
        Assert.Equal(4, ink.GetDishesCount());
    }

    [Fact]
    public void AMissingKnotIsLoggedAndTheInteractionAfterItTakesNothing()
    {
        using var w = World();
        // Only ZH loses the knot, by renaming it; the script still compiles because nothing
        // diverts to lamp.
        var ink = Make(w, zhScript: Compiled("ZH", Script("ZH").Replace("== lamp ==", "== lantern ==")).Text);
        Assert.Equal("EN: tea.", ink.GoToKnot("kettle"));
        Assert.Equal("", ink.GoToKnot("lamp"));
        Assert.True(Log.Contains("The ZH main story has no knot 'lamp'", LogLevel.Error));
        // The kettle's choice was still waiting before the failed jump. Had it survived, this
        // click would give 15 minutes and 4 dishes.
        ink.OnClickChoiceButton();
        Assert.Equal(0, ink.GetTotalMinutes());
        Assert.Equal(3, ink.GetDishesCount());
    }

    [Fact]
    public void AMissingScriptLeavesNoStoriesAndEverythingAnswersEmpty()
    {
        using var w = World();
        var ink = Make(w, zhScript: "not a story");
        Assert.True(Log.Contains("ZH main story", LogLevel.Error));
        // One unreadable script is enough to leave no story, even though EN and PT compiled and EN
        // is the current language.
        Assert.Null(ink.currentStory);
        Assert.Equal("", ink.GoToKnot("lamp"));
        ink.OnClickChoiceButton();
        Assert.Equal(0, ink.GetTotalMinutes());
        Assert.Empty(ink.GetStoryStates());
    }

    [Fact]
    public void StoredStatesAreRestoredAllOrNone()
    {
        using var w = World();
        var ink = Make(w);
        ink.GoToKnot("lamp");
        ink.OnClickChoiceButton();
        var good = ink.GetStoryStates();
        ink.GoToKnot("lamp");
        ink.OnClickChoiceButton();
        Assert.Equal(60, ink.GetTotalMinutes());

        // The first two states are valid and hold 30 minutes. All stories staying at 60 proves
        // that nothing is applied before the third has been read.
        ink.LoadStoryStates(new[] { good[0], good[1], "{ broken" });
        Assert.True(Log.Contains("Error loading story states: the ZH story state cannot be read", LogLevel.Error));
        foreach (var s in new[] { ink.story_EN!, ink.story_PT!, ink.story_ZH! }) Assert.Equal(60, s.GetInt("totalMinutes"));

        ink.LoadStoryStates(good);
        foreach (var s in new[] { ink.story_EN!, ink.story_PT!, ink.story_ZH! }) Assert.Equal(30, s.GetInt("totalMinutes"));
        // A null array is ignored and leaves the variables as they were.
        ink.LoadStoryStates(null);
        Assert.Equal(30, ink.GetTotalMinutes());
    }

    [Fact]
    public void AManagerStartedLaterTakesOverTheStoredStatesAllOrNone()
    {
        using var w = World();
        var first = Make(w);
        first.GoToKnot("kettle");
        first.OnClickChoiceButton();
        var saved = GameManager.instance!.GetStoryStates()!;
        // The smoke death and the endings list leave the next room's manager to carry on.
        GameObject.Destroy(first.GameObject);
        // The old manager must be gone before the next one starts, since a second manager beside a
        // living one destroys itself.
        w.Step();

        var next = Make(w);
        foreach (var s in new[] { next.story_EN!, next.story_PT!, next.story_ZH! })
            Assert.Equal((15, 4), (s.GetInt("totalMinutes"), s.GetInt("dirtyDishes")));
        next.GoToKnot("kettle");
        next.OnClickChoiceButton();
        Assert.Equal(30, next.GetTotalMinutes());

        // States whose Chinese minutes went their own way are refused at start: all three stories begin afresh.
        GameObject.Destroy(next.GameObject);
        w.Step();
        // The replacement relies on the exact JSON form of the variable. It gives ZH 45 minutes
        // against 15 in EN, a state that reads well but disagrees with the others.
        GameManager.instance.SetStoryStates(new[] { saved[0], saved[1], saved[2].Replace("\"totalMinutes\":{\"i\":15}", "\"totalMinutes\":{\"i\":45}") });
        var third = Make(w);
        Assert.True(Log.Contains("Error loading story states: the variable 'totalMinutes' differs between the EN and ZH stories", LogLevel.Error));
        foreach (var s in new[] { third.story_EN!, third.story_PT!, third.story_ZH! }) Assert.Equal(0, s.GetInt("totalMinutes"));
    }

    [Fact]
    public void AStateSavedBeforeTheScriptChangedKeepsItsVariables()
    {
        using var w = World();
        var ink = Make(w);
        ink.GoToKnot("kettle");
        ink.OnClickChoiceButton();
        var saved = ink.GetStoryStates();
        // The game was updated: a line of every script changed.
        var newer = new[] { "EN", "PT", "ZH" }.Select(l => Compiled(l, Script(l).Replace(" kettle.", " kettle, still warm."))).ToArray();
        // Guards the test itself: with equal ids the saved state would match the script and the
        // older-build path would not be tried.
        Assert.NotEqual(Story.FromJson(newer[0].Text)!.Compiled.Id, ink.story_EN!.Compiled.Id);
        ink.inkJSON_EN = newer[0]; ink.inkJSON_PT = newer[1]; ink.inkJSON_ZH = newer[2];
        GameManager.instance!.SetStoryStates(saved);
        // Called by hand so that the running manager takes up the new scripts together with the
        // stored states.
        ink.StartStory();
        Assert.Equal((15, 4), (ink.GetTotalMinutes(), ink.GetDishesCount()));
        Assert.True(Log.Contains("earlier build", LogLevel.Warning));
        Assert.Equal("EN: tea.", ink.GoToKnot("kettle"));
    }

    [Fact]
    public void ASecondStoryManagerDestroysItselfAndTheFirstStays()
    {
        using var w = World();
        var ink = Make(w);
        var second = new GameObject("InkManager").AddComponent<InkManager>();
        w.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(ink, InkManager.instance);
    }

    [Fact]
    public void PerLocaleScriptsAreFoundOrTheMissingOneIsLogged()
    {
        using var w = World();
        var refs = new LocalizedInkReferences();
        // The list covers three cases: EN has an asset, PT has an entry without one, and ZH has no
        // entry.
        refs.inkInLanguages.Add(new InkInLanguage { locale = LocalizationLocale.EN, inkTextAsset = Compiled("EN") });
        refs.inkInLanguages.Add(new InkInLanguage { locale = LocalizationLocale.PT });
        Assert.NotNull(refs.GetInkTextAssetForCurrentLocale());
        LocalizationManager.currentLocale = LocalizationLocale.PT;
        Assert.Null(refs.GetInkTextAssetForCurrentLocale());
        Assert.True(Log.Contains("inkInLanguage text asset is null. Make sure you've set a text asset in the inspector.", LogLevel.Error));
        LocalizationManager.currentLocale = LocalizationLocale.ZH;
        Assert.Null(refs.GetInkTextAssetForCurrentLocale());
        Assert.True(Log.Contains("Could not get inkInLanguage for current Locale. Make sure you've set everything up in the inspector", LogLevel.Error));
        refs.EnsureAllLocales();
        // Only ZH was missing, so the existing EN and PT entries must be neither doubled nor
        // moved.
        Assert.Equal(new[] { LocalizationLocale.EN, LocalizationLocale.PT, LocalizationLocale.ZH }, refs.inkInLanguages.Select(e => e.locale));
    }
}
