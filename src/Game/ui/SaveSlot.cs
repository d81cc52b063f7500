using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>One slot of the save screen: its number, and the play time and date of its save with the place's name and a
/// picture of the moment (a plain card when there is none), or an empty or damaged look.</summary>
public class SaveSlot : Component
{
    public const string k_damagedKey = "DAMAGED_SLOT";
    public const string k_savingKey = "SAVING";
    // Beyond this a play time is shown as this: a record is checked finite, not sensible.
    const double kMaxShownSeconds = 3600.0 * 99999;

    public Button? button;
    public GameObject? saveDataGroup, emptySaveGroup;
    public Label? indexLbl, saveDateLabel, placeLbl;
    /// <summary>The picture of the moment; without one its plain colour shows, a card.</summary>
    public Image? picture;
    public SaveData? saveData;
    public SaveScreen? saveScreen;

    public SaveSlotState State { get; private set; }
    public bool HasSaveData => saveData != null;
    public SaveData? SaveData => saveData;

    bool bound, saving;
    string shownText = "";

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        Bind(saveScreen ?? GameObject.GetComponentInParent<SaveScreen>());
    }

    internal void Bind(SaveScreen? screen)
    {
        if (screen == null) return;
        saveScreen = screen;
        if (bound || button == null) return;
        bound = true;
        button.Click += OnClick;
    }

    protected override void OnDestroy() { if (bound && button != null) button.Click -= OnClick; }

    void OnClick() => saveScreen?.OnSlotClicked(this);

    public void SetIndexLbl(int index) { if (indexLbl != null) indexLbl.Text = index + ":"; }

    public void SetData(SaveData data) => SetData(data, null);

    /// <summary>The save with its picture (null: a plain card) and the name of the place it was made in.</summary>
    public void SetData(SaveData data, Texture? moment)
    {
        ShowPicture(moment);
        if (placeLbl != null) placeLbl.Text = SlotPictures.PlaceName(data.sceneName);
        saveData = data;
        State = SaveSlotState.Saved;
        var pattern = LocalizationManager.GetLocalizedString(SaveData.k_dateFormatKey);
        if (pattern.StartsWith(LocalizationManager.k_NotFound, StringComparison.Ordinal)) pattern = "";
        Show(PlaytimeText(data.playtime) + " - " + SaveData.ShowDate(data.date, pattern), dataShown: true);
    }

    /// <summary>The slot holds a file that is not a save: it shows so, and saving over it is allowed after a question.</summary>
    public void SetDamaged(string problem)
    {
        ShowPicture(null);
        if (placeLbl != null) placeLbl.Text = "";
        saveData = null;
        State = SaveSlotState.Damaged;
        Show(LocalizationManager.GetLocalizedString(k_damagedKey), dataShown: true);
    }

    public void ClearData()
    {
        saveData = null;
        State = SaveSlotState.Empty;
        Show("", dataShown: false);
    }

    // The plain card keeps the picture's colour; a picture shows in its own colours.
    Color? cardColor;

    void ShowPicture(Texture? moment)
    {
        if (picture == null) return;
        cardColor ??= picture.Color;
        picture.Texture = moment;
        picture.Color = moment != null ? Color.White : cardColor.Value;
    }

    /// <summary>While its save is written the slot says so and takes no clicks.</summary>
    public void SetSaving(bool value)
    {
        saving = value;
        if (button != null) button.Interactable = !value;
        if (value)
        {
            saveDataGroup?.SetActive(true);
            emptySaveGroup?.SetActive(false);
            if (saveDateLabel != null) saveDateLabel.Text = LocalizationManager.GetLocalizedString(k_savingKey);
        }
        else if (saveDateLabel != null) saveDateLabel.Text = shownText;
    }

    public bool IsSaving => saving;

    void Show(string text, bool dataShown)
    {
        shownText = text;
        if (saveDateLabel != null) saveDateLabel.Text = text;
        saveDataGroup?.SetActive(dataShown);
        emptySaveGroup?.SetActive(!dataShown);
    }

    /// <summary>Play time as total hours, minutes and seconds: a day of play reads 24h, not 00h.</summary>
    public static string PlaytimeText(float playtime)
    {
        double seconds = float.IsFinite(playtime) && playtime > 0 ? Math.Min(Math.Floor(playtime), kMaxShownSeconds) : 0;
        long total = (long)seconds;
        return $"{total / 3600:D2}h:{total / 60 % 60:D2}m:{total % 60:D2}s";
    }
}
