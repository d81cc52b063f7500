/*
 * Walks a script's lines once and sorts them into flows of statements and a list of global
 * declarations. ParseAll sends lines that start with '=' to ParseHeader, which changes the flow
 * that later statements go to, and the others to ParseStatement, which picks a parser by the first
 * characters. A '{' left open on a line makes ParseContentLine call ParseBlock, which calls
 * ParseStatement again for the lines inside. The line index travels by reference, and whoever
 * takes a line must move it on, or the loops would not end. Lines count from zero in the array and
 * from one in nodes and messages.
 */
namespace Engine.Story;

/// <summary>Turns script lines into flows (the top, knots, stitches, functions) of statements, and global declarations.</summary>
internal sealed class ScriptParser
{
    readonly string[] lines;
    readonly Diagnostics diag;
    readonly InlineParser inline;
    /// <summary>
    /// Holds the statements before the first header, and as stitches those whose header comes
    /// before a knot or function.
    /// </summary>
    public readonly Flow Top = new(FlowKind.Top, "", "", new List<string>(), 1, 1);
    public readonly List<Flow> Knots = new();
    public readonly List<GlobalDecl> Globals = new();
    /// <summary>
    /// The flow that gets the next statement. Inside a knot's stitch it differs from currentKnot,
    /// which stays on the owner so that the next '=' header finds it.
    /// </summary>
    Flow current;
    Flow? currentKnot;
    /// <summary>
    /// Blocks open around the current line, limited because ParseContentLine, ParseBlock and
    /// ParseStatement call one another again for each level.
    /// </summary>
    int blockDepth;
    public const int MaxParameters = CompiledStory.MaxParameters;

    public ScriptParser(string[] lines, Diagnostics diag)
    {
        this.lines = lines; this.diag = diag; inline = new InlineParser(diag); current = Top;
    }

    // Where a line's text starts after its indentation; the line itself is kept whole, so columns count from its start.
    static int Indent(string line)
    {
        int i = 0;
        while (i < line.Length && (line[i] == ' ' || line[i] == '\t')) i++;
        return i;
    }

    /// <summary>
    /// Callers test this before they read the first character: on a blank line Indent can return
    /// the line's length, which is out of range.
    /// </summary>
    bool IsBlank(int i) => lines[i].AsSpan().Trim().IsEmpty;

    public void ParseAll()
    {
        int i = 0;
        while (i < lines.Length)
        {
            if (IsBlank(i)) { i++; continue; }
            var s = lines[i]; int c = Indent(s);
            // ParseHeader uses just this line and doesn't move i, unlike ParseStatement, which
            // does its own stepping.
            if (s.AsSpan(c).StartsWith("=")) { ParseHeader(s, c, i + 1); i++; continue; }
            var st = ParseStatement(ref i, inBlock: false);
            if (st != null) current.Body.Add(st);
        }
    }

    // ----- headers -----

