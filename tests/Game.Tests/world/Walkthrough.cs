using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>
/// Plays a walkthrough file (content/walkthroughs, format in docs/walkthroughs.md) on the real game loop, headless:
/// every step is a player's input or a wait for what a player would see. State is only read, never set.
/// A step that fails throws with the file, the step's number and text, and what the game showed at that moment.
/// </summary>
public sealed class Walkthrough
{
    public static string Folder => Path.Combine(TestWorld.RepoContent, "walkthroughs");

    /// <summary>How long the whole run took on the wall clock, and how much game time it played.</summary>
    public TimeSpan Elapsed { get; private set; }
    public float GameSeconds { get; private set; }
    public int StepsRun { get; private set; }

    readonly string file;
    string folder = "";
    readonly List<(string File, int Index, JsonElement Step)> steps = new();
    readonly List<string> allowedErrors = new();
    Playthrough? p;

    Walkthrough(string file) { this.file = file; }

    /// <summary>The walkthrough files that play to an ending (the shared prefix files are included, not run).</summary>
    public static IEnumerable<string> Files() =>
        Directory.EnumerateFiles(Folder, "*.json").Where(f => !IsPrefix(f)).Order(StringComparer.Ordinal);

    static bool IsPrefix(string path)
    {
        using var doc = Parse(path);
        return doc.RootElement.TryGetProperty("prefix", out var v) && v.ValueKind == JsonValueKind.True;
    }

