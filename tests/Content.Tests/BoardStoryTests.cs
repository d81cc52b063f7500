/*
 * Runs the board game's story in each locale of ContentIndex.Locales and checks it against the
 * world plan. Load turns one locale's JSON into a Story whose reported errors are thrown as test
 * failures, so a broken knot can't pass quietly. Prompt drives that Story to a knot and returns
 * the first choice's text, and both tests build on it. Within a test one Story is reused from knot
 * to knot, so its variables carry over between prompts.
 */
using Engine.Story;
using TestSupport;

namespace Content.Tests;

/// <summary>The board game's story in every language: the variables and knots the board reads, and verdicts that
/// catch exactly the fish the world plan says each bait catches.</summary>
public class BoardStoryTests
{
    static readonly WorldPlan Plan = WorldPlan.Load();
    static readonly string[] Baits = ["gun", "god", "drinks", "coins", "brotherhood", "stoicism", "cold_baths", "jokes", "video_games"];

    public static TheoryData<string> Locales() => new(ContentIndex.Locales);

    static Story Load(string locale)
    {
        var file = Path.Combine(ContentIndex.Root, "stories", locale, "board.json");
        Assert.True(File.Exists(file), $"{locale} has no board story");
        var story = Story.FromJson(File.ReadAllText(file), (m, _) => throw new Xunit.Sdk.XunitException($"{locale}: {m}"));
        Assert.NotNull(story);
        story!.Error += (m, t) => throw new Xunit.Sdk.XunitException($"{locale} board story {t}: {m}");
        return story;
    }

    // What the board does at a knot: jump, run to the first stop, show the first choice's text.
    static string Prompt(Story story, string knot)
    {
        Assert.True(story.HasPath(knot), $"no knot '{knot}'");
        story.ChoosePathString(knot);
        if (story.CanContinue) story.ContinueMaximally();
        Assert.NotEmpty(story.CurrentChoices);
        return story.CurrentChoices[0].Text.Trim();
    }

    [Theory]
    [MemberData(nameof(Locales))]
    public void TheBoardFindsItsFishItsCountersAndAPromptAtEveryKnot(string locale)
    {
        var story = Load(locale);
        var names = Enumerable.Range(0, 3).Select(i => story.GetString($"fish{i}")).ToArray();
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal(3, names.Distinct().Count());
        // Order counts as well as spelling: a fish's place in the plan must be its number in fish0
        // to fish2, the same number currentFish takes.
        if (locale == "EN") Assert.Equal(Plan.Board.Fish.Select(f => f.Name), names);
        Assert.Equal(0, story.GetInt("currentFish"));
        Assert.Equal(0, story.GetInt("fishAmount"));

        Assert.NotEmpty(Prompt(story, "sail_phase"));
        for (int fish = 0; fish < 3; fish++)
        {
            story.SetVariable("currentFish", fish);
            Assert.Contains(names[fish], Prompt(story, "bait_phase"));
            foreach (var bait in Baits) Assert.NotEmpty(Prompt(story, bait));
        }
    }

    [Theory]
    [MemberData(nameof(Locales))]
    public void EachBaitCatchesExactlyThePlannedFish(string locale)
    {
        var story = Load(locale);
        var wrong = new List<string>();
        for (int fish = 0; fish < 3; fish++)
            foreach (var bait in Baits)
            {
                story.SetVariable("currentFish", fish);
                // Read again each round, because all 27 pairs of fish and bait share one story and
                // a catch raises the count the next pair starts from.
                int before = story.GetInt("fishAmount");
                Prompt(story, bait);
                story.ChooseChoiceIndex(0);
                if (story.CanContinue) story.ContinueMaximally();
                bool caught = story.GetInt("fishAmount") == before + 1;
                bool planned = Plan.Board.Fish[fish].Catches.Contains(bait);
                // A catch must add exactly one: from 2 to 3 counts as caught, while from 2 to 4 is
                // listed as wrong whatever the plan says. Mismatches are collected so one run
                // names them all.
                if (caught != planned || story.GetInt("fishAmount") > before + 1) wrong.Add($"{bait} on fish {fish}");
            }
        Assert.Equal([], wrong);
    }
}
