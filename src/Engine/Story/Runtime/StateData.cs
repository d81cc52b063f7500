namespace Engine.Story;

internal enum FrameKind : byte { Root, Function }
internal enum OutKind : byte { Text, Newline, Glue, Tag, StringStart, TagStart }

/// <summary>One item of the output stream of the line being built.</summary>
internal readonly record struct OutItem(OutKind Kind, string? Text = null);

/// <summary>A call frame: where it is, its temporary variables, its sub-routine returns and where its output began.</summary>
internal sealed class Frame
{
    public FrameKind Kind;
    public int Pc;
    public Dictionary<string, StoryValue> Temps = new(StringComparer.Ordinal);
    public List<int> Returns = new();
    public int OutputStart = -1;
    /// <summary>Parameters passed by reference, by name; null while there are none.</summary>
    public Dictionary<string, VarRef>? Refs;

    public Frame Clone() => new()
    {
        Kind = Kind, Pc = Pc, OutputStart = OutputStart,
        Refs = Refs == null ? null : new Dictionary<string, VarRef>(Refs, StringComparer.Ordinal),
        Temps = new Dictionary<string, StoryValue>(Temps, StringComparer.Ordinal), Returns = new List<int>(Returns),
    };
}

/// <summary>A variable passed by reference: a global (by index), or a temporary of a frame (by name).</summary>
internal readonly record struct VarRef(int Frame, int Global, string? Name);

/// <summary>A choice generated at a choice point, waiting to be taken.</summary>
internal sealed record ChoiceInstance(string Text, string[] Tags, int Target, bool Fallback, int Source);

/// <summary>Everything that changes while a story runs. The snapshot taken after each newline is a copy of this.</summary>
internal sealed class StateData
{
    public List<Frame> Frames = new();
    public List<StoryValue> Eval = new();
    public StoryValue[] Globals = Array.Empty<StoryValue>();
    public int[] Visits = Array.Empty<int>();
    public int[] Turns = Array.Empty<int>();
    public int TurnIndex;
    public List<OutItem> Output = new();
    public List<ChoiceInstance> Choices = new();
    public List<string> PendingTags = new();
    /// <summary>References made for 'ref' arguments, taken by the parameters of the call they were made for.</summary>
    public List<VarRef>? PendingRefs;
    public int Seed;
    public int PreviousRandom;
    public bool SafeExit;
    /// <summary>True between the start and end of a tag whose content is being evaluated.</summary>
    public bool InTag;
    /// <summary>Extra work the current step did beyond the step itself (long text built, long lines scanned), in
    /// steps; the interpreter charges it to the Continue's budget. Never saved.</summary>
    public int Work;

    public static StateData Fresh(CompiledStory story, int seed)
    {
        var d = new StateData
        {
            Globals = story.Globals.Select(g => g.Initial).ToArray(),
            Visits = new int[story.Counters.Length],
            Turns = Enumerable.Repeat(-1, story.Counters.Length).ToArray(),
            Seed = seed,
        };
        d.Frames.Add(new Frame { Kind = FrameKind.Root, Pc = 0 });
        return d;
    }

    public Frame Top => Frames[^1];
    public bool CanContinue => Frames[^1].Pc >= 0;

    public StateData Clone() => new()
    {
        Frames = Frames.Select(f => f.Clone()).ToList(),
        Eval = new List<StoryValue>(Eval),
        Globals = (StoryValue[])Globals.Clone(),
        Visits = (int[])Visits.Clone(),
        Turns = (int[])Turns.Clone(),
        TurnIndex = TurnIndex,
        Output = new List<OutItem>(Output),
        Choices = new List<ChoiceInstance>(Choices),
        PendingTags = new List<string>(PendingTags),
        PendingRefs = PendingRefs is { Count: > 0 } ? new List<VarRef>(PendingRefs) : null,
        Seed = Seed, PreviousRandom = PreviousRandom, SafeExit = SafeExit, InTag = InTag,
    };

    /// <summary>Leaves the flow: only the root frame remains, pointing nowhere.</summary>
    public void StopFlow()
    {
        if (Frames.Count > 1) Frames.RemoveRange(1, Frames.Count - 1);
        Frames[0].Pc = -1;
        Frames[0].Returns.Clear();
        Eval.Clear();
        PendingRefs?.Clear();
    }
}
