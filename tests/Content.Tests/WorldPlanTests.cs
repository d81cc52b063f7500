using System.Text.RegularExpressions;

namespace Content.Tests;

/// <summary>The world plan holds together: names the code loads exist, every door leads somewhere
/// that marks the way back, knots and keys are unique, and a day can be played to its end.</summary>
public sealed class WorldPlanTests
{
    /// <summary>
    /// Loaded when the class is first used; if the file is missing or malformed, the type
    /// initializer fails and the tests here fail with it.
    /// </summary>
    static readonly WorldPlan Plan = WorldPlan.Load();
    static readonly Regex Identifier = new("^[A-Za-z][A-Za-z0-9_]*$");
    /// <summary>
    /// Stricter than Identifier: lower case only, with no leading digit or underscore, so
    /// "old_lamp" passes and "Old_Lamp" does not.
    /// </summary>
    static readonly Regex Knot = new("^[a-z][a-z0-9_]*$");

    // Scene names that the game's code loads or tests by name, exactly as written there.
    static readonly string[] CodeSceneNames =
    [
        "TitleScreen", "QuartoIntro", "Quarto", "Sala", "Room", "Intro_Room", "LivingRoom", "Kitchen", "Hall",
        "Bathroom", "Lighthouse_Outside", "Prologue_00Level", "FinalMain", "Ending_Tele", "Microscope",
    ];

    // Scene-count keys of scenes that only scene data loads; the scene's real name is ours to choose.
    static readonly string[] DataOnlySceneKeys = ["bed", "oven", "weights", "trumpet", "shelf", "ending_main", "lighthouse_room"];

    // Scenes that code loads from each component; the plan must list them among the scene's ways out.
    static readonly Dictionary<string, string[]> CodeLoads = new()
    {
        ["Telefone"] = ["LivingRoom", "Ending_Tele"],
        ["TelefoneEnding"] = ["QuartoIntro"],
        ["Trompete"] = ["LivingRoom"],
        ["Halteres"] = ["LivingRoom"],
        ["Drawing"] = ["LivingRoom"],
        ["TypeWriter"] = ["LivingRoom"],
        ["Emailer"] = ["Room"],
        ["NovelController"] = ["Room"],
        ["Dreams"] = ["Room"],
        ["OvenManager"] = ["Kitchen", "Prologue_00Level"],
        ["FridgeManager"] = ["Kitchen", "Hall"],
        ["Dish"] = ["Kitchen"],
        ["VaseManager"] = ["Bathroom"],
        ["BoardManager"] = ["Hall"],
        ["BoatManager"] = ["Lighthouse_Outside"],
        ["OutsideManager"] = ["Kitchen"],
        ["EndingListManager"] = ["TitleScreen", "Intro_Room"],
        ["Abertura"] = ["QuartoIntro"],
        ["Poesia"] = ["Quarto"],
        ["Pomba"] = ["Quarto"],
        ["MaquinaDeEscreverAlt"] = ["Sala"],
        ["MaquinaDeEscrever"] = ["Sala"],
        ["BellRing"] = ["TitleScreen"],
        ["Saida"] = ["FinalMain"],
    };

    // Every controller that derives from MinigameBase runs in a scene of its own.
    static readonly string[] MinigameControllers =
    [
        "BoardManager", "Telefone", "Trompete", "Drawing", "Emailer", "BookManager", "VaseManager", "FridgeManager",
        "Dreams", "EndingListManager", "Halteres", "BoatManager", "TypeWriter", "OvenManager", "Microscope",
        "NovelController", "SpongeArm",
    ];

    /// <summary>
    /// Order matters at the end: the fish test slices off the last entry as the bait that is not
    /// dealt, so a new dealt bait must go before it.
    /// </summary>
    static readonly string[] BaitNames = ["gun", "god", "drinks", "coins", "brotherhood", "stoicism", "cold_baths", "jokes", "video_games"];

    // Lists every offender when the check fails.
    static void None<T>(IEnumerable<T> failures) => Assert.Equal([], failures.ToArray());

    [Fact]
    public void EverySceneNameTheCodeUsesIsPlanned()
    {
        // Two sets, because names that code loads must match in exact case, while the data-only
        // keys are already lower-cased and match "Oven" as well as "oven".
        var names = Plan.Scenes.Select(s => s.Name).ToHashSet();
        var lower = Plan.Scenes.Select(s => s.Name.ToLowerInvariant()).ToHashSet();
        None(CodeSceneNames.Where(n => !names.Contains(n)));
        None(DataOnlySceneKeys.Where(k => !lower.Contains(k)));
    }

