using System.Globalization;
using Engine.Core;

namespace Vantor;

/// <summary>One saved game: a snapshot of the game state and the active scene. Member order is the file's order.</summary>
[Serializable]
public class SaveData
{
    public float playtime;
    public string? date;
    public string? sceneName;
    public string? previousSceneName;
    public List<string>? collectedSongs;
    public Dictionary<string, bool>? flagList;
    public BodyParts? charBodyParts;
    public BodyParts? bookBodyParts;
    public string[]? storyStates;
    public string? typeWriterText;
    public List<SceneCountData>? sceneCountData;
    public int[]? songOrder;
    /// <summary>The names the player gave (the boat's); older saves have none.</summary>
    public Dictionary<string, string>? nameList;
    /// <summary>The language of the old keeper's notes chosen in the opening (0 Portuguese, 1 English); -1 when the save does not say.</summary>
    public int notesLanguage = k_noNotesLanguage;

    public const int k_noNotesLanguage = -1;

    /// <summary>How <see cref="date"/> is written: the local date and time, the same on every machine whatever its culture.</summary>
    public const string k_dateFormat = "yyyy-MM-dd'T'HH:mm:ss";
    /// <summary>The string-table key of the pattern a save's date is shown in.</summary>
    public const string k_dateFormatKey = "SAVE_DATE_FORMAT";

    /// <summary>A record filled from the game state and the active scene, now.</summary>
    public static SaveData Create()
    {
        var gm = GameManager.instance;
        var data = new SaveData
        {
            date = DateTime.Now.ToString(k_dateFormat, CultureInfo.InvariantCulture),
            sceneName = SceneManager.ActiveSceneName,
            sceneCountData = new List<SceneCountData>(),
        };
        foreach (var pair in GameManager.SceneCounts) data.sceneCountData.Add(new SceneCountData { key = pair.Key, value = pair.Value });
        if (gm == null) return data;
        data.playtime = gm.GetPlaytime();
        data.previousSceneName = gm.GetPreviousScene();
        data.collectedSongs = new List<string>(gm.GetCollectedSongs());
        data.flagList = new Dictionary<string, bool>(gm.GetFlagList());
        data.charBodyParts = Copy(gm.GetBodyParts());
        data.bookBodyParts = Copy(gm.GetBookParts());
        data.storyStates = gm.GetStoryStates() is { } s ? (string[])s.Clone() : null;
        data.typeWriterText = gm.GetCurrentText();
        data.songOrder = (int[])gm.songOrder.Clone();
        data.nameList = new Dictionary<string, string>(gm.GetNameList());
        data.notesLanguage = ObjectManager.NotesLanguage ?? k_noNotesLanguage;
        return data;
    }

    /// <summary>
    /// The save's date in the player's language: the pattern of the string table, or the text as it stands when it
    /// is not a date we wrote (an older file) or the pattern is broken.
    /// </summary>
    public static string ShowDate(string? date, string pattern)
    {
        if (string.IsNullOrEmpty(date)) return "";
        if (!DateTime.TryParseExact(date, k_dateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var when)) return date;
        try { return string.IsNullOrWhiteSpace(pattern) ? date : when.ToString(pattern, CultureInfo.InvariantCulture); }
        catch (FormatException) { return date; }
    }

    static BodyParts Copy(BodyParts p) => new(p.hairType, p.bodyType, p.headType);
}

/// <summary>How often one scene was left.</summary>
[Serializable]
public class SceneCountData
{
    public string? key;
    public int value;
}
