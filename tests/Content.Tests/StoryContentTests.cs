/*
 * Tests the main story in three ways: the script against its committed JSON, the languages against
 * one another, and the played story against the world plan. Compile works from main.ink while Load
 * reads main.json, so the playing tests exercise the committed JSON and the first test ties it to
 * the script. Object knots are played in pairs: Approach jumps to the knot and leaves its choice
 * open, then Interact takes that choice. Tell reads the endings, which have no choices. Minutes,
 * dishes and visits live in the Story object, so tests call Load again wherever they need an
 * untouched day.
 */
using Engine.Story;
using TestSupport;

namespace Content.Tests;

/// <summary>The main story scripts: they compile, their committed JSON is current, the three languages have the
/// same knots, and each knot of the built rooms plays the approach-and-interact protocol with the plan's lines and costs.</summary>
public class StoryContentTests
{
    /// <summary>
    /// Loaded once and shared by the tests, which only read it.
    /// </summary>
    static readonly WorldPlan Plan = WorldPlan.Load();
    /// <summary>
    /// Each name must be in the world plan, because the results of Plan.Find are used without a
    /// null check. Adding a room here brings its objects, remarks and doors under the tests below.
    /// </summary>
    static readonly string[] BuiltRooms = ["Kitchen", "LivingRoom", "Hall", "Room", "Shelf"];

    static string Script(string locale) => Path.Combine(ContentIndex.Root, "stories", locale, "main.ink");
    static string Json(string locale) => Path.Combine(ContentIndex.Root, "stories", locale, "main.json");

    static StoryCompileResult Compile(string locale) => StoryCompiler.Compile(File.ReadAllText(Script(locale)), "main.ink");

    /// <summary>
    /// Reading errors are gathered and checked before the story is handed out. Errors while playing
    /// throw at once, whatever their type, so a test that plays this story fails at the faulty step
    /// without checking for it.
    /// </summary>
    static Story Load(string locale)
    {
        var errors = new List<string>();
        var story = Story.FromJson(File.ReadAllText(Json(locale)), (m, _) => errors.Add(m));
        Assert.NotNull(story);
        story!.Error += (m, t) => throw new Xunit.Sdk.XunitException($"{locale} story {t}: {m}");
        Assert.Empty(errors);
        return story;
    }

    public static TheoryData<string> Locales() => new(ContentIndex.Locales);

    /// <summary>Every knot the built rooms jump to: objects, remarks and doors, lower-cased.</summary>
    public static IEnumerable<(string Room, string Knot, PlannedObject? Object, PlannedQuip? Quip)> RoomKnots() =>
        BuiltRooms.Select(r => Plan.Find(r)!).SelectMany(room =>
            room.Interactables.Where(o => o.Knot != null).Select(o => (room.Name, o.Knot!, (PlannedObject?)o, (PlannedQuip?)null))
                .Concat(room.Quips.Select(q => (room.Name, q.Knot, (PlannedObject?)null, (PlannedQuip?)q)))
                .Concat(room.Doors.Select(d => (room.Name, d.Object.ToLowerInvariant(), (PlannedObject?)null, (PlannedQuip?)null))));

    [Theory]
    [MemberData(nameof(Locales))]
    public void TheScriptCompilesCleanlyAndItsCommittedJsonIsAFreshCompile(string locale)
    {
        var result = Compile(locale);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        // Success alone is not enough: a compile that succeeds with any diagnostic fails as well.
        Assert.Empty(result.Diagnostics);
        Assert.True(File.Exists(Json(locale)), $"{locale}: main.json is missing; compile main.ink");
        // The texts must match exactly, so any edit to main.ink that changes the compiled output
        // needs main.json compiled and committed again. Comparing inside Assert.True keeps two
        // long JSON texts out of the failure message.
        Assert.True(result.Json == File.ReadAllText(Json(locale)), $"{locale}: main.json is stale; recompile main.ink");

        var story = Load(locale);
        Assert.Equal(Plan.Economy.StartMinutes, story.GetInt("totalMinutes"));
        Assert.True(story.HasVariable("dirtyDishes"));
    }

    [Fact]
    public void TheThreeLanguagesHaveTheSameKnotsAndEveryKnotTheRoomsNeed()
    {
        // Sets have no order to rely on, so both sides are sorted before they are compared item by
        // item.
        var en = ContentIndex.MainKnots("EN");
        Assert.Equal(en.Order(), ContentIndex.MainKnots("PT").Order());
        Assert.Equal(en.Order(), ContentIndex.MainKnots("ZH").Order());

        // The menu belongs to no object, remark or door, so it is added by hand. Distinct is there
        // because several things may share a knot.
        var needed = RoomKnots().Select(k => k.Knot).Append("menu").Distinct();
        foreach (var locale in ContentIndex.Locales)
        {
            var story = Load(locale);
            // Comparing with an empty list makes a failure show the names of the missing knots.
            Assert.Equal([], needed.Where(k => !story.HasPath(k)).ToArray());
        }
    }

