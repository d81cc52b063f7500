/*
 * Pushes the story compiler and the running story to their limits with scripts built from repeated
 * fragments. Theory tables hold the generated scripts; the tests compile them through
 * StoryCompiler or play them through StoryKit, then check either the diagnostics or the exact text
 * printed. Boundary tests take their sizes from the constants on CompiledStory and ScriptSource,
 * so they move along when those limits change. A second class follows infinity and NaN from
 * arithmetic and literals through printing, saved JSON and loading.
 */
using Engine.Story;

namespace Engine.Tests.Story;

/// <summary>Hostile or runaway scripts: deep nesting of every construct and very long lines compile or give an error
/// with its line, quickly, and never take the process down. A stack overflow would kill the test host, so these
/// passing at all is the proof.</summary>
public class CompilerLimitTests
{
    /// <summary>
    /// Rows with longer units divide this, so the smallest nesting they build is N / 4 = 12 500
    /// blocks. Even that must stay above ScriptSource.MaxNesting, or rows that expect a refusal
    /// would start to compile.
    /// </summary>
    const int N = 50_000;

    /// <summary>
    /// Joins n copies with nothing between them, so Rep("ab", 3) is "ababab". Rows that need a
    /// separator use string.Join instead: N terms then have N - 1 operators.
    /// </summary>
    static string Rep(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    /// <summary>
    /// Each row is a label for failure messages, the script, and whether it must compile. Depth is
    /// what gets refused, not length alone: 50 000 terms in a flat sum compile, while 50 000
    /// brackets around a single 1 do not.
    /// </summary>
    public static readonly TheoryData<string, string, bool> Inputs = new()
    {
        { "nested brackets in text", "{" + Rep("(", N) + "1" + Rep(")", N) + "}", false },
        { "nested brackets in logic", "~ temp x = " + Rep("(", N) + "1" + Rep(")", N), false },
        { "nested brackets in a divert's arguments", "-> k(" + Rep("(", N) + "1" + Rep(")", N) + ")\n== k(a) ==\n-> END", false },
        { "unary minus", "{" + Rep("-", N) + "1}", false },
        { "unary not", "{" + Rep("not ", N) + "true}", false },
        { "unary bang", "~ temp x = " + Rep("!", N) + "true", false },
        { "nested calls", "{" + Rep("MIN(", N) + "1" + Rep(", 1)", N) + "}", false },
        { "long flat sum", "{" + string.Join(" + ", Enumerable.Repeat("1", N)) + "}", true },
        { "long flat chain of every operator", "{" + string.Join(" - ", Enumerable.Repeat("2 * 3", N / 2)) + " == 1 and true}", true },
        { "long flat sum as a constant", "CONST C = " + string.Join("+", Enumerable.Repeat("1", N)) + "\nVAR v = C + 1\n{v}", true },
        { "long flat text join as a constant", "CONST C = " + string.Join(" + ", Enumerable.Repeat("\"ab\"", N)) + "\n{C}", true },
        { "long flat text join at run time", "~ temp s = " + string.Join(" + ", Enumerable.Repeat("\"ab\"", N)) + "\n{s}", true },
        { "nested inline alternatives", Rep("{a|", N) + Rep("}", N), false },
        { "nested inline conditions", Rep("{true: ", N) + "x" + Rep("}", N), false },
        { "unbalanced braces", Rep("{", N), false },
        { "unbalanced closing braces", Rep("}", N), false },
        { "nested multi-line conditions", Rep("{ true:\n", N / 4) + "x\n" + Rep("}\n", N / 4), false },
        { "nested multi-line branches", Rep("{\n- true:\n", N / 4) + "x\n" + Rep("}\n", N / 4), false },
        { "nested multi-line sequences", Rep("{stopping:\n- ", N / 4) + "x\n" + Rep("}\n", N / 4), false },
        { "deep choice bullets", Rep("*", N) + " deep", false },
        { "deep gather dashes", Rep("- ", N) + "deep", false },
        { "weave deepening line by line", string.Join("\n", Enumerable.Range(1, 400).Select(i => Rep("*", i) + " c" + i)), false },
        { "many choices", Rep("* c\n", N / 2) + "- -> END", true },
        { "many parameters", "== k(" + string.Join(",", Enumerable.Range(0, N / 4).Select(i => "p" + i)) + ") ==\n-> END", false },
        { "many arguments", "{f(" + string.Join(",", Enumerable.Repeat("1", N / 4)) + ")}\n== function f(a) ==\n~ return a", false },
        { "many quotes", Rep("\"", N), true },
        { "long line of text", Rep("word ", N), true },
        { "many lines", Rep("Line.\n", N / 2), true },
    };

    /// <summary>
    /// Both outcomes share this body. A refused script needs an error with a usable line number; an
    /// accepted one is also loaded and run, because a long expression that compiles could still
    /// exhaust the stack in a later stage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Inputs))]
    public void Deep_or_long_input_compiles_or_reports_its_line(string name, string script, bool compiles)
    {
        StoryCompiler.Compile("Warm up {1 + (2)}.\n* [a] -> END");
        // How fast is the benchmark's to measure: a clock here would fail on a busy machine, not on a slow compiler.
        var result = StoryCompiler.Compile(script, "deep.story");
        // Checked first because such a diagnostic could otherwise pass for the ordinary refusal
        // that the checks below accept.
        Assert.DoesNotContain(result.Diagnostics, d => d.Message.StartsWith("Internal compiler error"));
        // The message gives only the label and the length, since printing a script of this size
        // would bury the result.
        Assert.True(compiles == result.Success, $"{name}: {(result.Success ? "compiled" : "refused")} {script.Length} characters");
        if (!compiles) Assert.Contains(result.Diagnostics, d => d.Type == StoryErrorType.Error && d.Line >= 1);
        if (!result.Success) return;
        // The full type name is needed: inside this namespace a bare Story means the namespace
        // Engine.Tests.Story. A null from the loader becomes a test failure carrying the loader's
        // own error text.
        var story = new Engine.Story.Story(CompiledStory.FromJson(result.Json!, out var error) ?? throw new Xunit.Sdk.XunitException(error), 1);
        // Story errors raised while running are ignored here; what counts is that the call below
        // returns.
        story.Error += (_, _) => { };
        story.ContinueMaximally();
    }

    [Fact]
    public void A_choice_with_more_conditions_than_the_loader_takes_is_refused_on_its_line()
    {
        // Choice(2) gives "* {true} {true} [Go] -> END". Passing a line break as the separator
        // spreads the conditions over several lines of the same choice.
        string Choice(int conditions, string between = " ") => "* " + string.Join(between, Enumerable.Repeat("{true}", conditions)) + " [Go] -> END";
        int max = CompiledStory.MaxChoiceConditions;
        foreach (var script in new[] { "First.\n" + Choice(100), "First.\n" + Choice(max + 1, "\n  ") })
        {
            var result = StoryCompiler.Compile(script, "many.story");
            Assert.False(result.Success);
            var error = Assert.Single(result.Diagnostics, d => d.Type == StoryErrorType.Error);
            Assert.Equal(2, error.Line);
            Assert.Contains($"at most {max}", error.Message);
        }
        // At the limit the loader takes it, and the choice is offered.
        Assert.Equal("First.\n> Go\n", StoryKit.Play("First.\n" + Choice(max), new int[0]));
    }

    /// <summary>
    /// The last row never leaves its loop and doubles the text on each pass: 2 characters, then 4,
    /// 8, 16. Only a limit on work can end it.
    /// </summary>
    public static readonly TheoryData<string, string> Runaways = new()
    {
        { "a 500 000-term text join", "~ temp s = " + string.Join(" + ", Enumerable.Repeat("\"ab\"", 500_000)) + "\n{s}" },
        { "a line of 500 000 printed values", Rep("{1}", 500_000) },
        { "a join built up in a loop", "~ temp s = \"ab\"\n- (grow)\n~ s = s + s\n-> grow" },
    };

    [Theory]
    [MemberData(nameof(Runaways))]
    public void Runaway_work_in_one_continue_is_a_story_error_and_the_story_goes_on(string name, string runaway)
    {
        var errors = new List<string>();
        // The runaway part has a knot of its own, so the same story can print normally before it
        // and again after it.
        var story = StoryKit.Start("-> calm\n== calm ==\nCalm.\n-> DONE\n== runaway ==\n" + runaway + "\n-> DONE", errors);
        Assert.Equal("Calm.\n", story.Continue());
        story.ChoosePathString("runaway");
        story.Continue();
        // The failed flow must be over, not merely paused, or a caller looping on CanContinue
        // would go back into it.
        Assert.False(story.CanContinue, name);
        Assert.Contains(errors, e => e.Contains("steps of work"));
        // Choosing a path starts a new flow, and its Continue must not inherit the work already
        // spent by the failed one.
        story.ChoosePathString("calm");
        Assert.Equal("Calm.\n", story.Continue());
    }

    [Fact]
    public void Heavy_but_real_work_fits_in_one_continue()
    {
        // A 2 000-join text built in a loop, then a line of a thousand values: far beyond any real scene, well inside the budget.
        const string script = "~ temp s = \"\"\n~ temp i = 0\n- (grow)\n~ s = s + \"x\"\n~ i++\n{ i < 2000: -> grow }\nBuilt {s}.\n";
        // The test follows the increment, so the loop ends with i at 2000 after adding 2000
        // letters. That is why each printed {i} below reads "2000".
        var story = StoryKit.Start(script + Rep("{i}", 1000) + "\n-> END");
        Assert.Equal("Built " + new string('x', 2000) + ".\n", story.Continue());
        Assert.Equal(string.Concat(Enumerable.Repeat("2000", 1000)) + "\n", story.Continue());
    }

    [Fact]
    public void Nesting_up_to_the_limit_compiles_and_runs()
    {
        // One below the limit leaves room for the pair of braces that wraps the brackets in the
        // first script.
        int n = ScriptSource.MaxNesting - 1;
        Assert.Equal("1\n", StoryKit.Play("{" + Rep("(", n) + "1" + Rep(")", n) + "}", new int[0]));
        Assert.Equal("a\n", StoryKit.Play(Rep("{true:", n) + "a" + Rep("}", n), new int[0]));
        Assert.Equal("x\n", StoryKit.Play(Rep("{ true:\n", n) + "x\n" + Rep("}\n", n), new int[0]));
    }

    [Fact]
    public void Too_deep_nesting_names_the_line_and_the_construct()
    {
        // Five levels over the limit, with "First." ahead of them so that the expected line is 2
        // and not simply the first.
        int n = ScriptSource.MaxNesting + 5;
        var result = StoryCompiler.Compile("First.\n{" + Rep("(", n) + "1" + Rep(")", n) + "}", "deep.story");
        Assert.Contains(result.Diagnostics, d => d.Line == 2 && d.Message.Contains("nested too deeply"));
        result = StoryCompiler.Compile("First.\n" + Rep("{a|", n) + Rep("}", n), "deep.story");
        Assert.Contains(result.Diagnostics, d => d.Line == 2 && d.Message.Contains("Braces are nested too deeply"));
        result = StoryCompiler.Compile("First.\n" + Rep("*", n) + " c", "deep.story");
        Assert.Contains(result.Diagnostics, d => d.Line == 2 && d.Message.Contains("Choices are nested too deeply"));
    }
}

/// <summary>Numbers that are not finite (an overflowing power, 0/0 of floats) are kept, printed as ink prints them,
/// and never stop a state from being saved or loaded.</summary>
public class NonFiniteNumberTests
{
    /// <summary>
    /// 10 to the power 400 overflows a double to infinity, infinity minus itself is NaN, and
    /// doubling infinity leaves it unchanged. The choice at the end keeps the story waiting, so
    /// there is an offer to restore after loading.
    /// </summary>
    const string Script = "VAR big = 0.0\nVAR odd = 0.0\n~ big = POW(10.0, 400)\n~ odd = big - big\n~ big = big * 2\n{big} {odd} {-big}\n* [again] -> END";

