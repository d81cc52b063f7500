/*
 * Turns a CompiledStory into its JSON text and back, and derives the story's fingerprint from that
 * same text. Writing streams every table in a fixed layout, mostly positional arrays, and reading
 * expects exactly that layout, so the two sides must change together. Reading takes the code
 * length and the counters first, then the tables, and the instructions after them, because each
 * stage is range-checked against sizes gathered earlier. A failed check throws, and the reader
 * turns that into a null result with a message. StoryCompiler passes each story it emits through
 * both directions before accepting it.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Engine.Story;

/// <summary>Reads and writes the compiled JSON form, checking every index so a damaged file cannot crash the runtime.</summary>
internal static class CompiledStoryJson
{
    public static string Write(CompiledStory s) => Write(s, s.Id);

    /// <summary>The fingerprint of a story: a hash of its JSON written without an id.</summary>
    public static string ComputeId(CompiledStory s)
    {
        // The id is left blank here because a hash cannot cover itself. Everything else in the
        // JSON counts, including the story name and the line table, so renaming a script or
        // shifting its lines gives a different id.
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(Write(s, "")));
        // Keeps the first 12 of the 32 hash bytes, which gives 24 lowercase hex digits.
        return Convert.ToHexString(bytes, 0, 12).ToLowerInvariant();
    }

    /// <summary>
    /// The text must depend only on the story's content, because ComputeId hashes it: a change in
    /// element order or layout here changes the ids of unchanged scripts. Read finds array elements
    /// by position, so an added or moved element needs the same change there.
    /// </summary>
    static string Write(CompiledStory s, string id)
    {
        using var ms = new MemoryStream();
        // The writer has its own block because it buffers: disposing it flushes the last bytes
        // into the stream before ToArray copies them.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("format", CompiledStory.FormatVersion);
            w.WriteString("name", s.Name);
            w.WriteString("id", id);
            w.WriteStartArray("globals");
            foreach (var g in s.Globals) { w.WriteStartObject(); w.WriteString("name", g.Name); w.WritePropertyName("value"); ValueJson.Write(w, g.Initial); w.WriteEndObject(); }
            w.WriteEndArray();
            w.WriteStartObject("constants");
            // Sorted by ordinal key, since a dictionary promises no enumeration order and the same
            // constants must give the same text and hash.
            foreach (var (k, v) in s.Constants.OrderBy(p => p.Key, StringComparer.Ordinal)) { w.WritePropertyName(k); ValueJson.Write(w, v); }
            w.WriteEndObject();
            w.WriteStartArray("counters");
            foreach (var c in s.Counters) w.WriteStringValue(c);
            w.WriteEndArray();
            w.WriteStartArray("paths");
            foreach (var p in s.Paths.Values.OrderBy(p => p.Address))
            { w.WriteStartArray(); w.WriteStringValue(p.Path); w.WriteNumberValue(p.Address); w.WriteNumberValue(p.ParamCount); w.WriteBooleanValue(p.IsFunction); w.WriteEndArray(); }
            w.WriteEndArray();
            w.WriteStartArray("choices");
            foreach (var c in s.Choices)
            { w.WriteStartArray(); w.WriteNumberValue(c.Target); w.WriteNumberValue(c.Counter); w.WriteBooleanValue(c.Sticky); w.WriteBooleanValue(c.Fallback); w.WriteNumberValue(c.Conditions); w.WriteEndArray(); }
            w.WriteEndArray();
            w.WriteStartArray("sequences");
            foreach (var q in s.Sequences)
            {
                // Three fixed elements come first and the branches fill the rest, so a sequence
                // with two branches is written as five elements.
                w.WriteStartArray(); w.WriteNumberValue((int)q.Kind); w.WriteNumberValue(q.Counter); w.WriteNumberValue(q.End);
                foreach (var b in q.Branches) w.WriteNumberValue(b);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("code");
            foreach (var ins in s.Code)
            {
                w.WriteStartArray();
                w.WriteStringValue(Instruction.NameOf(ins.Op));
                // Only the operands that the shape uses are written; an instruction without
                // operands is an array holding just its name.
                switch (Instruction.Shape(ins.Op))
                {
                    case ArgShape.A: w.WriteNumberValue(ins.A); break;
                    case ArgShape.AB: w.WriteNumberValue(ins.A); w.WriteNumberValue(ins.B); break;
                    case ArgShape.S: w.WriteStringValue(ins.S ?? ""); break;
                    case ArgShape.F: ValueJson.WriteNumber(w, ins.F); break;
                }
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("lines");
            foreach (var l in s.Lines) w.WriteNumberValue(l);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Faults raised by the checks, malformed JSON, and the InvalidOperationException a JsonElement
    /// throws when read as the wrong kind all end as null with a message.
    /// </summary>
    public static CompiledStory? Read(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { MaxDepth = 64 });
            var root = doc.RootElement;
            // Checked before the other fields, so a story in another format gets the advice to
            // recompile instead of a complaint about some field.
            int format = Json.Int(root, "format");
            if (format != CompiledStory.FormatVersion)
                throw new FormatFault($"compiled story format {format} is not supported (this build reads format {CompiledStory.FormatVersion}); recompile the script");
            string name = Json.Str(root, "name"), id = Json.Str(root, "id");

            var codeEl = Json.Arr(root, "code");
            // Needed before the tables are read: every path, choice and sequence address must lie
            // between 0 and n - 1.
            int n = codeEl.GetArrayLength();
            var counters = Json.Arr(root, "counters").EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatFault("counter name")).ToArray();
            var globals = new List<GlobalInfo>();
            foreach (var g in Json.Arr(root, "globals").EnumerateArray())
            {
                if (g.ValueKind != JsonValueKind.Object || !g.TryGetProperty("value", out var gv) || !ValueJson.TryRead(gv, out var v)) throw new FormatFault("global value");
                globals.Add(new GlobalInfo(Json.Str(g, "name"), v));
            }
            var constants = new Dictionary<string, StoryValue>(StringComparer.Ordinal);
            foreach (var p in Json.Get(root, "constants", JsonValueKind.Object).EnumerateObject())
                constants[p.Name] = ValueJson.TryRead(p.Value, out var v) ? v : throw new FormatFault("constant value");
            var paths = new Dictionary<string, PathInfo>(StringComparer.Ordinal);
            foreach (var p in Json.Arr(root, "paths").EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 4 || p[0].ValueKind != JsonValueKind.String) throw new FormatFault("path entry");
                // A repeated path name replaces the earlier entry. Any last element other than
                // true reads as not a function.
                paths[p[0].GetString()!] = new PathInfo(p[0].GetString()!, Json.Int(p[1], "path address", 0, n - 1), Json.Int(p[2], "parameter count", 0, CompiledStory.MaxParameters), p[3].ValueKind == JsonValueKind.True);
            }
            var choices = new List<ChoiceInfo>();
            foreach (var c in Json.Arr(root, "choices").EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() != 5) throw new FormatFault("choice entry");
                choices.Add(new ChoiceInfo(Json.Int(c[0], "choice target", 0, n - 1), Json.Int(c[1], "choice counter", 0, counters.Length - 1),
                    c[2].ValueKind == JsonValueKind.True, c[3].ValueKind == JsonValueKind.True, Json.Int(c[4], "choice conditions", 0, CompiledStory.MaxChoiceConditions)));
            }
            var sequences = new List<SequenceInfo>();
            foreach (var q in Json.Arr(root, "sequences").EnumerateArray())
            {
                // Four is the least because a sequence needs one branch after its kind, counter
                // and end.
                if (q.ValueKind != JsonValueKind.Array || q.GetArrayLength() < 4) throw new FormatFault("sequence entry");
                var branches = new int[q.GetArrayLength() - 3];
                for (int i = 0; i < branches.Length; i++) branches[i] = Json.Int(q[i + 3], "sequence branch", 0, n - 1);
                // The upper bound relies on ShuffleStopping having the highest value in SeqKind; a
                // kind numbered above it is refused until this bound moves.
                sequences.Add(new SequenceInfo((SeqKind)Json.Int(q[0], "sequence kind", 0, (int)SeqKind.ShuffleStopping), Json.Int(q[1], "sequence counter", 0, counters.Length - 1), branches, Json.Int(q[2], "sequence end", 0, n - 1)));
            }
            var code = new Instruction[n];
            int k = 0;
            foreach (var e in codeEl.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 1 || e[0].ValueKind != JsonValueKind.String || !Instruction.TryParseOp(e[0].GetString()!, out var op))
                    throw new FormatFault($"instruction {k}");
                var shape = Instruction.Shape(op);
                // The count includes the instruction name: 1 without operands, 3 for AB, 2 for A,
                // S and F.
                int need = shape switch { ArgShape.None => 1, ArgShape.AB => 3, _ => 2 };
                if (e.GetArrayLength() != need) throw new FormatFault($"instruction {k} arguments");
                // A may be any int at this point because its valid range depends on the
                // instruction, which CheckOperand judges next. B has one range for all AB
                // instructions, 0 to MaxParameters, so it is checked here.
                code[k] = shape switch
                {
                    ArgShape.A => new Instruction(op, Json.Int(e[1], $"instruction {k} argument", int.MinValue, int.MaxValue)),
                    ArgShape.AB => new Instruction(op, Json.Int(e[1], $"instruction {k} argument", int.MinValue, int.MaxValue), Json.Int(e[2], $"instruction {k} argument", 0, CompiledStory.MaxParameters)),
                    ArgShape.S => new Instruction(op, S: e[1].ValueKind == JsonValueKind.String ? e[1].GetString() : throw new FormatFault($"instruction {k} text")),
                    ArgShape.F => new Instruction(op, F: ValueJson.TryReadNumber(e[1], out var f) ? f : throw new FormatFault($"instruction {k} number")),
                    _ => new Instruction(op),
                };
                CheckOperand(code[k], k, n, globals.Count, counters.Length, choices.Count, sequences.Count);
                k++;
            }
            var lines = new int[n];
            var linesEl = Json.Arr(root, "lines");
            int li = 0;
            // Line numbers are read leniently, unlike the other tables: extra entries are ignored,
            // and missing or non-integer ones stay 0, the value LineOf also gives for an unknown
            // position. With three instructions, [5, "x"] becomes 5, 0, 0.
            foreach (var l in linesEl.EnumerateArray()) { if (li < n) lines[li] = l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out var x) ? x : 0; li++; }
            if (n == 0) throw new FormatFault("no code");
            return new CompiledStory(name, id, code, lines, globals.ToArray(), constants, counters, paths, choices.ToArray(), sequences.ToArray());
        }
        catch (FormatFault f) { error = "Not a valid compiled story: " + f.Message; }
        catch (JsonException j) { error = "Not a valid compiled story: the JSON is malformed (" + j.Message + ")"; }
        catch (InvalidOperationException x) { error = "Not a valid compiled story: " + x.Message; }
        return null;
    }

    /// <summary>
    /// Checks operand A against the table or enum it indexes; with 3 globals, GetGlobal accepts 0
    /// to 2. Jump targets must be below n, so jumping just past the last instruction is refused.
    /// Instructions not listed pass unchecked, so a new one that uses A as an index needs its own
    /// case, and an operator numbered above HasNot, Not or Abs needs its bound raised.
    /// </summary>
    static void CheckOperand(Instruction ins, int at, int n, int globals, int counters, int choices, int sequences)
    {
        bool ok = ins.Op switch
        {
            Op.GetGlobal or Op.SetGlobal => ins.A >= 0 && ins.A < globals,
            Op.VisitCount or Op.TurnsSince or Op.Visit => ins.A >= 0 && ins.A < counters,
            Op.Jump or Op.JumpIfFalse or Op.CallSub or Op.Call => ins.A >= 0 && ins.A < n,
            Op.Choice => ins.A >= 0 && ins.A < choices,
            Op.Sequence => ins.A >= 0 && ins.A < sequences,
            Op.Binary => ins.A >= 0 && ins.A <= (int)BinOp.HasNot,
            Op.Unary => ins.A >= 0 && ins.A <= (int)UnOp.Not,
            Op.Builtin => ins.A >= 0 && ins.A <= (int)Builtin.Abs,
            _ => true,
        };
        if (!ok) throw new FormatFault($"instruction {at} ({Instruction.NameOf(ins.Op)}) refers outside the story");
    }
}
