using System.Text.Json;
using Engine.Core;

namespace Engine.Platform;

/// <summary>A per-user key-value store of integers, floats and strings, kept in one JSON file.</summary>
/// <remarks>
/// The file is read at first use. A missing file is an empty store. An entry of the wrong kind (a word where a number
/// belongs, a number out of range, an unreadable text) is skipped with a warning and the rest is kept. A file that
/// cannot be read at all (damaged, not JSON, a pipe or device, unreasonably large, not readable) gives an empty store
/// and one log line; it stays untouched until the next <see cref="Save"/>, which first moves it aside under a dated
/// name. Leftover temporary files of an interrupted save are removed when the file is read.
/// Reading a key as the wrong type gives that type's default, as for a missing key.
/// Main thread only.
/// </remarks>
public sealed class PreferenceStore
{
    // One section per type keeps 1 and 1.0 apart, which a bare JSON number would not.
    const string IntSection = "ints", FloatSection = "floats", StringSection = "strings";
    // A few dozen keys make a few kilobytes; anything near this is not a preference file.
    internal const int MaxFileBytes = 1024 * 1024;
    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    bool loaded;
    bool keepAsideBeforeSaving;

    /// <summary>Makes a store backed by the file at <paramref name="filePath"/>; nothing is read until first use.</summary>
    public PreferenceStore(string filePath) => FilePath = Path.GetFullPath(filePath);

    /// <summary>The file the store loads from and saves to.</summary>
    public string FilePath { get; }

    /// <summary>Whether values changed since the store was loaded or last saved.</summary>
    public bool HasUnsavedChanges { get => unsaved; private set { unsaved = value; if (value) ChangeCount++; } }
    bool unsaved;

    /// <summary>How many changes the store has seen; a caller that writes once changes stop compares it between frames.</summary>
    public long ChangeCount { get; private set; }

    /// <summary>The integer stored under the key, or <paramref name="fallback"/> when absent or not an integer.</summary>
    public int GetInt(string key, int fallback = 0) => Get(key, fallback);

    /// <summary>The float stored under the key, or <paramref name="fallback"/> when absent or not a float.</summary>
    public float GetFloat(string key, float fallback = 0f) => Get(key, fallback);

    /// <summary>The string stored under the key, or <paramref name="fallback"/> when absent or not a string.</summary>
    public string GetString(string key, string fallback = "") => Get(key, fallback);

    /// <summary>Whether the key holds a number, a float or an integer; <paramref name="value"/> is that number as a float.</summary>
    /// <remarks>For values that are floats in spirit but may have been stored as whole numbers.</remarks>
    public bool TryGetNumber(string key, out float value)
    {
        value = 0f;
        if (key == null || !Values.TryGetValue(key, out var stored)) return false;
        switch (stored)
        {
            case float f: value = f; return true;
            case int i: value = i; return true;
            default: return false;
        }
    }

