/*
 * Runs a table of small scripts through StoryKit.Play and compares the whole transcript as one
 * string. The table feeds two theories, so a row added to it is checked both in a plain run and
 * across saves. For the second, StoryKit.CountSteps first tells how many steps the script takes
 * with the given picks, and the script is then replayed from the start once for each step, with
 * the reload at a different place each time. No state is shared between plays, so rows may be
 * added or moved freely.
 */
namespace Engine.Tests.Story;

/// <summary>Each construct of the language, as a small script with the transcript it must give. Every case runs
/// straight through and again with the state saved and loaded into a fresh story at each step in turn.</summary>
public class ConstructTests
{
    /// <summary>
    /// Columns are a label, the script, the picks and the transcript. A pick is a zero-based index
    /// into the choices on offer at that moment, not into the script. In "choice labels" the picks
    /// 1, 0, 0 take Check, then Ask, then Check again, which has moved to index 0 because the
    /// once-only Ask is gone. Offered choices appear as "&gt; text" before the text of the chosen
    /// one, and those still open when the picks run out are listed as well, so that row ends with
    /// "&gt; Check".
    /// </summary>
    public static readonly TheoryData<string, string, int[], string> Cases = new()
    {
        { "whitespace", "   Hello    there   \n\n\nSecond\tline  ", new int[0], "Hello there\nSecond line\n" },
        { "choice text mixing", "Hi.\n* Hello [back] right\n  Nice.\n* [Silent]\n- Gathered.\n-> END", new[] { 0 },
            "Hi.\n> Hello back\n> Silent\nHello right\nNice.\nGathered.\n" },
        { "choice-only text prints nothing", "* [Silent] \n- After.", new[] { 0 }, "> Silent\nAfter.\n" },
        { "once-only and sticky", "-> hub\n== hub ==\n* [A] A chosen.\n+ [B] B chosen.\n- -> hub", new[] { 0, 0, 0 },
            "> A\n> B\nA chosen.\n> B\nB chosen.\n> B\nB chosen.\n> B\n" },
        { "fallback choice", "-> hub\n== hub ==\n* [A] A.\n* ->\n  Nothing left.\n  -> END\n- -> hub", new[] { 0 },
            "> A\nA.\nNothing left.\n" },
        { "fallback with divert", "-> hub\n== hub ==\n* [A] A.\n  -> hub\n* -> out\n== out ==\nOut.\n-> END", new[] { 0 },
            "> A\nA.\nOut.\n" },
        { "nested choices and gathers",
            "* Outer one\n  ** Inner a\n     In a.\n  ** Inner b\n  -- Inner gather.\n* Outer two\n- Outer gather.\n-> END", new[] { 0, 1 },
            "> Outer one\n> Outer two\nOuter one\n> Inner a\n> Inner b\nInner b\nInner gather.\nOuter gather.\n" },
        { "nested loose ends reach the outer gather", "* A\n  ** A1\n  ** A2\n* B\n- End.", new[] { 0, 0 },
            "> A\n> B\nA\n> A1\n> A2\nA1\nEnd.\n" },
        { "diverts to stitches and glue", "-> knot.second\n== knot ==\n= first\nFirst.\n-> DONE\n= second\nSecond <>\n-> knot.first", new int[0],
            "Second First.\n" },
        { "knot starts in its first stitch", "-> k\n== k ==\n= s\nIn the stitch.\n-> END", new int[0], "In the stitch.\n" },
        { "labels count visits", "-> start\n== start ==\n- (loop) Looping {loop}.\n{ loop < 3: -> loop }\nDone.\n-> END", new int[0],
            "Looping 1.\nLooping 2.\nLooping 3.\nDone.\n" },
        { "divert mid-sentence", "We hurried home -> fast\n== fast ==\nas fast as we could.\n-> END", new int[0],
            "We hurried home as fast as we could.\n" },
        { "glue across lines", "Hello\n<> world.\nNext.", new int[0], "Hello world.\nNext.\n" },
        { "variables and constants",
            "VAR gold = 5\nVAR price = 2.5\nVAR ok = true\nVAR name = \"Ana\"\nCONST MAX = 10\n~ gold = gold + 3\n~ gold += 2\n~ gold--\n~ temp t = gold * 2\n{name} has {gold} gold, {t} doubled, max {MAX}, price {price}, ok {ok}.",
            new int[0], "Ana has 9 gold, 18 doubled, max 10, price 2.5, ok true.\n" },
        { "arithmetic as ink computes it", "{7 / 2} {7.0 / 2} {7 % 3} {2 * 3 / 4} {1 + 2 * 3} {-3 + 1} {10 - 2 - 3}", new int[0], "3 3.5 1 0 7 -2 5\n" },
        { "comparison and logic", "~ temp r = 2 >= 3 || 1 < 2 && true\n{3 > 2} {3 == 3.0} {\"a\" == \"a\"} {\"ab\" != \"a\"} {true and false} {true or false} {not true} {r}",
            new int[0], "true true true true false true false true\n" },
        { "strings", "{\"con\" + \"cat\"} {\"hello\" ? \"ell\"} {\"n\" + 5}", new int[0], "concat true n5\n" },
        { "inline conditions", "VAR x = 2\n{x > 1: big|small} {x > 5: huge} {x == 2: two}.", new int[0], "big two.\n" },
        { "multi-line conditions",
            "VAR x = 2\n{ x > 1:\n  Big.\n- else:\n  Small.\n}\n{\n- x == 1: One.\n- x == 2: Two.\n- else: Other.\n}\n{ x:\n- 1: Uno.\n- 2: Dos.\n- else: Otro.\n}\n{ x < 0:\n  Never.\n}\nEnd.",
            new int[0], "Big.\nTwo.\nDos.\nEnd.\n" },
        { "sequences, cycles, once-only", "-> loop\n== loop ==\n{stop1|stop2} {&c1|c2} {!o1|o2}\n+ [again] -> loop", new[] { 0, 0 },
            "stop1 c1 o1\n> again\nstop2 c2 o2\n> again\nstop2 c1\n> again\n" },
        { "multi-line alternatives", "-> loop\n== loop ==\n{stopping:\n- First time.\n- Second time.\n}\n{cycle:\n- Tick.\n- Tock.\n}\n+ [again] -> loop", new[] { 0, 0 },
            "First time.\nTick.\n> again\nSecond time.\nTock.\n> again\nSecond time.\nTick.\n> again\n" },
        { "visit counts and turns",
            "-> a\n== a ==\nA visited {a}.\n+ [go] -> b\n== b ==\nB. a={a} b={b} since a: {TURNS_SINCE(-> a)} since b: {TURNS_SINCE(-> b)} turns {TURNS()}\n+ [back] -> a",
            new[] { 0, 0 }, "A visited 1.\n> go\nB. a=1 b=1 since a: 1 since b: 0 turns 1\n> back\nA visited 2.\n> go\n" },
        { "never visited", "{TURNS_SINCE(-> k)} {k}\n-> END\n== k ==\nK.\n-> END", new int[0], "-1 0\n" },
        { "choice labels", "-> hub\n== hub ==\n* (asked) [Ask] Asked.\n+ [Check] {asked: You asked.|Not asked.}\n- -> hub", new[] { 1, 0, 0 },
            "> Ask\n> Check\nNot asked.\n> Ask\n> Check\nAsked.\n> Check\nYou asked.\n> Check\n" },
        { "conditional choices", "VAR x = 0\n* {x > 0} [Spend] Spent.\n* {x == 0} {true} [Leave] Left.\n- -> END", new[] { 0 }, "> Leave\nLeft.\n" },
        { "tags on lines and choices",
            "# opening\nLine one #a #b\nLine two\n* Choice with tag #ct\n* [Only #co] after #after\n- -> END", new[] { 1 },
            "Line one #opening #a #b\nLine two\n> Choice with tag #ct\n> Only #co\nafter #after\n" },
        { "choice start tag shows on the output too", "* Pick me #both\n- -> END", new[] { 0 }, "> Pick me #both\nPick me #both\n" },
        { "functions", "VAR total = 0\n~ total = add(2, 3)\nTotal {total}. {add(1, 1)} and {greet(\"Ana\")}\n{fact(5)}\n-> END\n== function add(a, b) ==\n~ return a + b\n== function greet(who) ==\nHi, {who}!\n== function fact(n) ==\n{ n <= 1:\n  ~ return 1\n}\n~ return n * fact(n - 1)",
            new int[0], "Total 5. 2 and Hi, Ana!\n120\n" },
        { "knot parameters", "-> greet(\"Ana\", 2)\n== greet(name, n) ==\nHello {name} x{n}.\n-> END", new int[0], "Hello Ana x2.\n" },
        { "comments", "Hello // a comment\n/* a block\ncomment */ World\nA \\// not a comment", new int[0], "Hello\nWorld\nA // not a comment\n" },
        { "END stops everything", "Before.\n* [Go] Going.\n  -> END\n  Never.\n- Never either.", new[] { 0 }, "Before.\n> Go\nGoing.\n" },
        { "escapes", "Braces \\{ and \\} and \\# and \\| stay.", new int[0], "Braces { and } and # and | stay.\n" },
        { "builtins", "{MIN(3, 2)} {MAX(1.5, 2)} {INT(3.7)} {FLOOR(-1.5)} {CEILING(1.2)} {FLOAT(2) / 4} {POW(2, 3)}", new int[0], "2 2 3 -2 2 0.5 8\n" },
        { "logic line then choices keeps going", "VAR x = 0\nLine.\n~ x = 5\n* [x is {x}] Done.\n- -> END", new[] { 0 }, "Line.\n> x is 5\nDone.\n" },
    };

