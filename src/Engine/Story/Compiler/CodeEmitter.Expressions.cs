/*
 * Turns the nodes of a content line, its diverts and its expressions into instructions for a stack
 * machine. EmitInline walks a node list and hands values to EmitExpr, diverts to EmitDivert and
 * multi-line blocks back to EmitStmt, so statements and inline content can nest in each other.
 * Operands are emitted before the instruction that uses them. Forward jumps are emitted with -1
 * and patched once their destination is known. A script error is reported through diag and
 * emission goes on, so one pass can report several errors.
 */
namespace Engine.Story;

// Inline content, diverts and expressions.
internal sealed partial class CodeEmitter
{
    /// <summary>
    /// Each entry pairs the function with the exact argument count that EmitCall checks. Lookup is
    /// ordinal, so "min" doesn't match "MIN". TURNS_SINCE and READ_COUNT are left out because they
    /// take the name of a target, not a value.
    /// </summary>
    static readonly Dictionary<string, (Builtin Fn, int Args)> builtins = new(StringComparer.Ordinal)
    {
        ["RANDOM"] = (Builtin.Random, 2), ["SEED_RANDOM"] = (Builtin.SeedRandom, 1), ["TURNS"] = (Builtin.Turns, 0),
        ["CHOICE_COUNT"] = (Builtin.ChoiceCount, 0), ["INT"] = (Builtin.Int, 1), ["FLOAT"] = (Builtin.Float, 1),
        ["FLOOR"] = (Builtin.Floor, 1), ["CEILING"] = (Builtin.Ceiling, 1), ["MIN"] = (Builtin.Min, 2),
        ["MAX"] = (Builtin.Max, 2), ["POW"] = (Builtin.Pow, 2),
    };

    /// <summary>
    /// Emits the nodes in order and calls itself for nested content. Conditions and sequences read
    /// the reachable flag, to leave out jumps after a branch that can't run on.
    /// </summary>
    void EmitInline(List<Node> nodes)
    {
        foreach (var n in nodes)
        {
            switch (n)
            {
                case TextNode t: if (t.Text.Length > 0) Emit(new Instruction(Op.Text, S: t.Text)); break;
                case GlueNode: Emit(new Instruction(Op.Glue)); break;
                case TagNode g:
                    // A tag made only of text is joined, cleaned and trimmed now and costs one
                    // instruction. A tag with logic in it has to be built at run time, between
                    // BeginTag and EndTag.
                    if (g.Content.All(x => x is TextNode)) Emit(new Instruction(Op.Tag, S: OutputStream.Clean(string.Concat(g.Content.Select(x => ((TextNode)x).Text))).Trim()));
                    else
                    {
                        Emit(new Instruction(Op.BeginTag));
                        EmitInline(g.Content);
                        Emit(new Instruction(Op.EndTag));
                    }
                    break;
                case OutputNode o: EmitExpr(o.Value); Emit(new Instruction(Op.Output)); break;
                case InlineCondNode c:
                    {
                        EmitExpr(c.Condition);
                        int jf = Emit(new Instruction(Op.JumpIfFalse, -1));
                        EmitInline(c.Then);
                        if (c.Else != null)
                        {
                            // The jump over the else part is needed only if the then part can run
                            // to its end. After a divert there is none, and -1 marks that nothing
                            // needs patching.
                            int j = reachable ? Emit(new Instruction(Op.Jump, -1)) : -1;
                            Patch(jf, Here);
                            EmitInline(c.Else);
                            if (j >= 0) Patch(j, Here);
                        }
                        else Patch(jf, Here);
                        break;
                    }
                case SequenceNode q: EmitSequence(q.Kind, q.Branches.Count, i => EmitInline(q.Branches[i])); break;
                case DivertNode d: EmitDivert(d); break;
                case BlockNode b: EmitStmt(b.Block); break;
            }
        }
    }

