using Engine.Core;

namespace Vantor;

/// <summary>
/// The locale in force and its string table. Exists before the first scene, survives every scene change, loads the
/// stored locale once the preference store is ready, and switches locale when the options screen asks.
/// </summary>
public class LocalizationManager : Component
{
    public const string LocalizationFolderName = "Localization";
    public const string uiTextAssetSuffix = "_UI";
    public const string interactablesTextAssetSuffix = "_Interactables";
    public const string creditsTextAssetSuffix = "_Credits";
    public const string languageButtonListPath = LocalizationFolderName + "/LanguageButtonList";
    public const string k_LocaleKey = "Locale";
    public const string k_NotFound = "NotFound: ";

    /// <summary>The single manager.</summary>
    public static LocalizationManager? instance;
    /// <summary>The locale in force; EN until a table has been loaded.</summary>
    public static LocalizationLocale currentLocale;
    /// <summary>Raised once a locale's tables are in: once per switch, with the whole table.</summary>
    public static event Action? onLocaleChanged;

    /// <summary>The table of the current locale, UI and interactables entries together.</summary>
    public Dictionary<string, string> localizedStringsMap = new();
    /// <summary>The credits text of the current locale, or null.</summary>
    public TextAsset? creditsTextAsset;
    /// <summary>The interactables text of the current locale, or null.</summary>
    public TextAsset? interactablesTextAsset;

    [StartupHook(StartupPhase.BeforeFirstScene)]
    public static void Initialize()
    {
        Language.RegisterLoader();
        var existing = World.FindObjectOfType<LocalizationManager>(includeInactive: true);
        var manager = existing ?? ManagerStartup.Create<LocalizationManager>("LocalizationManager");
        GameObject.DontDestroyOnLoad(manager.GameObject);
        VantorPrefs.ReadNowOrWhenReady(ReadLocalePreference);
    }

    /// <summary>Loads the stored locale, or EN when none is stored or the stored one is not a known locale.</summary>
    public static void ReadLocalePreference()
    {
        int stored = VantorPrefs.HasKey(k_LocaleKey) ? VantorPrefs.GetInt(k_LocaleKey) : 0;
        if (instance == null) { Log.Error("ReadLocalePreference: there is no LocalizationManager"); return; }
        if (!Enum.IsDefined((LocalizationLocale)stored))
        {
            // Perhaps a newer build's language: play in English, but leave the player's choice stored as it is.
            Log.Warning($"The stored locale {stored} is not a known locale; using {LocalizationLocale.EN}.");
            instance.SwitchLocale(LocalizationLocale.EN, store: false);
            return;
        }
        instance.TryLoadLocale((LocalizationLocale)stored);
    }

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref instance, this)) return;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        VantorPrefs.onInitialized -= ReadLocalePreference;
        instance = null;
    }

    /// <summary>The resource name of one of a locale's tables.</summary>
    public static string ResourceName(LocalizationLocale locale, string suffix) => $"{LocalizationFolderName}/{locale}{suffix}";

    /// <summary>Switches the game to a locale: rebuilds the table from the UI and interactables files, stores the choice and announces it once.</summary>
    public void TryLoadLocale(LocalizationLocale locale) => SwitchLocale(locale, store: true);

    void SwitchLocale(LocalizationLocale locale, bool store)
    {
        string uiName = ResourceName(locale, uiTextAssetSuffix), interactablesName = ResourceName(locale, interactablesTextAssetSuffix);
        var ui = Resources.Load<TextAsset>(uiName);
        var credits = Resources.Load<TextAsset>(ResourceName(locale, creditsTextAssetSuffix));
        var interactables = Resources.Load<TextAsset>(interactablesName);
        if (ui == null) Log.Error($"Could not load Locale {locale} - AssetPath: {uiName}");
        if (interactables == null) Log.Error($"Could not load Locale {locale} - AssetPath: {interactablesName}");
        // With neither table there is nothing to switch to: keep the current one rather than blank every label.
        if (ui == null && interactables == null) return;
        creditsTextAsset = credits;
        interactablesTextAsset = interactables;
        localizedStringsMap.Clear();
        currentLocale = locale;
        if (ui != null) LocalizationUtils.LoadUIStrings(ui, localizedStringsMap);
        if (interactables != null) LocalizationUtils.LoadUIStrings(interactables, localizedStringsMap);
        Announce(locale, store);
    }

    /// <summary>Loads one table text into the table, stores the locale and raises <see cref="onLocaleChanged"/>.</summary>
    public void LoadLocale(LocalizationLocale locale, TextAsset textAsset)
    {
        currentLocale = locale;
        LocalizationUtils.LoadUIStrings(textAsset, localizedStringsMap);
        Announce(locale, store: true);
    }

    static void Announce(LocalizationLocale locale, bool store)
    {
        // A language chosen before the store object exists is kept: the start-up reader would otherwise undo it.
        if (store) VantorPrefs.SetIntAtOnce(k_LocaleKey, (int)locale);
        RaiseLocaleChanged();
    }

    static void RaiseLocaleChanged()
    {
        var handlers = onLocaleChanged;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Error($"A locale-change listener failed: {e}"); }
        }
    }

    /// <summary>The current table's text for a key, or "NotFound: KEY." when it has none.</summary>
    public static string GetLocalizedString(string key)
    {
        if (key != null && instance != null && instance.localizedStringsMap.TryGetValue(key, out var value)) return value;
        return k_NotFound + key + ".";
    }

    /// <summary>The credits text of the current locale, or null.</summary>
    public TextAsset? GetCreditsTextAsset() => creditsTextAsset;

    /// <summary>The interactables text of the current locale, or null.</summary>
    public TextAsset? GetInteractablesTextAsset() => interactablesTextAsset;

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        currentLocale = LocalizationLocale.EN;
        onLocaleChanged = null;
    }
}
