/*
 * Turns the JSON text of an animation set into an AnimationSet, keeping valid entries and logging
 * the rest. Load finds the text for a content path and passes it to Parse, which opens the
 * document and gives its root to a Reader made for that one set. The Reader fills the set in a
 * fixed order, parameters, then clips, then layers, because states look up clips by name and
 * conditions look up parameters by hash in what has been read so far. Within a layer, states come
 * before transitions for the same reason. Component types and assets are resolved during reading,
 * so they must be available by then.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Animation;

/*
 Animation set files: JSON with comments and trailing commas, under content/animation/, named by content path
 ("animation/hero" or "animation/hero.json"). Every part is optional; a bad entry is logged with the file and
 the entry and left out, and the rest loads.

 {
   "parameters": [
     { "name": "Speed", "type": "float", "default": 0 },    // float | int | bool | trigger
     { "name": "Throw", "type": "trigger" }
   ],
   "clips": [
     { "name": "walk",
       "length": 0.5,       // seconds; default: the last key or event time
       "loop": true,        // default false
       "tracks": [
         // "path": a descendant of the animator's object ("Body/Arm"); "" or absent for the object itself.
         // "property": localPosition | localPosition.x/.y/.z | localRotation | localScale | localScale.x/.y/.z
         //             | active | ComponentType.member (e.g. SpriteRenderer.texture, SpriteRenderer.color,
         //             SpriteRenderer.flipX, or a float/int/bool/colour/vector field of any component).
         // "keys": [[time, value], ...]; values: numbers, [x, y] or [x, y, z] (a number for an even scale),
         //         true/false, "#RRGGBB(AA)" or [r, g, b, a], content paths for pictures and other assets.
         // "interpolation": "linear" (default for numbers, vectors, colours) or "step" (always for the rest).
         { "path": "Body", "property": "SpriteRenderer.texture", "keys": [[0, "art/hero/walk1.png"], [0.25, "art/hero/walk2.png"]] },
         // Picture flip-books: "frames" at "fps" frames per second stand for keys.
         { "property": "SpriteRenderer.texture", "fps": 8, "frames": ["art/hero/a.png", "art/hero/b.png"] },
         { "path": "Hat", "property": "localPosition", "keys": [[0, [0, 1]], [0.25, [0, 1.1]]] }
       ],
       // Calls a method by name on every component of the animator's object that has one: no parameter, or one
       // string, float, int or enumeration parameter ("argument" text or number; an enumeration by name or value).
       "events": [ { "time": 0.1, "function": "PlayStep" }, { "time": 0.3, "function": "PlayEffect", "argument": "step" } ]
     }
   ],
   // One state machine; or "layers": [ { "name": ..., "defaultState": ..., "states": [...], "transitions": [...] } ].
   "defaultState": "Idle",          // default: the first state
   "states": [
     { "name": "Idle", "clip": "idle" },
     { "name": "Walk", "clip": "walk", "speed": 1.5, "behaviours": ["FootstepsOff"] }  // StateBehaviour classes
   ],
   "transitions": [
     // "from": a state, or "any". Conditions, all needed: [name] (bool true / trigger set), [name, true|false],
     // [name, ">"|"<", number] for float and int, [name, "=="|"!=", whole number] for int.
     // "exitTime": leave only once the state reached this normalised time (1 = its end). Triggers a transition
     // used are consumed. Transitions are instant. "offset": normalised start time in the state entered.
     // "canTransitionToSelf" (any-state only, default false): may restart the current state.
     { "from": "Idle", "to": "Walk", "conditions": [["Speed", ">", 0.1]] },
     { "from": "Walk", "to": "Idle", "conditions": [["Speed", "<", 0.1]] },
     { "from": "any", "to": "Throw", "conditions": [["Throw"]] },
     { "from": "Throw", "to": "Idle", "exitTime": 1 }
   ]
 }
*/

/// <summary>Reads animation set files (format above) into <see cref="AnimationSet"/>s.</summary>
public static class AnimationSetLoader
{
    /// <summary>The content folder animation sets live in.</summary>
    public const string Folder = "animation";

    /// <summary>Registers the loader with <see cref="Resources"/> so scene files can name sets by content path.</summary>
    public static void Register() => Resources.RegisterLoader(Load);

    /// <summary>Loads a set from a content path; null (logged) when the file is missing or not JSON.</summary>
    public static AnimationSet? Load(string path)
    {
        var found = Resources.Resolve(path, ".json");
        if (found == null) { Log.Error($"Animation set '{path}' not found"); return null; }
        // From here on the resolved path stands in for the requested one: it becomes the set's
        // Path and the prefix of its log messages.
        var text = Resources.LoadText(found);
        return text == null ? null : Parse(text, found);
    }

