/*
 * Runs compiled story code one instruction at a time until one whole line of output is finished.
 * RunLine calls Step in a loop; Step reads the instruction at the top frame's Pc and works on
 * Data, which holds the frames, the value stack, the variables and the output. A newline does not
 * end a line at once: RunLine copies Data, runs ahead, and returns to the copy when later content
 * proves the line complete. Whatever must be undone with the look-ahead therefore has to live in
 * Data. Operands travel on the value stack, so handlers pop them in reverse order of pushing.
 */
namespace Engine.Story;

// The interpreter: one Continue runs instructions until a whole line is out.
public sealed partial class Story
{
    void RunLine()
    {
        Data.Output.Clear();
        Data.InTag = false;
        // Work left from earlier must not count against this line's budget.
        Data.Work = 0;
        StateData? snapshot = null;
        string snapshotText = "";
        int snapshotTags = 0;
        stepsLeft = MaxStepsPerContinue;
        while (true)
        {
            Step();
            if (!Data.CanContinue) TryFallback();
            // While a string is being evaluated, the stream holds a half-built value and not line
            // text, so no line end is looked for.
            if (!OutputStream.InStringEvaluation(Data))
            {
                if (snapshot != null)
                {
                    // A line is complete once anything but whitespace (or a tag) follows its newline; glue can still take it back before that.
                    var text = OutputStream.Text(Data);
                    // For "A", newline, "B" the snapshot text is "A\n", of length 2. After "B" the
                    // character at index 1 is still the newline, so it was kept. Had glue come
                    // instead, the text would be just "A", shorter than the snapshot, and the wait
                    // for a line end starts over.
                    bool newlineKept = text.Length >= snapshotText.Length && text[snapshotText.Length - 1] == '\n';
                    if (!newlineKept) snapshot = null;
                    else if (OutputStream.TagCount(Data) > snapshotTags || HasNonWhitespace(text, snapshotText.Length))
                    {
                        // Going back to the copy undoes everything run since the newline:
                        // variables, visit counts, random draws and choices. The next call runs
                        // those instructions again, now as part of the next line.
                        Data = snapshot;
                        break;
                    }
                }
                if (OutputStream.EndsInNewline(Data))
                {
                    // If the flow has ended there is nothing to look ahead for. Dropping the
                    // snapshot keeps the current state, with the choices gathered after the
                    // newline.
                    if (Data.CanContinue)
                    {
                        if (snapshot == null)
                        {
                            snapshot = Data.Clone();
                            snapshotText = OutputStream.Text(Data);
                            snapshotTags = OutputStream.TagCount(Data);
                            // The check above reads the character at snapshotText.Length - 1, so
                            // an empty text must not be kept as a snapshot.
                            if (snapshotText.Length == 0) snapshot = null;
                        }
                    }
                    else snapshot = null;
                }
            }
            if (!Data.CanContinue) break;
            // A step that builds long text or scans a long line costs more than one: no single Continue may hang the game.
            stepsLeft -= 1 + Data.Work;
            // Work is charged once per step, then reset, or the next step would pay for it again.
            Data.Work = 0;
            if (stepsLeft <= 0)
            {
                // The error must be raised before StopFlow, which sets the root frame's Pc to -1
                // and so loses the place. SafeExit then keeps the "ran out of content" error from
                // following it.
                ContentError($"the story did more than {MaxStepsPerContinue} steps of work without finishing a line; is there an endless loop, or text too long to build?", Data.Top.Pc);
                Data.StopFlow();
                Data.SafeExit = true;
                break;
            }
        }
        if (!Data.CanContinue && Data.Choices.Count == 0 && !Data.SafeExit)
            Report("ran out of content: the flow ended without '-> DONE' or '-> END'", StoryErrorType.Error);
    }

    /// <summary>
    /// Line breaks count as whitespace here, so only visible text after the snapshot completes the
    /// line.
    /// </summary>
    static bool HasNonWhitespace(string s, int from)
    {
        for (int i = from; i < s.Length; i++) if (s[i] != ' ' && s[i] != '\t' && s[i] != '\n') return true;
        return false;
    }

