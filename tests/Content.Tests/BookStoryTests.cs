/*
 * Checks the book's story on two levels: its ink source as text, and its JSON by playing it.
 * Matches pulls names out of the .ink lines, so the languages can be compared without running a
 * story. Load builds a Story from the .json beside that source, and a story error raised while
 * playing fails the test. The path test walks the choices depth first on a single Story, saving
 * and reloading its state to come back to each fork.
 */
using System.Text.RegularExpressions;
using Engine.Story;

namespace Content.Tests;

/// <summary>The book's story in its three languages: the same knots and variables, and every path of choices
/// read to the end, dressing the book's keeper only in parts that exist.</summary>
public class BookStoryTests
{
    static string Script(string locale) => Path.Combine(ContentIndex.Root, "stories", locale, "book.ink");

    static Story Load(string locale)
    {
        var json = Path.ChangeExtension(Script(locale), ".json");
        var story = Story.FromJson(File.ReadAllText(json));
        Assert.NotNull(story);
        story!.Error += (m, t) => throw new Xunit.Sdk.XunitException($"{locale} book {t}: {m}");
        return story;
    }

    /// <summary>
    /// Takes at most one name per line, in file order and with repeats kept, so comparing two
    /// results also compares order and count. With the knot pattern, a line "== cave" gives "cave".
    /// </summary>
    static string[] Matches(string locale, string pattern) =>
        File.ReadLines(Script(locale)).Select(l => Regex.Match(l, pattern)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToArray();

    [Fact]
    public void TheThreeLanguagesHaveTheSameKnotsVariablesAndPictures()
    {
        foreach (var (what, pattern) in new[] { ("knots", @"^\s*==\s*(\w+)"), ("variables", @"^\s*VAR\s+(\w+)"), ("pictures", @"#\s*picture:\s*(\w+)") })
        {
            var en = Matches("EN", pattern);
            Assert.NotEmpty(en);
            Assert.Equal(en, Matches("PT", pattern));
            Assert.Equal(en, Matches("ZH", pattern));
            if (what == "pictures")
                foreach (var picture in en.Distinct())
                    Assert.True(File.Exists(Path.Combine(ContentIndex.Root, "art", "book", picture + ".svg")), "no picture " + picture);
        }
        foreach (var v in new[] { "playerHeadIndex", "playerHairIndex", "playerBodyIndex", "charHeadIndex", "charBodyIndex", "charHairIndex", "enteredHole" })
            Assert.Contains(v, Matches("EN", @"^\s*VAR\s+(\w+)"));
    }

    // Every way through the book: each path ends, with the same last line, and each choice is offered somewhere.
    [Theory]
    [InlineData("EN", "And then it waited, which is most of the job.")]
    [InlineData("PT", "E depois esperou, que é quase todo o trabalho.")]
    [InlineData("ZH", "然后它就等着，这差不多就是这份工作的全部。")]
    public void EveryPathOfChoicesReadsToTheEndAndDressesTheKeeperInRealParts(string locale, string lastLine)
    {
        var story = Load(locale);
        var offered = new HashSet<string>();
        var outfits = new HashSet<(int, int, int)>();
        int endings = 0, holes = 0;

        // Plays from a saved state to the next fork or ending, then calls itself once per choice.
        // It counts on the story having no endless loop, since a path that never ran out of
        // choices would recurse without end.
        void Walk(string state)
        {
            story.State.LoadJson(state);
            string last = "";
            while (story.CanContinue) { var line = story.Continue().Trim(); if (line.Length > 0) last = line; }
            var choices = story.CurrentChoices;
            if (choices.Count == 0)
            {
                endings++;
                Assert.Equal(lastLine, last);
                int head = story.GetInt("charHeadIndex"), body = story.GetInt("charBodyIndex"), hair = story.GetInt("charHairIndex");
                Assert.InRange(head, 0, 3); Assert.InRange(body, 0, 3); Assert.InRange(hair, 0, 3);
                outfits.Add((head, body, hair));
                if (story.GetBool("enteredHole")) holes++;
                return;
            }
            var here = story.State.ToJson();
            for (int i = 0; i < choices.Count; i++)
            {
                // Walking a branch moves the shared story on, so the fork is loaded again before
                // each choice; otherwise choice 1 would be looked up wherever choice 0's branch
                // had ended.
                story.State.LoadJson(here);
                offered.Add(story.CurrentChoices[i].Text);
                Assert.True(story.ChooseChoiceIndex(i));
                Walk(story.State.ToJson());
            }
        }

        Walk(story.State.ToJson());
        // 64 is 4 x 4 x 4: with each index held to 0 to 3 at the endings, every mix of head, body
        // and hair must be reached by some path.
        Assert.Equal(64, outfits.Count);
        Assert.True(holes > 0 && holes < endings);
        // Four heads, four bodies, four hairs and the hole's three ways.
        Assert.Equal(15, offered.Count);
    }

    [Fact]
    public void WearingThePartChosenGetsTheFoghornsTease()
    {
        var story = Load("EN");
        // Set before the first line is read. Choice 1 then gives the keeper head 1, the same as
        // the player's, and that match brings the tease.
        story.SetVariable("playerHeadIndex", 1);
        story.ContinueMaximally();
        story.ChooseChoiceIndex(1);
        Assert.Contains("You already have a rectangle,\" said the foghorn. \"Greedy.\"", story.ContinueMaximally());
        Assert.Equal(1, story.GetInt("charHeadIndex"));
    }
}