    static JsonDocument Parse(string path) => JsonDocument.Parse(File.ReadAllText(path),
        new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    /// <summary>Reads a walkthrough with its includes flattened, then plays it from the game's first scene.</summary>
    public static Walkthrough Run(string path)
    {
        var w = new Walkthrough(Path.GetFileName(path)) { folder = Path.GetDirectoryName(Path.GetFullPath(path))! };
        w.Load(path, depth: 0);
        w.Play();
        return w;
    }

    public string Start { get; private set; } = "";
    /// <summary>Played with the mouse alone: no pad is plugged in, and a step that needs the pad or a key fails.</summary>
    public bool MouseOnly { get; private set; }

    void Load(string path, int depth)
    {
        if (depth > 4) throw new InvalidDataException($"{file}: includes nest too deep at {Path.GetFileName(path)}");
        using var doc = Parse(path);
        var root = doc.RootElement;
        if (depth == 0) Start = root.TryGetProperty("start", out var s) ? s.GetString()! : "";
        if (depth == 0 && root.TryGetProperty("mouseOnly", out var m) && m.ValueKind == JsonValueKind.True) MouseOnly = true;
        if (root.TryGetProperty("allowErrors", out var allow)) allowedErrors.AddRange(allow.EnumerateArray().Select(e => e.GetString()!));
        if (!root.TryGetProperty("steps", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{Path.GetFileName(path)} has no \"steps\" list");
        int i = 0;
        foreach (var step in list.EnumerateArray())
        {
            i++;
            if (step.TryGetProperty("include", out var inc))
            {
                var included = Path.Combine(Path.GetDirectoryName(path)!, inc.GetString()!);
                if (!File.Exists(included)) throw new InvalidDataException($"{Path.GetFileName(path)} step {i} includes {inc.GetString()}, which does not exist");
                if (depth == 0 && Start == "") Start = StartOf(included);
                Load(included, depth + 1);
            }
            else steps.Add((Path.GetFileName(path), i, step.Clone()));
        }
    }

    static string StartOf(string path)
    {
        using var doc = Parse(path);
        return doc.RootElement.TryGetProperty("start", out var s) ? s.GetString()! : "";
    }

    void Play()
    {
        var clock = Stopwatch.StartNew();
        // The program's own first scene (the logo), unless the walkthrough names another.
        p = Playthrough.Start(Start == "" ? "Logo" : Start, pad: !MouseOnly);
        // Every frame of the way looked at as a player sees it (Vantor.Soak.LookCheck).
        var look = Vantor.Soak.LookCheck.Attach();
        try
        {
            int n = 0;
            foreach (var (from, index, step) in steps)
            {
                n++;
                try
                {
                    Do(step);
                    if (!look.Passed) throw new WalkthroughFailure("what is on screen is wrong:\n  " + look);
                    // A missing string shows as its key marked NotFound: no screen a walkthrough passes may show one.
                    if (VisibleText().FirstOrDefault(t => t.Contains("NotFound", StringComparison.Ordinal)) is { } raw)
                        throw new WalkthroughFailure($"the screen shows a missing string: \"{raw}\"");
                }
                catch (WalkthroughFailure e)
                {
                    throw new WalkthroughFailure($"{file}: step {n} ({from} #{index}) {step.GetRawText()} failed: {e.Message}\n  saw: {Seen()}");
                }
                StepsRun = n;
            }
            // A walkthrough that reached its end still fails on an error the game logged on the way.
            var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)
                .Where(m => !allowedErrors.Any(a => m.Contains(a, StringComparison.Ordinal))).ToList();
            if (errors.Count > 0) throw new WalkthroughFailure($"{file}: the game logged errors on the way:\n  " + string.Join("\n  ", errors));
        }
        finally
        {
            GameSeconds = Time.UnscaledTime;
            Elapsed = clock.Elapsed;
            p.Dispose();
        }
    }

    Playthrough P => p!;

    // One step: the key names the action. Unknown steps are a fault of the file, not of the game.
    void Do(JsonElement s)
    {
        if (s.TryGetProperty("click", out var c)) { Click(c.GetString()!, Seconds(s, 10f)); return; }
        if (s.TryGetProperty("clickOn", out c)) { ClickOn(c.GetString()!, Seconds(s, 30f)); return; }
        if (s.TryGetProperty("holdOn", out c)) { HoldOn(c.GetString()!, s); return; }
        if (s.TryGetProperty("pointAt", out c)) { PointAt(c, s); return; }
        if (s.TryGetProperty("clickAt", out c)) { ClickAt(c, s); return; }
        if (MouseOnly && KeysAndPad.Any(k => s.TryGetProperty(k, out _)))
            throw new WalkthroughFailure("a walkthrough played with the mouse alone uses neither the pad nor the keys");
        if (s.TryGetProperty("walkTo", out var v)) { WalkTo(v.GetString()!, Seconds(s, 20f)); return; }
        if (s.TryGetProperty("walk", out v)) { Walk(Direction(v.GetString()!), s); return; }
        if (s.TryGetProperty("press", out v)) { for (int i = 0, n = Int(s, "times", 1); i < n; i++) Press(v.GetString()!, Float(s, "gap", 0f)); return; }
        if (s.TryGetProperty("hold", out v)) { Hold(v.GetString()!, Seconds(s, 1f)); return; }
        if (s.TryGetProperty("choose", out v)) { Choose(v.GetString()!, s.TryGetProperty("with", out var with) ? with.GetString()! : "down"); return; }
        if (s.TryGetProperty("type", out v)) { Type(v.GetString()!, Float(s, "gap", 0.1f)); return; }
        if (s.TryGetProperty("waitScene", out v)) { Expect(P.WaitForScene(v.GetString()!, Seconds(s, 10f)), $"the scene '{v.GetString()}' did not open"); P.Step(3); return; }
        if (s.TryGetProperty("wait", out v)) { P.Seconds(v.GetSingle()); return; }
        if (s.TryGetProperty("waitUntil", out v)) { Expect(P.World.RunUntil(() => Holds(v), (int)(Seconds(s, 10f) * 60)), $"{v.GetRawText()} never came true"); return; }
        if (s.TryGetProperty("expect", out v)) { Expect(Holds(v), $"{v.GetRawText()} does not hold"); return; }
        if (s.TryGetProperty("repeat", out v)) { Repeat(v, s); return; }
        if (s.TryGetProperty("if", out v)) { if (Holds(v)) foreach (var inner in s.GetProperty("then").EnumerateArray()) Do(inner); return; }
        if (s.TryGetProperty("steer", out v)) { Steer(v.GetString()!, s); return; }
        if (s.TryGetProperty("hopTo", out v)) { HopTo(v.GetString()!, Seconds(s, 30f)); return; }
        if (s.TryGetProperty("pushAsPointed", out v)) { PushAsPointed(v.GetString()!, s); return; }
        if (s.TryGetProperty("include", out v)) { IncludeNow(v.GetString()!); return; }
        if (s.TryGetProperty("note", out _)) return;
        throw new WalkthroughFailure("unknown step");
    }

    static readonly string[] KeysAndPad = { "walkTo", "walk", "press", "hold", "choose", "type", "steer", "hopTo", "pushAsPointed" };

    InputDriver Mouse => P.Input;

    // A button by its caption: waits until a player can see and press one, puts the pointer on it, clicks.
    void Click(string label, float seconds)
    {
        Button? found = null;
        Expect(P.World.RunUntil(() => (found = PressableButton(label)) != null, (int)(seconds * 60)), $"no button says \"{label}\"");
        var rect = found!.GetComponent<RectTransform>()!.CanvasRect;
        var at = found.GetComponentInParent<Canvas>()!.CanvasToScreen(rect.Center);
        Mouse.MoveMouse(at, 3);
        Mouse.Click(at);
    }

    static Button? PressableButton(string label) =>
        Engine.Core.World.FindObjectsOfType<Button>(includeInactive: false)
            .Where(b => b.Enabled && b.Interactable && b.GameObject.ActiveInHierarchy)
            .FirstOrDefault(b => b.GetComponentInChildren<Label>() is { } l && l.Enabled && Opacity(l) > 0.05f && l.PlainText.Trim() == label);

    // An object clicked as a player would: on its picture once it is on screen (a click there walks up and uses it),
    // until then on the floor at the window's edge towards it. Done when the walk has reached it, it has gone, or
    // the scene has changed.
    void ClickOn(string name, float seconds)
    {
        var target = Engine.Core.World.FindObject(name, includeInactive: false) ?? throw new WalkthroughFailure($"there is no '{name}' to click");
        var area = target.GetComponent<Engine.Physics.Collider2D>();
        string scene = SceneManager.ActiveSceneName;
        int deadline = (int)(seconds * 60), frames = 0;
        bool Gone() => SceneManager.ActiveSceneName != scene || target.IsDestroyed || !target.ActiveInHierarchy;
        bool Inside() => area != null && CharController.instance is { } c && area.OverlapPoint(c.GetPosition());
        while (frames < deadline)
        {
            if (Gone()) return;
            if (PointOn(target, area) is { } on)
            {
                Mouse.MoveMouse(on, 2);
                frames += 2;
                if (PointerPlay.Instance?.Hovered == area || PointerPlay.Instance?.Hovered?.GameObject == target)
                {
                    Mouse.Click(on);
                    frames += 2;
                    while (frames < deadline && !Gone() && PointerPlay.Instance?.UseTarget != null) { P.Step(); frames++; }
                    P.Step(2);
                    if (Gone() || Inside()) return;
                    continue;
                }
            }
            // Not a thing the pointer uses (a song to pick up), not on screen yet, or something else over it:
            // towards its area along the floor, as far as the window shows.
            var cam = Camera.Main ?? throw new WalkthroughFailure("no camera to aim with");
            var aim = area != null ? AreaMiddle(area) : Flat(target);
            var screen = cam.WorldToScreen(new Vector3(aim, 0));
            var edge = Vector2.Clamp(screen, new Vector2(40, 120), new Vector2(Screen.Width - 40, Screen.Height - 120));
            Mouse.MoveMouse(edge, 2);
            // A player steers clear of other things on the way: lower down the floor is clear of what stands on it.
            for (int tries = 0; tries < 8 && PointerPlay.Instance?.Hovered is { } other && other.GameObject != target; tries++)
            {
                edge = new Vector2(edge.X, MathF.Min(edge.Y + 50, Screen.Height - 40));
                if (tries >= 4) edge.X += screen.X < edge.X ? 60 : -60;
                Mouse.MoveMouse(edge, 1);
                frames++;
            }
            Mouse.Click(edge);
            frames += 2;
            while (frames < deadline && !Gone() && PointerPlay.Instance?.WalkTarget != null) { P.Step(); frames++; }
            if (Gone()) return;
            if (Inside()) return;
        }
        throw new WalkthroughFailure($"clicked towards '{name}' for {seconds} s and never reached it");
    }

    // A point of the object's picture (or of its area, when it has none) on screen and clear of the interface.
    static Vector2? PointOn(GameObject target, Engine.Physics.Collider2D? area)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        (Vector2 min, Vector2 max)? box = null;
        foreach (var r in target.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>())
            if (r.Enabled && r.Texture != null) { box = r.WorldBounds; break; }
        if (box == null && area != null)
        {
            var m = AreaMiddle(area);
            box = (m - new Vector2(0.3f), m + new Vector2(0.3f));
        }
        if (box is not { } b) return null;
        for (int i = 1; i < 8; i += 2)
            for (int j = 1; j < 8; j += 2)
            {
                var w = new Vector2(b.min.X + (b.max.X - b.min.X) * (j / 8f), b.min.Y + (b.max.Y - b.min.Y) * (i / 8f));
                var at = cam.WorldToScreen(new Vector3(w, 0));
                if (at.X < 8 || at.Y < 8 || at.X > Screen.Width - 8 || at.Y > Screen.Height - 8) continue;
                if (EventSystem.Raycast(at) != null) continue;
                return at;
            }
        return null;
    }

