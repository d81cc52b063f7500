/*
 * Plays runs of the game on a headless host, turns them into save records and checks what a load
 * restores or refuses. A record comes from the running game and reaches the loader either through
 * JSON text in memory or through a slot file under the run's user root. The managers are reached
 * through static members, so each test ends one run before it starts the next. A slot save is
 * followed by a wait for the background write and then by a few frames before its result is
 * checked. A successful load is likewise given frames to change the room before the state is read.
 */
using TestSupport;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Story;
using Vantor;

namespace Game.Tests;

/// <summary>Saved games through the game state and the story manager, on the real rooms and stories.</summary>
[Collection("Engine")]
public class SaveLoadTests
{
    /// <summary>
    /// Looked up again at each use, so after a new run starts it gives the manager that is current
    /// then.
    /// </summary>
    static GameManager Gm => GameManager.instance!;

    // A record made now carries the clock's time, which may tick over while the test runs.
    static SaveData Undated(SaveData data)
    {
        // Blanks the record passed in and returns that same object, so pass one made just for
        // comparing.
        data.date = "";
        return data;
    }

    static string Json(SaveData data)
    {
        // The serializer's own error becomes the assertion message, so a record that cannot be
        // written fails here and not in the load being tested.
        Assert.True(JsonRecords.TrySerialize(data, out var json, out var error), error);
        return json;
    }

    /// <summary>
    /// Builds a new record from the text. Tests that go through here load what a file would hold,
    /// not the object that was in memory.
    /// </summary>
    static SaveData Read(string json)
    {
        Assert.True(JsonRecords.TryDeserialize<SaveData>(json, out var data, out var error), error);
        return data!;
    }

    // Background writes take wall-clock time, which frames of the headless host do not.
    static void WaitForWrites() => Settle.Writes();

    /// <summary>
    /// Matches the exact JSON text of 90 minutes and swaps the value, for example {"i":90} for
    /// {"i":60}. Where that text is absent the state comes back unchanged and nothing is damaged,
    /// so the test first checks that it is there.
    /// </summary>
    static string SetMinutes(string state, string value) => state.Replace("\"totalMinutes\":{\"i\":90}", "\"totalMinutes\":" + value);

    // Each damage applies to a record saved at 90 minutes; the log names why the whole record was refused.
    static readonly Dictionary<string, (Action<SaveData> damage, string log)> Damages = new()
    {
        ["unreadable ZH state"] = (d => d.storyStates![2] = "{ broken", "Error loading story states: the ZH story state cannot be read"),
        ["two states"] = (d => d.storyStates = d.storyStates![..2], "Error loading story states: expected 3 story states, found 2"),
        ["empty PT state"] = (d => d.storyStates![1] = "", "Error loading story states: the PT story state is empty"),
        ["a string of minutes in ZH only"] = (d => d.storyStates![2] = SetMinutes(d.storyStates[2], "{\"s\":\"ninety\"}"), "Error loading story states: the variable 'totalMinutes'"),
        ["minutes drifted in PT"] = (d => d.storyStates![1] = SetMinutes(d.storyStates[1], "{\"i\":60}"), "the variable 'totalMinutes' differs between the EN and PT stories"),
        ["minutes as truth values everywhere"] = (d => d.storyStates = d.storyStates!.Select(s => SetMinutes(s, "{\"b\":true}")).ToArray(),
            "the variable 'totalMinutes' of the EN story holds the wrong kind of value"),
        ["an EN state of another story"] = (d => d.storyStates![0] = Regex.Replace(d.storyStates[0], "\"story\":\"[^\"]*\"", "\"story\":\"board\""),
            "Error loading story states: the EN story state cannot be read"),
        ["play time not a number"] = (d => d.playtime = float.NaN, "Saved game not loaded: its play time NaN"),
        ["endless play time"] = (d => d.playtime = float.PositiveInfinity, "Saved game not loaded: its play time"),
        ["negative play time"] = (d => d.playtime = -1, "Saved game not loaded: its play time -1"),
        ["a scene that does not exist"] = (d => d.sceneName = "Attic", "Saved game not loaded: its scene 'Attic' does not exist"),
        ["no scene"] = (d => d.sceneName = "", "Saved game not loaded: it names no scene"),
        ["a negative scene count"] = (d => d.sceneCountData![0].value = -2, "Saved game not loaded: the scene count of 'kitchen' is negative"),
        ["the title"] = (d => d.sceneName = "TitleScreen", "Saved game not loaded: its scene 'TitleScreen' is not a place a game can be played in"),
        ["a sample"] = (d => d.sceneName = "sandbox", "Saved game not loaded: its scene 'sandbox' is not a place a game can be played in"),
        ["a name without a key"] = (d => d.nameList = new() { [""] = "Gull" }, "Saved game not loaded: a name has no key"),
    };

