namespace Engine.Platform;

/// <summary>The game's preference store, reached like a global key-value store; backed by a file in the user's config folder.</summary>
/// <remarks>The store is opened at first use from <see cref="UserFolders.ConfigFolder"/>. Main thread only.</remarks>
public static class Preferences
{
    /// <summary>The name of the preference file inside the config folder.</summary>
    public const string FileName = "preferences.json";

    static PreferenceStore? store;

    /// <summary>The store behind the facade, opened on first use.</summary>
    public static PreferenceStore Store => store ??= new PreferenceStore(Path.Combine(UserFolders.ConfigFolder, FileName));

    /// <summary>The integer stored under the key, or 0 when absent or of another type.</summary>
    public static int GetInt(string key) => Store.GetInt(key);

    /// <summary>The float stored under the key, or 0 when absent or of another type.</summary>
    public static float GetFloat(string key) => Store.GetFloat(key);

    /// <summary>The string stored under the key, or "" when absent or of another type.</summary>
    public static string GetString(string key) => Store.GetString(key);

    /// <summary>Whether the key holds a float or an integer, given as a float.</summary>
    public static bool TryGetNumber(string key, out float value) => Store.TryGetNumber(key, out value);

    /// <summary>Stores an integer under the key.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Stores a float under the key.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Stores a string under the key.</summary>
    public static void SetString(string key, string? value) => Store.SetString(key, value);

    /// <summary>Whether any value is stored under the key.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the key and its value.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store to disk; false (and logged) on failure.</summary>
    public static bool Save() => Store.Save();

    /// <summary>Saves only if the store was opened and changed since its last save; the host calls this when the program ends. Never throws.</summary>
    public static bool SaveIfChanged() => store is not { HasUnsavedChanges: true } || store.Save();

    /// <summary>Whether the open store changed since it was last saved (false when it was never opened).</summary>
    public static bool HasUnsavedChanges => store is { HasUnsavedChanges: true };

    /// <summary>How many changes the open store has seen (0 when it was never opened).</summary>
    public static long ChangeCount => store?.ChangeCount ?? 0;

    /// <summary>Forgets the open store without saving, so the next use reads the file again (tests and the world reset).</summary>
    public static void Reset() => store = null;
}
