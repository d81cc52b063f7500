using System.Text;

namespace Engine.Story;

/// <summary>How text, newlines and glue join into lines, following ink's rules: newlines never stack or lead,
/// glue swallows the newlines around it, and whitespace at the start and end of a function's output is trimmed.</summary>
internal static class OutputStream
{
    /// <summary>Output items one step may scan, and characters it may build, for the cost of one more step.</summary>
    public const int ItemsPerStep = 32, CharsPerStep = 64;

    public static void ChargeItems(StateData d, int items) => d.Work += items / ItemsPerStep;
    public static void ChargeChars(StateData d, int chars) => d.Work += chars / CharsPerStep;

    static bool IsWhitespace(string s)
    {
        foreach (var c in s) if (c != ' ' && c != '\t') return false;
        return true;
    }

    public static void PushText(StateData d, string text)
    {
        if (text.Length == 0) return;
        ChargeChars(d, text.Length);
        if (text.IndexOf('\n') >= 0)
        {
            // Text from a variable may hold line breaks; treat each as a newline.
            var parts = text.Split('\n');
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) PushNewline(d);
                if (parts[i].Length > 0) PushText(d, parts[i]);
            }
            return;
        }
        if (InTag(d)) { d.Output.Add(new OutItem(OutKind.Text, text)); return; }
        if (!IsWhitespace(text))
        {
            FindTrim(d, out int glue, out int function);
            if (glue >= 0) RemoveGlue(d);
            if (function >= 0) foreach (var f in d.Frames) f.OutputStart = -1;
        }
        d.Output.Add(new OutItem(OutKind.Text, text));
    }

    // A dynamic tag collects its text as it runs; newlines and glue mean nothing inside it.
    static bool InTag(StateData d) => d.InTag;

    public static void PushNewline(StateData d)
    {
        if (InTag(d)) return;
        FindTrim(d, out int glue, out int function);
        if (glue >= 0 || function >= 0) return;
        if (EndsInNewline(d) || !ContainsContent(d)) return;
        d.Output.Add(new OutItem(OutKind.Newline));
    }

    public static void PushGlue(StateData d)
    {
        // Glue removes the newlines (and whitespace between them) at the end of the stream.
        int removeFrom = -1, i0 = d.Output.Count - 1, i;
        for (i = i0; i >= 0; i--)
        {
            var o = d.Output[i];
            if (o.Kind == OutKind.StringStart) break;
            if (o.Kind == OutKind.Text && !IsWhitespace(o.Text!)) break;
            if (o.Kind == OutKind.Newline) removeFrom = i;
        }
        ChargeItems(d, i0 - i);
        if (removeFrom >= 0)
            for (int j = removeFrom; j < d.Output.Count;)
                if (d.Output[j].Kind is OutKind.Text or OutKind.Newline) d.Output.RemoveAt(j); else j++;
        d.Output.Add(new OutItem(OutKind.Glue));
    }

    static void FindTrim(StateData d, out int glue, out int function)
    {
        glue = -1;
        var top = d.Top;
        function = top.Kind == FrameKind.Function ? top.OutputStart : -1;
        int i;
        for (i = d.Output.Count - 1; i >= 0; i--)
        {
            var k = d.Output[i].Kind;
            if (k == OutKind.Glue) { glue = i; break; }
            if (k == OutKind.StringStart) { if (i >= function) function = -1; break; }
        }
        ChargeItems(d, d.Output.Count - i);
    }

    static void RemoveGlue(StateData d)
    {
        for (int i = d.Output.Count - 1; i >= 0; i--)
        {
            var k = d.Output[i].Kind;
            if (k == OutKind.Glue) d.Output.RemoveAt(i);
            else if (k == OutKind.StringStart) break;
        }
    }

    /// <summary>Drops trailing newlines and whitespace a function produced, when it returns.</summary>
    public static void TrimFunctionEnd(StateData d, int start)
    {
        if (start < 0) start = 0;
        for (int i = d.Output.Count - 1; i >= start; i--)
        {
            var o = d.Output[i];
            if (o.Kind == OutKind.Newline || (o.Kind == OutKind.Text && IsWhitespace(o.Text!))) d.Output.RemoveAt(i);
            else if (o.Kind == OutKind.Text) break;
        }
    }

    public static bool EndsInNewline(StateData d)
    {
        for (int i = d.Output.Count - 1; i >= 0; i--)
        {
            var o = d.Output[i];
            if (o.Kind == OutKind.StringStart) break;
            if (o.Kind == OutKind.Newline) return true;
            if (o.Kind == OutKind.Text && !IsWhitespace(o.Text!)) break;
        }
        return false;
    }

    // Spaces alone are not a line: "* [Go] -> on" leaves the space after its bracket, which must not print an empty line.
    static bool ContainsContent(StateData d)
    {
        for (int i = 0; i < d.Output.Count; i++)
        {
            var o = d.Output[i];
            if (o.Kind == OutKind.Text && !IsWhitespace(o.Text!)) { ChargeItems(d, i); return true; }
        }
        ChargeItems(d, d.Output.Count);
        return false;
    }

    public static bool InStringEvaluation(StateData d)
    {
        for (int i = d.Output.Count - 1; i >= 0; i--)
            if (d.Output[i].Kind == OutKind.StringStart) { ChargeItems(d, d.Output.Count - i); return true; }
        ChargeItems(d, d.Output.Count);
        return false;
    }

    /// <summary>Ends a tag with dynamic content: the text since its start becomes one tag.</summary>
    public static void EndTag(StateData d)
    {
        d.InTag = false;
        int start = -1;
        for (int i = d.Output.Count - 1; i >= 0 && start < 0; i--) if (d.Output[i].Kind == OutKind.TagStart) start = i;
        if (start < 0) return;
        var sb = new StringBuilder();
        for (int i = start + 1; i < d.Output.Count; i++)
            if (d.Output[i].Kind == OutKind.Text) sb.Append(d.Output[i].Text);
        d.Output.RemoveRange(start, d.Output.Count - start);
        var text = Clean(sb.ToString().Replace('\n', ' ')).Trim();
        if (text.Length > 0) d.Output.Add(new OutItem(OutKind.Tag, text));
    }

    /// <summary>Ends a string evaluation: the text since its start becomes a string, its tags go to <paramref name="tags"/>.</summary>
    public static string EndString(StateData d, List<string> tags)
    {
        int start = d.Output.FindLastIndex(o => o.Kind == OutKind.StringStart);
        if (start < 0) return "";
        var sb = new StringBuilder();
        for (int i = start + 1; i < d.Output.Count; i++)
        {
            var o = d.Output[i];
            if (o.Kind == OutKind.Text) sb.Append(o.Text);
            else if (o.Kind == OutKind.Tag) tags.Add(o.Text!);
        }
        ChargeItems(d, d.Output.Count - start);
        ChargeChars(d, sb.Length);
        d.Output.RemoveRange(start, d.Output.Count - start);
        return sb.ToString();
    }

    /// <summary>The text of the stream with whitespace cleaned: runs of spaces become one, and none lead or end a line.</summary>
    public static string Text(StateData d)
    {
        var raw = new StringBuilder();
        foreach (var o in d.Output)
        {
            if (o.Kind == OutKind.Text) raw.Append(o.Text);
            else if (o.Kind == OutKind.Newline) raw.Append('\n');
        }
        ChargeItems(d, d.Output.Count);
        ChargeChars(d, raw.Length);
        return Clean(raw.ToString());
    }

    public static string Clean(string str)
    {
        var sb = new StringBuilder(str.Length);
        int wsStart = -1, lineStart = 0;
        for (int i = 0; i < str.Length; i++)
        {
            char c = str[i];
            bool ws = c == ' ' || c == '\t';
            if (ws && wsStart == -1) wsStart = i;
            if (!ws)
            {
                if (c != '\n' && wsStart > 0 && wsStart != lineStart) sb.Append(' ');
                wsStart = -1;
            }
            if (c == '\n') lineStart = i + 1;
            if (!ws) sb.Append(c);
        }
        return sb.ToString();
    }

    public static List<string> Tags(StateData d)
    {
        var tags = new List<string>();
        int depth = 0;
        foreach (var o in d.Output)
        {
            if (o.Kind == OutKind.StringStart) depth++;
            else if (o.Kind == OutKind.Tag && depth == 0) tags.Add(o.Text!);
        }
        return tags;
    }

    public static int TagCount(StateData d)
    {
        int n = 0;
        foreach (var o in d.Output) if (o.Kind == OutKind.Tag) n++;
        return n;
    }
}
