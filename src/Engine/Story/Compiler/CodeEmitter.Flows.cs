namespace Engine.Story;

// Flows, weaves (choices and gathers) and statements.
internal sealed partial class CodeEmitter
{
    const string LooseEnd = "Apparent loose end: the flow runs out here. Do you need '-> DONE', '-> END', a choice or a divert?";

    void EmitFlow(Flow f)
    {
        flow = f; reachable = true; line = f.Line;
        Target? self = f.Kind == FlowKind.Top ? null : targets.TryGetValue(f.Path, out var t) && t.Flow == f ? t : null;
        if (f.Kind != FlowKind.Top && self == null) return; // a duplicate, already reported
        if (self != null)
        {
            self.Address = code.Count;
            if (f.Kind != FlowKind.Function) Emit(new Instruction(Op.Visit, self.Counter));
        }
        if (f.Parameters.Count > 0) Emit(new Instruction(Op.Params, S: string.Join(",", f.Parameters)));
        if (f.Kind == FlowKind.Knot && f.Body.Count == 0 && f.Stitches.Count > 0)
        {
            // A knot with no content of its own starts in its first stitch.
            if (targets.TryGetValue(f.Stitches[0].Path, out var first)) EmitJumpTo(first);
            return;
        }
        var pending = new List<(int At, int Line)>();
        EmitWeave(WeaveOf(f.Body), pending, outermostTop: f.Kind == FlowKind.Top);
        bool fell = reachable;
        if (!fell && pending.Count == 0) return;
        int end = Here;
        foreach (var (at, l) in pending)
        {
            Patch(at, end);
            if (f.Kind is FlowKind.Knot or FlowKind.Stitch) diag.Warning(l, 1, LooseEnd);
        }
        if (fell && f.Kind is FlowKind.Knot or FlowKind.Stitch)
            diag.Warning(f.Body.Count > 0 ? LastLine(f.Body[^1]) : f.Line, 1, LooseEnd);
        line = f.Body.Count > 0 ? LastLine(f.Body[^1]) : f.Line;
        switch (f.Kind)
        {
            case FlowKind.Top: Emit(new Instruction(Op.Done)); break;
            case FlowKind.Function: Emit(new Instruction(Op.PushNull)); Emit(new Instruction(Op.Return)); break;
            default: Emit(new Instruction(Op.Stop)); break;
        }
    }

    static int LastLine(Stmt s) => s switch
    {
        BlockCondStmt b when b.Branches.Count > 0 && b.Branches[^1].Body.Count > 0 => LastLine(b.Branches[^1].Body[^1]),
        _ => s.Line,
    };