    /// <summary>
    /// END and DONE are tested before any lookup, so a divert to those words never reaches a knot
    /// of the same name. Each error returns before anything is emitted for the divert.
    /// </summary>
    void EmitDivert(DivertNode d)
    {
        if (flow.Kind == FlowKind.Function) { diag.Error(d.Line, d.Col, "Functions can't divert; use '~ return' to give a value back"); return; }
        if (d.Target == "END") { Emit(new Instruction(Op.End)); return; }
        if (d.Target == "DONE") { Emit(new Instruction(Op.Done)); return; }
        var t = Resolve(d.Target);
        // Variables are looked at only after Resolve fails, so a knot or label wins over a
        // variable of the same name here. EmitExpr has the opposite order.
        if (t == null && (IsTemp(d.Target) || globalIndex.ContainsKey(d.Target)))
        { diag.Error(d.Line, d.Col, $"Diverting to a variable ('-> {d.Target}') is not supported: divert-target variables are not part of the language"); return; }
        if (t == null) { diag.Error(d.Line, d.Col, $"Divert target '{d.Target}' not found: no knot, stitch or label has that name here"); return; }
        if (t.Kind == TargetKind.Function) { diag.Error(d.Line, d.Col, $"'{d.Target}' is a function: call it with '~ {d.Target}()' instead of diverting to it"); return; }
        if (d.Args.Count != t.Params)
        { diag.Error(d.Line, d.Col, $"'{d.Target}' takes {t.Params} argument(s) but the divert gives {d.Args.Count}"); return; }
        // Arguments go first, so that their values are ready when the jump is taken.
        EmitArgs(d.Args, t, d.Target);
        EmitJumpTo(t);
    }

    /// <summary>Arguments in order; one for a 'ref' parameter passes the variable itself, so it must name one.</summary>
    void EmitArgs(List<Expr> args, Target callee, string calleeName)
    {
        for (int i = 0; i < args.Count; i++)
        {
            // Stays null when the callee has no flow or no parameter at this position; the
            // argument is then passed by value.
            var p = callee.Flow != null && i < callee.Flow.Parameters.Count ? callee.Flow.Parameters[i] : null;
            if (p == null || !callee.Flow!.RefParams.Contains(p)) { EmitExpr(args[i]); continue; }
            // Temporaries are tried before globals, as in EmitExpr, so a reference and a plain
            // read of one name mean the same variable. A constant matches neither and is reported.
            if (args[i] is NameExpr n && IsTemp(n.Name)) Emit(new Instruction(Op.RefTemp, S: n.Name));
            else if (args[i] is NameExpr g && globalIndex.TryGetValue(g.Name, out var gi)) Emit(new Instruction(Op.RefGlobal, gi));
            else
            {
                diag.Error(args[i].Line, args[i].Col, $"'{p}' of '{calleeName}' is a 'ref' parameter: pass it a variable, not a value");
                EmitLiteral(0);
            }
        }
    }

    /// <summary>
    /// Pushes exactly one value for each kind: a bool travels as 1 or 0, and a kind not listed
    /// becomes null.
    /// </summary>
    void EmitLiteral(StoryValue v)
    {
        Emit(v.Kind switch
        {
            StoryValueKind.Int => new Instruction(Op.PushInt, v.AsInt()),
            StoryValueKind.Float => new Instruction(Op.PushFloat, F: v.AsFloat()),
            StoryValueKind.Bool => new Instruction(Op.PushBool, v.AsBool() ? 1 : 0),
            StoryValueKind.String => new Instruction(Op.PushStr, S: v.ToString()),
            _ => new Instruction(Op.PushNull),
        });
    }

