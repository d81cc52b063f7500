using System.Globalization;

namespace Engine.Input;

/// <summary>One entry of a list such as "Hold(duration=0.2),Press": a name and its parameters.</summary>
internal sealed class NamedParameters
{
    public string Name { get; }
    readonly List<(string key, string value)> parameters;

    NamedParameters(string name, List<(string, string)> parameters) { Name = name; this.parameters = parameters; }

    /// <summary>Splits a comma list of entries; returns false with a reason when it is malformed.</summary>
    public static bool TryParseList(string? text, out List<NamedParameters> list, out string error)
    {
        list = new();
        error = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOfAny(new[] { '(', ',' }, i);
            string name = (open < 0 ? text[i..] : text[i..open]).Trim();
            if (name.Length == 0) { error = $"missing name in \"{text}\""; return false; }
            var ps = new List<(string, string)>();
            if (open >= 0 && text[open] == '(')
            {
                int close = text.IndexOf(')', open);
                if (close < 0) { error = $"unclosed \"(\" in \"{text}\""; return false; }
                foreach (var pair in text[(open + 1)..close].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    int eq = pair.IndexOf('=');
                    if (eq <= 0) { error = $"parameter \"{pair}\" of {name} is not name=value"; return false; }
                    ps.Add((pair[..eq].Trim(), pair[(eq + 1)..].Trim()));
                }
                i = close + 1;
                if (i < text.Length && text[i] != ',') { error = $"unexpected text after {name}(...) in \"{text}\""; return false; }
                i++;
            }
            else i = open < 0 ? text.Length : open + 1;
            list.Add(new NamedParameters(name, ps));
        }
        return true;
    }

    /// <summary>Reads a number parameter; a missing one gives the default, a malformed one is reported.</summary>
    public float GetFloat(string key, float fallback, List<string> problems)
    {
        foreach (var (k, v) in parameters)
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase))
            {
                if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
                problems.Add($"{Name}: \"{key}={v}\" is not a number");
            }
        return fallback;
    }

    /// <summary>Reads a text parameter, or the default when absent.</summary>
    public string GetString(string key, string fallback)
    {
        foreach (var (k, v) in parameters) if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return v;
        return fallback;
    }

    /// <summary>Parameter names not in the accepted set, for reporting.</summary>
    public void CheckKnown(List<string> problems, params string[] known)
    {
        foreach (var (k, _) in parameters)
            if (Array.FindIndex(known, x => string.Equals(x, k, StringComparison.OrdinalIgnoreCase)) < 0)
                problems.Add($"{Name} has no parameter \"{k}\"");
    }
}
