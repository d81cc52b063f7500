/*
 * Emits the body of one flow at a time: its flat statements are nested into a weave by bullet
 * depth, then the weave is walked in order and its choices, gathers and plain statements are
 * appended to the shared instruction list. Forward jumps are written with address -1 and patched
 * once their place is known. A choice branch that runs out is handed up as a loose end until a
 * later gather, the end of its block or the end of the flow takes it. The flow, line and reachable
 * fields change as code is emitted, so the order of calls matters, and targets and temporaries
 * must be declared beforehand.
 */
namespace Engine.Story;

// Flows, weaves (choices and gathers) and statements.
internal sealed partial class CodeEmitter
{
    const string LooseEndMessage = "Apparent loose end: the flow runs out here. Do you need '-> DONE', '-> END', a choice or a divert?";

    /// <summary>
    /// Emits entry, body and, where control can still run out, an ending. The context is reset
    /// first because name lookup reads flow and the new code must not inherit reachable from the
    /// flow before it.
    /// </summary>
    void EmitFlow(Flow f)
    {
        flow = f; reachable = true; line = f.Line;
        Target? self = f.Kind == FlowKind.Top ? null : targets.TryGetValue(f.Path, out var t) && t.Flow == f ? t : null;
        if (f.Kind != FlowKind.Top && self == null) return; // a duplicate, already reported
        if (self != null)
        {
            // The address is taken before the Visit, so a jump to this flow also runs the
            // instruction that counts it.
            self.Address = code.Count;
            Emit(new Instruction(Op.Visit, self.Counter)); // functions count their calls too
        }
        // A parameter passed by reference is marked with '&'.
        if (f.Parameters.Count > 0) Emit(new Instruction(Op.Params, S: string.Join(",", f.Parameters.Select(p => f.RefParams.Contains(p) ? "&" + p : p))));
        if (f.Kind == FlowKind.Knot && f.Body.Count == 0 && f.Stitches.Count > 0)
        {
            // A knot with no content of its own starts in its first stitch.
            if (targets.TryGetValue(f.Stitches[0].Path, out var first)) EmitJumpTo(first);
            return;
        }
        var pending = new List<LooseEnd>();
        EmitWeave(WeaveOf(f.Body), pending, f.Kind == FlowKind.Top ? WeaveMode.TopOfStory : WeaveMode.Flow);
        // Must be read before Here below, which sets reachable to true.
        bool fell = reachable;
        // Control can't reach the end and no branch is waiting for an address, so an ending would
        // never run.
        if (!fell && pending.Count == 0) return;
        int end = Here;
        foreach (var le in pending)
        {
            Patch(le.At, end);
            // Running out is a normal end for the top and for functions, so only knots and
            // stitches are warned about.
            if (f.Kind is FlowKind.Knot or FlowKind.Stitch) diag.Warning(le.Line, 1, LooseEndMessage);
        }
        // As ink judges it: a flow that diverts anywhere in its content is taken to end on purpose.
        if (fell && f.Kind is FlowKind.Knot or FlowKind.Stitch && !f.Body.Any(StmtDiverts))
            diag.Warning(f.Body.Count > 0 ? LastLine(f.Body[^1]) : f.Line, 1, LooseEndMessage);
        line = f.Body.Count > 0 ? LastLine(f.Body[^1]) : f.Line;
        switch (f.Kind)
        {
            case FlowKind.Top: Emit(new Instruction(Op.Done)); break;
            // A function that runs out still leaves a value, null, because a call used as a
            // statement pops one afterwards.
            case FlowKind.Function: Emit(new Instruction(Op.PushNull)); Emit(new Instruction(Op.Return)); break;
            default: Emit(new Instruction(Op.Stop)); break;
        }
    }

    /// <summary>
    /// The line of the last statement, looked for inside the last branch of a closing conditional,
    /// so that a warning points near the real end of the text and not at the block's first line.
    /// </summary>
    static int LastLine(Stmt s) => s switch
    {
        BlockCondStmt b when b.Branches.Count > 0 && b.Branches[^1].Body.Count > 0 => LastLine(b.Branches[^1].Body[^1]),
        _ => s.Line,
    };

