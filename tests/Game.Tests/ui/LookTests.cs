using TestSupport;
using Vantor;
using Vantor.Soak;

namespace Game.Tests;

/// <summary>
/// Every scene played with seeded random input in each language at the largest text size, looked at on every frame:
/// the character in view, every text inside the screen and clear of every other, none over the black fade.
/// </summary>
[Collection("Engine")]
public class LookTests
{
    /// <summary>Frames of each scene in each language: enough to walk to the edges, open the menu and leave.</summary>
    public const int Frames = 600;

    static readonly List<string> missing = SceneSoak.PlannedButMissing(TestWorld.RepoContent);

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var scene in SceneSoak.AllScenes(TestWorld.RepoContent))
            foreach (var locale in new[] { LocalizationLocale.EN, LocalizationLocale.PT, LocalizationLocale.ZH })
                data.Add(scene, (int)locale);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void WhatIsOnScreenFitsInEveryLanguageAtTheLargestTextSize(string scene, int locale)
    {
        int seed = SceneSoak.SceneSeed(7 + locale, scene);
        var user = Player(locale, AccessibilityOptions.TextScales.Length - 1);
        try
        {
            using var w = new TestWorld(TestWorld.RepoContent, scene, startupHooks: true, seed: seed, userRoot: user, assemblies: typeof(GameManager).Assembly);
            w.Host.SettleEachFrame = true;
            var look = LookCheck.Attach();
            var result = SceneSoak.Drive(scene, Frames, seed, () => w.Step(), missing);
            Assert.True(look.Passed, $"{scene} in {(LocalizationLocale)locale}:\n{look}");
        }
        finally { try { Directory.Delete(user, recursive: true); } catch (IOException) { } }
    }

    // A player whose preferences already hold the language and the text size, as after a restart.
    public static string Player(int locale, int textSize)
    {
        var user = Path.Combine(Path.GetTempPath(), "vantor-look-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(user, "config"));
        File.WriteAllText(Path.Combine(user, "config", "preferences.json"),
            $"{{\"ints\": {{\"Locale\": {locale}, \"{AccessibilityOptions.k_textSizeKey}\": {textSize}}}, \"floats\": {{}}, \"strings\": {{}}}}");
        return user;
    }
}