    [Fact]
    public void SceneNamesAreUniqueIdentifiersEvenLowerCased()
    {
        // Scene counts and arrival markers use the lower-cased name, so two names that differ only in case collide.
        var clashes = Plan.Scenes.GroupBy(s => s.Name.ToLowerInvariant()).Where(g => g.Count() > 1).Select(g => g.Key);
        None(clashes);
        None(Plan.Scenes.Where(s => !Identifier.IsMatch(s.Name)));
        // A scene of an unknown kind would slip past the checks that select by kind, such as
        // HasCharacter, so a new kind has to be added here too.
        Assert.All(Plan.Scenes, s => Assert.Contains(s.Kind, new[] { "room", "minigame", "reader", "sequence", "menu", "ending" }));
    }

    [Fact]
    public void EveryDoorExitAndMinigameLeadsToAPlannedScene()
    {
        // Find compares exact case, so a door to "kitchen" is reported even though "Kitchen" is
        // planned.
        var broken = Plan.Edges().Where(e => Plan.Find(e.To) is null).Select(e => $"{e.From.Name} -> {e.To}");
        None(broken);
        Assert.NotNull(Plan.Find(Plan.FirstScene));
        Assert.NotNull(Plan.Find(Plan.NewGameScene));
        Assert.Contains(Plan.NewGameScene, Plan.Find("TitleScreen")!.Exits);
    }

    [Fact]
    public void EverySceneIsReachableFromTheLogoAndHasAWayOut()
    {
        // Breadth-first search from the first scene, following the same doors, exits and minigames
        // that Edges lists.
        var reached = new HashSet<string> { Plan.FirstScene };
        var queue = new Queue<string>(reached);
        // Add returns false for a name already seen, so cycles such as a room and its minigame
        // end. A name that is not planned has no targets and leads no further.
        while (queue.TryDequeue(out var name))
            foreach (var next in Plan.Find(name)?.Targets() ?? [])
                if (reached.Add(next)) queue.Enqueue(next);

        Assert.Equal("Logo", Plan.FirstScene);
        None(Plan.Scenes.Select(s => s.Name).Where(n => !reached.Contains(n)));
        // A scene whose only target is itself would pass here, since this asks just for some
        // target.
        None(Plan.Scenes.Where(s => !s.Targets().Any()));
    }

    [Fact]
    public void EveryWayIntoARoomHasAnArrivalMarkerNamedAfterTheSceneLeft()
    {
        // For a way from Hall into Kitchen, Kitchen's markers must contain "hall". The property
        // pattern also drops targets that are not planned, which the door test reports instead.
        var missing = Plan.Edges()
            .Select(e => (e.From, To: Plan.Find(e.To)))
            .Where(e => e.To is { HasCharacter: true } && !e.To.Markers.Contains(e.From.Name.ToLowerInvariant()))
            .Select(e => $"{e.To!.Name} lacks marker '{e.From.Name.ToLowerInvariant()}'");
        None(missing);

        // A marker that no incoming way matches is a typo that would leave the character at the scene's default spot.
        var stray = Plan.Scenes.SelectMany(s => s.Markers.Select(m => (s, m)))
            .Where(x => !Plan.Edges().Any(e => e.To == x.s.Name && e.From.Name.ToLowerInvariant() == x.m))
            .Select(x => $"{x.s.Name}/{x.m}");
        None(stray);
    }

    [Fact]
    public void KnotsAndDescriptionKeysFollowTheObjectNamesAndAreUnique()
    {
        var objects = Plan.Scenes.SelectMany(s => s.Interactables).ToList();
        var quips = Plan.Scenes.SelectMany(s => s.Quips).ToList();

        Assert.All(objects, o => Assert.Matches(Identifier, o.Object));
        Assert.All(quips, q => Assert.Matches(Identifier, q.Object));

        var knotted = objects.Where(o => o.Knot is not null).Select(o => (o.Object, Knot: o.Knot!))
            .Concat(quips.Select(q => (q.Object, q.Knot))).ToList();
        // Ties the knot to the object by rule: an object "Lamp" must have the knot "lamp".
        Assert.All(knotted, k => Assert.Equal(k.Object.ToLowerInvariant(), k.Knot));
        Assert.All(knotted, k => Assert.Matches(Knot, k.Knot));
        Assert.DoesNotContain("menu", knotted.Select(k => k.Knot)); // the pause menu's own knot
        // Knots share one namespace across scenes, and since they come from object names, two
        // knotted objects both called "Lamp" in different rooms collide here.
        None(knotted.GroupBy(k => k.Knot).Where(g => g.Count() > 1).Select(g => g.Key));

        // Objects that talk through the story must have a knot; the line is what its last choice says.
        string[] storyTypes = ["Interactable", "Plant", "PortaIntro", "ExitDoor"];
        Assert.All(objects.Where(o => storyTypes.Contains(o.Type)), o => Assert.False(string.IsNullOrWhiteSpace(o.Knot ?? o.Line)));
        Assert.All(objects.Where(o => storyTypes.Contains(o.Type)), o => Assert.NotNull(o.Knot));

        var keys = objects.Where(o => o.DescriptionKey is not null).Select(o => (o.Object, Key: o.DescriptionKey!))
            .Concat(quips.Select(q => (q.Object, Key: q.DescriptionKey))).ToList();
        // The same rule in upper case: "Lamp" must have the description key "LAMP". Objects may
        // leave the key out, but quips are checked without exception.
        Assert.All(keys, k => Assert.Equal(k.Object.ToUpperInvariant(), k.Key));
        None(keys.GroupBy(k => k.Key).Where(g => g.Count() > 1).Select(g => g.Key));
    }

