/*
 * Plays small scripts and compares the whole transcript with an expected string, so text, line
 * breaks, tags, offered choices and final variable values are checked together. Tables of rows,
 * one per area of the language, feed a single theory that plays each script through StoryKit, once
 * straight and once with reloads. Another table lists constructs that must be refused, and these
 * go to StoryCompiler alone. The remaining tests cover warnings and the way Continue and
 * ContinueMaximally divide the text.
 */
using Engine.Story;

namespace Engine.Tests.Story;

/// <summary>The constructs a writer who knows ink expects, each group a table of small scripts with the transcript
/// they must give: lines (with " #tag"), offered choices ("> text #tag"), and at the end "$name=value" for each
/// variable to check. Every script is also played with its state saved and loaded before every step.</summary>
public class LanguageTests
{
    /// <summary>
    /// Turns named tuples into the theory data xunit reads, keeping the order name, script, picks,
    /// expected that the test method's parameters follow. The compiler checks each row's types
    /// here, so a misplaced column does not build.
    /// </summary>
    static TheoryData<string, string, int[], string> Table(params (string Name, string Script, int[] Picks, string Expected)[] rows)
    {
        var data = new TheoryData<string, string, int[], string>();
        foreach (var r in rows) data.Add(r.Name, r.Script, r.Picks, r.Expected);
        return data;
    }

    /// <summary>
    /// For scripts that offer nothing to pick. It must stay above the tables: static fields are
    /// initialised in the order they are written, so a table placed before it would store null as
    /// its picks.
    /// </summary>
    static readonly int[] None = Array.Empty<int>();

    /// <summary>
    /// Branches are tried from the top and the first match wins; without a match or an else,
    /// nothing prints. In the switch row x is 2, so TWO - 1 + 1 matches and prints "Two.", while
    /// the second switch has the value 3, finds no case and leaves no blank line. The two "Before"
    /// rows show that a block breaks the line only when it prints: a true one gives three lines, a
    /// false one gives "Before after."
    /// </summary>
    public static readonly TheoryData<string, string, int[], string> Conditionals = Table(
        ("condition with else, several lines per branch",
            "VAR x = 1\n{ x > 0:\n  Yes one.\n  Yes two.\n- else:\n  No.\n}\nAfter.", None, "Yes one.\nYes two.\nAfter.\n"),
        ("branches tried in order, text on the line after the condition",
            "VAR x = 2\n{\n- x == 1: One.\n- x > 1:\n  More than one.\n- else: Other.\n}", None, "More than one.\n"),
        ("switch on a value with expression cases",
            "VAR x = 2\nCONST TWO = 2\n{ x:\n- 1: One.\n- TWO - 1 + 1: Two.\n- else: Other.\n}\n{ x + 1:\n- 1: Never.\n}\nEnd.", None, "Two.\nEnd.\n"),
        ("true and false branches without else",
            "VAR x = 0\n{ x:\n- Set.\n- Not set.\n}", None, "Not set.\n"),
        ("nested blocks with logic and text",
            "VAR x = 2\n{ x > 1:\n  { x == 2:\n    ~ x = 5\n    Two, now {x}.\n  - else:\n    Other.\n  }\n}\nEnd.", None, "Two, now 5.\nEnd.\n$x=5\n"),
        ("a divert inside a branch",
            "VAR x = 1\n{ x:\n  Leaving.\n  -> away\n}\nNever.\n== away ==\nAway.\n-> END", None, "Leaving.\nAway.\n"),
        ("a block in the middle of a line starts and ends its own lines",
            "VAR x = 1\nBefore { x:\n  inside\n} after.", None, "Before\ninside\nafter.\n"),
        ("a false block leaves the line whole",
            "VAR x = 0\nBefore { x:\n  inside\n} after.", None, "Before after.\n"),
        ("glue after the closing brace",
            "VAR x = 1\n{ x:\n  Inside\n}<> joined.\nNext.", None, "Inside joined.\nNext.\n"),
        ("glue before the block joins its first line",
            "VAR x = 1\nHello <>\n{ x:\n  world.\n}", None, "Hello world.\n"),
        ("a gather's line may open a block",
            "VAR x = 1\n* [A]\n* [B]\n- (g) Gathered {x:\n  with x\n}<> done.\n-> END", new[] { 1 }, "> A\n> B\nGathered\nwith x done.\n"),
        ("quotes in branch text are characters, in a condition they are strings",
            "VAR met = true\n{met: \"Again?|\"Hello.\"} she said.\n{&\"One|\"Two} {met == \"a|b\": same|differ}", None, "\"Again? she said.\n\"One differ\n"),
        ("inline branches keep the spaces written in them; an alternative's first branch drops the blank after its brace",
            "VAR x = 1\nword{x: text}, word{x:| no}{x: yes|}, word{ a| b}.", None, "word text, word yes, worda.\n"),
        ("inline conditions",
            "VAR x = 2\n{x > 1: big|small} {x > 5: huge} {x == 2: two} {x: -> there}\n== there ==\nthere.\n-> END", None, "big two there.\n"));