    // Jumps to a knot as the story manager does: the path, one step, then the last choice is the line.
    static string Approach(Story story, string knot)
    {
        // Jumping by path keeps the story's variables and visit counts, so a second approach on
        // the same story is a later visit, not a new start.
        Assert.True(story.ChoosePathString(knot));
        if (story.CanContinue) story.Continue();
        var choices = story.CurrentChoices;
        // No choice gives an empty line, which the callers report as a silent knot.
        return choices.Count == 0 ? "" : choices[^1].Text.Trim();
    }

    /// <summary>
    /// Takes the same last choice whose text Approach returned, so it must follow Approach on the
    /// same story, or on one loaded from its saved state. Then it runs on until the next choice or
    /// the end, so that all costs of the interaction are booked.
    /// </summary>
    static void Interact(Story story)
    {
        if (story.CurrentChoices.Count > 0) story.ChooseChoiceIndex(story.CurrentChoices.Count - 1);
        if (story.CanContinue) story.ContinueMaximally();
    }

    [Fact]
    public void EveryRoomKnotSaysThePlannedLineAndSpendsThePlannedMinutesInEveryLanguage()
    {
        foreach (var (room, knot, obj, quip) in RoomKnots())
        {
            // Filled in the order of ContentIndex.Locales, which is the EN/PT/ZH order the failure
            // message states.
            var spent = new List<int>();
            foreach (var locale in ContentIndex.Locales)
            {
                var story = Load(locale);
                var line = Approach(story, knot);
                Assert.False(string.IsNullOrWhiteSpace(line), $"{locale} {room}/{knot} offers no line");
                // The planned lines are compared in English only; the other languages just have to
                // say something. Doors carry neither an object nor a remark, so there is no
                // planned line to compare for them.
                if (locale == "EN" && (obj?.Line ?? quip?.Line) is { } planned) Assert.Equal(planned, line);

                // Through a save and load, as a saved game standing at the object would.
                var fresh = new Story(story.Compiled);
                // The state is saved between approach and interaction, so the open choice has to
                // survive the round trip for Interact to find it.
                Assert.True(fresh.State.LoadJson(story.State.ToJson()));
                // Read after the approach, so the difference is the cost of the interaction alone.
                int before = fresh.GetInt("totalMinutes");
                Interact(fresh);
                spent.Add(fresh.GetInt("totalMinutes") - before);
            }
            // Only an object of type Interactable has a planned cost. Other objects, remarks and
            // doors must spend 0 minutes.
            int expected = obj?.Type == "Interactable" ? obj.Minutes : 0;
            Assert.True(spent.All(m => m == expected), $"{room}/{knot} spends {string.Join("/", spent)} minutes (EN/PT/ZH), planned {expected}");
        }
    }

    [Fact]
    public void RepeatableThingsCostEachTimeAndOnceOnlyThingsStillTalkButCostNothingTheSecondTime()
    {
        var objects = BuiltRooms.SelectMany(r => Plan.Find(r)!.Interactables).Where(o => o.Type == "Interactable" && o.Knot != null);
        foreach (var locale in ContentIndex.Locales)
            foreach (var o in objects)
            {
                var story = Load(locale);
                Approach(story, o.Knot!);
                Interact(story);
                // The baseline for the second use, so the first one's cost drops out.
                int afterFirst = story.GetInt("totalMinutes");
                var line = Approach(story, o.Knot!);
                Interact(story);
                Assert.False(string.IsNullOrWhiteSpace(line), $"{locale} {o.Knot} is silent the second time");
                // A repeatable thing planned at 30 minutes must add 30 again; one that is not
                // repeatable must add 0.
                Assert.Equal(o.Repeatable ? o.Minutes : 0, story.GetInt("totalMinutes") - afterFirst);
            }
    }

    [Fact]
    public void CookingAndTeaDirtyDishesAndWashingUpCleansOneUntilNoneAreLeft()
    {
        foreach (var locale in ContentIndex.Locales)
        {
            var story = Load(locale);
            // Read from the story, so the test holds for any starting number of dishes.
            int dishes = story.GetInt("dirtyDishes");
            Approach(story, "oven"); Interact(story);
            Approach(story, "kettle"); Interact(story);
            // Cooking and tea must add two dishes between them.
            Assert.Equal(dishes + 2, story.GetInt("dirtyDishes"));

            // One wash for each dish: starting with 3, the two uses make 5, and five washes must
            // bring the count to 0.
            for (int i = 0; i < dishes + 2; i++) { Approach(story, "sink"); Interact(story); }
            Assert.Equal(0, story.GetInt("dirtyDishes"));

            // With nothing to wash the sink still talks, and washing costs no time.
            int minutes = story.GetInt("totalMinutes");
            Assert.False(string.IsNullOrWhiteSpace(Approach(story, "sink")));
            Interact(story);
            // Washing with an empty sink must leave the count at 0, not take it to -1, and leave
            // the clock alone.
            Assert.Equal((0, minutes), (story.GetInt("dirtyDishes"), story.GetInt("totalMinutes")));
        }
    }