    static Vector2 Flat(GameObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    static Vector2 AreaMiddle(Engine.Physics.Collider2D area)
    {
        var c = area.Transform.TransformPoint(new Vector3(area.Offset, 0));
        return new Vector2(c.X, c.Y);
    }

    // The pointer kept over whichever of some objects shows its picture (a lit flame), plus the offset, until the
    // condition: what the hand holds follows it.
    void PointAt(JsonElement names, JsonElement s)
    {
        var targets = names.EnumerateArray().Select(e => e.GetString()!).ToArray();
        var offset = s.TryGetProperty("offset", out var o) ? new Vector2(o[0].GetSingle(), o[1].GetSingle()) : Vector2.Zero;
        var until = s.GetProperty("until");
        var mouse = Mouse.Mouse;
        bool done = P.World.RunUntil(() =>
        {
            var shown = targets.Select(t => Engine.Core.World.FindObject(t, includeInactive: false))
                .FirstOrDefault(t => t?.GetComponent<SpriteRenderer>() is { Enabled: true });
            if (shown != null && Camera.Main is { } cam)
            {
                var at = cam.WorldToScreen(new Vector3(Flat(shown) + offset, 0));
                // A hand on a mouse is never quite still: the pointer moves a pixel each frame.
                mouse.MoveTo(at + new Vector2(Time.FrameCount % 2, 0));
            }
            return Holds(until);
        }, (int)(Seconds(s, 60f) * 60));
        Expect(done, $"pointed at {names.GetRawText()} and {until.GetRawText()} never came true");
    }

    // Each object in turn: the pointer goes onto it, and once the hand that follows the pointer is on it (or at
    // once, without a hand), a click; then the gap.
    void ClickAt(JsonElement names, JsonElement s)
    {
        string? hand = s.TryGetProperty("hand", out var h) ? h.GetString() : null;
        float gap = Float(s, "gap", 0.1f);
        foreach (var e in names.EnumerateArray())
        {
            var name = e.GetString()!;
            var target = Engine.Core.World.FindObject(name, includeInactive: false) ?? throw new WalkthroughFailure($"there is no '{name}' to click");
            var cam = Camera.Main ?? throw new WalkthroughFailure("no camera to aim with");
            var at = cam.WorldToScreen(new Vector3(Flat(target), 0));
            Mouse.MoveMouse(at, 4);
            if (hand != null)
                Expect(P.World.RunUntil(() => Inside(hand, name), 120), $"the {hand} never came onto '{name}'");
            Mouse.Click(at);
            if (gap > 0) P.Seconds(gap);
        }
    }

    // The left button held with the pointer kept over an object (the gull steered towards the pier) until the condition.
    void HoldOn(string name, JsonElement s)
    {
        var until = s.GetProperty("until");
        var target = Engine.Core.World.FindObject(name, includeInactive: false) ?? throw new WalkthroughFailure($"there is no '{name}' to hold on");
        var cam = Camera.Main ?? throw new WalkthroughFailure("no camera to aim with");
        var mouse = Mouse.Mouse;
        bool done = false;
        for (int i = 0, n = (int)(Seconds(s, 30f) * 60); i < n && !(done = Holds(until)); i++)
        {
            var at = cam.WorldToScreen(new Vector3(Flat(target), 0));
            mouse.MoveTo(Vector2.Clamp(at, new Vector2(8, 8), new Vector2(Screen.Width - 8, Screen.Height - 8)));
            if (i == 0) mouse.Press(MouseButtons.Left);
            P.Step();
        }
        mouse.Release(MouseButtons.Left);
        P.Step(2);
        Expect(done || Holds(until), $"held the button towards '{name}' and {until.GetRawText()} never came true");
    }

    // An include inside an "if" or a "repeat" plays its file's steps where it stands.
    void IncludeNow(string name)
    {
        var path = Path.Combine(folder, name);
        if (!File.Exists(path)) throw new WalkthroughFailure($"includes {name}, which does not exist");
        using var doc = Parse(path);
        foreach (var step in doc.RootElement.GetProperty("steps").EnumerateArray()) Do(step);
    }

    void Repeat(JsonElement body, JsonElement s)
    {
        bool hasUntil = s.TryGetProperty("until", out var until);
        int max = Int(s, "times", hasUntil ? 100 : 1);
        for (int round = 0; round < max; round++)
        {
            foreach (var inner in body.EnumerateArray())
            {
                if (hasUntil && Holds(until)) return;
                Do(inner);
            }
        }
        if (hasUntil) Expect(Holds(until), $"{until.GetRawText()} not reached after {max} rounds");
    }

    // What a player can see or has been told: the scene, a text on screen, the line said, a flag, an achievement, a song.
    static bool Holds(JsonElement c)
    {
        if (c.ValueKind == JsonValueKind.Array) return c.EnumerateArray().All(Holds);
        foreach (var prop in c.EnumerateObject())
        {
            bool ok = prop.Name switch
            {
                "any" => prop.Value.EnumerateArray().Any(Holds),
                "scene" => SceneManager.ActiveSceneName == prop.Value.GetString(),
                "text" => VisibleText().Any(t => t.Contains(prop.Value.GetString()!, StringComparison.Ordinal)),
                "noText" => !VisibleText().Any(t => t.Contains(prop.Value.GetString()!, StringComparison.Ordinal)),
                "line" => SaidLine() == prop.Value.GetString(),
                "flag" => GameManager.instance?.CheckFlag(prop.Value.GetString()!) == true,
                "noFlag" => GameManager.instance?.CheckFlag(prop.Value.GetString()!) != true,
                "achievement" => AchievementSystem.completedAchievements.Contains(prop.Value.GetString()!),
                "songs" => (GameManager.instance?.GetSongCount() ?? 0) >= prop.Value.GetInt32(),
                "minutes" => (InkManager.instance?.GetTotalMinutes() ?? 0) >= prop.Value.GetInt32(),
                "clock" => Relogio.GetTime() >= prop.Value.GetInt32(),
                "input" => InputManager.DefaultActions.enabled == prop.Value.GetBoolean(),
                "object" => Engine.Core.World.FindObject(prop.Value.GetString()!, includeInactive: false) != null,
                "button" => Buttons().Contains(prop.Value.GetString()!),
                "noObject" => Engine.Core.World.FindObject(prop.Value.GetString()!, includeInactive: false) == null,
                "inside" => Inside(prop.Value[0].GetString()!, prop.Value[1].GetString()!),
                _ => throw new WalkthroughFailure($"unknown condition '{prop.Name}'"),
            };
            if (!ok) return false;
        }
        return true;
    }

    // One object's middle inside another's area, as the player sees the two on screen.
    static bool Inside(string what, string area)
    {
        var a = Engine.Core.World.FindObject(what, includeInactive: false);
        var zone = Engine.Core.World.FindObject(area, includeInactive: false)?.GetComponent<Engine.Physics.Collider2D>();
        return a != null && zone != null && zone.OverlapPoint(new Vector2(a.Transform.Position.X, a.Transform.Position.Y));
    }

    // Waits for the moment, then pushes the stick the way the object on screen points (drawn pointing up, turned
    // anticlockwise by its rotation), and lets go once the moment has passed.
    void PushAsPointed(string name, JsonElement s)
    {
        var when = s.GetProperty("when");
        float seconds = Seconds(s, 10f);
        Expect(P.World.RunUntil(() => Holds(when), (int)(seconds * 60)), $"{when.GetRawText()} never came true");
        var obj = Engine.Core.World.FindObject(name, includeInactive: false) ?? throw new WalkthroughFailure($"there is no '{name}' to read");
        float r = ((obj.Transform.Rotation % 360f) + 360f) % 360f;
        var push = ((int)MathF.Round(r / 90f) % 4) switch { 0 => new Vector2(0, 1), 1 => new Vector2(-1, 0), 2 => new Vector2(0, -1), _ => new Vector2(1, 0) };
        P.Pad.MoveLeftStick(push);
        P.Step(3);
        P.Pad.MoveLeftStick(Vector2.Zero);
        P.World.RunUntil(() => !Holds(when), (int)(seconds * 60));
        P.Step();
    }

    // A hand steered with the stick towards whichever of some objects is showing (a lit flame), until the condition.
    void Steer(string name, JsonElement s)
    {
        var hand = Engine.Core.World.FindObject(name, includeInactive: false) ?? throw new WalkthroughFailure($"there is no '{name}' to steer");
        var targets = s.GetProperty("toShown").EnumerateArray().Select(e => e.GetString()!).ToArray();
        var offset = s.TryGetProperty("offset", out var o) ? new Vector2(o[0].GetSingle(), o[1].GetSingle()) : Vector2.Zero;
        var until = s.GetProperty("until");
        bool done = P.World.RunUntil(() =>
        {
            var at = new Vector2(hand.Transform.Position.X, hand.Transform.Position.Y);
            var shown = targets.Select(t => Engine.Core.World.FindObject(t, includeInactive: false))
                .FirstOrDefault(t => t?.GetComponent<Engine.Rendering.SpriteRenderer>() is { Enabled: true });
            var to = shown != null ? new Vector2(shown.Transform.Position.X, shown.Transform.Position.Y) + offset - at : Vector2.Zero;
            P.Pad.MoveLeftStick(Vector2.Clamp(to * 2f, -Vector2.One, Vector2.One));
            return Holds(until);
        }, (int)(Seconds(s, 60f) * 60));
        P.Pad.MoveLeftStick(Vector2.Zero);
        P.Step();
        Expect(done, $"steered '{name}' and {until.GetRawText()} never came true");
    }

    // The head alone in the cistern, steered as a player would: tap up to hop when it has stopped rising, hold up and
    // a side to drift, rest on a ledge until the energy is back. Done on the ledge, or when a thing to take is taken
    // or a way out is gone through.
    void HopTo(string name, float seconds)
    {
        var target = Engine.Core.World.FindObject(name, includeInactive: false) ?? throw new WalkthroughFailure($"there is no '{name}' to hop to");
        var head = Engine.Core.World.FindObjectOfType<FlyingHeadController>() ?? throw new WalkthroughFailure("no head to steer here");
        var body = head.rb!;
        string scene = SceneManager.ActiveSceneName;
        bool ledge = target.GetComponent<Platform>() != null;
        var aim = new Vector2(target.Transform.Position.X, target.Transform.Position.Y);
        bool wasUp = false, cleared = false;
        int still = 0;
        for (int i = 0, n = (int)(seconds * 60); i < n; i++)
        {
            if (SceneManager.ActiveSceneName != scene || target.IsDestroyed) { P.Pad.MoveLeftStick(Vector2.Zero); P.Step(2); return; }
            var at = new Vector2(head.Transform.Position.X, head.Transform.Position.Y);
            var v = body.Velocity;
            float dx = aim.X - at.X;
            bool over = at.Y > aim.Y + 0.2f && MathF.Abs(dx) < 1.3f;
            if (ledge && over && v.Length() < 0.2f && ++still > 20) { P.Pad.MoveLeftStick(Vector2.Zero); P.Step(2); return; }
            if (!(over && v.Length() < 0.2f)) still = 0;
            // Up stays held (holding drifts, it never hops); a hop is a release and a fresh press.
            float wantVx = Math.Clamp(dx * 1.2f, -2.5f, 2.5f);
            float side = MathF.Abs(wantVx - v.X) > 0.4f ? MathF.Sign(wantVx - v.X) : 0f;
            bool resting = v.Length() < 0.2f && head.currentEnergy < head.Limit && aim.Y - at.Y > 2f;
            // A ledge holds the head only once it has been clear above it: up there, stop hopping and come down on it.
            if (at.Y > aim.Y + 2f) cleared = true;
            else if (at.Y < aim.Y - 0.5f) cleared = false;
            bool low = ledge ? !cleared : at.Y < aim.Y + 0.3f;
            bool hop = low && v.Y < 0.5f && head.currentEnergy > 0 && !head.isRecovering && !resting;
            var stick = new Vector2(side, hop && wasUp ? 0 : 1);
            wasUp = stick.Y > 0.1f;
            P.Pad.MoveLeftStick(stick);
            P.Step();
        }
        P.Pad.MoveLeftStick(Vector2.Zero);
        throw new WalkthroughFailure($"the head did not reach '{name}' in {seconds} s; it is at ({head.Transform.Position.X:0.0}, {head.Transform.Position.Y:0.0})");
    }

    static IEnumerable<string> VisibleText() =>
        Engine.Core.World.FindObjectsOfType<Label>(includeInactive: false)
            .Where(l => l.Enabled && Opacity(l) > 0.05f)
            .Select(l => l.PlainText.Length > l.MaxVisibleCharacters ? l.PlainText[..l.MaxVisibleCharacters] : l.PlainText)
            .Where(t => t.Length > 0);

    // The captions of the buttons a player can see and press.
    static IEnumerable<string> Buttons() =>
        Engine.Core.World.FindObjectsOfType<Button>(includeInactive: false)
            .Where(b => b.Enabled && b.Interactable)
            .Select(b => b.GetComponentInChildren<Label>())
            .Where(l => l != null && l.Enabled && Opacity(l) > 0.05f)
            .Select(l => l!.PlainText.Trim());

    // As the label is drawn: its colour, its own fade and the groups above it.
    static float Opacity(Label label)
    {
        float a = label.DrawColor.A * label.FadeAlpha;
        for (var t = label.Transform; t != null && a > 0; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } group) a *= group.Alpha;
        return a;
    }