    void ParseHeader(string s, int c, int line)
    {
        // One '=' opens a stitch, two or more a knot or function; marks after the name are
        // optional and not counted.
        int pos = c, eq = 0;
        while (pos < s.Length && s[pos] == '=') { pos++; eq++; }
        SkipWs(s, ref pos);
        bool isFunction = false;
        // The word has to end there, so "== functional" is a knot with that name.
        if (eq >= 2 && s.AsSpan(pos).StartsWith("function") && (pos + 8 >= s.Length || !ScriptSource.IsIdentChar(s[pos + 8])))
        {
            isFunction = true; pos += 8; SkipWs(s, ref pos);
        }
        int nameStart = pos;
        while (pos < s.Length && ScriptSource.IsIdentChar(s[pos])) pos++;
        var name = s[nameStart..pos];
        // Leaving here creates no flow, so the lines that follow are added to the previous one.
        if (!ScriptSource.IsIdentifier(name))
        {
            diag.Error(line, nameStart + 1, eq >= 2 ? "Expected a knot name after '=='" : "Expected a stitch name after '='");
            return;
        }
        var parameters = new List<string>();
        var refs = new HashSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        SkipWs(s, ref pos);
        if (pos < s.Length && s[pos] == '(')
        {
            int close = s.IndexOf(')', pos);
            // Without a ')' the rest of the line is read as parameters. pos then ends beyond the
            // line, which the checks against s.Length below allow for.
            if (close < 0) { diag.Error(line, pos + 1, "Missing ')' after the parameters"); close = s.Length; }
            foreach (var raw in s[(pos + 1)..Math.Min(close, s.Length)].Split(','))
            {
                var p = raw.Trim();
                if (p.Length == 0) continue;
                // The blank is part of the test, so "reference" stays an ordinary name; "ref gold"
                // becomes "gold" and is also put in refs.
                bool byRef = p.StartsWith("ref ") || p.StartsWith("ref\t");
                if (byRef) p = p[4..].Trim();
                if (p.StartsWith("->")) { diag.Error(line, pos + 1, "Divert-target parameters are not supported"); continue; }
                if (!ScriptSource.IsIdentifier(p)) { diag.Error(line, pos + 1, $"'{p}' is not a valid parameter name"); continue; }
                if (!seen.Add(p)) diag.Error(line, pos + 1, $"Parameter '{p}' is listed twice");
                parameters.Add(p);
                if (byRef) refs.Add(p);
            }
            pos = close + 1;
            if (parameters.Count > MaxParameters) diag.Error(line, nameStart + 1, $"'{name}' has {parameters.Count} parameters; at most {MaxParameters} are allowed");
        }
        SkipWs(s, ref pos);
        while (pos < s.Length && s[pos] == '=') pos++;
        SkipWs(s, ref pos);
        if (pos < s.Length) diag.Error(line, pos + 1, "Unexpected text after the header");

        if (eq >= 2)
        {
            var knot = new Flow(isFunction ? FlowKind.Function : FlowKind.Knot, name, name, parameters, line, c + 1) { RefParams = refs };
            Knots.Add(knot);
            current = currentKnot = knot;
        }
        else if (currentKnot == null)
        {
            // A stitch before the first knot belongs to the top of the story.
            var stitch = new Flow(FlowKind.Stitch, name, name, parameters, line, c + 1) { Parent = Top, RefParams = refs };
            // currentKnot stays null, so further stitches before the first knot land here as well.
            Top.Stitches.Add(stitch);
            current = stitch;
        }
        else if (currentKnot.Kind == FlowKind.Function)
        {
            // current isn't changed, so the lines after the rejected header go on in the
            // function's body.
            diag.Error(line, c + 1, "Functions can't have stitches");
        }
        else
        {
            // The full name joins both, as in "shop.counter", while a stitch of the top has just
            // its own name.
            var stitch = new Flow(FlowKind.Stitch, name, currentKnot.Name + "." + name, parameters, line, c + 1) { Parent = currentKnot, RefParams = refs };
            currentKnot.Stitches.Add(stitch);
            current = stitch;
        }
    }

    static void SkipWs(string s, ref int pos) { while (pos < s.Length && (s[pos] == ' ' || s[pos] == '\t')) pos++; }

    // ----- statements -----

    /// <summary>Parses the statement on lines[i], starting at its first non-blank character or at <paramref name="from"/>.</summary>
    Stmt? ParseStatement(ref int i, bool inBlock, int from = -1)
    {
        var s = lines[i]; int c = Indent(s);
        if (from >= 0) { c = from; SkipWs(s, ref c); }
        int line = i + 1;
        // Read without a bounds test: callers pass a line, or a rest of one, that isn't blank.
        char first = s[c];
        if (first == '*' || first == '+')
        {
            if (current.Kind == FlowKind.Function) { i++; diag.Error(line, c + 1, "Functions can't offer choices"); return null; }
            return ParseChoice(ref i, s, c, line);
        }
        // "-> shop" starts with '-' too, but it is a divert and so goes to ParseContentLine below.
        if (first == '-' && !(c + 1 < s.Length && s[c + 1] == '>'))
            return ParseGather(ref i, s, c, line);
        if (first == '~') { i++; return ParseLogic(s, c + 1, line); }
        // Goes to Globals wherever it stands, even inside a knot or a block, and leaves no
        // statement behind.
        if (StartsWord(s, c, "VAR") || StartsWord(s, c, "CONST")) { i++; ParseGlobal(s, c, line); return null; }
        if (StartsWord(s, c, "INCLUDE")) { i++; diag.Error(line, c + 1, "INCLUDE is not supported: compile each script on its own"); return null; }
        if (StartsWord(s, c, "LIST")) { i++; diag.Error(line, c + 1, "Lists (LIST) are not supported: use VAR and CONST values"); return null; }
        if (StartsWord(s, c, "EXTERNAL")) { i++; diag.Error(line, c + 1, "EXTERNAL functions are not supported: write the function in the script"); return null; }
        if (IsTodo(s, c))
        {
            // A note to the writer, never part of the story.
            i++; diag.Warning(line, c + 1, s[c..].Trim()); return null;
        }
        if (first == '}') { i++; diag.Error(line, c + 1, "Unexpected '}' with no block to close"); return null; }
        return ParseContentLine(ref i, c);
    }

