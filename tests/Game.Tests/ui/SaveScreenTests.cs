/*
 * Plays saving, overwriting, loading and continuing through the save screen's own buttons, against
 * slot files in the user data folder. The tests plant whole, broken or missing saves, open the
 * screen, and then check each slot's state, the message key of the confirmation popup and where
 * the selection lands. Slots count from 0 in the code and from 1 on the screen. A save is still
 * being written when the button press returns, so the tests call WaitForWrites before they read
 * one back. The last test carries a save from one run into the next by giving both the same user
 * folder.
 */
using TestSupport;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Vantor;

namespace Game.Tests;

/// <summary>The save screen over the pause menu and the title, on the real templates and rooms.</summary>
[Collection("Engine")]
public class SaveScreenTests
{
    /// <summary>
    /// Looked up on each use and not stored, so the helpers follow the current run; the last test
    /// goes through two.
    /// </summary>
    static SaveScreen Screen => SaveScreen.Instance!;
    static ConfirmationPopup Popup => ConfirmationPopup.Instance!;
    static string SlotFile(int slot) => Path.Combine(UserFolders.DataFolder, StandaloneSaveHandler.SlotPath(slot));
    static string Label(int slot) => Screen.saveSlots[slot].saveDateLabel!.Text;
    static GameObject? Selected => InputManager.EventSystem!.CurrentSelectedGameObject;

    /// <summary>
    /// Lets the pending writes settle first and then steps the game twice, so the slots can take up
    /// the result. IsSaving and State are worth checking only after both.
    /// </summary>
    static void WaitForWrites(Playthrough p)
    {
        Settle.Writes();
        p.Step(2);
    }