    /// <summary>Stores an integer under the key, replacing any value of any type.</summary>
    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a float under the key, replacing any value of any type; NaN and infinities are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference '{key}': {value} is not a storable float; the value is kept as it was.");
            return;
        }
        Set(key, value);
    }

    /// <summary>Stores a string under the key (null is stored as ""), replacing any value of any type.</summary>
    public void SetString(string key, string? value) => Set(key, value ?? "");

    /// <summary>Whether any value is stored under the key.</summary>
    public bool HasKey(string key) => key != null && Values.ContainsKey(key);

    /// <summary>Removes the key and its value, if present.</summary>
    public void DeleteKey(string key)
    {
        if (key != null && Values.Remove(key)) HasUnsavedChanges = true;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (Values.Count > 0) HasUnsavedChanges = true;
        values.Clear();
    }

    /// <summary>Writes the store to its file, replacing the old file only once the new one is complete; false (and logged) on failure.</summary>
    /// <remarks>Never throws: it runs as the program quits.</remarks>
    public bool Save()
    {
        try
        {
            var bytes = Encode(Values, FilePath);
            if (keepAsideBeforeSaving)
            {
                if (!KeepAside()) return false;
                keepAsideBeforeSaving = false;
            }
            // A player who linked the file elsewhere (a synced folder) keeps the link: the file it leads to is written.
            AtomicFile.Write(FilePath, bytes, throughLink: true);
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
            return false;
        }
    }

    Dictionary<string, object> Values
    {
        get
        {
            if (!loaded)
            {
                loaded = true;
                Load();
            }
            return values;
        }
    }

    T Get<T>(string key, T fallback) =>
        key != null && Values.TryGetValue(key, out var value) && value is T typed ? typed : fallback;

    void Set(string key, object value)
    {
        if (key == null)
        {
            Log.Error("Preference write with a null key ignored.");
            return;
        }
        Values[key] = value;
        HasUnsavedChanges = true;
    }

    void Load()
    {
        AtomicFile.RemoveLeftovers(FilePath);
        switch (UnixFiles.KindOf(FilePath))
        {
            case FileKind.Missing:
                return;
            case FileKind.Folder:
                // Not a damaged file but a folder in its place: nothing to keep aside, and saves will say they fail.
                Log.Error($"Preferences path {FilePath} is a folder, not a file. Starting with empty preferences.");
                return;
            case FileKind.Special:
                // A pipe or a device: opening one for reading can block for ever or never end.
                Unreadable("it is not a regular file");
                return;
        }

        byte[] bytes;
        try
        {
            var length = new FileInfo(FilePath).Length;
            // Also the guard where the file's type is unknown: pipes and devices report no length.
            if (length == 0)
            {
                Unreadable("it is empty");
                return;
            }
            if (length > MaxFileBytes)
            {
                Unreadable($"it is {length} bytes, more than preferences ever need");
                return;
            }
            bytes = ReadCapped(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Unreadable(e.Message);
            return;
        }
        if (bytes.Length > MaxFileBytes)
        {
            Unreadable("it is larger than preferences ever need");
            return;
        }

        try
        {
            Decode(bytes, values, FilePath);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            values.Clear();
            Unreadable(e.Message);
        }
    }

    /// <summary>Opens the file for reading; tests replace it to fail the way a permission would, even for root.</summary>
    internal Func<string, Stream> OpenForReading { get; set; } = path => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    byte[] ReadCapped(string path)
    {
        using var stream = OpenForReading(path);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        // One byte past the cap is enough to know the file is too big, whatever its reported length.
        while (buffer.Length <= MaxFileBytes && (read = stream.Read(chunk, 0, chunk.Length)) > 0)
            buffer.Write(chunk, 0, read);
        return buffer.ToArray();
    }

    void Unreadable(string reason)
    {
        keepAsideBeforeSaving = true;
        Log.Error($"Preferences file {FilePath} cannot be read ({reason}). Starting with empty preferences; the file is kept aside as a backup before it is replaced.");
    }

    // Moves the unreadable file out of the way under a dated name, so replacing it loses nothing.
    bool KeepAside()
    {
        if (UnixFiles.KindOf(FilePath) == FileKind.Missing) return true;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var backup = $"{FilePath}.unreadable-{stamp}";
        for (int n = 2; File.Exists(backup) || Directory.Exists(backup); n++)
            backup = $"{FilePath}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(FilePath, backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Could not keep the unreadable preferences file {FilePath} aside as {backup} ({e.Message}); it is not replaced.");
            return false;
        }
        Log.Warning($"The unreadable preferences file was kept as {backup}.");
        return true;
    }

    static void Decode(byte[] bytes, Dictionary<string, object> into, string file)
    {
        // Editors on some systems put a byte-order mark before UTF-8 text; the JSON reader does not accept one.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];

        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");

        foreach (var section in doc.RootElement.EnumerateObject())
        {
            var sectionName = NameOf(section);
            if (sectionName is not (IntSection or FloatSection or StringSection))
            {
                if (sectionName == null) Log.Warning($"Preferences file {file}: a section whose name is not UTF-8 text is skipped.");
                continue; // else a section from a newer build
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Preferences file {file}: section '{sectionName}' is not an object and is skipped.");
                continue;
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                // One bad entry costs that entry alone; the rest of the file still counts.
                var name = NameOf(entry);
                if (name == null) Log.Warning($"Preferences file {file}: an entry in '{sectionName}' whose name is not UTF-8 text is skipped.");
                else if (TryRead(sectionName, entry.Value, out var value)) into[name] = value;
                else Log.Warning($"Preferences file {file}: '{name}' in '{sectionName}' is not a valid {sectionName[..^1]} and is skipped.");
            }
        }
    }

    // The reader hands out names as text only when they are UTF-8; any other name is no key of ours.
    static string? NameOf(JsonProperty property)
    {
        try { return property.Name; }
        catch (InvalidOperationException) { return null; }
    }

    static bool TryRead(string section, JsonElement element, out object value)
    {
        value = null!;
        switch (section)
        {
            case IntSection when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i):
                value = i;
                return true;
            // A number beyond float range parses as an infinity, which could never be written back.
            case FloatSection when element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f) && float.IsFinite(f):
                value = f;
                return true;
            case StringSection when element.ValueKind == JsonValueKind.String:
                try { value = element.GetString() ?? ""; return true; }
                catch (InvalidOperationException) { return false; } // not UTF-8
            default:
                return false;
        }
    }

    static byte[] Encode(Dictionary<string, object> values, string file)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            NewLine = "\n",
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            w.WriteStartObject();
            WriteSection<int>(w, IntSection, values, (w, k, v) => w.WriteNumber(k, v));
            WriteSection<float>(w, FloatSection, values, (w, k, v) =>
            {
                // JSON has no NaN or infinity; such a value is left out rather than failing the whole save.
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else Log.Warning($"Preference '{k}' holds {v}, which cannot be saved to {file}; it is left out.");
            });
            WriteSection<string>(w, StringSection, values, (w, k, v) => w.WriteString(k, v));
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }

    static void WriteSection<T>(Utf8JsonWriter w, string name, Dictionary<string, object> values, Action<Utf8JsonWriter, string, T> write)
    {
        w.WriteStartObject(name);
        // Sorted so the file is stable between runs and diffs stay small.
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (value is T typed) write(w, key, typed);
        w.WriteEndObject();
    }
}
