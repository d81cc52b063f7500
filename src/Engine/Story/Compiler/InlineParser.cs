/*
 * Turns a slice of one script line into a list of nodes by recursive descent. Parse walks the
 * characters, gathers plain text in a buffer and hands '#', "->" and '{' to the methods for tags,
 * diverts and braces; a brace with text parts comes back to Parse through Branches. Positions are
 * zero-based indexes into the whole line and ends are exclusive, so a node's column is its index
 * plus one however deep it lies. Mistakes are reported to the shared Diagnostics, and the caller
 * still gets the nodes that could be built.
 */
using System.Text;

namespace Engine.Story;

/// <summary>Parses mixed text and logic within one line: text, glue, tags, {expressions}, {conditions: a|b},
/// {sequences|of|alternatives} and a divert at the end.</summary>
internal sealed class InlineParser(Diagnostics diag)
{
    /// <summary>
    /// ParseBrace raises and lowers this in step, so it is back at zero between lines and one
    /// parser can serve a whole script.
    /// </summary>
    int depth; // braces open around the current point

    /// <summary>Parses s[from..to). Stops at a character of <paramref name="stopChars"/>, or before "->" when
    /// <paramref name="stopAtDivert"/> is set (otherwise a divert is parsed and must end the content).</summary>
    public List<Node> Parse(string s, int from, int to, int line, string stopChars, bool stopAtDivert, out int stoppedAt)
    {
        var nodes = new List<Node>();
        var sb = new StringBuilder();
        int textCol = from + 1;
        int pos = from;

        // Has to run before a node of another kind is added, or the text written before that node
        // would land after it. An empty buffer adds nothing.
        void Flush()
        {
            if (sb.Length > 0) nodes.Add(new TextNode(sb.ToString(), line, textCol));
            sb.Clear();
        }

        while (pos < to)
        {
            char c = s[pos];
            // While the buffer is empty the column follows the position, so text after a brace or
            // tag gets the column where it really starts.
            if (sb.Length == 0) textCol = pos + 1;
            // pos stays on the stop character for the caller to test. An escaped one doesn't stop
            // the scan, since the branch below takes the backslash and the character after it
            // together.
            if (stopChars.IndexOf(c) >= 0) break;
            if (c == '\\')
            {
                if (pos + 1 < to) sb.Append(s[pos + 1]); else sb.Append('\\');
                pos += 2; continue;
            }
            if (c == '<' && pos + 1 < to && s[pos + 1] == '>') { Flush(); nodes.Add(new GlueNode(line, pos + 1)); pos += 2; continue; }
            if (c == '<' && pos + 1 < to && s[pos + 1] == '-')
            {
                diag.Error(line, pos + 1, "Threads ('<-') are not supported");
                pos = to; break;
            }
            if (c == '-' && pos + 1 < to && s[pos + 1] == '>')
            {
                if (stopAtDivert) break;
                // Text running into a divert keeps one space, so "went -> on" joins "went on".
                if (sb.Length > 0) { var t = sb.ToString().TrimEnd(' ', '\t') + " "; sb.Clear(); sb.Append(t); }
                Flush();
                var divert = ParseDivert(s, ref pos, to, line, allowEmpty: false);
                // After a divert only tags may follow; they belong to the line, so they go out before it leaves.
                while (pos < to)
                {
                    if (s[pos] == ' ' || s[pos] == '\t') { pos++; continue; }
                    if (s[pos] == '#') { nodes.AddRange(ParseTags(s, ref pos, to, line, stopChars)); continue; }
                    diag.Error(line, pos + 1, "Unexpected text after a divert; a divert must end its line");
                    pos = to;
                }
                if (divert != null) nodes.Add(divert);
                break;
            }
            if (c == '#') { Flush(); nodes.AddRange(ParseTags(s, ref pos, to, line, stopChars)); continue; }
            if (c == '{')
            {
                Flush();
                // The brace must close before the end of the slice. ScriptParser cuts a content
                // line in front of a brace left open for a block, so an open one that gets here is
                // an error.
                int close = ScriptSource.MatchBrace(s, pos, to);
                if (close < 0) { diag.Error(line, pos + 1, "Missing '}' to close this '{'"); pos = to; break; }
                var node = ParseBrace(s, pos, close, line);
                if (node != null) nodes.Add(node);
                pos = close + 1;
                continue;
            }
            if (c == '}') { diag.Error(line, pos + 1, "Unexpected '}' with no '{' before it (write \\} for the character)"); pos++; continue; }
            sb.Append(c);
            pos++;
        }
        Flush();
        stoppedAt = pos;
        return nodes;
    }

