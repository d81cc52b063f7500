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
    static GameManager Gm => GameManager.instance!;

    static string Json(SaveData data)
    {
        Assert.True(JsonRecords.TrySerialize(data, out var json, out var error), error);
        return json;
    }

    static SaveData Read(string json)
    {
        Assert.True(JsonRecords.TryDeserialize<SaveData>(json, out var data, out var error), error);
        return data!;
    }

    // Background writes take wall-clock time, which frames of the headless host do not.
    static void WaitForWrites() => Settle.Writes();

    static string SetMinutes(string state, string value) => state.Replace("\"totalMinutes\":{\"i\":90}", "\"totalMinutes\":" + value);

    // Each damage applies to a record saved at 90 minutes; the log names why the whole record was refused.
    static readonly Dictionary<string, (Action<SaveData> damage, string log, bool needsManager)> Damages = new()
    {
        ["unreadable ZH state"] = (d => d.storyStates![2] = "{ broken", "Error loading story states: the ZH story state cannot be read", false),
        ["two states"] = (d => d.storyStates = d.storyStates![..2], "Error loading story states: expected 3 story states, found 2", false),
        ["empty PT state"] = (d => d.storyStates![1] = "", "Error loading story states: the PT story state is empty", false),
        ["a string of minutes in ZH only"] = (d => d.storyStates![2] = SetMinutes(d.storyStates[2], "{\"s\":\"ninety\"}"), "Error loading story states: the variable 'totalMinutes'", false),
        ["minutes drifted in PT"] = (d => d.storyStates![1] = SetMinutes(d.storyStates[1], "{\"i\":60}"), "the variable 'totalMinutes' differs between the EN and PT stories", false),
        ["minutes as truth values everywhere"] = (d => d.storyStates = d.storyStates!.Select(s => SetMinutes(s, "{\"b\":true}")).ToArray(),
            "the variable 'totalMinutes' of the EN story holds the wrong kind of value", true),
        ["an EN state of another story"] = (d => d.storyStates![0] = Regex.Replace(d.storyStates[0], "\"story\":\"[^\"]*\"", "\"story\":\"board\""),
            "Error loading story states: the EN story state cannot be read", true),
        ["play time not a number"] = (d => d.playtime = float.NaN, "Saved game not loaded: its play time NaN", false),
        ["endless play time"] = (d => d.playtime = float.PositiveInfinity, "Saved game not loaded: its play time", false),
        ["negative play time"] = (d => d.playtime = -1, "Saved game not loaded: its play time -1", false),
        ["a scene that does not exist"] = (d => d.sceneName = "Attic", "Saved game not loaded: its scene 'Attic' does not exist", false),
        ["no scene"] = (d => d.sceneName = "", "Saved game not loaded: it names no scene", false),
        ["a negative scene count"] = (d => d.sceneCountData![0].value = -2, "Saved game not loaded: the scene count of 'kitchen' is negative", false),
    };

    public static TheoryData<string, string> DamageCases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var (name, damage) in Damages)
        {
            cases.Add(name, "Kitchen");
            // Without a story manager (a title screen) only the states themselves can be compared.
            if (!damage.needsManager) cases.Add(name, "sandbox");
        }
        return cases;
    }

    // A record saved in the living room after the oven's 90 minutes, with flags and an outfit.
    static string SavedAfterTheOven()
    {
        using var p = Playthrough.Start("Kitchen");
        var ink = InkManager.instance!;
        ink.GoToKnot("oven");
        ink.OnClickChoiceButton();
        Gm.SetFlag("hasWonBoard", true);
        Gm.SetBodyParts(new BodyParts(HairType.piggy, BodyType.tall, HeadType.circle));
        SceneManager.LoadScene("LivingRoom");
        p.Step(2);
        return Json(SaveData.Create());
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void ADamagedRecordIsRefusedWholeAndTheGameStaysAsItWas(string damage, string playingIn)
    {
        var saved = Read(SavedAfterTheOven());
        Assert.Equal(3, saved.storyStates!.Length);
        Assert.Contains("\"totalMinutes\":{\"i\":90}", saved.storyStates[2]);
        Damages[damage].damage(saved);

        using var p = Playthrough.Start(playingIn);
        if (playingIn == "Kitchen")
        {
            InkManager.instance!.GoToKnot("sink");
            InkManager.instance.OnClickChoiceButton();
        }
        Gm.SetFlag("hasDrawing", true);
        Gm.SetPlaytime(5);
        var before = Json(SaveData.Create());
        int events = 0;
        GameManager.onWillLoadGame += () => events++;
        GameManager.onGameLoaded += () => events++;

        Assert.False(Gm.LoadSaveGame(saved));

        Assert.True(Log.Contains(Damages[damage].log, LogLevel.Error), string.Join("\n", Log.Entries.Select(e => e.Message)));
        Assert.Equal(before, Json(SaveData.Create()));
        Assert.Equal(0, events);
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
                savedPlaytime = Gm.GetPlaytime();
                bool? saved = null;
                SaveManager.Instance!.SaveToSlot(0, ok => saved = ok);
                WaitForWrites();
                first.Step(2);
                Assert.True(saved);
            }

            using var second = Playthrough.Start(newRunOpensOn, userRoot: root);
            Assert.Equal(newRunOpensOn == "Kitchen" ? 0 : -1, InkManager.instance?.GetTotalMinutes() ?? -1);
            var slot = SaveManager.Instance!.ReadSlot(0);
            Assert.Equal(SaveSlotState.Saved, slot.State);
            Assert.True(SaveManager.Instance.LoadSaveData(slot.Data));
            Assert.True(second.WaitForScene("LivingRoom", 1));
            second.Step(3);

            var ink = InkManager.instance!;
            foreach (var s in new[] { ink.story_EN!, ink.story_PT!, ink.story_ZH! })
                Assert.Equal((90, 4), (s.GetInt("totalMinutes"), s.GetInt("dirtyDishes")));
            Assert.True(Gm.CheckFlag("hasWonBoard"));
            Assert.Equal(["Kitchen"], Gm.GetCollectedSongs());
            Assert.Equal((outfit.hairType, outfit.bodyType, outfit.headType), (Gm.GetBodyParts().hairType, Gm.GetBodyParts().bodyType, Gm.GetBodyParts().headType));
            Assert.Equal("kitchen", Gm.GetPreviousScene());
            Assert.Equal(new Dictionary<string, int> { ["kitchen"] = 2, ["oven"] = 1 }, GameManager.sceneCounts);
            Assert.True(Gm.GetPlaytime() >= savedPlaytime);
            // The character comes in through the kitchen door, as it did when the game was saved.
            var marker = World.FindObject("kitchen", includeInactive: true)!;
            Assert.True(Vector2.Distance(Playthrough.Character.GetPosition(), new Vector2(marker.Transform.Position.X, marker.Transform.Position.Y)) < 0.5f);

            // The next interaction builds on the saved day, and so do the states it stores.
            Assert.True(second.WalkTo("Sofa"));
            second.PressInteract();
            Assert.Equal(180, second.Minutes);
            var stored = Gm.GetStoryStates()!;
            var fresh = Story.FromJson(ink.inkJSON_ZH!.Text)!;
            Assert.True(fresh.State.LoadJson(stored[2]));
            Assert.Equal(180, fresh.GetInt("totalMinutes"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