    /// <summary>When the only choices left are fallbacks, the first is taken at once (without counting a turn).</summary>
    void TryFallback()
    {
        // Without this check an empty list would pass the loop below and fail at Choices[0].
        if (Data.Choices.Count == 0) return;
        foreach (var c in Data.Choices) if (!c.Fallback) return;
        GoTo(Data.Choices[0].Target, countTurn: false);
    }

    /// <summary>
    /// An empty stack gives Null instead of throwing.
    /// </summary>
    StoryValue Pop()
    {
        var e = Data.Eval;
        if (e.Count == 0) return StoryValue.Null;
        var v = e[^1];
        e.RemoveAt(e.Count - 1);
        return v;
    }

    void Push(StoryValue v) => Data.Eval.Add(v);

    /// <summary>
    /// Runs one instruction of the top frame. The local pc stays at that instruction for error
    /// messages, while frame.Pc may be changed by the handler.
    /// </summary>
    void Step()
    {
        var d = Data;
        var frame = d.Top;
        int pc = frame.Pc;
        var code = Compiled.Code;
        // A Pc outside the code ends the flow without setting SafeExit, so RunLine reports it when
        // no choice is waiting.
        if (pc < 0 || pc >= code.Length) { d.StopFlow(); return; }
        var ins = code[pc];
        // Pc moves on before the switch, so a jump simply overwrites it, and Call and CallSub
        // leave the following instruction as the place to come back to.
        frame.Pc = pc + 1;
        switch (ins.Op)
        {
            case Op.Text: OutputStream.PushText(d, ins.S!); break;
            case Op.Newline: OutputStream.PushNewline(d); break;
            case Op.Glue: OutputStream.PushGlue(d); break;
            case Op.Tag: d.Output.Add(new OutItem(OutKind.Tag, ins.S)); break;
            case Op.BeginTag: d.Output.Add(new OutItem(OutKind.TagStart)); d.InTag = true; break;
            case Op.EndTag: OutputStream.EndTag(d); break;
            case Op.PushInt: Push(ins.A); break;
            case Op.PushFloat: Push(ins.F); break;
            case Op.PushBool: Push(ins.A != 0); break;
            case Op.PushStr: Push(ins.S ?? ""); break;
            case Op.PushNull: Push(StoryValue.Null); break;
            case Op.GetGlobal: Push(d.Globals[ins.A]); break;
            case Op.SetGlobal: d.Globals[ins.A] = Pop(); break;
            case Op.GetTemp:
                {
                    // References come first: a name bound by reference has its value in another
                    // frame or a global, not in this frame's Temps.
                    if (frame.Refs != null && frame.Refs.TryGetValue(ins.S!, out var r)) { Push(ReadRef(r, pc)); break; }
                    if (!frame.Temps.TryGetValue(ins.S!, out var tv))
                    {
                        ContentError($"temporary variable '{ins.S}' is read before it is set", pc);
                        tv = 0;
                    }
                    Push(tv);
                    break;
                }
            case Op.SetTemp:
                if (frame.Refs != null && frame.Refs.TryGetValue(ins.S!, out var w)) WriteRef(w, Pop(), pc);
                else frame.Temps[ins.S!] = Pop();
                break;
            case Op.DeclareTemp:
                // A new declaration makes a variable of its own, even where a reference had the name.
                frame.Refs?.Remove(ins.S!);
                frame.Temps[ins.S!] = Pop();
                break;
            // Frame -1 marks a global. The Null pushed with the reference holds the argument's
            // place on the stack, so Params can pop one value per parameter whatever its kind.
            case Op.RefGlobal: (d.PendingRefs ??= new()).Add(new VarRef(-1, ins.A, null)); Push(StoryValue.Null); break;
            case Op.RefTemp:
                // A reference passed on again points at the original variable.
                (d.PendingRefs ??= new()).Add(frame.Refs != null && frame.Refs.TryGetValue(ins.S!, out var passed) ? passed : new VarRef(d.Frames.Count - 1, -1, ins.S));
                Push(StoryValue.Null);
                break;
            case Op.VisitCount: Push(d.Visits[ins.A]); break;
            // -1 means never visited. A visit in turn 3 read in turn 5 gives 2.
            case Op.TurnsSince: Push(d.Turns[ins.A] < 0 ? -1 : d.TurnIndex - d.Turns[ins.A]); break;
            case Op.Binary:
                {
                    // The right operand was pushed last, so it comes off first.
                    var b = Pop(); var a = Pop();
                    // Joining text can double its length at each step, so its size is charged too:
                    // 1000 characters and a number count as 1016, which is 15 extra steps.
                    if (a.Kind == StoryValueKind.String || b.Kind == StoryValueKind.String) OutputStream.ChargeChars(d, TextLength(a) + TextLength(b));
                    var r = StoryMath.Binary((BinOp)ins.A, a, b, out var err);
                    if (err != null) ContentError(err, pc);
                    Push(Checked(r, pc));
                    break;
                }
            case Op.Unary:
                {
                    var r = StoryMath.Unary((UnOp)ins.A, Pop(), out var err);
                    if (err != null) ContentError(err, pc);
                    Push(r);
                    break;
                }
            case Op.Builtin: RunBuiltin((Builtin)ins.A, ins.B, pc); break;
            case Op.Output:
                {
                    var v = Pop();
                    // Null prints nothing, so a call used only for its effect, such as SeedRandom,
                    // leaves no text.
                    if (v.Kind != StoryValueKind.Null) OutputStream.PushText(d, v.ToString());
                    break;
                }
            case Op.Pop: Pop(); break;
            case Op.Dup: { var v = Pop(); Push(v); Push(v); break; }
            case Op.Jump: frame.Pc = ins.A; break;
            case Op.JumpIfFalse: if (!Pop().AsBool()) frame.Pc = ins.A; break;
            case Op.Visit: d.Visits[ins.A]++; d.Turns[ins.A] = d.TurnIndex; break;
            case Op.Params:
                {
                    var names = ins.S!.Split(',');
                    // Arguments were pushed left to right, so names are bound from the last to the
                    // first, and PendingRefs is emptied from its end to match. For "x,&y" called
                    // with 5 and a reference, y takes the reference and drops its Null, then x
                    // takes 5.
                    for (int i = names.Length - 1; i >= 0; i--)
                    {
                        var v = Pop();
                        var name = names[i];
                        if (name.Length > 1 && name[0] == '&' && d.PendingRefs is { Count: > 0 })
                        {
                            name = name[1..];
                            var r = d.PendingRefs[^1];
                            d.PendingRefs.RemoveAt(d.PendingRefs.Count - 1);
                            // A knot given its own temporary by reference keeps it as it is.
                            if (r.Frame == d.Frames.Count - 1 && r.Name == name) continue;
                            (frame.Refs ??= new Dictionary<string, VarRef>(StringComparer.Ordinal))[name] = r;
                            frame.Temps.Remove(name);
                            continue;
                        }
                        // With no reference pending, a parameter marked '&' is taken by value
                        // under its plain name.
                        if (name[0] == '&') name = name[1..];
                        frame.Refs?.Remove(name);
                        frame.Temps[name] = v;
                    }
                    break;
                }
            case Op.Call:
                if (d.Frames.Count >= MaxCallDepth)
                {
                    ContentError($"functions call each other more than {MaxCallDepth} deep; is a recursion missing its end?", pc);
                    d.StopFlow(); d.SafeExit = true;
                    break;
                }
                // OutputStart remembers where the function's output begins: newlines are dropped
                // until it prints real text, and its trailing whitespace is trimmed on return.
                d.Frames.Add(new Frame { Kind = FrameKind.Function, Pc = ins.A, OutputStart = d.Output.Count });
                break;
            case Op.Return:
                {
                    // Popping and pushing back leaves the stack unchanged unless it was empty;
                    // then the caller still finds a Null as the result.
                    var v = Pop();
                    if (frame.Kind != FrameKind.Function) { d.StopFlow(); break; }
                    OutputStream.TrimFunctionEnd(d, frame.OutputStart);
                    d.Frames.RemoveAt(d.Frames.Count - 1);
                    Push(v);
                    break;
                }
            // A sub-routine stays in the same frame and so shares its temporaries; only the return
            // address is stacked.
            case Op.CallSub: frame.Returns.Add(frame.Pc); frame.Pc = ins.A; break;
            case Op.RetSub:
                if (frame.Returns.Count == 0) { d.StopFlow(); break; }
                frame.Pc = frame.Returns[^1];
                frame.Returns.RemoveAt(frame.Returns.Count - 1);
                break;
            case Op.BeginString: d.Output.Add(new OutItem(OutKind.StringStart)); break;
            // Tags found inside the string wait in PendingTags until MakeChoice takes them.
            case Op.EndString: Push(OutputStream.EndString(d, d.PendingTags)); break;
            case Op.Choice: MakeChoice(ins.A); break;
            case Op.Sequence: frame.Pc = PickAlternative(Compiled.Sequences[ins.A]); break;
            case Op.Stop: d.StopFlow(); break;
            case Op.Done: d.StopFlow(); d.SafeExit = true; break;
            // Clearing the choices also keeps TryFallback from starting the flow again, which it
            // may do after Stop or Done.
            case Op.End: d.StopFlow(); d.Choices.Clear(); d.SafeExit = true; break;
        }
    }

