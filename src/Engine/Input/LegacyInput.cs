using System.Text.Json;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The older input queries: keys by code or name, and named button axes read from a content file.
/// They look at the devices directly and do not depend on any action being enabled.
/// </summary>
/// <remarks>
/// Axes file: <c>{ "axes": [ { "name": "Vertical", "positive": ["&lt;Keyboard&gt;/w"], "negative": ["&lt;Keyboard&gt;/s"],
/// "analog": ["&lt;Gamepad&gt;/leftStick/y"], "gravity": 3, "sensitivity": 3, "dead": 0.001, "snap": true, "invert": false } ] }</c>.
/// Buttons move the value towards ±1 at "sensitivity" per second and back to 0 at "gravity" per second;
/// "snap" jumps to 0 when the opposite button is pressed. Analog controls count as they are, past the
/// dead zone. Entries with the same name add their sources; the larger value wins.
/// </remarks>
public static class LegacyInput
{
    sealed class Axis
    {
        public required string Name;
        public ControlPath[] Positive = Array.Empty<ControlPath>(), Negative = Array.Empty<ControlPath>(), Analog = Array.Empty<ControlPath>();
        public InputControl[] PositiveControls = Array.Empty<InputControl>(), NegativeControls = Array.Empty<InputControl>(), AnalogControls = Array.Empty<InputControl>();
        public float Gravity = 1000, Sensitivity = 1000, Dead = 0.001f;
        public bool Snap, Invert;
        public float Value;
    }

    static readonly List<Axis> axes = new();
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    static int resolvedVersion = -1;

    /// <summary>Whether the key is held.</summary>
    public static bool GetKey(Key key)
    {
        foreach (var d in InputSystem.DeviceList) if (d is Keyboard k && k.IsDown(key)) return true;
        return false;
    }

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(Key key)
    {
        foreach (var d in InputSystem.DeviceList) if (d is Keyboard k && k.WasPressedThisFrame(key)) return true;
        return false;
    }

    /// <summary>Whether the key went up this frame.</summary>
    public static bool GetKeyUp(Key key)
    {
        foreach (var d in InputSystem.DeviceList) if (d is Keyboard k && k.WasReleasedThisFrame(key)) return true;
        return false;
    }

    /// <summary>Whether the named key ("h", "space", "escape", "[1]") is held; an unknown name is logged once and reads false.</summary>
    public static bool GetKey(string name) => ParseKey(name, out var key) && GetKey(key);
    /// <summary>Whether the named key went down this frame.</summary>
    public static bool GetKeyDown(string name) => ParseKey(name, out var key) && GetKeyDown(key);
    /// <summary>Whether the named key went up this frame.</summary>
    public static bool GetKeyUp(string name) => ParseKey(name, out var key) && GetKeyUp(key);

    /// <summary>Whether any key or button of any device is held.</summary>
    public static bool AnyKey
    {
        get
        {
            foreach (var d in InputSystem.DeviceList)
                foreach (var c in d.AllControlList)
                    if (c is ButtonControl && c.Parent is not StickControl && c.IsPressed) return true;
            return false;
        }
    }

