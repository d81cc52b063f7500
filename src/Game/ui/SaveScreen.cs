using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The slots to save into or load from. Saving into a full or damaged slot asks first, loading during play asks
/// first, an empty slot has nothing to load. A slot that is being written takes no clicks until its save reports.
/// </summary>
public class SaveScreen : UIScreenBase
{
    public enum ScreenMode { Saving = 0, Loading = 1 }

    public const string k_templatePath = "SaveScreen";
    public const string k_saveGame = "SAVEGAME";
    public const string k_loadGame = "LOADGAME";
    public const string k_emptySlotWarning = "EMPTYSLOTWARNING";
    public const string k_loadSlotWarning = "LOADSLOTWARNING";
    public const string k_overwriteSaveWarning = "OVERWRITESAVEWARNING";
    public const string k_damagedSlotWarning = "DAMAGEDSLOTWARNING";
    public const string k_overwriteDamagedWarning = "OVERWRITEDAMAGEDWARNING";

    static SaveScreen? instance;
    public static SaveScreen? Instance => instance;

    public ScreenMode screenMode;
    public Button? exitButton;
    public TextLocalizer? titleTextLocalier;
    /// <summary>The slots in the order they stand; the position is the slot number.</summary>
    public List<SaveSlot> saveSlots = new();

    bool setUp;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize()
    {
        var go = ManagerStartup.AdoptOrInstantiate<SaveScreen>(nameof(SaveScreen), k_templatePath);
        go?.GetComponent<SaveScreen>()?.SetUp();
    }

    protected override void Awake() => SetUp();

    void SetUp()
    {
        if (setUp || IsDestroyedOrPending) return;
        if (!ManagerStartup.Claim(ref instance, this)) return;
        setUp = true;
        if (exitButton != null) exitButton.Click += Hide;
        saveSlots.RemoveAll(slot => slot == null);
        foreach (var slot in saveSlots) slot.Bind(this);
        GameObject.SetActive(false);
        GameManager.onWillLoadGame += Hide;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance != this) return;
        if (exitButton != null) exitButton.Click -= Hide;
        GameManager.onWillLoadGame -= Hide;
        instance = null;
    }

    /// <summary>Fills the slots and opens the screen in a mode.</summary>
    public void Show(ScreenMode mode)
    {
        titleTextLocalier?.SetKey(mode == ScreenMode.Loading ? k_loadGame : k_saveGame);
        screenMode = mode;
        Refresh();
        if (saveSlots.Count > 0) firstSelected = saveSlots[0].button;
        Show();
    }

    /// <summary>Reads every slot again; the screen stays where it is in the stack.</summary>
    public void Refresh()
    {
        var saves = SaveManager.Instance;
        for (int i = 0; i < saveSlots.Count; i++)
        {
            var slot = saveSlots[i];
            slot.SetIndexLbl(i + 1);
            var read = saves?.ReadSlot(i) ?? SaveSlotRead.Empty;
            switch (read.State)
            {
                case SaveSlotState.Saved: slot.SetData(read.Data!, saves?.ReadPicture(i)); break;
                case SaveSlotState.Damaged: slot.SetDamaged(read.Problem); break;
                default: slot.ClearData(); break;
            }
            slot.SetSaving(saves?.IsSaving(i) ?? false);
        }
    }

    public void OnSlotClicked(SaveSlot saveSlot)
    {
        int index = saveSlots.IndexOf(saveSlot);
        var saves = SaveManager.Instance;
        if (index < 0 || saves == null || !IsOpen) return;
        // One save of a slot at a time: clicks wait for the report.
        if (saves.IsSaving(index)) return;
        var popup = ConfirmationPopup.Instance;
        void Reselect() => SelectSlot(saveSlot);

        if (screenMode == ScreenMode.Loading)
        {
            // Read again: the file may have changed since the screen opened.
            var read = saves.ReadSlot(index);
            if (read.State != SaveSlotState.Saved)
            {
                if (read.State == SaveSlotState.Damaged) saveSlot.SetDamaged(read.Problem); else saveSlot.ClearData();
                popup?.Show(read.State == SaveSlotState.Damaged ? k_damagedSlotWarning : k_emptySlotWarning, Reselect);
                return;
            }
            if (TitleScreen.IsOnTitleScreen) { saves.LoadSaveData(read.Data); return; }
            if (popup == null) return;
            popup.Show(k_loadSlotWarning, () => { Hide(); saves.LoadSaveData(read.Data); }, Reselect);
            return;
        }

        if (saveSlot.State == SaveSlotState.Empty) { Save(index); return; }
        if (popup == null) return;
        popup.Show(saveSlot.State == SaveSlotState.Damaged ? k_overwriteDamagedWarning : k_overwriteSaveWarning, () => Save(index), Reselect);
    }

    void Save(int index)
    {
        var saves = SaveManager.Instance;
        if (saves == null || saves.IsSaving(index)) return;
        saves.SaveToSlot(index, saved =>
        {
            if (saved) PauseMenu.MarkSaved();
            // Success or not, the slots show what is on disk now.
            if (Component.IsAlive(this) && IsOpen) Refresh();
        });
        if (index < saveSlots.Count) saveSlots[index].SetSaving(true);
    }

    static void SelectSlot(SaveSlot slot)
    {
        var es = InputManager.EventSystem ?? EventSystem.Current;
        if (es != null && slot.button != null && Component.IsAlive(slot)) es.SetSelectedGameObject(slot.button.GameObject);
    }

    [OnWorldReset] static void ResetStatics() => instance = null;
}
