/*
 * Reads content/world.json into plain init-only objects that the content tests query. Load finds
 * the file by climbing from the test's base directory and deserializes it; a key absent from the
 * JSON leaves the property's initializer, so lists start empty and strings start as "". The graph
 * of scenes is derived rather than stored: a scene's Targets merges its doors, exits and objects'
 * destinations, and Edges pairs each scene with those names. Nothing here checks that a name
 * belongs to a planned scene, so a caller must expect null from Find.
 */
using System.Text.Json;

namespace Content.Tests;

/// <summary>The world plan (content/world.json): every scene, door, marker, object and ending of the game.</summary>
public sealed class WorldPlan
{
    public string Title { get; init; } = "";
    public string FirstScene { get; init; } = "";
    public string NewGameScene { get; init; } = "";
    public PlannedEconomy Economy { get; init; } = new();
    /// <summary>
    /// Kept as text because the tests match it digit by digit and compare it with joined page
    /// strings; a number would lose leading zeros.
    /// </summary>
    public string TelephoneNumber { get; init; } = "";
    public List<string> SongScenes { get; init; } = [];
    public List<PlannedScene> Scenes { get; init; } = [];
    public List<PlannedEnding> Endings { get; init; } = [];
    public List<PlannedAchievement> Achievements { get; init; } = [];
    public PlannedNovel Novel { get; init; } = new();
    public PlannedBoard Board { get; init; } = new();

    /// <summary>
    /// Lets a camel-case key such as "firstScene" fill FirstScene. The serializer matches case
    /// exactly by default and would skip such a key without an error, leaving the default value.
    /// </summary>
    static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>Loads the plan from the content folder found above the test's base directory.</summary>
    public static WorldPlan Load() =>
        JsonSerializer.Deserialize<WorldPlan>(File.ReadAllText(FindFile()), Options)
        ?? throw new InvalidDataException("content/world.json is empty");

    /// <summary>
    /// Returns the nearest match, because the search starts at the build output directory and moves
    /// one parent up at a time.
    /// </summary>
    public static string FindFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "world.json");
            if (File.Exists(candidate)) return candidate;
        }
        // Reached once the root has been tried, since the Parent of a root directory is null and
        // ends the loop.
        throw new FileNotFoundException("No content/world.json above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The match is case-sensitive, so "hall" does not find "Hall". It yields null when no scene
    /// has the name, and the first scene if two share it.
    /// </summary>
    public PlannedScene? Find(string name) => Scenes.FirstOrDefault(s => s.Name == name);

    /// <summary>Every way one scene can load another: doors, the scene's own exits and the objects' minigames.</summary>
    public IEnumerable<(PlannedScene From, string To)> Edges() =>
        Scenes.SelectMany(s => s.Targets().Select(t => (s, t)));
}

public sealed class PlannedScene
{
    public string Name { get; init; } = "";
    public string Kind { get; init; } = "";
    public string Purpose { get; init; } = "";
    public string? Controller { get; init; }
    public List<string> Components { get; init; } = [];
    public List<PlannedDoor> Doors { get; init; } = [];
    /// <summary>
    /// Holds lower-cased names of the scenes one can arrive from: a way in from "Hall" needs the
    /// marker "hall".
    /// </summary>
    public List<string> Markers { get; init; } = [];
    public List<PlannedObject> Interactables { get; init; } = [];
    public List<PlannedQuip> Quips { get; init; } = [];
    public List<PlannedCommentary> Commentary { get; init; } = [];
    public List<string> Exits { get; init; } = [];
    public bool SongCollectible { get; init; }
    public bool Clock { get; init; }

    /// <summary>Scenes with a walking character, which the game places at the marker of the scene just left.</summary>
    public bool HasCharacter => Kind is "room" || (Kind is "ending" && Markers.Count > 0);

    /// <summary>
    /// An object adds at most one name: Minigame wins over To, and OfType drops the null of an
    /// object that has neither. Distinct then merges repeats, so a door to Hall, an exit to Hall
    /// and an object with the minigame Dish give Hall and Dish.
    /// </summary>
    public IEnumerable<string> Targets() =>
        Doors.Select(d => d.To)
            .Concat(Exits)
            .Concat(Interactables.Select(i => i.Minigame ?? i.To).OfType<string>())
            .Distinct();

    /// <summary>
    /// May repeat a name, for instance when two objects share a type, so callers that want each
    /// once apply Distinct.
    /// </summary>
    public IEnumerable<string> AllComponents() =>
        Components.Concat(Controller is null ? [] : [Controller]).Concat(Interactables.Select(i => i.Type));

    public override string ToString() => Name;
}

public sealed class PlannedDoor
{
    public string Object { get; init; } = "";
    public string To { get; init; } = "";
}

public sealed class PlannedObject
{
    public string Object { get; init; } = "";
    public string Type { get; init; } = "";
    public string? Knot { get; init; }
    public string? DescriptionKey { get; init; }
    public string? Line { get; init; }
    public string Action { get; init; } = "";
    public int Minutes { get; init; }
    public int ClockMinutes { get; init; }
    public string? Minigame { get; init; }
    public string? To { get; init; }
    public bool MinigameAlwaysAvailable { get; init; }
    public bool Repeatable { get; init; }
}

public sealed class PlannedQuip
{
    public string Object { get; init; } = "";
    public string Knot { get; init; } = "";
    public string DescriptionKey { get; init; } = "";
    public string Line { get; init; } = "";
}

/// <summary>A spot of the makers' commentary: its trigger object and the file of its words.</summary>
public sealed class PlannedCommentary
{
    public string Object { get; init; } = "";
    public string Text { get; init; } = "";
    public string Where { get; init; } = "";
}

public sealed class PlannedEconomy
{
    public int StartMinutes { get; init; }
    public int DayLength { get; init; }
}

public sealed class PlannedEnding
{
    public string Id { get; init; } = "";
    public string Name { get; init; } = "";
    public string How { get; init; } = "";
    public List<string> Scenes { get; init; } = [];
    public List<string> LeadsTo { get; init; } = [];
}

public sealed class PlannedAchievement
{
    public string Id { get; init; } = "";
    public string Scene { get; init; } = "";
    public string Act { get; init; } = "";
}

public sealed class PlannedNovel
{
    public string Title { get; init; } = "";
    public List<PlannedChapter> Chapters { get; init; } = [];
}

public sealed class PlannedChapter
{
    public string Title { get; init; } = "";
    public List<string> Pages { get; init; } = [];
}

public sealed class PlannedBoard
{
    public List<PlannedFish> Fish { get; init; } = [];
}

public sealed class PlannedFish
{
    public string Name { get; init; } = "";
    /// <summary>
    /// Names of baits, spelled as in the tests' BaitNames list.
    /// </summary>
    public List<string> Catches { get; init; } = [];
}