    [Fact]
    public void AchievementsAreExactlyTheSixteenEachWithAnActInAPlannedScene()
    {
        // Compares in order, so the plan must list ACH_00 to ACH_15 ascending; the format 00 pads
        // 3 to "03".
        Assert.Equal(Enumerable.Range(0, 16).Select(i => $"ACH_{i:00}"), Plan.Achievements.Select(a => a.Id));
        Assert.All(Plan.Achievements, a => Assert.False(string.IsNullOrWhiteSpace(a.Act)));
        Assert.All(Plan.Achievements, a => Assert.NotNull(Plan.Find(a.Scene)));
    }

    [Fact]
    public void ADayCanBePlayedToSevenHundredTwentyMinutesWithRoomForChoice()
    {
        var day = Plan.Economy.DayLength;
        Assert.Equal(720, day);
        var story = Plan.Scenes.SelectMany(s => s.Interactables).Where(o => o.Type == "Interactable").ToList();
        // A cost of 0 marks a free action, and the upper bound of 719 keeps a single action from
        // filling the day alone.
        Assert.All(story, o => Assert.InRange(o.Minutes, 0, day - 1));

        // Doing each costly thing once must reach the end, and leave things undone when the end comes.
        var once = Plan.Economy.StartMinutes + story.Sum(o => o.Minutes);
        Assert.True(once >= day, $"all actions once reach only {once} of {day} minutes");
        // With a day of 720 minutes, the start and all costs must add up to at least 840, which
        // makes the check above a clearer message for a plan that falls short altogether.
        Assert.True(once - day >= 120, $"only {once - day} minutes to spare: no room for choice");

        // No handful of actions ends the day: at least four are always needed.
        var biggestThree = story.Select(o => o.Minutes).OrderDescending().Take(3).Sum();
        // Testing the three largest costs is enough, because any other three add up to no more.
        Assert.True(Plan.Economy.StartMinutes + biggestThree < day);
    }

    [Fact]
    public void ObjectMinigamesOpenAndReturnToTheirRoom()
    {
        foreach (var room in Plan.Scenes)
            foreach (var o in room.Interactables.Where(o => o.Minigame is not null))
            {
                var game = Plan.Find(o.Minigame!);
                Assert.NotNull(game);
                // Find may return a scene of any kind, so this catches a Minigame entry that names
                // a room or an ending; such a link belongs in To.
                Assert.True(game.Kind is "minigame" or "reader" or "sequence", $"{o.Object} opens the room {game.Name}");
                // A free choice opens the minigame only when it is marked always available.
                if (o.Type == "Interactable" && o.Minutes == 0)
                    Assert.True(o.MinigameAlwaysAvailable, $"{room.Name}/{o.Object} costs nothing and would never open {game.Name}");
                // The way back must be among the minigame's own targets, so a minigame opened from
                // two rooms has to list both.
                Assert.Contains(room.Name, game.Targets());
            }
    }

    [Fact]
    public void ScenesListTheLoadsTheirCodeMakes()
    {
        // Components without an entry in CodeLoads are skipped. A scene with Dish, for example,
        // must have Kitchen among its doors, exits or object destinations, or "scene (Dish) ->
        // Kitchen" is reported.
        var missing = Plan.Scenes
            .SelectMany(s => s.AllComponents().Distinct()
                .Where(CodeLoads.ContainsKey)
                .SelectMany(c => CodeLoads[c].Where(t => !s.Targets().Contains(t)).Select(t => $"{s.Name} ({c}) -> {t}")));
        None(missing);
    }

