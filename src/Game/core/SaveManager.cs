using Engine.Core;

namespace Vantor;

/// <summary>The front of the saved games that the menus call, on the main thread; the back end does the storing.</summary>
public class SaveManager : Component
{
    static SaveManager? instance;
    public static SaveManager? Instance => instance;

    /// <summary>The back end in use.</summary>
    public static ISaveHandler? saveHandler;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize() => ManagerStartup.Create<SaveManager>(nameof(SaveManager));

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref instance, this)) return;
        saveHandler = new StandaloneSaveHandler();
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    static ISaveHandler Handler => saveHandler ??= new StandaloneSaveHandler();

    public bool AnySaveFileExists() => Handler.AnySaveFileExists();
    public bool SaveSlotExists(int slotIndex) => Handler.SlotExists(slotIndex);
    /// <summary>The slot's record now, or null when it is empty or damaged.</summary>
    public SaveData? GetSaveDataFromSlot(int slotIndex) => Handler.LoadFromSlot(slotIndex);
    /// <summary>The slot now: empty, saved with its record, or damaged with the reason.</summary>
    public SaveSlotRead ReadSlot(int slotIndex) => Handler.ReadSlot(slotIndex);

    /// <summary>The picture of the slot's moment, or null (no picture, or saves kept somewhere without pictures).</summary>
    public Engine.Rendering.Texture? ReadPicture(int slotIndex) => Handler is StandaloneSaveHandler files ? SlotPictures.Read(files.Store, slotIndex) : null;
    public bool IsSaving(int slotIndex) => Handler.IsSaving(slotIndex);
    /// <summary>Snapshots the game now and saves it in the background; <paramref name="onSaved"/> hears whether the slot holds it.</summary>
    public void SaveToSlot(int slotIndex, Action<bool>? onSaved = null) => Handler.SaveToSlot(slotIndex, onSaved);

    /// <summary>Applies a record through the game state; false (logged) when it cannot be applied.</summary>
    public bool LoadSaveData(SaveData? saveData)
    {
        if (GameManager.instance == null)
        {
            Log.Error("A saved game cannot be loaded without the game state.");
            return false;
        }
        return saveData != null && GameManager.instance.LoadSaveGame(saveData);
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        saveHandler = null;
    }
}