    /// <summary>Arranges a flow's flat statements into a weave: content after a choice or gather, up to the next
    /// choice or gather of the same or lower depth, belongs to it; deeper ones nest.</summary>
    static Weave WeaveOf(List<Stmt> body, int baseDepth = 1)
    {
        int i = 0;
        return Build(body, ref i, baseDepth);

        // The index is shared by reference, so each statement is consumed once across the
        // recursion. With depths 1, 0, 2, 1 the first choice's body takes the plain line and the
        // depth 2 item; the final depth 1 item unwinds to the outer level and becomes a sibling.
        static Weave Build(List<Stmt> s, ref int i, int depth)
        {
            var w = new Weave();
            while (i < s.Count)
            {
                int d = s[i] switch { ChoiceStmt c => c.Depth, GatherStmt g => g.Depth, _ => 0 };
                if (d == 0) { w.Items.Add(s[i]); i++; continue; }
                // Left unconsumed on purpose: the caller working at a lower depth picks it up.
                if (d < depth) return w;
                // Each missing level gets its own wrapper: a depth 3 bullet met at depth 1 ends up
                // in a weave inside a weave.
                if (d > depth) { w.Items.Add(Build(s, ref i, depth + 1)); continue; }
                if (s[i] is ChoiceStmt choice)
                {
                    i++;
                    var wc = new WeaveChoice(choice);
                    w.Items.Add(wc);
                    wc.Body = Build(s, ref i, depth + 1);
                }
                else
                {
                    var wg = new WeaveGather((GatherStmt)s[i]);
                    i++;
                    w.Items.Add(wg);
                    wg.Body = Build(s, ref i, depth + 1);
                }
            }
            return w;
        }
    }

    /// <summary>Where a weave sits: the story's top (its choices end in DONE), a knot, stitch or choice (its choices end
    /// the flow), or a branch of a multi-line block (after its choices the flow goes on past the block).</summary>
    enum WeaveMode { TopOfStory, Flow, Block }

    /// <summary>A jump still to be pointed at the next gather; Diverts says whether the branch diverts anywhere inside.</summary>
    readonly record struct LooseEnd(int At, int Line, bool Diverts);

    /// <summary>
    /// Emits the items in order. Branches that run out collect in a local list, which a gather at
    /// this level empties; what is left at the end passes to the caller, whose own next gather may
    /// take it.
    /// </summary>
    void EmitWeave(Weave w, List<LooseEnd> outerPending, WeaveMode mode)
    {
        var pending = new List<LooseEnd>();
        int k = 0;
        while (k < w.Items.Count)
        {
            switch (w.Items[k])
            {
                case Stmt s: EmitStmt(s); k++; break;
                // The nested weave's loose ends land in this level's list, so a later, shallower
                // gather catches them.
                case Weave nested: EmitWeave(nested, pending, WeaveMode.Flow); k++; break;
                case WeaveGather g:
                    {
                        line = g.Gather.Line;
                        int addr = Here;
                        // The list is cleared after patching, or a later gather would redirect the
                        // same jumps to itself.
                        foreach (var le in pending) Patch(le.At, addr);
                        pending.Clear();
                        // When the label's path was already taken, the lookup can return a target
                        // of another kind or flow, whose address must not be overwritten.
                        if (g.Gather.Label != null && Resolve(g.Gather.Label) is { Kind: TargetKind.Label } t && t.Flow == flow)
                        {
                            t.Address = addr;
                            Emit(new Instruction(Op.Visit, t.Counter));
                        }
                        EmitContentLine(g.Gather.Content);
                        EmitWeave(g.Body, pending, WeaveMode.Flow);
                        k++;
                        break;
                    }
                default:
                    {
                        // Neighbouring choices are offered together, so the whole run is gathered
                        // before any of it is emitted.
                        int j = k;
                        var run = new List<WeaveChoice>();
                        while (j < w.Items.Count && w.Items[j] is WeaveChoice wc) { run.Add(wc); j++; }
                        EmitChoiceRun(run, pending, mode);
                        k = j;
                        break;
                    }
            }
        }
        outerPending.AddRange(pending);
    }

