/*
 * Runs GameManager inside headless worlds and checks its flags, names, scene counts, songs, play
 * time, reset, loading of saved games and demo preference. A test starts a world, acts on the
 * manager through Gm, steps frames where the engine has work to do, and then reads the manager,
 * the scene manager or the log. A scene load takes effect only when the world is stepped, so the
 * step has to come before the assertion. The manager, its scene counts and the manager links are
 * reached through static members, which is why the worlds are held in using declarations and run
 * one after another.
 */
using Engine.Core;
using Engine.Platform;
using Vantor;

namespace Game.Tests;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel. These tests need that, since the
/// manager instance, the log and the scene manager are static.
/// </summary>
[Collection("Engine")]
public class GameManagerTests
{
    /// <summary>
    /// Read afresh on every use, so it follows the world now running. It can only be used once a
    /// world has been started with the start-up hooks.
    /// </summary>
    static GameManager Gm => GameManager.instance!;

    [Fact]
    public void StartUpMakesOnePersistentStateWithTheDefaults()
    {
        using var w = GameWorld.Start();
        Assert.NotNull(GameManager.instance);
        Assert.Equal("GameManager", Gm.Name);
        Assert.Same(SceneManager.PersistentScene, Gm.GameObject.Scene);
        Assert.False(Gm.CheckFlag("hasDrawing"));
        Assert.Equal("", Gm.GetName("boat_name"));
        Assert.Equal((HairType.none, BodyType.none, HeadType.brain), (Gm.GetBodyParts().hairType, Gm.GetBodyParts().bodyType, Gm.GetBodyParts().headType));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Gm.songOrder.Order());