    List<TagNode> ParseTags(string s, ref int pos, int to, int line, string stopChars)
    {
        // A tag runs to the next '#', the end of the line, a divert, or the end of the part of a choice it is in.
        var tags = new List<TagNode>();
        while (pos < to && s[pos] == '#')
        {
            // Index just after the '#', which is also the one-based column of the '#' itself.
            int start = ++pos;
            // Adding '#' to the stop characters ends one tag where the next begins: "#a #b" gives
            // two tags. A divert is left for the caller.
            var content = Parse(s, pos, to, line, stopChars + "#", stopAtDivert: true, out pos);
            // A tag with nothing but blanks is dropped without a message; one holding logic is
            // kept, as its text isn't known yet.
            if (content.Any(n => n is not TextNode t || t.Text.Trim().Length > 0)) tags.Add(new TagNode(content, line, start));
        }
        return tags;
    }

    /// <summary>Parses "-> target" or "-> target(args)" at pos. Returns a node with an empty target for a bare "->" when allowed.</summary>
    public DivertNode? ParseDivert(string s, ref int pos, int to, int line, bool allowEmpty)
    {
        // The caller has already seen "->" at pos; nothing here checks it again. After a tunnel or
        // a missing ')' pos is set to the end, so the rest of the line isn't reported a second
        // time.
        int col = pos + 1;
        pos += 2;
        if (pos < to && s[pos] == '-' && pos + 1 < to && s[pos + 1] == '>')
        {
            diag.Error(line, col, "Tunnels ('->->') are not supported");
            pos = to; return null;
        }
        while (pos < to && (s[pos] == ' ' || s[pos] == '\t')) pos++;
        int start = pos;
        while (pos < to && (ScriptSource.IsIdentChar(s[pos]) || (s[pos] == '.' && pos + 1 < to && ScriptSource.IsIdentStart(s[pos + 1])))) pos++;
        // A '.' is taken when a name follows it, so "-> shop.counter" is read whole while "->
        // shop." leaves the dot behind for the caller to report.
        var target = s[start..pos];
        if (target.Length == 0)
        {
            if (allowEmpty) return new DivertNode("", new List<Expr>(), line, col);
            diag.Error(line, col, "Expected a knot, stitch or label name after '->'");
            return null;
        }
        // The loop above accepts digits anywhere, so a target such as "2nd" is caught here.
        if (!ScriptSource.IsIdentStart(target[0])) { diag.Error(line, start + 1, $"'{target}' is not a valid name to divert to"); return null; }
        var args = new List<Expr>();
        if (pos < to && s[pos] == '(')
        {
            int close = MatchParen(s, pos, to);
            if (close < 0) { diag.Error(line, pos + 1, "Missing ')' after the divert's arguments"); pos = to; return null; }
            var inner = s.Substring(pos + 1, close - pos - 1);
            if (inner.Trim().Length > 0)
            {
                int argStart = pos + 1;
                // The closing parenthesis is added as a last separator, so the final argument
                // needs no code of its own: "(a, f(b, c))" is cut into "a" and " f(b, c)".
                foreach (var comma in TopLevelCommas(s, pos + 1, close).Append(close))
                {
                    var e = ExpressionParser.Parse(s, argStart, comma, line, diag);
                    if (e != null) args.Add(e);
                    argStart = comma + 1;
                }
            }
            pos = close + 1;
        }
        int after = pos;
        while (after < to && (s[after] == ' ' || s[after] == '\t')) after++;
        if (after + 1 < to && s[after] == '-' && s[after + 1] == '>')
        {
            diag.Error(line, col, $"Tunnels ('-> {target} ->') are not supported");
            pos = to; return null;
        }
        return new DivertNode(target, args, line, col);
    }