    /// <summary>Parses set text; <paramref name="file"/> names it in log messages.</summary>
    public static AnimationSet? Parse(string json, string file)
    {
        // Text that cannot be parsed ends here with null. Past this point only a root that is not
        // an object makes the whole load fail; other bad entries cost at most the entry they
        // belong to.
        var doc = ContentJson.Parse(json, file);
        if (doc == null) return null;
        // Elements are views into the document and stop working once it is disposed. The finished
        // set must therefore hold plain numbers, strings, types and loaded assets, and no
        // JsonElement may outlive Read.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { Log.Error($"{file}: an animation set must be a JSON object"); return null; }
            var r = new Reader(file);
            return r.Read(root);
        }
    }

    /// <summary>
    /// Holds the state of one parse: the log name and the set being filled. Read adds to that same
    /// set, so each document needs a new Reader.
    /// </summary>
    sealed class Reader(string file)
    {
        readonly AnimationSet set = new(file);

        /// <summary>
        /// Logging does not stop the read. The caller decides after it whether to skip the entry,
        /// use a default value or carry on, so a call without a following return or continue is
        /// deliberate fallback.
        /// </summary>
        void Error(string where, string message) => Log.Error($"{file}: {where}: {message}");

        public AnimationSet Read(JsonElement root)
        {
            // EnumerateObject throws on anything but an object, which Parse has already ruled out.
            // Unknown keys are reported and otherwise ignored, so a misspelt key shows up in the
            // log while the rest of the set loads.
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("parameters" or "clips" or "layers" or "states" or "transitions" or "defaultState"))
                    Error(p.Name, "unknown key");
            // Parameters and clips must be in the set before a layer is read. With the order
            // turned round, each state's clip lookup would find nothing and each condition would
            // fail, taking its transition with it.
            if (root.TryGetProperty("parameters", out var ps)) ReadParameters(ps);
            if (root.TryGetProperty("clips", out var cs)) ReadClips(cs);
            // A list of layers passes a null fixed name, so each entry names itself. Without the
            // list, the root object itself is read as a single layer, and the fixed name tells
            // ReadLayer that the root's keys have already been checked here.
            if (root.TryGetProperty("layers", out var ls))
            {
                if (root.TryGetProperty("states", out _)) Error("states", "a set has either \"layers\" or top-level \"states\", not both; the layers are used");
                if (ls.ValueKind != JsonValueKind.Array) Error("layers", "expected a list");
                else foreach (var l in ls.EnumerateArray()) ReadLayer(l, null);
            }
            else ReadLayer(root, "Base Layer");
            return set;
        }

        /// <summary>
        /// Adds each valid parameter to the set. Its position there is the index that conditions
        /// store, so a parameter that is left out takes no index and those after it move up by one.
        /// </summary>
        void ReadParameters(JsonElement ps)
        {
            if (ps.ValueKind != JsonValueKind.Array) { Error("parameters", "expected a list"); return; }
            int i = 0;
            foreach (var p in ps.EnumerateArray())
            {
                // The counter moves on before anything can skip the entry, so the number in the
                // message is the place in the file. Once a name is known, it replaces the number.
                var where = $"parameters[{i++}]";
                // Str gives null for an entry that is not an object, so this test also guards the
                // TryGetProperty call further down, which would throw on one.
                if (Str(p, "name") is not { Length: > 0 } name) { Error(where, "a parameter needs a \"name\""); continue; }
                where = $"parameter '{name}'";
                // Type is optional: without a text value here the parameter is a float.
                var typeText = Str(p, "type") ?? "float";
                AnimatorParameterType type;
                switch (typeText)
                {
                    case "float": type = AnimatorParameterType.Float; break;
                    case "int": type = AnimatorParameterType.Int; break;
                    case "bool": type = AnimatorParameterType.Bool; break;
                    case "trigger": type = AnimatorParameterType.Trigger; break;
                    // This continue belongs to the foreach, not the switch: the parameter is
                    // dropped, and transitions whose conditions name it are dropped later by
                    // ReadCondition.
                    default: Error(where, $"unknown type '{typeText}' (float, int, bool or trigger)"); continue;
                }
                var param = new AnimatorParameter(name, type);
                if (p.TryGetProperty("default", out var d))
                {
                    // A default is taken only if its JSON kind fits the type; 2.5 for an int fails
                    // TryGetInt32 and leaves 0. Triggers have no case of their own, so a default
                    // given to one is reported and has no effect.
                    switch (type)
                    {
                        case AnimatorParameterType.Float when d.ValueKind == JsonValueKind.Number: param.DefaultFloat = d.GetSingle(); break;
                        case AnimatorParameterType.Int when d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out var n): param.DefaultInt = n; break;
                        case AnimatorParameterType.Bool when d.ValueKind is JsonValueKind.True or JsonValueKind.False: param.DefaultBool = d.GetBoolean(); break;
                        default: Error(where, "bad \"default\" for its type; using the zero value"); break;
                    }
                }
                // The set refuses a parameter by hash, not by name, because conditions find
                // parameters through the hash and two names sharing one could not be told apart.
                if (!set.AddParameter(param)) Error(where, "declared twice (or its name hashes like another's); the first is kept");
            }
        }

        /// <summary>
        /// Builds each clip in full, then offers it to the set. A clip with a name already taken is
        /// refused only at the end, so problems inside it are still logged.
        /// </summary>
        void ReadClips(JsonElement cs)
        {
            if (cs.ValueKind != JsonValueKind.Array) { Error("clips", "expected a list"); return; }
            int i = 0;
            foreach (var c in cs.EnumerateArray())
            {
                var where = $"clips[{i++}]";
                if (Str(c, "name") is not { Length: > 0 } name) { Error(where, "a clip needs a \"name\""); continue; }
                where = $"clip '{name}'";
                var clip = new AnimationClip(name);
                // Running maximum of the track ends and event times, used as the clip's length if
                // the file gives none. Tracks ending at 0.5 and an event at 0.6 give 0.6.
                float last = 0;
                if (c.TryGetProperty("tracks", out var ts))
                {
                    if (ts.ValueKind != JsonValueKind.Array) Error(where, "\"tracks\" must be a list");
                    else
                    {
                        int ti = 0;
                        foreach (var t in ts.EnumerateArray())
                        {
                            var track = ReadTrack(t, $"{where} track {ti++}", out float end);
                            // A rejected track does not count towards the length, even if it had
                            // set an end before it failed.
                            if (track != null) { clip.tracks.Add(track); last = MathF.Max(last, end); }
                        }
                    }
                }
                if (c.TryGetProperty("events", out var es))
                {
                    if (es.ValueKind != JsonValueKind.Array) Error(where, "\"events\" must be a list");
                    else
                    {
                        int ei = 0;
                        foreach (var e in es.EnumerateArray())
                        {
                            var ev = ReadEvent(e, $"{where} event {ei++}");
                            if (ev != null) { clip.events.Add(ev); last = MathF.Max(last, ev.Time); }
                        }
                        // Files may list events in any order, but AnimationClip.Events promises
                        // them by time. List.Sort is not stable, so events with equal times have
                        // no guaranteed order among themselves.
                        clip.events.Sort((a, b) => a.Time.CompareTo(b.Time));
                    }
                }
                // The derived length goes in first, so a missing or bad "length" leaves it
                // standing. An explicit length wins even if it is shorter than the last key. A
                // clip whose only key is at 0 gets length 0, and AnimationState.Loop is then false
                // whatever "loop" says.
                clip.Length = last;
                if (c.TryGetProperty("length", out var len))
                {
                    if (len.ValueKind == JsonValueKind.Number && len.GetSingle() >= 0) clip.Length = len.GetSingle();
                    else Error(where, "\"length\" must be a number of seconds, 0 or more");
                }
                if (c.TryGetProperty("loop", out var loop))
                {
                    if (loop.ValueKind is JsonValueKind.True or JsonValueKind.False) clip.Loop = loop.GetBoolean();
                    else Error(where, "\"loop\" must be true or false");
                }
                foreach (var p in c.EnumerateObject())
                    if (p.Name is not ("name" or "length" or "loop" or "tracks" or "events")) Error(where, $"unknown key \"{p.Name}\"");
                if (!set.AddClip(clip)) Error(where, "a clip of that name exists; the first is kept");
            }
        }

        /// <summary>
        /// Reads one track, or logs and returns null if it cannot be used. The property is resolved
        /// first because it fixes the kind of value, which decides the interpolation, the stride
        /// and how each key is parsed. The end it reports may lie past the last key, as it does for
        /// frames.
        /// </summary>
        ClipTrack? ReadTrack(JsonElement t, string where, out float end)
        {
            end = 0;
            if (t.ValueKind != JsonValueKind.Object) { Error(where, "a track must be an object"); return null; }
            var property = Str(t, "property");
            if (string.IsNullOrEmpty(property)) { Error(where, "a track needs a \"property\""); return null; }
            var path = Str(t, "path") ?? "";
            where = $"{where} ('{(path.Length > 0 ? path + ":" : "")}{property}')";
            var track = new ClipTrack(path, property);
            if (!ResolveProperty(track, where)) return null;

            var stepText = Str(t, "interpolation");
            if (stepText is not (null or "linear" or "step")) Error(where, $"unknown interpolation '{stepText}' (linear or step)");
            // Whole numbers, booleans and objects are stepped even if the file says "linear",
            // since a value between two keys would have no meaning for them. For the other kinds
            // an unknown interpolation, logged above, ends up linear.
            track.Step = stepText == "step" || track.Kind is TrackValueKind.Int or TrackValueKind.Bool or TrackValueKind.Object;

            var keys = new List<(float Time, JsonElement Value)>();
            // If a track has both "frames" and "keys", the frames are used and the keys are not
            // looked at.
            if (t.TryGetProperty("frames", out var frames))
            {
                // A missing or non-numeric rate becomes 0, which the next test refuses; this also
                // keeps the division below from dividing by zero.
                float fps = t.TryGetProperty("fps", out var f) && f.ValueKind == JsonValueKind.Number ? f.GetSingle() : 0;
                if (fps <= 0 || frames.ValueKind != JsonValueKind.Array) { Error(where, "\"frames\" needs a list and a positive \"fps\""); return null; }
                int i = 0;
                // Frame n gets the time n / fps, and after the loop i is the frame count. Two
                // frames at 8 per second get keys at 0 and 0.125, and the end becomes 2 / 8 =
                // 0.25, so the last frame is held as long as the others.
                foreach (var fr in frames.EnumerateArray()) keys.Add((i++ / fps, fr));
                end = i / fps;
            }
            else if (t.TryGetProperty("keys", out var ks) && ks.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var k in ks.EnumerateArray())
                {
                    // Checks the shape and the time only; the value waits for ReadValue, which
                    // knows the track's kind. The finite test catches numbers too large for a
                    // float. A bad key is skipped, and the counter still moves so that later
                    // messages keep the file's numbering.
                    if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2 || k[0].ValueKind != JsonValueKind.Number || !float.IsFinite(k[0].GetSingle()) || k[0].GetSingle() < 0)
                    { Error(where, $"key {i} must be [time, value] with a time of 0 or more"); i++; continue; }
                    keys.Add((k[0].GetSingle(), k[1]));
                    i++;
                }
            }
            else { Error(where, "a track needs \"keys\" (a list) or \"frames\""); return null; }

            // KeyAt finds keys by binary search, which needs ascending times. From here keys are
            // in time order, so the key numbers in the messages below count in that order, and the
            // "first key" that settles a track's axes is the earliest one.
            keys.Sort((a, b) => a.Time.CompareTo(b.Time));
            var times = new List<float>();
            var numbers = new List<float>();
            var objects = new List<object?>();
            // Must equal the count of floats ReadValue adds per key of this kind, because sampling
            // reads numbers[key * stride + component]. Object tracks keep one entry per key in the
            // objects list and leave the numbers empty.
            int stride = track.Kind switch { TrackValueKind.Vector2 => 2, TrackValueKind.Vector3 => 3, TrackValueKind.Color => 4, _ => 1 };
            int keyIndex = 0;
            foreach (var (time, value) in keys)
            {
                // ReadValue adds nothing when it returns false, and the time is added only when it
                // returns true. That keeps times and values in step; a time without its value
                // would shift all later keys.
                if (!ReadValue(track, value, numbers, objects, $"{where} key {keyIndex++}")) continue;
                times.Add(time);
            }
            // KeyAt reads times[0] without checking, so a track with no keys must not reach a
            // clip. An empty "keys" or "frames" list ends here too.
            if (times.Count == 0) { Error(where, "no valid keys; the track is left out"); return null; }
            track.times = times.ToArray();
            track.numbers = numbers.ToArray();
            track.objects = objects.ToArray();
            track.stride = stride;
            // For keys the end was still 0, so this gives the last key's time. For frames the
            // larger end set above stays: 0.25 against a last key at 0.125.
            end = MathF.Max(end, track.times[^1]);
            return track;
        }

        /// <summary>
        /// Works out from the property text what the track drives and which kind of value it takes,
        /// writing Target, Kind and, as needed, AxisMask, ComponentType and Member. On false the
        /// reason has been logged and the track must be dropped.
        /// </summary>
        bool ResolveProperty(ClipTrack track, string where)
        {
            var p = track.Property;
            switch (p)
            {
                // Mask 0 means "not decided yet"; ReadValue sets it from the first key it accepts.
                // Leaving the default of 7 would make keys of two numbers fail there.
                case "localPosition": track.Target = TrackTarget.LocalPosition; track.Kind = TrackValueKind.Vector3; track.AxisMask = 0; return true;
                case "localScale": track.Target = TrackTarget.LocalScale; track.Kind = TrackValueKind.Vector3; track.AxisMask = 0; return true;
                case "localRotation": track.Target = TrackTarget.LocalRotation; track.Kind = TrackValueKind.Float; return true;
                case "active": track.Target = TrackTarget.Active; track.Kind = TrackValueKind.Bool; return true;
            }
            if (p.StartsWith("localPosition.", StringComparison.Ordinal) || p.StartsWith("localScale.", StringComparison.Ordinal))
            {
                // The second test demands exactly one letter after the dot: "localPosition.xy"
                // ends in y and gets mask 2, but the character before it is x, not a dot, so it is
                // refused. A bare "localPosition." gets mask 0.
                int mask = p[^1] switch { 'x' => 1, 'y' => 2, 'z' => 4, _ => 0 };
                if (mask == 0 || p[^2] != '.') { Error(where, "unknown axis (x, y or z)"); return false; }
                // The two possible prefixes first differ at index 5, P in localPosition and S in
                // localScale. A single-axis track holds plain floats, and its mask says which axis
                // they belong to.
                track.Target = p[5] == 'P' ? TrackTarget.LocalPosition : TrackTarget.LocalScale;
                track.Kind = TrackValueKind.Float;
                track.AxisMask = mask;
                return true;
            }
            // Splits at the last dot, so the member is what follows it and a type name may itself
            // contain dots. No dot (-1), a leading dot and a trailing dot are all refused, which
            // leaves both halves non-empty.
            int dot = p.LastIndexOf('.');
            if (dot <= 0 || dot == p.Length - 1) { Error(where, "unknown property (a transform value, \"active\", or ComponentType.member)"); return false; }
            var typeName = p[..dot];
            var member = p[(dot + 1)..];
            var type = TypeRegistry.FindComponentType(typeName);
            if (type == null) { Error(where, $"unknown component type '{typeName}'"); return false; }
            var memberType = MemberAccess.MemberType(type, member);
            if (memberType == null) { Error(where, $"{type.Name} has no settable member '{member}'"); return false; }
            track.Target = TrackTarget.Member;
            track.ComponentType = type;
            track.Member = member;
            // Types are compared exactly, so a member of another numeric type or an enumeration
            // reaches the final error. A new kind needs a case here, in ReadValue and, if it takes
            // more than one float, in the stride.
            if (memberType == typeof(float)) track.Kind = TrackValueKind.Float;
            else if (memberType == typeof(int)) track.Kind = TrackValueKind.Int;
            else if (memberType == typeof(bool)) track.Kind = TrackValueKind.Bool;
            else if (memberType == typeof(Vector2)) track.Kind = TrackValueKind.Vector2;
            else if (memberType == typeof(Vector3)) track.Kind = TrackValueKind.Vector3;
            else if (memberType == typeof(Color)) track.Kind = TrackValueKind.Color;
            else if (memberType == typeof(string) || (!memberType.IsValueType && Resources.IsAssetType(memberType))) track.Kind = TrackValueKind.Object;
            else { Error(where, $"cannot animate a {memberType.Name}"); return false; }
            return true;
        }

        /// <summary>
        /// Parses one key's value by the track's kind and appends it to one of the two lists:
        /// stride floats to numbers, or a single entry to objects. Each failure is found before
        /// anything is appended, which ReadTrack relies on.
        /// </summary>
        bool ReadValue(ClipTrack track, JsonElement v, List<float> numbers, List<object?> objects, string where)
        {
            switch (track.Kind)
            {
                case TrackValueKind.Float:
                    if (v.ValueKind != JsonValueKind.Number) { Error(where, "expected a number"); return false; }
                    numbers.Add(v.GetSingle()); return true;
                case TrackValueKind.Int:
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) { Error(where, "expected a whole number"); return false; }
                    numbers.Add(n); return true;
                case TrackValueKind.Bool:
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { Error(where, "expected true or false"); return false; }
                    // Booleans share the float list with the numeric kinds, as 1 for true and 0
                    // for false.
                    numbers.Add(v.GetBoolean() ? 1 : 0); return true;
                case TrackValueKind.Vector2:
                case TrackValueKind.Vector3:
                {
                    bool transform = track.Target != TrackTarget.Member;
                    int want = track.Kind == TrackValueKind.Vector2 ? 2 : 3;
                    Vector3 value;
                    int mask;
                    // A lone number is allowed for localScale alone: 2 becomes (2, 2, 2) with all
                    // three axes. For lists, transform tracks take two or three numbers, a Vector3
                    // member needs three, and a Vector2 member takes two or three and drops the
                    // third.
                    if (v.ValueKind == JsonValueKind.Number && track.Target == TrackTarget.LocalScale) { value = new Vector3(v.GetSingle()); mask = 7; }
                    else if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 2 or 3 && v.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number) && (transform || v.GetArrayLength() >= want))
                    {
                        value = new Vector3(v[0].GetSingle(), v[1].GetSingle(), v.GetArrayLength() == 3 ? v[2].GetSingle() : 0);
                        // The mask has one bit per axis given: [0, 1] yields 3 (x and y) and a z
                        // of 0 that fills the slot, while [0, 1, 0] yields 7 and means that 0.
                        mask = v.GetArrayLength() == 3 ? 7 : 3;
                    }
                    else { Error(where, want == 2 ? "expected [x, y]" : "expected [x, y] or [x, y, z]"); return false; }
                    // On a track fixed at 3, a later key with mask 7 is accepted, but the track's
                    // mask stays 3. On a track fixed at 7, a key with mask 3 is refused, because
                    // its z is a filler and not a value from the file.
                    if (transform)
                    {
                        // The first key decides which axes the track drives; a 2D key leaves depth alone.
                        if (track.AxisMask == 0) track.AxisMask = mask;
                        else if (track.AxisMask != mask && mask != 7) { Error(where, "keys of one track must have the same number of axes"); return false; }
                    }
                    numbers.Add(value.X); numbers.Add(value.Y);
                    // A Vector3 track stores z even if its mask leaves that axis out, since the
                    // stride is 3 for all its keys.
                    if (want == 3) numbers.Add(value.Z);
                    return true;
                }
                case TrackValueKind.Color:
                {
                    if (!ContentJson.TryReadColor(v, out var c)) { Error(where, "expected " + ContentJson.ColorForms); return false; }
                    // The order must stay red, green, blue, alpha: SampleColor reads components 0
                    // to 3 in that order.
                    numbers.Add(c.R); numbers.Add(c.G); numbers.Add(c.B); numbers.Add(c.A);
                    return true;
                }
                case TrackValueKind.Object:
                {
                    // The track keeps the component type and member name but not the member's
                    // type, so it is looked up again. ResolveProperty has already found it for
                    // this pair, hence no null check.
                    var memberType = MemberAccess.MemberType(track.ComponentType!, track.Member!)!;
                    // An explicit null is a valid key, not a missing one: from that time the
                    // track's value is null.
                    if (v.ValueKind == JsonValueKind.Null) { objects.Add(null); return true; }
                    if (v.ValueKind != JsonValueKind.String) { Error(where, memberType == typeof(string) ? "expected text" : "expected a content path"); return false; }
                    if (memberType == typeof(string)) { objects.Add(v.GetString()); return true; }
                    // Assets are loaded while the set is read, so a missing one is logged now
                    // rather than during play. It costs the track that key alone; the previous key
                    // then holds until the next valid one.
                    var asset = Resources.Load(memberType, v.GetString()!);
                    if (asset == null) { Error(where, $"missing {memberType.Name} '{v.GetString()}'"); return false; }
                    objects.Add(asset);
                    return true;
                }
            }
            return false;
        }

        /// <summary>
        /// Reads one event, or logs and returns null if it has no usable function name or time.
        /// Whether a method of that name exists is not checked here.
        /// </summary>
        ClipEvent? ReadEvent(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) { Error(where, "an event must be an object"); return null; }
            var function = Str(e, "function");
            if (string.IsNullOrEmpty(function)) { Error(where, "an event needs a \"function\""); return null; }
            if (!e.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.Number || t.GetSingle() < 0 || !float.IsFinite(t.GetSingle()))
            { Error(where, $"event '{function}' needs a \"time\" of 0 or more"); return null; }
            var ev = new ClipEvent(t.GetSingle(), function);
            if (e.TryGetProperty("argument", out var a))
            {
                // An argument of the wrong kind does not cost the event: ArgumentKind keeps its
                // default, None, and the method is named without an argument. Null counts as
                // leaving the argument out.
                switch (a.ValueKind)
                {
                    case JsonValueKind.String: ev.ArgumentKind = EventArgumentKind.String; ev.StringArgument = a.GetString()!; break;
                    case JsonValueKind.Number: ev.ArgumentKind = EventArgumentKind.Number; ev.NumberArgument = a.GetSingle(); break;
                    case JsonValueKind.Null: break;
                    default: Error(where, $"event '{function}': the argument must be text or a number; none is passed"); break;
                }
            }
            return ev;
        }

        /// <summary>
        /// Reads one state machine and adds it to the set if it has at least one state. The fixed
        /// name is null for an entry of "layers" and set when the root object doubles as the only
        /// layer.
        /// </summary>
        void ReadLayer(JsonElement l, string? fixedName)
        {
            // The place this layer will take if it is kept. Layers left out use up no index, so
            // Index matches the position in the set; if the first entry is dropped, the second
            // becomes layer 0 and, if unnamed, "Base Layer".
            int index = set.layers.Count;
            if (l.ValueKind != JsonValueKind.Object) { Error($"layers[{index}]", "a layer must be an object"); return; }
            var name = fixedName ?? Str(l, "name") ?? (index == 0 ? "Base Layer" : $"Layer {index}");
            var where = $"layer '{name}'";
            // A state's full path starts with the layer name, so two layers sharing a name could
            // give two states the same path and hash.
            if (set.layers.Exists(x => x.Name == name)) { Error(where, "a layer of that name exists; this one is left out"); return; }
            if (fixedName == null)
                foreach (var p in l.EnumerateObject())
                    if (p.Name is not ("name" or "states" or "transitions" or "defaultState")) Error(where, $"unknown key \"{p.Name}\"");
            var layer = new AnimationLayer(name, index);

            if (l.TryGetProperty("states", out var ss))
            {
                if (ss.ValueKind != JsonValueKind.Array) Error(where, "\"states\" must be a list");
                else
                {
                    int i = 0;
                    foreach (var s in ss.EnumerateArray()) ReadState(layer, s, $"{where} states[{i++}]");
                }
            }
            if (layer.states.Count == 0)
            {
                // Stays silent in one case: the root is the layer, it has no "states" key and the
                // set has no clips, as in a file with parameters alone. With clips present,
                // missing states are more likely a mistake and are reported.
                if (fixedName == null || l.TryGetProperty("states", out _) || set.clips.Count > 0) Error(where, "no states; the layer is left out");
                return;
            }
            var defaultName = Str(l, "defaultState");
            // Without a "defaultState" the first valid state in the file is used. A name that
            // matches nothing is logged and also falls back to it, so a layer that is kept has a
            // default state.
            layer.DefaultState = defaultName == null ? layer.states[0] : layer.states.Find(s => s.Name == defaultName);
            if (layer.DefaultState == null) { Error(where, $"default state '{defaultName}' does not exist; the first state is used"); layer.DefaultState = layer.states[0]; }

            // Runs after all states are read, so a transition may name a state listed later than
            // the one it leaves.
            if (l.TryGetProperty("transitions", out var trs))
            {
                if (trs.ValueKind != JsonValueKind.Array) Error(where, "\"transitions\" must be a list");
                else
                {
                    int i = 0;
                    foreach (var t in trs.EnumerateArray()) ReadTransition(layer, t, $"{where} transitions[{i++}]");
                }
            }
            set.layers.Add(layer);
            // Indexes run on across layers and are given out only once the layer is kept, so
            // AllStates has no gaps: three states in layer 0 take 0 to 2, and the next layer
            // starts at 3.
            foreach (var s in layer.states) { s.Index = set.allStates.Count; set.allStates.Add(s); }
        }

        /// <summary>
        /// Adds one state to the layer, or skips it if it has no name or a name already used there.
        /// Faults in its clip, speed or behaviours are logged but leave the state in place, so
        /// transitions to it still resolve.
        /// </summary>
        void ReadState(AnimationLayer layer, JsonElement s, string where)
        {
            if (s.ValueKind != JsonValueKind.Object || Str(s, "name") is not { Length: > 0 } name) { Error(where, "a state needs a \"name\""); return; }
            where = $"layer '{layer.Name}' state '{name}'";
            if (layer.states.Exists(x => x.Name == name)) { Error(where, "a state of that name exists; this one is left out"); return; }
            var state = new AnimationState(layer, name);
            foreach (var p in s.EnumerateObject())
                if (p.Name is not ("name" or "clip" or "speed" or "behaviours")) Error(where, $"unknown key \"{p.Name}\"");
            if (Str(s, "clip") is { } clipName)
            {
                state.Clip = set.FindClip(clipName);
                if (state.Clip == null) Error(where, $"no clip '{clipName}'; the state plays nothing");
            }
            if (s.TryGetProperty("speed", out var sp))
            {
                // Zero and negative speeds are accepted; the value has only to be finite.
                // Otherwise the state keeps its default speed of 1.
                if (sp.ValueKind == JsonValueKind.Number && float.IsFinite(sp.GetSingle())) state.Speed = sp.GetSingle();
                else Error(where, "\"speed\" must be a number");
            }
            if (s.TryGetProperty("behaviours", out var bs))
            {
                if (bs.ValueKind != JsonValueKind.Array) Error(where, "\"behaviours\" must be a list of class names");
                else foreach (var b in bs.EnumerateArray())
                {
                    var typeName = b.ValueKind == JsonValueKind.String ? b.GetString()! : "";
                    var type = typeName.Length > 0 ? TypeRegistry.FindType(typeName) : null;
                    // Each animator gets its own instance of a behaviour, so the type must be one
                    // that can be created without arguments. GetConstructor sees public
                    // constructors only, so a class with just a private one is refused as well.
                    if (type == null || !typeof(StateBehaviour).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
                        Error(where, $"'{typeName}' is not a StateBehaviour class with a constructor without parameters");
                    else state.behaviours.Add(type);
                }
            }
            layer.states.Add(state);
        }

        /// <summary>
        /// Adds one transition to the state it leaves, or to the layer's any-state list. Both ends
        /// are looked up in this layer, so transitions cannot cross layers. If something that would
        /// hold it back is invalid, the whole transition is dropped.
        /// </summary>
        void ReadTransition(AnimationLayer layer, JsonElement t, string where)
        {
            if (t.ValueKind != JsonValueKind.Object) { Error(where, "a transition must be an object"); return; }
            var fromName = Str(t, "from");
            var toName = Str(t, "to");
            where = $"{where} ({fromName ?? "?"} -> {toName ?? "?"})";
            foreach (var p in t.EnumerateObject())
                if (p.Name is not ("from" or "to" or "conditions" or "exitTime" or "offset" or "canTransitionToSelf")) Error(where, $"unknown key \"{p.Name}\"");
            // The word "any" is tested before state names, so as a source it means any state, even
            // if a state has that name.
            bool any = fromName == "any";
            var from = any ? null : layer.states.Find(s => s.Name == fromName);
            var to = layer.states.Find(s => s.Name == toName);
            if (!any && from == null) { Error(where, $"no state '{fromName}' to leave (use \"any\" for any state)"); return; }
            if (to == null) { Error(where, $"no state '{toName}' to enter"); return; }
            var tr = new StateTransition(from, to);
            if (t.TryGetProperty("exitTime", out var et))
            {
                // A bad exit time drops the transition, since without it the transition could
                // leave earlier than the file asked. A bad offset only changes where the next
                // state starts, so it falls back to 0.
                if (et.ValueKind != JsonValueKind.Number || et.GetSingle() < 0) { Error(where, "\"exitTime\" must be a normalised time of 0 or more"); return; }
                tr.HasExitTime = true; tr.ExitTime = et.GetSingle();
            }
            if (t.TryGetProperty("offset", out var off))
            {
                if (off.ValueKind == JsonValueKind.Number && off.GetSingle() >= 0) tr.Offset = off.GetSingle();
                else Error(where, "\"offset\" must be a normalised time of 0 or more; 0 is used");
            }
            if (t.TryGetProperty("canTransitionToSelf", out var self))
            {
                if (self.ValueKind is JsonValueKind.True or JsonValueKind.False) tr.CanTransitionToSelf = self.GetBoolean();
                else Error(where, "\"canTransitionToSelf\" must be true or false");
            }
            var conditions = new List<TransitionCondition>();
            if (t.TryGetProperty("conditions", out var cs))
            {
                if (cs.ValueKind != JsonValueKind.Array) { Error(where, "\"conditions\" must be a list"); return; }
                int i = 0;
                foreach (var c in cs.EnumerateArray())
                {
                    if (!ReadCondition(c, $"{where} condition {i++}", out var cond)) return; // a transition missing a condition would fire too early
                    conditions.Add(cond);
                }
            }
            // An exit time alone is enough to keep an any-state transition. One that leaves a
            // named state is kept even with neither conditions nor an exit time.
            if (conditions.Count == 0 && !tr.HasExitTime && any) { Error(where, "an any-state transition without conditions would fire every frame; left out"); return; }
            tr.conditions = conditions.ToArray();
            // Appending keeps file order, which is the order of checking, so earlier entries win
            // when several could be taken. The source is not null here, as a missing one returned
            // above.
            if (any) layer.anyTransitions.Add(tr); else from!.transitions.Add(tr);
        }

        /// <summary>
        /// Turns one condition list into a test that refers to its parameter by index. The form of
        /// the list and the parameter's type must fit each other; on false the reason has been
        /// logged and the caller drops the transition.
        /// </summary>
        bool ReadCondition(JsonElement c, string where, out TransitionCondition cond)
        {
            cond = default;
            if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() is < 1 or > 3 || c[0].ValueKind != JsonValueKind.String)
            { Error(where, "a condition is [name], [name, true|false] or [name, op, number]; the transition is left out"); return false; }
            var name = c[0].GetString()!;
            int index = set.ParameterIndex(Animator.StringToHash(name));
            if (index < 0) { Error(where, $"no parameter '{name}'; the transition is left out"); return false; }
            var type = set.parameters[index].Type;
            int len = c.GetArrayLength();
            // A name alone suits a bool or a trigger. For a float or int nothing is returned here,
            // and control falls through to the shared error at the end, as it does for the other
            // forms.
            if (len == 1)
            {
                if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) { cond = new(index, ConditionMode.If, 0); return true; }
            }
            else if (len == 2 && c[1].ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                // ["Grounded", false] becomes IfNot and true becomes If; the threshold of 0 plays
                // no part in either. Triggers are refused here and can be tested by name alone.
                if (type == AnimatorParameterType.Bool) { cond = new(index, c[1].GetBoolean() ? ConditionMode.If : ConditionMode.IfNot, 0); return true; }
            }
            else if (len == 3 && c[1].ValueKind == JsonValueKind.String && c[2].ValueKind == JsonValueKind.Number)
            {
                var op = c[1].GetString();
                float value = c[2].GetSingle();
                // Equality needs an int parameter and a whole number, so ["Count", "==", 2.5] is
                // refused. Greater and less take fractions for both number types: an int "> 0.5"
                // holds from 1 upwards.
                bool whole = c[2].TryGetInt32(out _);
                switch (op)
                {
                    case ">" when type is AnimatorParameterType.Float or AnimatorParameterType.Int: cond = new(index, ConditionMode.Greater, value); return true;
                    case "<" when type is AnimatorParameterType.Float or AnimatorParameterType.Int: cond = new(index, ConditionMode.Less, value); return true;
                    case "==" when type == AnimatorParameterType.Int && whole: cond = new(index, ConditionMode.Equals, value); return true;
                    case "!=" when type == AnimatorParameterType.Int && whole: cond = new(index, ConditionMode.NotEqual, value); return true;
                }
            }
            // Shared end for each form that did not fit: a wrong type for the test, an unknown
            // operator, or values of the wrong kind.
            Error(where, $"this test does not fit the {type.ToString().ToLowerInvariant()} parameter '{name}'; the transition is left out");
            return false;
        }

        /// <summary>
        /// Gives null for a missing key, a value that is not text and an element that is not an
        /// object, so callers treat the three alike. The object test comes first because
        /// TryGetProperty throws on other kinds.
        /// </summary>
        static string? Str(JsonElement e, string key) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    }
}