    /// <summary>A line of content starting at lines[i][from]. A '{' left open on it starts a multi-line block, which
    /// takes the following lines up to its '}'; text after that '}' carries on the same line. Leaves i after the last
    /// line used.</summary>
    LineStmt? ParseContentLine(ref int i, int from)
    {
        var nodes = new List<Node>();
        int firstLine = i + 1;
        int pos = from;
        while (true)
        {
            var s = lines[i];
            // Braces closed on their own line are left to the inline parser; this finds the first
            // one that isn't.
            int open = UnclosedBrace(s, pos);
            if (open < 0)
            {
                nodes.AddRange(inline.Parse(s, pos, s.Length, i + 1, "", stopAtDivert: false, out _));
                i++;
                break;
            }
            nodes.AddRange(inline.Parse(s, pos, open, i + 1, "", stopAtDivert: false, out _));
            int blockLine = i + 1;
            Stmt? block;
            int closeCol;
            if (blockDepth >= ScriptSource.MaxNesting)
            {
                diag.Error(blockLine, open + 1, $"Blocks are nested too deeply (more than {ScriptSource.MaxNesting} levels)");
                // Gives up the rest of the opening line but keeps the nodes before it; the lines
                // of the block are then read as ordinary statements.
                i++;
                break;
            }
            blockDepth++;
            // On return i is the line with the closing '}', which the next turn of the loop reads
            // again from just after the brace.
            try { block = ParseBlock(ref i, s, open, out closeCol); }
            finally { blockDepth--; }
            if (block != null) nodes.Add(new BlockNode(block, blockLine, open + 1));
            if (closeCol < 0) break; // never closed; reported
            pos = closeCol + 1;
        }
        // Trimmed once for the whole line, since blanks between text and a block in its middle
        // must stay.
        TrimEnd(nodes);
        return nodes.Count == 0 ? null : new LineStmt(nodes, firstLine, from + 1);
    }

    static bool IsTodo(string s, int c) =>
        s.AsSpan(c).StartsWith("TODO") && (c + 4 >= s.Length || !ScriptSource.IsIdentChar(s[c + 4]));

    /// <summary>
    /// Needs a blank or the line's end after the word, so "VARIOUS" at the start of a line is text.
    /// </summary>
    static bool StartsWord(string s, int c, string word) =>
        s.AsSpan(c).StartsWith(word) && (c + word.Length >= s.Length || s[c + word.Length] == ' ' || s[c + word.Length] == '\t');

    /// <summary>
    /// Skips each closed brace as a whole, so what is nested in it isn't looked at: for "{a} {b:"
    /// the result is 4.
    /// </summary>
    static int UnclosedBrace(string s, int from)
    {
        for (int i = from; i < s.Length; i++)
        {
            if (s[i] == '\\') { i++; continue; }
            if (s[i] == '{')
            {
                int close = ScriptSource.MatchBrace(s, i, s.Length);
                if (close < 0) return i;
                i = close;
            }
        }
        return -1;
    }