    /// <summary>
    /// The plain run. Values are compared as printed, so number types show: 7 / 2 gives 3 while 7.0
    /// / 2 gives 3.5, and 2 * 3 / 4 is 6 / 4, which gives 1. In the variables row gold goes 5, 8,
    /// 10, 9, and the temporary t is 18.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Construct_gives_the_documented_transcript(string name, string script, int[] picks, string expected)
    {
        // The name serves as a label in the test results; this line gives the parameter a use.
        Assert.True(name.Length > 0);
        Assert.Equal(expected, StoryKit.Play(script, picks));
    }

    /// <summary>
    /// Catches state that a save leaves out. In the row on sequences the third pass must print
    /// "stop2 c1" and nothing for the once-only part, which works only if the position of each
    /// alternative, the visit counts and the waiting choices come back. The expected transcript is
    /// the same as in the plain run, so a reload must leave no trace in the output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Construct_gives_the_same_transcript_through_a_save_and_load(string name, string script, int[] picks, string expected)
    {
        // The count depends on the picks as well as the script, because they decide which content
        // is reached.
        int steps = StoryKit.CountSteps(script, picks);
        // A script of five steps is played five times, with the reload at steps 0 to 4. Reloading
        // at a single place per play lets the message name the step where the transcript first
        // goes wrong.
        for (int at = 0; at < steps; at++)
            Assert.True(expected == StoryKit.Play(script, picks, roundTripAt: at), $"{name}: differs when reloaded at step {at}");
    }
}
