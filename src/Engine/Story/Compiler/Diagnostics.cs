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

    /// <summary>Index of the '}' that closes the '{' at <paramref name="open"/>, or -1. Inside braces, quotes start
    /// strings only where logic is expected (a condition, an expression); in text (the branches after a condition's
    /// ':', the parts of an alternative) a quote is just a character, as in dialogue: <c>{met: "Again?|"Hello."}</c>.</summary>
    public static int MatchBrace(string s, int open, int end) => new BraceScan(s, end).Brace(open, 0);

    /// <summary>Positions of a character outside any braces between from and to. In logic (the default) quoted
    /// strings are skipped; with <paramref name="text"/> the slice is text, where quotes are characters.</summary>
    public static List<int> TopLevel(string s, int from, int to, char target, bool firstOnly = false, bool text = false)
    {
        var found = new List<int>();
        new BraceScan(s, to).Level(from, 0, text, target, found, firstOnly);
        return found;
    }

    /// <summary>Index of the quote that ends a string whose text starts at <paramref name="from"/>, or -1; quotes
    /// inside its {logic} belong to strings of their own.</summary>
    public static int StringEnd(string s, int from, int to) => new BraceScan(s, to).String(from - 1, 0);

    /// <summary>One scan of a line. Braces nest to any depth; past <see cref="MaxNesting"/> they are only counted. The
    /// close of each brace is found once, so trying a brace's content as logic and then as text stays linear.</summary>
    sealed class BraceScan(string s, int end)
    {
        Dictionary<int, int>? closes;

        public int Brace(int open, int depth)
        {
            if (closes != null && closes.TryGetValue(open, out var known)) return known;
            int close = depth >= MaxNesting ? Counted(open) : Uncached(open, depth);
            (closes ??= new Dictionary<int, int>())[open] = close;
            return close;
        }

        int Uncached(int open, int depth)
        {
            int j = open + 1;
            while (j < end && (s[j] == ' ' || s[j] == '\t')) j++;
            // {&a|b}, {~a|b}, {!a|b} are alternatives: all text.
            if (j < end && (s[j] == '&' || s[j] == '~' || (s[j] == '!' && !(j + 1 < end && s[j + 1] == '='))))
                return Level(j + 1, depth, text: true, '\0', null, false);
            // Logic up to a ':' (a condition, text after it) or a lone '|' (an alternative after all: all text).
            int k = Level(j, depth, text: false, '\0', null, false, stopAtSeparator: true);
            if (k < 0 || s[k] == '}') return k;
            return Level(s[k] == ':' ? k + 1 : j, depth, text: true, '\0', null, false);
        }

        /// <summary>The index of the quote ending the string whose opening quote is at <paramref name="open"/>.</summary>
        public int String(int open, int depth)
        {
            for (int i = open + 1; i < end; i++)
            {
                char c = s[i];
                if (c == '\\') { i++; continue; }
                if (c == '"') return i;
                if (c == '{' && (i = Brace(i, depth + 1)) < 0) return -1;
            }
            return -1;
        }

        /// <summary>Scans one level from <paramref name="from"/> to the '}' that ends it (its index) or the end (-1),
        /// collecting <paramref name="target"/> characters met at this level.</summary>
        public int Level(int from, int depth, bool text, char target, List<int>? found, bool firstOnly, bool stopAtSeparator = false)
        {
            for (int i = from; i < end; i++)
            {
                char c = s[i];
                if (c == '\\') { i++; continue; }
                if (c == '"' && !text) { if ((i = String(i, depth)) < 0) return -1; continue; }
                if (c == '{') { if ((i = Brace(i, depth + 1)) < 0) return -1; continue; }
                if (c == '}') return i;
                if (stopAtSeparator && c == ':') return i;
                if (stopAtSeparator && c == '|')
                {
                    if (i + 1 < end && s[i + 1] == '|') { i++; continue; }
                    return i;
                }
                if (found != null && c == target) { found.Add(i); if (firstOnly) return i; }
            }
            return -1;
        }

        /// <summary>Too deep to tell logic from text: braces are counted and strings skipped.</summary>
        int Counted(int open)
        {
            int depth = 0;
            bool inString = false;
            for (int i = open; i < end; i++)
            {
                char c = s[i];
                if (c == '\\') { i++; continue; }
                if (c == '"') { inString = !inString; continue; }
                if (inString) continue;
                if (c == '{') depth++;
                else if (c == '}' && --depth == 0) return i;
            }
            return -1;
        }
    }
}