    static int MatchParen(string s, int open, int to)
    {
        int depth = 0; bool inString = false;
        for (int i = open; i < to; i++)
        {
            if (s[i] == '"') inString = !inString;
            if (inString) continue;
            if (s[i] == '(') depth++;
            else if (s[i] == ')' && --depth == 0) return i;
        }
        return -1;
    }

    static IEnumerable<int> TopLevelCommas(string s, int from, int to)
    {
        int depth = 0; bool inString = false;
        for (int i = from; i < to; i++)
        {
            if (s[i] == '"') inString = !inString;
            if (inString) continue;
            if (s[i] == '(') depth++;
            else if (s[i] == ')') depth--;
            else if (s[i] == ',' && depth == 0) yield return i;
        }
    }

    /// <summary>What a {...} holds: a sequence, a condition, or an expression to print.</summary>
    Node? ParseBrace(string s, int open, int close, int line)
    {
        // With 64 braces open the next one is refused, and the caller goes on after its '}'.
        if (depth >= ScriptSource.MaxNesting)
        {
            diag.Error(line, open + 1, $"Braces are nested too deeply (more than {ScriptSource.MaxNesting} levels)");
            return null;
        }
        depth++;
        try { return ParseBraceContent(s, open, close, line); }
        finally { depth--; }
    }

    Node? ParseBraceContent(string s, int open, int close, int line)
    {
        int col = open + 1;
        int i0 = open + 1;
        while (i0 < close && (s[i0] == ' ' || s[i0] == '\t')) i0++;
        if (i0 >= close) { diag.Error(line, col, "Empty '{}'"); return null; }
        char first = s[i0];
        // Must agree with the test in ScriptSource's brace scan, which decides whether quotes
        // matter when looking for the '}'. A '!' followed by '=' isn't a mark.
        if (first == '&' || first == '~' || (first == '!' && !(i0 + 1 < close && s[i0 + 1] == '=')))
        {
            var kind = first switch { '&' => SeqKind.Cycle, '~' => SeqKind.Shuffle, _ => SeqKind.Once };
            return new SequenceNode(kind, Branches(s, i0 + 1, close, line, trimFirst: true), line, col);
        }
        // The ':' is looked for before the '|', so "{x: a|b}" is a condition with two branches and
        // not a sequence.
        var colon = ScriptSource.TopLevel(s, open + 1, close, ':', firstOnly: true);
        if (colon.Count > 0)
        {
            var cond = ExpressionParser.Parse(s, open + 1, colon[0], line, diag);
            // Branches are parsed before a failed condition is acted on, so their mistakes are
            // reported in the same run.
            var branches = Branches(s, colon[0] + 1, close, line);
            if (branches.Count > 2) diag.Error(line, col, "A condition has at most two branches: {condition: if true|if false}");
            if (cond == null) return null;
            return new InlineCondNode(cond, branches[0], branches.Count > 1 ? branches[1] : null, line, col);
        }
        if (ScriptSource.TopLevel(s, open + 1, close, '|', firstOnly: true, text: true).Count > 0)
            return new SequenceNode(SeqKind.Stopping, Branches(s, open + 1, close, line, trimFirst: true), line, col);
        var e = ExpressionParser.Parse(s, open + 1, close, line, diag);
        return e == null ? null : new OutputNode(e, line, col);
    }

    /// <summary>The branches between '|'. They keep the spaces written in them, as in ink ("{x: yes}" prints " yes");
    /// only an alternative's first branch drops the blank after its opening brace or mark.</summary>
    List<List<Node>> Branches(string s, int from, int to, int line, bool trimFirst = false)
    {
        var result = new List<List<Node>>();
        int start = from;
        // The end of the slice serves as a last bar, so the result has at least one branch, which
        // lets ParseBraceContent read branches[0] unchecked.
        foreach (var bar in ScriptSource.TopLevel(s, from, to, '|', text: true).Append(to))
        {
            if (trimFirst && result.Count == 0)
                while (start < bar && (s[start] == ' ' || s[start] == '\t')) start++;
            result.Add(Parse(s, start, bar, line, "", stopAtDivert: false, out _));
            start = bar + 1;
        }
        return result;
    }
}
