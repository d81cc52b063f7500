/*
 * Parses a slice of a script line into an expression tree by recursive descent. Parse is the
 * entry: ParseBinary handles operators by precedence and takes its operands from ParseUnary, which
 * passes anything without a sign to ParsePrimary, and brackets and call arguments lead back to
 * ParseBinary. These methods share the position pos and the failed flag; after a failure they
 * return placeholder nodes, which Parse throws away by returning null. A string that holds logic
 * goes to InlineParser, which in turn calls this parser for the expressions inside it.
 */
using System.Globalization;
using System.Text;

namespace Engine.Story;

/// <summary>Parses one expression from a slice of a line. Operator precedence follows ink's, including its quirks
/// ('-' binds tighter than '+', '/' tighter than '*', '%' tighter than '/'), so arithmetic gives the same results.</summary>
internal sealed class ExpressionParser
{
    /// <summary>
    /// s is the whole line and end is exclusive; because positions index the full line, pos + 1 is
    /// the column to report.
    /// </summary>
    readonly string s; readonly int end, line; readonly Diagnostics diag;
    int pos;
    bool failed;
    int depth; // brackets, signs and calls around the current point

    ExpressionParser(string s, int from, int to, int line, Diagnostics diag) { this.s = s; pos = from; end = to; this.line = line; this.diag = diag; }

    /// <summary>Parses s[from..to) as exactly one expression; null after reporting an error.</summary>
    public static Expr? Parse(string s, int from, int to, int line, Diagnostics diag)
    {
        var p = new ExpressionParser(s, from, to, line, diag);
        p.SkipWs();
        if (p.pos >= p.end) { diag.Error(line, from + 1, "Expected an expression"); return null; }
        var e = p.ParseBinary(1);
        p.SkipWs();
        // Text left over after a complete expression is an error: "a b" fails at b.
        if (!p.failed && p.pos < p.end) p.Fail($"Unexpected '{p.s[p.pos]}' in expression");
        return p.failed ? null : e;
    }

    void Fail(string message)
    {
        // One message per expression: after the first failure the parser is off track, and later
        // ones would be mere consequences.
        if (!failed) diag.Error(line, pos + 1, message);
        failed = true;
    }

    void SkipWs() { while (pos < end && (s[pos] == ' ' || s[pos] == '\t')) pos++; }

    bool Peek(string t) => pos + t.Length <= end && string.CompareOrdinal(s, pos, t, 0, t.Length) == 0;

    /// <summary>
    /// The character after the word must not continue an identifier, so "order" is not read as
    /// "or".
    /// </summary>
    bool PeekWord(string w) => Peek(w) && (pos + w.Length >= end || !ScriptSource.IsIdentChar(s[pos + w.Length]));

    /// <summary>
    /// A higher number binds tighter. Since the arithmetic operators have a level each, a * b / c
    /// groups as a * (b / c), while And and Or share one, so a || b &amp;&amp; c groups as (a || b)
    /// &amp;&amp; c.
    /// </summary>
    static int Precedence(BinOp op) => op switch
    {
        BinOp.And or BinOp.Or => 1,
        BinOp.Eq or BinOp.Ne or BinOp.Lt or BinOp.Gt or BinOp.Le or BinOp.Ge => 2,
        BinOp.Has or BinOp.HasNot => 3,
        BinOp.Add => 4, BinOp.Sub => 5, BinOp.Mul => 6, BinOp.Div => 7,
        _ => 8,
    };

    /// <summary>
    /// Skips blanks but does not consume the operator; length tells the caller how far to move and
    /// means nothing when the result is null. Two-character operators are tested first, or "&lt;="
    /// would be read as '&lt;'.
    /// </summary>
    BinOp? PeekOperator(out int length)
    {
        SkipWs();
        length = 2;
        if (Peek("&&")) return BinOp.And;
        if (Peek("||")) return BinOp.Or;
        if (Peek("==")) return BinOp.Eq;
        if (Peek("!=")) return BinOp.Ne;
        if (Peek("<=")) return BinOp.Le;
        if (Peek(">=")) return BinOp.Ge;
        if (Peek("!?")) return BinOp.HasNot;
        if (PeekWord("and")) { length = 3; return BinOp.And; }
        if (PeekWord("or")) return BinOp.Or;
        if (PeekWord("mod")) { length = 3; return BinOp.Mod; }
        if (PeekWord("hasnt")) { length = 5; return BinOp.HasNot; }
        if (PeekWord("has")) { length = 3; return BinOp.Has; }
        length = 1;
        if (pos >= end) return null;
        return s[pos] switch
        {
            '<' => BinOp.Lt, '>' => BinOp.Gt, '+' => BinOp.Add, '-' when !Peek("->") => BinOp.Sub,
            '*' => BinOp.Mul, '/' => BinOp.Div, '%' => BinOp.Mod, '?' => BinOp.Has,
            _ => null,
        };
    }

