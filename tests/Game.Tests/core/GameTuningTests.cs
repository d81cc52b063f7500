/*
 * Checks how GameTuning takes its values from a tuning file and what it falls back on. WithTuning
 * starts a world and points the content root at a folder holding the text under test, Read then
 * joins the values into one line, and BuiltIn looks up the expected fallback in the built-in copy.
 * The tests cover a whole file, an unusable one and single bad values, and they compare the log as
 * well as the values. The last one holds the built-in copy equal to the content file.
 */
using Engine.Core;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class GameTuningTests
{
    /// <summary>
    /// Also the base for the telephone test, which replaces the quoted number in this text.
    /// Changing that number here means changing it there too.
    /// </summary>
    const string Valid = """
        { "dayLength": 60, "songs": { "count": 3, "allFoundAchievement": "ACH_03" },
          "achievementPictures": { "locked": "pics/locked/", "unlocked": "pics/open/" },
          "sceneObjects": { "fadeRectangle": "Curtain" }, "telephoneNumber": "123456789",
          "mainStory": { "EN": "s/en.json", "PT": "s/pt.json", "ZH": "s/zh.json" }, "savedGames": { "scenes": ["Kitchen", "Hall"] } }
        """;

    /// <summary>
    /// The order must match Read, because the two joined lines are compared as a whole. The saved
    /// game scenes are a list and are checked apart from these.
    /// </summary>
    static readonly string[] Paths =
        ["dayLength", "songs.count", "songs.allFoundAchievement", "achievementPictures.locked", "achievementPictures.unlocked", "sceneObjects.fadeRectangle", "telephoneNumber",
         "mainStory.EN", "mainStory.PT", "mainStory.ZH"];

    /// <summary>
    /// The story scripts are indexed in the order EN, PT, ZH, as the end of Paths is.
    /// </summary>
    static string Read() => string.Join(" | ", GameTuning.DayLength, GameTuning.SongCount, GameTuning.AllSongsAchievement,
        GameTuning.LockedAchievementPictures, GameTuning.UnlockedAchievementPictures, GameTuning.FadeRectangleObject, GameTuning.TelephoneNumber,
        GameTuning.MainStoryScripts[0], GameTuning.MainStoryScripts[1], GameTuning.MainStoryScripts[2]);

    /// <summary>A world whose content folder holds only the given tuning file (none when null).</summary>
    static TestWorld WithTuning(string? text)
    {
        // The world comes first because the content folder lies under its user root. Callers read
        // tuning values only after this method has set ContentRoot. With null text the folder
        // exists but the file does not.
        var w = new TestWorld(TestWorld.Fixture("rooms"), assemblies: typeof(GameTuning).Assembly);
        var content = Path.Combine(w.UserRoot, "content");
        Directory.CreateDirectory(content);
        if (text != null) File.WriteAllText(Path.Combine(content, GameTuning.k_FileName), text);
        Resources.ContentRoot = content;
        return w;
    }

    [Fact]
    public void AWholeFileIsTakenAsItStands()
    {
        using var w = WithTuning(Valid);
        Assert.Equal("60 | 3 | ACH_03 | pics/locked/ | pics/open/ | Curtain | 123456789 | s/en.json | s/pt.json | s/zh.json", Read());
        Assert.Equal(["Hall", "Kitchen"], GameTuning.SavedGameScenes.Order());
        Assert.True(GameTuning.SavedGameScenes.Contains("kitchen")); // scene names are looked up without case
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The three cases are no file, text cut off in the middle, and valid JSON whose root is a
    /// list. The last is not a syntax error, so it shows up as missing values.
    /// </summary>
    [Theory]
    [InlineData(null, "content/tuning.json: file not found")]
    [InlineData("{ \"dayLength\": 60,", "content/tuning.json (line 1): not valid JSON")]
    [InlineData("[ 1, 2 ]", "\"dayLength\" is missing")]
    public void WithoutAUsableFileEveryValueIsTheBuiltInOne(string? text, string logged)
    {
        using var w = WithTuning(text);
        Assert.Equal(string.Join(" | ", Paths.Select(BuiltIn)), Read());
        Assert.True(Log.Contains(logged, LogLevel.Error), string.Join("\n", Log.Entries));
    }

    [Fact]
    public void EachBadOrMissingValueIsLoggedAndOnlyItFallsBack()
    {
        using var w = WithTuning("""
            { "dayLength": "late", "songs": { "count": 0, "allFoundAchievement": "ACH_03" },
              "achievementPictures": { "locked": "" },
              "sceneObjects": { "fadeRectangle": "Curtain" }, "telephoneNumber": "12345678",
              "mainStory": { "EN": "s/en.json", "PT": "s/pt.json", "ZH": "s/zh.json" }, "savedGames": { "scenes": ["Kitchen", ""] } }
            """);
        // Good neighbours survive: "songs.count" is 0 and falls back, while the achievement id
        // beside it stays ACH_03. An absent value falls back just as a bad one does.
        Assert.Equal($"{BuiltIn("dayLength")} | {BuiltIn("songs.count")} | ACH_03 | {BuiltIn("achievementPictures.locked")} | {BuiltIn("achievementPictures.unlocked")} | Curtain | {BuiltIn("telephoneNumber")} | s/en.json | s/pt.json | s/zh.json", Read());
        // A list with one bad entry is not taken in part: the built-in places stand.
        Assert.True(GameTuning.SavedGameScenes.Contains("Kitchen") && GameTuning.SavedGameScenes.Contains("Hall") && !GameTuning.SavedGameScenes.Contains(""));
        Assert.True(Log.Contains("\"savedGames.scenes\" must be a list of texts that are not empty", LogLevel.Error));
        Assert.True(Log.Contains("\"dayLength\" must be a whole number of at least 1", LogLevel.Error));
        Assert.True(Log.Contains("\"songs.count\" must be a whole number of at least 1", LogLevel.Error));
        Assert.True(Log.Contains("\"achievementPictures.locked\" must be a text that is not empty", LogLevel.Error));
        Assert.True(Log.Contains("\"achievementPictures.unlocked\" is missing", LogLevel.Error));
        Assert.True(Log.Contains("\"telephoneNumber\" must be exactly 9 digits 0-9", LogLevel.Error));
        // Six faults, six lines: a text for the day length, a count of 0, an empty picture path, a
        // missing one, an eight-digit telephone number and a blank scene name. An exact count also
        // rules out complaints about the good values.
        Assert.Equal(6, Log.Count(LogLevel.Error));
    }

    /// <summary>A value of the built-in copy, as the game reads it.</summary>
    static string BuiltIn(string path)
    {
        // JsonDocument throws on comments unless told to skip them. ToString gives a string
        // without its quotes and a number as written, which is the form Read produces.
        using var doc = System.Text.Json.JsonDocument.Parse(GameTuning.BuiltIn()!, new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        var at = doc.RootElement;
        foreach (var part in path.Split('.')) at = at.GetProperty(part);
        return at.ToString();
    }

    // A number the telephone could never be dialled to, or one with a stray letter, is not taken.
    [Theory]
    [InlineData("\"1234567890\"")]
    [InlineData("\"12345678a\"")]
    [InlineData("\"12345 789\"")]
    [InlineData("258193047")]
    public void ATelephoneNumberThatIsNotNineDigitsFallsBack(string value)
    {
        // The quotes are part of what is replaced, so the last case puts a bare JSON number in the
        // file. It has nine digits but is refused because it is not a text.
        using var w = WithTuning(Valid.Replace("\"123456789\"", value));
        Assert.Equal(BuiltIn("telephoneNumber"), GameTuning.TelephoneNumber);
        Assert.True(Log.Contains("\"telephoneNumber\" must be exactly 9 digits 0-9", LogLevel.Error));
    }

    [Fact]
    public void TheBuiltInCopyIsTheContentFile()
    {
        // Only line endings are evened out, since they can differ between checkouts. Any other
        // difference, even in a comment or in spacing, fails, so both copies have to be edited
        // together.
        Assert.Equal(File.ReadAllText(Path.Combine(TestWorld.RepoContent, GameTuning.k_FileName)).ReplaceLineEndings(), GameTuning.BuiltIn()!.ReplaceLineEndings());
    }
}