    /// <summary>
    /// Emits the offers of a run first, then one waiting instruction, then the bodies. Two choices
    /// give: offer 1, offer 2, wait, body 1, body 2. The points list carries each offer's positions
    /// over to the second loop.
    /// </summary>
    void EmitChoiceRun(List<WeaveChoice> run, List<LooseEnd> pending, WeaveMode mode)
    {
        var points = new List<(int SubCall, int Index, int Counter)>();
        foreach (var wc in run)
        {
            var c = wc.Choice;
            line = c.Line;
            // The condition values are pushed before the text is built; how many there are is kept
            // in the choice's ChoiceInfo.
            foreach (var cond in c.Conditions) EmitExpr(cond);
            Emit(new Instruction(Op.BeginString));
            // The Start text is needed in the offer and again in the output, so it is emitted once
            // as a subroutine and called from both places. Its address is not known yet.
            int subCall = c.Start.Count > 0 ? Emit(new Instruction(Op.CallSub, -1)) : -1;
            EmitInline(c.ChoiceOnly);
            Emit(new Instruction(Op.EndString));
            // A labelled choice reuses the counter made when its label was declared; another gets
            // one named after its index, which is why this runs before the choice is added.
            int counter = c.Label != null && Resolve(c.Label) is { Kind: TargetKind.Label } lt && lt.Flow == flow
                ? lt.Counter : NewCounter($"{flow.Path}.$c{choices.Count}");
            int index = choices.Count;
            choices.Add(new ChoiceInfo(-1, counter, c.Sticky, c.Fallback, c.Conditions.Count));
            Emit(new Instruction(Op.Choice, index));
            points.Add((subCall, index, counter));
        }
        // The flow waits here for a choice; only the outermost weave of the top runs into the story's end, and a
        // block's choices let the flow go on after the block.
        int skipBodies = -1;
        // The bodies follow directly, so a block has to jump over them to reach the code after it.
        if (mode == WeaveMode.Block) skipBodies = Emit(new Instruction(Op.Jump, -1));
        else Emit(new Instruction(mode == WeaveMode.TopOfStory ? Op.Done : Op.Stop));
        for (int n = 0; n < run.Count; n++)
        {
            var c = run[n].Choice;
            var (subCall, index, counter) = points[n];
            line = c.Line;
            int sub = -1;
            if (subCall >= 0)
            {
                // Nothing falls into this subroutine: the code before it ends in the wait, a jump
                // or a divert.
                sub = Here;
                EmitInline(c.Start);
                Emit(new Instruction(Op.RetSub));
                Patch(subCall, sub);
            }
            int target = Here;
            choices[index] = choices[index] with { Target = target };
            // A divert to the label enters at the same address as picking the choice, so both
            // count as a visit and print the same text.
            if (c.Label != null && Resolve(c.Label) is { Kind: TargetKind.Label } lt && lt.Flow == flow) lt.Address = target;
            Emit(new Instruction(Op.Visit, counter));
            if (sub >= 0) Emit(new Instruction(Op.CallSub, sub));
            EmitInline(c.Inner);
            if (c.Divert != null) EmitDivert(c.Divert);
            else Emit(new Instruction(Op.Newline));
            EmitWeave(run[n].Body, pending, WeaveMode.Flow);
            // Without this jump the branch would run on into the next choice's body.
            if (reachable) pending.Add(new LooseEnd(Emit(new Instruction(Op.Jump, -1)), c.Line, ChoiceDiverts(run[n])));
        }
        if (skipBodies >= 0) Patch(skipBodies, Here);
    }