    static void TrimEnd(List<Node> nodes)
    {
        // Blank text nodes are removed until one with visible text is found and cut. A node of
        // another kind ends the loop, so a space in front of a last {expression} stays.
        while (nodes.Count > 0 && nodes[^1] is TextNode t)
        {
            var trimmed = t.Text.TrimEnd(' ', '\t');
            if (trimmed.Length > 0) { nodes[^1] = t with { Text = trimmed }; return; }
            nodes.RemoveAt(nodes.Count - 1);
        }
    }

    static void TrimStart(List<Node> nodes)
    {
        while (nodes.Count > 0 && nodes[0] is TextNode t)
        {
            var trimmed = t.Text.TrimStart(' ', '\t');
            if (trimmed.Length > 0) { nodes[0] = t with { Text = trimmed }; return; }
            nodes.RemoveAt(0);
        }
    }

    /// <summary>
    /// True for an empty list as well, which ParseChoice relies on to spot a fallback.
    /// </summary>
    static bool IsEmptyContent(List<Node> nodes) => nodes.All(n => n is TextNode t && t.Text.Trim().Length == 0);

    string? ParseLabel(string s, ref int pos, int line)
    {
        SkipWs(s, ref pos);
        // A '(' at this place is read as a label, so "- (sighs) Fine" is labelled "sighs" and its
        // content is "Fine".
        if (pos >= s.Length || s[pos] != '(') return null;
        int close = s.IndexOf(')', pos);
        if (close < 0) { diag.Error(line, pos + 1, "Missing ')' after the label"); return null; }
        var label = s[(pos + 1)..close].Trim();
        if (!ScriptSource.IsIdentifier(label)) diag.Error(line, pos + 1, $"'{label}' is not a valid label name");
        // Moves on even after a bad name, so the label's text doesn't show up in the content.
        pos = close + 1;
        SkipWs(s, ref pos);
        return ScriptSource.IsIdentifier(label) ? label : null;
    }

