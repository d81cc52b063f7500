/*
 * Checks the PlantDays rules for a plant watered once a day, without a scene and with fixed dates.
 * Run plays the part of the save: it carries the stored day text and stage from visit to visit,
 * reading first and watering only when allowed. The culture tests write and read the stored day
 * under different date patterns, and put the previous culture back in a finally block so that
 * later tests are not affected.
 */
using System.Globalization;
using Vantor;

namespace Game.Tests;

public class PlantTests
{
    static readonly DateOnly Day0 = new(2026, 3, 1);

    /// <summary>Runs the plant over a list of scene starts, each on a day offset from the first, watering when asked.</summary>
    static (int stage, int achievements) Run(params (int day, bool water)[] visits)
    {
        string stored = ""; int count = 0, achievements = 0;
        foreach (var (day, water) in visits)
        {
            var today = Day0.AddDays(day);
            var state = PlantDays.Read(stored, count, today);
            // The stage is kept even when nothing is watered, since reading alone can wither the
            // plant. Watered on days 0 and 1 and read on day 3, stage 2 becomes 0.
            count = state.Stage;
            if (!water || !state.CanWater) continue;
            var w = PlantDays.Water(state, today);
            count = w.Stage;
            stored = PlantDays.Format(w.Stored);
            if (w.Achievement) achievements++;
        }
        return (count, achievements);
    }

    // The tests run without culture data, so the cultures are made by hand: only their date patterns matter here.
    static CultureInfo Culture(string date, string time)
    {
        // The invariant culture is read-only, so its patterns can be changed only on a clone.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.DateTimeFormat.ShortDatePattern = date;
        c.DateTimeFormat.LongTimePattern = time;
        return c;
    }

    /// <summary>
    /// Each row gives day offsets with whether to water, then the final stage and the number of
    /// achievements. Stage stops at 5, and each watering of a grown plant earns one more. Going
    /// from day 1 back to -3 keeps stage 2 but stores the new day, so -2 is the next day and gives
    /// 3.
    /// </summary>
    public static TheoryData<string, (int, bool)[], int, int> Sequences => new()
    {
        { "first start", [(0, false)], 0, 0 },
        { "five days in a row", [(0, true), (1, true), (2, true), (3, true), (4, true)], 5, 0 },
        { "sixth day earns it and stays grown", [(0, true), (1, true), (2, true), (3, true), (4, true), (5, true)], 5, 1 },
        { "the grown plant keeps while watered", [(0, true), (1, true), (2, true), (3, true), (4, true), (5, true), (6, true), (7, false)], 5, 2 },
        { "a skipped day withers it", [(0, true), (1, true), (3, false)], 0, 0 },
        { "and it grows again from the start", [(0, true), (1, true), (3, true)], 1, 0 },
        { "two waterings in one day", [(0, true), (0, true), (1, true)], 2, 0 },
        { "a clock set back neither grows nor withers", [(0, true), (1, true), (-3, true)], 2, 0 },
        { "and the days go on from the new date", [(0, true), (1, true), (-3, true), (-2, true)], 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void DateSequences(string _, (int, bool)[] visits, int stage, int achievements)
    {
        Assert.Equal((stage, achievements), Run(visits));
    }

    [Fact]
    public void TheSameDayAllowsNoSecondWatering()
    {
        var state = PlantDays.Read(PlantDays.Format(Day0), 2, Day0);
        Assert.False(state.CanWater);
        Assert.Equal(2, state.Stage);
    }

    [Theory]
    [InlineData(-4, 0)]
    [InlineData(9, 5)]
    public void AStoredStageOutOfRangeIsClamped(int stored, int stage)
    {
        // Stored as the day before, so nothing withers and only the clamp to 0 to 5 changes the
        // value.
        Assert.Equal(stage, PlantDays.Read(PlantDays.Format(Day0.AddDays(-1)), stored, Day0).Stage);
    }

    [Fact]
    public void TheStoredDayReadsTheSameInEveryCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = Culture("MM/dd/yyyy", "h:mm:ss tt");
            var text = PlantDays.Format(new DateOnly(2026, 3, 4));
            CultureInfo.CurrentCulture = Culture("dd/MM/yyyy", "HH:mm:ss");
            // Day and month are both valid either way round, so a reading that mixed up the two
            // patterns would give 3 April.
            Assert.Equal(new DateOnly(2026, 3, 4), PlantDays.Parse(text));
            CultureInfo.CurrentCulture = Culture("yyyy/M/d", "H:mm:ss");
            Assert.Equal(1, PlantDays.Read(text, 1, new DateOnly(2026, 3, 5)).Stage);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void AnOldCultureFormattedDayIsStillRead()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = Culture("dd/MM/yyyy", "HH:mm:ss");
            // The older saves wrote the culture's default date-time text of local midnight.
            var old = new DateTime(2026, 3, 4).ToString(CultureInfo.CurrentCulture);
            Assert.Equal(new DateOnly(2026, 3, 4), PlantDays.Parse(old));
            Assert.Equal(3, PlantDays.Read(old, 3, new DateOnly(2026, 3, 5)).Stage);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday-ish")]
    public void AnEmptyOrUnreadableDayAllowsWateringAndKeepsTheStage(string stored)
    {
        // With no day to compare there is no gap to punish, so the stage passes through.
        var state = PlantDays.Read(stored, 3, Day0);
        Assert.True(state.CanWater);
        Assert.Equal(3, state.Stage);
    }
}
