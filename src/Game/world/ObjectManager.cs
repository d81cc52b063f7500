using System.Globalization;
using Engine.Core;

namespace Vantor;

/// <summary>The older objects' persistent store: use counts, room background numbers, the language index of slash-separated texts.</summary>
public class ObjectManager : Component
{
    public static ObjectManager? instance;
    public static Dictionary<string, int> objCounts = new();
    public static Dictionary<string, int> roomBackgrounds = new();

    // Between an object's name and its count in the long form of a condition.
    const string k_AtLeast = ">=";

    /// <summary>Index of the language variant in slash-separated texts (0 first).</summary>
    public int lang;
    string previousScene = "SalaIntro";
    string maquinaTexto = "";

    protected override void Awake()
    {
        previousScene = "SalaIntro";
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

    /// <summary>
    /// Whether an object has been used often enough. "" is always met. "Name>=12" names the object and
    /// the count in full, for counts of more than one digit and names that end in a digit. The short form is
    /// the name followed by one character, the count: "Estante2"; a last character that is not a decimal digit
    /// counts as -1, so "Estante-" is met once the object was used at all. A name never counted is not met.
    /// </summary>
    public bool CheckCondition(string? condition)
    {
        if (string.IsNullOrEmpty(condition)) return true;
        if (!TryParseCondition(condition, out var name, out var required))
        {
            Log.Error($"Condition \"{condition}\": expected an object name and a count, as \"Name2\" or \"Name>=12\"; not met");
            return false;
        }
        return objCounts.TryGetValue(name, out var count) && count >= required;
    }

    /// <summary>Splits a condition into the object name and the count it needs; false when it has no name or no count.</summary>
    public static bool TryParseCondition(string condition, out string name, out int required)
    {
        int at = condition.IndexOf(k_AtLeast, StringComparison.Ordinal);
        if (at >= 0)
        {
            name = condition[..at];
            var digits = condition[(at + k_AtLeast.Length)..];
            required = 0;
            return name.Length > 0 && digits.Length > 0 && digits.All(char.IsAsciiDigit)
                && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out required);
        }
        name = condition[..^1];
        required = CharUnicodeInfo.GetDecimalDigitValue(condition[^1]);
        return name.Length > 0;
    }

    public void ResetCount()
    {
        objCounts = new Dictionary<string, int>();
        roomBackgrounds = new Dictionary<string, int>();
    }

    public void SetBackground(string room, int number) => roomBackgrounds[room] = number;
    public int GetBackground(string room) => roomBackgrounds.TryGetValue(room, out var n) ? n : 0;
    public void SetPreviousScene(string name) => previousScene = name;
    public string GetPreviousScene() => previousScene;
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
