/*
 * Holds three views of the sound effects against each other: the names listed here, the recipes
 * and the rendered WAV files. One test compares the names, one renders each recipe again and
 * compares it with its WAV, and one checks that the energy of the listed sounds lies in the
 * expected band. The repository is only read; RepoRoot finds it by climbing from the test's output
 * folder.
 */
namespace Synth.Tests;

// The game loads content/audio/effects/ as committed, so these check what actually ships.
public class CommittedEffectsTests
{
    // EffectName in order, without none (which has no clip).
    static readonly string[] EffectNames =
    [
        "elevator_ring", "elevator_ride", "slurp", "alarm", "thump", "ding", "stairs", "open_door", "party",
        "book_open", "book_close", "book_flip", "menu_pause", "menu_unpause", "waterslide", "bloop",
        "boat_arrival", "bird_flapping", "trumpet_1", "trumpet_2", "trumpet_3", "trumpet_4", "trumpet_full",
        "trumpet_fail", "eat", "bell_ring", "thump_2", "fall", "cough", "chirp", "toilet_flush", "glubglub",
        "draw", "swoosh", "card_pick",
    ];

    // Variant families, loaded in number order into the manager's arrays; the minimum is what the game draws from.
    static readonly (string Prefix, int Minimum)[] Families = [("mumble_", 4), ("hammer_", 3), ("dressing_", 2)];

    /// <summary>
    /// Computed once, when the class is initialised; the two folders below are built from it.
    /// </summary>
    static readonly string Audio = Path.Combine(RepoRoot(), "content", "audio");
    static string RecipeDir => Path.Combine(Audio, "recipes");
    static string EffectDir => Path.Combine(Audio, "effects");

    /// <summary>
    /// Vantor.slnx marks the root. Without it the search ends in an exception that names its
    /// starting point, not in a confusing missing-folder error later.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantor.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Gives the render test one case per recipe on disk, so a new recipe is tested without an edit
    /// here; sorting keeps the order of cases steady.
    /// </summary>
    public static TheoryData<string> Recipes() =>
        [.. Directory.GetFiles(Path.Combine(RepoRoot(), "content", "audio", "recipes"), "*.synth")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order()];

    [Fact]
    public void Every_effect_and_every_variant_has_a_recipe_and_a_rendered_file()
    {
        var recipes = Directory.GetFiles(RecipeDir, "*.synth").Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet();
        var effects = Directory.GetFiles(EffectDir, "*.wav").Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet();

        // Comparing the missing names with an empty list makes a failure print them, which a plain
        // true or false would not.
        Assert.Equal([], EffectNames.Where(n => !recipes.Contains(n)).ToArray());
        // Works in both directions: a recipe that was not rendered and a WAV whose recipe is gone
        // both fail.
        Assert.Equal(recipes.Order(), effects.Order());

        foreach (var (prefix, minimum) in Families)
        {
            // Counts by prefix alone; the numbering is checked next. With hammer_1, hammer_2 and
            // hammer_4 the count is 3, and the missing hammer_3 fails.
            int count = recipes.Count(n => n.StartsWith(prefix));
            Assert.True(count >= minimum, $"{prefix}: {count} variants, the game uses {minimum}");
            // Numbered 1..count with no gap, so the loader can stop at the first missing number.
            Assert.All(Enumerable.Range(1, count), i => Assert.Contains(prefix + i, recipes));
        }
        // A recipe outside both lists is a misspelt name the game would never load.
        Assert.Equal([], recipes.Where(n => !EffectNames.Contains(n) && !Families.Any(f => IsVariant(n, f.Prefix))).ToArray());
    }