    /// <summary>Arranges a flow's flat statements into a weave: content after a choice or gather, up to the next
    /// choice or gather of the same or lower depth, belongs to it; deeper ones nest.</summary>
    static Weave WeaveOf(List<Stmt> body)
    {
        int i = 0;
        return Build(body, ref i, 1);

        static Weave Build(List<Stmt> s, ref int i, int depth)
        {
            var w = new Weave();
            while (i < s.Count)
            {
                int d = s[i] switch { ChoiceStmt c => c.Depth, GatherStmt g => g.Depth, _ => 0 };
                if (d == 0) { w.Items.Add(s[i]); i++; continue; }
                if (d < depth) return w;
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

    void EmitWeave(Weave w, List<(int At, int Line)> outerPending, bool outermostTop)
    {
        var pending = new List<(int At, int Line)>();
        int k = 0;
        while (k < w.Items.Count)
        {
            switch (w.Items[k])
            {
                case Stmt s: EmitStmt(s); k++; break;
                case Weave nested: EmitWeave(nested, pending, false); k++; break;
                case WeaveGather g:
                    {
                        line = g.Gather.Line;
                        int addr = Here;
                        foreach (var (at, _) in pending) Patch(at, addr);
                        pending.Clear();
                        if (g.Gather.Label != null && Resolve(g.Gather.Label) is { Kind: TargetKind.Label } t && t.Flow == flow)
                        {
                            t.Address = addr;
                            Emit(new Instruction(Op.Visit, t.Counter));
                        }
                        EmitContentLine(g.Gather.Content);
                        EmitWeave(g.Body, pending, false);
                        k++;
                        break;
                    }
                default:
                    {
                        int j = k;
                        var run = new List<WeaveChoice>();
                        while (j < w.Items.Count && w.Items[j] is WeaveChoice wc) { run.Add(wc); j++; }
                        EmitChoiceRun(run, pending, outermostTop);
                        k = j;
                        break;
                    }
            }
        }
        outerPending.AddRange(pending);
    }

    void EmitChoiceRun(List<WeaveChoice> run, List<(int At, int Line)> pending, bool outermostTop)
    {
        var points = new List<(int SubCall, int Index, int Counter)>();
        foreach (var wc in run)
        {
            var c = wc.Choice;
            line = c.Line;
            foreach (var cond in c.Conditions) EmitExpr(cond);
            Emit(new Instruction(Op.BeginString));
            int subCall = c.Start.Count > 0 ? Emit(new Instruction(Op.CallSub, -1)) : -1;
            EmitInline(c.ChoiceOnly);
            Emit(new Instruction(Op.EndString));
            int counter = c.Label != null && Resolve(c.Label) is { Kind: TargetKind.Label } lt && lt.Flow == flow
                ? lt.Counter : NewCounter($"{flow.Path}.$c{choices.Count}");
            int index = choices.Count;
            choices.Add(new ChoiceInfo(-1, counter, c.Sticky, c.Fallback, c.Conditions.Count));
            Emit(new Instruction(Op.Choice, index));
            points.Add((subCall, index, counter));
        }
        // The flow waits here for a choice; only the outermost weave of the top runs into the story's end.
        Emit(new Instruction(outermostTop ? Op.Done : Op.Stop));
        for (int n = 0; n < run.Count; n++)
        {
            var c = run[n].Choice;
            var (subCall, index, counter) = points[n];
            line = c.Line;
            int sub = -1;
            if (subCall >= 0)
            {
                sub = Here;
                EmitInline(c.Start);
                Emit(new Instruction(Op.RetSub));
                Patch(subCall, sub);
            }
            int target = Here;
            choices[index] = choices[index] with { Target = target };
            if (c.Label != null && Resolve(c.Label) is { Kind: TargetKind.Label } lt && lt.Flow == flow) lt.Address = target;
            Emit(new Instruction(Op.Visit, counter));
            if (sub >= 0) Emit(new Instruction(Op.CallSub, sub));
            EmitInline(c.Inner);
            if (c.Divert != null) EmitDivert(c.Divert);
            else Emit(new Instruction(Op.Newline));
            EmitWeave(run[n].Body, pending, false);
            if (reachable) pending.Add((Emit(new Instruction(Op.Jump, -1)), line));
        }
    }

    void EmitStmts(List<Stmt> body) { foreach (var s in body) EmitStmt(s); }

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
                Emit(new Instruction(Op.SetTemp, S: t.Name));
                break;
            case AssignStmt a:
                {
                    bool isTemp = IsTemp(a.Name);
                    if (!isTemp && !globalIndex.ContainsKey(a.Name))
                    {
                        diag.Error(a.Line, a.Col, constants.ContainsKey(a.Name)
                            ? $"'{a.Name}' is a constant and can't be changed"
                            : $"Unknown variable '{a.Name}': declare it with 'VAR {a.Name} = ...' or '~ temp {a.Name} = ...'");
                        break;
                    }
                    if (a.Op != null)
                    {
                        Emit(isTemp ? new Instruction(Op.GetTemp, S: a.Name) : new Instruction(Op.GetGlobal, globalIndex[a.Name]));
                        EmitExpr(a.Value);
                        Emit(new Instruction(Op.Binary, (int)a.Op.Value));
                    }
                    else EmitExpr(a.Value);
                    Emit(isTemp ? new Instruction(Op.SetTemp, S: a.Name) : new Instruction(Op.SetGlobal, globalIndex[a.Name]));
                    break;
                }
            case ReturnStmt r:
                if (flow.Kind != FlowKind.Function) { diag.Error(r.Line, r.Col, "'~ return' is only allowed inside a function"); break; }
                if (r.Value != null) EmitExpr(r.Value); else Emit(new Instruction(Op.PushNull));
                Emit(new Instruction(Op.Return));
                break;
            case ExprStmt e:
                EmitExpr(e.Value);
                Emit(new Instruction(Op.Pop));
                break;
            case BlockCondStmt b: EmitBlockCond(b); break;
            case BlockSeqStmt q: EmitSequence(q.Kind, q.Branches.Count, i => EmitStmts(q.Branches[i])); break;
            case ChoiceStmt or GatherStmt: break; // arranged by the weave
        }
    }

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
                EmitStmts(body);
                if (reachable) { anyFalls = true; ends.Add(Emit(new Instruction(Op.Jump, -1))); }
                hasElse = true;
                break;
            }
            if (b.Subject != null) Emit(new Instruction(Op.Dup));
            EmitExpr(cond);
            if (b.Subject != null) Emit(new Instruction(Op.Binary, (int)BinOp.Eq));
            int jf = Emit(new Instruction(Op.JumpIfFalse, -1));
            if (b.Subject != null) Emit(new Instruction(Op.Pop));
            EmitStmts(body);
            if (reachable) { anyFalls = true; ends.Add(Emit(new Instruction(Op.Jump, -1))); }
            Patch(jf, Here);
        }
        if (!hasElse)
        {
            reachable = true;
            if (b.Subject != null) Emit(new Instruction(Op.Pop));
            anyFalls = true;
        }
        int end = code.Count;
        foreach (var at in ends) Patch(at, end);
        reachable = anyFalls;
    }

    void EmitSequence(SeqKind kind, int count, Action<int> emitBranch)
    {
        int counter = NewCounter($"{flow.Path}.$s{sequences.Count}");
        int index = sequences.Count;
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
        int end = Here;
        foreach (var at in ends) Patch(at, end);
        sequences[index] = new SequenceInfo(kind, counter, starts, end);
    }
}