    /// <summary>
    /// Choices found in a block are collected, not offered on the spot. In the first row "Between."
    /// therefore prints before the list, and A and B still stand ahead of C because they were met
    /// first. In the label row, picking Ask uses up the once-only choice, so the second offer holds
    /// just Check, and {asked} then prints 1.
    /// </summary>
    public static readonly TheoryData<string, string, int[], string> ChoicesInBlocks = Table(
        ("choices inside a condition join the choices after it",
            "VAR x = 1\n{ x:\n  * [A]\n    A chosen.\n    -> done\n  * [B] -> done\n}\nBetween.\n* [C] -> done\n== done ==\nDone.\n-> END", new[] { 0 },
            "Between.\n> A\n> B\n> C\nA chosen.\nDone.\n"),
        ("a false condition offers none of its choices",
            "VAR x = 0\n{ x:\n  * [A] -> END\n}\n* [C] C.\n- -> END", new[] { 0 }, "> C\nC.\n"),
        ("choices in a stopping block, then the next alternative",
            "-> loop\n== loop ==\n{stopping:\n- * [First] -> loop\n- * [Later] -> END\n}", new[] { 0, 0 }, "> First\n> Later\n"),
        ("choices in a cycle keep their own once-only state",
            "-> loop\n== loop ==\n{cycle:\n- + [Tick] -> loop\n- + [Tock] -> loop\n}", new[] { 0, 0, 0 }, "> Tick\n> Tock\n> Tick\n> Tock\n"),
        ("deeper bullets inside a block make its own weave",
            "* [Outer]\n  { true:\n    ** [Inner] -> g\n  }\n  ** [Sibling] Sibling.\n  -- (g) Inner gather.\n- Gathered.\n-> END", new[] { 0, 0 },
            "> Outer\n> Inner\n> Sibling\nInner gather.\nGathered.\n"),
        ("a label in a block counts its visits",
            "-> hub\n== hub ==\n{ true:\n  * (asked) [Ask] -> hub\n}\n+ [Check] {asked}\n  -> END", new[] { 0, 0 }, "> Ask\n> Check\n> Check\n1\n"));

