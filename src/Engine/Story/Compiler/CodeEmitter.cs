/*
 * Compiles a parsed script in passes that depend on one another: globals and constants are folded,
 * flows and labels are registered with their visit counters, functions that print are found, and
 * only then is code emitted flow by flow. Names are thus known before the code that uses them,
 * while addresses are not: jumps to targets are noted as fixups and filled in at the end. Problems
 * are reported to the shared diagnostics and work goes on, so one run can show several; with any
 * error the result is null. An instance keeps its lists between calls and is built for a single
 * compilation.
 */
namespace Engine.Story;

/// <summary>Resolves names and turns parsed flows into flat code with jumps.</summary>
internal sealed partial class CodeEmitter
{
    enum TargetKind { Knot, Stitch, Label, Function }
    /// <summary>
    /// Address stays -1 until the target's code is emitted; the final pass and the path table skip
    /// targets that still have -1.
    /// </summary>
    sealed record Target(TargetKind Kind, string Path, int Counter, Flow? Flow, int Params) { public int Address = -1; }

    readonly Diagnostics diag;
    readonly ScriptParser parsed;
    readonly List<Instruction> code = new();
    /// <summary>
    /// Runs parallel to code: entry i is the source line of instruction i, so the two must grow
    /// together.
    /// </summary>
    readonly List<int> lines = new();
    readonly List<string> counters = new();
    readonly List<ChoiceInfo> choices = new();
    readonly List<SequenceInfo> sequences = new();
    readonly List<GlobalInfo> globals = new();
    readonly Dictionary<string, int> globalIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, StoryValue> constants = new(StringComparer.Ordinal);
    readonly Dictionary<string, Target> targets = new(StringComparer.Ordinal);
    readonly Dictionary<Flow, HashSet<string>> temps = new();
    /// <summary>
    /// Jumps whose target may not have been emitted yet, by position in code.
    /// </summary>
    readonly List<(int At, Target Target)> fixups = new();
    /// <summary>Functions that may print text, themselves or through the functions they call.</summary>
    readonly HashSet<string> printing = new(StringComparer.Ordinal);

    // Per-flow emission context.
    Flow flow = null!;
    /// <summary>
    /// Whether control can get to the next instruction. It decides whether closing jumps, endings
    /// and loose-end warnings are needed; instructions are appended whatever its value.
    /// </summary>
    bool reachable;
    int line;

    public CodeEmitter(ScriptParser parsed, Diagnostics diag) { this.parsed = parsed; this.diag = diag; }

    public CompiledStory? Emit(string name)
    {
        DeclareGlobals();
        DeclareFlows();
        FindPrintingFunctions();
        // The top goes first, so the story's opening code begins at address 0.
        EmitFlow(parsed.Top);
        foreach (var stitch in parsed.Top.Stitches) EmitFlow(stitch);
        foreach (var knot in parsed.Knots)
        {
            EmitFlow(knot);
            foreach (var stitch in knot.Stitches) EmitFlow(stitch);
        }
        foreach (var (at, target) in fixups)
            if (target.Address >= 0) code[at] = code[at] with { A = target.Address };
        if (diag.HasErrors) return null;
        var paths = new Dictionary<string, PathInfo>(StringComparer.Ordinal);
        foreach (var t in targets.Values)
            if (t.Address >= 0) paths[t.Path] = new PathInfo(t.Path, t.Address, t.Params, t.Kind == TargetKind.Function);
        var story = new CompiledStory(name, "", code.ToArray(), lines.ToArray(), globals.ToArray(), constants,
            counters.ToArray(), paths, choices.ToArray(), sequences.ToArray());
        // The id is computed from a complete story, so one is built to feed ComputeId and a second
        // to carry the result.
        return new CompiledStory(name, CompiledStoryJson.ComputeId(story), story.Code, story.Lines, story.Globals,
            constants, story.Counters, paths, story.Choices, story.Sequences);
    }

    // ----- declarations -----

