/*
 * Checks how preferences set through the static calls of VantorPrefs reach their readers and the
 * file on disk, from before the component exists until the program exits. Several tests open a
 * world with startupHooks false, so no VantorPrefs component is there until the test adds one, and
 * adding it is what runs the waiting readers. With the hooks on, start-up makes the component, and
 * Application.NotifyExiting writes what has changed. The scene reference test stands apart: it
 * loads a fixture scene and reads the references its objects hold.
 */
using Engine.Core;
using Engine.Platform;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class VantorPrefsTests
{
    [Fact]
    public void WritesBeforeTheStoreExistsAreDroppedAndLaterOnesKept()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen", startupHooks: false, assemblies: typeof(VantorPrefs).Assembly);
        VantorPrefs.SetInt("HasFinishedTitle", 1);
        VantorPrefs.SetFloat("MusicVolume", 0.5f);
        VantorPrefs.SetString("LastWateredDate", "today");
        // None of the three setters throws without a component, and reading back straight away
        // finds no value.
        Assert.False(VantorPrefs.HasKey("HasFinishedTitle"));
        Assert.False(VantorPrefs.HasKey("MusicVolume"));
        Assert.Equal("", VantorPrefs.GetString("LastWateredDate"));

        new GameObject("VantorPrefs").AddComponent<VantorPrefs>();
        // The store is ready as soon as AddComponent returns, so this write is kept with no frame
        // stepped in between.
        VantorPrefs.SetInt("HasFinishedTitle", 1);
        Assert.Equal(1, VantorPrefs.GetInt("HasFinishedTitle"));
        Assert.Equal(0f, VantorPrefs.GetFloat("HasFinishedTitle")); // wrong type reads the default
    }

    [Fact]
    public void ReadersBeforeAndAfterInitialisationSeeTheSameValuesAndTheEventIsRaisedOnce()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen", startupHooks: false, assemblies: typeof(VantorPrefs).Assembly);
        // Goes to Preferences directly, because a write through VantorPrefs would be dropped at
        // this point.
        Preferences.SetInt("Locale", 2);
        var seen = new List<string>();
        int raised = 0;
        VantorPrefs.onInitialized += () => raised++;
        // The reader is held back, as the empty list shows, and runs during AddComponent below,
        // where it sees the 2 set earlier.
        VantorPrefs.ReadNowOrWhenReady(() => seen.Add($"early {VantorPrefs.GetInt("Locale")}"));
        Assert.Empty(seen);

        new GameObject("VantorPrefs").AddComponent<VantorPrefs>();
        VantorPrefs.ReadNowOrWhenReady(() => seen.Add($"late {VantorPrefs.GetInt("Locale")}"));
        Assert.Equal(new[] { "early 2", "late 2" }, seen);

        // A second component must not start the store over: it is destroyed, the event count stays
        // at 1, and Initialized stays true after the duplicate has gone.
        var second = new GameObject("VantorPrefs").AddComponent<VantorPrefs>();
        w.Step();
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, raised);
        Assert.True(VantorPrefs.Initialized);
    }

    [Fact]
    public void AReaderThatThrowsDoesNotStopTheReadersAfterIt()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen", startupHooks: false, assemblies: typeof(VantorPrefs).Assembly);
        var read = new List<string>();
        VantorPrefs.ReadNowOrWhenReady(() => read.Add("first"));
        // The failing reader sits between two good ones, so the list shows both that the order is
        // kept and that the failure is stepped over.
        VantorPrefs.ReadNowOrWhenReady(() => throw new InvalidOperationException("broken reader"));
        VantorPrefs.ReadNowOrWhenReady(() => read.Add("third"));

        new GameObject("VantorPrefs").AddComponent<VantorPrefs>();
        Assert.Equal(new[] { "first", "third" }, read);
        Assert.True(Log.Contains("broken reader", LogLevel.Error));

        // Once ready, a reader runs at once; one that throws is logged, not passed to its caller.
        VantorPrefs.ReadNowOrWhenReady(() => throw new InvalidOperationException("late broken reader"));
        // The word "late" matters: the entry logged earlier would already match plain "broken
        // reader".
        Assert.True(Log.Contains("late broken reader", LogLevel.Error));
    }

    /// <summary>
    /// Needs the mkfifo command, so it can pass only on a system that provides one.
    /// </summary>
    [Fact]
    public async Task APipeInPlaceOfThePreferenceFileHoldsNeitherStartUpNorTheFirstFrame()
    {
        var user = Path.Combine(Path.GetTempPath(), "vantor-user-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(user, "config", Preferences.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Waiting for mkfifo to exit makes sure the pipe is in place before the world looks for
        // its preference file.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file])) mkfifo.WaitForExit();
        try
        {
            // Were the pipe opened for reading, start-up would wait for a writer that never comes.
            var started = Task.Run(() =>
            {
                var world = new TestWorld(TestWorld.RepoContent, "sandbox", startupHooks: true, userRoot: user, assemblies: typeof(VantorPrefs).Assembly);
                world.Step();
                return world;
            });
            // WhenAny returns whichever task ends first, so a blocked start-up fails here after
            // Settle.HangGuard instead of hanging the whole test run.
            Assert.True(started == await Task.WhenAny(started, Task.Delay(Settle.HangGuard)), "start-up blocked on the preference file");
            using var w = await started;
            Assert.True(VantorPrefs.Initialized);
            // With nothing read from the pipe, the language and volume stand at their defaults, EN
            // and 0.8.
            Assert.Equal(LocalizationLocale.EN, LocalizationManager.currentLocale);
            Assert.Equal(0.8f, AudioManager.MusicVolume);
            Assert.True(Log.Contains(Path.Combine(LogPath.ConfigLabel, Preferences.FileName), LogLevel.Error)); // named by its folder

            Application.NotifyExiting();
            // Saving on exit moves the pipe aside under an ".unreadable-" name and puts a real
            // file in its place, which a new PreferenceStore can read the volume back from.
            Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(file)!, Preferences.FileName + ".unreadable-*"));
            Assert.Equal(0.8f, new PreferenceStore(file).GetFloat("MusicVolume"));
        }
        finally { Directory.Delete(user, true); }
    }

    [Fact]
    public void StartUpCreatesTheStoreAfterTheFirstSceneAndQuitFlushesIt()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen", startupHooks: true, assemblies: typeof(VantorPrefs).Assembly);
        Assert.True(VantorPrefs.Initialized);
        Assert.NotNull(GameObject.Find("VantorPrefs"));
        VantorPrefs.SetInt("ACH_03", 1);
        // No frame is stepped after the change, so it is the exit notice that puts it in the file.
        Application.NotifyExiting();
        var file = Path.Combine(UserFolders.ConfigFolder, Preferences.FileName);
        Assert.Contains("ACH_03", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("Door", "FinalMain", true)]
    [InlineData("Unnamed", null, false)]   // an empty reference object
    [InlineData("Blank", "", false)]
    [InlineData("Left out", null, false)]  // the field not in the file at all
    public void SceneReferencesInSceneDataNameTheirSceneOrAreNotValid(string holder, string? scene, bool valid)
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "WithReference", assemblies: typeof(VantorPrefs).Assembly);
        var reference = GameObject.Find(holder)!.GetComponent<SceneReferenceHolder>()!.endingScene;
        Assert.Equal((scene, valid), (reference.SceneName, reference.IsValid));
        // This assignment uses the type's implicit conversion to string, which has to give the
        // same name, null included.
        string? name = reference;
        Assert.Equal(scene, name);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}

