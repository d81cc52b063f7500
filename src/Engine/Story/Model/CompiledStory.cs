namespace Engine.Story;

/// <summary>A compiled story: read-only code and tables shared by every running state.</summary>
public sealed class CompiledStory
{
    /// <summary>The version of the compiled JSON form this build writes and reads.</summary>
    public const int FormatVersion = 1;
    /// <summary>Parameters a knot or function may take (and so arguments a call may pass); the loader refuses more.</summary>
    public const int MaxParameters = 64;
    /// <summary>Conditions one choice may have; the loader refuses more.</summary>
    public const int MaxChoiceConditions = 64;

    /// <summary>The script's name, taken from its file name.</summary>
    public string Name { get; }
    /// <summary>A fingerprint of the compiled content; saved states carry it so they are never applied to another story.</summary>
    public string Id { get; }

    internal Instruction[] Code { get; }
    internal int[] Lines { get; }
    internal GlobalInfo[] Globals { get; }
    internal Dictionary<string, int> GlobalIndex { get; }
    internal Dictionary<string, StoryValue> Constants { get; }
    internal string[] Counters { get; }
    internal Dictionary<string, int> CounterIndex { get; }
    internal Dictionary<string, PathInfo> Paths { get; }
    internal ChoiceInfo[] Choices { get; }
    internal SequenceInfo[] Sequences { get; }

    internal CompiledStory(string name, string id, Instruction[] code, int[] lines, GlobalInfo[] globals,
        Dictionary<string, StoryValue> constants, string[] counters, Dictionary<string, PathInfo> paths,
        ChoiceInfo[] choices, SequenceInfo[] sequences)
    {
        Name = name; Id = id; Code = code; Lines = lines; Globals = globals; Constants = constants;
        Counters = counters; Paths = paths; Choices = choices; Sequences = sequences;
        GlobalIndex = new(StringComparer.Ordinal);
        for (int i = 0; i < globals.Length; i++) GlobalIndex[globals[i].Name] = i;
        CounterIndex = new(StringComparer.Ordinal);
        for (int i = 0; i < counters.Length; i++) CounterIndex[counters[i]] = i;
    }

    /// <summary>The names of the knots and stitches that can be jumped to.</summary>
    public IEnumerable<string> PathNames => Paths.Values.Where(p => !p.IsFunction).Select(p => p.Path);

    /// <summary>The names of the global variables.</summary>
    public IEnumerable<string> VariableNames => Globals.Select(g => g.Name);

    /// <summary>Reads a compiled story from its JSON form; null with a message when the text is not a valid compiled story.</summary>
    public static CompiledStory? FromJson(string json, out string? error) => CompiledStoryJson.Read(json, out error);

    /// <summary>Writes the compiled story as JSON.</summary>
    public string ToJson() => CompiledStoryJson.Write(this);

    internal int LineOf(int pc) => pc >= 0 && pc < Lines.Length ? Lines[pc] : 0;
}
