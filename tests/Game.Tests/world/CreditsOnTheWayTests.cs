using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>The credits the player walks past: down the river bank in the finale, and up the tower to the bell.</summary>
[Collection("Engine")]
public class CreditsOnTheWayTests
{
    // Read straight from the table files, so a label showing another language's or a stale entry is caught.
    static Dictionary<string, string> Table(LocalizationLocale locale) =>
        File.ReadAllLines(Path.Combine(TestWorld.RepoContent, "Localization", $"{locale}_Credits.txt"))
            .Where(l => l.Contains(": "))
            .ToDictionary(l => l[..l.IndexOf(": ", StringComparison.Ordinal)], l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]);

    static List<CreditsShow> Stretches(string root) =>
        GameObject.Find(root)!.GetComponentsInChildren<CreditsShow>(includeInactive: true).ToList();

    static readonly Rect Screen = new(0, 0, 1280, 720);

    // Shown in full, in the table's words and the locale's font, on a card on the screen that holds all of it.
    static void AssertShown(CreditsShow s, Dictionary<string, string> table, LocalizationLocale locale)
    {
        var label = s.credits!;
        Assert.True(label.FadeAlpha == 1f, $"{s.key} is not shown (alpha {label.FadeAlpha})");
        Assert.Equal(table[s.key], label.Text);
        Assert.Equal(locale == LocalizationLocale.ZH ? "fonts/Chinese.json" : "fonts/Default.json", label.Font?.Path);
        Assert.Equal(1f, s.backdrop!.FadeAlpha);
        var card = s.backdrop.RectTransform.ScreenRect;
        Assert.True(card.Intersect(Screen) == card, $"{s.key}'s card {card} runs off the screen");
        var text = label.RectTransform.ScreenRect;
        Assert.True(label.TextSize.Y <= text.Height + 0.5f && label.TextSize.X <= text.Width + 0.5f,
            $"{s.key}'s text {label.TextSize} does not fit its card {text}");
    }

    static void AssertOnlyShown(List<CreditsShow> all, CreditsShow? shown)
    {
        foreach (var other in all.Where(o => o != shown))
        {
            Assert.True(other.credits!.FadeAlpha == 0f, $"{other.key} is still up");
            Assert.Equal(0f, other.backdrop!.FadeAlpha);
        }
    }

    [Theory]
    [InlineData(LocalizationLocale.EN, 0)]
    [InlineData(LocalizationLocale.PT, 3)]
    [InlineData(LocalizationLocale.ZH, 3)]
    public void WalkingDownTheBankShowsEveryCreditInTurnInThePlayersLanguageAndHidesItAfter(LocalizationLocale locale, int textSize)
    {
        using var p = Playthrough.Start("FinalMain");
        LocalizationManager.instance!.TryLoadLocale(locale);
        AccessibilityOptions.SetTextSize(textSize);
        var table = Table(locale);
        var bank = Stretches("BankCredits").OrderBy(s => s.Transform.Position.X).ToList();
        Assert.Equal(table.Keys.Order(), bank.Select(s => s.key).Order()); // every entry, once
        var description = World.FindObject("DescriptionBox", includeInactive: true)!.GetComponent<RectTransform>()!.ScreenRect;
        var finale = World.FindObjectOfType<FinalMain>()!;

        p.Seconds(FinalMain.DoorFilmSeconds + 0.2f);
        AssertOnlyShown(bank, null); // nothing over the door film
        foreach (var stretch in bank)
        {
            Assert.True(p.WalkTo(stretch.GameObject.Name), $"could not reach {stretch.key}");
            p.Seconds(1.1f);
            AssertShown(stretch, table, locale);
            Assert.True(stretch.backdrop!.RectTransform.ScreenRect.Intersect(description).Width <= 0, $"{stretch.key} covers the description line");
            AssertOnlyShown(bank, stretch);
        }
        Assert.False(finale.HasCrossed, "all the credits come before the water");

        p.Walk(new Vector2(1, 0), 1.5f);
        Assert.True(finale.HasCrossed);
        AssertOnlyShown(bank, null);
    }

    [Fact]
    public void TheBellShowsTheCreditsUpTheLastStretchAndKeepsThemOverTheFilmAndTheBlack()
    {
        using var p = Playthrough.Start("Lighthouse_Room");
        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.PT);
        var table = Table(LocalizationLocale.PT);
        var bell = World.FindObjectOfType<BellRing>()!;
        Assert.True(bell.credits is { ActiveSelf: true }, "the bell shows its credits");
        var tower = Stretches("TowerCredits").OrderBy(s => s.Transform.Position.Y).ToList();
        Assert.Equal(7, tower.Count);
        Assert.DoesNotContain(tower, s => s.key == "CREDITS_THANKS"); // the bell's own thank-you closes them

        Playthrough.Character.SetPosition(new Vector2(20.8f, 20f));
        p.Step(3);
        AssertOnlyShown(tower, null);
        foreach (var stretch in tower)
        {
            Assert.True(p.WalkTo(stretch.GameObject.Name), $"could not reach {stretch.key}");
            p.Seconds(1.1f);
            AssertShown(stretch, table, LocalizationLocale.PT);
            AssertOnlyShown(tower, stretch);
        }

        // Options changed while an entry is up: the card follows the larger text and the other language at once.
        AccessibilityOptions.SetTextSize(3);
        LocalizationManager.instance.TryLoadLocale(LocalizationLocale.EN);
        p.Step();
        AssertShown(tower[^1], Table(LocalizationLocale.EN), LocalizationLocale.EN);

        // Straight on to the bell from the last entry: it fades over the film, drawn above it and above the black.
        p.Pad.MoveLeftStick(new Vector2(0, 1));
        Assert.True(p.World.RunUntil(() => bell.HasRung, 3 * 60));
        p.Pad.MoveLeftStick(Vector2.Zero);
        var credits = tower[^1].backdrop!.RectTransform.Canvas!;
        var black = bell.blackRectangle!.RectTransform.Canvas!;
        Assert.True(credits.SortingOrder > black.SortingOrder, "the black would cover the credits");
        p.Seconds(1.2f);
        AssertOnlyShown(tower, null);
    }
}
