/*
 * Turns a JSON text into an InputActionAsset with its control schemes, maps, actions and bindings.
 * Load parses the text and hands the parts of the tree to the helpers; inside a map the actions
 * are read before the bindings, because a binding finds its action by name. BuildRuntime parses
 * the path or composite, the processors and the interactions of one binding, and notes problems in
 * a list that LoadBinding then logs. A shared Context carries the asset and counts the logged
 * errors on it. Once the tree has been read, the finished maps are registered with InputSystem.
 */
using System.Text.Json;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Builds action sets from our JSON description:
/// <code>
/// { "name": "Set", "maps": [ { "name": "Map",
///     "actions": [ { "name": "Jump", "type": "Button", "expectedControlType": "Button", "initialStateCheck": false } ],
///     "bindings": [ { "action": "Jump", "path": "&lt;Keyboard&gt;/space", "interactions": "Hold(duration=0.2),Press", "processors": "", "groups": "" },
///                   { "action": "Move", "composite": "2DVector", "name": "Keys", "parts": [ { "name": "up", "path": "&lt;Keyboard&gt;/w" } ] } ] } ],
///   "controlSchemes": [ { "name": "Gamepad", "bindingGroup": "Gamepad", "devices": [ { "path": "&lt;Gamepad&gt;", "optional": false } ] } ] }
/// </code>
/// Every bad entry is logged with the source and where it stands, and skipped; the rest loads.
/// </summary>
internal static class ActionSetLoader
{
    /// <summary>
    /// Travels through the load helpers so that each can report a problem against the same asset
    /// without returning an error value.
    /// </summary>
    sealed class Context
    {
        public required InputActionAsset Asset;
        public void Error(string where, string message)
        {
            // The count stays on the returned asset, so a caller can tell a partial load from a
            // full one.
            Asset.ErrorCount++;
            Log.Error($"Input actions \"{Asset.Source}\": {where}: {message}");
        }
    }