    /// <summary>A choice starting at lines[i][c]. Its conditions may run over several lines (the text then starts on
    /// the line after the last condition); leaves i after the last line used.</summary>
    ChoiceStmt? ParseChoice(ref int i, string s, int c, int line)
    {
        // line moves on when conditions take more lines; this one keeps the choice's own line for
        // the node.
        int firstLine = line;
        i++;
        int pos = c, depth = 0;
        // The first mark alone decides this; the loop counts both marks and skips blanks, so "* *"
        // and "**" are both depth 2.
        bool sticky = s[c] == '+';
        while (pos < s.Length && (s[pos] == '*' || s[pos] == '+' || s[pos] == ' ' || s[pos] == '\t'))
        {
            if (s[pos] == '*' || s[pos] == '+') depth++;
            pos++;
        }
        if (depth > ScriptSource.MaxNesting) { diag.Error(line, c + 1, $"Choices are nested too deeply (more than {ScriptSource.MaxNesting} levels)"); return null; }
        var label = ParseLabel(s, ref pos, line);
        var conditions = new List<Expr>();
        while (pos < s.Length && s[pos] == '{')
        {
            int close = ScriptSource.MatchBrace(s, pos, s.Length);
            // An unclosed brace is left for inline.Parse below, which reports it.
            if (close < 0) break;
            // A leading {..} is the choice's condition, unless it is clearly content (a sequence or an inline condition).
            if (ScriptSource.TopLevel(s, pos + 1, close, '|', true, text: true).Count > 0 || ScriptSource.TopLevel(s, pos + 1, close, ':', true).Count > 0) break;
            var e = ExpressionParser.Parse(s, pos + 1, close, line, diag);
            if (e != null) conditions.Add(e);
            pos = close + 1;
            SkipWs(s, ref pos);
            // After a condition that ends its line, the choice goes on at the next line.
            if (pos >= s.Length && i < lines.Length && !IsBlank(i))
            {
                // i is already the index of the next line, so raising it here gives both that
                // line's one-based number and the index after it.
                s = lines[i]; line = ++i; pos = 0;
                SkipWs(s, ref pos);
            }
        }
        if (conditions.Count > CompiledStory.MaxChoiceConditions)
            diag.Error(firstLine, c + 1, $"This choice has {conditions.Count} conditions; at most {CompiledStory.MaxChoiceConditions} are allowed (join them with 'and' in fewer braces)");
        // Up to three parts are read: for "* Yes[.], she said" start is "Yes", choiceOnly is "."
        // and inner is ", she said".
        var start = inline.Parse(s, pos, s.Length, line, "[", stopAtDivert: true, out int stop);
        var choiceOnly = new List<Node>();
        var inner = new List<Node>();
        bool brackets = false;
        pos = stop;
        if (pos < s.Length && s[pos] == '[')
        {
            brackets = true;
            // The parts keep the spaces written around the brackets: "* Hello[] world" prints "Hello world".
            choiceOnly = inline.Parse(s, pos + 1, s.Length, line, "]", stopAtDivert: true, out stop);
            // A divert inside the brackets ends up here as well, since the parse stops in front of
            // it.
            if (stop >= s.Length || s[stop] != ']') { diag.Error(line, pos + 1, "Missing ']' to close this '['"); return null; }
            inner = inline.Parse(s, stop + 1, s.Length, line, "", stopAtDivert: true, out stop);
            pos = stop;
        }
        DivertNode? divert = null;
        // Remembers that an arrow was written, because a bare "->" leaves divert null.
        bool arrow = false;
        // Text before an arrow keeps its last blank, so that it doesn't run into what the divert
        // leads to; without an arrow the last part is trimmed.
        if (pos + 1 < s.Length && s[pos] == '-' && s[pos + 1] == '>')
        {
            arrow = true;
            divert = inline.ParseDivert(s, ref pos, s.Length, line, allowEmpty: true);
            SkipWs(s, ref pos);
            if (pos < s.Length)
            {
                if (s[pos] == '#') inner.AddRange(inline.Parse(s, pos, s.Length, line, "", false, out _));
                else diag.Error(line, pos + 1, "Unexpected text after a divert; a divert must end its line");
            }
            if (divert != null && divert.Target.Length == 0) divert = null;
        }
        else if (divert == null) TrimEnd(inner.Count > 0 || brackets ? inner : start);
        if (start.Count == 0)
        {
            // Nothing comes before the brackets, so blanks after them would start the choice's text or its output
            // line, where they never show.
            TrimStart(choiceOnly);
            TrimStart(inner);
        }
        // "* -> shop" is a fallback, with its divert kept. "* []" isn't one, because brackets rule
        // it out even when they are empty.
        bool fallback = !brackets && IsEmptyContent(start) && IsEmptyContent(inner);
        if (fallback && !arrow)
            diag.Warning(line, c + 1, "Choice is completely empty; it is taken as a fallback choice. Write '* ->' to make that explicit");
        if (fallback) { start.Clear(); inner.Clear(); }
        return new ChoiceStmt(depth, sticky, label, conditions, start, choiceOnly, inner, divert, fallback, firstLine, c + 1);
    }

    /// <summary>A gather; its content is a line like any other, so it may open a multi-line block.</summary>
    GatherStmt ParseGather(ref int i, string s, int c, int line)
    {
        // Counts the dashes, but not one that begins an arrow: "- - Hi" has depth 2, "- -> shop"
        // has depth 1 with "-> shop" as its content.
        int pos = c, depth = 0;
        while (pos < s.Length)
        {
            if (s[pos] == '-' && !(pos + 1 < s.Length && s[pos + 1] == '>')) { depth++; pos++; }
            else if (s[pos] == ' ' || s[pos] == '\t') pos++;
            else break;
        }
        if (depth > ScriptSource.MaxNesting)
        {
            diag.Error(line, c + 1, $"Gathers are nested too deeply (more than {ScriptSource.MaxNesting} levels)");
            // Unlike a choice, a gather that is too deep is kept at the limit, so its content is
            // still parsed and i moved on.
            depth = ScriptSource.MaxNesting;
        }
        var label = ParseLabel(s, ref pos, line);
        if (pos >= s.Length) { i++; return new GatherStmt(depth, label, new List<Node>(), line, c + 1); }
        var content = ParseContentLine(ref i, pos)?.Content ?? new List<Node>();
        return new GatherStmt(depth, label, content, line, c + 1);
    }