    static string? SaidLine()
    {
        var bubble = Engine.Core.World.FindObjectOfType<HeadDialog>(includeInactive: true);
        return bubble is { IsShown: true, dialogBox: not null } ? bubble.dialogBox.PlainText : null;
    }

    static string Seen()
    {
        string scene = SceneManager.ActiveSceneName;
        string at = CharController.instance is { } c ? $" at ({c.GetPosition().X:0.0}, {c.GetPosition().Y:0.0})" : "";
        var texts = string.Join(" | ", VisibleText().Distinct().Take(8));
        int minutes = InkManager.instance?.GetTotalMinutes() ?? 0;
        var buttons = string.Join(" | ", Buttons().Distinct().Take(8));
        var selected = EventSystem.Current?.CurrentSelectedGameObject?.Path ?? "nothing";
        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        var logged = errors.Count == 0 ? "" : $", {errors.Count} errors logged, the last: {errors[^1]}";
        return $"scene {scene}{at}, minutes {minutes}, clock {Relogio.GetTime()}, input {(InputManager.DefaultActions.enabled ? "on" : "off")}, texts [{texts}], buttons [{buttons}], selected {selected}{logged}";
    }

    void WalkTo(string name, float seconds)
    {
        Expect(Engine.Core.World.FindObject(name, includeInactive: false) != null, $"there is no '{name}' to walk to");
        Expect(P.WalkTo(name, seconds), $"did not reach '{name}' in {seconds} s");
    }