    static int TextLength(StoryValue v) => v.Kind == StoryValueKind.String ? v.ToString().Length : 16;

    StoryValue ReadRef(VarRef r, int pc)
    {
        var d = Data;
        if (r.Frame < 0) return r.Global >= 0 && r.Global < d.Globals.Length ? d.Globals[r.Global] : StoryValue.Null;
        if (r.Frame < d.Frames.Count && d.Frames[r.Frame].Temps.TryGetValue(r.Name!, out var v)) return v;
        ContentError($"temporary variable '{r.Name}' passed by reference is read before it is set", pc);
        return 0;
    }

    /// <summary>
    /// A write to a living frame creates the temporary if it is not set yet, whereas ReadRef
    /// reports an unset one and gives 0.
    /// </summary>
    void WriteRef(VarRef r, StoryValue v, int pc)
    {
        var d = Data;
        if (r.Frame < 0) { if (r.Global >= 0 && r.Global < d.Globals.Length) d.Globals[r.Global] = v; return; }
        if (r.Frame < d.Frames.Count) d.Frames[r.Frame].Temps[r.Name!] = v;
        else ContentError($"temporary variable '{r.Name}' passed by reference no longer exists", pc);
    }

    void MakeChoice(int index)
    {
        var d = Data;
        var info = Compiled.Choices[index];
        var text = Pop().ToString().Trim(' ', '\t');
        bool show = true;
        // The loop goes on after a false condition because every condition's value has to leave
        // the stack.
        for (int i = 0; i < info.Conditions; i++) if (!Pop().AsBool()) show = false;
        var tags = d.PendingTags.ToArray();
        // The tags are cleared even when the choice is hidden, or they would stick to the next
        // one.
        d.PendingTags.Clear();
        if (!info.Sticky && d.Visits[info.Counter] > 0) show = false;
        if (show) d.Choices.Add(new ChoiceInstance(text, tags, info.Target, info.Fallback, index));
    }

