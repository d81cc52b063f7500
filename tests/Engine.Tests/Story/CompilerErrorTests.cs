/*
 * Tests how StoryCompiler and the story runtime behave on bad input. One theory compiles short
 * faulty scripts and looks for a diagnostic with the right line and message, and a fact covers a
 * fault that is only a warning and shows up again at run time. A fuzz loop feeds cut, mutated and
 * random scripts to the compiler and plays those that compile. The last test damages compiled JSON
 * and expects the loader to return null with one reason.
 */
using Engine.Story;

namespace Engine.Tests.Story;

/// <summary>Malformed scripts give errors that say where and what, and compiling never crashes.</summary>
public class CompilerErrorTests
{
    public static readonly TheoryData<string, int, string> Errors = new()
    {
        { "Hello.\n-> nowhere", 2, "'nowhere' not found" },
        { "~ x = 5", 1, "Unknown variable 'x'" },
        { "Text {unknown_thing}", 1, "Unknown name 'unknown_thing'" },
        { "A line\n{ x > 1:\n  text\n", 2, "Missing '}'" },
        { "VAR a = 1\nVAR a = 2", 2, "declared twice" },
        { "CONST c = 1\n~ c = 2", 2, "constant" },
        { "* [Unclosed choice\n- -> END", 1, "Missing ']'" },
        { "{1 + }", 1, "Expected a value" },
        { "== k ==\n~ return 1", 2, "only allowed inside a function" },
        { "-> f\n== function f() ==\n~ return 1", 1, "is a function" },
        { "~ temp t = nothing()", 1, "Unknown function 'nothing'" },
        { "{add(1)}\n== function add(a, b) ==\n~ return a + b", 1, "takes 2 argument(s)" },
        { "== function f() ==\n* choice", 2, "can't offer choices" },
        { "== k ==\n== k ==", 2, "defined twice" },
        { "== function f ==\n= stitch\n~ return 1", 2, "Functions can't have stitches" },
        { "/* never closed\nText", 1, "never closed" },
        { "Text -> k extra\n== k ==\n-> END", 1, "a divert must end its line" },
        { "{\n- x:\n}", 2, "Unknown name 'x'" },
        { "INCLUDE other.ink", 1, "INCLUDE" },
        { "Text }", 1, "Unexpected '}'" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Malformed_script_reports_the_line_and_the_fault(string script, int line, string message)
    {
        var result = StoryCompiler.Compile(script, "broken.story");
        Assert.False(result.Success);
        // Other diagnostics may accompany the expected one, since one fault can lead to more.
        Assert.Contains(result.Diagnostics, d => d.Type == StoryErrorType.Error && d.Line == line && d.Message.Contains(message, StringComparison.Ordinal)
            && d.File == "broken.story" && d.Column >= 1);
        Assert.StartsWith("broken.story(", result.Diagnostics[0].ToString());
    }

    [Fact]
    public void Loose_end_in_a_knot_is_a_warning_and_the_runtime_reports_running_out()
    {
        var result = StoryCompiler.Compile("-> k\n== k ==\nJust text.", "w.story");
        Assert.True(result.Success);
        Assert.Contains(result.Diagnostics, d => d.Type == StoryErrorType.Warning && d.Line == 3 && d.Message.Contains("loose end"));

        var errors = new List<string>();
        var story = new Engine.Story.Story(result.Story!, 1);
        story.Error += (m, _) => errors.Add(m);
        // The text is delivered before the story runs out, and the problem arrives through the
        // Error event, not as an exception.
        Assert.Equal("Just text.\n", story.ContinueMaximally());
        Assert.Contains(errors, e => e.Contains("ran out of content"));
    }

    [Fact]
    public void Random_and_truncated_scripts_never_crash_the_compiler_or_the_runtime()
    {
        const string valid = "VAR x = 1\nCONST C = 2\n-> hub\n== hub ==\n= s\n{x > 0: Yes|No} {&a|b} {~c|d} #tag {x}\n* (l) {x}\n  {true} Pick [me #q] now -> hub\n+ [Stay] <> glue\n  ~ x += C\n  ~ f(x)\n  { x:\n  - 1: one\n    * [in] -> hub\n  - else: other \"{x}\"\n  }\n- (g) {shuffle once:\n  - A\n  }\n  -> END\n== function f(ref a) ==\n~ a = a * 2 /* note */ // end";
        const string alphabet = "{}[]()|:*+-=~<>#/\\\"&!? \n\tabcx01.,->";
        // The fixed seed gives the same inputs on each run, so a failing round can be repeated.
        var rng = new Random(20240601);
        for (int round = 0; round < 600; round++)
        {
            // Rounds rotate through three kinds of input: a prefix of the valid script, possibly
            // empty or whole, the valid script with four edits, and up to 79 random characters.
            string input = (round % 3) switch
            {
                0 => valid[..rng.Next(valid.Length + 1)],
                1 => Mutate(valid, rng, alphabet),
                _ => new string(Enumerable.Range(0, rng.Next(80)).Select(_ => alphabet[rng.Next(alphabet.Length)]).ToArray()),
            };
            var result = StoryCompiler.Compile(input, "fuzz.story");
            Assert.DoesNotContain(result.Diagnostics, d => d.Message.StartsWith("Internal compiler error"));
            Assert.All(result.Diagnostics, d => Assert.InRange(d.Line, 1, input.Count(c => c == '\n') + 1));
            if (result.Success)
            {
                // Whatever compiled must run without throwing, reporting instead.
                var story = new Engine.Story.Story(result.Story!, round);
                story.Error += (_, _) => { };
                // The turn limit is needed because a script with sticky choices, such as one that
                // returns to its hub, could go on offering them forever.
                for (int turn = 0; turn < 5; turn++)
                {
                    story.ContinueMaximally();
                    if (story.CurrentChoices.Count == 0) break;
                    story.ChooseChoiceIndex(rng.Next(story.CurrentChoices.Count));
                }
            }
        }
    }

    /// <summary>
    /// Makes four random edits, each removing, inserting or replacing one character, so the length
    /// changes by at most four. The input must be long enough not to become empty, because there
    /// would then be no position to edit.
    /// </summary>
    static string Mutate(string s, Random rng, string alphabet)
    {
        var chars = s.ToList();
        for (int i = 0; i < 4; i++)
        {
            int at = rng.Next(chars.Count);
            switch (rng.Next(3))
            {
                case 0: chars.RemoveAt(at); break;
                case 1: chars.Insert(at, alphabet[rng.Next(alphabet.Length)]); break;
                default: chars[at] = alphabet[rng.Next(alphabet.Length)]; break;
            }
        }
        return new string(chars.ToArray());
    }

    [Fact]
    public void Damaged_compiled_json_is_refused_with_a_reason()
    {
        // The damaged variants are cut from real output. The replacements rely on the exact text
        // of the "code" and "format" keys; if that text changes, the JSON stays intact, loads, and
        // the null check below fails.
        var json = StoryCompiler.Compile("Hello.\n* [A] -> END").Json!;
        foreach (var bad in new[] { "", "{", "[]", "{\"format\":1}", json.Replace("\"code\":[", "\"code\":[[\"jump\",9999],"), json.Replace("\"format\":1", "\"format\":99") })
        {
            var errors = new List<string>();
            Assert.Null(Engine.Story.Story.FromJson(bad, (m, _) => errors.Add(m)));
            // One reason for each bad input, not a chain of follow-on errors.
            Assert.Single(errors);
            Assert.StartsWith("Not a valid compiled story", errors[0]);
        }
    }
}