        // A second one destroys itself and leaves the first in charge.
        var extra = new GameObject("GameManager").AddComponent<GameManager>();
        w.Step();
        Assert.True(extra.IsDestroyed);
        Assert.False(Gm.IsDestroyed);
    }

    [Fact]
    public void FlagsKeepTheLastValue()
    {
        using var w = GameWorld.Start();
        Gm.SetFlag("hasWonBoard", true);
        Gm.SetFlag("hasWonBoard", false);
        Gm.SetFlag("canRideBoat", true);
        Assert.False(Gm.CheckFlag("hasWonBoard"));
        Assert.True(Gm.CheckFlag("canRideBoat"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AMissingKeyIsRefusedWithALogLineAndStoresNothing(string? key)
    {
        using var w = GameWorld.Start();
        // Each row pairs a call with the error text it must log. Null and the empty string share
        // the rows, so CheckFlag has to print nothing in place of the name for both.
        var calls = new (string log, Action call)[]
        {
            ("SetFlag without a flag name", () => Gm.SetFlag(key!, true)),
            ("Flag not found: , the flag name is empty", () => Assert.False(Gm.CheckFlag(key!))),
            ("SetName without a key", () => Gm.SetName(key!, "Gull")),
            ("GetName without a key", () => Assert.Equal("", Gm.GetName(key!))),
            ("AddSceneCount without a scene name", () => Gm.AddSceneCount(key!, 2)),
        };
        foreach (var (log, call) in calls)
        {
            // Without clearing, a line logged by an earlier row could satisfy this one.
            Log.Clear();
            call();
            Assert.True(Log.Contains(log, LogLevel.Error), log);
        }
        Assert.Empty(Gm.GetFlagList());
        Assert.Empty(GameManager.sceneCounts);
    }

    [Fact]
    public void LeavingScenesCountsThemByLowerCasedNameAndRemembersThePrevious()
    {
        using var w = GameWorld.Start("Kitchen");
        // Starting in Kitchen, the loads leave Kitchen, Hall, Kitchen, Bathroom and Kitchen, and
        // end in Hall. That gives kitchen 3 and hall 1, with kitchen as the scene left last.
        foreach (var next in new[] { "Hall", "Kitchen", "Bathroom", "Kitchen", "Hall" })
        {
            SceneManager.LoadScene(next);
            w.Step();
        }
        Assert.Equal(3, GameManager.sceneCounts["kitchen"]);
        Assert.Equal(1, GameManager.sceneCounts["hall"]);
        Assert.False(GameManager.sceneCounts.ContainsKey("Kitchen"));
        Assert.Equal("kitchen", Gm.GetPreviousScene());

        // What the rooms read: a count, or 0 and no count for a scene never left, a missing key, or one forgotten.
        Assert.Equal((3, true), (GameManager.SceneCount("kitchen"), GameManager.HasSceneCount("kitchen")));
        // Lookups do not fold case: counts are stored under lower-cased names, so "Kitchen" finds
        // nothing although "kitchen" holds 3. A null key is answered like an unknown one.
        foreach (var key in new[] { "Kitchen", "bathroom2", "", null })
            Assert.Equal((0, false, false), (GameManager.SceneCount(key), GameManager.HasSceneCount(key), GameManager.TryGetSceneCount(key, out _)));
        GameManager.ForgetSceneCount("hall");
        Assert.Equal((0, false), (GameManager.SceneCount("hall"), GameManager.HasSceneCount("hall")));
    }

    [Fact]
    public void SongsAreCollectedOnceEachAndTheFifthCompletesTheAchievementOnce()
    {
        using var w = GameWorld.Start("Kitchen");
        var completed = new List<string>();
        int announcements = 0;
        // One list serves both links: completing adds the id to it, and the question whether it is
        // complete looks there. The second completion is therefore held back by a true answer.
        ManagerLinks.IsAchievementComplete.Register(completed.Contains);
        ManagerLinks.CompleteAchievement.Register(completed.Add);
        ManagerLinks.AnnounceNewSong.Register(() => announcements++);

        // Songs are kept by the active scene's name. The second call in Kitchen announces again
        // but adds no second entry.
        Gm.CollectSong();
        Gm.CollectSong();
        Assert.Equal(new[] { "Kitchen" }, Gm.GetCollectedSongs());
        Assert.Equal(2, announcements);

        // With Kitchen already collected, these four scenes bring the total to five on the last
        // pass, which completes the achievement. Quarto then makes six and must leave the list of
        // completions as it is.
        foreach (var scene in new[] { "Hall", "Bathroom", "Room", "Sala" })
        {
            SceneManager.LoadScene(scene);
            w.Step();
            Gm.CollectSong();
        }
        Assert.Equal(new[] { "ACH_11" }, completed);
        SceneManager.LoadScene("Quarto");
        w.Step();
        Gm.CollectSong();
        Assert.Equal(6, Gm.GetSongCount());
        Assert.Equal(new[] { "ACH_11" }, completed);
    }

    [Fact]
    public void TheHKeyWritesEverySceneCountToTheLog()
    {
        using var w = GameWorld.Start("Kitchen");
        SceneManager.LoadScene("Hall");
        w.Step();
        var keys = new Engine.Input.SimulatedKeyboard();
        // The key is pressed before the step so that the frame finds it down. The expected text is
        // the scene name followed directly by its count, here one departure from Kitchen.
        keys.Press(Engine.Input.Key.H);
        w.Step();
        Assert.True(Log.Contains("kitchen1", LogLevel.Info));
    }

    [Fact]
    public void PlayTimeIsRealTimeAndRunsWhileTheClockIsStopped()
    {
        using var w = GameWorld.Start();
        // Scaled time stands still at 0, so the two seconds can only come from unscaled time. The
        // range leaves 0.05 either way for stepping in whole frames.
        Time.TimeScale = 0;
        float before = Gm.GetPlaytime();
        w.StepSeconds(2);
        Assert.InRange(Gm.GetPlaytime() - before, 1.95f, 2.05f);

        // A duration that cannot be is refused; the clock keeps what it had.
        Gm.SetPlaytime(30);
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, -1f }) Gm.SetPlaytime(bad);
        Assert.Equal(30, Gm.GetPlaytime());
        Assert.True(Log.Contains("SetPlaytime(NaN) is not a real duration", LogLevel.Error));
    }

    [Fact]
    public void ResetClearsThePlayThroughButKeepsTimeSongsAndStories()
    {
        using var w = GameWorld.Start();
        // Counting the calls shows that Reset passes the work on to both links exactly once.
        int restarts = 0, forgets = 0;
        ManagerLinks.RestartStories.Register(() => restarts++);
        ManagerLinks.ForgetCommentaries.Register(() => forgets++);
        Gm.SetFlag("hasDrawing", true);
        Gm.SetName("boat_name", "Gull");
        Gm.AddSceneCount("kitchen", 2);
        Gm.SetBodyParts(new BodyParts(HairType.piggy, BodyType.tall, HeadType.circle));
        Gm.SetBookParts(new BodyParts(HairType.baby, BodyType.small, HeadType.capsule));
        Gm.SetCurrentText("Dear sea,");
        Gm.CollectSong();
        Gm.SetStoryStates(new[] { "en", "pt", "zh" });
        Gm.SetPlaytime(42);
        Gm.SetPreviousScene("hall");
        // A copy is needed: if Reset reshuffled the array in place, comparing it with itself would
        // still succeed.
        var order = (int[])Gm.songOrder.Clone();

        Gm.Reset();

        Assert.Equal((1, 1), (restarts, forgets));
        Assert.False(Gm.CheckFlag("hasDrawing"));
        Assert.Equal("", Gm.GetName("boat_name"));
        Assert.Empty(GameManager.sceneCounts);
        Assert.Equal(HeadType.brain, Gm.GetBodyParts().headType);
        Assert.Equal(HairType.none, Gm.GetBookParts().hairType);
        Assert.Equal("", Gm.GetCurrentText());
        Assert.Equal(42, Gm.GetPlaytime());
        Assert.Equal("hall", Gm.GetPreviousScene());
        Assert.Equal(new[] { "Kitchen" }, Gm.GetCollectedSongs());
        Assert.Equal(new[] { "en", "pt", "zh" }, Gm.GetStoryStates());
        Assert.Equal(order, Gm.songOrder);
    }

    [Fact]
    public void ASavedGameIsAppliedInOrderAndMissingListsLoadEmpty()
    {
        using var w = GameWorld.Start("Kitchen");
        var events = new List<string>();
        // The scene name is recorded when the event is raised, which proves that listeners are
        // told while the old scene is still active.
        GameManager.onWillLoadGame += () => events.Add($"will load in {SceneManager.ActiveSceneName}");
        GameManager.onGameLoaded += () => events.Add("loaded");
        // This flag and song are there to be wiped. The record below names neither list, so
        // anything left of them would mean that a missing list had kept the old state.
        Gm.SetFlag("hasDrawing", true);
        Gm.CollectSong();
        // The numbers are enum values: hair 2 is mustache, body 1 is small and head 3 is capsule.
        // The "extra" member matches nothing in the record and must not make reading fail.
        const string json = """
        { "playtime": 12.5, "sceneName": "Hall", "previousSceneName": "bathroom",
          "charBodyParts": { "hairType": 2, "bodyType": 1, "headType": 3 },
          "storyStates": [], "typeWriterText": "hi",
          "sceneCountData": [ { "key": "kitchen", "value": 4 } ], "songOrder": [4, 3, 2, 1, 0], "extra": true }
        """;
        Assert.True(JsonRecords.TryDeserialize<SaveData>(json, out var data, out var error), error);

        Assert.True(Gm.LoadSaveGame(data!));

        Assert.Equal(new[] { "will load in Kitchen", "loaded" }, events);
        Assert.Empty(Gm.GetCollectedSongs());
        Assert.Empty(Gm.GetFlagList());
        Assert.Equal((HairType.mustache, BodyType.small, HeadType.capsule), (Gm.GetBodyParts().hairType, Gm.GetBodyParts().bodyType, Gm.GetBodyParts().headType));
        Assert.Equal(12.5f, Gm.GetPlaytime());
        Assert.Equal("hi", Gm.GetCurrentText());
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, Gm.songOrder); // the record's order: the songs found stay the same songs
        Assert.Equal("Kitchen", SceneManager.ActiveSceneName); // the load waits for the end of the frame
        w.Step();
        Assert.Equal("Hall", SceneManager.ActiveSceneName);
        // The load is not a walk out of the kitchen: its count and the record's previous scene stand.
        Assert.Equal(new Dictionary<string, int> { ["kitchen"] = 4 }, GameManager.sceneCounts);
        Assert.Equal("bathroom", Gm.GetPreviousScene());
        // Leaving the loaded scene afterwards counts as usual.
        SceneManager.LoadScene("Kitchen");
        w.Step();
        Assert.Equal(1, GameManager.sceneCounts["hall"]);
        Assert.Equal("hall", Gm.GetPreviousScene());
    }

    /// <summary>The drawn order and forty fresh draws of a run started from a seed.</summary>
    static List<string> SongDraws(int seed)
    {
        // The world is made directly because GameWorld.Start takes no seed. It is disposed on
        // return, so a second run with the same seed starts over instead of continuing the first
        // one's draws.
        using var w = new TestSupport.TestWorld(TestSupport.TestWorld.Fixture("rooms"), "Kitchen", startupHooks: true, seed: seed, assemblies: typeof(GameManager).Assembly);
        var order = (int[])Gm.songOrder.Clone();
        var draws = new List<string> { string.Join(",", order) };
        for (int i = 0; i < 40; i++)
        {
            // Sorting a draw must give 0 to 4, so no song is lost or repeated.
            var p = Gm.GetRandomizedSongs();
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, p.Order());
            draws.Add(string.Join(",", p));
        }
        Assert.Equal(order, Gm.songOrder);
        return draws;
    }

    [Fact]
    public void RandomizedSongsAreFreshPermutationsFromTheSeededSourceAndTheDrawnOrderStays()
    {
        var first = SongDraws(7);
        // Seeded, so these hold on every run: the same seed draws the same orders, another seed others.
        Assert.Equal(first, SongDraws(7));
        Assert.NotEqual(first, SongDraws(8));
        // Skip(1) leaves out the stored order. Five songs have 120 possible orders, so forty draws
        // with ten or fewer different ones would mean they hardly vary.
        Assert.True(first.Skip(1).Distinct().Count() > 10, string.Join(" ", first));
    }

    [Fact]
    public void TheFinishedDemoPreferenceIsReadAtStartAndWrittenBack()
    {
        // Both worlds are given this folder, so the preference can pass from one to the other. The
        // random part of the name keeps runs apart.
        var root = Path.Combine(Path.GetTempPath(), "vantor-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first world before the second starts, so the value has to
            // come back from the stored preferences.
            using (var first = GameWorld.Start(userRoot: root))
            {
                Assert.False(Gm.GetFinishedDemo());
                Gm.SetFinishedDemo(true);
                Assert.Equal(1, VantorPrefs.GetInt(GameManager.k_finishedDemoKey));
                Application.NotifyExiting(); // quitting flushes the store
            }
            // Disposed on leaving the try block, and so before the finally clause deletes the
            // folder.
            using var second = GameWorld.Start(userRoot: root);
            Assert.True(Gm.GetFinishedDemo());
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
