using System.Text.Json;
using Engine.Core;

namespace Vantor;

/// <summary>
/// Values of the world that several parts share (the day's length, the songs, the achievement pictures, scene
/// objects found by name), read from content/tuning.json once per world. A missing or unreadable file, or a value
/// that is missing or of the wrong kind, is logged and taken from the copy of the file built into the game.
/// </summary>
public static class GameTuning
{
    public const string k_FileName = "tuning.json";

    /// <summary>The day's length in story minutes.</summary>
    public static int DayLength => Values.dayLength;
    /// <summary>How many songs the world holds.</summary>
    public static int SongCount => Values.songCount;
    /// <summary>The achievement completed when every song is found.</summary>
    public static string AllSongsAchievement => Values.allSongsAchievement;
    /// <summary>Folder of the locked achievement pictures (also the pop-up's), ending in "/".</summary>
    public static string LockedAchievementPictures => Values.lockedPictures;
    /// <summary>Folder of the unlocked achievement pictures, ending in "/".</summary>
    public static string UnlockedAchievementPictures => Values.unlockedPictures;
    /// <summary>The number the telephone rings through and the novel's pages spell: nine decimal digits.</summary>
    public static string TelephoneNumber => Values.telephoneNumber;
    public const int k_TelephoneDigits = 9;
    /// <summary>Name of the scene object whose image the older objects fade over the room.</summary>
    public static string FadeRectangleObject => Values.fadeRectangle;
    /// <summary>The compiled main story of each locale (English, Portuguese, Chinese): what a saved game's stories are checked against where none runs.</summary>
    public static IReadOnlyList<string> MainStoryScripts => Values.mainStory;
    /// <summary>The scenes a player can be in, and so the only ones a saved game may stand in.</summary>
    public static IReadOnlySet<string> SavedGameScenes => Values.savedGameScenes;

    sealed class Tuning
    {
        public int dayLength;
        public int songCount;
        public string allSongsAchievement = "";
        public string lockedPictures = "";
        public string unlockedPictures = "";
        public string fadeRectangle = "";
        public string telephoneNumber = "";
        public string[] mainStory = Array.Empty<string>();
        public HashSet<string> savedGameScenes = new(StringComparer.OrdinalIgnoreCase);
    }

    static Tuning? values;
    static Tuning Values => values ??= Load();

    /// <summary>The text of the copy of tuning.json built into the game, or null when the build carries none.</summary>
    public static string? BuiltIn()
    {
        using var stream = typeof(GameTuning).Assembly.GetManifestResourceStream("Vantor." + k_FileName);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    static Tuning Load()
    {
        using var builtIn = Parse(BuiltIn(), "the built-in " + k_FileName);
        var text = Resources.LoadText(k_FileName);
        if (text == null) Log.Error($"content/{k_FileName}: file not found; using the built-in values");
        using var file = text == null ? null : Parse(text, "content/" + k_FileName);
        var reader = new Reader(file?.RootElement, builtIn?.RootElement);
        return new Tuning
        {
            dayLength = reader.Int("dayLength", min: 1),
            songCount = reader.Int("songs.count", min: 1),
            allSongsAchievement = reader.Text("songs.allFoundAchievement"),
            lockedPictures = reader.Text("achievementPictures.locked"),
            unlockedPictures = reader.Text("achievementPictures.unlocked"),
            fadeRectangle = reader.Text("sceneObjects.fadeRectangle"),
            telephoneNumber = reader.Digits("telephoneNumber", k_TelephoneDigits),
            mainStory = [reader.Text("mainStory.EN"), reader.Text("mainStory.PT"), reader.Text("mainStory.ZH")],
            savedGameScenes = new HashSet<string>(reader.Texts("savedGames.scenes"), StringComparer.OrdinalIgnoreCase),
        };
    }

    static JsonDocument? Parse(string? text, string source)
    {
        if (text == null) return null;
        var doc = ContentJson.Parse(text, source);
        if (doc == null) Log.Error($"{source}: using the built-in values");
        return doc;
    }

    /// <summary>Reads dotted paths from the content file, falling back to the built-in copy with a log line.</summary>
    readonly struct Reader(JsonElement? file, JsonElement? builtIn)
    {
        public int Int(string path, int min)
        {
            if (file is { } f && Find(f, path) is { } v)
            {
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= min) return n;
                Log.Error($"content/{k_FileName}: \"{path}\" must be a whole number of at least {min}; using the built-in value");
            }
            else if (file != null) Log.Error($"content/{k_FileName}: \"{path}\" is missing; using the built-in value");
            return builtIn is { } b && Find(b, path) is { ValueKind: JsonValueKind.Number } bv && bv.TryGetInt32(out var bn) ? bn : min;
        }

        public string Text(string path)
        {
            if (file is { } f && Find(f, path) is { } v)
            {
                if (v.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(v.GetString())) return v.GetString()!;
                Log.Error($"content/{k_FileName}: \"{path}\" must be a text that is not empty; using the built-in value");
            }
            else if (file != null) Log.Error($"content/{k_FileName}: \"{path}\" is missing; using the built-in value");
            return builtIn is { } b && Find(b, path) is { ValueKind: JsonValueKind.String } bv ? bv.GetString() ?? "" : "";
        }

        public string Digits(string path, int count)
        {
            if (file is { } f && Find(f, path) is { } v)
            {
                if (v.ValueKind == JsonValueKind.String && IsDigits(v.GetString(), count)) return v.GetString()!;
                Log.Error($"content/{k_FileName}: \"{path}\" must be exactly {count} digits 0-9; using the built-in value");
            }
            else if (file != null) Log.Error($"content/{k_FileName}: \"{path}\" is missing; using the built-in value");
            return builtIn is { } b && Find(b, path) is { ValueKind: JsonValueKind.String } bv && IsDigits(bv.GetString(), count) ? bv.GetString()! : new string('0', count);
        }

        public string[] Texts(string path)
        {
            if (file is { } f && Find(f, path) is { } v)
            {
                if (AllTexts(v) is { Length: > 0 } texts) return texts;
                Log.Error($"content/{k_FileName}: \"{path}\" must be a list of texts that are not empty; using the built-in value");
            }
            else if (file != null) Log.Error($"content/{k_FileName}: \"{path}\" is missing; using the built-in value");
            return builtIn is { } b && Find(b, path) is { } bv && AllTexts(bv) is { } built ? built : Array.Empty<string>();
        }

        static string[]? AllTexts(JsonElement v)
        {
            if (v.ValueKind != JsonValueKind.Array) return null;
            var texts = new List<string>();
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(item.GetString())) return null;
                texts.Add(item.GetString()!);
            }
            return texts.ToArray();
        }

        static bool IsDigits(string? s, int count) => s != null && s.Length == count && s.All(char.IsAsciiDigit);

        static JsonElement? Find(JsonElement root, string path)
        {
            var at = root;
            foreach (var part in path.Split('.'))
            {
                if (at.ValueKind != JsonValueKind.Object || !at.TryGetProperty(part, out at)) return null;
            }
            return at;
        }
    }

    // Read as the game starts rather than in the middle of the first frame that needs a value.
    [StartupHook(StartupPhase.BeforeFirstScene)]
    static void LoadAtStart() => _ = Values;

    [OnWorldReset]
    static void ResetStatics() => values = null;
}