    [Fact]
    public void TheFrontDoorChangesItsLineWhenTheDayIsOverAndTheMenuCostsNothing()
    {
        foreach (var locale in ContentIndex.Locales)
        {
            var story = Load(locale);
            var waiting = Approach(story, "frontdoor");
            // The clock is set directly instead of being played forward, which also gives the menu
            // check below a known value.
            Assert.True(story.SetVariable("totalMinutes", StoryValue.FromInt(720)));
            Assert.NotEqual(waiting, Approach(story, "frontdoor"));

            Assert.False(string.IsNullOrWhiteSpace(Approach(story, "menu")));
            Interact(story);
            // Still the value set above, so neither the second look at the door nor the menu has
            // spent time.
            Assert.Equal(720, story.GetInt("totalMinutes"));
        }
    }

    // The knots the endings tell, and the words each leaves for the next morning.
    public static readonly (string Knot, string Ending)[] EndingKnots =
    [
        ("ending_main", "main"), ("ending_tele", "tele"), ("ending_river", "river"), ("ending_bell", "bell"),
        ("ending_smoke", "smoke"), ("ending_collapse", "collapse"), ("ending_screen", ""),
    ];
    /// <summary>
    /// The position of a name is its bit number in the combinations below. A sixth name would
    /// double their count from 32 to 64.
    /// </summary>
    static readonly string[] WorldVariables = ["wonBoard", "drewPortrait", "wroteLetter", "masteredTrumpet", "wateredPlant"];

    // Runs a told knot as the story manager reads it: every line to the end, with the tag that says who speaks.
    static List<(string Text, string Speaker)> Tell(Story story, string knot)
    {
        Assert.True(story.ChoosePathString(knot), knot);
        var lines = new List<(string, string)>();
        while (story.CanContinue)
        {
            var text = story.Continue().Trim();
            // Blank lines are dropped. Only the first tag is taken as the speaker, and a line
            // without tags gets an empty one.
            if (text.Length > 0) lines.Add((text, story.CurrentTags.Count > 0 ? story.CurrentTags[0].Trim() : ""));
        }
        // The loop also stops at a choice, so this makes sure the knot was told to its end and not
        // cut short.
        Assert.Empty(story.CurrentChoices);
        return lines;
    }

    [Fact]
    public void EveryEndingIsToldInEachLanguageWithTheSameVoicesForEverythingThePlayerMayHaveDone()
    {
        // Every combination of what was done, through a save and load as a story the game kept would be.
        for (int done = 0; done < 1 << WorldVariables.Length; done++)
            foreach (var (knot, _) in EndingKnots)
            {
                // One entry for each language: the speakers of its lines, in order.
                var voices = new List<string>();
                foreach (var locale in ContentIndex.Locales)
                {
                    var story = Load(locale);
                    // Bit v of done switches variable v. For example, 5 is binary 00101, which
                    // sets wonBoard and wroteLetter and clears the other three.
                    for (int v = 0; v < WorldVariables.Length; v++) Assert.True(story.SetVariable(WorldVariables[v], (done >> v & 1) == 1));
                    var fresh = new Story(story.Compiled);
                    Assert.True(fresh.State.LoadJson(story.State.ToJson()));
                    var lines = Tell(fresh, knot);
                    Assert.True(lines.Count >= 3, $"{locale} {knot} ({done}) tells {lines.Count} lines");
                    // The empty speaker stands for lines without a tag. A new voice in the scripts
                    // has to be added to this list.
                    Assert.All(lines, l => Assert.Contains(l.Speaker, new[] { "", "keeper", "guests", "voice" }));
                    // Joining keeps order and number, so a language with a line missing, or two
                    // speakers swapped, differs from the others even though the words themselves
                    // are not compared.
                    voices.Add(string.Join(",", lines.Select(l => l.Speaker)));
                }
                Assert.True(voices.Distinct().Count() == 1, $"{knot} ({done}): the languages differ in who speaks: {string.Join(" | ", voices)}");
            }
    }

