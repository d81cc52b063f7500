/*
 * Turns scene and template JSON into live object trees. A scene load finds the file through the
 * name index, checks it, then builds each node recursively: a node becomes a new object or a
 * placed template, then gets its own keys, its components and its children, with Convert turning
 * JSON into field values. Fields that point at other objects wait in the file's LoadContext until
 * its whole tree exists. Only then are the objects marked as built and the roots told they are
 * active, so callbacks find references already set. Parsed files and the scene index are kept in
 * static caches until ClearCache.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// Builds object trees from scene and template files (JSON with comments). An object node has "name", "tag",
/// "active", "position", "rotation", "scale", "components" and "children", or "template" to place a stored
/// template (with the same keys as overrides). A component node has "type", optionally "enabled", and field values.
/// Fields that hold objects, transforms or components take the slash-separated path of an object in the same file; fields of
/// asset types take a content path. Which member a key names is <see cref="MemberAccess.Find"/>'s rule, the same for
/// animation clips. Errors are logged with the file and object path, and the rest still loads.
/// </summary>
public static class SceneLoader
{
    /// <summary>
    /// Keyed by content path. A null value means the file was tried and failed, so it is neither
    /// read nor reported again until ClearCache.
    /// </summary>
    static readonly Dictionary<string, JsonElement?> parsed = new();
    /// <summary>
    /// File name without extension to content path. Null until the first lookup; a scene file added
    /// after that is not seen until ClearCache.
    /// </summary>
    static Dictionary<string, string>? sceneIndex;

    /// <summary>The folder under the content root holding scenes.</summary>
    public const string ScenesFolder = "scenes";
    /// <summary>The folder under the content root holding templates.</summary>
    public const string TemplatesFolder = "templates";

    /// <summary>The content path of the scene file with this exact name, or null.</summary>
    public static string? FindScenePath(string name)
    {
        if (sceneIndex == null)
        {
            sceneIndex = new(StringComparer.Ordinal);
            var dir = Path.Combine(Resources.ContentRoot, ScenesFolder);
            // The ordinal sort makes "the first" of two equally named files the same one on every
            // run, since directory enumeration promises no order. Without a scenes folder the
            // index stays empty and lookups give null.
            if (Directory.Exists(dir))
                foreach (var f in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                {
                    var key = Path.GetFileNameWithoutExtension(f);
                    // The key drops subfolders but the path keeps them:
                    // content/scenes/home/Kitchen.json is stored as "Kitchen" with
                    // "scenes/home/Kitchen.json". Forward slashes keep content paths alike on all
                    // platforms.
                    var rel = Path.GetRelativePath(Resources.ContentRoot, f).Replace('\\', '/');
                    if (!sceneIndex.TryAdd(key, rel)) Log.Warning($"Two scene files are named '{key}': {sceneIndex[key]} and {rel}; using the first");
                }
        }
        if (sceneIndex.TryGetValue(name, out var p)) return p;
        // Scene data often names a scene the way counts store it ("kitchen"); one file matching without case will do.
        string? found = null;
        // The scan goes on after a match to notice a second one. "kitchen" finds Kitchen.json when
        // it stands alone, but gives null when KITCHEN.json exists too, because neither can be
        // preferred.
        foreach (var pair in sceneIndex)
        {
            if (!string.Equals(pair.Key, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (found != null) return null;
            found = pair.Value;
        }
        return found;
    }

    /// <summary>The exact name of the scene file a name resolves to (see <see cref="FindScenePath"/>), or null.</summary>
    public static string? ResolveSceneName(string name) => FindScenePath(name) is { } p ? Path.GetFileNameWithoutExtension(p) : null;

    /// <summary>The names of every scene file.</summary>
    public static IReadOnlyCollection<string> SceneNames { get { FindScenePath(""); return sceneIndex!.Keys; } }

    /// <summary>
    /// Both caches go together, so the next lookup scans the folder again and the next load reads
    /// its file again.
    /// </summary>
    internal static void ClearCache() { parsed.Clear(); sceneIndex = null; }

    /// <summary>The "objects" of a scene file, or null (logged when first read) when the file cannot be read or is no scene.</summary>
    internal static JsonElement? ReadSceneObjects(string path)
    {
        var root = Parse(path);
        if (root == null) return null;
        // An empty "objects" array passes and gives a scene with nothing in it; a missing one or
        // another kind of value does not.
        if (root.Value.ValueKind != JsonValueKind.Object || !root.Value.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"{path}: a scene file needs an \"objects\" array");
            // Remembered as unreadable, like a malformed file, so the error is not repeated on every look.
            parsed[path] = null;
            return null;
        }
        return objects;
    }

    /// <summary>
    /// Works in passes whose order matters: build all roots, resolve references, end construction,
    /// then notify. The objects must come from ReadSceneObjects for this scene's path, as that path
    /// is what errors quote.
    /// </summary>
    internal static void LoadSceneObjects(Scene scene, JsonElement objects)
    {
        if (scene.Path == null) return;
        var ctx = new LoadContext(scene.Path);
        var built = new List<GameObject>();
        foreach (var node in objects.EnumerateArray())
        {
            var obj = BuildObject(node, null, ctx, "");
            if (obj != null) built.Add(obj);
        }
        // Waits for the last root, so a field may name an object that stands later in the file.
        ctx.ResolveReferences();
        // Cleared on all objects, those of nested templates included, before the first callback
        // runs; a callback may reach any object of the scene and must not find one still marked as
        // being built.
        foreach (var o in ctx.Created) o.constructing = false;
        // Tested just before each call, because the callback of an earlier root may have destroyed
        // or deactivated a later one.
        foreach (var o in built) if (!o.IsDestroyed && o.ActiveInHierarchy) o.OnHierarchyActiveChanged();
    }

    /// <summary>Instantiates a stored template by path (under content/templates, ".json" optional); null with a logged error when absent.</summary>
    public static GameObject? InstantiateTemplate(string templatePath, Transform? parent = null)
    {
        var obj = BuildTemplate(templatePath, parent, null, out var ctx);
        if (obj == null) return null;
        // The context is set whenever an object came back, hence the "!". Without an outer load,
        // this method has to end construction itself.
        foreach (var o in ctx!.Created) o.constructing = false;
        if (obj.ActiveInHierarchy) obj.OnHierarchyActiveChanged();
        return obj;
    }

    /// <summary>
    /// Builds one template but leaves its objects marked as constructing: the caller ends that. The
    /// template gets its own context, so its reference paths start at its own root, and an outer
    /// file can name the placed root but not the objects inside it.
    /// </summary>
    static GameObject? BuildTemplate(string templatePath, Transform? parent, LoadContext? outer, out LoadContext? ctx)
    {
        ctx = null;
        // The path is tried as written first: "door" looks for templates/door, then
        // templates/door.json.
        var file = Resources.Resolve($"{TemplatesFolder}/{templatePath}", ".json");
        if (file == null)
        {
            Log.Error($"{outer?.File ?? "Instantiate"}: template '{templatePath}' not found under {TemplatesFolder}/");
            return null;
        }
        var root = Parse(file);
        if (root == null) return null;
        var node = root.Value;
        // Two layouts are accepted: the object node itself as the root of the file, or the scene
        // layout with an "objects" array, which must then hold a single entry.
        if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("objects", out var objs) && objs.ValueKind == JsonValueKind.Array)
        {
            if (objs.GetArrayLength() != 1) { Log.Error($"{file}: a template holds exactly one root object"); return null; }
            node = objs[0];
        }
        ctx = new LoadContext(file);
        var obj = BuildObject(node, parent, ctx, "");
        // Resolved before the placing node applies its overrides, so a reference given there
        // replaces the one from the template.
        ctx.ResolveReferences();
        // Handed up so that the outermost load ends construction for the whole tree at once;
        // otherwise these objects would stay marked as constructing.
        if (outer != null) outer.Created.AddRange(ctx.Created);
        return obj;
    }

    static JsonElement? Parse(string contentPath)
    {
        if (parsed.TryGetValue(contentPath, out var hit)) return hit;
        JsonElement? result = null;
        string? text = null;
        // A path that leaves the content folder makes FullPath null; ReadAllText throws on that,
        // and it is logged like any other unreadable file.
        try { text = File.ReadAllText(Resources.FullPath(contentPath)!); }
        catch (Exception e) { Log.Error($"{contentPath}: cannot read: {e.Message}"); }
        if (text != null)
        {
            using var doc = ContentJson.Parse(text, contentPath);
            // The document is disposed at the end of this block, and its elements with it. The
            // clone has its own memory and can stay in the cache.
            result = doc?.RootElement.Clone();
        }
        parsed[contentPath] = result;
        return result;
    }

    /// <summary>
    /// Makes the object first, then applies keys, components and children in that order. Null means
    /// the node could not be used; its children are then not built either, while its siblings still
    /// are.
    /// </summary>
    static GameObject? BuildObject(JsonElement node, Transform? parent, LoadContext ctx, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object) { Log.Error($"{ctx.File}: {Where(parentPath, "?")}: an object must be a JSON object"); return null; }
        string name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        GameObject obj;
        bool fromTemplate = false;
        if (node.TryGetProperty("template", out var tpl))
        {
            if (tpl.ValueKind != JsonValueKind.String) { Log.Error($"{ctx.File}: {Where(parentPath, name)}: \"template\" must be a path"); return null; }
            var made = BuildTemplate(tpl.GetString()!, parent, ctx, out _);
            if (made == null) return null;
            obj = made;
            fromTemplate = true;
            // Without a "name" key the instance keeps the name from the template, and its path
            // below is made from that.
            if (name.Length > 0) obj.Name = name;
        }
        else
        {
            if (name.Length == 0) { name = "GameObject"; Log.Warning($"{ctx.File}: {Where(parentPath, "?")}: object without a name"); }
            obj = new GameObject(name, constructing: true);
            // Listed at once, because this list is the only way the constructing mark is found and
            // cleared later.
            ctx.Created.Add(obj);
            if (parent != null) obj.Transform.SetParent(parent, false);
        }
        // Uses the object's final name, not the JSON key: a template whose root is "Door", placed
        // without a name under "Room", is "Room/Door".
        string path = parentPath.Length == 0 ? obj.Name : parentPath + "/" + obj.Name;
        // When two objects share a path, the first in file order keeps it and references go to
        // that one; the second is still built.
        ctx.ByPath.TryAdd(path, obj);

        // Touches only what the node names, so a placed template keeps its stored values for the
        // other keys.
        foreach (var prop in node.EnumerateObject())
        {
            var v = prop.Value;
            switch (prop.Name)
            {
                case "name": case "template": case "components": case "children": break;
                case "tag": if (v.ValueKind == JsonValueKind.String) obj.Tag = v.GetString()!; else Bad(ctx, path, "tag"); break;
                case "active": if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) SetActiveQuiet(obj, v.GetBoolean()); else Bad(ctx, path, "active"); break;
                case "position": if (TryVector3(v, out var p)) obj.Transform.LocalPosition = p; else Bad(ctx, path, "position"); break;
                case "rotation": if (v.ValueKind == JsonValueKind.Number) obj.Transform.LocalRotation = v.GetSingle(); else Bad(ctx, path, "rotation"); break;
                case "scale":
                    // One number scales all axes: 2 gives (2, 2, 2). With two numbers z becomes 1
                    // and not 0, so [2, 3] gives (2, 3, 1) and does not flatten the object.
                    if (v.ValueKind == JsonValueKind.Number) obj.Transform.LocalScale = new Vector3(v.GetSingle());
                    else if (TryVector3(v, out var s, 1f)) obj.Transform.LocalScale = s; else Bad(ctx, path, "scale");
                    break;
                default: Log.Error($"{ctx.File}: {path}: unknown key \"{prop.Name}\""); break;
            }
        }

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) Bad(ctx, path, "components");
            else foreach (var cn in comps.EnumerateArray()) BuildComponent(cn, obj, ctx, path, fromTemplate);
        }
        if (node.TryGetProperty("children", out var kids))
        {
            // Children listed on a template node are added beside the template's own; one with the
            // same name is a further object, not an override.
            if (kids.ValueKind != JsonValueKind.Array) Bad(ctx, path, "children");
            else foreach (var kn in kids.EnumerateArray()) BuildObject(kn, obj.Transform, ctx, path);
        }
        return obj;
    }

    /// <summary>
    /// During a load only the flag is stored. The callbacks come from the notification at the end,
    /// after references are set.
    /// </summary>
    static void SetActiveQuiet(GameObject obj, bool value)
    {
        // Objects being built get no callbacks; a template instance already live is switched normally.
        if (obj.constructing) obj.SetActiveSelfQuiet(value);
        else obj.SetActive(value);
    }

    static void BuildComponent(JsonElement node, GameObject obj, LoadContext ctx, string path, bool overridesTemplate)
    {
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
        {
            Log.Error($"{ctx.File}: {path}: a component needs a \"type\"");
            return;
        }
        var typeName = tn.GetString()!;
        var type = TypeRegistry.FindComponentType(typeName);
        if (type == null) { Log.Error($"{ctx.File}: {path}: unknown component type '{typeName}'"); return; }
        Component c;
        // Template overrides may name a component the template already has; set its fields instead of adding one.
        // A template placed in a scene is still being built, so being built alone does not mean "no overrides".
        var existing = overridesTemplate || !obj.constructing ? obj.GetComponent(type) : null;
        // On a placed template, entries of one type therefore all write to the same component. On
        // a plain object under construction nothing is looked up, so two entries of one type make
        // two components.
        if (existing != null) c = existing;
        else
        {
            // Activator wraps an exception thrown by the constructor, so the inner message is the
            // useful one.
            try { c = (Component)Activator.CreateInstance(type)!; }
            catch (Exception e) { Log.Error($"{ctx.File}: {path}: cannot create {typeName}: {e.InnerException?.Message ?? e.Message}"); return; }
            // Attached, listed and registered before the fields are read: a component with a bad
            // field stays on the object, with that field unchanged.
            c.Attach(obj);
            obj.components.Add(c);
            World.Register(c);
        }
        foreach (var prop in node.EnumerateObject())
        {
            if (prop.Name == "type") continue;
            var where = $"{ctx.File}: {path}: {typeName}.{prop.Name}";
            if (prop.Name == "enabled")
            {
                if (prop.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) c.Enabled = prop.Value.GetBoolean();
                else Log.Error($"{where}: expected true or false");
                continue;
            }
            var member = MemberAccess.Find(type, prop.Name);
            if (member == null) { Log.Error($"{where}: unknown field"); continue; }
            // True means set the value now. False means it failed, and the field keeps what it
            // had, or that it is a reference, which the lambda sets once the file is built.
            if (Convert(prop.Value, MemberAccess.MemberType(type, prop.Name)!, ctx, where, out var value, v => MemberAccess.SetValue(member, c, v)))
                MemberAccess.SetValue(member, c, value);
        }
    }

    static void Bad(LoadContext ctx, string path, string key) => Log.Error($"{ctx.File}: {path}: bad value for \"{key}\"");
    static string Where(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    /// <summary>Converts a JSON value to a field type; references to objects are queued and set through <paramref name="assignLater"/>.</summary>
    static bool Convert(JsonElement v, Type type, LoadContext ctx, string where, out object? value, Action<object?> assignLater)
    {
        // Stays null in the cases that return true for a JSON null, which clears a nullable, a
        // reference or an asset field.
        value = null;
        try
        {
            var underlying = Nullable.GetUnderlyingType(type);
            if (underlying != null) { if (v.ValueKind == JsonValueKind.Null) return true; type = underlying; }
            if (type == typeof(string))
            {
                // Code reads its text fields as never null (a scene name, a key).
                if (v.ValueKind == JsonValueKind.Null) return Fail(where, "expected text, not null");
                if (v.ValueKind != JsonValueKind.String) return Fail(where, "expected text");
                value = v.GetString(); return true;
            }
            if (type == typeof(bool))
            {
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail(where, "expected true or false");
                value = v.GetBoolean(); return true;
            }
            if (type.IsEnum)
            {
                // Numbers are not checked against the declared names. A fraction makes GetInt64
                // throw, which the catch below turns into a logged failure.
                if (v.ValueKind == JsonValueKind.Number) { value = Enum.ToObject(type, v.GetInt64()); return true; }
                // The exact case is tried first, so names that differ only in case stay distinct;
                // only then is case ignored.
                if (v.ValueKind == JsonValueKind.String && (Enum.TryParse(type, v.GetString(), false, out var e) || Enum.TryParse(type, v.GetString(), true, out e))) { value = e; return true; }
                return Fail(where, $"'{v}' is not a {type.Name}");
            }
            if (type.IsPrimitive || type == typeof(decimal))
            {
                if (v.ValueKind != JsonValueKind.Number) return Fail(where, "expected a number");
                value = System.Convert.ChangeType(v.GetDouble(), type, System.Globalization.CultureInfo.InvariantCulture);
                // The conversion above goes through double, which rounds 2.5 and loses digits of
                // large longs, so these types are read again as whole numbers. A value out of
                // range, such as 300 for a byte, has already thrown there.
                if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte))
                {
                    if (!v.TryGetInt64(out var whole)) return Fail(where, "expected a whole number");
                    value = System.Convert.ChangeType(whole, type, System.Globalization.CultureInfo.InvariantCulture);
                }
                return true;
            }
            if (type == typeof(Vector2))
            {
                // Shares the three-number reader and drops z.
                if (!TryVector3(v, out var p)) return Fail(where, "expected [x, y]");
                value = new Vector2(p.X, p.Y); return true;
            }
            if (type == typeof(Vector3))
            {
                if (!TryVector3(v, out var p)) return Fail(where, "expected [x, y, z]");
                value = p; return true;
            }
            if (type == typeof(Color))
            {
                if (ContentJson.TryReadColor(v, out var col)) { value = col; return true; }
                return Fail(where, "expected " + ContentJson.ColorForms);
            }
            if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            {
                if (v.ValueKind == JsonValueKind.Null) return true;
                if (v.ValueKind != JsonValueKind.String) return Fail(where, "expected the path of an object in this file");
                // The target may not be built yet, so the path is queued with its setter, and
                // false keeps the caller from assigning now. The location goes along for errors
                // found later.
                ctx.References.Add(new PendingRef(v.GetString()!, type, assignLater, where));
                return false;
            }
            if (Resources.IsAssetType(type))
            {
                if (v.ValueKind == JsonValueKind.Null) return true;
                if (v.ValueKind != JsonValueKind.String) return Fail(where, "expected a content path");
                value = Resources.Load(type, v.GetString()!);
                // With no asset at all the field keeps its own value.
                if (value == null) return Fail(where, $"missing asset '{v.GetString()}'");
                // A stand-in for a missing file is still set, so it draws nothing rather than a default look.
                if (value is IContentAsset { IsValid: false }) Fail(where, $"missing asset '{v.GetString()}'");
                return true;
            }
            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                if (v.ValueKind == JsonValueKind.Null) return Fail(where, "expected a list, not null");
                if (v.ValueKind != JsonValueKind.Array) return Fail(where, "expected a list");
                var elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                int count = v.GetArrayLength();
                var array = Array.CreateInstance(elem, count);
                IList? list = type.IsArray ? null : (IList)Activator.CreateInstance(type)!;
                int i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    // A copy for each item, because the setter below may run after the loop, when
                    // i has moved on.
                    int index = i++;
                    // The placeholder makes the index valid before the item is read, so a queued
                    // reference can be put in its place later and a bad item does not shift the
                    // rest: [1, "x", 3] as a list of int gives 1, 0, 3.
                    if (list != null) list.Add(elem.IsValueType ? Activator.CreateInstance(elem) : null);
                    Action<object?> later = list != null ? x => list[index] = x : x => array.SetValue(x, index);
                    if (Convert(item, elem, ctx, $"{where}[{index}]", out var ev, later)) later(ev);
                }
                value = list ?? array; return true;
            }
            // Must come before the record case, which would take the dictionary for a class and
            // its keys for member names.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            {
                if (v.ValueKind != JsonValueKind.Object) return Fail(where, "expected an object");
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                var vt = type.GetGenericArguments()[1];
                foreach (var p in v.EnumerateObject())
                {
                    var key = p.Name;
                    // An entry that fails is left out, and one holding a reference appears only
                    // when that is resolved.
                    if (Convert(p.Value, vt, ctx, $"{where}.{key}", out var ev, x => dict[key] = x)) dict[key] = ev;
                }
                value = dict; return true;
            }
            if ((type.IsClass || type.IsValueType) && !type.IsAbstract && v.ValueKind == JsonValueKind.Object)
            {
                // Starts from a new instance, so members the JSON leaves out get the type's
                // defaults, not what the field held before, for instance from a template.
                var record = Activator.CreateInstance(type)!;
                foreach (var p in v.EnumerateObject())
                {
                    var m = MemberAccess.Find(type, p.Name);
                    if (m == null) { Log.Error($"{where}.{p.Name}: unknown field"); continue; }
                    var target = record;
                    if (Convert(p.Value, MemberAccess.MemberType(type, p.Name)!, ctx, $"{where}.{p.Name}", out var mv, x => MemberAccess.SetValue(m, target, x))) MemberAccess.SetValue(m, record, mv);
                }
                value = record; return true;
            }
            // Only objects and assets may be "none"; for a list, a record or a text a null keeps the field's own value.
            return Fail(where, $"cannot read a {type.Name} from {v.ValueKind}");
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            // Nested values go through their own call and are caught there, so one bad item costs
            // that item and not the whole list or record.
            return Fail(where, $"bad value: {e.Message}");
        }
    }

    /// <summary>
    /// Returns false so that a caller can log and give up in one statement.
    /// </summary>
    static bool Fail(string where, string message) { Log.Error($"{where}: {message}"); return false; }

    /// <summary>
    /// Reads [x, y], [x, y, z] or an object with x, y and z; defaultZ fills in a z that is not
    /// given.
    /// </summary>
    static bool TryVector3(JsonElement v, out Vector3 result, float defaultZ = 0f)
    {
        result = default;
        if (v.ValueKind == JsonValueKind.Array)
        {
            int len = v.GetArrayLength();
            if (len is < 2 or > 3) return false;
            // An array is strict: one entry that is no number refuses it whole.
            foreach (var x in v.EnumerateArray()) if (x.ValueKind != JsonValueKind.Number) return false;
            result = new Vector3(v[0].GetSingle(), v[1].GetSingle(), len == 3 ? v[2].GetSingle() : defaultZ);
            return true;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            // An object is lenient: a key that is missing or no number takes its default, so {"x":
            // 2} as a scale gives (2, 0, 1).
            float Get(string k, float d) => v.TryGetProperty(k, out var e) && e.ValueKind == JsonValueKind.Number ? e.GetSingle() : d;
            result = new Vector3(Get("x", 0), Get("y", 0), Get("z", defaultZ));
            return true;
        }
        return false;
    }

    /// <summary>
    /// A reference waiting for its file to be built. Type decides whether the setter receives the
    /// object, its transform or one of its components.
    /// </summary>
    sealed record PendingRef(string Path, Type Type, Action<object?> Assign, string Where);

    /// <summary>
    /// The state of loading one file; a placed template gets a separate one, which keeps the paths
    /// of the two files apart.
    /// </summary>
    sealed class LoadContext(string file)
    {
        public readonly string File = file;
        /// <summary>
        /// Full paths from the root, case-sensitive: a door inside "Room" is found as "Room/Door",
        /// not as "Door" or "room/door".
        /// </summary>
        public readonly Dictionary<string, GameObject> ByPath = new(StringComparer.Ordinal);
        public readonly List<PendingRef> References = new();
        public readonly List<GameObject> Created = new();

        /// <summary>
        /// Must run after the whole tree is built, components included. A reference that cannot be
        /// resolved is logged and its field left as it was; the others are still set.
        /// </summary>
        public void ResolveReferences()
        {
            foreach (var r in References)
            {
                if (!ByPath.TryGetValue(r.Path, out var target)) { Log.Error($"{r.Where}: no object '{r.Path}' in this file"); continue; }
                if (r.Type == typeof(GameObject)) { r.Assign(target); continue; }
                if (r.Type == typeof(Transform)) { r.Assign(target.Transform); continue; }
                var comp = target.GetComponent(r.Type);
                if (comp == null) { Log.Error($"{r.Where}: '{r.Path}' has no {r.Type.Name}"); continue; }
                r.Assign(comp);
            }
            // Each reference is assigned once; a second call would find nothing to do.
            References.Clear();
        }
    }
}