    public static readonly TheoryData<string, string, int[], string> Choices = Table(
        ("several conditions, over several lines",
            "VAR x = 1\n* {x > 0}\n  {x < 5} Both hold.\n* {x > 0} {x > 5} Hidden.\n* {true}\n  [Third] -> END\n- -> END", new[] { 0 },
            "> Both hold.\n> Third\nBoth hold.\n"),
        ("inline logic inside choice text",
            "VAR gold = 3\n* [Pay {gold} coins{gold > 2:, all of them}] Paid {gold}.\n- -> END", new[] { 0 }, "> Pay 3 coins, all of them\nPaid 3.\n"),
        ("the parts of a choice",
            "* Hello [back] right.\n* [Only the choice]\n* \"Wait[.\"],\" I said.\n- -> END", new[] { 2 },
            "> Hello back\n> Only the choice\n> \"Wait.\"\n\"Wait,\" I said.\n"),
        ("a choice that diverts straight on prints no empty line",
            "-> a\n== a ==\n* [Go] -> b\n== b ==\n{stopping:\n- There.\n}\n-> END", new[] { 0 }, "> Go\nThere.\n"),
        ("choice text on the next line after a condition keeps its divert",
            "* {true}\n  Onward -> k\n== k ==\nk.\n-> END", new[] { 0 }, "> Onward\nOnward k.\n"));

    /// <summary>Dialogue choices, weaves glued into their gathers, and functions that print, with the output ink gives.</summary>
    public static readonly TheoryData<string, string, int[], string> WeavesAndFunctions = Table(
        ("text on both sides of a choice's brackets keeps its spaces",
            "-> hub\n== hub ==\n* Hello[] world -> hub\n* \"I am tired[.\"],\" I said, \"and I want to go home.\" -> hub\n* \"Not now!\"[] I snapped. -> hub\n* \"This is too much[.\"] and I am leaving.\" -> hub\n* -> END",
            new[] { 0, 0, 0, 0 },
            "> Hello\n> \"I am tired.\"\n> \"Not now!\"\n> \"This is too much.\"\nHello world\n> \"I am tired.\"\n> \"Not now!\"\n> \"This is too much.\"\n"
            + "\"I am tired,\" I said, \"and I want to go home.\"\n> \"Not now!\"\n> \"This is too much.\"\n\"Not now!\" I snapped.\n> \"This is too much.\"\n\"This is too much and I am leaving.\"\n"),
        ("a nested weave glued into its gathers, the long way",
            Weave, new[] { 0, 0, 1 },
            "I looked at the sea\n> ... and I spoke at last.\n> ... but I said nothing\n... and I spoke at last.\n'Where is the boat?'\n> 'Late!'\n> 'Ah.'\n'Late!' I said.\nShe shrugged.\n"
            + "> 'Again?'\n> I asked nothing more.\nI asked nothing more, and she said nothing more. After that, we waited in silence.\n"),
        ("a nested weave glued into its gathers, the short way",
            Weave, new[] { 1 }, "I looked at the sea\n> ... and I spoke at last.\n> ... but I said nothing\n... but I said nothing and we waited in silence.\n"),
        ("a gather right after a choice, diverted to from its sibling",
            "* \"Are you well?\"[] I asked.\n  - - (well) \"Quite well,\" she said.\n* \"How was the crossword?\"[] I asked.\n  -> well\n* I said nothing[] and neither did she.\n- We fell quiet once more.\n-> END",
            new[] { 1 }, "> \"Are you well?\"\n> \"How was the crossword?\"\n> I said nothing\n\"How was the crossword?\" I asked.\n\"Quite well,\" she said.\nWe fell quiet once more.\n"),
        ("a choice's output ends in a call and glues on at the gather",
            "VAR strength = 1\n* I ate an apple[] and felt better. {add(strength, 2)}\n* I gave the apple away[] and she ate it. {add(strength, 1)}\n- <> Then we walked on.\n{strength}\n-> END\n== function add(ref x, k) ==\n~ x = x + k",
            new[] { 0 }, "> I ate an apple\n> I gave the apple away\nI ate an apple and felt better. Then we walked on.\n3\n"),
        ("glue opens the branches of a block",
            "VAR know = true\nI stared at him.\n{ know:\n  <> \"But why?\" I asked.\n- else:\n  <> \"Why?\" I said.\n}\nHe said nothing.\n-> END", None,
            "I stared at him. \"But why?\" I asked.\nHe said nothing.\n"),
        ("a logic line keeps the lines around it apart, and ends the line a function prints",
            "VAR x = 0\nA\n~ x = x + 1\nB\n~ say()\nC\n~ temp t = say() + 1\nD\n~ quiet()\nE\n~ outer()\nF {x}\n-> END\n== function say ==\nsaid\n~ return 1\n== function quiet ==\n~ x++\n== function outer ==\n~ say()",
            None, "A\nB\nsaid\nC\nsaid\nD\nE\nsaid\nF 2\n"),
        ("a recursive function printing from a logic line",
            "~ f(1, 1)\n-> END\n== function f(x, y) ==\n{ x == 1 and y == 1:\n  ~ x = 2\n  ~ f(y, x)\n- else:\n  {x} {y}\n}\n~ return", None, "1 2\n"),
        ("a function called in a block's condition prints before the branch",
            "{ check():\n  inside\n}\n-> END\n== function check ==\nChecked\n~ return true", None, "Checked\ninside\n"));

