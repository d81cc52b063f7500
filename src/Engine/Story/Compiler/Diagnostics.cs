namespace Engine.Story;

/// <summary>Collects compiler messages for one script.</summary>
internal sealed class Diagnostics(string file)
{
    public readonly string File = file;
    public readonly List<StoryDiagnostic> List = new();
    public bool HasErrors { get; private set; }

    public void Error(int line, int col, string message)
    {
        HasErrors = true;
        if (List.Count < 500) List.Add(new StoryDiagnostic(File, line, col, StoryErrorType.Error, message));
    }

    public void Warning(int line, int col, string message)
    {
        if (List.Count < 500) List.Add(new StoryDiagnostic(File, line, col, StoryErrorType.Warning, message));
    }
}

/// <summary>The script's lines with comments blanked out (columns and line numbers are kept).</summary>
internal static class ScriptSource
{
    /// <summary>How deeply brackets, blocks, alternatives and choices may nest. The compiler recurses on nesting, so
    /// a limit far above any real script keeps a hostile or broken one from exhausting the stack.</summary>
    public const int MaxNesting = 64;

    public static string[] Lines(string source, Diagnostics diag)
    {
        var chars = (source ?? "").Replace("\r\n", "\n").Replace('\r', '\n').ToCharArray();
        int line = 1, col = 1;
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (c == '\\' && i + 1 < chars.Length && chars[i + 1] != '\n') { i++; col += 2; continue; }
            if (c == '/' && i + 1 < chars.Length && chars[i + 1] == '/')
            {
                while (i < chars.Length && chars[i] != '\n') chars[i++] = ' ';
                i--; continue;
            }
            if (c == '/' && i + 1 < chars.Length && chars[i + 1] == '*')
            {
                int startLine = line, startCol = col;
                chars[i] = chars[i + 1] = ' ';
                i += 2;
                bool closed = false;
                for (; i < chars.Length; i++)
                {
                    if (chars[i] == '*' && i + 1 < chars.Length && chars[i + 1] == '/') { chars[i] = chars[i + 1] = ' '; i++; closed = true; break; }
                    if (chars[i] == '\n') line++; else chars[i] = ' ';
                }
                if (!closed) diag.Error(startLine, startCol, "Comment '/*' is never closed with '*/'");
                continue;
            }
            if (c == '\n') { line++; col = 1; } else col++;
        }
        return new string(chars).Split('\n');
    }

    public static bool IsIdentStart(char c) => char.IsLetter(c) || c == '_';
    public static bool IsIdentChar(char c) => char.IsLetterOrDigit(c) || c == '_';

    public static bool IsIdentifier(string s) =>
        s.Length > 0 && IsIdentStart(s[0]) && s.All(IsIdentChar);

    /// <summary>Index of the '}' that closes the '{' at <paramref name="open"/>, or -1; skips escapes, and quoted
    /// strings with the logic they hold (whose own quotes and braces nest).</summary>
    public static int MatchBrace(string s, int open, int end) => Find(s, open, end, '}', Mode.CloseBrace, null);

    /// <summary>Positions of a character at brace depth zero and outside strings, between from and to.</summary>
    public static List<int> TopLevel(string s, int from, int to, char target, bool firstOnly = false)
    {
        var found = new List<int>();
        if (firstOnly) { int i = Find(s, from, to, target, Mode.TopLevel, null); if (i >= 0) found.Add(i); }
        else Find(s, from, to, target, Mode.TopLevel, found);
        return found;
    }

    /// <summary>Index of the quote that ends a string whose text starts at <paramref name="from"/>, or -1; quotes
    /// inside its {logic} belong to strings of their own.</summary>
    public static int StringEnd(string s, int from, int to) => Find(s, from, to, '"', Mode.StringEnd, null);

    enum Mode { TopLevel, CloseBrace, StringEnd }

    static int Find(string s, int from, int to, char target, Mode mode, List<int>? all)
    {
        // Braces are counted; a string remembers the brace depth it opened at, and logic inside it ({...}) suspends it
        // until the depth falls back there.
        int depth = 0;
        bool inString = mode == Mode.StringEnd;
        List<int>? strings = inString ? new List<int> { 0 } : null;
        for (int i = from; i < to; i++)
        {
            char c = s[i];
            if (c == '\\') { i++; continue; }
            if (inString)
            {
                if (c == '"')
                {
                    inString = false;
                    strings!.RemoveAt(strings.Count - 1);
                    if (mode == Mode.StringEnd && strings.Count == 0) return i;
                }
                else if (c == '{') { depth++; inString = false; }
                continue;
            }
            if (c == '"') { inString = true; (strings ??= new List<int>()).Add(depth); continue; }
            if (c == '{') { depth++; continue; }
            if (c == '}' && depth > 0)
            {
                depth--;
                if (strings is { Count: > 0 } && strings[^1] == depth) inString = true;
                else if (mode == Mode.CloseBrace && depth == 0) return i;
                continue;
            }
            if (mode == Mode.TopLevel && c == target && depth == 0)
            {
                if (all == null) return i;
                all.Add(i);
            }
        }
        return -1;
    }
}
