/*
 * Saves a running story to JSON and restores it, working on the data object held by the story
 * rather than keeping a copy. ToJson walks that object and writes variables and counters by name,
 * but code positions as plain numbers that fit only the build that wrote them. LoadJson checks
 * format, story name and build id in that order, fills a fresh data object, and swaps it in only
 * after the parts it needs have been read. Loading and Reset both end by assigning story.Data and
 * then calling AfterLoad, and a new way of replacing the state must keep that order.
 */
using System.Text;
using System.Text.Json;

namespace Engine.Story;

/// <summary>The changing part of a running story, saved and loaded as JSON. The JSON names its format version and
/// the story it belongs to; a state from another story, or another build of this story, is refused.</summary>
public sealed class StoryState
{
    /// <summary>The state format this build writes.</summary>
    public const int FormatVersion = 1;
    /// <summary>The oldest state format this build still loads.</summary>
    public const int MinLoadableFormatVersion = 1;

    /// <summary>
    /// Go through story.Data on each use instead of holding on to it: LoadJson and Reset put a
    /// different object there, so a kept reference would go on showing the old state.
    /// </summary>
    readonly Story story;
    internal StoryState(Story story) { this.story = story; }

    /// <summary>Turns taken so far (choices and jumps).</summary>
    public int TurnIndex => story.Data.TurnIndex;

    /// <summary>The seed of shuffles and RANDOM.</summary>
    public int Seed => story.Data.Seed;