    /// <summary>
    /// Shared by two rows that take different ways through it. With picks 0, 0, 1 the flow goes
    /// three levels deep; the third level has no gather of its own, so it falls to the "- -" gather
    /// and then to the outer one, and the glue at the end of each piece makes one long line. With
    /// pick 1 the flow skips both inner levels and glues straight on to "we waited in silence."
    /// </summary>
    const string Weave = "- I looked at the sea\n*\t... and I spoke at last.\n\t'Where is the boat?'\n\t* * \t'Late!'[] I said.\n\t\t\tShe shrugged.\n\t\t\t* * * \t'Again?'\n"
        + "\t\t\t* * *\tI asked nothing more[.], and she said nothing more. <>\n\t* * \t'Ah[.'],' I said.\n\t- - \tAfter that, <>\n*\t... but I said nothing[] and <>\n- we waited in silence.\n-> END";

    /// <summary>
    /// Glue removes the line break between two pieces of text, whichever side it is written on, so
    /// "X &lt;&gt;", a call printing "Fn" and "&lt;&gt; Y" become "X Fn Y". A function's output is
    /// trimmed before it joins the line: blank lines and padding around "Middle" vanish inside the
    /// brackets, and a function that prints nothing leaves "Wordword" unbroken.
    /// </summary>
    public static readonly TheoryData<string, string, int[], string> TextAndGlue = Table(
        ("function output joins the text around it",
            "Text {f()} more.\nA-{f()}-B\nWord{nothing()}word\n-> END\n== function f() ==\n  result\n== function nothing() ==\n~ return", None,
            "Text result more.\nA-result-B\nWordword\n"),
        ("glue across a function call and across lines",
            "X <>\n{f()}\n<> Y\n{f()}<> and more\n-> END\n== function f() ==\nFn", None, "X Fn Y\nFn and more\n"),
        ("glue at the start of a knot",
            "Start\n-> next\n== next ==\n<> glued.\n-> END", None, "Start glued.\n"),
        ("a divert mid-line and at the end of the story",
            "We hurried -> on\n== on ==\nhome.\nDone -> DONE", None, "We hurried home.\nDone\n"),
        ("a function's leading and trailing lines are dropped",
            "[{f()}]\n-> END\n== function f() ==\n\n  Middle  \n\n", None, "[Middle]\n"));