    void Walk(Vector2 direction, JsonElement s)
    {
        float seconds = Seconds(s, 1f);
        if (!s.TryGetProperty("until", out var until)) { P.Walk(direction, seconds); return; }
        bool done = false;
        for (int i = 0, n = (int)(seconds * 60); i < n && !(done = Holds(until)); i++)
        {
            P.Pad.MoveLeftStick(direction);
            P.Step();
        }
        P.Pad.MoveLeftStick(Vector2.Zero);
        P.Step(2);
        Expect(done || Holds(until), $"walked {seconds} s and {until.GetRawText()} never came true");
    }

    void Press(string what, float gap)
    {
        if (TryButton(what, out var button)) { P.Pad.Press(button); P.Step(); P.Pad.Release(button); P.Step(); }
        else P.Input.Press(KeyOf(what));
        if (gap > 0) P.Seconds(gap);
    }

    void Hold(string what, float seconds)
    {
        if (TryButton(what, out var button)) { P.Hold(button, seconds); return; }
        P.Input.Hold(KeyOf(what), Math.Max(1, (int)MathF.Round(seconds * 60)));
    }

    // A menu choice by its label: along the list with the d-pad (down, or the way given) until the selected button
    // says it, then accept.
    void Choose(string label, string along)
    {
        // A list that does not wrap is searched the other way too.
        foreach (var way in new[] { along, Opposite(along) })
            for (int i = 0; i < 12; i++)
            {
                var selected = EventSystem.Current?.CurrentSelectedGameObject;
                var text = selected?.GetComponentInChildren<Label>()?.PlainText;
                if (text != null && text.Trim() == label) { Press("interact", 0f); return; }
                Press(way, 0.05f);
            }
        throw new WalkthroughFailure($"no button says \"{label}\"");
    }