    /// <summary>Whether any key or button of any device went down this frame.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            foreach (var d in InputSystem.DeviceList) if (d.AnyButtonPressedThisFrame) return true;
            return false;
        }
    }

    /// <summary>The smoothed value of a named axis, -1..1; 0 (logged once) for an unknown name.</summary>
    public static float GetAxis(string name) => Read(name, raw: false);
    /// <summary>The unsmoothed value of a named axis: -1, 0 or 1 from buttons, or the analog value.</summary>
    public static float GetAxisRaw(string name) => Read(name, raw: true);

    /// <summary>Whether a positive button of the named axis is held.</summary>
    public static bool GetButton(string name) => AnyPositive(name, down: false);
    /// <summary>Whether a positive button of the named axis went down this frame.</summary>
    public static bool GetButtonDown(string name) => AnyPositive(name, down: true);

    /// <summary>Names of the axes loaded.</summary>
    public static IEnumerable<string> AxisNames
    {
        get { foreach (var a in axes) yield return a.Name; }
    }

    /// <summary>Replaces the named axes with those of a file; bad entries are logged and skipped.</summary>
    public static void LoadAxes(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Error($"Input axes \"{path}\": cannot read the file ({e.Message})");
            return;
        }
        LoadAxesJson(text, path);
    }

    /// <summary>Replaces the named axes with those of a JSON text; bad entries are logged with the source and skipped.</summary>
    public static void LoadAxesJson(string json, string source)
    {
        axes.Clear();
        resolvedVersion = -1;
        var doc = ContentJson.Parse(json, source);
        if (doc == null) return;
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("axes", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Input axes \"{source}\": expected {{ \"axes\": [ ... ] }}");
                return;
            }
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var where = $"Input axes \"{source}\": axis {i++}";
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString()!.Length == 0)
                {
                    Log.Error($"{where}: has no name; skipped");
                    continue;
                }
                var axis = new Axis { Name = n.GetString()! };
                where = $"Input axes \"{source}\": axis \"{axis.Name}\"";
                foreach (var p in e.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "name": break;
                        case "positive": axis.Positive = Paths(p.Value, where, p.Name); break;
                        case "negative": axis.Negative = Paths(p.Value, where, p.Name); break;
                        case "analog": axis.Analog = Paths(p.Value, where, p.Name); break;
                        case "gravity": axis.Gravity = Number(p.Value, where, p.Name, axis.Gravity); break;
                        case "sensitivity": axis.Sensitivity = Number(p.Value, where, p.Name, axis.Sensitivity); break;
                        case "dead": axis.Dead = Number(p.Value, where, p.Name, axis.Dead); break;
                        case "snap": axis.Snap = p.Value.ValueKind == JsonValueKind.True; break;
                        case "invert": axis.Invert = p.Value.ValueKind == JsonValueKind.True; break;
                        default: Log.Error($"{where}: unknown field \"{p.Name}\""); break;
                    }
                }
                axes.Add(axis);
            }
        }
    }

    static ControlPath[] Paths(JsonElement e, string where, string field)
    {
        var list = new List<ControlPath>();
        if (e.ValueKind != JsonValueKind.Array) { Log.Error($"{where}: \"{field}\" must be an array of control paths"); return list.ToArray(); }
        foreach (var p in e.EnumerateArray())
        {
            var text = p.ValueKind == JsonValueKind.String ? p.GetString() : null;
            if (ControlPath.TryParse(text, out var path, out var err)) list.Add(path);
            else Log.Error($"{where}: {field} \"{text}\": {err}; skipped");
        }
        return list.ToArray();
    }

    static float Number(JsonElement e, string where, string field, float fallback)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && f >= 0) return f;
        Log.Error($"{where}: \"{field}\" must be a number of at least 0, not {e.GetRawText()}");
        return fallback;
    }

    internal static void Update(double dt)
    {
        if (axes.Count == 0) return;
        EnsureResolved();
        float step = (float)dt;
        foreach (var a in axes)
        {
            float target = Digital(a);
            if (a.Snap && target != 0 && MathF.Sign(target) != MathF.Sign(a.Value) && a.Value != 0) a.Value = 0;
            if (target != 0) a.Value = MoveTowards(a.Value, target, a.Sensitivity * step);
            else a.Value = MoveTowards(a.Value, 0, a.Gravity * step);
        }
    }

    internal static void Reset()
    {
        axes.Clear();
        reported.Clear();
        resolvedVersion = -1;
    }

    static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;

    static float Digital(Axis a)
    {
        float v = 0;
        foreach (var c in a.PositiveControls) if (c.IsPressed) { v += 1; break; }
        foreach (var c in a.NegativeControls) if (c.IsPressed) { v -= 1; break; }
        return v;
    }

    static float Analog(Axis a)
    {
        float best = 0;
        foreach (var c in a.AnalogControls)
        {
            float v = c.ReadFloat();
            if (MathF.Abs(v) > a.Dead && MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    static float Read(string name, bool raw)
    {
        EnsureResolved();
        bool found = false;
        float best = 0;
        foreach (var a in axes)
        {
            if (!string.Equals(a.Name, name, StringComparison.Ordinal)) continue;
            found = true;
            float digital = raw ? Digital(a) : a.Value;
            if (MathF.Abs(digital) < a.Dead) digital = 0;
            float analog = Analog(a);
            float v = MathF.Abs(analog) > MathF.Abs(digital) ? analog : digital;
            if (a.Invert) v = -v;
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        if (!found) ReportOnce("axis:" + name, $"Input axis \"{name}\" is not set up");
        return best;
    }

    static bool AnyPositive(string name, bool down)
    {
        EnsureResolved();
        bool found = false;
        foreach (var a in axes)
        {
            if (!string.Equals(a.Name, name, StringComparison.Ordinal)) continue;
            found = true;
            foreach (var c in a.PositiveControls) if (down ? c.WasPressedThisFrame : c.IsPressed) return true;
        }
        if (!found) ReportOnce("axis:" + name, $"Input axis \"{name}\" is not set up");
        return false;
    }

    static void EnsureResolved()
    {
        if (resolvedVersion == InputSystem.DevicesVersion) return;
        resolvedVersion = InputSystem.DevicesVersion;
        var scratch = new List<InputControl>();
        foreach (var a in axes)
        {
            a.PositiveControls = Resolve(a.Positive, scratch);
            a.NegativeControls = Resolve(a.Negative, scratch);
            a.AnalogControls = Resolve(a.Analog, scratch);
        }
    }

    static InputControl[] Resolve(ControlPath[] paths, List<InputControl> scratch)
    {
        scratch.Clear();
        foreach (var p in paths)
            foreach (var d in InputSystem.Devices) p.Resolve(d, scratch);
        return scratch.ToArray();
    }

    static bool ParseKey(string name, out Key key)
    {
        if (KeyNames.TryParse(name, out key)) return true;
        ReportOnce("key:" + name, $"Input: no key is named \"{name}\"");
        return false;
    }

    static void ReportOnce(string id, string message)
    {
        // The string concatenation above only happens on the error path.
        if (reported.Add(id)) Log.Error(message);
    }
}