    // What the player did, and a line of the end screen that must (or must not) be there.
    [Theory]
    [InlineData("wonBoard", "Old Marta")]
    [InlineData("wroteLetter", "The letter was written")]
    [InlineData("drewPortrait", "The portrait hangs by the door")]
    [InlineData("masteredTrumpet", "far bank")]
    [InlineData("wateredPlant", "The plant was watered today")]
    public void TheEndScreenSaysWhatWasDoneAndOnlyThat(string done, string said)
    {
        // English only, because the quoted lines are English. The same story is told again and
        // again, each time entered anew by its path.
        var story = Load("EN");
        // Checked before anything is done; otherwise a line that is always on the screen would
        // pass the check further down.
        Assert.DoesNotContain(Tell(story, "ending_screen"), l => l.Text.Contains(said));
        Assert.Contains(Tell(story, "ending_screen"), l => l.Text.Contains("You mostly waited"));
        Assert.True(story.SetVariable(done, true));
        var lines = Tell(story, "ending_screen");
        Assert.Contains(lines, l => l.Text.Contains(said));
        Assert.Equal("Thank you for playing.", lines[^1].Text);
        // Watering the plant is the one deed here that does not count against having mostly
        // waited, so that line must stay for it and go for the other four.
        Assert.Equal(done == "wateredPlant", lines.Any(l => l.Text.Contains("You mostly waited")));
    }

    [Fact]
    public void TheNextMorningAnswersTheEndingBeforeItOnceAndThenTheDayIsItsOwn()
    {
        foreach (var locale in ContentIndex.Locales)
        {
            // The ordinary morning, from a story in which no ending has been told.
            var plain = Approach(Load(locale), "newday");
            // Starting with the ordinary morning means each ending's morning must differ from it
            // as well as from the other endings' mornings.
            var seen = new HashSet<string> { plain };
            // Leaves out ending_screen, which has no ending word and so no morning of its own.
            foreach (var (knot, ending) in EndingKnots.Where(k => k.Ending.Length > 0))
            {
                var story = Load(locale);
                Tell(story, knot);
                Assert.Equal(ending, story.GetString("lastEnding"));
                var morning = Approach(story, "newday");
                // Add returns false for a line already in the set, which is how a repeated morning
                // is caught.
                Assert.True(seen.Add(morning), $"{locale}: the morning after {ending} says what another morning says: {morning}");
                // The second new day must be the ordinary one again, so the answer to an ending is
                // given just once.
                Assert.Equal(plain, Approach(story, "newday"));
                Assert.Equal(0, story.GetInt("totalMinutes"));
            }
        }
    }

    // What a later visit can turn on: the visit itself, the evening, everything done, and another day.
    static List<string> LinesOverTheDay(string locale, string knot)
    {
        // Collects five lines from one story, in the order the situations are set up. Each step
        // builds on those before it: the evening is also a third visit, for instance.
        var lines = new List<string>();
        var story = Load(locale);
        lines.Add(Approach(story, knot));
        lines.Add(Approach(story, knot));
        // Whole-number arithmetic from left to right: a day length of 720 would give 480 + 30 =
        // 510, half an hour into the last third of the day.
        Assert.True(story.SetVariable("totalMinutes", StoryValue.FromInt(Plan.Economy.DayLength * 2 / 3 + 30)));
        lines.Add(Approach(story, knot));
        foreach (var v in WorldVariables) Assert.True(story.SetVariable(v, true));
        lines.Add(Approach(story, knot));
        // A later day: the landing's new day has come round twice.
        Approach(story, "newday");
        // Approaching is enough to bring the new day round; no choice is taken.
        Approach(story, "newday");
        lines.Add(Approach(story, knot));
        return lines;
    }

    [Fact]
    public void EveryThingUsedMoreThanOnceHasAnotherLineForALaterVisitTheEveningOrWhatWasDone()
    {
        // The front door is left out here; its change of line has its own test above. The names
        // added by hand are checked whatever the plan says of them, and Distinct drops those the
        // plan already gave.
        var repeatable = BuiltRooms.SelectMany(r => Plan.Find(r)!.Interactables)
            .Where(o => o.Type == "Interactable" && o.Knot != null && o.Repeatable && o.Knot != "frontdoor")
            .Select(o => o.Knot!).Concat(["plant", "logbook", "book", "microscope", "timetable", "bollard", "cake", "mirror"]).Distinct();
        foreach (var knot in repeatable)
        {
            var counts = new List<int>();
            foreach (var locale in ContentIndex.Locales)
            {
                var lines = LinesOverTheDay(locale, knot);
                Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l), $"{locale} {knot} is silent"));
                // At least two different lines among the five are needed; it does not matter which
                // situation brings the change.
                Assert.True(lines.Distinct().Count() > 1, $"{locale} {knot} says only \"{lines[0]}\"");
                counts.Add(lines.Distinct().Count());
            }
            // Lines in different languages cannot be compared, but their number can: 3 variants in
            // English and 2 in Chinese would mean a variant is missing.
            Assert.True(counts.Distinct().Count() == 1, $"{knot} varies differently by language: {string.Join("/", counts)}");
        }
    }
}
