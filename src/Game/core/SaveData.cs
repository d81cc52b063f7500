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

    /// <summary>A record filled from the game state and the active scene, now.</summary>
    public static SaveData Create()
    {
        var gm = GameManager.instance;
        var data = new SaveData
        {
            date = DateTime.Now.ToString(CultureInfo.CurrentCulture.DateTimeFormat.ShortDatePattern, CultureInfo.CurrentCulture),
            sceneName = SceneManager.ActiveSceneName,
            sceneCountData = new List<SceneCountData>(),
        };
        foreach (var pair in GameManager.sceneCounts) data.sceneCountData.Add(new SceneCountData { key = pair.Key, value = pair.Value });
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
        return data;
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
