/*
 * Tests localization from the parsing of string tables to the text and font of labels. The parsing
 * tests hand text straight to LocalizationUtils.LoadUIStrings. The manager tests mostly write
 * their own tables with LocaleContent, start a TestWorld on that folder, switch with TryLoadLocale
 * and then look at strings, preferences, log, event and labels; the last two read the game's own
 * content. Manager is a static instance, so a world has to be running, or the component added by
 * hand, before it is used. The content is declared before the world, so the world is disposed
 * first and its folder deleted after it.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class LocalizationParsingTests
{
    /// <summary>
    /// Fills a new dictionary on each call, so no keys carry over between parses. The asset name
    /// given here is the one the error messages must repeat.
    /// </summary>
    static Dictionary<string, string> Parse(string text)
    {
        var d = new Dictionary<string, string>();
        LocalizationUtils.LoadUIStrings(new TextAsset("Localization/Test_UI", text), d);
        return d;
    }

    [Fact]
    public void KeysAreTakenAsWrittenAndValuesTrimmedAfterTheFirstColon()
    {
        Log.Clear();
        // Only the first colon separates. "TITLE : A: B" gives the key "TITLE " with its space
        // kept and the value "A: B", while the spaces around "Leave the book" are cut off.
        var d = Parse("BOOK_EXIT:   Leave the book  \nTITLE : A: B");
        Assert.Equal("Leave the book", d["BOOK_EXIT"]);
        Assert.Equal("A: B", d["TITLE "]);
        Assert.False(d.ContainsKey("TITLE"));
    }

    [Fact]
    public void CrlfAndLfReadTheSameAndALastLineWithoutALineFeedIsRead()
    {
        // The two texts differ only in line endings and in the line feed after the last line.
        // Empty lines and lines of spaces are skipped without producing a key.
        var lf = Parse("A: one\n\n   \nB: two\nC: three");
        var crlf = Parse("A: one\r\n\r\n   \r\nB: two\r\nC: three\r\n");
        Assert.Equal(lf, crlf);
        Assert.Equal(new[] { "A", "B", "C" }, lf.Keys);
        Assert.Equal("three", lf["C"]);
    }

    [Fact]
    public void BadLinesAreLoggedWithTheFileAndLineAndReadingGoesOn()
    {
        Log.EchoToConsole = false;
        // Emptied first, so that only messages from this parse can satisfy the checks below.
        Log.Clear();
        var d = Parse("A: one\nno separator here\r\nA: again\nB: two");
        Assert.True(Log.Contains("Localization/Test_UI (line 2): Could not find a ':' separator in the line no separator here", LogLevel.Error));
        Assert.True(Log.Contains("Localization/Test_UI (line 3): duplicate key 'A'; the first value is kept", LogLevel.Error));
        Assert.Equal("one", d["A"]);
        Assert.Equal("two", d["B"]); // the lines after a repeated key still count
    }
}

/// <summary>A content folder made for one test: a scene and whichever string tables the test writes.</summary>
sealed class LocaleContent : IDisposable
{
    /// <summary>
    /// The random part of the name gives each instance its own folder, so tests and parallel runs
    /// do not overwrite one another.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "vantor-loc-" + Guid.NewGuid().ToString("N"));

    public LocaleContent()
    {
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "Localization"));
        // A scene without objects is enough to start a world; what a test needs beyond the tables
        // it adds itself.
        File.WriteAllText(Path.Combine(Root, "scenes", "Menu.json"), "{ \"objects\": [] }");
        // Fonts come from the repository so labels can lay out.
        var fonts = Path.Combine(Root, "fonts");
        Directory.CreateDirectory(fonts);
        foreach (var f in Directory.GetFiles(Path.Combine(TestWorld.RepoContent, "fonts"))) File.Copy(f, Path.Combine(fonts, Path.GetFileName(f)));
    }

    /// <summary>
    /// Writes one table file and returns the same object, so calls can be chained. A second call
    /// with the same name overwrites the first. Tables have to be written before Start if the first
    /// locale is to find them.
    /// </summary>
    public LocaleContent Table(string name, string text)
    {
        File.WriteAllText(Path.Combine(Root, "Localization", name + ".txt"), text);
        return this;
    }

    /// <summary>
    /// The caller disposes the world. Passing the same userRoot to two starts lets the second one
    /// see the preferences that the first one saved.
    /// </summary>
    public TestWorld Start(string? userRoot = null) =>
        new(Root, "Menu", startupHooks: true, userRoot: userRoot, assemblies: typeof(LocalizationManager).Assembly);

    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind, so that cleanup
    /// does not fail a test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
}

[Collection("Engine")]
public class LocalizationManagerTests
{
    static LocalizationManager Manager => LocalizationManager.instance!;

    /// <summary>
    /// The UI and interactables tables have the same keys in all three locales, so a differing
    /// string shows which one is loaded. Credits exist in English only, which lets a test see the
    /// credits asset become null after a switch.
    /// </summary>
    static LocaleContent ThreeLocales() => new LocaleContent()
        .Table("EN_UI", "SAVEGAME: Save game\nLOADGAME: Load game")
        .Table("EN_Interactables", "BED: An unmade bed")
        .Table("PT_UI", "SAVEGAME: Salvar jogo\nLOADGAME: Carregar jogo")
        .Table("PT_Interactables", "BED: Uma cama desarrumada")
        .Table("ZH_UI", "SAVEGAME: 保存游戏\nLOADGAME: 读取游戏")
        .Table("ZH_Interactables", "BED: 一张没整理的床")
        .Table("EN_Credits", "Thanks");

    [Fact]
    public void TheFirstStartLoadsEnglishAndTheChosenLocaleIsLoadedOnTheNextStart()
    {
        using var content = ThreeLocales();
        var user = Path.Combine(Path.GetTempPath(), "vantor-user-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first world has to be closed before the second starts on the same user folder;
            // the block makes sure of that.
            using (var first = content.Start(user))
            {
                Assert.Equal("LocalizationManager", Manager.Name);
                Assert.Same(SceneManager.PersistentScene, Manager.GameObject.Scene);
                Assert.Equal(LocalizationLocale.EN, LocalizationManager.currentLocale);
                Assert.Equal("Save game", LocalizationManager.GetLocalizedString("SAVEGAME"));
                Assert.Equal("Thanks", Manager.GetCreditsTextAsset()?.Text);
                Manager.TryLoadLocale(LocalizationLocale.PT);
                // The locale is stored as its number, and PT is 1.
                Assert.Equal(1, VantorPrefs.GetInt("Locale"));
                // Quitting is what writes the preferences to disk. Without this call the second
                // start would have no stored choice to read.
                Application.NotifyExiting();
            }
            // Belongs to the try block, so this world is disposed before the finally clause
            // deletes its user folder.
            using var second = content.Start(user);
            Assert.Equal(LocalizationLocale.PT, LocalizationManager.currentLocale);
            Assert.Equal("Salvar jogo", LocalizationManager.GetLocalizedString("SAVEGAME"));
            Assert.Null(Manager.GetCreditsTextAsset());
            // A key missing from the table yields a visible marker containing the key, not null or
            // an exception.
            Assert.Equal("NotFound: NOPE.", LocalizationManager.GetLocalizedString("NOPE"));
        }
        finally { Directory.Delete(user, true); }
    }

    [Fact]
    public void AStoredLocaleOutsideTheKnownOnesFallsBackToEnglishAndIsNotWrittenBack()
    {
        using var content = ThreeLocales();
        var user = Path.Combine(Path.GetTempPath(), "vantor-user-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(user, "config", Preferences.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The file is written by hand before the world starts, because the stored locale is read
        // during startup. 7 matches none of the known locales.
        File.WriteAllText(file, "{ \"ints\": { \"Locale\": 7 } }");
        try
        {
            using (var w = content.Start(user))
            {
                Assert.Equal(LocalizationLocale.EN, LocalizationManager.currentLocale);
                Assert.Equal("Save game", LocalizationManager.GetLocalizedString("SAVEGAME"));
                Assert.Equal("An unmade bed", LocalizationManager.GetLocalizedString("BED"));
                Assert.True(Log.Contains("stored locale 7", LogLevel.Warning));
                // The fallback changes only the locale in use. The stored number stays 7, here in
                // memory and below in the file.
                Assert.Equal(7, VantorPrefs.GetInt("Locale"));
                VantorPrefs.SetInt("ACH_01", 1); // something else changes, so quitting writes the file
                Application.NotifyExiting();
            }
            // ACH_01 proves that the file was really rewritten on quitting. Only then does the
            // surviving 7 show that the fallback to English was not saved.
            Assert.Contains("\"Locale\": 7", File.ReadAllText(file));
            Assert.Contains("ACH_01", File.ReadAllText(file));
        }
        finally { Directory.Delete(user, true); }
    }

    [Fact]
    public void AChosenLocaleIsStoredEvenBeforeThePreferencesObjectExists()
    {
        using var content = ThreeLocales();
        // Startup hooks are off, so the preferences object is not there, and the manager has to be
        // added by hand on the next line.
        using var w = new TestWorld(content.Root, "Menu", startupHooks: false, assemblies: typeof(LocalizationManager).Assembly);
        new GameObject("LocalizationManager").AddComponent<LocalizationManager>();
        Assert.False(VantorPrefs.Initialized);

        Manager.TryLoadLocale(LocalizationLocale.PT);
        Assert.Equal("Salvar jogo", LocalizationManager.GetLocalizedString("SAVEGAME"));
        // Read from Preferences directly, beneath VantorPrefs, to show that the locale got through
        // although VantorPrefs is not initialized.
        Assert.Equal(1, Preferences.GetInt("Locale"));
        VantorPrefs.SetInt("ACH_01", 1); // other writes still wait for the store object
        Assert.False(Preferences.HasKey("ACH_01"));
    }

    [Fact]
    public void AFullSwitchAnnouncesOnceWithBothTablesIn()
    {
        using var content = ThreeLocales();
        using var w = content.Start();
        var seen = new List<string>();
        // BED comes from the interactables table. Reading it inside the handler shows that this
        // table is already in when the event fires, and the single entry in the list shows that it
        // fires once.
        LocalizationManager.onLocaleChanged += () => seen.Add(LocalizationManager.GetLocalizedString("BED"));
        Manager.TryLoadLocale(LocalizationLocale.ZH);
        Assert.Equal(new[] { "一张没整理的床" }, seen);
        Assert.Equal("BED: 一张没整理的床", Manager.GetInteractablesTextAsset()?.Text);
    }

    [Fact]
    public void EveryLiveLabelTakesTheChineseFontInChineseAndTheStandardOneOtherwise()
    {
        using var content = ThreeLocales();
        using var w = content.Start();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var localizers = new List<TextLocalizer>();
        // The first key is in lower case on purpose: the localizer turns it into "SAVEGAME", which
        // is checked below, and finds the string under that name.
        foreach (var key in new[] { "savegame", "LOADGAME" })
        {
            var go = new GameObject("Label " + key);
            go.Transform.SetParent(canvas.Transform, false);
            go.AddComponent<Label>();
            // Each localizer gets two labels, one on its own object and one on a child with rich
            // text off. The checks read them as tmpText and text, and both must show the
            // translation.
            var plain = new GameObject("Plain");
            plain.Transform.SetParent(go.Transform, false);
            plain.AddComponent<Label>().RichTextEnabled = false;
            // The key is set before the component wakes, as a scene file would.
            go.SetActive(false);
            var added = go.AddComponent<TextLocalizer>();
            added.key = key;
            go.SetActive(true);
            localizers.Add(added);
        }
        Assert.Equal("SAVEGAME", localizers[0].key);
        Assert.Equal("Save game", localizers[0].tmpText!.Text);
        Assert.Equal("Save game", localizers[0].text!.Text);
        var standard = localizers[0].standardFont;
        var chinese = localizers[0].zhFont;
        // If both fonts were the same object, the font checks after each switch would pass without
        // proving anything.
        Assert.NotNull(standard); Assert.NotNull(chinese); Assert.NotSame(standard, chinese);

        Manager.TryLoadLocale(LocalizationLocale.ZH);
        Assert.All(localizers, l => Assert.Same(chinese, l.tmpText!.Font));
        Assert.Equal("读取游戏", localizers[1].tmpText!.Text);
        Manager.TryLoadLocale(LocalizationLocale.PT);
        Assert.All(localizers, l => Assert.Same(standard, l.tmpText!.Font));
        Assert.Equal("Carregar jogo", localizers[1].text!.Text);

        // Destroyed labels stop listening; cleared ones stay empty.
        GameObject.Destroy(localizers[0].GameObject);
        // Clearing lasts across a locale change: the label is still empty after the switch to
        // English, and only SetKey gives it text again.
        localizers[1].ClearText();
        w.Step();
        Manager.TryLoadLocale(LocalizationLocale.EN);
        Assert.Equal("", localizers[1].tmpText!.Text);
        localizers[1].SetKey("SAVEGAME");
        Assert.Equal("Save game", localizers[1].tmpText!.Text);
    }

    [Fact]
    public void ASwitchToALocaleWithoutTablesKeepsTheCurrentOne()
    {
        using var content = ThreeLocales();
        using var w = content.Start();
        Log.Clear();
        int events = 0;
        LocalizationManager.onLocaleChanged += () => events++;
        // 5 has no name in the enum, so it is formatted as the number itself and the paths become
        // Localization/5_UI and Localization/5_Interactables. Both are tried and logged, and then
        // nothing changes: no event, the same locale, the same strings.
        Manager.TryLoadLocale((LocalizationLocale)5);
        Assert.True(Log.Contains("Could not load Locale 5 - AssetPath: Localization/5_UI", LogLevel.Error));
        Assert.True(Log.Contains("Could not load Locale 5 - AssetPath: Localization/5_Interactables", LogLevel.Error));
        Assert.Equal(0, events);
        Assert.Equal(LocalizationLocale.EN, LocalizationManager.currentLocale);
        Assert.Equal(0, VantorPrefs.GetInt("Locale"));
        Assert.Equal("Save game", LocalizationManager.GetLocalizedString("SAVEGAME")); // not emptied
    }

    [Fact]
    public void AMissingInteractablesFileIsLoggedAndTheUiTableStillLoads()
    {
        // Neither locale has an interactables table, so the start in English already logs the
        // error. The UI table alone is enough for the switch to PT to succeed, and the
        // interactables asset is then null.
        using var content = new LocaleContent().Table("EN_UI", "OK: OK").Table("PT_UI", "OK: Certo");
        using var w = content.Start();
        Assert.True(Log.Contains("Could not load Locale EN - AssetPath: Localization/EN_Interactables", LogLevel.Error));
        Manager.TryLoadLocale(LocalizationLocale.PT);
        Assert.Equal("Certo", LocalizationManager.GetLocalizedString("OK"));
        Assert.Equal(LocalizationLocale.PT, LocalizationManager.currentLocale);
        Assert.Null(Manager.GetInteractablesTextAsset());
    }

    [Fact]
    public void TheLanguageAssetsAndCaptionListOfTheGameAreReadable()
    {
        // No content folder is passed, so the world runs on its default content and not on tables
        // made by the test.
        using var w = new TestWorld(startupHooks: true, assemblies: typeof(LocalizationManager).Assembly);
        var names = new[] { "English", "Portuguese", "Chinese" }.Select(n => Resources.Load<Language>("Localization/Languages/" + n)).ToArray();
        // The assets are loaded in the order English, Portuguese, Chinese, and their locales must
        // come out in that order. The captions below follow it too, with Chinese last at index 2.
        Assert.Equal(new[] { LocalizationLocale.EN, LocalizationLocale.PT, LocalizationLocale.ZH }, names.Select(l => l!.locale));
        var captions = Resources.LoadText(LocalizationManager.languageButtonListPath)!.Split('\n');
        Assert.Equal(3, captions.Length); // no trailing line feed: an empty caption would show for a second
        Assert.Equal("语言", captions[2]);
    }

    [Fact]
    public void TheGamesTablesParseCleanlyAndEveryLocaleHasTheSameKeys()
    {
        using var w = new TestWorld(startupHooks: true, assemblies: typeof(LocalizationManager).Assembly);
        var keys = new Dictionary<LocalizationLocale, string[]>();
        foreach (var locale in new[] { LocalizationLocale.EN, LocalizationLocale.PT, LocalizationLocale.ZH })
        {
            Manager.TryLoadLocale(locale);
            // Sorted by ordinal value, so two tables with the same keys in a different order still
            // compare as equal.
            keys[locale] = Manager.localizedStringsMap.Keys.Order(StringComparer.Ordinal).ToArray();
            Assert.NotNull(Manager.GetCreditsTextAsset());
        }
        // Lines without a colon, repeated keys and missing tables are all logged as errors, so a
        // count of 0 covers the three locales loaded above. On failure the message lists the whole
        // log.
        Assert.True(Log.Count(LogLevel.Error) == 0, string.Join("\n", Log.Entries));
        Assert.Equal(keys[LocalizationLocale.EN], keys[LocalizationLocale.PT]);
        Assert.Equal(keys[LocalizationLocale.EN], keys[LocalizationLocale.ZH]);
        string[] asked = { "SAVEGAME", "LOADGAME", "EMPTYSLOTWARNING", "LOADSLOTWARNING", "OVERWRITESAVEWARNING", "BOOK_END", "BOOK_EXIT",
            "FOOD_RAW", "FOOD_COOKED", "FOOD_BURNED" };
        // Adds TIP_0 to TIP_4 and a name and description for ACH_00 to ACH_15. Together with the
        // 10 keys above that makes 10 + 5 + 32 = 47. The D2 format pads the number, so 3 becomes
        // ACH_03_NAME.
        var wanted = asked.Concat(Enumerable.Range(0, 5).Select(i => "TIP_" + i))
            .Concat(Enumerable.Range(0, 16).SelectMany(i => new[] { $"ACH_{i:D2}_NAME", $"ACH_{i:D2}_DESCRIPTION" }));
        // Looking in English is enough, since the two comparisons above have shown that the other
        // locales have the same keys. Keys beyond the wanted ones are allowed.
        Assert.Empty(wanted.Except(keys[LocalizationLocale.EN]));
    }
}
