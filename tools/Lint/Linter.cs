/*
 * Cross-checks a game repository's JSON content, ink stories, string tables and C# source, and
 * returns what does not agree as text findings. Run loads the files into one Context, passes it to
 * the check methods in turn, then sorts their findings against allowed.json into a LintReport.
 * Context is shared and still grows while the checks run: they add notes, and files they read
 * later can add unreadable-file findings, so both lists are collected after the last check.
 * Objects and Strings walk the JSON for the checks, Ways and KnotSayers work out what components
 * do, and the regexes at the end read C# and ink as plain text without parsing them.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tools.Lint;

/// <summary>One thing the linter found: what kind of fault, and a message that names the file or object.</summary>
public sealed record Finding(string Check, string Message)
{
    /// <summary>
    /// This text is also the finding's identity in allowed.json: Run compares it whole with the
    /// knownGaps entries. Rewording a message therefore turns its allowance stale and its finding
    /// into a fault again.
    /// </summary>
    public override string ToString() => $"{Check}: {Message}";
}

/// <summary>The linter's outcome: faults, faults the allowance list expects, allowances that no longer match, and notes.</summary>
public sealed class LintReport
{
    /// <summary>
    /// Faults that no knownGaps entry matches; a single one makes the report not clean.
    /// </summary>
    public List<Finding> Findings { get; } = new();
    /// <summary>
    /// Findings whose full text stands in knownGaps. They are kept for display and do not affect
    /// Clean.
    /// </summary>
    public List<Finding> Allowed { get; } = new();
    /// <summary>
    /// Allowance entries that match nothing any more. They count against Clean, so allowed.json has
    /// to shrink as gaps are closed.
    /// </summary>
    public List<string> Stale { get; } = new();
    /// <summary>
    /// Remarks about scenes still to be built; they do not affect Clean.
    /// </summary>
    public List<string> Notes { get; } = new();
    public bool Clean => Findings.Count == 0 && Stale.Count == 0;
}

/// <summary>
/// Reads the whole game as files (the world plan, scenes, templates, the three stories and string tables, the game's
/// code) and checks that they hold together: every planned scene is there and reachable from the title, knots and
/// keys exist everywhere they are asked for and nothing is left over, doors have arrival markers, asset paths
/// resolve, no placeholder reaches a player, and the telephone number, the novel and the board agree.
/// Scenes still being built and known gaps are allowed by name in tools/Lint/allowed.json, and nowhere else.
/// </summary>
public static partial class Linter
{
    /// <summary>
    /// Each name serves as a file prefix in Localization, a folder under stories and a property in
    /// the commentary files. EN is also the reference: unused keys and unused knots are looked for
    /// in it alone.
    /// </summary>
    public static readonly string[] Locales = ["EN", "PT", "ZH"];
    /// <summary>
    /// File name endings of the tables whose keys are checked, read in this order. When two tables
    /// of a language hold the same key, the later one gives its value.
    /// </summary>
    static readonly string[] TableKinds = ["UI", "Interactables", "Credits"];

    // Components whose fields name scene-count keys for display, not scenes to load.
    // Components whose fields name scenes without loading them: count keys for display, the music's volume by room,
    // the scene the quake and the gulls end in, the scene the alarm morning's achievement asks to have come from.
    static readonly HashSet<string> NotLoaders = ["SceneIcon", "TrackChanger", "LastTrackChanger", "MusicManager",
        "Earthquake", "LighthouseSoundtrack", "IntroAnim"];

    /// <summary>
    /// Lets content files carry comments and trailing commas, which the JSON parser rejects by
    /// default.
    /// </summary>
    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The repository folder above a start folder (the one that holds Vantor.slnx).</summary>
    public static string FindRepo(string start)
    {
        // Starts with the folder itself and climbs one parent at a time; Parent is null above the
        // drive's root, which ends the loop.
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantor.slnx"))) return dir.FullName;
        // A repository is required, so there is no null result for callers to test.
        throw new DirectoryNotFoundException("no Vantor.slnx above " + start);
    }

    /// <summary>
    /// Runs the checks over one Context and sorts the outcome. A finding whose text is in knownGaps
    /// goes to Allowed and any other to Findings; allowance entries that no longer apply become
    /// Stale.
    /// </summary>
    public static LintReport Run(string repo)
    {
        // Reads the plan, scenes, templates, code, tables and allowances up front, so the checks
        // below work from the same copy.
        var c = new Context(repo);
        var all = new List<Finding>();
        // The checks are iterators and do nothing until enumerated; AddRange runs each to its end
        // before the next starts.
        all.AddRange(CheckScenes(c));
        all.AddRange(CheckKnots(c));
        all.AddRange(CheckKeys(c));
        all.AddRange(CheckMarkers(c));
        all.AddRange(CheckAssets(c));
        all.AddRange(CheckBookPictures(c));
        all.AddRange(CheckPlayerText(c));
        all.AddRange(CheckNumbers(c));
        all.AddRange(CheckLanguages(c));
        // Must come after the checks: some of them call Read on further files, such as
        // tuning.json, and a failure there is added to this list only then.
        all.AddRange(c.Unreadable);

        var report = new LintReport();
        // The notes are copied after the checks for the same reason: CheckScenes and CheckKnots
        // write them while being enumerated.
        report.Notes.AddRange(c.Notes);
        // Ordinal comparison, so an entry has to repeat the finding's text exactly, case and
        // punctuation included.
        var gaps = c.KnownGaps.ToHashSet(StringComparer.Ordinal);
        // Findings are records and compare by value, so Distinct drops repeats. One broken file
        // read by the constructor and again by CheckAssets is reported once.
        foreach (var f in all.Distinct())
            (gaps.Contains(f.ToString()) ? report.Allowed : report.Findings).Add(f);
        // The texts of this run's findings. A known gap that is not among them has been closed,
        // and its entry is reported as stale below.
        var seen = all.Select(f => f.ToString()).ToHashSet(StringComparer.Ordinal);
        // A gap entry goes stale when its finding disappears, and also when the wording of that
        // finding changes.
        report.Stale.AddRange(c.KnownGaps.Where(g => !seen.Contains(g)).Select(g => $"allowed.json lists a gap that is gone (remove it): {g}"));
        // A scene may be listed as not built only while it has no file; once the file exists the
        // entry would hide nothing and is reported.
        report.Stale.AddRange(c.NotYetBuilt.Where(c.SceneFiles.ContainsKey).Select(s => $"allowed.json lists '{s}' as not built, but its scene file exists (remove it)"));
        // Catches misspelt or dropped scene names: an entry the plan does not know could never
        // excuse a missing scene.
        report.Stale.AddRange(c.NotYetBuilt.Where(s => !c.PlanScenes.Contains(s)).Select(s => $"allowed.json lists '{s}', which the world plan does not have"));
        return report;
    }

    // ---- the files, read once ----

    sealed class Context
    {
        /// <summary>
        /// Repo is the root that Rel shortens paths against; Content is its content folder.
        /// </summary>
        public readonly string Repo, Content;
        public readonly JsonElement Plan;
        /// <summary>
        /// Scene names in the plan's own order and spelling; PlanName maps other capitalisations
        /// onto these.
        /// </summary>
        public readonly List<string> PlanScenes = new();
        /// <summary>
        /// Scene name to full path, keyed by file name without its folder. Having an entry here is
        /// what counts as built.
        /// </summary>
        public readonly Dictionary<string, string> SceneFiles = new(StringComparer.Ordinal);
        /// <summary>
        /// The parsed scenes under the same keys as SceneFiles. A scene that did not parse is still
        /// present, as an undefined element that Objects walks as empty.
        /// </summary>
        public readonly Dictionary<string, JsonElement> Scenes = new(StringComparer.Ordinal);
        /// <summary>
        /// Keyed by path below the templates folder, without extension and with forward slashes,
        /// which is the form a node's "template" field is looked up by.
        /// </summary>
        public readonly Dictionary<string, JsonElement> Templates = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Code = new(StringComparer.Ordinal);      // file -> text
        public readonly Dictionary<string, string> ClassFile = new(StringComparer.Ordinal); // class -> file
        /// <summary>
        /// Class to the first name after its colon. That may be an interface or a type from outside
        /// the game's code, and Lineage stops at a name that ClassFile does not hold.
        /// </summary>
        public readonly Dictionary<string, string> BaseClass = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Dictionary<string, string>> Tables = new();      // locale -> key -> value
        /// <summary>
        /// Where the English tables first give a key. CheckKeys uses the kind to name the table and
        /// to pass over the credits.
        /// </summary>
        public readonly Dictionary<string, (string Kind, int Line)> KeyWhere = new(StringComparer.Ordinal);
        public readonly Dictionary<string, HashSet<string>> Knots = new();                   // locale -> knots
        public readonly Dictionary<string, string> Ink = new();                              // locale -> main script
        /// <summary>
        /// NotYetBuilt holds scene names and KnownGaps whole finding texts, both from allowed.json.
        /// Notes is filled by the checks.
        /// </summary>
        public readonly List<string> NotYetBuilt = new(), KnownGaps = new(), Notes = new();

        /// <summary>
        /// Order matters in places: Content must be set before anything is read, and Ink before
        /// Knots is taken from it. Field initialisers run before this body, so Unreadable, though
        /// declared further down, is ready when Read first needs it.
        /// </summary>
        public Context(string repo)
        {
            Repo = repo;
            Content = Path.Combine(repo, "content");
            // The plan is the one file the linter cannot do without: if it does not parse,
            // GetProperty on the next line throws instead of giving a finding.
            Plan = Read(Path.Combine(Content, "world.json"));
            foreach (var s in Plan.GetProperty("scenes").EnumerateArray()) PlanScenes.Add(s.GetProperty("name").GetString()!);

            var scenes = Path.Combine(Content, "scenes");
            foreach (var f in Directory.EnumerateFiles(scenes, "*.json", SearchOption.AllDirectories))
            {
                // The developer scenes are not part of the plan and would be reported as strays;
                // CheckKeys reads them separately for the keys they show.
                if (Path.GetRelativePath(scenes, f).StartsWith("samples", StringComparison.Ordinal)) continue;
                // The folder is dropped here, so scene file names have to be unique across
                // subfolders; a second file of the same name would replace the first.
                var name = Path.GetFileNameWithoutExtension(f);
                SceneFiles[name] = f;
                Scenes[name] = Read(f);
            }
            var templates = Path.Combine(Content, "templates");
            // Cutting five characters removes ".json", and the slashes are evened out for Windows:
            // "ui\Box.json" becomes "ui/Box".
            foreach (var f in Directory.EnumerateFiles(templates, "*.json", SearchOption.AllDirectories))
                Templates[Path.GetRelativePath(templates, f)[..^5].Replace('\\', '/')] = Read(f);

            foreach (var f in Directory.EnumerateFiles(Path.Combine(repo, "src", "Game"), "*.cs", SearchOption.AllDirectories))
            {
                // Build folders hold generated source, which would add classes and literals nobody
                // wrote.
                if (f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") || f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                var text = File.ReadAllText(f);
                Code[f] = text;
                foreach (Match m in ClassDecl().Matches(text))
                {
                    // The first declaration found wins, so a partial class spread over several
                    // files is tied to one of them.
                    ClassFile.TryAdd(m.Groups[1].Value, f);
                    // Kept apart from the class entry because a declaration may have no base; for
                    // a partial class, the first part that names one supplies it.
                    if (m.Groups[2].Success) BaseClass.TryAdd(m.Groups[1].Value, m.Groups[2].Value);
                }
            }

            foreach (var l in Locales)
            {
                var table = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var kind in TableKinds)
                {
                    var file = Path.Combine(Content, "Localization", $"{l}_{kind}.txt");
                    // A missing table is not a fault in itself; its keys turn up later as missing
                    // from that language.
                    if (!File.Exists(file)) continue;
                    int n = 0;
                    foreach (var line in File.ReadLines(file))
                    {
                        // Counted before lines are skipped, so the number stays the one an editor
                        // shows.
                        n++;
                        int colon = line.IndexOf(':');
                        // Skips lines without a colon, lines that begin with one and so have no
                        // key, and comment lines.
                        if (colon <= 0 || line.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                        // Only the first colon separates: "TIME: 10:30" gives the key TIME and the
                        // value "10:30".
                        var key = line[..colon].Trim();
                        // A repeated key overwrites the earlier value, while KeyWhere below keeps
                        // the first place.
                        table[key] = line[(colon + 1)..].Trim();
                        if (l == "EN") KeyWhere.TryAdd(key, (kind, n));
                    }
                }
                Tables[l] = table;
                var ink = Path.Combine(Content, "stories", l, "main.ink");
                // A missing script reads as empty text, which leaves the language without knots;
                // CheckKnots reports exactly that case.
                Ink[l] = File.Exists(ink) ? File.ReadAllText(ink) : "";
                Knots[l] = KnotDecl().Matches(Ink[l]).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
            }

            // Without this file nothing is allowed. Either of its two lists may also be left out.
            var allowed = Path.Combine(repo, "tools", "Lint", "allowed.json");
            if (File.Exists(allowed))
            {
                var a = Read(allowed);
                if (a.TryGetProperty("notYetBuilt", out var n)) NotYetBuilt.AddRange(n.EnumerateArray().Select(e => e.GetString()!));
                if (a.TryGetProperty("knownGaps", out var g)) KnownGaps.AddRange(g.EnumerateArray().Select(e => e.GetString()!));
            }
        }

        /// <summary>
        /// Filled by Read, both in the constructor and during the checks; Run takes it over at the
        /// end.
        /// </summary>
        public readonly List<Finding> Unreadable = new();

        /// <summary>A content file's JSON; a file that does not parse is a finding and reads as nothing.</summary>
        public JsonElement Read(string file)
        {
            try
            {
                // The document is disposed on return, and its elements with it; Clone makes a copy
                // that outlives it.
                using var doc = JsonDocument.Parse(File.ReadAllText(file), JsonOptions);
                return doc.RootElement.Clone();
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                // Parser messages can run over several lines; keeping the first leaves each
                // finding on one line.
                Unreadable.Add(new Finding("json", $"{Rel(file)}: {e.Message.Split('\n')[0]}"));
                // The default element has the kind Undefined: Strings yields nothing for it and
                // Objects stops at once, but asking it for a property throws.
                return default;
            }
        }

        /// <summary>
        /// Forward slashes on every system, so finding texts match allowed.json wherever the linter
        /// runs.
        /// </summary>
        public string Rel(string file) => Path.GetRelativePath(Repo, file).Replace('\\', '/');

        /// <summary>A component type and the types it derives from, as far as the game's code declares them.</summary>
        public IEnumerable<string> Lineage(string type)
        {
            // Yields the type itself first, then its bases, and nothing at all for a type the
            // game's code does not declare, such as an engine component.
            for (string? t = type; t != null && ClassFile.ContainsKey(t); t = BaseClass.GetValueOrDefault(t)) yield return t;
        }

        /// <summary>
        /// Returns the plan's spelling, or null when the text names no planned scene. Callers use
        /// it both to recognise scene names and to normalise them.
        /// </summary>
        public string? PlanName(string anyCase) => PlanScenes.FirstOrDefault(s => string.Equals(s, anyCase, StringComparison.OrdinalIgnoreCase));
    }

    // Every object node of a scene or template file, with its path, following placed templates.
    static IEnumerable<(string Path, JsonElement Node)> Objects(Context c, JsonElement root)
    {
        // An unreadable file arrives here as an undefined element, for which the property lookup
        // below would throw.
        if (root.ValueKind != JsonValueKind.Object) yield break;
        if (!root.TryGetProperty("objects", out var list))
        {
            // A template file is one object node.
            foreach (var o in Node(c, root, "", 0)) yield return o;
            yield break;
        }
        foreach (var node in list.EnumerateArray())
            foreach (var o in Node(c, node, "", 0)) yield return o;
    }

    /// <summary>
    /// Yields a node, then the root of its template under the same path, then the template's
    /// children and the node's own. A check therefore sees a template's components as belonging to
    /// the placed object. A child "handle" of "door" has the path "door/handle".
    /// </summary>
    static IEnumerable<(string Path, JsonElement Node)> Node(Context c, JsonElement node, string prefix, int depth)
    {
        var name = node.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        var path = prefix.Length == 0 ? name : prefix + "/" + name;
        yield return (path, node);
        // Depth grows only on entering a template, not with ordinary children. Templates nested in
        // templates are followed four deep, which also ends the walk when a template contains
        // itself.
        if (depth < 4 && node.TryGetProperty("template", out var t) && c.Templates.TryGetValue(t.GetString() ?? "", out var file)
            && TemplateRoot(file) is { ValueKind: JsonValueKind.Object } tpl)
        {
            // Same path on purpose: the template's own name is ignored and the placed object's
            // name counts, since knots, keys and markers are derived from it.
            yield return (path, tpl);
            foreach (var kid in Children(tpl))
                foreach (var o in Node(c, kid, path, depth + 1)) yield return o;
        }
        foreach (var kid in Children(node))
            foreach (var o in Node(c, kid, path, depth)) yield return o;
    }

    // A template file holds its one object in "objects".
    static JsonElement TemplateRoot(JsonElement file) =>
        file.ValueKind == JsonValueKind.Object && file.TryGetProperty("objects", out var list) && list.ValueKind == JsonValueKind.Array && list.GetArrayLength() > 0
            ? list[0] : file;

    /// <summary>
    /// An absent list, or one that is not an array, reads as empty, so the walkers need no checks
    /// of their own.
    /// </summary>
    static IEnumerable<JsonElement> Children(JsonElement node) =>
        node.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array ? kids.EnumerateArray() : [];

    static IEnumerable<JsonElement> Components(JsonElement node) =>
        node.TryGetProperty("components", out var cs) && cs.ValueKind == JsonValueKind.Array ? cs.EnumerateArray() : [];

    /// <summary>
    /// A component without a type gives an empty string, which matches none of the type names
    /// compared with it.
    /// </summary>
    static string TypeOf(JsonElement component) => component.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";

    /// <summary>
    /// Walks any JSON value and yields each string with the dotted path of its fields. Array items
    /// keep the array's path: {"a":{"b":["x","y"]}} yields ("a.b","x") and ("a.b","y"). Numbers,
    /// booleans and nulls yield nothing.
    /// </summary>
    static IEnumerable<(string Field, string Value)> Strings(JsonElement e, string field = "")
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: yield return (field, e.GetString()!); break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) foreach (var s in Strings(x, field)) yield return s;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    foreach (var s in Strings(p.Value, field.Length == 0 ? p.Name : field + "." + p.Name)) yield return s;
                break;
        }
    }

    /// <summary>
    /// The text between the quotes as it stands in the source, with escapes left undecoded.
    /// </summary>
    static IEnumerable<string> Literals(string code) => StringLiteral().Matches(code).Select(m => m.Groups[1].Value);

    // ---- scenes: every planned scene exists and the title reaches it ----

    /// <summary>The scenes a scene can load: its components' scene fields, and scene names in its components' code.</summary>
    static HashSet<string> Ways(Context c, string scene)
    {
        // Collects plan spellings only, since every candidate passes through PlanName; text that
        // names no planned scene is dropped. The scene must have been loaded, or the lookup below
        // throws.
        var to = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, node) in Objects(c, c.Scenes[scene]))
            foreach (var comp in Components(node))
            {
                var type = TypeOf(comp);
                // Skips the component's code as well as its fields, since both name scenes that it
                // does not load.
                if (NotLoaders.Contains(type)) continue;
                // SceneField judges the whole dotted path, so a string nested below a field such
                // as "destination" counts too.
                foreach (var (field, value) in Strings(comp))
                    if (SceneField(field) && c.PlanName(value) is { } s) to.Add(s);
                // A base class may do the loading, so the code of each declared ancestor is
                // searched as well.
                foreach (var t in c.Lineage(type))
                    foreach (Match m in CodeSceneLoad().Matches(ClassBody(c, t)))
                        if (c.PlanName(m.Groups[1].Value) is { } s) to.Add(s);
            }
        // The title's menu is the persistent pause menu: its new game is the title's way on.
        if (scene == "TitleScreen" && c.Templates.TryGetValue("PauseMenu", out var menu))
            foreach (var (field, value) in Strings(menu))
                if (c.PlanName(value) is { } s && field.EndsWith("sceneName", StringComparison.Ordinal)) to.Add(s);
        // A scene that reloads itself is no way on, and CheckMarkers would otherwise ask for a
        // marker named after the room itself.
        to.Remove(scene);
        return to;
    }

    /// <summary>
    /// Compares plan and scene files in both directions, then searches breadth first from the title
    /// to find scenes nothing leads to.
    /// </summary>
    static IEnumerable<Finding> CheckScenes(Context c)
    {
        // Used twice: to turn a missing scene into a note, and to tell which routes depend on
        // scenes still to be built.
        var pending = c.NotYetBuilt.ToHashSet(StringComparer.Ordinal);
        foreach (var s in c.PlanScenes.Where(s => !c.SceneFiles.ContainsKey(s)))
        {
            if (pending.Contains(s)) c.Notes.Add($"not built yet: '{s}' (allowed by tools/Lint/allowed.json)");
            else yield return new Finding("scene", $"'{s}' is in the world plan but has no scene file");
        }
        // The other direction: a file whose name the plan does not have, compared with exact case.
        foreach (var s in c.SceneFiles.Keys.Where(s => !c.PlanScenes.Contains(s)))
            yield return new Finding("scene", $"{c.Rel(c.SceneFiles[s])} is not in the world plan");

        // From the title through built scenes; a scene not built yet stands in with the ways the plan gives it.
        var planWays = c.Plan.GetProperty("scenes").EnumerateArray().ToDictionary(
            s => s.GetProperty("name").GetString()!,
            s => PlanTargets(s).ToHashSet(StringComparer.Ordinal));
        // Maps each reached scene to the scene it was first reached from. The title maps to null,
        // which is where Chain stops.
        var reached = new Dictionary<string, string?> { ["TitleScreen"] = null };
        var queue = new Queue<string>(["TitleScreen"]);
        while (queue.TryDequeue(out var at))
        {
            // A target that is neither built nor in the plan has no ways and ends its branch.
            var next = c.Scenes.ContainsKey(at) ? Ways(c, at) : planWays.GetValueOrDefault(at) ?? [];
            foreach (var n in next.Where(n => !reached.ContainsKey(n)))
            {
                // Recorded before queueing, so a scene enters the queue once and loops between
                // rooms end. Breadth-first order makes the recorded route a shortest one.
                reached[n] = at;
                queue.Enqueue(n);
            }
        }
        // Logo is left out because the game begins there and nothing needs to lead to it; its own
        // way to the title is checked below.
        foreach (var s in c.PlanScenes.Where(s => s != "Logo" && c.SceneFiles.ContainsKey(s)))
        {
            if (!reached.ContainsKey(s)) { yield return new Finding("reach", $"'{s}' cannot be reached from the title"); continue; }
            // The scenes on the recorded route that are still pending. With title to A to B and A
            // not built, B is reachable only by the plan's word, hence a note and no fault.
            var through = Chain(reached, s).Where(pending.Contains).ToList();
            if (through.Count > 0) c.Notes.Add($"'{s}' is reached only through {string.Join(", ", through.Distinct())}, not built yet");
        }
        // The logo is the program's start and must lead to the title.
        if (c.Scenes.ContainsKey("Logo") && !Ways(c, "Logo").Contains("TitleScreen"))
            yield return new Finding("reach", "'Logo' does not lead to 'TitleScreen'");
    }

    /// <summary>
    /// Yields the scenes before s, nearest first and ending with the title; s itself is not
    /// included. It must have been reached, or the first lookup throws.
    /// </summary>
    static IEnumerable<string> Chain(Dictionary<string, string?> from, string s)
    {
        for (var at = from[s]; at != null; at = from[at]) yield return at;
    }

    /// <summary>
    /// The names the plan gives as ways out of a scene, taken as written. CheckScenes follows them
    /// in place of Ways while a scene has no file.
    /// </summary>
    static IEnumerable<string> PlanTargets(JsonElement s)
    {
        foreach (var key in new[] { "doors", "interactables" })
            if (s.TryGetProperty(key, out var list))
                foreach (var d in list.EnumerateArray())
                    foreach (var f in new[] { "to", "minigame" })
                        if (d.TryGetProperty(f, out var v) && v.ValueKind == JsonValueKind.String) yield return v.GetString()!;
        // Exits are a plain list of names, unlike doors and interactables, which are objects.
        if (s.TryGetProperty("exits", out var exits))
            foreach (var e in exits.EnumerateArray()) yield return e.GetString()!;
    }

    // ---- knots ----

    /// <summary>Component types that say the line of the knot named after their object.</summary>
    static bool SceneField(string field) =>
        (field.Contains("scene", StringComparison.OrdinalIgnoreCase) || field.Contains("destination", StringComparison.OrdinalIgnoreCase)
            || field.Equals("miniGame", StringComparison.OrdinalIgnoreCase))
        // A fallback is loaded only when the first choice is missing.
        && !field.Contains("fallback", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The classes that say the knot named after their object, either in their own body or through
    /// a base class. CheckKnots demands a knot for their objects, and CheckKeys a description.
    /// </summary>
    static HashSet<string> KnotSayers(Context c)
    {
        // A cheap first pass by whole file. It can take in a neighbour that merely shares the
        // file, which OwnsSay then rules out.
        var direct = c.ClassFile.Where(kv => c.Code[kv.Value] is var code && (code.Contains("KnotLine.Say(this") || code.Contains("GoToKnot(Name.ToLowerInvariant()")))
            .Select(kv => kv.Key).ToHashSet(StringComparer.Ordinal);
        // Only classes whose own file says the line: a file may hold several classes.
        var sayers = new HashSet<string>(StringComparer.Ordinal);
        // A subclass counts when any ancestor says the line, even if its own body does not mention
        // it.
        foreach (var t in c.ClassFile.Keys)
            if (c.Lineage(t).Any(x => direct.Contains(x) && OwnsSay(c, x))) sayers.Add(t);
        return sayers;
    }

    /// <summary>
    /// Looks for the same two calls as the first pass in KnotSayers. The two places must change
    /// together: a call added only here would never get past that pass.
    /// </summary>
    static bool OwnsSay(Context c, string type)
    {
        var body = ClassBody(c, type);
        return body.Contains("KnotLine.Say(this") || body.Contains("GoToKnot(Name.ToLowerInvariant()");
    }

    /// <summary>The text of one class, up to the next class of its file.</summary>
    static string ClassBody(Context c, string type)
    {
        // The type must be a key of ClassFile; callers get it from there or from Lineage, which
        // guarantees it.
        var code = c.Code[c.ClassFile[type]];
        // The word boundary after the name keeps "Door" from matching "DoorBell".
        var start = Regex.Match(code, $@"\bclass\s+{Regex.Escape(type)}\b");
        // Falls back to the whole file, which can find too much but misses nothing.
        if (!start.Success) return code;
        // Searching from behind the name avoids finding the same declaration again. ClassDecl
        // takes in leading modifiers, so the cut falls before the next class's "public sealed". A
        // nested class also ends the text.
        var next = ClassDecl().Match(code, start.Index + start.Length);
        while (next.Success && !next.Value.Contains("class ")) next = next.NextMatch();
        return code[start.Index..(next.Success ? next.Index : code.Length)];
    }

    /// <summary>
    /// Gathers the knots that scenes, plan and code ask for and checks each in every language, then
    /// looks the other way for English knots that nothing names.
    /// </summary>
    static IEnumerable<Finding> CheckKnots(Context c)
    {
        // With no knots in a language, every named knot would be reported missing there; one
        // finding per empty script says it better, and the rest is skipped.
        if (Locales.Any(l => c.Knots[l].Count == 0))
        {
            foreach (var l in Locales.Where(l => c.Knots[l].Count == 0)) yield return new Finding("knot", $"content/stories/{l}/main.ink has no knots");
            yield break;
        }
        var sayers = KnotSayers(c);
        // TryAdd keeps the first to name a knot, so the order of the steps below matters: built
        // scenes come before the plan, and PlannedIn later reads this text.
        var named = new Dictionary<string, string>(StringComparer.Ordinal); // knot -> who names it
        foreach (var (scene, root) in c.Scenes)
            foreach (var (path, node) in Objects(c, root))
                if (Components(node).Any(comp => sayers.Contains(TypeOf(comp))))
                    named.TryAdd(LastName(path).ToLowerInvariant(), $"{scene}/{path}");
        // Told knots: a component that reads a knot by the name in its "knot" field (an ending's lines).
        foreach (var (scene, root) in c.Scenes)
            foreach (var (path, node) in Objects(c, root))
                foreach (var comp in Components(node))
                    if (comp.TryGetProperty("knot", out var told) && told.ValueKind == JsonValueKind.String && told.GetString() is { Length: > 0 } knotName)
                        named.TryAdd(knotName, $"{scene}/{path}");
        // The plan's names are added after the scenes', so a knot keeps a plan entry as its source
        // only if no built scene names it.
        foreach (var s in c.Plan.GetProperty("scenes").EnumerateArray())
        {
            var scene = s.GetProperty("name").GetString()!;
            foreach (var key in new[] { "interactables", "quips" })
                if (s.TryGetProperty(key, out var list))
                    foreach (var o in list.EnumerateArray())
                        if (o.TryGetProperty("knot", out var k) && k.ValueKind == JsonValueKind.String)
                            named.TryAdd(k.GetString()!, $"the plan's {scene}/{o.GetProperty("object").GetString()}");
        }
        // A door may have a knot for anything that wants a line there, but does not ask for one.
        var doorKnots = c.Plan.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.TryGetProperty("doors", out var doors) ? doors.EnumerateArray() : [])
            .Select(d => d.GetProperty("object").GetString()!.ToLowerInvariant()).ToHashSet(StringComparer.Ordinal);
        // Lets a knot wait, rather than fail, while the scene that wants it is not built.
        var pending = c.NotYetBuilt.ToHashSet(StringComparer.Ordinal);
        // Knots the code jumps to by name (the pause menu's joke, the new day).
        foreach (var (file, code) in c.Code)
            foreach (Match m in KnotConstant().Matches(code))
                named.TryAdd(m.Groups[1].Value, c.Rel(file));

        // Sorted by knot, so reports come out in the same order from run to run.
        foreach (var (knot, who) in named.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            // The languages lacking this knot; each gives a finding of its own, so a gap can be
            // allowed for one language alone.
            var missing = Locales.Where(l => !c.Knots[l].Contains(knot)).ToList();
            if (missing.Count == 0) continue;
            // The plan's objects of scenes not built yet are pending, not missing.
            if (PlannedIn(who) is { } scene && pending.Contains(scene))
            {
                c.Notes.Add($"knot '{knot}' waits for '{scene}' (not built yet): missing from {string.Join(", ", missing)}");
                continue;
            }
            foreach (var l in missing) yield return new Finding("knot", $"'{knot}' (named by {who}) is missing from content/stories/{l}/main.ink");
        }

        // Knots the script reaches itself (diverts, tunnels, threads) are named too.
        var diverted = new HashSet<string>(StringComparer.Ordinal);
        // A divert in any language's main script counts as naming the knot, though only English
        // knots are tested below.
        foreach (var l in Locales)
            foreach (Match m in Divert().Matches(c.Ink[l])) diverted.Add(m.Groups[1].Value);
        // Knots named after doors are accepted here but never demanded above, as a door may have a
        // line without needing one.
        foreach (var knot in c.Knots["EN"].Where(k => !named.ContainsKey(k) && !doorKnots.Contains(k) && !diverted.Contains(k)).Order(StringComparer.Ordinal))
            yield return new Finding("knot", $"'{knot}' in the main scripts is named by no scene, door, remark or code");
    }

    /// <summary>
    /// Relies on the exact wording CheckKnots writes: "the plan's Attic/Lamp" gives "Attic", and a
    /// knot named by a scene or by code gives null.
    /// </summary>
    static string? PlannedIn(string who) =>
        who.StartsWith("the plan's ", StringComparison.Ordinal) ? who["the plan's ".Length..].Split('/')[0] : null;

    /// <summary>
    /// "door/handle" gives "handle". Without a slash LastIndexOf is -1, so the slice starts at 0
    /// and the whole path comes back.
    /// </summary>
    static string LastName(string path) => path[(path.LastIndexOf('/') + 1)..];

    // ---- string keys ----

    static IEnumerable<Finding> CheckKeys(Context c)
    {
        // Holds keys that are certainly shown, each with its first asker. These must exist in
        // every language; the looser list of mentions further down only saves a key from being
        // called unused.
        var asked = new Dictionary<string, string>(StringComparer.Ordinal); // key -> who asks
        var sayers = KnotSayers(c);
        // Drops text that is not shaped like a key, and names ending in an underscore, which are
        // beginnings that code completes and not whole keys.
        void Ask(string key, string who) { if (KeyLike().IsMatch(key) && !key.EndsWith('_')) asked.TryAdd(key, who); }

        foreach (var (file, code) in c.Code)
        {
            foreach (Match m in LocalizedCall().Matches(code)) Ask(m.Groups[1].Value, c.Rel(file));
            // Also catches keys that sit in a constant or field whose name ends in "key", where no
            // call shows the literal.
            foreach (Match m in KeyConstant().Matches(code)) Ask(m.Groups[1].Value, c.Rel(file));
        }
        // Templates are walked on their own too, so one that no scene places still has its keys
        // checked.
        foreach (var (name, root) in c.Scenes.Select(kv => (kv.Key, kv.Value)).Concat(c.Templates.Select(kv => ("template " + kv.Key, kv.Value))))
            foreach (var (path, node) in Objects(c, root))
                foreach (var comp in Components(node))
                {
                    var type = TypeOf(comp);
                    if (type == "TextLocalizer" && comp.TryGetProperty("key", out var k) && k.GetString() is { Length: > 0 } key) Ask(key, $"{name}/{path}");
                    // A filled descriptionKey replaces the key made from the object's name. An
                    // empty one does not, and the name is then asked for as usual.
                    if (comp.TryGetProperty("descriptionKey", out var d) && d.GetString() is { Length: > 0 } dk) Ask(dk, $"{name}/{path}");
                    // An object that says its knot shows its description, keyed by its name in capitals.
                    else if (sayers.Contains(type)) Ask(LastName(path).ToUpperInvariant(), $"{name}/{path}");
                }

        // Every key that at least one language has, so a key missing from English is noticed as
        // well.
        var union = Locales.SelectMany(l => c.Tables[l].Keys).ToHashSet(StringComparer.Ordinal);
        // One finding for each language that lacks an asked key, with the asker named so the
        // source can be found.
        foreach (var (key, who) in asked.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            foreach (var l in Locales.Where(l => !c.Tables[l].ContainsKey(key)))
                yield return new Finding("key", $"'{key}' (asked by {who}) is missing from the {l} string tables");
        // Keys that some languages have and others lack. Asked keys are left out because the loop
        // above has already reported them.
        foreach (var key in union.Where(k => Locales.Any(l => !c.Tables[l].ContainsKey(k))).Where(k => !asked.ContainsKey(k)).Order(StringComparer.Ordinal))
            foreach (var l in Locales.Where(l => !c.Tables[l].ContainsKey(key)))
                yield return new Finding("key", $"'{key}' is missing from the {l} string tables");

        // Unused: a key no code, scene, template, achievement list or plan mentions, whole or as a prefix the code completes.
        var mentioned = new HashSet<string>(StringComparer.Ordinal);
        // Beginnings of keys that code completes. The literal "DAY_" is stored here, and "DAY_2"
        // then counts as used.
        var prefixes = new List<string>();
        // Endings that code appends to a name. With "_DESC" stored here, "LAMP_DESC" counts as
        // used if "LAMP" is mentioned somewhere.
        var suffixes = new List<string>();
        foreach (var code in c.Code.Values)
            foreach (var lit in Literals(code))
            {
                // Any literal counts, whatever it is used for: this errs towards keeping a key
                // rather than calling it unused.
                mentioned.Add(lit);
                // The length limit keeps a bare "_" or "A_" from excusing large numbers of keys.
                if (lit.Length >= 3 && lit.EndsWith('_') && KeyLike().IsMatch(lit.TrimEnd('_'))) prefixes.Add(lit);
                if (lit.Length >= 3 && lit.StartsWith('_') && KeyLike().IsMatch(lit[1..])) suffixes.Add(lit);
            }
        // The developer scenes show keys too.
        var samples = Path.Combine(c.Content, "scenes", "samples");
        if (Directory.Exists(samples))
            foreach (var f in Directory.EnumerateFiles(samples, "*.json"))
                foreach (var (_, v) in Strings(c.Read(f))) mentioned.Add(v);
        foreach (var root in c.Scenes.Values.Concat(c.Templates.Values))
        {
            foreach (var (_, v) in Strings(root)) mentioned.Add(v);
            // Object names in capitals are description keys, so they count as mentioned even where
            // no component is known to say the knot.
            foreach (var (path, _) in Objects(c, root)) mentioned.Add(LastName(path).ToUpperInvariant());
        }
        // Names in these files may be turned into keys in capitals, so each value is noted both as
        // written and upper-cased.
        foreach (var f in new[] { "achievements/AchievementsList.json", "world.json", "tuning.json", "game.json" })
            if (File.Exists(Path.Combine(c.Content, f)))
                foreach (var (_, v) in Strings(c.Read(Path.Combine(c.Content, f)))) { mentioned.Add(v); mentioned.Add(v.ToUpperInvariant()); }
        // English alone is enough here: a key that only another language has was already reported
        // as missing from English.
        foreach (var key in c.Tables["EN"].Keys.Order(StringComparer.Ordinal))
        {
            if (asked.ContainsKey(key) || mentioned.Contains(key) || prefixes.Any(p => key.StartsWith(p, StringComparison.Ordinal))) continue;
            // "LAMP_DESC" with the suffix "_DESC" leaves "LAMP", which must itself be mentioned;
            // the ending alone is not enough.
            if (suffixes.Any(x => key.EndsWith(x, StringComparison.Ordinal) && mentioned.Contains(key[..^x.Length]))) continue;
            var (kind, _) = c.KeyWhere.GetValueOrDefault(key);
            if (kind == "Credits") continue; // the credits roll shows the whole table
            yield return new Finding("key", $"'{key}' (content/Localization/EN_{kind}.txt) is asked for by nothing");
        }
    }

    // ---- arrival markers ----

    static IEnumerable<Finding> CheckMarkers(Context c)
    {
        // Only scenes with a CharController need an arrival spot; menus and minigames without one
        // are left out.
        var characterScenes = c.Scenes.Where(kv => Objects(c, kv.Value).Any(o => Components(o.Node).Any(comp => TypeOf(comp) == "CharController")))
            .Select(kv => kv.Key).ToHashSet(StringComparer.Ordinal);
        // A new game or a loaded save from the title puts the character at the room's own starting spot.
        foreach (var from in c.Scenes.Keys.Where(s => s != "TitleScreen").Order(StringComparer.Ordinal))
            foreach (var to in Ways(c, from).Where(characterScenes.Contains).Order(StringComparer.Ordinal))
            {
                // Moving from "Attic" to "Hall" asks for an object "attic" in Hall. The full path
                // must equal it, so a marker nested under a named parent does not count.
                var marker = from.ToLowerInvariant();
                if (!Objects(c, c.Scenes[to]).Any(o => o.Path == marker))
                    yield return new Finding("marker", $"'{to}' has no arrival marker '{marker}' for the way in from '{from}'");
            }
    }

    // ---- asset paths ----

    static IEnumerable<Finding> CheckAssets(Context c)
    {
        // Scenes, templates, animations and films, plus three single files. The folders have to
        // exist, as listing a missing one throws, while the single files are dropped when absent.
        var files = c.SceneFiles.Values.Concat(Directory.EnumerateFiles(Path.Combine(c.Content, "templates"), "*.json", SearchOption.AllDirectories))
            .Concat(Directory.EnumerateFiles(Path.Combine(c.Content, "animation"), "*.json", SearchOption.AllDirectories))
            .Concat(Directory.EnumerateFiles(Path.Combine(c.Content, "films"), "*.json", SearchOption.AllDirectories))
            .Concat(new[] { "achievements/AchievementsList.json", "audio/AudioMixer.json", "tuning.json" }.Select(f => Path.Combine(c.Content, f)).Where(File.Exists));
        foreach (var file in files.Where(f => !c.Rel(f).Contains("/samples/")))
        {
            // Field names are ignored: any string shaped like an asset path is checked, wherever
            // it stands.
            foreach (var (_, value) in Strings(c.Read(file)))
            {
                if (!AssetPath().IsMatch(value)) continue;
                // The part after "#" is no part of the file name: "art/a.svg#b" is looked up as
                // "art/a.svg".
                var path = value.Split('#')[0];
                var full = Path.Combine(c.Content, path);
                // A name without an extension may mean a JSON file or a whole folder, so either
                // one satisfies it.
                if (File.Exists(full) || File.Exists(full + ".json") || Directory.Exists(full)) continue;
                yield return new Finding("asset", $"{c.Rel(file)} names '{value}', which does not exist");
            }
        }
    }

    // ---- the book's pictures, named by its scripts ----

    static IEnumerable<Finding> CheckBookPictures(Context c)
    {
        foreach (var l in Locales)
        {
            // A language without a book script is passed over here and gives no finding.
            var book = Path.Combine(c.Content, "stories", l, "book.ink");
            if (!File.Exists(book)) continue;
            // The tag holds a bare name, which is looked up as an SVG in art/book.
            foreach (Match m in PictureTag().Matches(File.ReadAllText(book)))
                if (!File.Exists(Path.Combine(c.Content, "art", "book", m.Groups[1].Value + ".svg")))
                    yield return new Finding("asset", $"content/stories/{l}/book.ink shows the picture '{m.Groups[1].Value}', which is not in content/art/book");
        }
    }

    // ---- what a player reads ----

    static IEnumerable<Finding> CheckPlayerText(Context c)
    {
        // Checks what is shown in three places: string tables, labels in scenes and templates, and
        // story lines.
        foreach (var l in Locales)
            foreach (var (key, value) in c.Tables[l].OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                // One finding at most for each entry, the first that fits. A value equal to its
                // key is a fault only with an underscore in it, so "OK: OK" passes and "QUIT_GAME:
                // QUIT_GAME" does not.
                if (value.Length == 0) yield return new Finding("text", $"{l} '{key}' is empty");
                else if (Placeholder().IsMatch(value)) yield return new Finding("text", $"{l} '{key}' is a placeholder: \"{value}\"");
                else if (value == key && KeyLike().IsMatch(key) && key.Contains('_')) yield return new Finding("text", $"{l} '{key}' shows its own key");
            }
        foreach (var (scene, root) in c.Scenes.Select(kv => (kv.Key, kv.Value)).Concat(c.Templates.Select(kv => ("template " + kv.Key, kv.Value))))
            foreach (var (path, node) in Objects(c, root))
            {
                var comps = Components(node).ToList();
                // A label beside a TextLocalizer may hold a key as its text, so the raw-key test
                // is skipped for it; the placeholder test still applies.
                bool localized = comps.Any(x => TypeOf(x) == "TextLocalizer");
                foreach (var label in comps.Where(x => TypeOf(x) == "Label"))
                    if (label.TryGetProperty("text", out var t) && t.GetString() is { Length: > 0 } text)
                    {
                        // Placeholder is tested first. Raw text counts as a key only if the
                        // English table has it, so capitals with underscores that are no key pass.
                        if (Placeholder().IsMatch(text)) yield return new Finding("text", $"{scene}/{path} shows a placeholder: \"{text}\"");
                        else if (!localized && RawKey().IsMatch(text) && c.Tables["EN"].ContainsKey(text)) yield return new Finding("text", $"{scene}/{path} shows the raw key '{text}'");
                    }
            }
        foreach (var l in Locales)
        {
            var dir = Path.Combine(c.Content, "stories", l);
            if (!Directory.Exists(dir)) continue;
            // Lines are numbered from 1 as in an editor; whole-line comments do not reach the
            // player and are skipped.
            foreach (var file in Directory.EnumerateFiles(dir, "*.ink").Order(StringComparer.Ordinal))
                foreach (var (line, n) in File.ReadAllLines(file).Select((x, i) => (x, i + 1)))
                    if (!line.TrimStart().StartsWith("//", StringComparison.Ordinal) && Placeholder().IsMatch(line))
                        yield return new Finding("text", $"{c.Rel(file)} line {n} is a placeholder: {line.Trim()}");
        }
    }

    // ---- one Portuguese, no English, the Chinese a Chinese writer would write ----

    // The new keeper, the menus and the makers speak Brazilian Portuguese; these are the European forms that crept in.
    // (The old keeper's own notes and poems keep their European voice: they live in scene data and pictures, not here.)
    static readonly (Regex Form, string Name)[] EuropeanPortuguese =
    [
        (new Regex(@"\bcasa de banho\b", RegexOptions.IgnoreCase), "casa de banho"),
        (new Regex(@"\bautocarro", RegexOptions.IgnoreCase), "autocarro"),
        (new Regex(@"\becrã", RegexOptions.IgnoreCase), "ecrã"),
        (new Regex(@"\bbebé\b", RegexOptions.IgnoreCase), "bebé"),
        (new Regex(@"\btelemóve", RegexOptions.IgnoreCase), "telemóvel"),
        (new Regex(@"\bcomboio", RegexOptions.IgnoreCase), "comboio"),
        (new Regex(@"\bpequeno-almoço", RegexOptions.IgnoreCase), "pequeno-almoço"),
        (new Regex(@"\bauscultador", RegexOptions.IgnoreCase), "auscultador"),
        (new Regex(@"\bfrigorífico", RegexOptions.IgnoreCase), "frigorífico"),
        (new Regex(@"\bmanípulo", RegexOptions.IgnoreCase), "manípulo"),
        (new Regex(@"\bà espera\b", RegexOptions.IgnoreCase), "à espera"),
        (new Regex(@"\baté (ao|à)\b", RegexOptions.IgnoreCase), "até ao / até à"),
        (new Regex(@"\ba dar corda\b", RegexOptions.IgnoreCase), "a dar corda"),
        (new Regex(@"\b(est(ou|á|ás|amos|ão|ava|avam)|anda|andava) a [a-zà-ú]+(ar|er|ir)\b", RegexOptions.IgnoreCase), "estar a + infinitive"),
        (new Regex(@"\b\w+-(te|lhe|lhes|vos)\b", RegexOptions.IgnoreCase), "a pronoun after the verb (-te, -lhe)"),
        (new Regex(@"\b(tens|estás|podes|queres|sabes|vós)\b", RegexOptions.IgnoreCase), "tu or vós"),
        (new Regex(@"\bter comigo\b", RegexOptions.IgnoreCase), "ter comigo"),
    ];
    // English words that were left standing in the other languages.
    static readonly Regex EnglishLeft = new(@"\b(ferry|stick|Chapter|worthy)\b", RegexOptions.IgnoreCase);
    // "Interact to …" carried into Chinese word for word; a Chinese writer says 按互动键…
    static readonly Regex ChineseCalque = new(@"互动(来|即可|[^键\s，。：:）)])");
    // One name for each thing in Chinese.
    static readonly (Regex Form, string Name)[] ChineseTerms = [(new Regex("大厅"), "the hall is 门厅, not 大厅")];

    static IEnumerable<(string File, int Line, string Text)> PlayerLines(Context c, string locale)
    {
        // The pattern takes in every table of the language, including the novel's, which are not
        // among TableKinds.
        var files = Directory.Exists(Path.Combine(c.Content, "Localization"))
            ? Directory.EnumerateFiles(Path.Combine(c.Content, "Localization"), locale + "_*.txt").Order(StringComparer.Ordinal).ToList()
            : new List<string>();
        var stories = Path.Combine(c.Content, "stories", locale);
        if (Directory.Exists(stories)) files.AddRange(Directory.EnumerateFiles(stories, "*.ink").Order(StringComparer.Ordinal));
        foreach (var file in files)
            foreach (var (line, n) in File.ReadAllLines(file).Select((x, i) => (x, i + 1)))
                if (!line.TrimStart().StartsWith("//", StringComparison.Ordinal)) yield return (c.Rel(file), n, line);
        var commentary = Path.Combine(c.Content, "commentary");
        if (!Directory.Exists(commentary)) yield break;
        foreach (var file in Directory.EnumerateFiles(commentary, "*.json").Order(StringComparer.Ordinal))
        {
            string? words = null;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
                // One commentary file holds several languages side by side; a language it lacks
                // yields nothing.
                if (doc.RootElement.TryGetProperty(locale, out var w) && w.ValueKind == JsonValueKind.String) words = w.GetString();
            }
            catch (JsonException) { }
            if (words != null) yield return (c.Rel(file), 0, words);
        }
    }

    /// <summary>
    /// Looks for unwanted wordings in Portuguese and Chinese; English has no rules here.
    /// </summary>
    static IEnumerable<Finding> CheckLanguages(Context c)
    {
        static string Where(string file, int line) => line > 0 ? $"{file} line {line}" : file;
        foreach (var (file, line, text) in PlayerLines(c, "PT"))
        {
            // Each form reports its first match in a line, so a line with two different forms
            // gives two findings, and one form used twice gives one.
            foreach (var (form, name) in EuropeanPortuguese)
                if (form.Match(text) is { Success: true } m)
                    yield return new Finding("language", $"{Where(file, line)} has the European-Portuguese \"{m.Value}\" ({name})");
            if (EnglishLeft.Match(text) is { Success: true } e)
                yield return new Finding("language", $"{Where(file, line)} has the English \"{e.Value}\"");
        }
        foreach (var (file, line, text) in PlayerLines(c, "ZH"))
        {
            if (ChineseCalque.Match(text) is { Success: true } m)
                yield return new Finding("language", $"{Where(file, line)} has the calque \"{m.Value}\" (say 按互动键…)");
            foreach (var (form, name) in ChineseTerms)
                if (form.IsMatch(text)) yield return new Finding("language", $"{Where(file, line)}: {name}");
            // The English words have Latin letters, so word boundaries need care beside Chinese:
            // .NET counts Chinese characters as word characters, and a word written directly
            // against them does not match.
            if (EnglishLeft.Match(text) is { Success: true } e)
                yield return new Finding("language", $"{Where(file, line)} has the English \"{e.Value}\"");
        }
    }

    // ---- the number, the novel and the fish ----

    static IEnumerable<Finding> CheckNumbers(Context c)
    {
        // The plan's number is the reference that tuning, novel, document and telephone buttons
        // are compared with below.
        var planned = c.Plan.GetProperty("telephoneNumber").GetString() ?? "";
        var tuning = c.Read(Path.Combine(c.Content, "tuning.json"));
        // A missing entry reads as empty and so shows up as a difference from the plan.
        var tuned = tuning.TryGetProperty("telephoneNumber", out var t) ? t.GetString() ?? "" : "";
        if (tuned != planned) yield return new Finding("number", $"content/tuning.json dials '{tuned}', the world plan '{planned}'");
        // Joins the page strings of the chapters in order: chapters ["1","2"] and ["3"] read
        // "123".
        var pages = string.Concat(c.Plan.GetProperty("novel").GetProperty("chapters").EnumerateArray()
            .SelectMany(ch => ch.GetProperty("pages").EnumerateArray().Select(p => p.GetString())));
        if (pages != planned) yield return new Finding("number", $"the novel's pages read '{pages}', the telephone number is '{planned}'");
        // The novel prints the number on its pages: each language needs a page, and a caption, for every digit.
        foreach (var l in Locales)
        {
            var text = Path.Combine(c.Content, "Localization", $"{l}_Sid.txt");
            var captions = Path.Combine(c.Content, "Localization", $"{l}_Sid_Illustrations.txt");
            // Both files are needed for the counts, so the language is skipped after this one
            // finding.
            if (!File.Exists(text) || !File.Exists(captions)) { yield return new Finding("novel", $"{l}: the novel's pages or captions are missing"); continue; }
            // A slash opens each chapter, so the piece before the first slash is no chapter and is
            // dropped.
            var chapters = File.ReadAllText(text).Replace("\r", "").Split('/').Skip(1).ToList();
            // A closing brace ends each page, and blank pieces are not counted. The text
            // "/a}b}/c}" gives the chapters "a}b}" and "c}", and so the counts 2 and 1.
            var bookPages = chapters.Select(ch => ch.Split('}').Count(p => p.Trim().Length > 0)).ToList();
            var chapterPlan = c.Plan.GetProperty("novel").GetProperty("chapters").EnumerateArray().Select(ch => ch.GetProperty("pages").GetArrayLength()).ToList();
            // Compares chapter by chapter, so 2+1 pages do not pass for a plan of 1+2 though the
            // totals agree.
            if (!bookPages.SequenceEqual(chapterPlan))
                yield return new Finding("novel", $"content/Localization/{l}_Sid.txt has pages {string.Join("+", bookPages)}, the plan {string.Join("+", chapterPlan)}");
            // Captions are separated by an empty line. Carriage returns go first, or a file with
            // Windows line ends would count as one caption.
            int shown = File.ReadAllText(captions).Replace("\r", "").Split("\n\n").Count(b => b.Trim().Length > 0);
            if (shown != planned.Length) yield return new Finding("novel", $"content/Localization/{l}_Sid_Illustrations.txt has {shown} captions for {planned.Length} pages");
        }
        var doc = File.ReadAllText(Path.Combine(c.Repo, "docs", "world.md"));
        // The document prints nine digits in threes, so "123456789" is looked for as "123 456
        // 789"; any other length is looked for unspaced.
        var spaced = planned.Length == 9 ? $"{planned[..3]} {planned[3..6]} {planned[6..]}" : planned;
        if (!doc.Contains(spaced, StringComparison.Ordinal)) yield return new Finding("number", $"docs/world.md does not give the number as {spaced}");
        // Without a Telephone scene this is an undefined element, and the button check is skipped.
        var phone = c.Scenes.GetValueOrDefault("Telephone");
        if (phone.ValueKind == JsonValueKind.Object)
        {
            // Buttons are known by name alone: the digit 5 needs an object called "Button5"
            // somewhere in the scene.
            var digits = Objects(c, phone).Select(o => LastName(o.Path)).Where(n => n.StartsWith("Button", StringComparison.Ordinal)).ToHashSet();
            foreach (var d in planned.Distinct().Where(d => !digits.Contains("Button" + d)))
                yield return new Finding("number", $"the telephone has no button for the digit {d}");
        }

        // The board's fish: the plan's names are the English story's, and every story has the three.
        var fish = c.Plan.GetProperty("board").GetProperty("fish").EnumerateArray().Select(f => f.GetProperty("name").GetString()!).ToList();
        foreach (var l in Locales)
        {
            // Each language names its fish in variables fish0, fish1 and so on, whose number is
            // the position in the plan's list.
            var file = Path.Combine(c.Content, "stories", l, "board.ink");
            if (!File.Exists(file)) { yield return new Finding("fish", $"content/stories/{l}/board.ink is missing"); continue; }
            // A number may be declared once in a script, since ToDictionary throws on a repeated
            // key.
            var vars = FishVar().Matches(File.ReadAllText(file)).ToDictionary(m => int.Parse(m.Groups[1].Value), m => m.Groups[2].Value);
            for (int i = 0; i < fish.Count; i++)
            {
                // Names are compared with the plan in English only; other languages just need a
                // name that is not empty.
                if (!vars.TryGetValue(i, out var name) || name.Length == 0) yield return new Finding("fish", $"content/stories/{l}/board.ink does not name fish{i}");
                else if (l == "EN" && name != fish[i]) yield return new Finding("fish", $"fish{i} is '{name}' in the English board story, '{fish[i]}' in the world plan");
            }
            // Numbers start at 0, so with three planned fish a fish3 is already one too many.
            if (vars.Keys.Any(i => i >= fish.Count)) yield return new Finding("fish", $"content/stories/{l}/board.ink has more fish than the plan's {fish.Count}");
        }
    }

    /// <summary>
    /// A knot starts a line with two or more equals signs. A single one, an ink stitch, does not
    /// match, and the lookahead leaves out ink functions.
    /// </summary>
    [GeneratedRegex(@"^\s*={2,}\s*(?!function\b)([A-Za-z_][A-Za-z0-9_]*)", RegexOptions.Multiline)]
    private static partial Regex KnotDecl();
    /// <summary>
    /// Captures up to the first dot, so a divert to "hall.lamp" counts for the knot "hall".
    /// </summary>
    [GeneratedRegex(@"->\s*([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex Divert();
    /// <summary>
    /// Group 1 is the class name and group 2 the first name after the colon, if any. Type
    /// parameters and primary constructor parameters are stepped over to reach it.
    /// </summary>
    [GeneratedRegex(@"(?:public|internal|sealed|abstract|static|partial|\s)*class\s+([A-Za-z_][A-Za-z0-9_]*)(?:<[^>]*>)?(?:\([^)]*\))?\s*(?::\s*([A-Za-z_][A-Za-z0-9_]*))?")]
    private static partial Regex ClassDecl();
    /// <summary>
    /// Steps over escaped characters, so an escaped quote does not end the literal, and never runs
    /// past the end of a line.
    /// </summary>
    [GeneratedRegex("\"((?:[^\"\\\\\\n]|\\\\.)*)\"")]
    private static partial Regex StringLiteral();
    // A scene the code loads: a literal given to LoadScene or a scene reference, or a constant or field named for a scene.
    [GeneratedRegex("(?:LoadScene\\(|SceneAssetReference\\(|new\\(|\\b\\w*[Ss]cene\\s*=\\s*(?:new\\()?)\\s*\"([A-Za-z_][A-Za-z0-9_]*)\"")]
    private static partial Regex CodeSceneLoad();
    [GeneratedRegex("(?:GetLocalizedString|SetKey)\\(\\s*\"([^\"]+)\"")]
    private static partial Regex LocalizedCall();
    [GeneratedRegex("(?:string\\s+)?\\b\\w*[Kk]ey\\s*=\\s*\"([A-Z][A-Z0-9_]+)\"")]
    private static partial Regex KeyConstant();
    /// <summary>
    /// Needs the word "string" before the name, so a plain assignment to an existing field is not
    /// taken as naming a knot.
    /// </summary>
    [GeneratedRegex("string\\s+\\w*[Kk]not\\s*=\\s*\"([a-z][a-z0-9_]*)\"")]
    private static partial Regex KnotConstant();
    /// <summary>
    /// Capitals, digits and underscores, starting with a letter; a single word such as "QUIT" is
    /// enough.
    /// </summary>
    [GeneratedRegex("^[A-Z][A-Z0-9_]*$")]
    private static partial Regex KeyLike();
    /// <summary>
    /// Stricter than KeyLike: at least one underscore between parts, so a label that says "QUIT" is
    /// not taken for a key.
    /// </summary>
    [GeneratedRegex("^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$")]
    private static partial Regex RawKey();
    // The markers in capitals only: "todo" is Portuguese for "all".
    [GeneratedRegex(@"\b(TODO|TBD|FIXME|XXX)\b|(?i:\blorem ipsum\b|\bplaceholder\b)|NotFound|\?\?\?")]
    private static partial Regex Placeholder();
    /// <summary>
    /// Takes a file with a known extension, or a name without one under animation, films or
    /// templates; the second form is why CheckAssets also tries adding ".json".
    /// </summary>
    [GeneratedRegex(@"^(art|audio|animation|films|fonts|stories|input|templates)/[^\s]+\.(svg|png|wav|ogg|json|ttf|ink|txt)(#.*)?$|^(animation|films|templates)/[A-Za-z0-9_/]+$")]
    private static partial Regex AssetPath();
    [GeneratedRegex(@"#\s*picture:\s*([A-Za-z0-9_]+)")]
    private static partial Regex PictureTag();
    /// <summary>
    /// Reads a single digit, so fish are numbered 0 to 9; an empty name matches too and is reported
    /// by CheckNumbers.
    /// </summary>
    [GeneratedRegex("VAR\\s+fish([0-9])\\s*=\\s*\"([^\"]*)\"")]
    private static partial Regex FishVar();
}
