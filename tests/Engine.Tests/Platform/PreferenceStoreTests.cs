using Engine.Core;
using Engine.Platform;

namespace Engine.Tests.Platform;

[Collection("Engine")]
public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempUserRoot root = new();
    string PrefsFile => System.IO.Path.Combine(UserFolders.ConfigFolder, Preferences.FileName);

    public void Dispose() => root.Dispose();

    [Fact]
    public void Values_of_each_type_survive_a_save_and_a_fresh_load()
    {
        Preferences.SetInt("Count", -7);
        Preferences.SetFloat("Volume", 0.8f);
        Preferences.SetString("Date", "ç 日 \"quoted\"");
        Preferences.SetString("Empty", "");
        Preferences.SetInt("Gone", 1);
        Preferences.DeleteKey("Gone");
        Assert.True(Preferences.Save());

        Preferences.Reset();
        Assert.Equal(-7, Preferences.GetInt("Count"));
        Assert.Equal(0.8f, Preferences.GetFloat("Volume"));
        Assert.Equal("ç 日 \"quoted\"", Preferences.GetString("Date"));
        Assert.True(Preferences.HasKey("Empty"));
        Assert.False(Preferences.HasKey("Gone"));
        Assert.False(Preferences.Store.HasUnsavedChanges);
        Assert.StartsWith(root.Path, PrefsFile);
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_type_read_as_defaults()
    {
        Preferences.SetInt("AnInt", 1);
        Preferences.SetFloat("AFloat", 1f);
        Preferences.SetString("AString", "1");

        Assert.Equal((0, 0f, ""), (Preferences.GetInt("Missing"), Preferences.GetFloat("Missing"), Preferences.GetString("Missing")));
        Assert.Equal((0f, ""), (Preferences.GetFloat("AnInt"), Preferences.GetString("AnInt")));
        Assert.Equal((0, ""), (Preferences.GetInt("AFloat"), Preferences.GetString("AFloat")));
        Assert.Equal((0, 0f), (Preferences.GetInt("AString"), Preferences.GetFloat("AString")));

        // One namespace: a new type replaces the old value.
        Preferences.SetString("AnInt", "now text");
        Assert.Equal(0, Preferences.GetInt("AnInt"));
        Assert.Equal("now text", Preferences.GetString("AnInt"));
    }

    [Fact]
    public void Delete_all_empties_the_store_and_the_file_after_saving()
    {
        Preferences.SetInt("A", 1);
        Preferences.SetString("B", "b");
        Preferences.Save();
        Preferences.DeleteAll();
        Preferences.Save();

        Preferences.Reset();
        Assert.False(Preferences.HasKey("A"));
        Assert.False(Preferences.HasKey("B"));
    }

    [Theory]
    [InlineData("not json at all {{{")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"Locale\": \"two\" } }")]
    [InlineData("{ \"ints\": 5 }")]
    public void A_corrupt_file_gives_an_empty_store_one_log_line_and_stays_until_saved(string garbage)
    {
        Directory.CreateDirectory(UserFolders.ConfigFolder);
        File.WriteAllText(PrefsFile, garbage);

        Assert.False(Preferences.HasKey("Locale"));
        Assert.Equal(0, Preferences.GetInt("Locale"));
        Assert.Equal(1, Log.Count(LogLevel.Error));
        Assert.True(Log.Contains(System.IO.Path.Combine(LogPath.ConfigLabel, Preferences.FileName), LogLevel.Error)); // named by its folder

        Preferences.SetInt("Locale", 2);
        Assert.Equal(garbage, File.ReadAllText(PrefsFile));
        Assert.Equal(1, Log.Count(LogLevel.Error));

        Assert.True(Preferences.Save());
        Preferences.Reset();
        Assert.Equal(2, Preferences.GetInt("Locale"));
    }

    [Fact]
    public void A_missing_file_is_a_quiet_empty_store_and_nothing_is_written_until_a_change()
    {
        Assert.False(Preferences.HasKey("Anything"));
        Assert.Empty(Log.Entries);

        Application.NotifyExiting();
        Assert.False(File.Exists(PrefsFile));

        Preferences.SetFloat("MusicVolume", 0.5f);
        Application.NotifyExiting();
        Preferences.Reset();
        Assert.Equal(0.5f, Preferences.GetFloat("MusicVolume"));
    }

    [Fact]
    public void A_failed_save_is_logged_and_leaves_no_temp_file_behind()
    {
        // A folder where the file should be makes the final rename fail after the temp file is written.
        var blocked = System.IO.Path.Combine(root.Path, "blocked");
        Directory.CreateDirectory(blocked);
        var store = new PreferenceStore(blocked);
        store.SetInt("X", 1);

        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        Assert.True(Log.Contains("Could not save preferences", LogLevel.Error));
        Assert.Empty(Directory.GetFiles(root.Path));
    }

    [Fact]
    public void Non_finite_floats_are_refused_so_the_file_stays_writable()
    {
        Preferences.SetFloat("V", 0.25f);
        Preferences.SetFloat("V", float.NaN);
        Preferences.SetFloat("W", float.PositiveInfinity);
        Assert.True(Preferences.Save());
        Preferences.Reset();
        Assert.Equal(0.25f, Preferences.GetFloat("V"));
        Assert.False(Preferences.HasKey("W"));
    }
}
