using Engine.Core;

namespace Vantor;

/// <summary>One compiled story script per locale (the book's and the board game's stories).</summary>
[Serializable]
public class LocalizedInkReferences
{
    public List<InkInLanguage> inkInLanguages = new();

    /// <summary>The script of the first entry for the current locale, or null with a logged error.</summary>
    public TextAsset? GetInkTextAssetForCurrentLocale()
    {
        foreach (var entry in inkInLanguages)
        {
            if (entry == null || entry.locale != LocalizationManager.currentLocale) continue;
            if (entry.inkTextAsset == null)
            {
                Log.Error("inkInLanguage text asset is null. Make sure you've set a text asset in the inspector.");
                return null;
            }
            return entry.inkTextAsset;
        }
        Log.Error("Could not get inkInLanguage for current Locale. Make sure you've set everything up in the inspector");
        return null;
    }

    /// <summary>Appends an empty entry for every locale that has none, in the locales' order.</summary>
    public void EnsureAllLocales()
    {
        foreach (LocalizationLocale locale in Enum.GetValues<LocalizationLocale>())
            if (!inkInLanguages.Exists(e => e != null && e.locale == locale)) inkInLanguages.Add(new InkInLanguage { locale = locale });
    }
}

/// <summary>A compiled story script for one locale.</summary>
[Serializable]
public class InkInLanguage
{
    public LocalizationLocale locale;
    public TextAsset? inkTextAsset;
}