    /// <summary>
    /// Reads operators of at least minPrec. The right side is parsed one level higher, so in 9 - 4
    /// - 3 it stops at the second '-' (5 is below 6) and the loop builds (9 - 4) - 3.
    /// </summary>
    Expr ParseBinary(int minPrec)
    {
        var left = ParseUnary();
        while (!failed)
        {
            int at = pos;
            var op = PeekOperator(out int len);
            // Goes back over the blanks PeekOperator skipped, leaving the operator to an outer
            // call or to the check in Parse.
            if (op == null || Precedence(op.Value) < minPrec) { pos = at; break; }
            int opCol = pos + 1;
            pos += len;
            var right = ParseBinary(Precedence(op.Value) + 1);
            left = new BinaryExpr(op.Value, left, right, line, opCol);
        }
        return left;
    }

    /// <summary>Counts one level of nesting; false (after an error) when the expression is nested too deeply to compile safely.</summary>
    bool Enter()
    {
        // The caller lowers depth again when its level closes. After a failure that no longer
        // matters, because the parse is over.
        if (++depth <= ScriptSource.MaxNesting) return true;
        Fail($"Expression is nested too deeply (more than {ScriptSource.MaxNesting} levels of brackets, signs or calls)");
        return false;
    }

    /// <summary>
    /// A sign or "not" takes just the next operand, before any binary operator: "not a == b" means
    /// (not a) == b.
    /// </summary>
    Expr ParseUnary()
    {
        SkipWs();
        int col = pos + 1;
        UnOp? op = null;
        // "->" is not a minus; it is left for ParsePrimary to read as a divert target.
        if (pos < end && s[pos] == '-' && !Peek("->")) { pos++; op = UnOp.Neg; }
        else if (pos < end && s[pos] == '!' && !Peek("!=")) { pos++; op = UnOp.Not; }
        else if (PeekWord("not")) { pos += 3; op = UnOp.Not; }
        if (op == null) return ParsePrimary();
        if (!Enter()) return new LiteralExpr(0, line, col);
        var operand = ParseUnary();
        depth--;
        return new UnaryExpr(op.Value, operand, line, col);
    }