    /// <summary>Writes the whole state as JSON.</summary>
    public string ToJson()
    {
        var d = story.Data;
        var c = story.Compiled;
        using var ms = new MemoryStream();
        // The inner using block ends before the stream is read, because disposing the writer
        // flushes its buffered bytes into the stream. Reading earlier could give cut-off JSON.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            // Lets an older build decide whether it can read a newer format: the loader accepts a
            // higher format number when this one is within its own range.
            w.WriteNumber("minFormat", MinLoadableFormatVersion);
            w.WriteString("story", c.Name);
            w.WriteString("storyId", c.Id);
            w.WriteNumber("seed", d.Seed);
            w.WriteNumber("previousRandom", d.PreviousRandom);
            w.WriteNumber("turn", d.TurnIndex);
            w.WriteBoolean("safeExit", d.SafeExit);
            w.WriteStartObject("variables");
            // Values are paired with names by slot, so d.Globals and c.Globals must run in the
            // same order. Writing the name rather than the slot lets another build, with its
            // variables in other slots, still find them.
            for (int i = 0; i < d.Globals.Length; i++) { w.WritePropertyName(c.Globals[i].Name); ValueJson.Write(w, d.Globals[i]); }
            w.WriteEndObject();
            w.WriteStartObject("visits");
            // Zero counts are left out, and on loading a missing counter keeps the value a fresh
            // state has. Counts of 2, 0, 1 give two entries.
            for (int i = 0; i < d.Visits.Length; i++) if (d.Visits[i] != 0) w.WriteNumber(c.Counters[i], d.Visits[i]);
            w.WriteEndObject();
            w.WriteStartObject("turns");
            // Turn 0 is a real entry, so only negative values are skipped, unlike the visit
            // counts, where 0 is.
            for (int i = 0; i < d.Turns.Length; i++) if (d.Turns[i] >= 0) w.WriteNumber(c.Counters[i], d.Turns[i]);
            w.WriteEndObject();
            w.WriteStartArray("frames");
            // The order of the frames carries meaning: references name a frame by its index, and
            // the loader requires the first to be the root.
            foreach (var f in d.Frames)
            {
                w.WriteStartObject();
                // Enum values are stored as numbers here and in the output list, so renumbering
                // FrameKind or OutKind would change the meaning of existing saves.
                w.WriteNumber("kind", (int)f.Kind);
                w.WriteNumber("pc", f.Pc);
                w.WriteNumber("outputStart", f.OutputStart);
                w.WriteStartObject("temps");
                foreach (var (k, v) in f.Temps) { w.WritePropertyName(k); ValueJson.Write(w, v); }
                w.WriteEndObject();
                w.WriteStartArray("returns");
                foreach (var r in f.Returns) w.WriteNumberValue(r);
                w.WriteEndArray();
                if (f.Refs is { Count: > 0 })
                {
                    w.WriteStartObject("refs");
                    foreach (var (k, r) in f.Refs)
                    {
                        w.WriteStartArray(k);
                        w.WriteNumberValue(r.Frame);
                        // The second item depends on the first: [-1, 3] is global slot 3, while
                        // [0, "x"] is the name x in frame 0. The loader tells them apart by the
                        // sign of the first number.
                        if (r.Frame < 0) w.WriteNumberValue(r.Global); else w.WriteStringValue(r.Name);
                        w.WriteEndArray();
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("eval");
            foreach (var v in d.Eval) ValueJson.Write(w, v);
            w.WriteEndArray();
            w.WriteStartArray("output");
            foreach (var o in d.Output)
            {
                w.WriteStartArray();
                w.WriteNumberValue((int)o.Kind);
                // An item without text becomes a one-element array, which the loader reads back as
                // null text.
                if (o.Text != null) w.WriteStringValue(o.Text);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("choices");
            foreach (var ch in d.Choices)
            {
                w.WriteStartObject();
                w.WriteString("text", ch.Text);
                w.WriteNumber("target", ch.Target);
                w.WriteBoolean("fallback", ch.Fallback);
                w.WriteNumber("source", ch.Source);
                w.WriteStartArray("tags");
                foreach (var t in ch.Tags) w.WriteStringValue(t);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Replaces the state with one saved by <see cref="ToJson"/>. On any problem the error is reported,
    /// the current state is kept, and false is returned.</summary>
    public bool LoadJson(string json) => LoadJson(json, acceptEarlierBuild: false);

    /// <summary>
    /// As <see cref="LoadJson(string)"/>; with <paramref name="acceptEarlierBuild"/>, a state saved by another build of
    /// the same story (the script was edited since) keeps its variables, visit counts and turns by name and restarts
    /// the flow from the top, instead of being refused: positions inside an old build mean nothing in a new one.
    /// </summary>
    public bool LoadJson(string json, bool acceptEarlierBuild)
    {
        var c = story.Compiled;
        // Three kinds of failure are caught and reported: a rule broken by the content, malformed
        // JSON, and the InvalidOperationException that JSON elements raise when read as the wrong
        // type.
        try
        {
            using var doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { MaxDepth = 64 });
            var root = doc.RootElement;
            int format = Json.Int(root, "format");
            // A newer format passes only if its minFormat is readable and no higher than
            // FormatVersion. With FormatVersion 1, format 2 with minFormat 1 loads, while format 2
            // with minFormat 2, or with none, is refused.
            if (format > FormatVersion && (!root.TryGetProperty("minFormat", out var mf) || !mf.TryGetInt32(out var min) || min > FormatVersion))
                throw new FormatFault($"it was saved in format {format}, newer than this build can read ({FormatVersion})");
            if (format < MinLoadableFormatVersion) throw new FormatFault($"its format {format} is too old (oldest readable is {MinLoadableFormatVersion})");
            var name = Json.Str(root, "story");
            var id = Json.Str(root, "storyId");
            // The name must match even when an earlier build is accepted; that option relaxes only
            // the id check below.
            if (name != c.Name) throw new FormatFault($"it belongs to the story '{name}', not '{c.Name}'");
            bool otherBuild = id != c.Id;
            if (otherBuild && !acceptEarlierBuild) throw new FormatFault($"it was saved with a different build of the story '{name}' (the script has changed since)");

            // Everything is read into this separate object, so a fault halfway through leaves
            // story.Data untouched.
            var d = StateData.Fresh(c, Json.Int(root, "seed"));
            d.PreviousRandom = Json.Int(root, "previousRandom");
            d.TurnIndex = Json.Int(root, "turn");
            d.SafeExit = Json.Bool(root, "safeExit");
            // Names this build doesn't know are skipped, and variables missing from the save keep
            // their fresh values. A known variable with an unreadable value fails the whole load.
            foreach (var p in Json.Get(root, "variables", JsonValueKind.Object).EnumerateObject())
                if (c.GlobalIndex.TryGetValue(p.Name, out var gi))
                    d.Globals[gi] = ValueJson.TryRead(p.Value, out var v) ? v : throw new FormatFault($"variable '{p.Name}'");
            foreach (var p in Json.Get(root, "visits", JsonValueKind.Object).EnumerateObject())
                if (c.CounterIndex.TryGetValue(p.Name, out var ci)) d.Visits[ci] = Json.Int(p.Value, "visit count", 0, int.MaxValue);
            foreach (var p in Json.Get(root, "turns", JsonValueKind.Object).EnumerateObject())
                if (c.CounterIndex.TryGetValue(p.Name, out var ci)) d.Turns[ci] = Json.Int(p.Value, "turn", 0, int.MaxValue);
            // Must return before the frames are read: frames, return positions and choice targets
            // are indexes into the code of the build that saved them. The flow stays as Fresh set
            // it up.
            if (otherBuild)
            {
                story.Data = d;
                story.AfterLoad();
                story.Report($"The story state was saved with an earlier build of '{name}': its variables and visit counts are kept and the story starts again from the top", StoryErrorType.Warning);
                return true;
            }
            int n = c.Code.Length;
            // Drops any frames Fresh set up, so the saved stack replaces them instead of landing
            // on top.
            d.Frames.Clear();
            foreach (var f in Json.Arr(root, "frames").EnumerateArray())
            {
                var frame = new Frame
                {
                    Kind = (FrameKind)Json.Int(Json.Get(f, "kind", JsonValueKind.Number), "frame kind", 0, 1),
                    Pc = Json.Int(Json.Get(f, "pc", JsonValueKind.Number), "position", -1, n - 1),
                    OutputStart = Json.Int(f, "outputStart"),
                };
                foreach (var t in Json.Get(f, "temps", JsonValueKind.Object).EnumerateObject())
                    frame.Temps[t.Name] = ValueJson.TryRead(t.Value, out var v) ? v : throw new FormatFault($"temporary '{t.Name}'");
                foreach (var r in Json.Arr(f, "returns").EnumerateArray()) frame.Returns.Add(Json.Int(r, "return position", 0, n - 1));
                if (f.TryGetProperty("refs", out var refs))
                {
                    frame.Refs = new Dictionary<string, VarRef>(StringComparer.Ordinal);
                    foreach (var r in Json.Get(f, "refs", JsonValueKind.Object).EnumerateObject())
                    {
                        if (r.Value.ValueKind != JsonValueKind.Array || r.Value.GetArrayLength() != 2) throw new FormatFault($"reference '{r.Name}'");
                        // The frame being read isn't in the list yet, so d.Frames.Count is its own
                        // index. For the third frame the range is -1 to 2: a global, an earlier
                        // frame or itself, but no later one.
                        int at = Json.Int(r.Value[0], "reference frame", -1, d.Frames.Count);
                        frame.Refs[r.Name] = at < 0
                            ? new VarRef(-1, Json.Int(r.Value[1], "reference variable", 0, Math.Max(0, d.Globals.Length - 1)), null)
                            : new VarRef(at, -1, r.Value[1].ValueKind == JsonValueKind.String ? r.Value[1].GetString() : throw new FormatFault($"reference '{r.Name}'"));
                    }
                }
                d.Frames.Add(frame);
            }
            if (d.Frames.Count == 0 || d.Frames[0].Kind != FrameKind.Root) throw new FormatFault("the call stack is empty or malformed");
            foreach (var e in Json.Arr(root, "eval").EnumerateArray())
                d.Eval.Add(ValueJson.TryRead(e, out var v) ? v : throw new FormatFault("evaluation value"));
            foreach (var o in Json.Arr(root, "output").EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Array || o.GetArrayLength() < 1) throw new FormatFault("output item");
                var kind = (OutKind)Json.Int(o[0], "output kind", 0, (int)OutKind.TagStart);
                string? text = o.GetArrayLength() > 1 && o[1].ValueKind == JsonValueKind.String ? o[1].GetString() : null;
                // The pattern binds before the &&, so this reads as (Text or Tag) and no text.
                // Other kinds may come without text.
                if (kind is OutKind.Text or OutKind.Tag && text == null) throw new FormatFault("output text");
                d.Output.Add(new OutItem(kind, text));
                // The open-tag flag isn't saved; it is worked out again from a TagStart in the
                // output.
                if (kind == OutKind.TagStart) d.InTag = true;
            }
            foreach (var ch in Json.Arr(root, "choices").EnumerateArray())
            {
                // ToArray runs the lazy query at once, so a bad tag fails here, inside the try and
                // while the document is still open.
                var tags = Json.Arr(ch, "tags").EnumerateArray().Select(t => t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new FormatFault("choice tag")).ToArray();
                d.Choices.Add(new ChoiceInstance(Json.Str(ch, "text"), tags,
                    Json.Int(Json.Get(ch, "target", JsonValueKind.Number), "choice target", 0, n - 1),
                    Json.Bool(ch, "fallback"), Json.Int(ch, "source")));
            }
            // The swap comes last, once every frame, output item and choice has been read.
            story.Data = d;
            story.AfterLoad();
            return true;
        }
        catch (FormatFault f) { story.Report("Can't load the story state: " + f.Message, StoryErrorType.Error); }
        catch (JsonException j) { story.Report("Can't load the story state: the JSON is malformed (" + j.Message + ")", StoryErrorType.Error); }
        catch (InvalidOperationException x) { story.Report("Can't load the story state: " + x.Message, StoryErrorType.Error); }
        return false;
    }

    /// <summary>Puts the story back at its start with initial variables (the seed is kept).</summary>
    public void Reset()
    {
        // The old seed is read before the assignment replaces the object that holds it.
        story.Data = StateData.Fresh(story.Compiled, story.Data.Seed);
        story.AfterLoad();
    }
}
