/*
 * Holds the scene files and the world plan against each other. The theory loads each planned scene
 * that has a file and checks its markers, doors, components, music, and the knots and descriptions
 * of its objects; what is not built yet is written to the output as pending and does not fail. The
 * two facts cover the other direction, that no scene file is missing from the plan, and the
 * templates and samples, which only have to load. World and Log are static, so the class belongs
 * to the "Engine" collection, whose tests xunit does not run in parallel with each other.
 */
using Engine.Core;
using TestSupport;
using Vantor;
using Xunit.Abstractions;

namespace Content.Tests;

/// <summary>Every scene file that exists loads cleanly and agrees with the world plan; scenes not built yet are listed as pending.</summary>
[Collection("Engine")]
public class SceneContentTests(ITestOutputHelper output)
{
    static readonly WorldPlan Plan = WorldPlan.Load();

    public static TheoryData<string> PlannedScenes()
    {
        var data = new TheoryData<string>();
        foreach (var s in Plan.Scenes) data.Add(s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlannedScenes))]
    public void ASceneThatExistsLoadsWithoutErrorsAndMatchesThePlan(string name)
    {
        var planned = Plan.Find(name)!;
        // A planned scene without a file passes with a note, so the plan can run ahead of the
        // content.
        if (ContentIndex.SceneFile(name) == null)
        {
            output.WriteLine($"pending: scene '{name}' ({planned.Kind}) has no scene file yet");
            return;
        }
        using var w = new TestWorld(ContentIndex.Root, name, startupHooks: false, assemblies: typeof(GameManager).Assembly);
        // Only errors fail the scene; warnings are let through here.
        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, $"scene '{name}' logged errors:\n" + string.Join("\n", errors));

        foreach (var marker in planned.Markers)
            Assert.True(World.FindObject(marker, includeInactive: true) != null, $"scene '{name}' lacks the arrival marker '{marker}'");

        foreach (var door in planned.Doors)
        {
            var obj = World.FindObject(door.Object, includeInactive: true);
            Assert.True(obj != null, $"scene '{name}' lacks the door '{door.Object}'");
            var destination = DoorDestination(obj!);
            // A door with no readable destination is accepted on its presence alone. Scene names
            // are compared without regard to case.
            if (destination != null) Assert.Equal(door.To, destination, ignoreCase: true);
        }

        // Every component the plan gives the scene that the game already has is placed in it (room managers, props).
        foreach (var c in planned.Components)
        {
            // The plan names components by class name, looked up in the Vantor namespace. A name
            // without a class is noted as pending; for one that exists, a derived class in the
            // scene satisfies the plan as well.
            var type = typeof(GameManager).Assembly.GetType("Vantor." + c);
            if (type == null) { output.WriteLine($"pending: '{name}' component {c} not built yet"); continue; }
            Assert.True(World.FindObjectsOfType<Component>(includeInactive: true).Any(type.IsInstanceOfType), $"scene '{name}' lacks its {c}");
        }

        // The songs and soundtracks the plan puts here are here, and only those.
        int songs = World.FindObjectsOfType<SongCollectible>(includeInactive: true).Count;
        // The count must match exactly, so a second collectible fails just as a missing or
        // unplanned one does.
        Assert.True(songs == (planned.SongCollectible ? 1 : 0), $"scene '{name}' has {songs} song collectibles; the plan says {(planned.SongCollectible ? 1 : 0)}");
        foreach (var kind in new[] { typeof(PrologueSoundtrack), typeof(WaitingRoomSoundtrack), typeof(EndingSoundtrack), typeof(LighthouseSoundtrack) })
        {
            // Compares the exact type, unlike the component check above, so a derived class would
            // not be counted under its base.
            var found = World.FindObjectsOfType<Component>(includeInactive: true).Where(c => c.GetType() == kind).ToList();
            Assert.True(found.Count == (planned.Components.Contains(kind.Name) ? 1 : 0), $"scene '{name}' has {found.Count} {kind.Name}; the plan says {(planned.Components.Contains(kind.Name) ? 1 : 0)}");
            if (kind == typeof(EndingSoundtrack)) Assert.All(found, c => Assert.Equal("Ending_Soundtrack", c.GameObject.Name));
        }

        // Objects the scene really has must have their knot and description in all three languages.
        var knots = ContentIndex.Locales.ToDictionary(l => l, ContentIndex.MainKnots);
        var keys = ContentIndex.Locales.ToDictionary(l => l, l => ContentIndex.TableKeys(l, "Interactables"));
        // Brings interactables and quips into one tuple shape so that a single loop checks both. A
        // null knot or description key means the plan asks for none, and that check is skipped.
        foreach (var o in planned.Interactables.Select(i => (i.Object, Knot: i.Knot, DescriptionKey: i.DescriptionKey))
                     .Concat(planned.Quips.Select(q => (q.Object, Knot: (string?)q.Knot, DescriptionKey: (string?)q.DescriptionKey))))
        {
            // An object the plan has but the scene lacks is only noted, unlike a missing marker or
            // door, which fails above.
            if (World.FindObject(o.Object, includeInactive: true) == null) { output.WriteLine($"pending: '{name}/{o.Object}' not placed yet"); continue; }
            foreach (var l in ContentIndex.Locales)
            {
                if (o.Knot != null) Assert.True(knots[l].Contains(o.Knot), $"{l} main story lacks the knot '{o.Knot}' of {name}/{o.Object}");
                if (o.DescriptionKey != null) Assert.True(keys[l].Contains(o.DescriptionKey), $"{l}_Interactables lacks '{o.DescriptionKey}' of {name}/{o.Object}");
            }
        }
    }

    [Fact]
    public void EverySceneFileIsInThePlan()
    {
        var planned = Plan.Scenes.Select(s => s.Name).ToHashSet();
        // Samples are left out because they are not part of the plan. The paths come from the file
        // system, so the filter uses the platform's own separator.
        var files = Directory.EnumerateFiles(Path.Combine(ContentIndex.Root, "scenes"), "*.json", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}samples{Path.DirectorySeparatorChar}"))
            .Select(Path.GetFileNameWithoutExtension);
        foreach (var f in files) Assert.True(planned.Contains(f!), $"scene file '{f}' is not in content/world.json");
    }

    [Fact]
    public void EveryTemplateAndSampleSceneLoadsWithoutErrors()
    {
        var templates = Path.Combine(ContentIndex.Root, "templates");
        var samples = Path.Combine(ContentIndex.Root, "scenes", "samples");
        // A missing samples folder gives an empty loop and not an exception; the templates below
        // are treated the same way.
        foreach (var file in Directory.Exists(samples) ? Directory.EnumerateFiles(samples, "*.json") : [])
        {
            // Each file gets a world of its own, disposed before the next one is loaded.
            using var w = new TestWorld(ContentIndex.Root, Path.GetFileNameWithoutExtension(file), assemblies: typeof(GameManager).Assembly);
            Assert.True(Log.Count(LogLevel.Error) == 0, $"{file}:\n" + string.Join("\n", Log.Entries));
        }
        foreach (var file in Directory.Exists(templates) ? Directory.EnumerateFiles(templates, "*.json", SearchOption.AllDirectories) : [])
        {
            using var w = new TestWorld(ContentIndex.Root, assemblies: typeof(GameManager).Assembly);
            // Turns a file such as templates/props/Lamp.json into "props/Lamp", the form
            // Instantiate is given: relative, without extension, with forward slashes.
            var path = Path.GetRelativePath(templates, file)[..^".json".Length].Replace('\\', '/');
            Assert.NotNull(GameObject.Instantiate(path));
            Assert.True(Log.Count(LogLevel.Error) == 0, $"{file}:\n" + string.Join("\n", Log.Entries));
        }
    }

    /// <summary>The destination of a door object, read from whichever door component it carries.</summary>
    static string? DoorDestination(GameObject obj)
    {
        // Door components share no type here, so a public field called "destination" is looked up
        // by reflection. The first component whose field holds a string or a scene reference
        // decides; a null or any other value moves on to the next component. The field's name
        // therefore matters: without it the result is null and the caller compares nothing.
        foreach (var c in obj.Components)
        {
            var f = c.GetType().GetField("destination");
            if (f?.GetValue(c) is string s) return s;
            if (f?.GetValue(c) is SceneAssetReference r) return r.SceneName;
        }
        return null;
    }
}
