using System.Text;
using Engine.Story;

namespace Engine.Tests.Story;

/// <summary>Compiles inline scripts and plays them into a transcript: each line (with " #tag" for its tags),
/// then the offered choices as "> text", then the next pick.</summary>
internal static class StoryKit
{
    public static CompiledStory Compile(string script)
    {
        var result = StoryCompiler.Compile(script, "test.story");
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        // Always go through the JSON form, as the game does.
        var compiled = CompiledStory.FromJson(result.Json!, out var error);
        Assert.True(compiled != null, error);
        return compiled!;
    }

    public static Engine.Story.Story Start(string script, List<string>? errors = null, int seed = 7)
    {
        var story = new Engine.Story.Story(Compile(script), seed);
        story.Error += (m, t) => (errors ?? throw new Xunit.Sdk.XunitException($"story {t}: {m}")).Add(m);
        return story;
    }

    /// <summary>Plays the script. With <paramref name="roundTripAt"/> set, the state is saved after that many steps
    /// and the rest is played by a fresh story loaded from the saved JSON.</summary>
    /// <summary>With <paramref name="reloadEveryStep"/>, the state goes through a save and load before every step.
    /// The <paramref name="variables"/> named are added at the end as "$name=value".</summary>
    public static string Play(string script, int[] picks, int roundTripAt = -1, List<string>? errors = null,
        bool reloadEveryStep = false, IEnumerable<string>? variables = null)
    {
        var story = Start(script, errors);
        var sb = new StringBuilder();
        int step = 0, p = 0;
        while (true)
        {
            while (story.CanContinue)
            {
                if (step++ == roundTripAt || reloadEveryStep) story = Reload(story, errors);
                var line = story.Continue();
                if (line.Length == 0 && story.CurrentTags.Count == 0) continue;
                sb.Append(line.TrimEnd('\n'));
                foreach (var tag in story.CurrentTags) sb.Append(" #").Append(tag);
                sb.Append('\n');
            }
            foreach (var c in story.CurrentChoices)
            {
                sb.Append("> ").Append(c.Text);
                foreach (var tag in c.Tags) sb.Append(" #").Append(tag);
                sb.Append('\n');
            }
            if (p >= picks.Length || story.CurrentChoices.Count == 0) break;
            if (step++ == roundTripAt || reloadEveryStep) story = Reload(story, errors);
            story.ChooseChoiceIndex(picks[p++]);
        }
        foreach (var name in variables ?? Array.Empty<string>()) sb.Append('$').Append(name).Append('=').Append(story.GetVariable(name)).Append('\n');
        return sb.ToString();
    }

    public static Engine.Story.Story Reload(Engine.Story.Story story, List<string>? errors)
    {
        var json = story.State.ToJson();
        var fresh = new Engine.Story.Story(story.Compiled, 12345);
        fresh.Error += (m, t) => (errors ?? throw new Xunit.Sdk.XunitException($"story {t}: {m}")).Add(m);
        Assert.True(fresh.State.LoadJson(json));
        return fresh;
    }

    /// <summary>Number of steps (continues and picks) a play takes, to pick round-trip points.</summary>
    public static int CountSteps(string script, int[] picks)
    {
        var story = Start(script, new List<string>());
        int steps = 0, p = 0;
        while (true)
        {
            while (story.CanContinue) { story.Continue(); steps++; }
            if (p >= picks.Length || story.CurrentChoices.Count == 0) return steps;
            story.ChooseChoiceIndex(picks[p++]);
            steps++;
        }
    }
}