    /// <summary>
    /// A description that cannot be used as a whole gives an empty asset with an ErrorCount of 1,
    /// not null, and registers no maps.
    /// </summary>
    public static InputActionAsset Load(string json, string source)
    {
        var doc = ContentJson.Parse(json, source);
        if (doc == null) return new InputActionAsset("", source) { ErrorCount = 1 };
        // JsonElement values are views into the document, so reading has to finish before it is
        // disposed; the strings kept in the asset come from GetString and outlive it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                // There is no Context yet, so the error is logged directly and the count is set by
                // hand.
                Log.Error($"Input actions \"{source}\": the description must be a JSON object");
                return new InputActionAsset("", source) { ErrorCount = 1 };
            }
            var asset = new InputActionAsset(Str(root, "name") ?? "", source);
            var ctx = new Context { Asset = asset };
            CheckKeys(ctx, "the description", root, "name", "maps", "controlSchemes");
            if (root.TryGetProperty("controlSchemes", out var schemes)) LoadSchemes(ctx, schemes);
            if (root.TryGetProperty("maps", out var maps))
            {
                if (maps.ValueKind != JsonValueKind.Array) ctx.Error("\"maps\"", "must be an array");
                else
                {
                    int i = 0;
                    // The index counts skipped entries too, so a message about a nameless map
                    // gives its zero-based place in the array.
                    foreach (var m in maps.EnumerateArray()) LoadMap(ctx, m, i++);
                }
            }
            // Registration waits until the maps have their actions, bindings and channels. A map
            // that LoadMap rejected is not in this list.
            foreach (var m in asset.maps) InputSystem.Register(m);
            return asset;
        }
    }

    /// <summary>
    /// A bad device entry drops just that device, while a missing or repeated name drops the whole
    /// scheme.
    /// </summary>
    static void LoadSchemes(Context ctx, JsonElement schemes)
    {
        if (schemes.ValueKind != JsonValueKind.Array) { ctx.Error("\"controlSchemes\"", "must be an array"); return; }
        int i = 0;
        foreach (var s in schemes.EnumerateArray())
        {
            string where = $"control scheme {i++}";
            var name = Str(s, "name");
            // Str also gives null for an entry that is not an object, so such an entry stops here
            // and the TryGetProperty call on the scheme below sees objects only.
            if (string.IsNullOrEmpty(name)) { ctx.Error(where, "has no name"); continue; }
            where = $"control scheme \"{name}\"";
            CheckKeys(ctx, where, s, "name", "bindingGroup", "devices");
            if (ctx.Asset.FindControlSchemeIndex(name) >= 0) { ctx.Error(where, "is declared twice"); continue; }
            var devices = new List<DeviceRequirement>();
            if (s.TryGetProperty("devices", out var ds) && ds.ValueKind == JsonValueKind.Array)
                foreach (var d in ds.EnumerateArray())
                {
                    var path = Str(d, "path");
                    if (string.IsNullOrEmpty(path) || !ControlPath.TryParse(path + "/*", out _, out _))
                    {
                        ctx.Error(where, $"device \"{path}\" is not a device path");
                        continue;
                    }
                    // Only a literal true makes the device optional; if the field is missing the
                    // device is required.
                    devices.Add(new DeviceRequirement(path, d.TryGetProperty("optional", out var o) && o.ValueKind == JsonValueKind.True));
                }
            // Without a "bindingGroup" the scheme's own name serves as its group.
            ctx.Asset.schemes.Add(new InputControlScheme(name, Str(s, "bindingGroup") ?? name, devices));
        }
    }

    /// <summary>
    /// A map is skipped only for a missing or repeated name; bad actions or bindings inside it are
    /// dropped one by one and the map stays.
    /// </summary>
    static void LoadMap(Context ctx, JsonElement m, int index)
    {
        var name = Str(m, "name");
        if (string.IsNullOrEmpty(name)) { ctx.Error($"map {index}", "has no name"); return; }
        string where = $"map \"{name}\"";
        CheckKeys(ctx, where, m, "name", "id", "actions", "bindings");
        if (ctx.Asset.FindActionMap(name) != null) { ctx.Error(where, "is declared twice; the second is skipped"); return; }
        var map = new InputActionMap(ctx.Asset, name, ParseId(ctx, where, m));
        ctx.Asset.maps.Add(map);

        // Interactions and processors declared on an action are held here until the bindings are
        // read, because LoadBinding merges them into each binding of that action.
        var actionInteractions = new Dictionary<InputAction, (string? interactions, string? processors)>();
        if (m.TryGetProperty("actions", out var actions) && actions.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var a in actions.EnumerateArray()) LoadAction(ctx, map, a, i++, actionInteractions);
        }
        if (m.TryGetProperty("bindings", out var bindings) && bindings.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var b in bindings.EnumerateArray()) LoadBinding(ctx, map, b, i++, actionInteractions);
        }
        // Comes last, when the map has received its actions and binding runtimes from the two
        // loops above.
        map.BuildChannels();
    }

    /// <summary>
    /// Adds one action to the map and leaves its interaction and processor texts in extras for
    /// LoadBinding to pick up.
    /// </summary>
    static void LoadAction(Context ctx, InputActionMap map, JsonElement a, int index,
                           Dictionary<InputAction, (string?, string?)> extras)
    {
        var name = Str(a, "name");
        string where = $"map \"{map.Name}\", action {index}";
        if (string.IsNullOrEmpty(name)) { ctx.Error(where, "has no name"); return; }
        where = $"map \"{map.Name}\", action \"{name}\"";
        CheckKeys(ctx, where, a, "name", "id", "type", "expectedControlType", "initialStateCheck", "interactions", "processors");
        if (map.FindAction(name) != null) { ctx.Error(where, "is declared twice; the second is skipped"); return; }
        var typeText = Str(a, "type") ?? "Button";
        // Enum.TryParse also accepts a number as text, so "1" would pass as a type; the int test
        // turns it away. Letter case is ignored, so "button" works.
        if (!Enum.TryParse<InputActionType>(typeText, true, out var type) || int.TryParse(typeText, out _))
        {
            ctx.Error(where, $"unknown type \"{typeText}\" (Button, Value or PassThrough); the action is skipped");
            return;
        }
        // Value actions check their initial state unless told otherwise, the other types do not. A
        // valid "initialStateCheck" overrides this, and a wrongly typed one is logged and leaves
        // the default.
        bool initial = type == InputActionType.Value;
        if (a.TryGetProperty("initialStateCheck", out var ic))
        {
            if (ic.ValueKind is JsonValueKind.True or JsonValueKind.False) initial = ic.GetBoolean();
            else ctx.Error(where, "\"initialStateCheck\" must be true or false");
        }
        var action = new InputAction(map, name, ParseId(ctx, where, a), type, Str(a, "expectedControlType"), initial);
        map.AddAction(action);
        extras[action] = (Str(a, "interactions"), Str(a, "processors"));
    }

    /// <summary>
    /// Resolves the action, builds the runtime of the binding and, for a composite, those of its
    /// parts. Nothing is added to the map until the binding is known to be usable, so a skipped one
    /// leaves no trace there.
    /// </summary>
    static void LoadBinding(Context ctx, InputActionMap map, JsonElement b, int index,
                            Dictionary<InputAction, (string? interactions, string? processors)> extras)
    {
        var actionName = Str(b, "action");
        string where = $"map \"{map.Name}\", binding {index}";
        var composite = Str(b, "composite");
        where += composite != null ? $" ({composite} \"{Str(b, "name")}\")" : $" (\"{Str(b, "path")}\")";
        CheckKeys(ctx, where, b, "action", "path", "composite", "name", "parts", "interactions", "processors", "groups");
        var action = actionName == null ? null : map.FindAction(actionName);
        // An entry that is not an object also ends here, since its action name reads as null; the
        // TryGetProperty calls below therefore see objects only.
        if (action == null) { ctx.Error(where, $"names no action of the map (\"{actionName}\"); skipped"); return; }
        extras.TryGetValue(action, out var extra);

        // For a composite, Path holds the kind, such as "2DVector", and BuildRuntime reads it as
        // such because IsComposite is set. The binding's own interactions and processors come
        // before those of the action.
        var binding = new InputBinding
        {
            Action = action.Name,
            Name = Str(b, "name"),
            Path = composite ?? Str(b, "path"),
            Interactions = Join(Str(b, "interactions"), extra.interactions),
            Processors = Join(Str(b, "processors"), extra.processors),
            Groups = Str(b, "groups"),
            IsComposite = composite != null,
        };
        var problems = new List<string>();
        var head = BuildRuntime(binding, action, problems, out bool fatal);
        // Problems are logged even when the binding survives, for example after losing one bad
        // processor.
        foreach (var p in problems) ctx.Error(where, p);
        if (fatal || head == null) { ctx.Error(where, "skipped"); return; }
        if (head.Composite == null)
        {
            if (b.TryGetProperty("parts", out _)) ctx.Error(where, "has parts but no composite; the parts are ignored");
            // AddRuntime returns the index of the runtime in the map, and the action keeps it to
            // find its bindings.
            action.bindingIndices.Add(map.AddRuntime(head));
            return;
        }

        // Parts are gathered first and added later, so that a composite without a valid part can
        // still be dropped whole.
        var parts = new List<(BindingRuntime, int)>();
        if (b.TryGetProperty("parts", out var ps) && ps.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var p in ps.EnumerateArray())
            {
                string pw = $"{where}, part {i++}";
                CheckKeys(ctx, pw, p, "name", "path", "processors", "groups");
                var partName = Str(p, "name") ?? "";
                // The role is the part's position within the composite kind, and a negative one
                // means the name is unknown. A missing name is looked up as an empty string.
                int role = head.Composite.PartIndex(partName);
                if (role < 0) { ctx.Error(pw, $"{head.Composite.Kind} has no part \"{partName}\" ({string.Join(", ", head.Composite.PartNames)}); skipped"); continue; }
                // A part inherits the groups of its composite when it has none, but takes only its
                // own processors; those of the composite and the action stay on the head.
                var partBinding = new InputBinding
                {
                    Action = action.Name, Name = partName, Path = Str(p, "path"), Processors = Str(p, "processors"),
                    Groups = Str(p, "groups") ?? binding.Groups, IsPartOfComposite = true,
                };
                // The list is reused for each part. Its earlier entries have already been logged,
                // so clearing it keeps them from being reported again under this part.
                problems.Clear();
                var part = BuildRuntime(partBinding, action, problems, out bool bad);
                foreach (var pr in problems) ctx.Error(pw, pr);
                if (bad || part == null) { ctx.Error(pw, "skipped"); continue; }
                parts.Add((part, role));
            }
        }
        if (parts.Count == 0) { ctx.Error(where, "has no valid part; skipped"); return; }
        // The head goes in before its parts, which follow in declared order. A composite with four
        // valid parts gives the action five indices.
        action.bindingIndices.Add(map.AddRuntime(head));
        foreach (var (part, role) in parts)
        {
            head.Parts.Add((part, role));
            action.bindingIndices.Add(map.AddRuntime(part));
        }
    }

    /// <summary>Parses one binding; problems are noted, and <paramref name="fatal"/> says the binding cannot be used at all.</summary>
    internal static BindingRuntime? BuildRuntime(InputBinding binding, InputAction action, List<string> problems, out bool fatal)
    {
        fatal = false;
        // A successful result has just one of these set: composite for a composite head, path for
        // a plain binding or a part.
        ControlPath? path = null;
        Composite? composite = null;
        if (binding.IsComposite)
        {
            // The kind is parsed as a parameter list that must hold exactly one entry. If the text
            // parses but the count is wrong, err is empty and the message below is made here
            // instead.
            if (!NamedParameters.TryParseList(binding.Path, out var list, out var err) || list.Count != 1)
            {
                problems.Add(err.Length > 0 ? err : $"\"{binding.Path}\" is not one composite kind");
                fatal = true;
                return null;
            }
            composite = Composite.Create(list[0], problems);
            if (composite == null) { fatal = true; return null; }
        }
        else if (!ControlPath.TryParse(binding.Path, out path, out var err))
        {
            problems.Add($"bad path \"{binding.Path}\": {err}");
            fatal = true;
            return null;
        }

        var processors = new List<InputProcessor>();
        // Unlike a bad path, a bad processor is not fatal: the problem is noted, the entry is left
        // out and the binding goes on with the others, in their declared order.
        if (!NamedParameters.TryParseList(binding.Processors, out var procs, out var perr)) problems.Add(perr);
        foreach (var p in procs) if (InputProcessor.Create(p, problems) is { } proc) processors.Add(proc);

        var interactions = new List<InputInteraction>();
        if (!NamedParameters.TryParseList(binding.Interactions, out var inters, out var ierr)) problems.Add(ierr);
        foreach (var p in inters) if (InputInteraction.Create(p, problems) is { } inter) interactions.Add(inter);
        if (binding.IsPartOfComposite && interactions.Count > 0) { problems.Add("a composite part cannot have interactions"); interactions.Clear(); }
        // This also catches interactions that came from the action itself, since LoadBinding has
        // already joined them into the binding. They are cleared and the binding stays usable.
        if (action.Type == InputActionType.PassThrough && interactions.Count > 0) { problems.Add("a pass-through action ignores interactions"); interactions.Clear(); }

        return new BindingRuntime(binding, path, composite, processors.ToArray(), interactions.ToArray());
    }

    /// <summary>
    /// Joins two comma-separated lists, a first; blank text counts as absent, and two blanks give
    /// null. "Hold(duration=0.2)" and "Press" become "Hold(duration=0.2),Press".
    /// </summary>
    static string? Join(string? a, string? b) =>
        string.IsNullOrWhiteSpace(b) ? (string.IsNullOrWhiteSpace(a) ? null : a) : string.IsNullOrWhiteSpace(a) ? b : a + "," + b;

    /// <summary>
    /// Without a usable "id" the result is a fresh GUID, so it differs from one load to the next;
    /// only an id written in the description is stable.
    /// </summary>
    static Guid ParseId(Context ctx, string where, JsonElement e)
    {
        var text = Str(e, "id");
        if (text == null) return Guid.NewGuid();
        if (Guid.TryParse(text.Trim('{', '}'), out var id)) return id;
        ctx.Error(where, $"id \"{text}\" is not a GUID; a new one is used");
        return Guid.NewGuid();
    }

    /// <summary>
    /// Gives null for a missing field, a value that is not a string, or an element that is not an
    /// object. The kind is tested first because TryGetProperty throws on anything but an object.
    /// </summary>
    static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Only reports; the caller decides whether to go on. Names are compared with case, so "Name"
    /// counts as unknown where "name" is expected.
    /// </summary>
    static void CheckKeys(Context ctx, string where, JsonElement e, params string[] known)
    {
        if (e.ValueKind != JsonValueKind.Object) { ctx.Error(where, "must be a JSON object"); return; }
        foreach (var p in e.EnumerateObject())
        {
            // No field of the format is a number, so a number is reported under any known name. A
            // new numeric field would need an exception here.
            if (Array.IndexOf(known, p.Name) < 0) ctx.Error(where, $"unknown field \"{p.Name}\"");
            else if (p.Value.ValueKind == JsonValueKind.Number)
                ctx.Error(where, $"field \"{p.Name}\" has the wrong type");
        }
    }
}
