using System.Text.Json;
using Engine.Core;

namespace Engine.Platform;

/// <summary>A per-user key-value store of integers, floats and strings, kept in one JSON file.</summary>
/// <remarks>
/// The file is read at first use. A missing file is an empty store; a corrupt or unreadable one is
/// an empty store and one log line, and stays untouched on disk until the next <see cref="Save"/>.
/// Reading a key as the wrong type gives that type's default, as for a missing key.
/// Main thread only.
/// </remarks>
public sealed class PreferenceStore
{
    // One section per type keeps 1 and 1.0 apart, which a bare JSON number would not.
    const string IntSection = "ints", FloatSection = "floats", StringSection = "strings";

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    bool loaded;

    /// <summary>Makes a store backed by the file at <paramref name="filePath"/>; nothing is read until first use.</summary>
    public PreferenceStore(string filePath) => FilePath = Path.GetFullPath(filePath);

    /// <summary>The file the store loads from and saves to.</summary>
    public string FilePath { get; }

    /// <summary>Whether values changed since the store was loaded or last saved.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>The integer stored under the key, or <paramref name="fallback"/> when absent or not an integer.</summary>
    public int GetInt(string key, int fallback = 0) => Get(key, fallback);

    /// <summary>The float stored under the key, or <paramref name="fallback"/> when absent or not a float.</summary>
    public float GetFloat(string key, float fallback = 0f) => Get(key, fallback);

    /// <summary>The string stored under the key, or <paramref name="fallback"/> when absent or not a string.</summary>
    public string GetString(string key, string fallback = "") => Get(key, fallback);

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
    public bool Save()
    {
        try
        {
            AtomicFile.Write(FilePath, Encode(Values));
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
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
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read preferences from {FilePath}: {e.Message}. Starting with empty preferences.");
            return;
        }

        try
        {
            Decode(bytes, values);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            values.Clear();
            Log.Error($"Preferences file {FilePath} is corrupt ({e.Message}). Starting with empty preferences; the file is kept until the next save.");
        }
    }

    static void Decode(byte[] bytes, Dictionary<string, object> into)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");

        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new FormatException($"section '{section.Name}' is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                // GetInt32/GetSingle/GetString throw InvalidOperationException or FormatException on a wrong kind.
                object? value = section.Name switch
                {
                    IntSection => entry.Value.GetInt32(),
                    FloatSection => entry.Value.GetSingle(),
                    StringSection => entry.Value.GetString() ?? "",
                    _ => null, // a section from a newer build: skip it
                };
                if (value != null) into[entry.Name] = value;
            }
        }
    }

    static byte[] Encode(Dictionary<string, object> values)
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
            WriteSection<float>(w, FloatSection, values, (w, k, v) => w.WriteNumber(k, v));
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
