using System.Globalization;
using Engine.Core;

namespace Vantor;

/// <summary>
/// The plant's calendar: the day of the last watering is kept as an ISO date, and days are counted as local
/// calendar dates, so a change of language or a late-night watering never shifts a day.
/// </summary>
public static class PlantDays
{
    public const string k_Format = "yyyy-MM-dd";
    public const int k_MaxStage = 5;

    /// <summary>What a start of the scene makes of the stored day and stage.</summary>
    public readonly record struct State(int Stage, bool CanWater, DateOnly? LastWatered);

    /// <summary>What a watering does: the new stage, the day to store, whether the grown plant earned its achievement.</summary>
    public readonly record struct Watering(int Stage, DateOnly Stored, bool Achievement);

    public static string Format(DateOnly day) => day.ToString(k_Format, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored day: the ISO form, or the older culture-formatted date-time text. Empty or unreadable gives null.</summary>
    public static DateOnly? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (DateOnly.TryParseExact(text, k_Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var iso)) return iso;
        // Older saves wrote the local culture's default date-time text; try that culture, then the invariant one.
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var old)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out old))
            return DateOnly.FromDateTime(old);
        Log.Warning($"The plant's last watering day '{text}' cannot be read; it counts as never watered");
        return null;
    }

    /// <summary>The plant as a scene start finds it today.</summary>
    public static State Read(string? stored, int storedStage, DateOnly today)
    {
        int stage = Math.Clamp(storedStage, 0, k_MaxStage);
        if (stage != storedStage) Log.Warning($"The plant's stage {storedStage} is out of range; it is read as {stage}");
        var last = Parse(stored);
        if (last == null) return new State(stage, true, null);
        int days = today.DayNumber - last.Value.DayNumber;
        if (days == 0) return new State(stage, false, last);
        // A skipped day withers it; a clock set back neither grows nor withers it.
        if (days > 1) stage = 0;
        return new State(stage, true, last);
    }

    /// <summary>Waters the plant today. Only consecutive days grow it; the grown plant's day is still stored so it keeps.</summary>
    public static Watering Water(State state, DateOnly today)
    {
        int stage = state.Stage;
        bool backwards = state.LastWatered is { } last && last > today;
        if (stage >= k_MaxStage) return new Watering(k_MaxStage, today, !backwards);
        if (!backwards) stage++;
        return new Watering(stage, today, false);
    }
}
