/*
 * Turns a binding path into a device filter and a list of segments, then finds the controls it
 * names. TryParse is the way in: it checks the syntax, then the layout, then tries the path on a
 * sample device if there is one. Resolve later walks a real device's control tree, one segment per
 * level. A parsed path holds no device, so it can be resolved again whenever the set of devices
 * changes.
 */
namespace Engine.Input;

/// <summary>
/// A parsed binding path: "&lt;Layout&gt;/control/part", "*/{Usage}" or with "*" wildcards in a name
/// ("&lt;Touchscreen&gt;/touch*/press"). Names match case-insensitively.
/// </summary>
internal sealed class ControlPath
{
    // Layouts a path may name; controls are checked against a sample device where we have one.
    static readonly string[] knownLayouts = { "Keyboard", "Mouse", "Gamepad", "Touchscreen", "Joystick", "Pointer", "Pen", "XRController" };
    /// <summary>
    /// Built on first use and then kept; they serve only as control trees to test paths against.
    /// </summary>
    static Dictionary<string, InputDevice>? samples;

    public string Text { get; }
    public string? Layout { get; }      // null for "*"
    readonly string[] segments;

    ControlPath(string text, string? layout, string[] segments) { Text = text; Layout = layout; this.segments = segments; }

    /// <summary>
    /// Use path only when this returns true; otherwise error holds the reason.
    /// </summary>
    public static bool TryParse(string? text, out ControlPath path, out string error)
    {
        path = null!;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "empty path"; return false; }
        var parts = text.Split('/');
        if (parts.Length < 2 || parts[1].Length == 0) { error = "a path needs a device and a control"; return false; }
        string head = parts[0];
        string? layout;
        if (head == "*") layout = null;
        else if (head.Length > 2 && head[0] == '<' && head[^1] == '>') layout = head[1..^1];
        else { error = "the device must be \"<Layout>\" or \"*\""; return false; }
        var segs = parts[1..];
        // Braces must enclose the whole segment: "{Submit}" passes, "{Submit" fails. An empty
        // segment, as left by a trailing slash, fails too.
        foreach (var s in segs)
            if (s.Length == 0 || (s[0] == '{') != (s[^1] == '}')) { error = $"bad segment \"{s}\""; return false; }
        path = new ControlPath(text, layout, segs);
        // With "*" there is no layout to check against, so a misspelled control parses and simply
        // resolves to nothing.
        if (layout != null)
        {
            bool known = false;
            foreach (var k in knownLayouts) if (string.Equals(k, layout, StringComparison.OrdinalIgnoreCase)) known = true;
            if (!known) { error = $"unknown device layout \"{layout}\""; return false; }
            var sample = Sample(layout);
            if (sample != null && !path.HasAnyMatch(sample)) { error = $"the {layout} has no control \"{string.Join('/', segs)}\""; return false; }
        }
        return true;
    }

    static InputDevice? Sample(string layout)
    {
        samples ??= new(StringComparer.OrdinalIgnoreCase)
        {
            ["Keyboard"] = new Keyboard(), ["Mouse"] = new Mouse(), ["Gamepad"] = new Gamepad(),
            ["Touchscreen"] = new Touchscreen(), ["Joystick"] = new Joystick(),
        };
        // Null for known layouts without a sample, such as Pen; their control names are then
        // accepted unchecked.
        return samples.TryGetValue(layout, out var d) ? d : null;
    }

    bool HasAnyMatch(InputDevice device)
    {
        var found = new List<InputControl>();
        Resolve(device, found);
        return found.Count > 0;
    }

    public bool MatchesDevice(InputDevice device) => Layout == null || device.IsLayout(Layout);

    /// <summary>Adds every control of the device the path names.</summary>
    public void Resolve(InputDevice device, List<InputControl> into)
    {
        if (!MatchesDevice(device)) return;
        Match(device.Controls, 0, into);
    }

    /// <summary>
    /// Only the last segment adds controls; earlier ones choose where to descend. For "dpad/up",
    /// index 0 finds dpad and index 1 finds up among its children.
    /// </summary>
    void Match(IReadOnlyList<InputControl> level, int index, List<InputControl> into)
    {
        string seg = segments[index];
        foreach (var c in level)
        {
            if (!SegmentMatches(seg, c)) continue;
            // The list may already hold matches from other devices, so this appends and keeps
            // entries unique.
            if (index == segments.Length - 1) { if (!into.Contains(c)) into.Add(c); }
            else Match(c.Children, index + 1, into);
        }
    }

    static bool SegmentMatches(string seg, InputControl c)
    {
        if (seg[0] == '{') return c.HasUsage(seg[1..^1]);
        return Glob(seg, c.Name);
    }

    static bool Glob(ReadOnlySpan<char> pattern, ReadOnlySpan<char> name)
    {
        if (pattern.IsEmpty) return name.IsEmpty;
        if (pattern[0] == '*')
        {
            // Tries each length the star could cover, including none: for "touch*" and "touch3"
            // the rest matches once the star has taken "3".
            for (int i = 0; i <= name.Length; i++) if (Glob(pattern[1..], name[i..])) return true;
            return false;
        }
        return !name.IsEmpty && char.ToLowerInvariant(pattern[0]) == char.ToLowerInvariant(name[0]) && Glob(pattern[1..], name[1..]);
    }

    public override string ToString() => Text;
}