    /// <summary>Whether a choice diverts anywhere in its content, even under a condition.</summary>
    static bool ChoiceDiverts(WeaveChoice wc)
    {
        if (wc.Choice.Divert != null || wc.Choice.Inner.Any(n => n is DivertNode)) return true;
        var stack = new Stack<Weave>();
        stack.Push(wc.Body);
        while (stack.Count > 0)
        {
            foreach (var item in stack.Pop().Items)
            {
                switch (item)
                {
                    case Stmt s when StmtDiverts(s): return true;
                    case Weave w: stack.Push(w); break;
                    case WeaveChoice c: if (c.Choice.Divert != null) return true; stack.Push(c.Body); break;
                    case WeaveGather g: if (g.Gather.Content.Any(n => n is DivertNode)) return true; stack.Push(g.Body); break;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The statement is wrapped in a list so that the walk also reaches blocks nested in it. A
    /// divert under a condition counts, even though it may not be taken when the story runs.
    /// </summary>
    static bool StmtDiverts(Stmt s)
    {
        foreach (var st in ScriptWalk.Statements(new List<Stmt> { s }))
        {
            if (st is LineStmt l && ScriptWalk.Nodes(l.Content).Any(n => n is DivertNode)) return true;
            if (st is ChoiceStmt c && c.Divert != null) return true;
        }
        return false;
    }

    /// <summary>A branch of a multi-line block is a weave of its own. Its choices must divert: there is no gather in a
    /// block for them to run on to.</summary>
    void EmitBlockBody(List<Stmt> body)
    {
        var pending = new List<LooseEnd>();
        // A weave inside a block starts at the level of its own first bullets, however many they are.
        int baseDepth = int.MaxValue;
        foreach (var s in body)
            if (s is ChoiceStmt c) baseDepth = Math.Min(baseDepth, c.Depth);
            else if (s is GatherStmt g) baseDepth = Math.Min(baseDepth, g.Depth);
        // If the shallowest bullet has depth 2, building from 1 would wrap the choices in a nested
        // weave, which is emitted in Flow mode and would stop the flow instead of going on past
        // the block. A body with no bullets is built from 1.
        EmitWeave(WeaveOf(body, baseDepth == int.MaxValue ? 1 : baseDepth), pending, WeaveMode.Block);
        if (pending.Count == 0) return;
        bool fell = reachable;
        // Control that runs past the block's choices must hop over the Stop that catches the loose
        // ends.
        int skip = fell ? Emit(new Instruction(Op.Jump, -1)) : -1;
        int stop = Here;
        Emit(new Instruction(Op.Stop));
        int choicesHere = body.Count(s => s is ChoiceStmt);
        foreach (var le in pending)
        {
            Patch(le.At, stop);
            // A branch with a divert somewhere inside is accepted; if that divert is not taken,
            // the branch ends at the Stop.
            if (!le.Diverts)
                diag.Error(le.Line, 1, choicesHere == 1 && pending.Count == 1
                    ? "Choices with conditions should be written '* {condition} choice'; otherwise, choices nested in conditionals or sequences need to divert explicitly afterwards"
                    : "Choices nested in conditionals or sequences need to divert explicitly afterwards");
        }
        // Reading Here also marks the code after the block as reachable again.
        if (skip >= 0) Patch(skip, Here);
        else reachable = false;
    }

    /// <summary>
    /// Emits one line and its newline. With a divert directly in the line the newline is left out,
    /// so the text can run on into the target's; a divert inside an inline condition is not counted
    /// here, and such a line keeps its newline.
    /// </summary>
    void EmitContentLine(List<Node> content)
    {
        if (content.Count == 0) return;
        EmitInline(content);
        bool diverts = content.Any(n => n is DivertNode);
        if (!diverts && content[0] is not TagNode) Emit(new Instruction(Op.Newline));
    }

    void EmitStmt(Stmt s)
    {
        line = s.Line;
        switch (s)
        {
            case LineStmt l: EmitContentLine(l.Content); break;
            case TempStmt t:
                EmitExpr(t.Value);
                Emit(new Instruction(Op.DeclareTemp, S: t.Name));
                EndLogicLine(t.Value);
                break;
            case AssignStmt a:
                {
                    // Temporaries are tested first, so one hides a global of the same name.
                    bool isTemp = IsTemp(a.Name);
                    if (!isTemp && !globalIndex.ContainsKey(a.Name))
                    {
                        var owner = TempOwner(a.Name);
                        diag.Error(a.Line, a.Col, constants.ContainsKey(a.Name)
                            ? $"'{a.Name}' is a constant and can't be changed"
                            : owner != null ? $"'{a.Name}' is a temporary variable of {owner} and can't be set here: temporaries belong to their own knot, stitch or function"
                            : $"Unknown variable '{a.Name}': declare it with 'VAR {a.Name} = ...' or '~ temp {a.Name} = ...'");
                        break;
                    }
                    if (a.Op != null)
                    {
                        // The old value is pushed before the operand, which keeps the order for
                        // subtraction: 'x -= 3' becomes get x, push 3, Binary, set x.
                        Emit(isTemp ? new Instruction(Op.GetTemp, S: a.Name) : new Instruction(Op.GetGlobal, globalIndex[a.Name]));
                        EmitExpr(a.Value);
                        Emit(new Instruction(Op.Binary, (int)a.Op.Value));
                    }
                    else EmitExpr(a.Value);
                    Emit(isTemp ? new Instruction(Op.SetTemp, S: a.Name) : new Instruction(Op.SetGlobal, globalIndex[a.Name]));
                    EndLogicLine(a.Value);
                    break;
                }
            case ReturnStmt r:
                if (flow.Kind != FlowKind.Function) { diag.Error(r.Line, r.Col, "'~ return' is only allowed inside a function"); break; }
                // A bare return pushes null, so a call leaves a value whichever way the function
                // ends.
                if (r.Value != null) EmitExpr(r.Value); else Emit(new Instruction(Op.PushNull));
                Emit(new Instruction(Op.Return));
                break;
            case ExprStmt e:
                EmitExpr(e.Value);
                Emit(new Instruction(Op.Pop));
                EndLogicLine(e.Value);
                break;
            case BlockCondStmt b: EmitBlockCond(b); break;
            case BlockSeqStmt q:
                EmitSequence(q.Kind, q.Branches.Count, i =>
                {
                    // An empty branch prints nothing, not even a line break.
                    if (q.Branches[i].Count > 0) Emit(new Instruction(Op.Newline));
                    EmitBlockBody(q.Branches[i]);
                });
                break;
            case ChoiceStmt or GatherStmt: break; // arranged by the weave
        }
    }

    /// <summary>
    /// The subject is evaluated once and stays on the stack while branches are tested: each test
    /// compares a copy, and the subject is popped on entering a branch or after the last test
    /// fails. Every path must pop it exactly once, or the stack is left unbalanced.
    /// </summary>
    void EmitBlockCond(BlockCondStmt b)
    {
        var ends = new List<int>();
        bool anyFalls = false, hasElse = false;
        if (b.Subject != null) EmitExpr(b.Subject);
        foreach (var (cond, body) in b.Branches)
        {
            if (cond == null)
            {
                if (b.Subject != null) Emit(new Instruction(Op.Pop));
                Emit(new Instruction(Op.Newline));
                EmitBlockBody(body);
                if (reachable) { anyFalls = true; ends.Add(Emit(new Instruction(Op.Jump, -1))); }
                hasElse = true;
                // Branches after an else could not be reached and are not emitted.
                break;
            }
            if (b.Subject != null) Emit(new Instruction(Op.Dup));
            EmitExpr(cond);
            if (b.Subject != null) Emit(new Instruction(Op.Binary, (int)BinOp.Eq));
            int jf = Emit(new Instruction(Op.JumpIfFalse, -1));
            if (b.Subject != null) Emit(new Instruction(Op.Pop));
            // Each branch of a multi-line block starts on a line of its own.
            Emit(new Instruction(Op.Newline));
            EmitBlockBody(body);
            if (reachable) { anyFalls = true; ends.Add(Emit(new Instruction(Op.Jump, -1))); }
            // A failed test lands here, so the next test is reachable even if this branch
            // diverted.
            Patch(jf, Here);
        }
        if (!hasElse)
        {
            // With no else, control can pass the block with no branch taken.
            reachable = true;
            if (b.Subject != null) Emit(new Instruction(Op.Pop));
            anyFalls = true;
        }
        // Here would force reachable to true. If there is an else and every branch diverts, the
        // code after the block must stay unreachable.
        int end = code.Count;
        foreach (var at in ends) Patch(at, end);
        reachable = anyFalls;
    }

    /// <summary>
    /// Emits the Sequence instruction followed by the branches one after another, each jumping to
    /// the common end if it can run out. The branch addresses go into the SequenceInfo, not into
    /// the code.
    /// </summary>
    void EmitSequence(SeqKind kind, int count, Action<int> emitBranch)
    {
        int counter = NewCounter($"{flow.Path}.$s{sequences.Count}");
        int index = sequences.Count;
        // The slot is reserved before the branches are emitted, because a sequence inside a branch
        // adds its own entry and would otherwise take this index.
        sequences.Add(new SequenceInfo(kind, counter, Array.Empty<int>(), -1));
        Emit(new Instruction(Op.Sequence, index));
        var starts = new int[count];
        var ends = new List<int>();
        for (int i = 0; i < count; i++)
        {
            starts[i] = Here;
            emitBranch(i);
            if (reachable) ends.Add(Emit(new Instruction(Op.Jump, -1)));
        }
        // The end is recorded in the SequenceInfo as well, so the code after it counts as
        // reachable even when all branches divert.
        int end = Here;
        foreach (var at in ends) Patch(at, end);
        sequences[index] = new SequenceInfo(kind, counter, starts, end);
    }
}