    [Fact]
    public void EveryMinigameControllerHasOneScene()
    {
        var byController = Plan.Scenes.Where(s => s.Controller is not null).GroupBy(s => s.Controller!).ToDictionary(g => g.Key, g => g.Count());
        // GetValueOrDefault gives 0 for a controller that no scene names, so absent and doubled
        // controllers both fail.
        None(MinigameControllers.Where(c => byController.GetValueOrDefault(c) != 1));
    }

    [Fact]
    public void FiveSongsLieInFiveDifferentPlannedScenes()
    {
        Assert.Equal(5, Plan.SongScenes.Distinct().Count());
        // Both sides are sorted and compared with repeats kept, so a scene listed twice in
        // SongScenes fails here though the distinct count above may still be five.
        Assert.Equal(Plan.SongScenes.Order(), Plan.Scenes.Where(s => s.SongCollectible).Select(s => s.Name).Order());
    }

    [Fact]
    public void TheGamesTuningPlaysThePlannedDayAndSongs()
    {
        var file = Path.Combine(Path.GetDirectoryName(WorldPlan.FindFile())!, "tuning.json");
        using var tuning = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        var root = tuning.RootElement;
        Assert.Equal(Plan.Economy.DayLength, root.GetProperty("dayLength").GetInt32());
        var songs = root.GetProperty("songs");
        Assert.Equal(Plan.SongScenes.Count, songs.GetProperty("count").GetInt32());
        Assert.Contains(songs.GetProperty("allFoundAchievement").GetString(), Plan.Achievements.Select(a => a.Id));
        Assert.Equal(Plan.TelephoneNumber, root.GetProperty("telephoneNumber").GetString());
        // A game can be saved in, and loaded into, the places a player can be: every room, minigame, reader and ending.
        var places = Plan.Scenes.Where(s => s.Kind is "room" or "minigame" or "reader" or "ending").Select(s => s.Name).Order();
        Assert.Equal(places, root.GetProperty("savedGames").GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).Order());
        // Saves are checked against the main scripts where no story runs: they must be the ones every room runs.
        var main = root.GetProperty("mainStory");
        var expected = string.Join(",", new[] { "EN", "PT", "ZH" }.Select(l => main.GetProperty(l).GetString()));
        var scenes = Path.Combine(Path.GetDirectoryName(file)!, "scenes");
        foreach (var scene in Directory.GetFiles(scenes, "*.json", SearchOption.AllDirectories).Where(f => !f.Contains("samples")))
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(scene),
                "\"inkJSON_EN\": \"([^\"]+)\", \"inkJSON_PT\": \"([^\"]+)\", \"inkJSON_ZH\": \"([^\"]+)\""))
                Assert.Equal(expected, $"{m.Groups[1].Value},{m.Groups[2].Value},{m.Groups[3].Value}");
    }

    [Fact]
    public void TheNovelsPageNumbersSpellTheTelephoneNumber()
    {
        // Nine digits fit the three chapters of three pages checked below, provided the pages
        // average one digit each.
        Assert.Matches("^[0-9]{9}$", Plan.TelephoneNumber);
        Assert.Equal(3, Plan.Novel.Chapters.Count);
        Assert.All(Plan.Novel.Chapters, c => Assert.Equal(3, c.Pages.Count));
        // Joins the pages in the order of the file, chapter by chapter, so swapping two chapters
        // or pages with different numbers breaks the match.
        Assert.Equal(Plan.TelephoneNumber, string.Concat(Plan.Novel.Chapters.SelectMany(c => c.Pages)));
    }

    [Fact]
    public void EveryFishCanBeCaughtWithABaitThatIsDealt()
    {
        Assert.Equal(3, Plan.Board.Fish.Count);
        // A misspelt bait fails here, while the last check asks that each fish take at least one
        // bait from the dealt ones.
        Assert.All(Plan.Board.Fish.SelectMany(f => f.Catches), b => Assert.Contains(b, BaitNames));
        // The deck never deals the last bait kind.
        var dealt = BaitNames[..^1];
        Assert.All(Plan.Board.Fish, f => Assert.Contains(f.Catches, dealt.Contains));
    }

    [Fact]
    public void EndingsNamePlannedScenes()
    {
        string[] required = ["main", "finale", "telephone", "bell", "smoke", "departure"];
        // Sorting makes the order of the file irrelevant, but an ending that is missing, extra or
        // listed twice still fails.
        Assert.Equal(required.Order(), Plan.Endings.Select(e => e.Id).Order());
        Assert.All(Plan.Endings.SelectMany(e => e.Scenes.Concat(e.LeadsTo)), n => Assert.NotNull(Plan.Find(n)));
    }
}
