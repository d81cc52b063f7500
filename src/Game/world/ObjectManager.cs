using System.Globalization;
using Engine.Core;

namespace Vantor;

/// <summary>The older objects' persistent store: use counts, room background numbers, the old keeper's notes' language (<see cref="lang"/>).</summary>
public class ObjectManager : Component
{
    public static ObjectManager? instance;
    public static Dictionary<string, int> objCounts = new();
    public static Dictionary<string, int> roomBackgrounds = new();

    // Between an object's name and its count in the long form of a condition.
    const string k_AtLeast = ">=";

    /// <summary>
    /// The old keeper's notes' language: the index of the variant in slash-separated texts (0 Portuguese, 1 English),
    /// chosen by the opening. A choice of its own, not the game's locale (<see cref="LocalizationManager.currentLocale"/>).
    /// </summary>
    public int lang;
    // The older typewriter's page: not the letter, which the game state keeps (and saves) as its current text.
    string maquinaTexto = "";

    // What the older components read as the previous scene before the game state has one.
    const string FirstPreviousScene = "SalaIntro";

    // A language a loaded game brought before any object manager lived (a load from the title); the next one takes it.
    static int? langForNext;

    protected override void Awake()
    {
        lang = 0;
        if (!ManagerStartup.Claim(ref instance, this)) return;
        if (langForNext is { } chosen) { lang = chosen; langForNext = null; }
        objCounts = new Dictionary<string, int>();
        roomBackgrounds = new Dictionary<string, int>();
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void SetLang(int index) => lang = index;
    public int GetLang() => lang;

    /// <summary>The language of the notes in this game: the live manager's, or one a loaded game left for the next; null when neither says.</summary>
    public static int? NotesLanguage => instance != null && IsAlive(instance) ? instance.lang : langForNext;

    /// <summary>Sets the notes' language of a loaded game, now or for the object manager its scene brings.</summary>
    public static void SetNotesLanguage(int index)
    {
        if (instance != null && IsAlive(instance)) { instance.lang = index; langForNext = null; }
        else langForNext = index;
    }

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
        langForNext = null;
        objCounts = new Dictionary<string, int>();
        roomBackgrounds = new Dictionary<string, int>();
    }
}