    [Fact]
    public void Infinite_and_nan_floats_survive_a_save_and_load_and_are_reported_once()
    {
        var warnings = new List<string>();
        var story = StoryKit.Start(Script, warnings);
        Assert.Equal("Infinity NaN -Infinity\n", story.Continue());
        // Several expressions give non-finite results, but only one report is allowed.
        Assert.Single(warnings);
        Assert.Contains("not a finite number", warnings[0]);

        var json = story.State.ToJson();
        var fresh = new Engine.Story.Story(story.Compiled, 3);
        Assert.True(fresh.State.LoadJson(json));
        Assert.True(double.IsPositiveInfinity(fresh.GetFloat("big")));
        Assert.True(double.IsNaN(fresh.GetFloat("odd")));
        Assert.Single(fresh.CurrentChoices);
        Assert.NotNull(fresh.State.ToJson());
    }

    [Fact]
    public void Stored_state_with_an_out_of_range_number_loads()
    {
        var story = StoryKit.Start("VAR x = 1.5\n{x}\n* [a] -> END");
        story.Continue();
        var json = story.State.ToJson();
        // Guards the Replace below: if floats were stored in another form, nothing would be
        // replaced and the loop would test the old 1.5.
        Assert.Contains("{\"f\":1.5}", json);
        // 1e400 is valid JSON but lies beyond the largest double, about 1.8e308. JSON has no
        // number for infinity or NaN, hence the quoted forms.
        foreach (var (stored, check) in new (string, Func<double, bool>)[]
        {
            ("1e400", double.IsPositiveInfinity), ("-1e400", double.IsNegativeInfinity),
            ("\"Infinity\"", double.IsPositiveInfinity), ("\"NaN\"", double.IsNaN),
        })
        {
            var fresh = new Engine.Story.Story(story.Compiled, 3);
            Assert.True(fresh.State.LoadJson(json.Replace("{\"f\":1.5}", "{\"f\":" + stored + "}")), stored);
            Assert.True(check(fresh.GetFloat("x")), stored);
            Assert.NotNull(fresh.State.ToJson());
        }
    }

    [Fact]
    public void Script_literal_too_large_for_a_double_compiles()
    {
        // Spells out 1e400 in digits; the ".0" makes it a float. It is used both as a variable's
        // initial value and inside a printed expression.
        var big = "1" + new string('0', 400) + ".0";
        Assert.Equal("Infinity Infinity\n", StoryKit.Play("VAR v = " + big + "\n{v} {" + big + "}", new int[0]));
    }
}