    /// <summary>
    /// Emits code that leaves one value on the stack. The error cases push a 0 for the same reason:
    /// the instruction that follows still finds its operand.
    /// </summary>
    void EmitExpr(Expr e)
    {
        switch (e)
        {
            case LiteralExpr l: EmitLiteral(l.Value); break;
            case NameExpr n:
                // The order decides which meaning of a name wins: temporary, global, constant,
                // then target. A constant is written in as its literal, and a knot, stitch or
                // label used as a value gives its visit count.
                if (IsTemp(n.Name)) Emit(new Instruction(Op.GetTemp, S: n.Name));
                else if (globalIndex.TryGetValue(n.Name, out var gi)) Emit(new Instruction(Op.GetGlobal, gi));
                else if (constants.TryGetValue(n.Name, out var cv)) EmitLiteral(cv);
                else if (Resolve(n.Name) is { } t) Emit(new Instruction(Op.VisitCount, t.Counter));
                else
                {
                    var owner = TempOwner(n.Name);
                    diag.Error(n.Line, n.Col, owner != null
                        ? $"'{n.Name}' is a temporary variable of {owner} and can't be used here: temporaries belong to their own knot, stitch or function"
                        : $"Unknown name '{n.Name}': not a variable, constant, knot, stitch or label");
                    EmitLiteral(0);
                }
                break;
            case DivertTargetExpr d:
                diag.Error(d.Line, d.Col, "Divert targets ('-> name') can only be used inside TURNS_SINCE() and READ_COUNT()");
                EmitLiteral(0);
                break;
            case BinaryExpr b:
                {
                    // A long chain such as 1 + 2 + ... + n nests down its left side; walk that side in a loop.
                    var spine = new List<BinaryExpr>();
                    // For 1 + 2 + 3 the spine holds the outer sum, then 1 + 2, and leftmost is 1.
                    // Read backwards it gives push 1, push 2, add, push 3, add. Right operands
                    // still recurse through EmitExpr.
                    Expr leftmost = b;
                    while (leftmost is BinaryExpr inner) { spine.Add(inner); leftmost = inner.Left; }
                    EmitExpr(leftmost);
                    for (int i = spine.Count - 1; i >= 0; i--)
                    {
                        EmitExpr(spine[i].Right);
                        Emit(new Instruction(Op.Binary, (int)spine[i].Op));
                    }
                    break;
                }
            case UnaryExpr u:
                EmitExpr(u.Operand);
                Emit(new Instruction(Op.Unary, (int)u.Op));
                break;
            case CallExpr c: EmitCall(c); break;
            case StringExpr t:
                Emit(new Instruction(Op.BeginString));
                // The parts are ordinary inline content; BeginString and EndString around them
                // make the result a value instead of story output.
                EmitInline(t.Parts);
                Emit(new Instruction(Op.EndString));
                break;
        }
    }

    /// <summary>
    /// Names are tried as count queries, then built-ins, then script functions, so a script
    /// function called MIN is hidden by the built-in. Each failure pushes a 0 in place of the
    /// result.
    /// </summary>
    void EmitCall(CallExpr c)
    {
        if (c.Name is "TURNS_SINCE" or "READ_COUNT")
        {
            // Accepts both "-> name" and a bare name. Any other argument, or a count other than
            // one, leaves path null and leads to the first of the two messages.
            string? path = c.Args.Count == 1 ? c.Args[0] switch { DivertTargetExpr d => d.Path, NameExpr n => n.Name, _ => null } : null;
            var t = path == null ? null : Resolve(path);
            if (t == null)
            {
                diag.Error(c.Line, c.Col, path == null ? $"{c.Name} needs one knot, stitch, label or function: {c.Name}(-> name)" : $"{c.Name}: '{path}' is not a knot, stitch, label or function");
                EmitLiteral(0); return;
            }
            // The target isn't called or evaluated; only its counter number goes into the
            // instruction.
            Emit(new Instruction(c.Name == "READ_COUNT" ? Op.VisitCount : Op.TurnsSince, t.Counter));
            return;
        }
        if (builtins.TryGetValue(c.Name, out var b))
        {
            if (c.Args.Count != b.Args) { diag.Error(c.Line, c.Col, $"{c.Name} takes {b.Args} argument(s), not {c.Args.Count}"); EmitLiteral(0); return; }
            foreach (var a in c.Args) EmitExpr(a);
            Emit(new Instruction(Op.Builtin, (int)b.Fn, b.Args));
            return;
        }
        if (!targets.TryGetValue(c.Name, out var f))
        {
            diag.Error(c.Line, c.Col, c.Name.StartsWith("LIST_", StringComparison.Ordinal)
                ? $"'{c.Name}' works on lists, and lists (LIST) are not supported" : $"Unknown function '{c.Name}'");
            EmitLiteral(0); return;
        }
        if (f.Kind != TargetKind.Function) { diag.Error(c.Line, c.Col, $"'{c.Name}' is a knot, not a function: declare it with '== function {c.Name}() =='"); EmitLiteral(0); return; }
        if (c.Args.Count != f.Params) { diag.Error(c.Line, c.Col, $"Function '{c.Name}' takes {f.Params} argument(s), not {c.Args.Count}"); EmitLiteral(0); return; }
        EmitArgs(c.Args, f, c.Name);
        // The function may be emitted after this call and have no address yet, so the call holds
        // -1 and is noted in fixups together with its target.
        int at = Emit(new Instruction(Op.Call, -1, c.Args.Count));
        fixups.Add((at, f));
    }
}