public class SceneReferenceHolder : Component
{
    /// <summary>
    /// Starts as an empty reference, not null, so an object whose scene data leaves the field out
    /// can still be asked for its name and validity.
    /// </summary>
    public SceneAssetReference endingScene = new();

    [Fact]
    public void AChangeReachesTheFileWhenTheChangesStopInOneWriteWithoutAQuit()
    {
        using var w = GameWorld.Start("Kitchen");
        w.Step(3);
        var file = Path.Combine(UserFolders.ConfigFolder, Preferences.FileName);
        Assert.False(Preferences.HasUnsavedChanges); // the first run's volumes are on disk already
        int writes = 0;
        // Counts only writes whose temporary path names the preference file, as other saves use
        // the same hook. The hook is static, so it has to be cleared in the finally block or it
        // would go on counting in later tests.
        AtomicFile.TempFileWritten = temp => { if (temp.Contains(Preferences.FileName)) Interlocked.Increment(ref writes); };
        try
        {
            // A slider dragged over ten frames is one write, once it is let go.
            for (int i = 1; i <= 10; i++) { AudioManager.SetMusicVolume(i / 20f); w.Step(); }
            // The volume went from 0.05 to 0.5 with a new value on each frame, and each change put
            // the write off again.
            Assert.Equal(0, writes);
            w.Step(2);
            Assert.Equal(1, writes);
            Assert.Contains("\"MusicVolume\": 0.5", File.ReadAllText(file));
            w.Step(5);
            Assert.Equal(1, writes); // nothing changed, nothing written
        }
        finally { AtomicFile.TempFileWritten = null; }
    }
}