    /// <summary>
    /// Puts raw text into a slot's file, valid or not, and makes the folder first because
    /// WriteAllText does not. It touches only the disk, so call it before showing the screen that
    /// should reflect it.
    /// </summary>
    static void Write(int slot, string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SlotFile(slot))!);
        File.WriteAllText(SlotFile(slot), json);
    }

    /// <summary>
    /// 90,061 seconds are 25 * 3600 + 60 + 1, hence 25h:01m:01s. Each part is padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(125f, "00h:02m:05s")]
    [InlineData(90_061f, "25h:01m:01s")] // a day and more of play is counted in hours, not dropped
    [InlineData(0f, "00h:00m:00s")]
    public void APlayTimeReadsInTotalHoursMinutesAndSeconds(float playtime, string text) =>
        Assert.Equal(text, SaveSlot.PlaytimeText(playtime));

    [Fact]
    public void TheSlotsShowTheirNumberAndAFullAnEmptyOrADamagedLook()
    {
        using var p = Playthrough.Start("Kitchen");
        // Slot 0 gets no file and must read as empty, slot 1 gets a whole save, and slot 2 gets
        // JSON that breaks off in the middle of a string.
        Write(1, "{ \"sceneName\": \"Kitchen\", \"playtime\": 125, \"date\": \"2026-12-24T10:30:00\" }");
        Write(2, "{ \"sceneName\": \"Kitch");
        Screen.Show(SaveScreen.ScreenMode.Saving);

        var slots = Screen.saveSlots;
        Assert.Equal(["1:", "2:", "3:"], slots.Select(s => s.indexLbl!.Text));
        Assert.Equal([SaveSlotState.Empty, SaveSlotState.Saved, SaveSlotState.Damaged], slots.Select(s => s.State));
        Assert.Equal((false, true), (slots[0].saveDataGroup!.ActiveSelf, slots[0].emptySaveGroup!.ActiveSelf));
        Assert.Equal("00h:02m:05s - 12/24/2026", Label(1));
        Assert.Equal("Damaged", Label(2));
        Assert.Equal("Save game", Screen.titleTextLocalier!.GetComponent<Label>()!.Text);

        // The screen is shown again after the language changes, and the labels are read from that
        // second showing. The date and the damaged text follow the language, while the play time
        // keeps its form.
        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.ZH);
        Screen.Show(SaveScreen.ScreenMode.Loading);
        Assert.Equal("00h:02m:05s - 2026年12月24日", Label(1));
        Assert.Equal("已损坏", Label(2));
    }

    [Fact]
    public void SavingAsksBeforeOverwritingAndASlotBeingWrittenTakesNoClicks()
    {
        using var p = Playthrough.Start("Kitchen");
        Write(2, "not a save");
        PauseMenu.Instance!.Show();
        PauseMenu.Instance.saveButton!.Press();
        var slots = Screen.saveSlots;

        // Empty: at once, and a second click while it is written does nothing.
        GameManager.instance!.SetPlaytime(100);
        slots[0].button!.Press();
        // No step has run since the press, so the write is still pending. The second press falls
        // into that time and must open no question.
        Assert.True(slots[0].IsSaving);
        slots[0].button!.Press();
        Assert.False(Popup.IsOpen);
        WaitForWrites(p);
        Assert.False(slots[0].IsSaving);
        Assert.Equal(SaveSlotState.Saved, slots[0].State);

        // Full: a question; cancelling goes back to the slot and keeps the save.
        GameManager.instance.SetPlaytime(200);
        slots[0].button!.Press();
        Assert.True(Popup.IsOpen);
        Assert.Equal(SaveScreen.k_overwriteSaveWarning, Popup.messageLocalizer!.key);
        Popup.Cancel();
        Assert.Equal(slots[0].button!.GameObject, Selected);
        // The game's play time stands at 200 by now, so finding 100 in the slot proves that the
        // cancelled question wrote nothing. The last argument is a tolerance of one second.
        Assert.Equal(100, SaveManager.Instance!.GetSaveDataFromSlot(0)!.playtime, 1f);
        slots[0].button!.Press();
        Popup.Confirm();
        WaitForWrites(p);
        Assert.Equal(200, SaveManager.Instance.GetSaveDataFromSlot(0)!.playtime, 1f);

        // Damaged: its own question, then it is saved over.
        slots[2].button!.Press();
        Assert.Equal(SaveScreen.k_overwriteDamagedWarning, Popup.messageLocalizer.key);
        Popup.Confirm();
        WaitForWrites(p);
        Assert.Equal(SaveSlotState.Saved, slots[2].State);

        // Back: the pause menu below takes the input again.
        Screen.exitButton!.Press();
        Assert.False(Screen.IsOpen);
        // Closing the save screen must hand the top of the screen stack back to the menu it was
        // opened from.
        Assert.Same(PauseMenu.Instance, UIScreenStack.selectedUI);
        // Uses the menu's canvasGroup field when it is set and otherwise looks up the component on
        // its object.
        Assert.True(PauseMenu.Instance.canvasGroup?.Interactable ?? PauseMenu.Instance.GetComponent<CanvasGroup>()!.Interactable);
    }

    [Fact]
    public void LoadingDuringPlayAsksAndEmptyOrDamagedSlotsLoadNothing()
    {
        using var p = Playthrough.Start("Kitchen");
        // Slot 1 is left without a file. Slot 2 holds valid JSON, but an array where a save is an
        // object, and that counts as damaged too.
        Write(0, "{ \"sceneName\": \"LivingRoom\", \"playtime\": 50 }");
        Write(2, "[]");
        PauseMenu.Instance!.Show();
        Screen.Show(SaveScreen.ScreenMode.Loading);
        var slots = Screen.saveSlots;

        // These two popups only inform: the cancel button is hidden, and confirming leads back to
        // the slot without loading.
        foreach (var (slot, key) in new[] { (1, SaveScreen.k_emptySlotWarning), (2, SaveScreen.k_damagedSlotWarning) })
        {
            slots[slot].button!.Press();
            Assert.Equal(key, Popup.messageLocalizer!.key);
            Assert.False(Popup.cancelButton!.GameObject.ActiveSelf);
            Popup.Confirm();
            Assert.Equal(slots[slot].button!.GameObject, Selected);
        }
        // Gives a load started by mistake the time to show itself before the scene is checked.
        p.Step(2);
        Assert.Equal("Kitchen", SceneManager.ActiveSceneName);

        slots[0].button!.Press();
        Assert.Equal(SaveScreen.k_loadSlotWarning, Popup.messageLocalizer!.key);
        Popup.Confirm();
        Assert.True(p.WaitForScene("LivingRoom", 1));
        p.Step(2);
        // The load closed both screens without giving back what the menu held; the loaded game gives input back.
        Assert.False(Screen.IsOpen || PauseMenu.isPaused || PauseMenu.Instance.GameObject.ActiveSelf);
        Assert.True(InputManager.DefaultActions.Move.Enabled);
        Assert.Equal(50, GameManager.instance!.GetPlaytime(), 1f);
    }

    [Fact]
    public void AGameSavedFromThePauseMenuContinuesFromTheTitleOfTheNextRunExactlyAsItWas()
    {
        // This folder is what carries the save from the first run to the second, so it is deleted
        // only after both.
        var root = Path.Combine(Path.GetTempPath(), "vantor-continue-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first run's block so that the texts outlive it and can be
            // compared in the second.
            string savedFlags, savedCounts;
            using (var first = Playthrough.Start("Kitchen", userRoot: root))
            {
                Assert.True(first.WalkTo("Oven"));
                first.PressInteract();
                Assert.True(first.WaitForScene("Oven", 2));
                first.Step(2);
                // East leaves the oven and brings the Kitchen back. The visit has cost its 90
                // minutes, which the loaded game must show again.
                first.Pad.Press(GamepadButtons.East); first.Step(); first.Pad.Release(GamepadButtons.East);
                Assert.True(first.WaitForScene("Kitchen", 1));
                first.Step(3);
                GameManager.instance!.SetFlag("hasWonBoard", true);
                // Collected while still in the Kitchen, which is why the loaded list of songs must
                // read "Kitchen".
                GameManager.instance.CollectSong();
                GameManager.instance.SetBodyParts(new BodyParts(HairType.baby, BodyType.medium, HeadType.rectangle));
                // Moves on before saving, so the save must lead to the LivingRoom and not to the
                // room this run started in.
                Assert.True(first.WalkTo("DoorToLivingRoom"));
                Assert.True(first.WaitForScene("LivingRoom", 3));
                first.Step(3);
                first.Pad.Press(GamepadButtons.Start); first.Step(); first.Pad.Release(GamepadButtons.Start); first.Step();
                PauseMenu.Instance!.saveButton!.Press();
                Screen.saveSlots[1].button!.Press();
                // The write must be finished before this run is disposed, or the next one could
                // find no complete save.
                WaitForWrites(first);
                // Sorted by key and joined into one text, so the comparison does not depend on the
                // order in which the entries are stored.
                savedFlags = string.Join(",", GameManager.instance.GetFlagList().OrderBy(f => f.Key));
                savedCounts = string.Join(",", GameManager.sceneCounts.OrderBy(f => f.Key));
            }

            using var second = Playthrough.Start("TitleScreen", userRoot: root);
            second.Step(2);
            Assert.Equal(PauseMenu.Instance!.continueButton!.GameObject, Selected);
            PauseMenu.Instance.continueButton.Press();
            Screen.saveSlots[1].button!.Press();
            Assert.False(Popup.IsOpen); // the title never asks
            Assert.True(second.WaitForScene("LivingRoom", 1));
            second.Step(3);

            var gm = GameManager.instance!;
            var ink = InkManager.instance!;
            // Each language has its own story with its own totalMinutes, and loading must set the
            // three alike, whichever language is in use.
            Assert.Equal([90, 90, 90], new[] { ink.story_EN!, ink.story_PT!, ink.story_ZH! }.Select(s => s.GetInt("totalMinutes")));
            Assert.Equal(90, Relogio.GetTime()); // the day's clock of the new run starts at the saved minutes
            Assert.Equal(savedFlags, string.Join(",", gm.GetFlagList().OrderBy(f => f.Key)));
            Assert.Equal(savedCounts, string.Join(",", GameManager.sceneCounts.OrderBy(f => f.Key)));
            Assert.Equal(["Kitchen"], gm.GetCollectedSongs());
            Assert.Equal((HairType.baby, BodyType.medium, HeadType.rectangle), (gm.GetBodyParts().hairType, gm.GetBodyParts().bodyType, gm.GetBodyParts().headType));
            Assert.False(PauseMenu.isPaused || TitleScreen.IsOnTitleScreen);
            Assert.True(InputManager.DefaultActions.Move.Enabled && !InputManager.MinigameActions.Get().Enabled);

            // Pause and resume work in the loaded game as in any other.
            second.Pad.Press(GamepadButtons.Start); second.Step(); second.Pad.Release(GamepadButtons.Start); second.Step();
            Assert.True(PauseMenu.isPaused);
            Assert.True(PauseMenu.Instance.continueButton.GameObject.ActiveSelf); // as the title last set it
            second.Pad.Press(GamepadButtons.Start); second.Step(); second.Pad.Release(GamepadButtons.Start); second.Step();
            Assert.True(InputManager.DefaultActions.Move.Enabled);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