    /// <summary>
    /// Constants resolve whatever their order: BASE is 3, so LIMIT is 6 and v is 7. In the
    /// reference row g goes from 1 to 2, and t from 10 to 11, then to 13, since twice passes its
    /// own reference on to inc. The knot then multiplies z by 100, and both g and z read 200
    /// because they are one variable. The last row needs the reference to stay tied to g even when
    /// the state is reloaded while the choice waits.
    /// </summary>
    public static readonly TheoryData<string, string, int[], string> FlowsAndVariables = Table(
        ("stitches before the first knot",
            "-> first\n= first\nTop stitch.\n-> second\n= second\nIn second.\n-> k\n== k ==\nKnot.\n-> END", None, "Top stitch.\nIn second.\nKnot.\n"),
        ("constants and variables from constants declared further down",
            "VAR v = LIMIT + 1\nCONST LIMIT = BASE * 2\nCONST BASE = 3\nCONST NAME = \"Ana\"\nVAR greeting = NAME\n{v} {LIMIT} {greeting}", None,
            "7 6 Ana\n$v=7\n$greeting=Ana\n"),
        ("a knot's parameters are seen in its stitches, its temporaries stay with the flow",
            "-> k(5)\n== k(a) ==\n-> s\n= s\n~ temp local = a * 2\nA is {a}, local {local}.\n-> END", None, "A is 5, local 10.\n"),
        ("strings holding logic and braces",
            "VAR name = \"Ana\"\nVAR s = \"\"\n~ s = \"Hi {name}, {1 + 2}\"\n{s}! {\"}\" == \"}\": yes} {\"a\\{b\\}\"}", None, "Hi Ana, 3! yes a{b}\n$s=Hi Ana, 3\n"),
        ("parameters by reference",
            "VAR g = 1\n~ temp t = 10\n~ inc(g)\n~ inc(t)\n~ twice(t)\n{g} {t}\n-> k(g)\n== function inc(ref x) ==\n~ x = x + 1\n== function twice(ref y) ==\n~ inc(y)\n~ inc(y)\n== k(ref z) ==\n~ z = z * 100\n{g} {z}\n-> END",
            None, "2 13\n200 200\n$g=200\n"),
        ("a reference survives a save between a choice and its content",
            "VAR g = 1\n-> k(g)\n== k(ref z) ==\n* [Add]\n  ~ z += 1\n  {z}\n  -> END", new[] { 0 }, "> Add\n2\n$g=2\n"));

    /// <summary>
    /// Tags written above a line, or at the start of a knot, are held until the next line of text
    /// and come before that line's own tags. Tag content is evaluated when the line runs, so
    /// {&amp;a|b} gives #a on the first pass and #b on the second. A choice's tags divide as its
    /// text does: the offer has t1 and t2, the output t1 and t3.
    /// </summary>
    public static readonly TheoryData<string, string, int[], string> Tags = Table(
        ("tags above a line, at a knot's start, on a line and in a block",
            "# top\n-> k\n== k ==\n# knot\nLine one. #l1 #l2\n{ true:\n  In block #blk\n}\n-> END", None, "Line one. #top #knot #l1 #l2\nIn block #blk\n"),
        ("dynamic tag content",
            "VAR n = 3\n-> loop\n== loop ==\nLine #tag {n} #{&a|b} here #{n > 2: big|small}\n+ [again] -> loop", new[] { 0 },
            "Line #tag 3 #a here #big\n> again\nLine #tag 3 #b here #big\n> again\n"),
        ("tags on each part of a choice",
            "* A #t1 [B #t2] C #t3\n- -> END", new[] { 0 }, "> A B #t1 #t2\nA C #t1 #t3\n"),
        ("a tag then a divert: the line runs on into the knot",
            "Hello #tag -> k\n== k ==\nWorld.\n-> END", None, "Hello World. #tag\n"),
        ("a tag after a divert still goes with the line",
            "Hello -> k #tag\n== k ==\nWorld.\n-> END", None, "Hello World. #tag\n"),
        ("dynamic tags on a choice",
            "VAR n = 2\n* [Pick #{n * 2}] Out #o{n}\n- -> END", new[] { 0 }, "> Pick #4\nOut #o2\n"));