    Stmt? ParseLogic(string s, int from, int line)
    {
        int pos = from;
        SkipWs(s, ref pos);
        int col = pos + 1;
        if (pos >= s.Length) { diag.Error(line, col, "Expected a statement after '~'"); return null; }
        // "temperature = 3" isn't caught here, because a blank must follow the word.
        if (StartsWord(s, pos, "temp"))
        {
            pos += 4; SkipWs(s, ref pos);
            int ns = pos;
            while (pos < s.Length && ScriptSource.IsIdentChar(s[pos])) pos++;
            var name = s[ns..pos];
            SkipWs(s, ref pos);
            if (!ScriptSource.IsIdentifier(name) || pos >= s.Length || s[pos] != '=')
            { diag.Error(line, col, "Expected 'temp name = value'"); return null; }
            var value = ExpressionParser.Parse(s, pos + 1, s.Length, line, diag);
            return value == null ? null : new TempStmt(name, value, line, col);
        }
        // Tested against name characters, not blanks, so "return(x)" is a return while "returned =
        // 1" is an assignment.
        if (s.AsSpan(pos).StartsWith("return") && (pos + 6 >= s.Length || !ScriptSource.IsIdentChar(s[pos + 6])))
        {
            int rest = pos + 6;
            SkipWs(s, ref rest);
            if (rest >= s.Length) return new ReturnStmt(null, line, col);
            var value = ExpressionParser.Parse(s, rest, s.Length, line, diag);
            return value == null ? null : new ReturnStmt(value, line, col);
        }
        // name =, name +=, name -=, name++, name--
        int identEnd = pos;
        while (identEnd < s.Length && ScriptSource.IsIdentChar(s[identEnd])) identEnd++;
        if (identEnd > pos && ScriptSource.IsIdentStart(s[pos]))
        {
            var name = s[pos..identEnd];
            int p = identEnd;
            SkipWs(s, ref p);
            // Trimmed so that blanks after "x++" don't matter. The comparison takes the whole
            // rest, so "x++ y" falls through to the expression parser.
            var rest = s.AsSpan(p).TrimEnd();
            // "x++" becomes an assignment that adds a literal 1, the same form as "x += 1".
            if (rest.SequenceEqual("++") || rest.SequenceEqual("--"))
                return new AssignStmt(name, rest[0] == '+' ? BinOp.Add : BinOp.Sub, new LiteralExpr(1, line, p + 1), line, col);
            if (rest.StartsWith("+=") || rest.StartsWith("-="))
            {
                var value = ExpressionParser.Parse(s, p + 2, s.Length, line, diag);
                return value == null ? null : new AssignStmt(name, rest[0] == '+' ? BinOp.Add : BinOp.Sub, value, line, col);
            }
            // "==" is a comparison, so "x == 3" goes to the expression parser below.
            if (rest.StartsWith("=") && !rest.StartsWith("=="))
            {
                var value = ExpressionParser.Parse(s, p + 1, s.Length, line, diag);
                return value == null ? null : new AssignStmt(name, null, value, line, col);
            }
        }
        var e = ExpressionParser.Parse(s, pos, s.Length, line, diag);
        return e == null ? null : new ExprStmt(e, line, col);
    }

    void ParseGlobal(string s, int c, int line)
    {
        bool isConst = s.AsSpan(c).StartsWith("CONST");
        int pos = c + (isConst ? 5 : 3);
        SkipWs(s, ref pos);
        int ns = pos;
        while (pos < s.Length && ScriptSource.IsIdentChar(s[pos])) pos++;
        var name = s[ns..pos];
        SkipWs(s, ref pos);
        if (!ScriptSource.IsIdentifier(name) || pos >= s.Length || s[pos] != '=')
        { diag.Error(line, c + 1, $"Expected '{(isConst ? "CONST" : "VAR")} name = value'"); return; }
        var value = ExpressionParser.Parse(s, pos + 1, s.Length, line, diag);
        if (value != null) Globals.Add(new GlobalDecl(name, value, isConst, line, ns + 1));
    }

    // ----- multi-line blocks -----

