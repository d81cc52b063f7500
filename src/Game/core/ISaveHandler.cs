namespace Vantor;

/// <summary>What a slot holds: nothing, a save that can be loaded, or a file that cannot be.</summary>
public enum SaveSlotState { Empty = 0, Saved = 1, Damaged = 2 }

/// <summary>One slot as read now: its state, the record when it is saved, and why it is damaged otherwise.</summary>
public readonly record struct SaveSlotRead(SaveSlotState State, SaveData? Data, string Problem)
{
    public static readonly SaveSlotRead Empty = new(SaveSlotState.Empty, null, "");
}

/// <summary>A storage back end for saved games in numbered slots.</summary>
public interface ISaveHandler
{
    bool SlotExists(int slot);
    /// <summary>Snapshots the game now and writes it in the background; <paramref name="callback"/> hears on the main thread, true only once the slot holds it.</summary>
    void SaveToSlot(int slot, Action<bool>? callback);
    /// <summary>The slot's record, or null when it is empty or damaged (logged); never throws.</summary>
    SaveData? LoadFromSlot(int slot);
    bool AnySaveFileExists();
    /// <summary>The slot's state, with the record or the reason it is damaged; never throws.</summary>
    SaveSlotRead ReadSlot(int slot);
    /// <summary>Whether a save of the slot is still being written.</summary>
    bool IsSaving(int slot);
}