    /// <summary>
    /// TURNS_SINCE gives 0 for a place visited in the current turn, 1 after one choice has been
    /// made since, and -1 for a place never visited. READ_COUNT of f is 2 because the line before
    /// it calls f twice. Entering k.s directly counts the stitch but not the knot, hence "0 1".
    /// CHOICE_COUNT is the number of choices collected so far: 0 for the first, 1 for the second,
    /// and 0 again once one is picked.
    /// </summary>
    public static readonly TheoryData<string, string, int[], string> Counts = Table(
        ("knots, stitches, labels and functions",
            "-> k\n== k ==\n= st\n{k} {st} {k.st} {TURNS_SINCE(-> st)}\n- (g) {g} {READ_COUNT(-> g)} {READ_COUNT(-> k.st.g)}\n{f()}{f()} {READ_COUNT(-> f)} {TURNS_SINCE(-> f)}\n-> END\n== function f() ==\n~ return", None,
            "1 1 1 0\n1 1 1\n2 0\n"),
        ("turns since a visit, across choices",
            "-> a\n== a ==\nA {a}.\n+ [go] -> b\n== b ==\nsince a {TURNS_SINCE(-> a)}, since b {TURNS_SINCE(-> b)}, never {TURNS_SINCE(-> c)}\n+ [back] -> a\n== c ==\n-> END", new[] { 0, 0, 0 },
            "A 1.\n> go\nsince a 1, since b 0, never -1\n> back\nA 2.\n> go\nsince a 1, since b 0, never -1\n> back\n"),
        ("choice count while choices are made",
            "* [c {CHOICE_COUNT()}]\n* [d {CHOICE_COUNT()}] {CHOICE_COUNT()}\n- -> END", new[] { 1 }, "> c 0\n> d 1\n0\n"),
        ("diverting into a stitch does not count its knot",
            "-> k.s\n== k ==\nKnot.\n-> END\n= s\n{k} {s}\n-> END", None, "0 1\n"));

    /// <summary>
    /// The order A, B and Y, X is one outcome of the random draws, so this row holds only while
    /// each play starts from the same random state and draws in the same sequence. What follows
    /// does not depend on chance: the first block is silent once A and B are used, and the second
    /// repeats "Last" after X and Y.
    /// </summary>
    public static readonly TheoryData<string, string, int[], string> Alternatives = Table(
        ("shuffle once and shuffle stopping",
            "-> loop\n== loop ==\n{shuffle once:\n- A\n- B\n}\n{shuffle stopping:\n- X\n- Y\n- Last\n}\n+ [again] -> loop", new[] { 0, 0, 0 },
            "A\nY\n> again\nB\nX\n> again\nLast\n> again\nLast\n> again\n"));

    /// <summary>
    /// A new table takes part only when it is named in this list. Each script must give the same
    /// transcript both ways, which shows that the saved state holds all that the rest of the script
    /// depends on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditionals))]
    [MemberData(nameof(ChoicesInBlocks))]
    [MemberData(nameof(Choices))]
    [MemberData(nameof(WeavesAndFunctions))]
    [MemberData(nameof(TextAndGlue))]
    [MemberData(nameof(FlowsAndVariables))]
    [MemberData(nameof(Tags))]
    [MemberData(nameof(Counts))]
    [MemberData(nameof(Alternatives))]
    public void Script_plays_as_ink_plays_it_straight_and_through_saves(string name, string script, int[] picks, string expected)
    {
        // The expected text itself says which variables to report: "$x=5" yields "x". Each line
        // starting with '$' is read this way, so a script in these tables must not print one, and
        // a '$' line without '=' makes the slice throw.
        var variables = expected.Split('\n').Where(l => l.StartsWith('$')).Select(l => l[1..l.IndexOf('=')]).ToArray();
        // The transcript in the message comes from another play of the same script, so it matches
        // the compared one only because plays repeat exactly.
        Assert.True(expected == StoryKit.Play(script, picks, variables: variables), $"{name}:\n{StoryKit.Play(script, picks, variables: variables)}");
        // Runs after the straight play has passed, so a failure here points to saving or loading
        // and not to the language rule.
        Assert.True(expected == StoryKit.Play(script, picks, reloadEveryStep: true, variables: variables), $"{name}: differs when saved and loaded at every step");
    }

