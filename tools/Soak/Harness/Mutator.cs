/*
 * Turns a file's bytes into a damaged copy, drawing each choice from the caller's Random, so the
 * same seed and order of calls repeat the same damage. Mutate picks a kind and hands it to
 * MutateJson, which edits a parsed tree, or to MutateText, which works on bytes and lines and also
 * takes over when JSON does not parse. Damage that a JSON tree cannot hold goes through Replace,
 * which splices raw text into the written document. Only the static filter carries over between
 * calls.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantor.Soak;

/// <summary>Seeded damage to a file: flipped bytes, cuts, lost, doubled and retyped JSON fields, huge numbers, deep nesting, other encodings.</summary>
public static class Mutator
{
    /// <summary>
    /// Each name is a case label in MutateText; one without a case would come back merely decoded
    /// and re-encoded. Kinds are drawn by index, so adding or reordering names changes what a seed
    /// produces.
    /// </summary>
    public static readonly string[] TextKinds =
        { "flip", "truncate", "empty", "utf16", "latin1", "bad-utf8", "bom", "drop-line", "double-line", "garbage-line", "long-line", "nul", "deep-brackets" };

    /// <summary>
    /// ContentFuzz.RunCase compares against "null-root" and "wrong-root" by name, so rename them in
    /// both places.
    /// </summary>
    public static readonly string[] JsonKinds =
        { "drop-field", "double-field", "retype", "huge-number", "every-number", "deep-nesting", "long-string", "null-root", "wrong-root" };

    /// <summary>One kind of damage alone, for a tool run that hunts one kind of fault; all kinds when null.</summary>
    public static string? Only;

    static readonly JsonSerializerOptions compact = new() { WriteIndented = false };

    /// <summary>A damaged copy of the file; <paramref name="kind"/> names what was done to it.</summary>
    public static byte[] Mutate(byte[] original, bool json, Random random, out string kind)
    {
        // Listing the JSON kinds twice weights the draw: 13 + 9 + 9 = 31 entries, so a JSON file
        // gets a structural kind 18 times in 31.
        var kinds = json ? TextKinds.Concat(JsonKinds).Concat(JsonKinds).ToArray() : TextKinds;
        kind = kinds[random.Next(kinds.Length)];
        // The draw above happens even when this overrides it, so the random sequence up to here
        // stays the same. For a file that is not JSON, a JSON kind is ignored and the drawn one
        // stands.
        if (Only != null && (json || Array.IndexOf(TextKinds, Only) >= 0)) kind = Only;
        if (json && Array.IndexOf(JsonKinds, kind) >= 0)
        {
            var node = ParseNode(original);
            if (node != null) return Encoding.UTF8.GetBytes(MutateJson(node, kind, random));
            // ParseNode gives null for a syntax error and also for a document that is just null.
            // Renaming the kind keeps the reported name true to the damage done.
            kind = "flip";
        }
        return MutateText(original, kind, random);
    }

    static JsonNode? ParseNode(byte[] bytes)
    {
        // Comments and trailing commas are accepted but not kept in the tree, so a structural
        // mutation also writes the file back without them.
        try { return JsonNode.Parse(Text(bytes), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return null; }
    }

    static string Text(byte[] bytes) => new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();

    /// <summary>
    /// Byte kinds return from inside the switch; line kinds edit the list and break, to be joined
    /// again at the end as UTF-8 without a byte order mark.
    /// </summary>
    static byte[] MutateText(byte[] b, string kind, Random random)
    {
        var text = Text(b);
        var lines = text.Split('\n').ToList();
        switch (kind)
        {
            case "flip":
                var flipped = (byte[])b.Clone();
                // Flips one to eight single bits; the length test keeps an empty file from being
                // indexed.
                for (int i = random.Next(1, 9); i > 0 && flipped.Length > 0; i--) flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                return flipped;
            case "truncate": return b.AsSpan(0, b.Length == 0 ? 0 : random.Next(b.Length)).ToArray();
            case "empty": return Array.Empty<byte>();
            // Next(2) * 2 is 0 or 2, so the two-byte mark is either absent or whole.
            case "utf16": return Encoding.Unicode.GetPreamble().Take(random.Next(2) * 2).Concat(Encoding.Unicode.GetBytes(text)).ToArray();
            case "latin1": return Encoding.Latin1.GetBytes(text);
            case "bad-utf8":
                var bad = b.ToList();
                for (int i = random.Next(1, 5); i > 0; i--) bad.Insert(random.Next(bad.Count + 1), (byte)random.Next(0x80, 0x100));
                return bad.ToArray();
            // A reader takes the first mark as the encoding sign and is left with the second as a
            // character in the text.
            case "bom": return Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetPreamble()).Concat(b).ToArray();
            case "drop-line": if (lines.Count > 0) lines.RemoveAt(random.Next(lines.Count)); break;
            case "double-line": if (lines.Count > 0) { int i = random.Next(lines.Count); lines.Insert(i, lines[i]); } break;
            case "garbage-line":
                lines.Insert(random.Next(lines.Count + 1), random.Next(3) switch { 0 => ":::", 1 => "{[(\"\\", _ => "KEY_WITHOUT_VALUE" });
                break;
            case "long-line": lines.Insert(random.Next(lines.Count + 1), new string('x', 200_000)); break;
            case "nul": var n = b.ToList(); n.Insert(random.Next(n.Count + 1), 0); return n.ToArray();
            case "deep-brackets":
            {
                // Expressions, conditions and blocks nested far deeper than any writer would.
                int depth = random.Next(2) == 0 ? 100 : 20_000;
                var open = random.Next(3) switch { 0 => "(", 1 => "{", _ => "[" };
                var close = open switch { "(" => ")", "{" => "}", _ => "]" };
                var at = random.Next(lines.Count + 1);
                // Open and close match in kind and number, so the line is balanced and its depth
                // is what strains a parser.
                lines.Insert(at, "~ temp x = " + string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth)));
                break;
            }
        }
        return Encoding.UTF8.GetBytes(string.Join('\n', lines));
    }

    static string MutateJson(JsonNode root, string kind, Random random)
    {
        switch (kind)
        {
            case "null-root": return "null";
            // An array becomes {}, anything else is wrapped: {"a":1} turns into [{"a":1}].
            case "wrong-root": return root is JsonArray ? "{}" : "[" + root.ToJsonString(compact) + "]";
            case "deep-nesting":
                int depth = random.Next(2) == 0 ? 70 : 20_000;
                var target = Pick(root, random, _ => true);
                var deep = new string('[', depth) + "1" + new string(']', depth);
                return Replace(root, target, deep);
        }
        switch (kind)
        {
            case "drop-field":
            {
                // Empty containers are left out because Next(0) would give an index that does not
                // exist.
                var holder = Pick(root, random, n => n is JsonObject { Count: > 0 } || n is JsonArray { Count: > 0 });
                if (holder is JsonObject o) o.Remove(o.ElementAt(random.Next(o.Count)).Key);
                else if (holder is JsonArray a) a.RemoveAt(random.Next(a.Count));
                return root.ToJsonString(compact);
            }
            case "double-field":
            {
                var holder = Pick(root, random, n => n is JsonObject { Count: > 0 } || n is JsonArray { Count: > 0 });
                if (holder is JsonArray a) { a.Add(a[random.Next(a.Count)]?.DeepClone()); return root.ToJsonString(compact); }
                if (holder is JsonObject o)
                {
                    // The writer takes no doubled keys; the text gets one written in by hand.
                    var (key, value) = o.ElementAt(random.Next(o.Count));
                    var extra = $"{JsonSerializer.Serialize(key)}:{(random.Next(2) == 0 ? value?.ToJsonString(compact) ?? "null" : "\"doubled\"")},";
                    // The placeholder goes first and is then swapped as text: {"a":1,"b":2}
                    // becomes {"__fuzz__":1,"a":1,"b":2}, then {"a":"doubled","a":1,"b":2}.
                    o.Insert(0, "__fuzz__", 1);
                    return root.ToJsonString(compact).Replace("\"__fuzz__\":1,", extra).Replace("\"__fuzz__\":1", extra.TrimEnd(','));
                }
                return root.ToJsonString(compact);
            }
            case "retype":
            {
                // With no node below the root, Pick returns null and Replace makes the new value
                // the whole document.
                var target = Pick(root, random, n => n != root);
                string[] others = { "\"text\"", "0", "-1", "true", "null", "[]", "{}", "[1,2,3]", "{\"a\":1}", "\"\"", "1.5" };
                return Replace(root, target, others[random.Next(others.Length)]);
            }
            case "huge-number":
            {
                var target = Pick(root, random, n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number) ?? Pick(root, random, n => n != root);
                string[] huge = { "1e308", "-1e308", "2147483648", "-2147483649", "9223372036854775808", "1e400", "-0", "0.0000000001", "99999999999",
                    "2000000000", "-2147483648", "65536", "1e38", "-1" };
                return Replace(root, target, huge[random.Next(huge.Length)]);
            }
            case "every-number":
            {
                // One bad value everywhere at once: sizes, counts, times, positions and indices alike.
                string[] values = { "2000000000", "-1", "0", "1e30", "-1e30", "100000" };
                var value = JsonNode.Parse(values[random.Next(values.Length)]);
                // ToList ends the walk before any edit, since changing a container while it is
                // enumerated throws. Each place needs its own clone because a node can have only
                // one parent.
                foreach (var n in Nodes(root).Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList())
                {
                    if (n.Parent is JsonObject o) o[n.GetPropertyName()] = value!.DeepClone();
                    else if (n.Parent is JsonArray a) a[n.GetElementIndex()] = value!.DeepClone();
                }
                return root.ToJsonString(compact);
            }
            case "long-string":
            {
                var target = Pick(root, random, n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String) ?? Pick(root, random, n => n != root);
                return Replace(root, target, JsonSerializer.Serialize(new string('W', random.Next(2) == 0 ? 5_000 : 300_000)));
            }
        }
        return root.ToJsonString(compact);
    }

    /// <summary>
    /// Walks parents before children, in document order. A JSON null has no node object here, so it
    /// is skipped and cannot be picked.
    /// </summary>
    static IEnumerable<JsonNode> Nodes(JsonNode n)
    {
        yield return n;
        if (n is JsonObject o) foreach (var (_, v) in o) { if (v != null) foreach (var x in Nodes(v)) yield return x; }
        if (n is JsonArray a) foreach (var v in a) { if (v != null) foreach (var x in Nodes(v)) yield return x; }
    }

    static JsonNode? Pick(JsonNode root, Random random, Func<JsonNode, bool> ok)
    {
        var list = Nodes(root).Where(ok).ToList();
        return list.Count == 0 ? null : list[random.Next(list.Count)];
    }

    // Puts raw JSON text (which need not parse: numbers out of range, nesting too deep) where a node was.
    static string Replace(JsonNode root, JsonNode? target, string raw)
    {
        if (target == null || target == root) return raw;
        const string marker = "\"__fuzz_marker__\"";
        var parent = target.Parent!;
        if (parent is JsonObject o) o[target.GetPropertyName()] = "__fuzz_marker__";
        else if (parent is JsonArray a) a[target.GetElementIndex()] = "__fuzz_marker__";
        // With target 2 in {"a":[1,2]} and raw 1e400, the tree is written as
        // {"a":[1,"__fuzz_marker__"]} and the quoted marker is then cut out, giving
        // {"a":[1,1e400]}.
        var text = root.ToJsonString(compact);
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? text : text[..at] + raw + text[(at + marker.Length)..];
    }
}