    static string Opposite(string way) => way switch { "down" => "up", "up" => "down", "left" => "right", _ => "left" };

    // Typing as the window delivers it: the key goes down with its character (capitals under shift), the key comes
    // up; what no key types comes as composed text.
    void Type(string text, float gap)
    {
        foreach (char c in text)
        {
            P.Input.Type(c.ToString());
            if (gap > 0) P.Seconds(gap);
        }
    }

    static bool TryButton(string name, out GamepadButtons button)
    {
        button = name switch
        {
            "interact" => GamepadButtons.South,
            "back" => GamepadButtons.East,
            "pause" => GamepadButtons.Start,
            "up" => GamepadButtons.DpadUp,
            "down" => GamepadButtons.DpadDown,
            "left" => GamepadButtons.DpadLeft,
            "right" => GamepadButtons.DpadRight,
            _ => GamepadButtons.None,
        };
        return button != GamepadButtons.None;
    }

    static Key KeyOf(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: false, out var key) ? key : throw new WalkthroughFailure($"'{name}' is neither a pad button nor a key");

    static Vector2 Direction(string name) => name switch
    {
        "left" => new Vector2(-1, 0),
        "right" => new Vector2(1, 0),
        "up" => new Vector2(0, 1),
        "down" => new Vector2(0, -1),
        _ => throw new WalkthroughFailure($"unknown direction '{name}'"),
    };

    static float Seconds(JsonElement s, float otherwise) => Float(s, "seconds", otherwise);
    static float Float(JsonElement s, string name, float otherwise) => s.TryGetProperty(name, out var v) ? v.GetSingle() : otherwise;
    static int Int(JsonElement s, string name, int otherwise) => s.TryGetProperty(name, out var v) ? v.GetInt32() : otherwise;

    static void Expect(bool ok, string what) { if (!ok) throw new WalkthroughFailure(what); }
}

public sealed class WalkthroughFailure(string message) : Exception(message);