    public static readonly TheoryData<string, int, string> Unsupported = new()
    {
        { "<- thread", 1, "Threads ('<-')" },
        { "LIST colours = red, green", 1, "Lists (LIST)" },
        { "{LIST_COUNT(x)}", 1, "lists (LIST) are not supported" },
        { "EXTERNAL play(name)", 1, "EXTERNAL functions" },
        { "-> k ->\n== k ==\n-> END", 1, "Tunnels ('-> k ->')" },
        { "== k ==\n->->", 2, "Tunnels ('->->')" },
        { "VAR target = -> k\n== k ==\n-> END", 1, "divert-target variables" },
        { "VAR t = 1\n-> t", 2, "Diverting to a variable" },
        { "~ inc(5)\n== function inc(ref x) ==\n~ x = x + 1", 1, "'x' of 'inc' is a 'ref' parameter" },
        { "-> s1\n= s1\n~ temp q = 1\n-> s2\n= s2\n{q}\n-> END", 6, "'q' is a temporary variable of 's1'" },
        { "-> k\n== k ==\n~ temp q = 1\n-> s\n= s\n~ q = 2\n-> END", 6, "'q' is a temporary variable of 'k'" },
        { "{\"a # b\"}", 1, "Tags can't be inside a string" },
        { "INCLUDE more.ink", 1, "INCLUDE" },
        { "{ x:\n  * [A]\n}\n-> END", 2, "Choices with conditions should be written" },
    };

    /// <summary>
    /// Looks for one error that has both the right line and the right words, so extra diagnostics
    /// caused by the same mistake do not fail the test. Matching a fragment leaves the rest of the
    /// wording free to change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unsupported))]
    public void Unsupported_construct_is_a_compile_error_naming_it(string script, int line, string message)
    {
        var result = StoryCompiler.Compile(script, "unsupported.story");
        Assert.False(result.Success);
        Assert.Contains(result.Diagnostics, d => d.Type == StoryErrorType.Error && d.Line == line && d.Message.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The knot's body is a single block, and each way out of it is a divert inside a choice. The
    /// check for text that runs out has to look into the block to see that.
    /// </summary>
    [Fact]
    public void A_knot_that_diverts_anywhere_is_no_loose_end()
    {
        var result = StoryCompiler.Compile("-> loop\n== loop ==\n{stopping:\n- * [First] -> loop\n- * [Later] -> END\n}");
        Assert.True(result.Success);
        // Success alone is not enough, since warnings do not stop a compile; the list must be
        // empty.
        Assert.Empty(result.Diagnostics);
    }

    /// <summary>
    /// Compiles the note to see the warning, then plays the same script to see that the note's
    /// words never reach the reader.
    /// </summary>
    [Fact]
    public void A_todo_note_is_a_warning_and_never_text()
    {
        var result = StoryCompiler.Compile("TODO: write the ending\nText.");
        Assert.True(result.Success);
        Assert.Contains(result.Diagnostics, d => d.Type == StoryErrorType.Warning && d.Message.Contains("write the ending"));
        Assert.Equal("Text.\n", StoryKit.Play("TODO: write the ending\nText.", None));
    }

    /// <summary>
    /// Continue returns one line and ContinueMaximally all that is left, each with its closing line
    /// break, so the pieces can be joined without adding separators.
    /// </summary>
    [Fact]
    public void Continue_and_continue_maximally_keep_the_last_line_break()
    {
        var story = StoryKit.Start("One.\nTwo.\n-> END");
        Assert.Equal("One.\n", story.Continue());
        // One line has already been taken, so only the second remains; the fresh story below
        // returns both at once.
        Assert.Equal("Two.\n", story.ContinueMaximally());
        Assert.Equal("One.\nTwo.\n", StoryKit.Start("One.\nTwo.\n-> END").ContinueMaximally());
        // Text a function prints ends its last line as any other line does.
        Assert.Equal("First.\nLast.\n", StoryKit.Start("~ tell()\n-> END\n== function tell ==\nFirst.\nLast.").ContinueMaximally());
    }
}