    void DeclareGlobals()
    {
        var unique = new List<GlobalDecl>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in parsed.Globals)
        {
            // The first declaration wins; later ones are reported and dropped.
            if (!seen.Add(g.Name)) { diag.Error(g.Line, g.Col, $"'{g.Name}' is declared twice"); continue; }
            unique.Add(g);
        }
        // Constants may be used before the line that declares them: fold them until nothing more resolves.
        var open = unique.Where(g => g.IsConst).ToList();
        bool progress = true;
        while (open.Count > 0 && progress)
        {
            progress = false;
            // With 'A = B + 1' before 'B = 2', the first pass folds only B and the second makes A
            // 3. Each pass must fold at least one constant to continue, so constants that refer to
            // each other end the loop and stay in open.
            for (int i = 0; i < open.Count; i++)
            {
                var value = Fold(open[i].Value);
                if (value == null) continue;
                constants[open[i].Name] = value.Value;
                open.RemoveAt(i--);
                progress = true;
            }
        }
        foreach (var g in open)
            diag.Error(g.Line, g.Col, $"The value of the constant '{g.Name}' must be a number, true/false, a string, or made of other constants (and not of itself)");
        foreach (var g in unique)
        {
            if (g.IsConst) continue;
            // Names are looked up among constants only, so a variable can't be initialised from
            // another variable.
            var value = Fold(g.Value);
            if (value == null && g.Value is DivertTargetExpr)
            { diag.Error(g.Line, g.Col, $"'{g.Name}' holds a divert target ('-> name'); divert-target variables are not supported"); continue; }
            if (value == null) { diag.Error(g.Line, g.Col, $"The initial value of '{g.Name}' must be a number, true/false, a string, or made of constants"); continue; }
            // The index is the slot the variable is about to take in globals, so it must be stored
            // before the Add.
            globalIndex[g.Name] = globals.Count;
            globals.Add(new GlobalInfo(g.Name, value.Value));
        }
    }

    /// <summary>
    /// Works out an expression at compile time, or returns null when it is not constant. That null
    /// differs from a StoryValue of kind Null, which is a valid result.
    /// </summary>
    StoryValue? Fold(Expr e)
    {
        switch (e)
        {
            case LiteralExpr l: return l.Value;
            case NameExpr n when constants.TryGetValue(n.Name, out var c): return c;
            case UnaryExpr u: { var v = Fold(u.Operand); return v == null ? (StoryValue?)null : StoryMath.Unary(u.Op, v.Value, out _); }
            case BinaryExpr b:
                {
                    // Left operands are followed in a loop, not by recursion, so a long chain such
                    // as a + b + c + ... doesn't deepen the call stack. The outermost operator
                    // comes first in the list, hence the backward loop below.
                    var spine = new List<BinaryExpr>();
                    Expr leftmost = b;
                    while (leftmost is BinaryExpr inner) { spine.Add(inner); leftmost = inner.Left; }
                    var acc = Fold(leftmost);
                    // A run of text joins is built once: joining one at a time copies the text again at every '+'.
                    System.Text.StringBuilder? text = null;
                    for (int i = spine.Count - 1; i >= 0 && acc != null; i--)
                    {
                        var r = Fold(spine[i].Right);
                        if (r == null) return null;
                        // For "a" + 1 + 2 the first join opens the builder with "a1" and the
                        // second makes it "a12". Once the builder is open, acc is out of date and
                        // serves here only to show that the left side is not null.
                        if (spine[i].Op == BinOp.Add && acc.Value.Kind != StoryValueKind.Null && r.Value.Kind != StoryValueKind.Null
                            && (text != null || acc.Value.Kind == StoryValueKind.String || r.Value.Kind == StoryValueKind.String))
                        {
                            (text ??= new System.Text.StringBuilder(acc.Value.ToString())).Append(r.Value.ToString());
                            continue;
                        }
                        // The joined text must go back into acc before another operator reads it.
                        if (text != null) { acc = text.ToString(); text = null; }
                        acc = StoryMath.Binary(spine[i].Op, acc.Value, r.Value, out var err);
                        // An operation that fails makes the whole expression non-constant, and the
                        // caller reports it.
                        if (err != null) return null;
                    }
                    return text != null ? text.ToString() : acc;
                }
            default: return null;
        }
    }

    int NewCounter(string name) { counters.Add(name); return counters.Count - 1; }

    /// <summary>
    /// Keeps the first target of a path. A later flow with that path is then skipped by EmitFlow,
    /// which compares the flow stored here with its own.
    /// </summary>
    void AddTarget(Target t, int line, int col)
    {
        if (targets.ContainsKey(t.Path)) { diag.Error(line, col, $"'{t.Path}' is defined twice"); return; }
        targets[t.Path] = t;
    }

    /// <summary>
    /// Registers every flow and label before any code is emitted, so a divert can name something
    /// further down. It also fills temps for each flow, which IsTemp indexes without checking.
    /// </summary>
    void DeclareFlows()
    {
        var all = new List<Flow> { parsed.Top };
        foreach (var s in parsed.Top.Stitches)
        {
            AddTarget(new Target(TargetKind.Stitch, s.Path, NewCounter(s.Path), s, s.Parameters.Count), s.Line, s.Col);
            all.Add(s);
        }
        foreach (var k in parsed.Knots)
        {
            if (k.Name is "END" or "DONE") diag.Error(k.Line, k.Col, $"'{k.Name}' is reserved and can't name a knot");
            AddTarget(new Target(k.Kind == FlowKind.Function ? TargetKind.Function : TargetKind.Knot, k.Path, NewCounter(k.Path), k, k.Parameters.Count), k.Line, k.Col);
            all.Add(k);
            foreach (var s in k.Stitches)
            {
                AddTarget(new Target(TargetKind.Stitch, s.Path, NewCounter(s.Path), s, s.Parameters.Count), s.Line, s.Col);
                all.Add(s);
            }
        }
        foreach (var f in all)
        {
            // Parameters are read and set like temporaries, so they start the set.
            var names = new HashSet<string>(f.Parameters, StringComparer.Ordinal);
            // The walk goes into multi-line blocks, so labels and temporaries declared there
            // belong to the enclosing flow.
            foreach (var st in ScriptWalk.Statements(f.Body))
            {
                string? label = st switch { ChoiceStmt c => c.Label, GatherStmt g => g.Label, _ => null };
                if (label != null)
                {
                    // The top has an empty path, so its labels stand bare: label x is 'x' there
                    // and 'k.x' in a flow with path k.
                    var path = f.Path.Length == 0 ? label : f.Path + "." + label;
                    AddTarget(new Target(TargetKind.Label, path, NewCounter(path), f, 0), st.Line, st.Col);
                }
                if (st is TempStmt t) names.Add(t.Name);
            }
            temps[f] = names;
        }
    }

    /// <summary>A temporary belongs to its own knot, stitch or function; a stitch also sees its knot's parameters, and
    /// knots and stitches see the temporaries of the story's top (the flow they were diverted from keeps them).</summary>
    bool IsTemp(string name)
    {
        if (temps[flow].Contains(name)) return true;
        if (flow.Kind == FlowKind.Stitch && flow.Parent != null && flow.Parent.Parameters.Contains(name)) return true;
        // Functions are left out: they see their own parameters and temporaries, not those of the
        // top.
        return flow.Kind is FlowKind.Knot or FlowKind.Stitch && temps[parsed.Top].Contains(name);
    }

    /// <summary>The flow that declares a temporary of this name, for a clearer error when it is used elsewhere.</summary>
    string? TempOwner(string name)
    {
        foreach (var (f, names) in temps)
            if (f != flow && names.Contains(name)) return f.Kind == FlowKind.Top ? "the top of the story" : $"'{f.Path}'";
        return null;
    }

    /// <summary>Finds a knot, stitch or label the way ink does: the current stitch, then the current knot, then the top.</summary>
    Target? Resolve(string name)
    {
        // In a stitch with path k.s under knot k, the name x is tried as k.s.x, then k.x, then x.
        // A stitch must have its Parent set. The result may be of any kind, so callers that need a
        // label check for it.
        var knot = flow.Kind == FlowKind.Stitch ? flow.Parent! : flow;
        if (flow.Kind == FlowKind.Stitch && targets.TryGetValue(flow.Path + "." + name, out var t)) return t;
        if (knot.Path.Length > 0 && targets.TryGetValue(knot.Path + "." + name, out t)) return t;
        if (targets.TryGetValue(name, out t)) return t;
        return null;
    }

    // ----- functions that print -----

    /// <summary>A function prints when it has text or a printed value, or when its logic calls a function that prints.</summary>
    void FindPrintingFunctions()
    {
        var calls = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var f in parsed.Knots)
        {
            if (f.Kind != FlowKind.Function) continue;
            var called = new List<string>();
            foreach (var st in ScriptWalk.Statements(f.Body))
            {
                var content = st switch { LineStmt l => l.Content, GatherStmt g => g.Content, _ => null };
                // One printing node settles the matter, so the rest of the body and its calls need
                // no look.
                if (content != null && ScriptWalk.Nodes(content).Any(Prints)) { printing.Add(f.Name); break; }
                if (content != null)
                    foreach (var n in ScriptWalk.Nodes(content))
                        if (n is InlineCondNode c) called.AddRange(CalledNames(c.Condition));
                foreach (var e in LogicOf(st)) called.AddRange(CalledNames(e));
            }
            calls[f.Name] = called;
        }
        // Spreads the mark from callee to caller until a pass adds nothing. If A calls B and B
        // calls a printing C, B is marked and then A, in the same pass or a later one. Recursive
        // functions do no harm, as a name is added only once.
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var (name, called) in calls)
                if (!printing.Contains(name) && called.Any(printing.Contains)) { printing.Add(name); grew = true; }
        }
    }

    /// <summary>
    /// Text of spaces alone doesn't count. Nodes inside inline conditions and sequences arrive
    /// separately from the walk, so this looks at one node only.
    /// </summary>
    static bool Prints(Node n) => n is OutputNode || (n is TextNode t && t.Text.AsSpan().Trim().Length > 0);

    /// <summary>
    /// Yields the expressions a statement holds directly; statements nested in its branches come
    /// from ScriptWalk, so they are not visited here.
    /// </summary>
    static IEnumerable<Expr> LogicOf(Stmt s)
    {
        switch (s)
        {
            case TempStmt t: yield return t.Value; break;
            case AssignStmt a: yield return a.Value; break;
            case ExprStmt e: yield return e.Value; break;
            case ReturnStmt { Value: { } v }: yield return v; break;
            case BlockCondStmt b:
                if (b.Subject != null) yield return b.Subject;
                foreach (var (cond, _) in b.Branches) if (cond != null) yield return cond;
                break;
        }
    }

    /// <summary>The names called in an expression, outside strings (what a call prints inside a string goes into the
    /// string). Walked without recursion: a long flat chain nests as deep as it is long.</summary>
    static IEnumerable<string> CalledNames(Expr root)
    {
        var stack = new Stack<Expr>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            // Strings match no case, which is what leaves out the calls inside them. A name may
            // come out more than once.
            switch (stack.Pop())
            {
                case CallExpr c: yield return c.Name; foreach (var a in c.Args) stack.Push(a); break;
                case BinaryExpr b: stack.Push(b.Left); stack.Push(b.Right); break;
                case UnaryExpr u: stack.Push(u.Operand); break;
            }
        }
    }

    /// <summary>As in ink, a logic line that may print (it calls a function that prints) ends its line, so the text
    /// it prints is not joined to the line after it.</summary>
    void EndLogicLine(Expr value)
    {
        if (printing.Count > 0 && CalledNames(value).Any(printing.Contains)) Emit(new Instruction(Op.Newline));
    }

    // ----- emission helpers -----

    int Emit(Instruction ins)
    {
        // The returned position is what Patch and fixups need later to fill in an address.
        code.Add(ins); lines.Add(line);
        // These leave the current path unconditionally. JumpIfFalse, CallSub and Choice are not
        // listed, since control can go on to the instruction after them.
        if (ins.Op is Op.Jump or Op.Stop or Op.Done or Op.End or Op.Return or Op.RetSub) reachable = false;
        return code.Count - 1;
    }

    /// <summary>
    /// The address of the next instruction, for use as a jump target. Reading it has a side effect:
    /// reachable becomes true, because something will jump here. Use code.Count where only the
    /// number is wanted.
    /// </summary>
    int Here { get { reachable = true; return code.Count; } }

    void Patch(int at, int target) => code[at] = code[at] with { A = target };

    /// <summary>
    /// Jumps to a named target by way of a fixup, since flows are emitted in script order and the
    /// target may come later; Emit fills in the address once all flows are done.
    /// </summary>
    void EmitJumpTo(Target t)
    {
        int at = Emit(new Instruction(Op.Jump, -1));
        fixups.Add((at, t));
    }
}
