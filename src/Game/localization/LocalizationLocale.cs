namespace Vantor;

/// <summary>The game's locales; the number is what the preference "Locale" stores, the name is part of the table names.</summary>
public enum LocalizationLocale
{
    EN = 0,
    PT = 1,
    ZH = 2,
}