    int PickAlternative(SequenceInfo q)
    {
        var d = Data;
        int n = q.Branches.Length;
        // count is the number of earlier visits, so the first visit sees 0.
        int count = d.Visits[q.Counter]++;
        d.Turns[q.Counter] = d.TurnIndex;
        // An alternative without branches still counts the visit; returning here avoids a division
        // by zero and an index of -1 below.
        if (n == 0) return q.End;
        switch (q.Kind)
        {
            case SeqKind.Stopping: return q.Branches[Math.Min(count, n - 1)];
            case SeqKind.Cycle: return q.Branches[count % n];
            case SeqKind.Once: return count < n ? q.Branches[count] : q.End;
            case SeqKind.ShuffleOnce when count >= n: return q.End;
            // With three branches, visits 0 and 1 are shuffled and each later one gives branch 2.
            // A single branch is always caught here, so n cannot drop to 0 below.
            case SeqKind.ShuffleStopping when count >= n - 1: return q.Branches[n - 1];
            default:
                {
                    // Each round of n visits shows every branch once, in an order fixed by the seed, the sequence and the round.
                    // A stopping shuffle shuffles all but its last branch, which it then keeps to.
                    if (q.Kind == SeqKind.ShuffleStopping) n--;
                    // With n = 3 and count = 7, this is round 2, position 1.
                    int round = count / n, at = count % n;
                    var order = new int[n];
                    for (int i = 0; i < n; i++) order[i] = i;
                    ulong r = StoryMath.Mix(d.Seed, q.Counter, round);
                    // The order is not stored but shuffled anew on each visit. Walking down from
                    // the end, each place swaps with a random one at or below it.
                    for (int i = n - 1; i > 0; i--)
                    {
                        r = StoryMath.Mix(r);
                        int j = (int)(r % (ulong)(i + 1));
                        (order[i], order[j]) = (order[j], order[i]);
                    }
                    return q.Branches[order[at]];
                }
        }
    }