    // Every damage is judged twice: in play, with the room's stories running, and on the title, where none runs.
    public static TheoryData<string, string> DamageCases()
    {
        // The cases carry names, not delegates: a test looks its damage up in Damages by key, so a
        // new entry there is run in both places without further changes.
        var cases = new TheoryData<string, string>();
        foreach (var name in Damages.Keys)
        {
            cases.Add(name, "Kitchen");
            cases.Add(name, "TitleScreen");
        }
        return cases;
    }

    // A record saved in the living room after the oven's 90 minutes, with flags and an outfit.
    static string SavedAfterTheOven()
    {
        // This run ends when the method returns, so the caller gets plain text and can start its
        // own run. The knot is entered directly instead of walking to the oven.
        using var p = Playthrough.Start("Kitchen");
        var ink = InkManager.instance!;
        ink.GoToKnot("oven");
        ink.OnClickChoiceButton();
        Gm.SetFlag("hasWonBoard", true);
        Gm.SetBodyParts(new BodyParts(HairType.piggy, BodyType.tall, HeadType.circle));
        // Frames have to run before the record is made, so that it names the living room and not
        // the kitchen.
        SceneManager.LoadScene("LivingRoom");
        p.Step(2);
        return Json(SaveData.Create());
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void ADamagedRecordIsRefusedWholeAndTheGameStaysAsItWas(string damage, string playingIn)
    {
        var saved = Read(SavedAfterTheOven());
        // Guards the damages themselves: they index up to the third state, cut the array to two
        // and replace the text of 90 minutes. If any of that no longer fitted, a case could pass
        // or fail for the wrong reason.
        Assert.Equal(3, saved.storyStates!.Length);
        Assert.Contains("\"totalMinutes\":{\"i\":90}", saved.storyStates[2]);
        Damages[damage].damage(saved);

        using var p = Playthrough.Start(playingIn);
        // The sink leaves this run at 30 minutes against the record's 90, so a story that took
        // over any of the record would show. The title has no stories to advance.
        if (playingIn == "Kitchen")
        {
            InkManager.instance!.GoToKnot("sink");
            InkManager.instance.OnClickChoiceButton();
        }
        // This flag is set here and not in the saved run, while hasWonBoard is the other way
        // round. Together they show both a lost state and a leaked one.
        Gm.SetFlag("hasDrawing", true);
        Gm.SetPlaytime(5);
        // Taken as JSON so the whole record can be compared as one string after the refusal. No
        // frame is stepped in between, so play time has no chance to move on.
        var before = Json(Undated(SaveData.Create()));
        // Counts both load events together. A refusal has to come before the first of them, so
        // listeners never begin to tear down or rebuild for a load that does not happen.
        int events = 0;
        GameManager.onWillLoadGame += () => events++;
        GameManager.onGameLoaded += () => events++;

        // The slot is damaged on the save screen, and a load of it is refused, wherever it is loaded from.
        Directory.CreateDirectory(Path.Combine(UserFolders.DataFolder, StandaloneSaveHandler.saveFolderName));
        File.WriteAllText(Path.Combine(UserFolders.DataFolder, StandaloneSaveHandler.SlotPath(2)), Json(saved));
        var slot = SaveManager.Instance!.ReadSlot(2);
        Assert.Equal(SaveSlotState.Damaged, slot.State);
        var log = Damages[damage].log;
        // The slot's problem lacks the log's prefix, so the text up to the first ": " is cut:
        // "Saved game not loaded: it names no scene" becomes "it names no scene". An entry without
        // ": " is compared whole.
        Assert.Contains(log.Contains(": ") ? log[(log.IndexOf(": ") + 2)..] : log, slot.Problem);
        Assert.False(Gm.LoadSaveGame(saved));

        Assert.True(Log.Contains(Damages[damage].log, LogLevel.Error), string.Join("\n", Log.Entries.Select(e => e.Message)));
        Assert.Equal(before, Json(Undated(SaveData.Create())));
        Assert.Equal(0, events);
        // Frames run after the refusal so that a room change left waiting by the load would show
        // up in the checks below.
        p.Step(2);
        Assert.Equal(playingIn, SceneManager.ActiveSceneName);
        Assert.True(Gm.CheckFlag("hasDrawing"));
        Assert.False(Gm.CheckFlag("hasWonBoard"));
        if (playingIn == "Kitchen")
            foreach (var s in new[] { InkManager.instance!.story_EN!, InkManager.instance.story_PT!, InkManager.instance.story_ZH! })
                Assert.Equal(30, s.GetInt("totalMinutes"));
    }

    [Theory]
    [InlineData("sandbox")] // a new run on a screen without stories, as the title is
    [InlineData("Kitchen")] // a new run whose room already runs fresh stories
    public void AGameSavedInOneRunContinuesInTheNextAsItWasLeft(string newRunOpensOn)
    {
        // Both runs get this same root, so the second finds the slot file written by the first.
        // The GUID keeps it apart from other tests' folders, and the finally block deletes it even
        // when an assertion fails.
        var root = Path.Combine(Path.GetTempPath(), "vantor-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            float savedPlaytime;
            var outfit = new BodyParts(HairType.mustache, BodyType.small, HeadType.capsule);
            using (var first = Playthrough.Start("Kitchen", userRoot: root))
            {
                Assert.True(first.WalkTo("Oven"));
                first.PressInteract();
                Assert.True(first.WaitForScene("Oven", 2));
                first.Step(2);
                first.Pad.Press(GamepadButtons.East); first.Step(); first.Pad.Release(GamepadButtons.East);
                Assert.True(first.WaitForScene("Kitchen", 1));
                first.Step(3);
                Assert.Equal(90, first.Minutes);
                Gm.SetFlag("hasWonBoard", true);
                Gm.CollectSong();
                Gm.SetBodyParts(outfit);
                Assert.True(first.WalkTo("DoorToLivingRoom"));
                Assert.True(first.WaitForScene("LivingRoom", 3));
                first.Step(3);
                // Read before the save starts, so it is a lower bound for the play time after
                // loading.
                savedPlaytime = Gm.GetPlaytime();
                // Null means the callback has not run. Assert.True fails on null as well as on
                // false, so a save that never reports cannot pass.
                bool? saved = null;
                SaveManager.Instance!.SaveToSlot(0, ok => saved = ok);
                WaitForWrites();
                first.Step(2);
                Assert.True(saved);
            }

            using var second = Playthrough.Start(newRunOpensOn, userRoot: root);
            // Shows that nothing carried over in memory: the kitchen's stories start at 0 minutes,
            // and the sandbox has no story manager, which gives -1. The 90 minutes found later
            // must therefore come from the slot.
            Assert.Equal(newRunOpensOn == "Kitchen" ? 0 : -1, InkManager.instance?.GetTotalMinutes() ?? -1);
            var slot = SaveManager.Instance!.ReadSlot(0);
            Assert.Equal(SaveSlotState.Saved, slot.State);
            Assert.True(SaveManager.Instance.LoadSaveData(slot.Data));
            Assert.True(second.WaitForScene("LivingRoom", 1));
            second.Step(3);

            var ink = InkManager.instance!;
            // All three languages are checked because each has its own state in the record, and a
            // load could restore one and miss another.
            foreach (var s in new[] { ink.story_EN!, ink.story_PT!, ink.story_ZH! })
                Assert.Equal((90, 4), (s.GetInt("totalMinutes"), s.GetInt("dirtyDishes")));
            Assert.True(Gm.CheckFlag("hasWonBoard"));
            Assert.Equal(["Kitchen"], Gm.GetCollectedSongs());
            Assert.Equal((outfit.hairType, outfit.bodyType, outfit.headType), (Gm.GetBodyParts().hairType, Gm.GetBodyParts().bodyType, Gm.GetBodyParts().headType));
            Assert.Equal("kitchen", Gm.GetPreviousScene());
            // The kitchen counts twice, for the start and for the return from the oven, and the
            // oven once. The living room, where the game was saved, has no entry yet.
            Assert.Equal(new Dictionary<string, int> { ["kitchen"] = 2, ["oven"] = 1 }, GameManager.sceneCounts);
            Assert.True(Gm.GetPlaytime() >= savedPlaytime);
            // The character comes in through the kitchen door, as it did when the game was saved.
            var marker = World.FindObject("kitchen", includeInactive: true)!;
            // Compares X and Y alone, within half a unit, since the character's position is
            // two-dimensional and the marker's is not.
            Assert.True(Vector2.Distance(Playthrough.Character.GetPosition(), new Vector2(marker.Transform.Position.X, marker.Transform.Position.Y)) < 0.5f);

            // The next interaction builds on the saved day, and so do the states it stores.
            Assert.True(second.WalkTo("Sofa"));
            second.PressInteract();
            // The sofa adds 90 to the restored 90. A day that had started afresh would show 90
            // here.
            Assert.Equal(180, second.Minutes);
            var stored = Gm.GetStoryStates()!;
            // Loads the stored ZH text into a story that has never run, which proves the state
            // itself holds 180 and not just the story in play.
            var fresh = Story.FromJson(ink.inkJSON_ZH!.Text)!;
            Assert.True(fresh.State.LoadJson(stored[2]));
            Assert.Equal(180, fresh.GetInt("totalMinutes"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Reads the text on the boat in the scene, not the stored name, so it also covers the step
    /// from record to display. It needs the active Rock object of the outside scene.
    /// </summary>
    static string HullName => World.FindObject("Rock", includeInactive: false)!.GetComponent<OutsideManager>()!.boatName!.Text;

    [Fact]
    public void TheBoatsNameAndTheNotesLanguageSurviveSaveQuitAndContinueAndOlderSavesStillLoad()
    {
        var root = Path.Combine(Path.GetTempPath(), "vantor-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            string saved;
            using (var first = Playthrough.Start("Opening", userRoot: root))
            {
                var english = GameObject.Find("English")!.GetComponent<Engine.UI.Button>()!;
                english.Select();
                first.Step();
                english.Press();
                Assert.True(first.WaitForScene("QuartoIntro", 20));
                SceneManager.LoadScene("Boat");
                first.Step(2);
                // This key press must not end up in the name: the checks after loading expect
                // exactly "Gull".
                first.Keys.Press(Key.A); first.Step(); first.Keys.Release(Key.A); first.Step();
                foreach (var c in "Gull") TextInput.Add(c);
                first.Step();
                first.Keys.Press(Key.Enter); first.Step(); first.Keys.Release(Key.Enter);
                // The limit is built on the sailing constant, so a longer voyage does not break
                // the wait.
                Assert.True(first.WaitForScene("Lighthouse_Outside", BoatManager.k_SailSeconds + 1));
                first.Step(2);
                bool? ok = null;
                SaveManager.Instance!.SaveToSlot(0, r => ok = r);
                WaitForWrites();
                first.Step(2);
                Assert.True(ok);
                // Keeps the real file's text, from which the older save is made further down.
                saved = File.ReadAllText(Path.Combine(UserFolders.DataFolder, StandaloneSaveHandler.SlotPath(0)));
            }

            using (var second = Playthrough.Start("TitleScreen", userRoot: root))
            {
                // The language is a static value, so this makes sure the first run's choice is
                // gone before the load has to bring it back.
                Assert.Null(ObjectManager.NotesLanguage);
                Assert.True(SaveManager.Instance!.LoadSaveData(SaveManager.Instance.GetSaveDataFromSlot(0)));
                Assert.True(second.WaitForScene("Lighthouse_Outside", 1));
                second.Step(3);
                Assert.Equal("Gull", Gm.GetName(OutsideManager.k_BoatNameKey));
                Assert.Equal("Gull", HullName);
                Assert.Equal(1, ObjectManager.NotesLanguage);
                // The next room's own object manager reads the notes in English too.
                SceneManager.LoadScene("Sala");
                second.Step(3);
                Assert.Equal(1, ObjectManager.instance!.GetLang());
            }

            // A save from before names and the notes' language were kept loads with an unnamed boat.
            var older = System.Text.Json.Nodes.JsonNode.Parse(saved)!.AsObject();
            // Removes the members altogether instead of setting them to null, so the reader meets
            // a record in which the keys do not exist.
            older.Remove("nameList");
            older.Remove("notesLanguage");
            using (var third = Playthrough.Start("TitleScreen", userRoot: root))
            {
                Assert.True(Gm.LoadSaveGame(Read(older.ToJsonString())));
                Assert.True(third.WaitForScene("Lighthouse_Outside", 1));
                third.Step(3);
                Assert.Equal("", HullName);
                // Accepts any value but English, null included: what matters is that the previous
                // run's choice does not show through.
                Assert.NotEqual(1, ObjectManager.NotesLanguage);
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Theory]
    [InlineData("Opening")]
    [InlineData("sandbox")]
    public void NoGameIsSavedWhereNoGameIsPlayedSoNoSlotIsMadeThatCouldNeverLoad(string scene)
    {
        using var p = Playthrough.Start(scene);
        bool? ok = null;
        SaveManager.Instance!.SaveToSlot(0, r => ok = r);
        WaitForWrites();
        p.Step(2);
        // Assert.False fails on null too, so the refusal has to be reported through the callback
        // and not just logged.
        Assert.False(ok);
        Assert.False(SaveManager.Instance.SaveSlotExists(0));
        Assert.True(Log.Contains($"'{scene}' is not a place a game can be played in", LogLevel.Error));
    }

    [Fact]
    public void SceneCountsAtTheTopStayThereAndTheNextSaveIsWhole()
    {
        using var p = Playthrough.Start("Kitchen");
        var record = SaveData.Create();
        record.sceneName = "Hall";
        // Two entries share one key, each at 2147483647. Added as plain ints they would wrap to
        // -2, and a negative count makes a record unloadable; the expected result is a single
        // count held at the top.
        record.sceneCountData = [new SceneCountData { key = "hall", value = int.MaxValue }, new SceneCountData { key = "hall", value = int.MaxValue }];
        Assert.True(Gm.LoadSaveGame(Read(Json(record))));
        Assert.True(p.WaitForScene("Hall", 1));
        Assert.Equal(int.MaxValue, GameManager.sceneCounts["hall"]);
        // Another room change gives the count a chance to rise. One step past the top would wrap
        // to -2147483648, and the save made next would then read back as damaged.
        SceneManager.LoadScene("Kitchen");
        p.Step(2);
        Assert.Equal(int.MaxValue, GameManager.sceneCounts["hall"]);
        bool? ok = null;
        SaveManager.Instance!.SaveToSlot(1, r => ok = r);
        WaitForWrites();
        p.Step(2);
        Assert.True(ok);
        Assert.Equal(SaveSlotState.Saved, SaveManager.Instance.ReadSlot(1).State);
    }
}
