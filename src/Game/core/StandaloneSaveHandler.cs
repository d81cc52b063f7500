using System.Globalization;
using Engine.Core;
using Engine.Platform;

namespace Vantor;

/// <summary>
/// Saved games as files in the per-user data folder, one per slot. A save goes to a temporary file beside the slot's
/// and replaces it only when whole, so a failure or a kill at any moment leaves the previous save as it was; saves of
/// one slot are written one after the other. A file that cannot be a save is reported damaged, never thrown.
/// </summary>
public class StandaloneSaveHandler : ISaveHandler
{
    public const string saveFolderName = "SaveData";
    public const string saveFilePrefix = "SavedGame_";
    public const string saveFileExtension = ".data";
    /// <summary>No save comes near this; a larger file is not read at all.</summary>
    public const long k_maxSaveFileBytes = 8L * 1024 * 1024;

    readonly FileStore store;
    // Main thread only: saves started and not yet reported, by slot.
    readonly Dictionary<int, int> savesInFlight = new();

    public StandaloneSaveHandler() : this(FileStore.UserData) { }

    public StandaloneSaveHandler(FileStore store)
    {
        this.store = store;
        if (!store.CreateFolder(saveFolderName)) Log.Error($"The save folder {saveFolderName} could not be made; saving will fail");
        // Temporary files never start with the slot prefix, so a leftover is never taken for a slot; still, clear them away.
        store.RemoveInterruptedWrites(saveFolderName, saveFilePrefix);
        store.RemoveInterruptedWrites(saveFolderName, SlotPictures.k_prefix);
    }

    /// <summary>Where the slots live (the slot pictures sit beside them).</summary>
    public FileStore Store => store;

    /// <summary>The slot's file, relative to the data folder.</summary>
    public static string SlotPath(int slot) =>
        saveFolderName + "/" + saveFilePrefix + slot.ToString(CultureInfo.InvariantCulture) + saveFileExtension;

    public bool SlotExists(int slot) => slot >= 0 && store.FileExists(SlotPath(slot));

    public bool AnySaveFileExists() => store.ListFiles(saveFolderName, saveFilePrefix + "*").Count > 0;

    public bool IsSaving(int slot) => savesInFlight.GetValueOrDefault(slot) > 0;

    public void SaveToSlot(int slot, Action<bool>? callback)
    {
        var record = SaveData.Create();
        // A save made where no game is played (the logo, the opening, a sample) could never be loaded again.
        if (!GameManager.IsSavedGameScene(record.sceneName))
        {
            Fail($"Could not save slot {slot}: '{record.sceneName}' is not a place a game can be played in.", callback);
            return;
        }
        var picture = SlotPictures.Take(store, slot);
        SaveRecord(slot, record, ok => picture.SlotWritten(ok, () => callback?.Invoke(ok)));
    }

    /// <summary>Writes a record made already; the callback always comes in a later frame, on the main thread.</summary>
    public void SaveRecord(int slot, SaveData record, Action<bool>? callback)
    {
        if (slot < 0)
        {
            Fail($"Could not save: slot {slot} does not exist.", callback);
            return;
        }
        if (!JsonRecords.TrySerialize(record, out var json, out var error))
        {
            Fail("Could not save slot " + slot + ": " + error, callback);
            return;
        }
        savesInFlight[slot] = savesInFlight.GetValueOrDefault(slot) + 1;
        store.WriteTextInBackground(SlotPath(slot), json, result =>
        {
            if (savesInFlight.GetValueOrDefault(slot) <= 1) savesInFlight.Remove(slot);
            else savesInFlight[slot]--;
            if (!result.Success) Log.Error(result.Error);
            callback?.Invoke(result.Success);
        });
    }

    static void Fail(string message, Action<bool>? callback)
    {
        Log.Error(message);
        if (callback != null) MainThread.Post(() => callback(false));
    }

    public SaveData? LoadFromSlot(int slot) => ReadSlot(slot).Data;

    public SaveSlotRead ReadSlot(int slot)
    {
        if (!SlotExists(slot)) return SaveSlotRead.Empty;
        var problem = Check(slot, out var record);
        if (problem == null) return new SaveSlotRead(SaveSlotState.Saved, record, "");
        Log.Error($"Save slot {slot} is damaged and cannot be loaded: {problem}");
        return new SaveSlotRead(SaveSlotState.Damaged, null, problem);
    }

    string? Check(int slot, out SaveData? record)
    {
        record = null;
        // What is read is measured, not what the file (or a link) claims: a link to a device or a pipe is no save.
        var text = store.ReadTextCapped(SlotPath(slot), k_maxSaveFileBytes, out var unreadable);
        if (text == null) return unreadable.StartsWith("it is more than", StringComparison.Ordinal)
            ? $"the file is more than a save can be ({k_maxSaveFileBytes} bytes)"
            : "the file cannot be read: " + unreadable;
        if (text.Length == 0) return "the file is empty";
        if (!JsonRecords.TryDeserialize<SaveData>(text, out var data, out var error)) return error;
        try
        {
            if (GameManager.CheckSaveData(data) is { } refused) return refused;
        }
        catch (Exception e)
        {
            // Whatever the stories make of a strange state, the save screen must still open.
            return "its story states could not be checked: " + e.Message;
        }
        record = data;
        return null;
    }
}