    /// <summary>
    /// Takes "mumble_4" but not "mumble_", "mumble_0" or "mumble_big".
    /// </summary>
    static bool IsVariant(string name, string prefix) =>
        name.StartsWith(prefix) && int.TryParse(name[prefix.Length..], out int i) && i >= 1;

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Renders_audibly_without_clipping_and_matches_the_committed_file(string name)
    {
        var (recipe, errors) = RecipeParser.ParseFile(Path.Combine(RecipeDir, name + ".synth"));
        // Has to come before the render, because the parser returns a null recipe when it reports
        // errors.
        Assert.Empty(errors);
        float[] samples = Renderer.Render(recipe!);
        var a = Measure.Analyse(samples, Renderer.SampleRate);

        // The peak must stay at least half a decibel under full scale and no more than 12 below
        // it.
        Assert.InRange(a.PeakDb, -12, -0.5);
        Assert.True(a.RmsDb > -32, $"RMS {a.RmsDb:0.0} dBFS: too quiet to hear beside the others");
        Assert.InRange(a.Seconds, 0.05, 5);

        // A stale WAV means someone edited the recipe and forgot to render.
        var (committed, rate) = Wav.Decode(File.ReadAllBytes(Path.Combine(EffectDir, name + ".wav")));
        Assert.Equal(Renderer.SampleRate, rate);
        Assert.Equal(samples.Length, committed.Length);
        // The fresh samples take the same trip through 16-bit values as the committed ones, so
        // rounding alone doesn't count as a difference.
        var expected = Wav.Decode(Wav.Encode(samples, Renderer.SampleRate)).Samples;
        // Zip stops at the end of the shorter sequence, so the lengths are compared first.
        double worst = expected.Zip(committed, (x, y) => Math.Abs(x - y)).Max();
        // Measured in 16-bit steps: a sample that is 2 steps off passes, 3 steps off fails.
        Assert.True(worst <= 2.5 / 32767, $"differs from its recipe by {worst * 32767:0} steps: re-render");
    }

    // The listen-check, kept: where each sound's energy should sit for it to sound like its name.
    // Low: thuds, rumbles, bubbles, voices. Mid: tones, brass, water, knocks. High: metal, paper, cloth, air, birds.
    public enum Character { Low, Mid, High }

    /// <summary>
    /// Neighbouring bands overlap, so a centroid of 400 Hz passes as Low and as Mid. 11025 Hz is
    /// half the 22050 Hz sample rate, the highest frequency such a file can hold.
    /// </summary>
    static readonly Dictionary<Character, (double From, double To)> Centroid = new()
    {
        [Character.Low] = (0, 500), [Character.Mid] = (300, 2000), [Character.High] = (1800, 11025),
    };

    /// <summary>
    /// These names are listed by hand: a new sound gets a centroid check once it has a line here.
    /// </summary>
    [Theory]
    [InlineData("thump", Character.Low), InlineData("thump_2", Character.Low), InlineData("stairs", Character.Low)]
    [InlineData("elevator_ride", Character.Low), InlineData("boat_arrival", Character.Low), InlineData("glubglub", Character.Low)]
    [InlineData("mumble_1", Character.Low), InlineData("mumble_2", Character.Low), InlineData("mumble_3", Character.Low), InlineData("mumble_4", Character.Low)]
    [InlineData("bloop", Character.Mid), InlineData("slurp", Character.Mid), InlineData("fall", Character.Mid), InlineData("book_close", Character.Mid)]
    [InlineData("menu_pause", Character.Mid), InlineData("menu_unpause", Character.Mid), InlineData("party", Character.Mid)]
    [InlineData("trumpet_1", Character.Mid), InlineData("trumpet_4", Character.Mid), InlineData("trumpet_full", Character.Mid), InlineData("trumpet_fail", Character.Mid)]
    [InlineData("open_door", Character.Mid), InlineData("cough", Character.Mid), InlineData("toilet_flush", Character.Mid), InlineData("waterslide", Character.Mid)]
    [InlineData("hammer_1", Character.Mid), InlineData("hammer_2", Character.Mid), InlineData("hammer_3", Character.Mid), InlineData("bell_ring", Character.Mid)]
    [InlineData("elevator_ring", Character.Mid), InlineData("bird_flapping", Character.Mid), InlineData("eat", Character.Mid), InlineData("card_pick", Character.Mid)]
    [InlineData("alarm", Character.High), InlineData("ding", Character.High), InlineData("chirp", Character.High), InlineData("book_flip", Character.High)]
    [InlineData("draw", Character.High), InlineData("swoosh", Character.High), InlineData("dressing_1", Character.High), InlineData("dressing_2", Character.High)]
    public void Energy_sits_where_the_name_says(string name, Character character)
    {
        // Reads the committed file and doesn't render; the test above ties that file to its
        // recipe.
        var (samples, rate) = Wav.Decode(File.ReadAllBytes(Path.Combine(EffectDir, name + ".wav")));
        var (from, to) = Centroid[character];
        Assert.InRange(Measure.Analyse(samples, rate).CentroidHz, from, to);
    }
}