    /// <summary>True when s[from..to) is one expression (used to tell a branch's "condition:" from text holding a colon).</summary>
    static bool IsExpression(string s, int from, int to) =>
        ExpressionParser.Parse(s, from, to, 1, new Diagnostics("")) != null;

    /// <summary>Parses the block whose '{' is at lines[i][open]. On return i is the line holding its closing '}' and
    /// closeCol that brace's index (or -1 when the block is never closed, with i past the end).</summary>
    Stmt? ParseBlock(ref int i, string s, int open, out int closeCol)
    {
        int startLine = i + 1, col = open + 1;
        closeCol = -1;
        var header = s[(open + 1)..].Trim();
        SeqKind? seq = null;
        if (header.EndsWith(':'))
        {
            // These words win over variables of the same name: "{once:" at the end of a line opens
            // a sequence.
            var word = header[..^1].Trim();
            seq = word switch { "stopping" => SeqKind.Stopping, "cycle" => SeqKind.Cycle, "shuffle" => SeqKind.Shuffle, "once" => SeqKind.Once, _ => null };
            if (seq == null && word.StartsWith("shuffle ") && word[8..].Trim() is "once" or "stopping")
                seq = word[8..].Trim() == "once" ? SeqKind.ShuffleOnce : SeqKind.ShuffleStopping;
        }
        Expr? subject = null;
        var initial = new List<Stmt>();
        bool headerFailed = false;
        // A '{' with nothing after it leaves subject null, which means that the branches bring
        // their own conditions.
        if (seq == null && header.Length > 0)
        {
            var colon = ScriptSource.TopLevel(s, open + 1, s.Length, ':', firstOnly: true);
            // The block's lines are still read after this mistake, so they aren't taken for
            // statements outside it; the result is dropped at the end.
            if (colon.Count == 0) { diag.Error(startLine, col, "Expected ':' after the condition at the start of this block"); headerFailed = true; i++; }
            else
            {
                subject = ExpressionParser.Parse(s, open + 1, colon[0], startLine, diag);
                if (subject == null) headerFailed = true;
                if (s.AsSpan(colon[0] + 1).Trim().Length > 0)
                {
                    // "{met: Hello" has content on the opening line. It may open a further block,
                    // so ParseContentLine moves i itself.
                    var first = ParseContentLine(ref i, colon[0] + 1);
                    if (first != null) initial.Add(first);
                }
                else i++;
            }
        }
        else i++;
        var branches = new List<(Expr? Cond, bool IsElse, List<Stmt> Body, int Line)>();
        // Lines before the first '-' are collected in initial, as what to show when the header's
        // condition holds.
        var body = initial;
        while (i < lines.Length)
        {
            if (IsBlank(i)) { i++; continue; }
            var t = lines[i]; int c = Indent(t);
            int line = i + 1;
            // The '}' counts when it is the first character after the indentation. i stays here so
            // the caller can go on with text behind it.
            if (t[c] == '}') { closeCol = c; break; }
            // A header ends an unclosed block, with i left on it, so one missing '}' doesn't
            // swallow the knots after it.
            if (t[c] == '=') break;
            if (t[c] == '-' && !(c + 1 < t.Length && t[c + 1] == '>'))
            {
                body = new List<Stmt>();
                int after = c + 1;
                SkipWs(t, ref after);
                if (after < t.Length && t[after] == '-' && !(after + 1 < t.Length && t[after + 1] == '>'))
                    diag.Error(line, c + 1, "A gather ('- -') can't be inside a multi-line block; each branch starts with a single '-'");
                Expr? cond = null;
                bool isElse = false;
                int contentFrom = c + 1;
                // In a sequence a colon is ordinary text, so no condition is looked for.
                if (seq == null)
                {
                    var colon = ScriptSource.TopLevel(t, c + 1, t.Length, ':', firstOnly: true);
                    if (colon.Count > 0 && t[(c + 1)..colon[0]].Trim() == "else") { isElse = true; contentFrom = colon[0] + 1; }
                    else if (colon.Count > 0 && IsExpression(t, c + 1, colon[0]))
                    {
                        // Second parse of the same text: IsExpression tried it with diagnostics
                        // that are thrown away, so a colon in dialogue raises no errors.
                        cond = ExpressionParser.Parse(t, c + 1, colon[0], line, diag);
                        contentFrom = colon[0] + 1;
                    }
                }
                // Stored while body is still empty; the statements added to body afterwards reach
                // the branch through the shared list.
                branches.Add((cond, isElse, body, line));
                if (t.AsSpan(contentFrom).Trim().Length > 0)
                {
                    // The branch's first statement may be on the same line: text, logic or a choice.
                    var rest = ParseStatement(ref i, inBlock: true, contentFrom);
                    if (rest != null) body.Add(rest);
                }
                else i++;
                continue;
            }
            var st = ParseStatement(ref i, inBlock: true);
            if (st != null) body.Add(st);
        }
        if (closeCol < 0) diag.Error(startLine, col, $"Missing '}}' to close the block that starts on line {startLine}");
        if (headerFailed) return null;

        if (seq != null)
        {
            if (initial.Count > 0) diag.Error(startLine, col, "Put each alternative on a line starting with '-'");
            if (branches.Count == 0) return null;
            return new BlockSeqStmt(seq.Value, branches.Select(b => b.Body).ToList(), startLine, col);
        }
        var result = new List<(Expr?, List<Stmt>)>();
        if (subject == null)
        {
            // { - condition: ... - else: ... }: every branch but the last needs its own condition.
            if (initial.Count > 0) diag.Error(startLine, col, "Put each branch on a line starting with '- condition:'");
            for (int b = 0; b < branches.Count; b++)
            {
                var br = branches[b];
                bool last = b == branches.Count - 1;
                if (br.Cond == null && !last)
                    diag.Error(br.Line, 1, br.IsElse ? "'else' must be the last branch of a condition" : "This branch has no condition; are you missing a ':'?");
                result.Add((br.Cond, br.Body));
            }
            return new BlockCondStmt(null, result, startLine, col);
        }
        // "{met:" followed by plain lines and '}' has one branch, taken when the condition holds,
        // and no else.
        if (branches.Count == 0)
            return new BlockCondStmt(null, new List<(Expr?, List<Stmt>)> { (subject, initial) }, startLine, col);
        if (initial.Count > 0)
        {
            // { condition: text ... - else: text }
            result.Add((subject, initial));
            foreach (var br in branches)
            {
                if (!br.IsElse) diag.Error(br.Line, 1, "Expected an '- else:' branch here rather than another condition");
                result.Add((null, br.Body));
            }
            return new BlockCondStmt(null, result, startLine, col);
        }
        // "{x:" with "- 1: one", "- 2: two" and "- else: many" keeps x as the subject and has
        // three branches, the last with a null condition.
        if (branches.Any(b => b.Cond != null))
        {
            // A switch: each branch's value is compared with the subject; a last branch without one is the else.
            for (int b = 0; b < branches.Count; b++)
            {
                var br = branches[b];
                if (br.Cond == null && b != branches.Count - 1)
                    diag.Error(br.Line, 1, br.IsElse ? "'else' must be the last branch" : "This branch has no value to compare with; are you missing a ':'?");
                result.Add((br.Cond, br.Body));
            }
            return new BlockCondStmt(subject, result, startLine, col);
        }
        // { condition: - when true - when false }
        if (branches.Count > 2) diag.Error(branches[1].Line, 1, "Only the last branch can be an 'else'. Did you miss a ':'?");
        // A single "- else:" gets an empty branch for the true case, and its own body is added as
        // the else below.
        if (branches.Count == 1 && branches[0].IsElse) result.Add((subject, new List<Stmt>()));
        else result.Add((subject, branches[0].Body));
        // With two branches the first is for true and the last for false: "- yes" and "- no" give
        // (subject, yes) and (null, no).
        if (branches.Count > 1 || branches[0].IsElse) result.Add((null, branches[^1].Body));
        // The subject is now the first branch's condition, so the block itself gets null, unlike
        // the switch above, which passes it on.
        return new BlockCondStmt(null, result, startLine, col);
    }
}