    /// <summary>Infinities and NaN are kept as they are (they print as "Infinity" and "NaN", and saves write them as
    /// those words); the first one a story makes is reported once, since it usually means a runaway formula.</summary>
    StoryValue Checked(StoryValue v, int pc)
    {
        if (v.Kind == StoryValueKind.Float && !double.IsFinite(v.AsFloat()) && !reportedNonFinite)
        {
            // This flag is outside Data, so returning to a snapshot does not make the warning
            // appear twice.
            reportedNonFinite = true;
            Report($"line {Compiled.LineOf(pc)}: a calculation gave {v}, which is not a finite number; the story keeps it as it is", StoryErrorType.Warning);
        }
        return v;
    }

    void RunBuiltin(Builtin fn, int argc, int pc)
    {
        var args = new StoryValue[argc];
        for (int i = argc - 1; i >= 0; i--) args[i] = Pop();
        var d = Data;
        switch (fn)
        {
            case Builtin.Random:
                {
                    int min = args[0].AsInt(), max = args[1].AsInt();
                    if (max < min) { ContentError($"RANDOM({min}, {max}): the maximum is below the minimum", pc); Push(min); break; }
                    ulong r = StoryMath.Mix(d.Seed, d.PreviousRandom, 0x5eed);
                    // Masking to 31 bits keeps the number non-negative, so the remainder below is
                    // never negative. It is kept in Data as input to the next draw, so code run
                    // again after a snapshot draws the same number.
                    int next = (int)(r & 0x7fffffff);
                    d.PreviousRandom = next;
                    // The subtraction is done in long because the span of two ints can overflow an
                    // int. RANDOM(1, 6) has range 6, and a next of 20 gives 1 + 2 = 3.
                    long range = (long)max - min + 1;
                    Push((int)(min + next % range));
                    break;
                }
            // Resetting PreviousRandom makes the draws after a given seed the same whatever was
            // drawn before.
            case Builtin.SeedRandom: d.Seed = args[0].AsInt(); d.PreviousRandom = 0; Push(StoryValue.Null); break;
            case Builtin.Turns: Push(d.TurnIndex); break;
            case Builtin.ChoiceCount: Push(d.Choices.Count); break;
            case Builtin.Int: Push(args[0].AsInt()); break;
            case Builtin.Float: Push(args[0].AsFloat()); break;
            case Builtin.Floor: Push(args[0].Kind == StoryValueKind.Float ? Math.Floor(args[0].AsFloat()) : args[0].AsInt()); break;
            case Builtin.Ceiling: Push(args[0].Kind == StoryValueKind.Float ? Math.Ceiling(args[0].AsFloat()) : args[0].AsInt()); break;
            case Builtin.Min:
            case Builtin.Max:
                {
                    bool less = StoryMath.Binary(BinOp.Lt, args[0], args[1], out var err).AsBool();
                    if (err != null) ContentError(err, pc);
                    // This reads as (fn == Min) == less. For 2 and 5, less is true: Min takes the
                    // first argument, Max the second.
                    Push(fn == Builtin.Min == less ? args[0] : args[1]);
                    break;
                }
            case Builtin.Pow: Push(Checked(Math.Pow(args[0].AsFloat(), args[1].AsFloat()), pc)); break;
            default: Push(args.Length > 0 ? args[0] : StoryValue.Null); break;
        }
    }
}