    Expr ParsePrimary()
    {
        SkipWs();
        int col = pos + 1;
        var none = new LiteralExpr(0, line, col);
        if (pos >= end) { Fail("Expected a value"); return none; }
        char c = s[pos];
        // ".5" is accepted, with no digits before the point. In "3." the point is not consumed,
        // and Parse then reports it as unexpected.
        if (char.IsDigit(c) || (c == '.' && pos + 1 < end && char.IsDigit(s[pos + 1])))
        {
            int start = pos;
            while (pos < end && char.IsDigit(s[pos])) pos++;
            bool isFloat = false;
            if (pos < end && s[pos] == '.' && pos + 1 < end && char.IsDigit(s[pos + 1]))
            {
                isFloat = true; pos++;
                while (pos < end && char.IsDigit(s[pos])) pos++;
            }
            var text = s[start..pos];
            if (isFloat) return new LiteralExpr(double.Parse(text, CultureInfo.InvariantCulture), line, col);
            // The sign is parsed apart from the digits, so the largest whole number is 2147483647
            // with or without a minus before it.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var i)) return new LiteralExpr(i, line, col);
            Fail($"Number '{text}' is too large"); return none;
        }
        if (c == '"')
        {
            int close = ScriptSource.StringEnd(s, pos + 1, end);
            if (close < 0) { Fail("String is missing its closing '\"'"); return none; }
            // A string without logic is decoded right here into a plain literal, which lets it
            // serve as a constant in CodeEmitter.Fold.
            if (HasLogic(pos + 1, close)) return ParseTemplate(pos + 1, close, col);
            var sb = new StringBuilder();
            pos++;
            while (pos < end && s[pos] != '"')
            {
                // Drops the backslash and keeps the character after it, so an escaped quote
                // neither ends the string nor loses its place in the text.
                if (s[pos] == '\\' && pos + 1 < end) pos++;
                sb.Append(s[pos++]);
            }
            if (pos >= end) { Fail("String is missing its closing '\"'"); return none; }
            pos++;
            return new LiteralExpr(sb.ToString(), line, col);
        }
        if (c == '(')
        {
            pos++;
            if (!Enter()) return none;
            var inner = ParseBinary(1);
            depth--;
            SkipWs();
            if (pos >= end || s[pos] != ')') { Fail("Expected ')'"); return none; }
            pos++;
            return inner;
        }
        if (Peek("->"))
        {
            pos += 2; SkipWs();
            var path = ReadPath();
            if (path == null) { Fail("Expected a knot, stitch or label name after '->'"); return none; }
            return new DivertTargetExpr(path, line, col);
        }
        if (ScriptSource.IsIdentStart(c))
        {
            // Can't be null here, since c has already passed the test ReadPath starts with.
            var name = ReadPath()!;
            if (name == "true") return new LiteralExpr(true, line, col);
            if (name == "false") return new LiteralExpr(false, line, col);
            SkipWs();
            if (pos < end && s[pos] == '(')
            {
                pos++;
                if (!Enter()) return none;
                var args = new List<Expr>();
                SkipWs();
                // An empty list is handled before the loop, because ParseBinary would report a
                // missing value; "f(1,)" does fail that way.
                if (pos < end && s[pos] == ')') { pos++; depth--; return new CallExpr(name, args, line, col); }
                while (!failed)
                {
                    args.Add(ParseBinary(1));
                    SkipWs();
                    if (pos < end && s[pos] == ',') { pos++; continue; }
                    if (pos < end && s[pos] == ')') { pos++; break; }
                    // Fail sets failed, which ends the loop.
                    Fail($"Expected ',' or ')' in the call to '{name}'");
                }
                depth--;
                return new CallExpr(name, args, line, col);
            }
            return new NameExpr(name, line, col);
        }
        Fail($"Unexpected '{c}' in expression");
        return none;
    }

    /// <summary>
    /// '#' counts as logic too, so that ParseTemplate gets to see a tag and can reject it.
    /// </summary>
    bool HasLogic(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (s[i] == '\\') { i++; continue; }
            if (s[i] == '{' || s[i] == '#') return true;
        }
        return false;
    }

    /// <summary>
    /// Counts strings nested inside the logic of other strings. It has to be static because each
    /// such string gets a new InlineParser whose own depth starts at zero, and per thread so that
    /// parallel compiles don't add to each other's count.
    /// </summary>
    [ThreadStatic] static int templateDepth;

    /// <summary>A string holding {logic}: its text and logic run each time it is evaluated, as in a line.</summary>
    Expr ParseTemplate(int from, int to, int col)
    {
        pos = to + 1;
        var none = new LiteralExpr("", line, col);
        if (templateDepth >= ScriptSource.MaxNesting) { Fail($"Strings and logic are nested too deeply (more than {ScriptSource.MaxNesting} levels)"); return none; }
        templateDepth++;
        try
        {
            // Both '#' and "->" stop the inner parse, so ending before the closing quote means a
            // tag or a divert was found. Errors inside the braces go to diag without setting
            // failed here, so Parse can still return an expression after them.
            var parts = new InlineParser(diag).Parse(s, from, to, line, "#", stopAtDivert: true, out int stop);
            if (stop < to)
            {
                Fail(s[stop] == '#' ? "Tags can't be inside a string" : "A string can't hold a divert");
                return none;
            }
            return new StringExpr(parts, line, col);
        }
        finally { templateDepth--; }
    }

    /// <summary>An identifier, possibly dotted (knot.stitch.label).</summary>
    string? ReadPath()
    {
        if (pos >= end || !ScriptSource.IsIdentStart(s[pos])) return null;
        int start = pos;
        while (pos < end && ScriptSource.IsIdentChar(s[pos])) pos++;
        // A dot belongs to the path only when a name follows it; in "cave." it stays unread.
        while (pos + 1 < end && s[pos] == '.' && ScriptSource.IsIdentStart(s[pos + 1]))
        {
            pos++;
            while (pos < end && ScriptSource.IsIdentChar(s[pos])) pos++;
        }
        return s[start..pos];
    }
}
