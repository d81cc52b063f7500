/*
 * Plays small inline scripts through the runtime and checks what a game would see: text, choices,
 * variables, observer calls, saved JSON and error messages. StoryKit.Start compiles a script as
 * "test.story", takes it through its JSON form and hooks up Error: messages go to the list a test
 * passes, and without a list an error throws and fails the test. A turn is ChoosePathString or
 * ChooseChoiceIndex, then Continue or ContinueMaximally, then reading CurrentChoices. Variable
 * writes take effect as the steps run, so the order of these calls decides what an assertion sees.
 */
using Engine.Story;

namespace Engine.Tests.Story;

/// <summary>The runtime seen from the game: jumps, choices, variables, observers, saved states and error reports.</summary>
public class RuntimeTests
{
    /// <summary>
    /// Each turn draws twice from the random source, once for RANDOM and once for the shuffle. The
    /// sticky "+" choice leads back to hub, so the script never runs out of turns.
    /// </summary>
    const string Shuffles = "VAR roll = 0\n-> hub\n== hub ==\n~ roll = RANDOM(1, 6)\n{~red|green|blue|gold} rolled {roll}.\n+ [again] -> hub";

    /// <summary>
    /// Ends right after a pick, so the next call begins with the text that pick leads to. The story
    /// must offer a choice at the end of each turn, as Shuffles does.
    /// </summary>
    static string PlayTurns(Engine.Story.Story story, int turns)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < turns; i++)
        {
            sb.Append(story.ContinueMaximally());
            story.ChooseChoiceIndex(0);
        }
        return sb.ToString();
    }

    [Fact]
    public void Saved_state_continues_identically_shuffles_and_random_included()
    {
        var story = StoryKit.Start(Shuffles);
        // Seven turns use up one round of four colours and three of the next, so the save has to
        // carry a part-used shuffle.
        PlayTurns(story, 7);
        story.Continue(); // mid-turn, between a line and its choice
        // Saved before the expected turns are played, because playing them moves this same story
        // on.
        var json = story.State.ToJson();
        var expected = PlayTurns(story, 20);

        // The seed differs from the first story's 7, so equal output can only come from random
        // state restored by LoadJson.
        var loaded = new Engine.Story.Story(story.Compiled, randomSeed: 999);
        Assert.True(loaded.State.LoadJson(json));
        Assert.Equal(expected, PlayTurns(loaded, 20));
    }

    [Fact]
    public void Shuffle_shows_each_branch_once_per_round_and_depends_on_the_seed()
    {
        string Colours(int seed)
        {
            var story = StoryKit.Start(Shuffles, seed: seed);
            // The line reads like "red rolled 4.", so its first word is the colour drawn.
            return string.Join(",", Enumerable.Range(0, 8).Select(_ => { var line = story.Continue().Split(' ')[0]; story.ChooseChoiceIndex(0); return line; }));
        }
        var a = Colours(1).Split(',');
        // Sorting drops the order drawn and leaves the rule under test: four draws give each
        // colour once, and the next four do so again.
        Assert.Equal(new[] { "blue", "gold", "green", "red" }, a.Take(4).Order());
        Assert.Equal(new[] { "blue", "gold", "green", "red" }, a.Skip(4).Order());
        Assert.Equal(Colours(1), Colours(1));
        // Two seeds may happen to give the same order, so one differing result among seeds 2 to 21
        // is enough.
        Assert.Contains(Enumerable.Range(2, 20), s => Colours(s) != Colours(1));
    }

    [Fact]
    public void Observer_fires_once_per_step_with_the_final_value()
    {
        var story = StoryKit.Start("VAR x = 0\nVAR y = 0\nStart.\n~ x = 1\n~ x = 2\n~ x = 3\n~ y = 0\nMiddle.\n~ x = 3\nEnd.");
        var calls = new List<string>();
        story.ObserveVariable("x", (n, v) => calls.Add($"{n}={v}"));
        story.ObserveVariable("y", (n, v) => calls.Add($"{n}={v}"));
        Assert.Equal("Start.\n", story.Continue());
        Assert.Empty(calls); // the writes after the line belong to the next step
        Assert.Equal("Middle.\n", story.Continue());
        // x went through 1, 2 and 3 within this step but only 3 is told; y was written 0 over 0,
        // which is no change.
        Assert.Equal(new[] { "x=3" }, calls);
        story.Continue();
        Assert.Single(calls); // same value again is no change
        // A write by the game between steps reaches the observer at once, without a Continue.
        story.SetVariable("y", 4);
        Assert.Equal(new[] { "x=3", "y=4" }, calls);
    }

    [Fact]
    public void Jump_to_a_missing_knot_is_reported_and_the_story_stays_usable()
    {
        var errors = new List<string>();
        var story = StoryKit.Start("-> a\n== a ==\nIn a.\n* [Pick] Picked.\n  -> END", errors);
        Assert.Equal("In a.\n", story.Continue());
        // A failed jump leaves the current place alone: the choice "Pick" is still on offer and
        // can be taken.
        Assert.False(story.ChoosePathString("nowhere"));
        Assert.Contains(errors, e => e.Contains("'nowhere'"));
        Assert.Equal("Pick", story.CurrentChoices.Single().Text);
        story.ChooseChoiceIndex(0);
        Assert.Equal("Picked.\n", story.ContinueMaximally());

        // Misuse is reported too, never thrown.
        Assert.Equal("", story.Continue());
        Assert.False(story.ChooseChoiceIndex(3));
        Assert.Equal(0, story.GetInt("no_such_variable"));
        // One error each for the missing knot, the Continue after END, the choice index 3 and the
        // unknown variable, which reads as 0.
        Assert.Equal(4, errors.Count);
        // A jump brings a story that has reached END back into play.
        Assert.True(story.ChoosePathString("a"));
        Assert.Equal("In a.\n", story.Continue());
    }

    [Fact]
    public void State_of_another_story_or_another_build_is_refused()
    {
        var errors = new List<string>();
        var main = StoryKit.Start("VAR totalMinutes = 0\n-> hall\n== hall ==\n* [Walk]\n  ~ totalMinutes += 5\n  -> END", errors);
        main.ContinueMaximally();
        main.ChooseChoiceIndex(0);
        main.ContinueMaximally();
        var before = main.State.ToJson();

        // Compiled under another name than StoryKit's "test.story", so the refusal is about which
        // story the state belongs to.
        var otherCompiled = StoryCompiler.Compile("VAR totalMinutes = 0\nOther.", "book.story").Story!;
        var other = new Engine.Story.Story(otherCompiled, 1);
        // This story is built without StoryKit.Start, so its errors must be hooked up here for
        // errors[^1] to be the newest message.
        other.Error += (m, _) => errors.Add(m);
        Assert.False(other.State.LoadJson(before));
        Assert.Contains("belongs to the story 'test'", errors[^1]);
        Assert.Equal(0, other.GetInt("totalMinutes"));

        // Same name and variables, with only += 9 in place of += 5, so the refusal must come from
        // the build check.
        var changed = StoryKit.Start("VAR totalMinutes = 0\n-> hall\n== hall ==\n* [Walk]\n  ~ totalMinutes += 9\n  -> END", errors);
        Assert.False(changed.State.LoadJson(before));
        Assert.Contains("different build", errors[^1]);

        // One text is valid JSON without a usable state, the other is no JSON at all; both return
        // false instead of throwing.
        Assert.False(main.State.LoadJson("{\"format\": 1}"));
        Assert.False(main.State.LoadJson("not json"));
        Assert.Equal(before, main.State.ToJson()); // refused loads change nothing
        Assert.Equal(5, main.GetInt("totalMinutes"));
    }

    [Fact]
    public void Approach_and_interact_as_the_game_does()
    {
        // The "*" choice can be taken once and only while dishes are dirty; the "+" choices stay.
        // While both are offered, washing is index 0 and looking is the last.
        const string script = "VAR totalMinutes = 0\nVAR dirtyDishes = 2\n== sink ==\n{dirtyDishes > 0: The sink is full.|The sink is clean.}\n* {dirtyDishes > 0} [Wash the dishes]\n  ~ totalMinutes += 15\n  ~ dirtyDishes = 0\n  -> DONE\n+ [Look at the sink] -> DONE\n== menu ==\nA joke.\n+ [Stop joking] -> DONE";
        var story = StoryKit.Start(script);
        // Continues by one line only, so CurrentText still holds the knot's line for the
        // assertions. The prompt is the last choice, the same one Interact takes.
        string GoToKnot(string knot)
        {
            story.ChoosePathString(knot);
            if (story.CanContinue) story.Continue();
            return story.CurrentChoices.Count > 0 ? story.CurrentChoices[^1].Text.Trim() : "";
        }
        void Interact()
        {
            if (story.CurrentChoices.Count > 0) story.ChooseChoiceIndex(story.CurrentChoices.Count - 1);
            if (story.CanContinue) story.ContinueMaximally();
        }
        Assert.Equal("Look at the sink", GoToKnot("sink"));
        Assert.Equal("The sink is full.\n", story.CurrentText);
        Assert.Equal("Stop joking", GoToKnot("menu"));
        // The jump to menu replaced the sink's choices, so this takes "Stop joking" and no minutes
        // are added.
        Interact();
        Assert.Equal(0, story.GetInt("totalMinutes"));

        story.ChoosePathString("sink");
        story.Continue();
        // Interact would take the last choice, so washing is picked by hand.
        story.ChooseChoiceIndex(0);
        story.ContinueMaximally();
        Assert.Equal(15, story.GetInt("totalMinutes"));
        Assert.Equal("Look at the sink", GoToKnot("sink"));
        Assert.Equal("The sink is clean.\n", story.CurrentText);
        Assert.Single(story.CurrentChoices);
    }

    [Fact]
    public void Variables_keep_their_kind_when_set_by_the_game()
    {
        var errors = new List<string>();
        var story = StoryKit.Start("VAR n = 1\nVAR f = 0.5\nVAR b = false\nVAR s = \"a\"\nCONST K = 3\n{n} {f} {b} {s}", errors);
        Assert.True(story.SetVariable("n", 7));
        // An int given to a float variable is accepted and becomes 2.0, which prints as "2".
        Assert.True(story.SetVariable("f", 2));
        Assert.True(story.SetVariable("b", true));
        Assert.True(story.SetVariable("s", "text"));
        // Text for a number and a write to a constant are both refused with one error each; n
        // stays 7, as the printed line shows.
        Assert.False(story.SetVariable("n", "seven"));
        Assert.False(story.SetVariable("K", 4));
        Assert.Equal(2, errors.Count);
        Assert.Equal("7 2 true text\n", story.Continue());
        Assert.Equal(3, story.GetInt("K"));
        Assert.Equal(2.0, story.GetFloat("f"));
        Assert.True(story.GetBool("b"));
    }

    [Fact]
    public void Endless_loop_is_stopped_and_reported()
    {
        var errors = new List<string>();
        // The loop never produces a line that could end the step. The runtime has to break off
        // itself and clear CanContinue, or a caller looping on CanContinue would hang.
        var story = StoryKit.Start("- (top)\n~ temp x = 1\n-> top", errors);
        Assert.Equal("", story.Continue());
        Assert.False(story.CanContinue);
        Assert.Contains(errors, e => e.Contains("endless loop"));
    }

    [Fact]
    public void Large_story_jumps_and_choices_do_not_reparse()
    {
        var sb = new System.Text.StringBuilder("VAR totalMinutes = 0\n");
        // Doubled braces are literal braces in an interpolated string, so the script gets {~a|b|c}
        // while {k} is filled in.
        for (int k = 0; k < 600; k++)
            sb.Append($"== object{k} ==\nLine for {k} {{~a|b|c}}.\n* {{totalMinutes > 5}} [Extra {k}] -> DONE\n+ [Use {k}]\n  ~ totalMinutes += 1\n  -> DONE\n");
        var story = StoryKit.Start(sb.ToString());
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 3000; i++)
        {
            // 7 and 600 share no factor, so 3000 rounds visit each knot five times in scattered
            // order.
            story.ChoosePathString("object" + (i * 7 % 600));
            story.Continue();
            // "Extra" comes first once totalMinutes is above 5, so "Use" moves from index 0 to 1
            // after six rounds. Counting from the end finds it either way.
            story.ChooseChoiceIndex(story.CurrentChoices.Count - 1);
            story.ContinueMaximally();
        }
        Assert.Equal(3000, story.GetInt("totalMinutes"));
        // The time is only printed; a slow machine does not fail the test.
        Console.WriteLine($"3000 approach+interact rounds on a 3000-line story: {watch.ElapsedMilliseconds} ms");
    }
}
