using Engine.Core;

namespace Vantor;

/// <summary>The older objects' persistent store: use counts, room background numbers, the language index of slash-separated texts.</summary>
public class ObjectManager : Component
{
    public static ObjectManager? instance;
    public static Dictionary<string, int> objCounts = new();
    public static Dictionary<string, int> roomBackgrounds = new();

    /// <summary>Index of the language variant in slash-separated texts (0 first).</summary>
    public int lang;
    // The older typewriter's page: not the letter, which the game state keeps (and saves) as its current text.
    string maquinaTexto = "";

    // What the older components read as the previous scene before the game state has one.
    const string FirstPreviousScene = "SalaIntro";

    protected override void Awake()
    {
        lang = 0;
        if (instance != null && instance != this) { GameObject.Destroy(GameObject); return; }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        objCounts = new Dictionary<string, int>();
        roomBackgrounds = new Dictionary<string, int>();
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void SetLang(int index) => lang = index;
    public int GetLang() => lang;

    public void AddCount(string name)
    {
        objCounts.TryGetValue(name, out var n);
        objCounts[name] = n + 1;
    }

    /// <summary>Gives a name its count only if it has none yet.</summary>
    public void SetCount(string name, int count) => objCounts.TryAdd(name, count);

    public int CheckCount(string name) => objCounts.TryGetValue(name, out var n) ? n : 0;

    /// <summary>"" is always met; otherwise an object name and a digit: met once that name was counted at least that often.</summary>
    public bool CheckCondition(string? condition)
    {
        if (string.IsNullOrEmpty(condition)) return true;
        var name = condition[..^1];
        int required = char.IsDigit(condition[^1]) ? condition[^1] - '0' : -1;
        return objCounts.TryGetValue(name, out var count) && count >= required;
    }

    public void ResetCount()
    {
        objCounts = new Dictionary<string, int>();
        roomBackgrounds = new Dictionary<string, int>();
    }

    public void SetBackground(string room, int number) => roomBackgrounds[room] = number;
    public int GetBackground(string room) => roomBackgrounds.TryGetValue(room, out var n) ? n : 0;

    /// <summary>Sets the game state's previous scene: it is the one record of it, so every reader sees this name.</summary>
    public void SetPreviousScene(string name)
    {
        if (GameManager.instance is { } gm) gm.SetPreviousScene(name);
        else Log.Warning($"SetPreviousScene('{name}') without a game state; nothing keeps the name");
    }

    /// <summary>The game state's previous scene, or "SalaIntro" while it has none.</summary>
    public string GetPreviousScene() => GameManager.instance?.GetPreviousScene() ?? FirstPreviousScene;

    /// <summary>The older typewriter's page, kept across scenes but not saved; the letter is the game state's.</summary>
    public void SetText(string text) => maquinaTexto = text;
    public string GetText() => maquinaTexto;

    /// <summary>The variant of a slash-separated text for a language index, or the whole text when it has none.</summary>
    public static string Variant(string? text, int lang)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var parts = text.Split('/');
        return lang >= 0 && lang < parts.Length && parts.Length > 1 ? parts[lang] : text;
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        objCounts = new Dictionary<string, int>();
        roomBackgrounds = new Dictionary<string, int>();
    }
}
